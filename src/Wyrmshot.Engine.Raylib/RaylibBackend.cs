using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop window over Raylib: OpenGL drawing of cameras and the GUI, keyboard, mouse, touch and gamepad input,
/// the sound device, screenshots and the clipboard.
/// </summary>
/// <remarks>
/// A frame's buffers are swapped when the next frame polls its events, not at the end of <see cref="Draw"/>, so a
/// screenshot taken after drawing reads exactly the frame that was drawn.
/// </remarks>
public sealed class RaylibBackend : IBackend, Engine.Gui.ITextMeasureProvider
{
    readonly AntiAliasing _antiAliasing;
    readonly RaylibAudio _audio = new();
    readonly RaylibInput _input = new();
    readonly Stopwatch _clock = new();
    GpuResources? _gpu;
    SceneRenderer? _scene;
    TextRenderer? _text;
    GuiPainter? _gui;
    bool _open, _frameOpen, _haveFrame, _fullscreen, _cursorLocked, _cursorHidden, _focused = true;
    double _lastTime = -1;
    int _targetFps;

    /// <param name="antiAliasing">how edges are smoothed; by default multisampling on a graphics card and none on a software renderer</param>
    public RaylibBackend(AntiAliasing antiAliasing = AntiAliasing.Auto) => _antiAliasing = antiAliasing;

    /// <summary>The OpenGL renderer's name, once the window is open ("" before, or when the driver does not say).</summary>
    public string RendererName { get; private set; } = "";
    /// <summary>Whether the window draws with 4× multisampling.</summary>
    public bool Multisampled { get; private set; }
    /// <summary>How the window draws, in words: "4x MSAA on …" or "no MSAA on …" and the renderer's name.</summary>
    public string Window => (Multisampled ? "4x MSAA" : "no MSAA") + " on " + (RendererName.Length > 0 ? RendererName : "an unnamed renderer");

    public bool IsHeadless => false;
    public IAudioBackend Audio => _audio;
    /// <summary>Frame timing since the window opened (or since <see cref="FrameStats.Reset"/>).</summary>
    public FrameStats Stats { get; } = new();
    /// <summary>The meshes and textures on the card (for the benchmark's bare drawing loop).</summary>
    internal GpuResources? Gpu => _gpu;
    /// <summary>Draw calls of the last frame (meshes and billboards).</summary>
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;
    /// <summary>Draws the 3D views send between flushes (0: none), as chosen for the renderer when the window opened.</summary>
    public int FlushEvery
    {
        get => _scene?.FlushEvery ?? 0;
        set { if (_scene != null) _scene.FlushEvery = value; }
    }
    /// <summary>Triangles of the last frame's meshes.</summary>
    public int LastTriangles => _scene?.Triangles ?? 0;
    /// <summary>When set, the frames drawn add each mesh's triangles here under its material's name.</summary>
    public Dictionary<string, int>? TriangleTally
    {
        get => _scene?.TriangleTally;
        set { if (_scene != null) _scene.TriangleTally = value; }
    }

    /// <summary>Presents a drawn frame now rather than at the next poll (the benchmark's bare loop draws its own frames in between).</summary>
    internal void EndOpenFrame()
    {
        if (_frameOpen) { Rl.EndDrawing(); _frameOpen = false; }
    }
    /// <summary>Where the window opens (the place the player left it), or null for the system's choice.</summary>
    public (int X, int Y)? StartPosition { get; set; }
    /// <summary>The window's icon, square RGBA pixels top row first, or null for the system's own (set before it opens).</summary>
    public (byte[] Rgba, int Size)? Icon { get; set; }
    /// <summary>The window is borderless at the desktop's size.</summary>
    public bool IsFullscreen => _fullscreen;
    /// <summary>The window's place and size when last windowed (kept while full screen), or null before it opened.</summary>
    public (int X, int Y, int W, int H)? WindowedBounds { get { if (_open && !_fullscreen) NoteWindowed(); return _windowed; } }
    (int X, int Y, int W, int H)? _windowed;
    bool? _vsyncSetting; // the setting's value when last seen: the window starts as the options say, changes follow the setting

