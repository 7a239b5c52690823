using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Xunit;
using Xunit.Abstractions;

namespace Wyrmshot.Tests.Window;

/// <summary>
/// Runs the built game as a player would, in a real window on a virtual screen, and looks at what it drew.
/// Skipped (with a line in the test output) where xvfb-run or the built game is missing.
/// </summary>
public sealed class WindowSmokeTest(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)] // the title screen: GUI only
    [InlineData(1)] // the first level: sky, terrain, dragons, the rifle and the HUD
    public void The_game_draws_a_real_frame(int scene)
    {
        if (!Prerequisites(needScreen: true, out var app)) return;
        var dir = Directory.CreateTempSubdirectory("wyrmshot-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var r = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--frames", "60",
                "--screenshot", shot, "--mute", "--prefs", Path.Combine(dir.FullName, "prefs.txt")]);
            Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            var (w, h, distinct) = Png.Inspect(shot);
            output.WriteLine($"scene {scene}: {w}x{h}, {distinct} distinct colours");
            Assert.Equal((1280, 720), (w, h));
            Assert.True(distinct > 20, $"the frame is (nearly) one flat colour: {distinct} colours");
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_script_clicks_Play_on_the_title_and_the_rifle_choice_replaces_it()
    {
        if (!Prerequisites(needScreen: true, out var app)) return;
        var dir = Directory.CreateTempSubdirectory("wyrmshot-smoke-");
        try
        {
            string before = Path.Combine(dir.FullName, "title.png"), after = Path.Combine(dir.FullName, "rifles.png");
            var script = Path.Combine(dir.FullName, "click.txt");
            // Play fills (0.025W, 0.2H, 0.33W, 0.2H) of the title screen: its middle at 1280x720 is (243, 216)
            File.WriteAllText(script, $"@20 screenshot {before}\n@25 click 243 216\n@40 screenshot {after}\n@41 quit\n");
            var r = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--input-script", script, "--mute", "--frames", "300",
                "--no-msaa", "--prefs", Path.Combine(dir.FullName, "prefs.txt")]);
            Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
            Assert.True(File.Exists(before) && File.Exists(after), "the script's screenshots were not both written");
            double changed = Png.ChangedFraction(before, after);
            output.WriteLine($"{changed:P0} of the pixels changed after the click");
            Assert.True(changed > 0.05, "the click on Play did not change the screen");
            Assert.Contains("\"Load\"", File.ReadAllText(Path.Combine(dir.FullName, "prefs.txt")));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_world_shader_programs_of_each_material_draw_as_the_full_shader_does()
    {
        if (!Prerequisites(needScreen: true, out var app)) return;
        var dir = Directory.CreateTempSubdirectory("wyrmshot-smoke-");
        try
        {
            // a replay makes both runs see the same world; one draws every material with the full shader
            string replay = Path.Combine(dir.FullName, "run.replay"), prefs = Path.Combine(dir.FullName, "prefs.txt");
            string[] screen = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--mute", "--prefs", prefs];
            var rec = Run("xvfb-run", [.. screen, "--scene", "2", "--frames", "160", "--record", replay]);
            Assert.True(rec.Exit == 0, $"exit {rec.Exit}: {rec.Err}");
            var shots = new List<string>();
            foreach (var full in new[] { "1", "0" })
            {
                var shot = Path.Combine(dir.FullName, $"full-{full}.png");
                var r = Run("xvfb-run", [.. screen, "--replay", replay, "--frames", "150", "--screenshot", shot],
                    env: new Dictionary<string, string> { ["WYRMSHOT_FULL_WORLD_SHADER"] = full });
                Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
                shots.Add(shot);
            }
            double changed = Png.ChangedFraction(shots[0], shots[1]);
            output.WriteLine($"{changed:P2} of the pixels differ clearly between the full shader and the programs of their own");
            // creatures may stand a frame apart in the two runs; a program that got its light, fog or picture wrong changes far more
            Assert.True(changed < 0.02, $"{changed:P1} of the world looks different drawn by the programs of their own");
        }
        finally { dir.Delete(recursive: true); }
    }

    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--frames", "-1"], "--frames" },
        { ["--frames", "many"], "many" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--build", "no-such-build"], "no-such-build" },
        { ["--input-script", "/no/such/script.txt"], "/no/such/script.txt" },
        { ["--scene", "999"], "999" },
        { ["--headless", "--screenshot", "x.png"], "--screenshot" },
        { ["--msaa", "--no-msaa"], "contradict" },
        { ["--prefs", ""], "--prefs" },
        { ["--prefs", "/"], "--prefs /" },
        { ["--headless", "--input-script", Fixture("long-line.txt", "0 key down " + new string('W', 200_000))], "long-line.txt:1: unknown key" },
        { ["--headless", "--input-script", Fixture("huge.txt", new string('#', (int)Wyrmshot.Engine.InputScript.MaxFileBytes + 1))], "over the" },
        { ["--headless", "--input-script", Fifo("script.fifo")], "not a plain file" },
        { ["--verify"], "--verify" },
        { ["--headless", "--replay", "/no/such/run.replay"], "/no/such/run.replay" },
        { ["--headless", "--replay", Fixture("text.replay", "0 key down W")], "text.replay: not a Wyrmshot replay" },
        { ["--headless", "--replay", Fixture("cut.replay", Replay(b => b[..20]))], "cut.replay: byte 20: the file ends early" },
        { ["--headless", "--replay", Fixture("v9.replay", Replay(b => { b[8] = 9; return b; }))], "v9.replay: byte 9: replay format version 9" },
        { ["--headless", "--replay", Fixture("other-build.replay", Replay(b => b, "no-such-build"))], "other-build.replay: the recorded run: unknown build" },
        { ["--headless", "--replay", Fifo("replay.fifo")], "not a plain file" },
    };

    /// <summary>A small recording, edited (cut, its version changed).</summary>
    static byte[] Replay(Func<byte[], byte[]> edit, string build = "campaign") =>
        edit(new Wyrmshot.Engine.Recording { Build = build, TotalTicks = 10, Settings = new Wyrmshot.Engine.PlayerSettings().Serialize() }.ToBytes());

    /// <summary>A file for one case of the bad-argument table (kept under the temp folder).</summary>
    static string Fixture(string name, string text) => Fixture(name, System.Text.Encoding.UTF8.GetBytes(text));
    static string Fixture(string name, byte[] bytes)
    {
        var path = Path.Combine(FixtureFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
    static string Fifo(string name)
    {
        var path = Path.Combine(FixtureFolder, name);
        if (!File.Exists(path) && OperatingSystem.IsLinux()) Storage.Posix.MakeFifo(path);
        return path;
    }
    // one folder for every run (the files are written again each time), so runs leave nothing new behind
    static readonly string FixtureFolder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "wyrmshot-bad-arguments")).FullName;

    /// <summary>
    /// Two separate runs of a level left alone, headless, record the same run byte for byte (their world hashes
    /// included), and one plays back as recorded: the level's boars rest and slide on the slopes, and the physics
    /// must solve their contacts in the same order in every process.
    /// </summary>
    [Fact]
    public void Two_runs_of_a_level_record_the_same_run()
    {
        if (!Prerequisites(needScreen: false, out var app)) return;
        var dir = Directory.CreateTempSubdirectory("wyrmshot-twice-").FullName;
        try
        {
            var files = new List<byte[]>();
            for (int i = 0; i < 2; i++)
            {
                var replay = Path.Combine(dir, $"run{i}.replay");
                var r = Run("dotnet", [app, "--headless", "--mute", "--scene", "4", "--frames", "300", "--prefs", Path.Combine(dir, $"prefs{i}.json"), "--record", replay]);
                Assert.True(r.Exit == 0, $"run {i}: exit {r.Exit}: {r.Err}");
                files.Add(File.ReadAllBytes(replay));
            }
            Assert.True(files[0].AsSpan().SequenceEqual(files[1]), "the two runs' recordings differ");
            var back = Run("dotnet", [app, "--headless", "--mute", "--replay", Path.Combine(dir, "run0.replay"), "--verify"]);
            Assert.Equal("replay matches", back.Out.Trim().Split('\n')[^1].Trim());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_is_one_error_line_and_exit_code_2(string[] args, string named)
    {
        if (!Prerequisites(needScreen: false, out var app)) return;
        var r = Run("dotnet", [app, .. args]);
        Assert.Equal(2, r.Exit);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one error line, got:\n" + r.Err);
        Assert.Contains(named, lines[0]);
        Assert.True(lines[0].Length < 400, "the error quotes too much: " + lines[0].Length + " characters");
    }

    [Theory]
    [InlineData(null, "no display found: run under a virtual screen, e.g. xvfb-run -a")]
    [InlineData(":987", "cannot open the X display \":987\"")] // set, but nothing answers there
    public void Without_a_usable_display_the_game_says_so_and_exits_with_2(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) { output.WriteLine("skipped: the display checks are for Linux"); return; }
        if (!Prerequisites(needScreen: false, out var app)) return;
        var r = Run("dotnet", [app, "--frames", "1", "--mute"], display: display ?? "");
        Assert.Equal(2, r.Exit);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one error line, got:\n" + r.Err);
        Assert.Contains(message, lines[0]);
    }

    // ------------------------------------------------------------------ helpers
    bool Prerequisites(bool needScreen, out string app)
    {
        app = FindApp() ?? "";
        if (app.Length == 0) { output.WriteLine("skipped: the game is not built (dotnet build src/Wyrmshot)"); return false; }
        if (needScreen && FindOnPath("xvfb-run") == null) { output.WriteLine("skipped: xvfb-run is not installed (apt-get install -y xvfb xauth)"); return false; }
        return true;
    }

    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wyrmshot.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>The game built in the same configuration as these tests (or the other one).</summary>
    static string? FindApp()
    {
        var root = RepoRoot();
        if (root == null) return null;
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        foreach (var c in new[] { config, config == "Debug" ? "Release" : "Debug" })
        {
            var dll = Path.Combine(root, "src", "Wyrmshot", "bin", c, "net10.0", "Wyrmshot.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Runs the command; a virtual screen that another program on the machine took or tore down at the same moment
    /// (xvfb-run -a picks a free number, and a run can pick the one an ending run still holds) is tried again, three times at most.
    /// </summary>
    /// <param name="display">null: this process's display; empty: none; else that X display</param>
    /// <param name="env">variables set for the command</param>
    (int Exit, string Out, string Err) Run(string exe, string[] args, string? display = null, Dictionary<string, string>? env = null)
    {
        var r = RunOnce(exe, args, display, env);
        // the window library reports it on standard output, the crash that follows on standard error
        static bool ScreenWentAway((int Exit, string Out, string Err) r) =>
            (r.Out + r.Err).Contains("Failed to open display", StringComparison.Ordinal);
        for (int attempt = 0; attempt < 3 && exe == "xvfb-run" && ScreenWentAway(r); attempt++)
        {
            output.WriteLine("the virtual screen went away under the game: trying again");
            r = RunOnce(exe, args, display, env);
        }
        return r;
    }

    (int Exit, string Out, string Err) RunOnce(string exe, string[] args, string? display, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null)
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length == 0) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{exe} did not finish in 3 minutes"); }
        p.WaitForExit();
        // the sound library's complaints about a missing sound card are not the game's output
        var err = string.Join('\n', stderr.Result.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)
            && !l.Contains("AUDIO: Failed to initialize", StringComparison.Ordinal) && !l.StartsWith("no sound device", StringComparison.Ordinal)));
        if (!string.IsNullOrWhiteSpace(err)) output.WriteLine("stderr: " + err.Trim());
        return (p.ExitCode, stdout.Result, err);
    }

    /// <summary>Just enough PNG reading to look at a screenshot: size and number of distinct colours.</summary>
    internal static class Png
    {
        public static (int W, int H, int Distinct) Inspect(string path)
        {
            var (w, h, rgb) = Decode(path);
            var colours = new HashSet<int>();
            for (int i = 0; i < w * h; i++) colours.Add(rgb[i]);
            return (w, h, colours.Count);
        }

        /// <summary>The share of pixels that differ clearly (more than 24 levels in a channel) between two shots of one size.</summary>
        public static double ChangedFraction(string a, string b)
        {
            var (w, h, pa) = Decode(a);
            var (w2, h2, pb) = Decode(b);
            Assert.Equal((w, h), (w2, h2));
            int changed = 0;
            for (int i = 0; i < w * h; i++)
            {
                int x = pa[i], y = pb[i];
                if (Math.Abs((x >> 16 & 255) - (y >> 16 & 255)) > 24 || Math.Abs((x >> 8 & 255) - (y >> 8 & 255)) > 24 || Math.Abs((x & 255) - (y & 255)) > 24) changed++;
            }
            return changed / (double)(w * h);
        }

        /// <summary>Width, height and the 0xRRGGBB value of every pixel of an 8-bit RGB or RGBA PNG.</summary>
        static (int W, int H, int[] Rgb) Decode(string path)
        {
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 8 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', "not a PNG file");
            int w = 0, h = 0, colorType = 0, depth = 0;
            using var idat = new MemoryStream();
            for (int pos = 8; pos + 8 <= bytes.Length;)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                var data = bytes.AsSpan(pos + 8, len);
                if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); depth = data[8]; colorType = data[9]; }
                else if (type == "IDAT") idat.Write(data);
                else if (type == "IEND") break;
                pos += 12 + len;
            }
            Assert.Equal(8, depth);
            int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType}") };
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var px = raw.GetBuffer();
            int stride = w * bpp;
            var prev = new byte[stride];
            var cur = new byte[stride];
            var rgb = new int[w * h];
            for (int y = 0; y < h; y++)
            {
                int row = y * (stride + 1);
                byte filter = px[row];
                for (int x = 0; x < stride; x++)
                {
                    int a = x >= bpp ? cur[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                    int v = px[row + 1 + x];
                    v += filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("PNG filter") };
                    cur[x] = (byte)v;
                }
                for (int x = 0, i = y * w; x < stride; x += bpp, i++) rgb[i] = cur[x] << 16 | cur[x + 1] << 8 | cur[x + 2];
                (prev, cur) = (cur, prev);
            }
            return (w, h, rgb);
        }

        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
