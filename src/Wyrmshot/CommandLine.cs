/*
 * Turns the command line into an AppOptions record, or into an exit code when the program should
 * stop at once. Parse declares the options, lets System.CommandLine read the arguments, and copies
 * the results into the record. If a replay is named, its recording is loaded and laid over the
 * record, so the checks that follow judge the recorded values. Check tests values and combinations
 * without reading a build; CheckBuild then goes to the content folder. Both return null when
 * satisfied and otherwise the message that Parse prints as a single line.
 */
using System.CommandLine;

namespace Wyrmshot;

/// <summary>What the player (or a test) asked for on the command line.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// Parse assigns the option values explicitly, so a default changed here alone has no effect on
    /// a parsed command line. The same value stands in the option's declaration in Parse, and the
    /// two have to be changed together.
    /// </summary>
    public string Build { get; init; } = "campaign";
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? PrefsPath { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was asked for, which is different from 0, a value Check accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? InputScript { get; init; }
    public bool Touch { get; init; }
    public int Seed { get; init; } = 12345;
    public bool NoVSync { get; init; }
    public bool NoMsaa { get; init; }
    public bool Msaa { get; init; }
    public bool Stats { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Write the run's recording here when the game ends.</summary>
    public string? Record { get; init; }
    /// <summary>Play this recording back (its build, scene, seed, size, preferences and settings replace the others).</summary>
    public string? Replay { get; init; }
    public bool Verify { get; init; }
    /// <summary>
    /// Not an option of its own: WithRecording fills it from the file named by Replay, and it stays
    /// null when no replay is given.
    /// </summary>
    public Engine.Recording? Recording { get; init; }
    /// <summary>The window's size or full screen came from the command line (else the size the player left it at).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Also set for a replay, together with Fullscreen = false, so the recorded window size counts
    /// as an explicit choice.
    /// </summary>
    public bool FullscreenGiven { get; init; }
}

/// <summary>Reads the command line. A bad argument is one line on the error stream and exit code 2.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Program.Main returns the same code when a file or folder error ends the run later on.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>The options, or the exit code to stop with (help printed: 0; a bad argument: 2).</summary>
    public static (AppOptions? Options, int ExitCode) Parse(string[] args, string? contentRoot, TextWriter error)
    {
        var build = new Option<string>("--build") { Description = "the build (ordered list of scenes) to play", DefaultValueFactory = _ => "campaign", HelpName = "NAME" };
        var scene = Whole("--scene", "index of the first scene in the build", 0, "N");
        var width = Whole("--width", "window width in pixels", 1280, "PX");
        var height = Whole("--height", "window height in pixels", 720, "PX");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start full screen (F11 toggles)" };
        var prefs = new Option<string?>("--prefs") { Description = "the preference file to use instead of the user's", HelpName = "PATH" };
        var mute = new Option<bool>("--mute") { Description = "no sound" };
        var headless = new Option<bool>("--headless") { Description = "no window, no devices: a fixed 1/60 s frame" };
        // Not made with Whole, because that supplies a fallback number; here a missing option has
        // to stay null.
        var frames = new Option<int?>("--frames") { Description = "quit after this many frames", HelpName = "N", CustomParser = r => ParseWhole(r) };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of the last frame before quitting", HelpName = "PATH" };
        var script = new Option<string?>("--input-script") { Description = "timed input from a file (keys, mouse, touches, screenshots, quit)", HelpName = "FILE" };
        var touch = new Option<bool>("--touch") { Description = "the mouse acts as a finger on a touch screen" };
        var seed = Whole("--seed", "seed of the game's random numbers", 12345, "N");
        var noVsync = new Option<bool>("--no-vsync") { Description = "do not wait for the display between frames" };
        var noMsaa = new Option<bool>("--no-msaa") { Description = "no multisampled edges (the default on a software renderer)" };
        var msaa = new Option<bool>("--msaa") { Description = "multisampled edges even on a software renderer (the default on a graphics card)" };
        var stats = new Option<bool>("--stats") { Description = "print frame times when the game ends (after the first 30 frames)" };
        var verbose = new Option<bool>("--verbose") { Description = "print what the run starts from (the seed)" };
        var record = new Option<string?>("--record") { Description = "write a replay of the run to a file when the game ends", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "play a recorded run again (Escape stops)", HelpName = "FILE" };
        var verify = new Option<bool>("--verify") { Description = "with --replay: check the world against the recording every second; prints \"replay matches\" or the first difference" };

        // An option is recognised only if it is in this list; one declared above but left out
        // would be rejected as an unknown argument.
        var root = new RootCommand("Wyrmshot: a first-person hunting game.")
        {
            build, scene, width, height, fullscreen, prefs, mute, headless, frames, screenshot, script, touch, seed, noVsync, noMsaa, msaa, stats, verbose, record, replay, verify,
        };
        var result = root.Parse(args);
        // Only the first error is printed, which keeps the output to one line. The values are read
        // further down, once parsing is known to have succeeded.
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
            Msaa = result.GetValue(msaa),
            Stats = result.GetValue(stats),
            Verbose = result.GetValue(verbose),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Verify = result.GetValue(verify),
            SizeGiven = Given(args, "--width") || Given(args, "--height"),
            FullscreenGiven = Given(args, "--fullscreen"),
        };
        // Check runs first because it confirms that the replay file exists and that no conflicting
        // option was given. If it objects, this block is skipped and the same call below reports
        // the reason. Typed values are judged before the recording replaces them, so a bad --width
        // is refused even with --replay.
        if (Check(o) is null && o.Replay != null)
        {
            // A file that is not a valid recording becomes a bad argument; exceptions of other
            // types leave Parse.
            try { o = WithRecording(o, Engine.Recording.Load(o.Replay)); }
            catch (FormatException e) { error.WriteLine("wyrmshot: " + e.Message); return (null, BadArguments); }
            // Checked here as well as below so that the message blames the replay file, not a
            // --build or --scene the player never typed.
            if (CheckBuild(o, contentRoot) is { } bad) { error.WriteLine($"wyrmshot: {o.Replay}: the recorded run: {bad}"); return (null, BadArguments); }
        }
        // Runs on the final options, so a recording's width, height and scene must pass the same
        // limits as typed ones. CheckBuild reads the content folder only when Check found nothing
        // wrong.
        if ((Check(o) ?? CheckBuild(o, contentRoot)) is { } why)
        {
            error.WriteLine("wyrmshot: " + why);
            return (null, BadArguments);
        }
        // Callers must test Options for null, not the code for 0: printing the help also gives 0,
        // but with no options.
        return (o, 0);
    }

    /// <summary>A replay starts where the recorded run started, whatever the command line says.</summary>
    static AppOptions WithRecording(AppOptions o, Engine.Recording r) => o with
    {
        Recording = r,
        Build = r.Build,
        Scene = r.Scene,
        Seed = r.Seed,
        Width = r.Width,
        Height = r.Height,
        Touch = r.Touch,
        SizeGiven = true,
        FullscreenGiven = true,
        Fullscreen = false,
    };

    /// <summary>
    /// Looks at the raw arguments because a parsed value cannot tell "--width 1280" from the
    /// default 1280. It accepts the forms "--width 800", "--width=800" and "--width:800". The value
    /// is not considered, so "--fullscreen=false" counts as given.
    /// </summary>
    static bool Given(string[] args, string name) => args.Any(a => a == name || a.StartsWith(name + "=", StringComparison.Ordinal) || a.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>
    /// The fallback has two uses. The default factory supplies it when the option is absent; after
    /// a failed parse it merely fills the non-null return type, since the error already recorded
    /// makes Parse stop.
    /// </summary>
    static Option<int> Whole(string name, string description, int fallback, string helpName) =>
        new(name) { Description = description, DefaultValueFactory = _ => fallback, HelpName = helpName, CustomParser = r => ParseWhole(r) ?? fallback };

    /// <summary>A whole number, or an error that names the option and the text given.</summary>
    static int? ParseWhole(System.CommandLine.Parsing.ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // The invariant culture makes the result independent of the player's locale. A sign is
        // allowed, so "-1" passes here and is left to Check, while "1.5", "1,000" and numbers
        // beyond the int range fail.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        var option = (r.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the option";
        // The recorded error is what stops the program; the null alone would look like an omitted
        // --frames.
        r.AddError($"{option} expects a whole number, not \"{text}\"");
        return null;
    }

    /// <summary>Values that parse but make no sense ("quit after -1 frames", a 10-pixel window).</summary>
    static string? Check(AppOptions o)
    {
        // The first broken rule decides the message. The upper limit for the scene depends on the
        // build, so CheckBuild tests it.
        if (o.Scene < 0) return "--scene must be 0 or more";
        // The pattern is false for null, so leaving the option out passes.
        if (o.Frames is < 0) return "--frames must be 0 or more";
        // Both limits are themselves allowed.
        if (o.Width < Wyrmshot.Engine.WindowOptions.MinWidth || o.Width > 16384) return $"--width must be between {Wyrmshot.Engine.WindowOptions.MinWidth} and 16384";
        if (o.Height < Wyrmshot.Engine.WindowOptions.MinHeight || o.Height > 16384) return $"--height must be between {Wyrmshot.Engine.WindowOptions.MinHeight} and 16384";
        if (o.InputScript != null && !File.Exists(o.InputScript)) return $"no input script at {o.InputScript}";
        if (o.PrefsPath != null && CheckPrefsPath(o.PrefsPath) is { } prefs) return prefs;
        if (o.Msaa && o.NoMsaa) return "--msaa and --no-msaa contradict each other; give one of them";
        if (o.Verify && o.Replay == null) return "--verify checks a replay: give --replay FILE too";
        if (o.Replay != null && o.Record != null) return "--record and --replay together: a replay is already recorded; give one of them";
        if (o.Replay != null && o.InputScript != null) return "--replay plays the recorded input; it cannot take --input-script too";
        if (o.Replay != null && !File.Exists(o.Replay)) return $"no replay at {o.Replay}";
        // Refuses only what cannot name a file: blank text, an existing folder, or a trailing
        // separator. A path such as "out/run" passes even when "out" does not exist.
        if (o.Record != null && (o.Record.Trim().Length == 0 || Directory.Exists(o.Record) || Path.EndsInDirectorySeparator(o.Record)))
            return $"--record {o.Record}: give the path of a file to write";
        if (o.Headless && o.Screenshot != null) return "--screenshot needs a window; it cannot be taken with --headless";
        if (o.Screenshot != null && (o.Screenshot.Trim().Length == 0 || Directory.Exists(o.Screenshot) || Path.EndsInDirectorySeparator(o.Screenshot)))
            return $"--screenshot {o.Screenshot}: give the path of a PNG file to write";
        return null;
    }

    /// <summary>The preference file must be a file path (the settings file goes beside it).</summary>
    static string? CheckPrefsPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--prefs needs the path of a file";
        // Tested separately so that the message need not repeat the path, as the one below does.
        if (path.Contains('\0', StringComparison.Ordinal)) return "--prefs: the path holds a NUL character";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--prefs {path}: not a usable path ({e.Message})"; }
        // Three ways to name a folder: one that exists, one written with a trailing separator
        // ("saves/", whether or not it exists), and a root such as "/", which has no parent
        // directory.
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path) || Path.GetDirectoryName(full) == null)
            return $"--prefs {path}: that is a folder; give the path of a file in it";
        return null;
    }

    /// <summary>The build must exist and hold the scene asked for.</summary>
    static string? CheckBuild(AppOptions o, string? contentRoot)
    {
        if (contentRoot == null) return "no content folder found beside the game";
        var builds = Path.Combine(contentRoot, "builds");
        var file = Path.Combine(builds, o.Build + ".json");
        // Directory separators are invalid in a file name, so a name like "../other" is refused
        // before the disk is asked and cannot reach outside the builds folder.
        if (o.Build.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !File.Exists(file))
        {
            // A missing builds folder gives an empty list, where GetFiles would throw. Sorting
            // keeps the message the same whatever order the file system returns.
            var known = Directory.Exists(builds) ? Directory.GetFiles(builds, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal) : Enumerable.Empty<string?>();
            return $"unknown build \"{o.Build}\" (builds: {string.Join(", ", known)})";
        }
        IReadOnlyList<string> scenes;
        // Loads the build only to count its scenes. JSON line numbers start at 0, hence the + 1 in
        // the message below.
        try { scenes = new Engine.SceneLibrary { ContentRoot = contentRoot }.LoadBuild(o.Build).Scenes; }
        catch (Engine.SceneFileException e) { return "content error: " + e.Message; }
        catch (System.Text.Json.JsonException e) { return $"content error: {file}: not valid JSON (line {e.LineNumber + 1})"; }
        // Indexes start at 0: with 3 scenes, --scene 2 is the last accepted and 3 is refused. A
        // build with no scenes refuses even the default 0.
        if (o.Scene >= scenes.Count) return $"--scene {o.Scene}: the build \"{o.Build}\" has {scenes.Count} scenes (0 to {scenes.Count - 1})";
        return null;
    }
}
