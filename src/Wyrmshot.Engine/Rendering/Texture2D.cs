namespace Wyrmshot.Engine;

/// <summary>A picture: RGBA pixels, top row first. The backend uploads it on first use and again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D : IAsset
{
    public string Name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA bytes, width × height × 4, top row first.</summary>
    public byte[] Pixels { get; }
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
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel array size does not match the texture size");
    }
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        Pixels[i] = (byte)(Mathx.Clamp01(c.r) * 255 + 0.5f); Pixels[i + 1] = (byte)(Mathx.Clamp01(c.g) * 255 + 0.5f);
        Pixels[i + 2] = (byte)(Mathx.Clamp01(c.b) * 255 + 0.5f); Pixels[i + 3] = (byte)(Mathx.Clamp01(c.a) * 255 + 0.5f);
    }
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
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
