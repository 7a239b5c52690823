namespace Wyrmshot.Engine;

/// <summary>A picture: RGBA pixels, top row first. The backend uploads it on first use and again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D : IAsset
{
    public string Name { get; }
    public int width { get; }
    public int height { get; }
    byte[]? _pixels;
    bool _shared;
    /// <summary>Where shared bytes come from (a picture cache) while this texture has not written its own.</summary>
    Func<byte[]>? _source;
    /// <summary>Told when the fetched bytes are let go because the card has its copy (the cache may let them go too).</summary>
    Action? _handedOver;
    /// <summary>RGBA bytes, width × height × 4, top row first, to read or write. A picture made from shared bytes
    /// gets its own copy here, the first time they are asked for.</summary>
    public byte[] Pixels
    {
        get
        {
            var px = Read();
            if (_shared) { _pixels = (byte[])px.Clone(); _shared = false; _source = null; }
            return _pixels!;
        }
    }
    /// <summary>The bytes to read (the renderer's upload): never copies.</summary>
    public ReadOnlySpan<byte> PixelData => Read();
    /// <summary>False while a picture made on demand has not been painted (or was let go after its upload).</summary>
    public bool HasPixelData => _pixels != null;
    /// <summary>True when the bytes can be fetched again from where they came from (<see cref="ReleasePixelData"/> is safe).</summary>
    public bool CanReleasePixelData => _source != null && _shared;

    byte[] Read()
    {
        if (_pixels != null) return _pixels;
        var px = _source!();
        if (px.Length != width * height * 4) throw new InvalidOperationException($"texture \"{Name}\" got {px.Length} bytes for {width}×{height} pixels");
        return _pixels = px;
    }

    /// <summary>
    /// Lets go of shared bytes that can be fetched again (once the renderer holds its own copy), so that only the
    /// picture cache, or nobody, keeps them; the next read fetches them again. Textures with their own pixels keep them.
    /// </summary>
    public void ReleasePixelData()
    {
        if (!CanReleasePixelData || _pixels == null) return;
        _pixels = null;
        _handedOver?.Invoke();
    }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling; false for pixel art.</summary>
    public bool Filtered { get; set; } = true;
    public bool Repeat { get; set; }
    /// <summary>Backend's handle (set by the renderer).</summary>
    public object? BackendHandle { get; set; }

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has a positive size");
        Name = name; this.width = width; this.height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel array size does not match the texture size");
    }

    /// <summary>
    /// A texture over bytes that other textures use too (a picture cache): they are copied only if this texture's
    /// pixels are written, so many worlds showing one picture hold it once.
    /// </summary>
    public static Texture2D Shared(string name, int width, int height, byte[] pixels) =>
        new(name, width, height, pixels) { _shared = true };

    /// <summary>
    /// A texture over shared bytes that are made the first time anything reads them (a picture painted on demand):
    /// making the texture costs nothing, so a scene can name many pictures and pay only for the ones it shows.
    /// </summary>
    public static Texture2D OnDemand(string name, int width, int height, Func<byte[]> source) => OnDemand(name, width, height, source, null);

    /// <param name="handedOver">called each time the renderer has taken its copy of the fetched bytes and this texture
    /// lets them go (<see cref="ReleasePixelData"/>): where they came from need not keep them at hand either</param>
    public static Texture2D OnDemand(string name, int width, int height, Func<byte[]> source, Action? handedOver)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Texture2D(name, width, height, source) { _handedOver = handedOver };
    }

    Texture2D(string name, int width, int height, Func<byte[]> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has a positive size");
        Name = name; this.width = width; this.height = height;
        _shared = true;
        _source = source;
    }
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        var px = Pixels;
        px[i] = (byte)(Mathx.Clamp01(c.r) * 255 + 0.5f); px[i + 1] = (byte)(Mathx.Clamp01(c.g) * 255 + 0.5f);
        px[i + 2] = (byte)(Mathx.Clamp01(c.b) * 255 + 0.5f); px[i + 3] = (byte)(Mathx.Clamp01(c.a) * 255 + 0.5f);
    }
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        var px = Read();
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }
    /// <summary>Tells the renderer the pixels changed.</summary>
    public void Apply() => Version++;
    public static Texture2D Solid(string name, Color c, int size = 4)
    {
        var t = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }
    public override string ToString() => $"Texture2D {Name} {width}x{height}";
}
