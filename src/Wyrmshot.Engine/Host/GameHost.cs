using System.Diagnostics;

namespace Wyrmshot.Engine;

public sealed class HostOptions
{
    /// <summary>The content folder (scenes/, templates/, builds/); null for code-only scenes.</summary>
    public string? ContentRoot { get; set; }
    public string BuildName { get; set; } = "campaign";
    /// <summary>A build given directly (tests); overrides <see cref="BuildName"/>.</summary>
    public Build? Build { get; set; }
    public int Scene { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>The preference file; null with <see cref="InMemoryPrefs"/> false: the user's data folder.</summary>
    public string? PrefsPath { get; set; }
    public bool InMemoryPrefs { get; set; }
    public bool Mute { get; set; }
    public bool Touch { get; set; }
    public int Seed { get; set; } = 12345;
    public string Title { get; set; } = "Wyrmshot";
    /// <summary>Runs once the world exists, before the first scene loads (assets, services, settings).</summary>
    public Action<World>? Setup { get; set; }
    /// <summary>Begin a fresh program run (every game static to its initial value). The app and tests both do.</summary>
    public bool FreshProgramRun { get; set; } = true;
    /// <summary>Ticks of a level kept for watching it again from its completion or failure screen (0: none kept).</summary>
    public int LevelReplayTicks { get; set; } = LevelReplay.DefaultMaxTicks;
}

/// <summary>Sees every tick of the host: before its logic (with the tick's input) and after its end.</summary>
public interface ITickObserver
{
    /// <summary>Live input is polled aside (only Escape is read, to stop) and this observer writes the tick's input.</summary>
    bool ReplacesLiveInput { get; }
    void BeforeTick(GameHost host, RawInput raw, int tick);
    void AfterTick(GameHost host, int tick);
}

/// <summary>
/// Runs the engine frame by frame over a backend: the real window, or the null backend of tests and --headless runs.
/// </summary>
public sealed class GameHost : IDisposable
{
    public World World { get; }
    public IBackend Backend { get; }
    public HostOptions Options { get; }
    public List<IInputSource> InputSources { get; } = new();
    /// <summary>The player's input (while a replay is watched, what works its bar: the level gets the recorded input).</summary>
    public RawInput Input => Replay.Watching ? _outer : World.Input.Raw;
    public Gui.GuiDisplayList Gui => World.Gui.DisplayList;
    public int Frame { get; private set; }
    public bool Quit { get; private set; }
    public double Seconds { get; private set; }
    readonly Stopwatch _clock = new();
    bool _focused = true;
    int _seenLoads, _settleFrames;
    /// <summary>Frames after a scene load whose step is held to a 60th of a second at most.</summary>
    public const int SettleFrames = 3;

    public GameHost(HostOptions options, IBackend? backend = null)
    {
        Options = options;
        Backend = backend ?? new NullBackend();
        World = new World();
        World.SetCurrent(World);
        if (options.FreshProgramRun) ProgramRun.Begin();
        Rng.Seed(options.Seed);
        World.Scenes.Library.ContentRoot = options.ContentRoot;
        World.Input.Raw.MouseIsTouch = options.Touch;
        World.System.Clipboard = Backend.SetClipboard;
        if (Backend.IsHeadless) World.System.Platform = RuntimePlatform.Headless;
        World.Audio.Backend = options.Mute ? null : Backend.Audio;
        World.Prefs = options.InMemoryPrefs ? Storage.PreferenceStore.InMemory()
            : Storage.PreferenceStore.Open(options.PrefsPath ?? Storage.PreferenceStore.DefaultPath(), s => Log.Warn(s));
        World.Settings = options.InMemoryPrefs ? SettingsStore.InMemory()
            : SettingsStore.Open(SettingsStore.DefaultPath(options.PrefsPath), s => Log.Warn(s));
        World.Audio.MasterVolume = World.PlayerSettings.masterVolume;
        Backend.Open(new WindowOptions(options.Title, options.Width, options.Height, options.Fullscreen, options.VSync, Mute: options.Mute));
        Backend.PollEvents(World.Input.Raw, World.Screen);
        if (Backend is Gui.ITextMeasureProvider { TextMeasure: { } measure }) World.Gui.TextMeasure = measure;
        options.Setup?.Invoke(World);
        World.Scenes.Build = options.Build ?? World.Scenes.Library.LoadBuild(options.BuildName);
        Replay = new LevelReplay(World) { MaxTicks = options.LevelReplayTicks };
        World.Services.Set(Replay);
    }

    /// <summary>The level just played, kept to be watched again; also the replay being watched.</summary>
    public LevelReplay Replay { get; }
    /// <summary>The player's own input while a replay is watched (the bar's buttons; the level gets the recorded input).</summary>
    readonly RawInput _outer = new();

    /// <summary>Loads the first scene (the option's index) at once.</summary>
    public GameHost Start()
    {
        World.Scenes.LoadNow(Options.Scene);
        _clock.Start();
        return this;
    }