    void NoteWindowed()
    {
        var p = Rl.GetWindowPosition();
        _windowed = ((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>The TrueType file the GUI text uses, or null for Raylib's built-in font.</summary>
    public string? FontFile => _text?.LoadedFrom;
    /// <summary>The faces the GUI's text is drawn with, for the GUI to fit text to its boxes.</summary>
    public Engine.Gui.ITextMeasure? TextMeasure => _text == null ? null : new RaylibTextMeasure(_text);

    public void Open(WindowOptions options)
    {
        if (_open) return;
        if (!X11Check.CanOpenDisplay(out var why)) throw new WindowUnavailableException(why);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        try
        {
            // Multisampling is chosen before the window opens, the renderer is known only after: the window opens plain
            // and, when the renderer turns out to be a graphics card that should smooth edges, opens again multisampled.
            Multisampled = _antiAliasing == AntiAliasing.Msaa;
            InitWindow(options, flags | (Multisampled ? ConfigFlags.Msaa4xHint : 0));
            RendererName = GlInfo.Renderer();
            if (!Multisampled && GlInfo.WantsMsaa(_antiAliasing, RendererName))
            {
                Rl.CloseWindow();
                Multisampled = true;
                InitWindow(options, flags | ConfigFlags.Msaa4xHint);
            }
        }
        finally { X11Check.Release(); } // the window holds its own connection now
        _open = true;
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(WindowOptions.MinWidth, WindowOptions.MinHeight);
        if (StartPosition is { } at && OnSomeMonitor(at.X, at.Y)) Rl.SetWindowPosition(at.X, at.Y);
        if (Icon is { } icon && icon.Rgba.Length == icon.Size * icon.Size * 4) SetIcon(icon.Rgba, icon.Size);
        _gpu = new GpuResources();
        Housekeeping.CollectsAfterLoads = true;
        try { _scene = new SceneRenderer(_gpu); }
        catch (InvalidOperationException e)
        {
            Rl.CloseWindow();
            _open = false;
            throw new WindowUnavailableException(e.Message + " (the graphics driver needs OpenGL 3.3)");
        }
        _scene.FlushEvery = GlInfo.FlushEvery(RendererName, Environment.GetEnvironmentVariable("WYRMSHOT_FLUSH_EVERY"));
        _text = new TextRenderer();
        _gui = new GuiPainter(_gpu, _text, _scene);
        if (!_text.HasTrueType) Log.Info("no TrueType font found: the GUI uses the built-in font");
        if (options.Fullscreen) SetFullscreen(true);
        if (!options.Mute) _audio.Open();
        _clock.Start();
    }

    static unsafe void SetIcon(byte[] rgba, int size)
    {
        // the window system takes a copy
        fixed (byte* p = rgba) Rl.SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    static void InitWindow(WindowOptions options, ConfigFlags flags)
    {
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(WindowOptions.MinWidth, options.Width), Math.Max(WindowOptions.MinHeight, options.Height), options.Title);
        if (!Rl.IsWindowReady()) throw new WindowUnavailableException("could not open a window with OpenGL 3.3");
    }

    public bool PollEvents(RawInput raw, ScreenState screen)
    {
        if (!_open) return true;
        long t0 = Stopwatch.GetTimestamp();
        if (_frameOpen) { Rl.EndDrawing(); _frameOpen = false; Stats.AddPresent(Stopwatch.GetElapsedTime(t0)); } // swaps the buffers and polls the devices
        else
        {
            Rl.PollInputEvents();
            if (Rl.IsWindowMinimized()) Thread.Sleep(15); // nothing is drawn; do not spin
        }
        _haveFrame = false;
        bool close = Rl.WindowShouldClose();

        screen.fullScreen = _fullscreen;
        screen.width = Math.Max(1, Rl.GetScreenWidth());
        screen.height = Math.Max(1, Rl.GetScreenHeight());

        bool focused = Rl.IsWindowFocused();
        if (focused != _focused) { _focused = focused; if (!focused) _input.Forget(); }
        screen.focused = focused;
        raw.HasFocus = focused;

        int fps = Time.targetFrameRate;
        if (fps != _targetFps) { _targetFps = fps; Rl.SetTargetFPS(fps is > 0 and < 1000 ? fps : 0); } // 1000 and more: uncapped

        _input.Poll(raw, _cursorLocked);
        return !close;
    }

    public void Draw(World world)
    {
        if (!_open || _scene == null || _gui == null) return;
        if (Rl.IsWindowMinimized()) return; // keeps running, draws nothing
        long t0 = Stopwatch.GetTimestamp();
        BeforeFirstFrame(world);
        Rl.BeginDrawing();
        _frameOpen = true;
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        _scene.BeginFrame(world);
        float scale = RenderScale(world);
        if (scale < 1f && _scene.HasCameras) DrawScaled(w, h, scale);
        else _scene.DrawCameras(w, h);
        _gui.Draw(world.Gui.DisplayList, w, h);
        AfterLoads();
        Rlgl.DrawRenderBatchActive();
        _haveFrame = true;
        Stats.AddDraw(Stopwatch.GetElapsedTime(t0), _scene.DrawCalls, _scene.Triangles);
    }

    int _frame, _loadsSeen, _collectAt = -1, _sweepAt = -1;

    /// <summary>
    /// A scene load leaves meshes and pictures nobody holds, and the garbage of making the new ones: before the new
    /// scene's first frame, everything is collected and the card's copies of what went are freed (a pause of a few
    /// tens of milliseconds on top of the load), so they are never held beside the new scene's; the C library's heap
    /// gives back the pages the driver freed.
    /// </summary>
    void BeforeFirstFrame(World world)
    {
        if (world.Scenes.LoadCount == _loadsSeen) return;
        _loadsSeen = world.Scenes.LoadCount;
        // the game's first frame is not held up: nothing went before it, and its garbage is collected the frame after
        if (_frame == 0) { _collectAt = 2; return; }
        _scene?.ForgetScene();
        Collect();
        _gpu?.Sweep();
        _ = Housekeeping.TrimNativeHeap();
        _sweepAt = _frame + 1 + 30;
    }

    static void Collect()
    {
        Housekeeping.TakeCollectionRequest(); // this one serves a request made before it too
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// A moment after a load (30 frames), the copies on the card of what the new scene's first frames let go are freed;
    /// every ten seconds too, and after every collection asked for. Each time, the C library's heap gives back the pages
    /// the driver freed. Work done ahead on the spare cores (the next scene's map) starts only after that moment,
    /// once the new scene's first frames have put their pictures and meshes on the card and their scratch is gone (the
    /// two never pile up), and asks for one more collection when it is done.
    /// </summary>
    void AfterLoads()
    {
        _frame++;
        if (_gpu != null) _gpu.Frame = _frame;
        if (_collectAt < _frame && Housekeeping.TakeCollectionRequest()) _collectAt = _frame;
        if (_frame == _collectAt)
        {
            Collect();
            _ = Housekeeping.TrimNativeHeap();
            _sweepAt = Math.Max(_sweepAt, _frame + 30);
        }
        if (_frame == _sweepAt || _frame % 600 == 0)
        {
            _gpu?.Sweep();
            _ = Housekeeping.TrimNativeHeap();
            if (_frame == _sweepAt) Housekeeping.NoteLoadCollected();
        }
    }
    RenderTexture2D _target;

    /// <summary>The player's render scale (0.25 … 1): the share of the window's width and height the 3D view is drawn at.</summary>
    static float RenderScale(World world)
    {
        float s = world.PlayerSettings?.renderScale ?? 1f;
        return float.IsFinite(s) ? Math.Clamp(s, 0.25f, 1f) : 1f;
    }

    /// <summary>
    /// The cameras drawn at the scaled size, then stretched over the window (smoothly); the GUI is drawn over it
    /// afterwards at the window's full size, so text and buttons stay sharp. A multisampled window draws the small
    /// picture in its own corner, so it keeps its smoothed edges, and resolves it into the texture that is stretched;
    /// a plain one draws straight into the texture.
    /// </summary>
    void DrawScaled(int w, int h, float scale)
    {
        int rw = Math.Max(1, (int)MathF.Round(w * scale)), rh = Math.Max(1, (int)MathF.Round(h * scale));
        int th = Multisampled ? Rl.GetRenderHeight() : rh;
        if (_target.Id == 0 || _target.Texture.Width != rw || _target.Texture.Height != th)
        {
            if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
            _target = Multisampled ? ResolveTarget(rw, th) : Rl.LoadRenderTexture(rw, rh);
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        if (Multisampled)
        {
            int bottom = Rl.GetRenderHeight() - rh;
            _scene!.DrawCameras(rw, rh, originY: bottom);
            Rlgl.DrawRenderBatchActive();
            const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
            const int ColorBuffer = 0x4000;
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
            // the resolve (samples averaged into pixels) must keep the rectangle: the target is as tall as the window
            BlitFramebuffer(0, bottom, rw, bottom + rh, 0, bottom, rw, bottom + rh, ColorBuffer);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }
        else
        {
            Rl.BeginTextureMode(_target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            _scene!.DrawCameras(rw, rh, offscreen: true);
            Rl.EndTextureMode();
        }
        SceneRenderer.CopyPicture(_target.Texture, new Rectangle(0, th - rh, rw, -rh), new Rectangle(0, 0, w, h));
    }

    /// <summary>
    /// A colour-only target in the window's own pixel format (three bytes, no alpha): a multisampled picture resolves
    /// only into a buffer of the same format.
    /// </summary>
    static unsafe RenderTexture2D ResolveTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Raylib_cs.Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id)) Log.Info("the render-scale target is incomplete: the 3D view may stay black at this scale");
        Rlgl.DisableFramebuffer();
        return t;
    }

    // The binding's own declaration of this call takes no arguments; raylib's takes the two rectangles and the buffers.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask); // corners, as OpenGL takes them

    public bool SaveScreenshot(string path, int sizeFactor)
    {
        if (!_open || !_haveFrame) return false;
        Rlgl.DrawRenderBatchActive();
        var img = Rl.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0) return false;
            int k = Math.Clamp(sizeFactor, 1, 8);
            if (k > 1) Rl.ImageResize(ref img, img.Width * k, img.Height * k);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Rl.ExportImage(img, path);
        }
        finally { Rl.UnloadImage(img); }
    }

    public void SetClipboard(string text) { if (_open) Rl.SetClipboardText(text); }

    public float NextFrameSeconds()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastTime < 0 ? 1f / 60f : (float)(now - _lastTime);
        if (_lastTime >= 0) Stats.AddFrame(dt);
        _lastTime = now;
        return dt;
    }

