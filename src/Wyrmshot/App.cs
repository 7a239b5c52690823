using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;

namespace Wyrmshot;

/// <summary>Starts the game from the command line: the window (or none), the content folder, the host's loop.</summary>
public static class App
{
    public const string NoDisplayMessage =
        "no display found: run under a virtual screen, e.g. xvfb-run -a dotnet run --project src/Wyrmshot -- <options>";

    public static int Run(string[] args, TextWriter error)
    {
        var content = FindContentRoot();
        if (content != null) TableFile.DefaultContentRoot = content;
        var (options, exit) = CommandLine.Parse(args, content, error);
        if (options == null) return exit;

        InputScript? script = null;
        if (options.InputScript != null)
        {
            try { script = InputScript.Load(options.InputScript); }
            catch (FormatException e) { error.WriteLine("wyrmshot: " + e.Message); return CommandLine.BadArguments; }
        }
        if (options.Verbose) Console.WriteLine($"seed {options.Seed}");
        if (!options.Headless && !HasDisplay()) { error.WriteLine(NoDisplayMessage); return CommandLine.BadArguments; }

        Bootstrap.RegisterAssemblies();
        Bootstrap.WarmUp();
        // the window comes back where and how the player left it, unless the command line says otherwise
        var remembered = RememberedSettings(options.PrefsPath);
        int width = options.Width, height = options.Height;
        if (!options.SizeGiven && remembered != null) { width = remembered.windowWidth; height = remembered.windowHeight; }
        bool fullscreen = options.FullscreenGiven ? options.Fullscreen : remembered?.fullscreen ?? false;
        var raylib = options.Headless ? null : new RaylibBackend(options.NoMsaa ? AntiAliasing.Off : options.Msaa ? AntiAliasing.Msaa : AntiAliasing.Auto);
        if (raylib != null && remembered != null && !options.SizeGiven && remembered.windowX >= 0 && remembered.windowY >= 0)
            raylib.StartPosition = (remembered.windowX, remembered.windowY);
        if (raylib != null) raylib.Icon = (Assets.Gui.Art.AppIcon.Rgba(64), 64);
        IBackend backend = raylib ?? (IBackend)new NullBackend();
        try
        {
            using var host = new GameHost(new HostOptions
            {
                ContentRoot = content,
                BuildName = options.Build,
                Scene = options.Scene,
                Width = width,
                Height = height,
                Fullscreen = fullscreen,
                VSync = !options.NoVSync && (remembered?.vsync ?? true),
                PrefsPath = options.PrefsPath,
                Mute = options.Mute,
                Touch = options.Touch,
                Seed = options.Seed,
                // a replay never touches the player's preferences or settings: it plays on the recorded ones
                InMemoryPrefs = options.Recording != null,
                Setup = world => { options.Recording?.Restore(world); Bootstrap.Configure(world); Game.Frontend.Settings.SettingsScreen.Install(world); Game.Frontend.Journal.HuntLog.Install(world); Game.Combat.ThreatCues.Install(world); },
            }, backend);
            int code = Play(host, script, options, error);
            // a size forced on the command line, or a run for a set number of frames, is not the player's choice
            if (raylib != null && !options.SizeGiven && !options.FullscreenGiven && options.Frames == null) RememberWindow(host.World.PlayerSettings, raylib);
            return code;
        }
        catch (SceneFileException e) { error.WriteLine("wyrmshot: content error: " + e.Message); return CommandLine.BadArguments; }
        catch (System.Text.Json.JsonException e) { error.WriteLine($"wyrmshot: content error: not valid JSON (line {e.LineNumber + 1}): {e.Message.Split('.')[0]}"); return CommandLine.BadArguments; }
        catch (WindowUnavailableException e) { error.WriteLine("wyrmshot: " + e.Message); return CommandLine.BadArguments; }
    }

    /// <summary>The frame loop: the script's screenshots are taken after the frame they fall on is drawn.</summary>
    static int Play(GameHost host, InputScript? script, AppOptions options, TextWriter error)
    {
        var shots = new List<string>();
        bool quit = false;
        if (script != null)
        {
            script.HostAction += step =>
            {
                if (step.Kind == InputScript.Kind.Screenshot && step.Text != null) { shots.Add(Path.GetFullPath(step.Text)); host.DrawAfterThisTick(); }
                // the run ends at the script's tick, whatever else the drawn frame would have run
                else if (step.Kind == InputScript.Kind.Quit) { quit = true; host.Stop(); }
            };
            host.InputSources.Add(script);
        }
        var recorder = options.Record != null ? new ReplayRecorder(Recording.Begin(host.World, host.Options)) : null;
        var player = options.Recording != null ? new ReplayPlayer(options.Recording, options.Verify) : null;
        host.TickObserver = (ITickObserver?)recorder ?? player;
        host.Start();
        int limit = options.Frames ?? int.MaxValue;
        int failures = 0;
        while (!host.Quit && !quit && host.Frame < limit && player is not { Finished: true })
        {
            host.Step();
            // the first frames build meshes and pictures on the card: not what a player feels while playing
            if (options.Stats && host.Frame == 30 && host.Backend is RaylibBackend warm) warm.Stats.Reset();
            foreach (var path in shots)
                if (!host.Backend.SaveScreenshot(path, 1)) { error.WriteLine($"wyrmshot: could not save the screenshot {path}"); failures++; }
            shots.Clear();
        }
        if (options.Stats && host.Backend is RaylibBackend rb) Console.WriteLine("frame times: " + rb.Stats + ", " + rb.Window);
        if (recorder != null)
        {
            try { recorder.Recording.Save(options.Record!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine($"wyrmshot: could not write the replay {options.Record}: {e.Message}"); failures++; }
        }
        if (player is { Verify: true })
        {
            if (player.Mismatch != null) { Console.WriteLine("replay differs at " + player.Mismatch); failures++; }
            else if (!player.Finished) { Console.WriteLine($"replay stopped at tick {host.Tick} of {player.Recording.TotalTicks}; {player.CheckpointsMatched} checks matched"); failures++; }
            else Console.WriteLine("replay matches");
        }
        // the loop is done: Run only takes the final screenshot
        int code = host.Run(host.Frame, options.Screenshot);
        return code != 0 ? code : failures > 0 ? 1 : 0;
    }

    /// <summary>The settings file as it is now (read quietly: the host opens it properly and reports a damaged one).</summary>
    static PlayerSettings? RememberedSettings(string? prefsPath)
    {
        try
        {
            var path = SettingsStore.DefaultPath(prefsPath);
            return File.Exists(path) ? PlayerSettings.Parse(Engine.Storage.BoundedFile.Read(path, PlayerSettings.MaxFileBytes)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The window's place, size (the windowed one, when full screen) and full screen go into the settings saved at exit.</summary>
    static void RememberWindow(PlayerSettings s, RaylibBackend window)
    {
        if (window.WindowedBounds is not { } b) return;
        s.windowX = b.X; s.windowY = b.Y; s.windowWidth = b.W; s.windowHeight = b.H;
        s.fullscreen = window.IsFullscreen;
    }

    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The repository's content folder when running from a source checkout (edits show at once), else the one beside the game.</summary>
    public static string? FindContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var content = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(d.FullName, "Wyrmshot.slnx")) && Directory.Exists(content)) return content;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : null;
    }
}