    /// <summary>Real seconds of one simulation tick in a window: game logic, physics and scheduled calls advance by whole ticks.</summary>
    public const float TickSeconds = 1f / 60f;
    /// <summary>Ticks one drawn frame may run at most: a stall drops the time beyond, so it never spirals.</summary>
    public const int MaxTicksPerFrame = 4;
    /// <summary>Ticks run since the start (the frame count of the game's logic).</summary>
    public int Tick { get; private set; }
    /// <summary>Watches every tick: records its input, or plays a recording back (live input then ignored but Escape).</summary>
    public ITickObserver? TickObserver { get; set; }
    double _lag;
    readonly RawInput _liveDuringReplay = new();

    /// <summary>
    /// One drawn frame: poll the devices, run the ticks that are due (logic, GUI passes, end of tick), draw the latest
    /// state. Headless, a frame is exactly one tick of the backend's fixed frame time.
    /// </summary>
    public void Step()
    {
        World.SetCurrent(World);
        var live = TickObserver is { ReplacesLiveInput: true } ? _liveDuringReplay : Replay.Watching ? _outer : World.Input.Raw;
        if (!Backend.PollEvents(live, World.Screen)) OnCloseRequested();
        if (live == _liveDuringReplay)
        {
            if (_liveDuringReplay.Events.Exists(e => e.Kind == RawEventKind.KeyDown && e.Key == KeyCode.Escape))
            {
                // Escape leaves a replay watched in the game first, then the replayed run itself
                if (Replay.Watching) Replay.Leave(); else Quit = true;
            }
            _liveDuringReplay.EndFrame();
        }
        float real = Backend.NextFrameSeconds();
        // the first frames of a scene put its meshes and pictures on the card and may take long: the level's clock
        // should not lose those seconds, so they count as ordinary frames
        bool loaded = World.Scenes.LoadCount != _seenLoads;
        if (loaded) { _seenLoads = World.Scenes.LoadCount; _settleFrames = SettleFrames; }
        if (_settleFrames > 0) { _settleFrames--; real = Math.Min(real, TickSeconds); }
        // a replay watched at 2x or 4x runs that many ticks in the time of one; one left early runs on unseen
        int speed = Replay.Watching ? Replay.Speed : 1;
        int ticks = speed;
        float tick = real;
        if (!Backend.IsHeadless)
        {
            tick = TickSeconds;
            _lag += Math.Clamp(real, 0f, 1f) * speed;
            ticks = (int)(_lag / TickSeconds);
            _lag -= ticks * TickSeconds;
            if (ticks > MaxTicksPerFrame * speed) { ticks = MaxTicksPerFrame * speed; _lag = 0; }
            // a scene that just loaded has not run yet: it gets its tick before it is drawn
            if (ticks == 0 && loaded) { ticks = 1; _lag = 0; }
        }
        if (Replay.Watching && Replay.Leaving) { ticks = LevelReplay.CatchUpTicksPerFrame; _lag = 0; }
        Frame++;
        if (ticks == 0) { Backend.Draw(World); TakeScreenshots(); return; }
        bool watching = Replay.Watching;
        for (int i = 0; i < ticks && !Quit; i++)
        {
            _drawThisTick = false;
            // a screenshot asked for at a tick shows that tick: the frame ends there and the ticks left wait for the next
            if (RunTick(tick, last: i == ticks - 1) && i < ticks - 1) { _lag += (ticks - 1 - i) * TickSeconds; break; }
            // a replay that began or ended: the frame's ticks were counted at the old speed
            if (Replay.Watching != watching) { _lag = 0; break; }
        }
    }

    /// <summary>The window's focus came or went: the game hears of it (and keys held then are let go).</summary>
    void NoteFocus()
    {
        if (World.Screen.focused == _focused) return;
        _focused = World.Screen.focused;
        if (!_focused) World.Input.Raw.ReleaseAll();
        foreach (var b in World.FindObjectsOfType<GameBehaviour>()) { try { b.OnApplicationFocus(_focused); } catch (Exception e) { World.ReportFailure(b, BehaviourHooks.None, e); } }
    }

    bool _drawThisTick;
    /// <summary>The frame is drawn right after the tick now running (an input script's screenshot of that tick).</summary>
    public void DrawAfterThisTick() => _drawThisTick = true;