    public void Apply(ScreenState screen)
    {
        if (!_open) return;
        // F11 from the keyboard or an input script, seen by the frame that just ran
        if (Input.GetKeyDown(KeyCode.F11)) { SetFullscreen(!_fullscreen); screen.fullScreen = _fullscreen; }
        if (screen.RequestedResolution is { } req)
        {
            screen.RequestedResolution = null;
            if (req.Full != _fullscreen) SetFullscreen(req.Full);
            if (!req.Full && req.W >= 320 && req.H >= 240 && (req.W != Rl.GetScreenWidth() || req.H != Rl.GetScreenHeight())) Rl.SetWindowSize(req.W, req.H);
            screen.fullScreen = _fullscreen;
        }
        // vertical sync follows the player's setting when it changes
        if (World.CurrentOrNull?.PlayerSettings is { } ps && ps.vsync != _vsyncSetting)
        {
            bool first = _vsyncSetting == null;
            _vsyncSetting = ps.vsync;
            if (!first) { if (ps.vsync) Rl.SetWindowState(ConfigFlags.VSyncHint); else Rl.ClearWindowState(ConfigFlags.VSyncHint); }
        }
        bool lockIt = screen.lockState == CursorLockMode.Locked;
        bool hide = lockIt || !screen.cursorVisible;
        if (lockIt != _cursorLocked)
        {
            _cursorLocked = lockIt;
            if (lockIt) Rl.DisableCursor();
            else
            {
                Rl.EnableCursor();
                _input.ResyncPointer();
                if (hide) Rl.HideCursor();
            }
            _cursorHidden = hide;
        }
        else if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Rl.HideCursor(); else Rl.ShowCursor();
        }
    }

    /// <summary>A remembered place is used only while a monitor still shows it (a monitor unplugged since is skipped).</summary>
    static bool OnSomeMonitor(int x, int y)
    {
        int n = Rl.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var m = Rl.GetMonitorPosition(i);
            if (x >= m.X && y >= m.Y && x < m.X + Rl.GetMonitorWidth(i) - 40 && y < m.Y + Rl.GetMonitorHeight(i) - 40) return true;
        }
        return false;
    }

    void SetFullscreen(bool on)
    {
        if (on && !_fullscreen) NoteWindowed();
        bool now = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // borderless at the desktop's size: no video mode change, quick to switch back
        if (on != now) Rl.ToggleBorderlessWindowed();
        _fullscreen = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public void Dispose()
    {
        if (!_open) return;
        Housekeeping.CollectsAfterLoads = false;
        if (_frameOpen) { Rl.EndDrawing(); _frameOpen = false; }
        _gui = null;
        if (_target.Id != 0) { Rl.UnloadRenderTexture(_target); _target = default; }
        _text?.Dispose(); _text = null;
        _scene?.Dispose(); _scene = null;
        _gpu?.Dispose(); _gpu = null;
        _audio.Dispose();
        Rl.CloseWindow();
        _open = false;
    }
}

