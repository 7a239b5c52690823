namespace Wyrmshot.Engine;

public sealed record WindowOptions(string Title, int Width, int Height, bool Fullscreen, bool VSync, bool Resizable = true, bool Mute = false)
{
    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWidth = 640, MinHeight = 480;
}

/// <summary>The window, drawing, devices of one platform. The engine never calls a graphics library itself.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    void Open(WindowOptions options);
    /// <summary>Polls the window's events into the raw input and reads the window size; false once the window asks to close.</summary>
    bool PollEvents(RawInput raw, ScreenState screen);
    /// <summary>Draws the frame: every enabled camera in order, then the GUI display list.</summary>
    void Draw(World world);
    /// <summary>Saves what was drawn last as a PNG (size factor ≥ 1); true on success.</summary>
    bool SaveScreenshot(string path, int sizeFactor);
    IAudioBackend Audio { get; }
    void SetClipboard(string text);
    /// <summary>Seconds since the previous call (real time), or a fixed step for a headless run.</summary>
    float NextFrameSeconds();
    /// <summary>Applies window requests (fullscreen toggle, size, vsync, cursor).</summary>
    void Apply(ScreenState screen);
}

/// <summary>No window, no devices: a fixed frame time and nothing drawn (tests, --headless).</summary>
public sealed class NullBackend : IBackend
{
    public float FrameSeconds { get; set; } = 1f / 60f;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public List<string> Clipboard { get; } = new();
    public List<string> Screenshots { get; } = new();
    public bool IsHeadless => true;
    public IAudioBackend Audio { get; } = new NullAudio();
    public void Open(WindowOptions options) { ScreenWidth = options.Width; ScreenHeight = options.Height; }
    public bool PollEvents(RawInput raw, ScreenState screen) { screen.width = ScreenWidth; screen.height = ScreenHeight; return true; }
    public void Draw(World world) { }
    public bool SaveScreenshot(string path, int sizeFactor) { Screenshots.Add(path); return false; }
    public void SetClipboard(string text) => Clipboard.Add(text);
    public float NextFrameSeconds() => FrameSeconds;
    public void Apply(ScreenState screen) { screen.fullScreen = screen.RequestedResolution?.Full ?? screen.fullScreen; screen.RequestedResolution = null; }
    public void Dispose() { }
    sealed class NullAudio : IAudioBackend
    {
        public bool Available => false;
        public void Update(IReadOnlyList<Voice> voices, float masterVolume) { }
        public void Stop(Voice v) { }
    }
}
