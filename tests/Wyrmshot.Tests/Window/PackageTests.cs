using System.Diagnostics;
using System.IO.Compression;
using Xunit;
using Xunit.Abstractions;

namespace Wyrmshot.Tests.Window;

/// <summary>
/// Tries the packages that scripts/package.sh built as a player gets them: the Linux one unpacked into a fresh folder
/// and started with a bare environment (no dotnet on the path, an empty home folder), the others by their contents.
/// Point WYRMSHOT_PACKAGES at the folder that holds them (CI does); skipped with a line in the output otherwise.
/// </summary>
public sealed class PackageTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("wyrmshot-package-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_unpacked_Linux_package_starts_without_the_SDK()
    {
        if (!Unpacked(out var root, out var version)) return;
        foreach (var part in new[] { "wyrmshot", "wyrmshot.desktop", "wyrmshot.png", "lib/Wyrmshot", "lib/content/builds/campaign.json" })
            Assert.True(File.Exists(Path.Combine(root, part)), $"the package has no {part}");
        Assert.Empty(Directory.GetFiles(root, "*.pdb", SearchOption.AllDirectories));
        Assert.Contains("Exec=wyrmshot", File.ReadAllText(Path.Combine(root, "wyrmshot.desktop")));
        var (iconW, iconH, iconColours) = WindowSmokeTest.Png.Inspect(Path.Combine(root, "wyrmshot.png"));
        Assert.True(iconW == 256 && iconH == 256 && iconColours > 100, $"the icon is {iconW}x{iconH} with {iconColours} colours");

        var game = Path.Combine(root, "wyrmshot");
        var v = Bare(game, "--version");
        Assert.True(v.Exit == 0, $"--version: exit {v.Exit}: {v.Err}");
        Assert.Equal(version, v.Out.Trim());

        var run = Bare(game, "--headless", "--frames", "120");
        Assert.True(run.Exit == 0, $"headless: exit {run.Exit}: {run.Err}");
        // with no XDG folders set, the saves go under the (empty) home folder
        Assert.True(File.Exists(Path.Combine(Home, ".local", "share", "wyrmshot", "prefs.json")), "the saves are not in ~/.local/share/wyrmshot");

        if (!File.Exists("/usr/bin/xvfb-run")) { output.WriteLine("window start skipped: xvfb-run is not installed"); return; }
        var shot = Path.Combine(_dir.FullName, "shot.png");
        // xvfb-run names the screen in its own environment: the bare one the game starts in takes just that over
        string[] args = ["-a", "-s", "-screen 0 1280x720x24", "/bin/sh", "-c",
            "exec env -i HOME=\"$0\" PATH=\"$1\" DISPLAY=\"$DISPLAY\" XAUTHORITY=\"$XAUTHORITY\" \"$2\" --frames 120 --screenshot \"$3\" --mute --no-msaa",
            Home, BarePath, game, shot];
        var w = RunOnce("xvfb-run", args, bare: false);
        // a virtual screen that another run on the machine tore down under the game is tried again (the window
        // library says so on standard output)
        for (int attempt = 0; attempt < 3 && (w.Out + w.Err).Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            output.WriteLine("the virtual screen went away under the game: trying again");
            w = RunOnce("xvfb-run", args, bare: false);
        }
        Assert.True(w.Exit == 0, $"window: exit {w.Exit}: {w.Err}");
        var (sw, sh, colours) = WindowSmokeTest.Png.Inspect(shot);
        output.WriteLine($"window start: {sw}x{sh}, {colours} distinct colours");
        Assert.Equal((1280, 720), (sw, sh));
        Assert.True(colours > 20, $"the first screen is (nearly) one flat colour: {colours} colours");
    }

    [Fact]
    public void Every_scene_of_every_build_loads_from_the_unpacked_package()
    {
        if (!Unpacked(out var root, out _)) return;
        var content = Path.Combine(root, "lib", "content");
        var library = new Wyrmshot.Engine.SceneLibrary { ContentRoot = content };
        var runs = Directory.GetFiles(Path.Combine(content, "builds"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)
            .SelectMany(b => library.LoadBuild(b!).Scenes.Select((name, i) => (Build: b!, Scene: i, Name: name))).ToList();
        var failed = new System.Collections.Concurrent.ConcurrentBag<string>();
        _ = (Home, BarePath);
        // the scene loader finds components by name: a component the published game lost fails its scene's load
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, r =>
        {
            var x = Bare(Path.Combine(root, "wyrmshot"), "--headless", "--build", r.Build, "--scene", r.Scene.ToString(), "--frames", "10", "--prefs", Path.Combine(_dir.FullName, $"{r.Build}.{r.Scene}.json"));
            if (x.Exit != 0) failed.Add($"{r.Build} {r.Scene} {r.Name}: exit {x.Exit}: {x.Err.Trim()}");
        });
        output.WriteLine($"{runs.Count} scenes of {runs.Select(r => r.Build).Distinct().Count()} builds loaded");
        Assert.True(failed.IsEmpty, string.Join('\n', failed.Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData("win-x64", "Wyrmshot.exe", "raylib.dll", "content/builds/campaign.json")]
    [InlineData("osx-arm64", "Wyrmshot.app/Contents/MacOS/Wyrmshot", "Wyrmshot.app/Contents/MacOS/libraylib.dylib", "Wyrmshot.app/Contents/MacOS/content/builds/campaign.json")]
    public void The_Windows_and_macOS_packages_hold_the_game_its_window_library_and_the_content(string rid, string game, string raylib, string content)
    {
        var zip = Package($"-{rid}.zip");
        if (zip == null) return;
        using var archive = ZipFile.OpenRead(zip);
        var top = Path.GetFileNameWithoutExtension(zip) + "/";
        var names = archive.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var part in new[] { game, raylib, content })
            Assert.True(names.Contains(top + part), $"{Path.GetFileName(zip)} has no {part}");
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        if (rid.StartsWith("osx", StringComparison.Ordinal))
        {
            Assert.Contains(top + "Wyrmshot.app/Contents/Info.plist", names);
            Assert.Contains(top + "Wyrmshot.app/Contents/Resources/wyrmshot.icns", names);
            // the executable keeps its execute bit in the archive, or the app will not open
            var mode = (archive.GetEntry(top + game)!.ExternalAttributes >> 16) & 0x1FF;
            Assert.True((mode & 0x49) == 0x49, $"the macOS executable is not executable in the archive (mode {Convert.ToString(mode, 8)})");
        }
    }

    // ------------------------------------------------------------------ helpers
    string Home => Directory.CreateDirectory(Path.Combine(_dir.FullName, "home")).FullName;

    /// <summary>A path with only what the launcher itself uses: no dotnet on it.</summary>
    string BarePath => _barePath ??= MakeBarePath();
    string? _barePath;

    string MakeBarePath()
    {
        var bin = Directory.CreateDirectory(Path.Combine(_dir.FullName, "bin"));
        foreach (var tool in new[] { "sh", "dirname", "readlink", "sed", "mkdir", "env" })
        {
            var target = new[] { "/bin/" + tool, "/usr/bin/" + tool }.FirstOrDefault(File.Exists);
            if (target != null) File.CreateSymbolicLink(Path.Combine(bin.FullName, tool), target);
        }
        return bin.FullName;
    }

    string? Package(string suffix)
    {
        var dist = Environment.GetEnvironmentVariable("WYRMSHOT_PACKAGES");
        if (string.IsNullOrEmpty(dist)) { output.WriteLine("skipped: WYRMSHOT_PACKAGES does not name the packages' folder (scripts/package.sh builds them)"); return null; }
        var found = Directory.Exists(dist) ? Directory.GetFiles(dist, "wyrmshot-*" + suffix) : [];
        Assert.True(found.Length == 1, $"expected one wyrmshot-*{suffix} in {dist}, found {found.Length}");
        return found[0];
    }

    /// <summary>The Linux package unpacked into a fresh folder, and the version its name carries.</summary>
    bool Unpacked(out string root, out string version)
    {
        root = version = "";
        if (!OperatingSystem.IsLinux()) { output.WriteLine("skipped: the Linux package runs on Linux"); return false; }
        var tar = Package("-linux-x64.tar.gz");
        if (tar == null) return false;
        var name = Path.GetFileName(tar)[..^".tar.gz".Length];
        version = name["wyrmshot-".Length..^"-linux-x64".Length];
        var into = Directory.CreateDirectory(Path.Combine(_dir.FullName, "unpacked")).FullName;
        var r = RunOnce("tar", ["-xzf", tar, "-C", into], bare: false);
        Assert.True(r.Exit == 0, "tar: " + r.Err);
        root = Path.Combine(into, name);
        return true;
    }

    (int Exit, string Out, string Err) Bare(string exe, params string[] args) => RunOnce(exe, args, bare: true);

    (int Exit, string Out, string Err) RunOnce(string exe, string[] args, bool bare)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (bare)
        {
            psi.Environment.Clear();
            psi.Environment["HOME"] = Home;
            psi.Environment["PATH"] = BarePath;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{exe} did not finish in 3 minutes"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