/// <summary>Where a window's frame time goes: drawing (the calls into OpenGL), presenting (swap and device poll), the whole frame.</summary>
public sealed class FrameStats
{
    public int Frames { get; private set; }
    public double FrameMs { get; private set; }
    public double DrawMs { get; private set; }
    public double PresentMs { get; private set; }
    public double WorstFrameMs { get; private set; }
    public long DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    int _drawn, _presented;

    internal void AddFrame(float seconds) { Frames++; double ms = seconds * 1000.0; FrameMs += ms; if (ms > WorstFrameMs) WorstFrameMs = ms; }
    internal void AddDraw(TimeSpan t, int calls, int triangles) { _drawn++; DrawMs += t.TotalMilliseconds; DrawCalls += calls; Triangles += triangles; }
    internal void AddPresent(TimeSpan t) { _presented++; PresentMs += t.TotalMilliseconds; }
    public void Reset() { Frames = _drawn = _presented = 0; FrameMs = DrawMs = PresentMs = WorstFrameMs = 0; DrawCalls = Triangles = 0; }

    public override string ToString() => Frames == 0 ? "no frames" :
        FormattableString.Invariant($"{Frames} frames: {FrameMs / Frames:0.00} ms a frame ({1000.0 * Frames / FrameMs:0} fps), drawing {DrawMs / Math.Max(1, _drawn):0.00} ms, presenting {PresentMs / Math.Max(1, _presented):0.00} ms, worst {WorstFrameMs:0.0} ms, {DrawCalls / (double)Math.Max(1, _drawn):0} draw calls, {Triangles / (double)Math.Max(1, _drawn):0} triangles");
}
