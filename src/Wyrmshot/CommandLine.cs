using System.CommandLine;

namespace Wyrmshot;

/// <summary>What the player (or a test) asked for on the command line.</summary>
internal sealed record AppOptions
{
    public string Build { get; init; } = "campaign";
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? PrefsPath { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? InputScript { get; init; }
    public bool Touch { get; init; }
    public int Seed { get; init; } = 12345;
    public bool NoVSync { get; init; }
    public bool NoMsaa { get; init; }
}

/// <summary>Reads the command line. A bad argument is one line on the error stream and exit code 2.</summary>
internal static class CommandLine
{
    public const int BadArguments = 2;

    /// <summary>The options, or the exit code to stop with (help printed: 0; a bad argument: 2).</summary>
    public static (AppOptions? Options, int ExitCode) Parse(string[] args, string? contentRoot, TextWriter error)
    {
        var build = new Option<string>("--build") { Description = "the build (ordered list of scenes) to play", DefaultValueFactory = _ => "campaign", HelpName = "NAME" };
        var scene = new Option<int>("--scene") { Description = "index of the first scene in the build", HelpName = "N" };
        var width = new Option<int>("--width") { Description = "window width in pixels", DefaultValueFactory = _ => 1280, HelpName = "PX" };
        var height = new Option<int>("--height") { Description = "window height in pixels", DefaultValueFactory = _ => 720, HelpName = "PX" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start full screen (F11 toggles)" };
        var prefs = new Option<string?>("--prefs") { Description = "the preference file to use instead of the user's", HelpName = "PATH" };
        var mute = new Option<bool>("--mute") { Description = "no sound" };
        var headless = new Option<bool>("--headless") { Description = "no window, no devices: a fixed 1/60 s frame" };
        var frames = new Option<int?>("--frames") { Description = "quit after this many frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of the last frame before quitting", HelpName = "PATH" };
        var script = new Option<string?>("--input-script") { Description = "timed input from a file (keys, mouse, touches, screenshots, quit)", HelpName = "FILE" };
        var touch = new Option<bool>("--touch") { Description = "the mouse acts as a finger on a touch screen" };
        var seed = new Option<int>("--seed") { Description = "seed of the game's random numbers", DefaultValueFactory = _ => 12345, HelpName = "N" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "do not wait for the display between frames" };
        var noMsaa = new Option<bool>("--no-msaa") { Description = "no multisampled edges (faster on software rendering)" };

        var root = new RootCommand("Wyrmshot: a first-person hunting game.")
        {
            build, scene, width, height, fullscreen, prefs, mute, headless, frames, screenshot, script, touch, seed, noVsync, noMsaa,
        };
        // "quit after -1 frames" and a 10-pixel window are mistakes, not requests
        scene.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--scene must be 0 or more"); });
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--frames must be 0 or more"); });
        width.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 320 or > 16384) r.AddError("--width must be between 320 and 16384"); });
        height.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 240 or > 16384) r.AddError("--height must be between 240 and 16384"); });
        script.Validators.Add(r => { var p = r.GetValueOrDefault<string?>(); if (p != null && !File.Exists(p)) r.AddError($"no input script at {p}"); });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"wyrmshot: {result.Errors[0].Message} (see --help)");
            return (null, BadArguments);
        }
        // the root has no action of its own: an action here is --help or --version
        if (result.Action != null) return (null, result.Invoke());

        var o = new AppOptions
        {
            Build = result.GetValue(build) ?? "campaign",
            Scene = result.GetValue(scene),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            PrefsPath = result.GetValue(prefs),
            Mute = result.GetValue(mute),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            InputScript = result.GetValue(script),
            Touch = result.GetValue(touch),
            Seed = result.GetValue(seed),
            NoVSync = result.GetValue(noVsync),
            NoMsaa = result.GetValue(noMsaa),
        };
        if (o.Headless && o.Screenshot != null)
        {
            error.WriteLine("wyrmshot: --screenshot needs a window; it cannot be taken with --headless");
            return (null, BadArguments);
        }
        if (CheckBuild(o, contentRoot) is { } why)
        {
            error.WriteLine("wyrmshot: " + why);
            return (null, BadArguments);
        }
        return (o, 0);
    }

    /// <summary>The build must exist and hold the scene asked for.</summary>
    static string? CheckBuild(AppOptions o, string? contentRoot)
    {
        if (contentRoot == null) return "no content folder found beside the game";
        var builds = Path.Combine(contentRoot, "builds");
        var file = Path.Combine(builds, o.Build + ".json");
        if (o.Build.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !File.Exists(file))
        {
            var known = Directory.Exists(builds) ? Directory.GetFiles(builds, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal) : Enumerable.Empty<string?>();
            return $"unknown build \"{o.Build}\" (builds: {string.Join(", ", known)})";
        }
        var scenes = new Engine.SceneLibrary { ContentRoot = contentRoot }.LoadBuild(o.Build).Scenes;
        if (o.Scene >= scenes.Count) return $"--scene {o.Scene}: the build \"{o.Build}\" has {scenes.Count} scenes (0 to {scenes.Count - 1})";
        return null;
    }
}