    /// <summary>One tick: input of the tick, logic, audio, GUI passes, (drawing,) end of tick. True when it drew.</summary>
    bool RunTick(float dt, bool last)
    {
        if (Replay.Requested)
        {
            // the pointer stays where the player left it, for the bar's buttons and, after, for the screen's own
            var pointer = World.Input.Raw.MousePosition;
            Replay.Begin();
            if (Replay.Watching) _outer.MousePosition = pointer;
        }
        bool watching = Replay.Watching;
        Tick++;
        // while a replay is watched the player's input (and a script's) works the bar; the level gets the recorded input
        var input = watching ? _outer : World.Input.Raw;
        foreach (var s in InputSources) s.Poll(input, Tick, Seconds);
        TickObserver?.BeforeTick(this, input, Tick);
        if (watching)
        {
            ReplayBar.HandleInput(Replay, _outer, World.Screen.width, World.Screen.height);
            Replay.BeforeWatchedTick(this);
        }
        else Replay.Keep(World.Input.Raw);
        // after the tick's input is in: a replay (a file's, or one being watched) sets the focus its recording had
        NoteFocus();
        Seconds += dt;
        World.Input.BeginFrame();
        World.RunFrame(dt);
        bool catchingUp = watching && Replay.Leaving;
        try { if (!catchingUp) World.Audio.Tick(Math.Min(dt, World.TimeState.MaxDeltaTime)); }
        catch (Exception e) { ReportSystemFailure("audio", e); }
        World.RunGui();
        if (watching)
        {
            ReplayBar.Draw(Replay, World.Gui.DisplayList, _outer.MousePosition, World.Screen.width, World.Screen.height);
            // nothing of a replay is kept: the game's own screenshots of it are not saved
            World.System.PendingScreenshots.Clear();
        }
        bool draw = last || _drawThisTick;
        if (draw) { Backend.Draw(World); TakeScreenshots(); }
        World.EndFrame();
        bool over = watching && Replay.AfterWatchedTick();
        TickObserver?.AfterTick(this, Tick);
        if (watching) _outer.EndFrame();
        if (over) { Replay.End(); World.Input.Raw.MousePosition = _outer.MousePosition; }
        Backend.Apply(World.Screen);
        if (World.QuitRequested) Quit = true;
        return draw;
    }

    void TakeScreenshots()
    {
        foreach (var (path, size) in World.System.PendingScreenshots)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (Backend.SaveScreenshot(path, size)) World.System.ShowNotice("Screenshot saved: " + Path.GetFileName(path));
            }
            catch (Exception e) { Log.Warn($"screenshot {path}: {e.Message}"); }
        }
        World.System.PendingScreenshots.Clear();
    }

    /// <summary>A failure of one engine system's part of the frame is logged once and the frame goes on, as for a failing component.</summary>
    static void ReportSystemFailure(string system, Exception e) =>
        Log.WarnOnce("frame:" + system + ":" + e.GetType().Name, $"{system} failed this frame: {e.GetType().Name}: {e.Message.Split('\n')[0]}");

    void OnCloseRequested()
    {
        foreach (var b in World.FindObjectsOfType<GameBehaviour>())
        {
            bool keep = false;
            try { keep = b.OnQuitRequested(); } catch (Exception e) { World.ReportFailure(b, BehaviourHooks.None, e); }
            if (keep) return;
        }
        Quit = true;
    }

    /// <summary>Ends the run after the tick now running (an input script's quit): the frame runs no more ticks.</summary>
    public void Stop() => Quit = true;

    public void RunFrames(int n) { for (int i = 0; i < n && !Quit; i++) Step(); }
    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames && !Quit; i++) { Step(); if (condition()) return true; }
        return false;
    }
    /// <summary>Runs game seconds of frames at the backend's frame time.</summary>
    public void RunSeconds(float seconds)
    {
        double until = Seconds + seconds - 1e-6;
        while (Seconds < until && !Quit) Step();
    }

    // ---- injected input for tests ----
    /// <summary>A press and release at a point (pixels from the top-left) within the next frame.</summary>
    public void Click(float x, float y) { Input.MoveMouseTo(new(x, y)); Input.MouseDown(0); Input.MouseUp(0); }
    public void Click(Rect r) => Click(r.center.X, r.center.Y);
    /// <summary>A key that goes down and up within the next frame.</summary>
    public void TapKey(KeyCode k) { Input.KeyDown(k); Input.KeyUp(k); }
    public void Tap(float x, float y, int finger = 0) { Input.TouchBegin(finger, new(x, y)); Input.TouchEnd(finger); }

    public int ScreenWidth => World.Screen.width;
    public int ScreenHeight => World.Screen.height;

    /// <summary>Runs the game until it quits (the app's main loop); optional frame limit and screenshot after the last frame.</summary>
    public int Run(int? frames, string? screenshotPath)
    {
        int limit = frames ?? int.MaxValue;
        while (!Quit && Frame < limit) Step();
        if (screenshotPath != null)
        {
            var full = Path.GetFullPath(screenshotPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Backend.SaveScreenshot(full, 1)) { Log.Error($"could not save the screenshot {full}"); return 1; }
        }
        return 0;
    }

    public void Dispose()
    {
        try { World.Prefs.SaveOnExit(); } catch (Exception e) { Log.Warn("saving preferences at exit: " + e.Message); }
        try { World.Settings.Save(); } catch (Exception e) { Log.Warn("saving settings at exit: " + e.Message); }
        try { World.Audio.StopAll(); } catch (Exception e) { ReportSystemFailure("audio", e); }
        Backend.Dispose();
        Replay.Dispose();
        if (World.CurrentOrNull == World) World.SetCurrent(null);
    }
}
