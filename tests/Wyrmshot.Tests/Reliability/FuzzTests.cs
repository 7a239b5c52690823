using System.Text;
using CsCheck;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// Generated inputs for every reader of outside files, most of them the shipped files with a few random edits: only
/// clear errors, never an unhandled exception. The seed is fixed, so a run finds the same inputs every time.
/// WYRMSHOT_FUZZ_CASES sets the cases per reader (the long run: 10,000 each; CI runs fewer of the slow readers).
/// </summary>
public class FuzzTests
{
    const int Inputs = 10_000;
    static readonly string Seed = new PCG(18, 20261225).ToString();
    static int Cases(int ci) => int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_FUZZ_CASES"), out var n) && n > 0 ? n : ci;

    const string ValidPrefs = """{"version":1,"values":{"MusicOn":{"s":"True"},"levelunlock":{"i":2},"vol":{"f":0.5}}}""";
    const string ValidScene = """
        { "objects": [ { "name": "A", "tag": "Enemy", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ { "type": "Holder", "count": 3, "label": "x", "target": { "ref": "A/B" }, "tint": "#ff0000" } ],
          "children": [ { "name": "B", "active": false } ] } ] }
        """;
    const string ValidScript = "0.5 key down W\n1 mouse move 10 20\n@30 click 5 5\n2 touch down 1 3 4\n2.5 touch up 1\n3 scroll 1\n";

    /// <summary>Pieces a hostile author likes: escapes that are no text, numbers beyond any range, paths out of the folder.</summary>
    static readonly string[] s_hostile =
    [
        "-1e309", "1e39", "\\ud800", "\\udfff", "NaN", "-1", "2147483648", "99", "null", "[]", "{}", "\"\"",
        "\"extends\": \"fuzz\",", "\"../../x\"", "\"/etc/passwd\"", "\u00ef\u00bb\u00bf", "\n", "\"keys\": {\"\\ud800\": [1]},",
    ];

    /// <summary>A valid sample with a few random edits: the inputs that reach deepest into a parser.</summary>
    static Gen<string> Mutations(string valid) =>
        Gen.Select(Gen.Int[1, 7].Array[1, 8], Gen.Int[0, 1_000_000].Array[8], Gen.Char.Array[8], (kinds, places, chars) =>
        {
            var sb = new StringBuilder(valid);
            for (int i = 0; i < kinds.Length; i++)
            {
                int at = sb.Length == 0 ? 0 : places[i] % sb.Length;
                switch (kinds[i])
                {
                    case 1: sb.Insert(at, chars[i]); break;
                    case 2: if (sb.Length > 0) sb.Remove(at, 1); break;
                    case 3: if (sb.Length > 0) sb[at] = chars[i]; break;
                    case 4: sb.Insert(at, "\"{[,:]}\""[places[i] % 8]); break;
                    case 5: if (sb.Length > at) sb.Length = at; break;
                    case 6: // a copy of a stretch of the file elsewhere: repeated keys, objects and lines
                        int len = Math.Min(sb.Length - at, 1 + places[(i + 1) % 8] % 200);
                        sb.Insert(places[(i + 2) % 8] % (sb.Length + 1), sb.ToString(at, len)); break;
                    default: sb.Insert(at, s_hostile[places[i] % s_hostile.Length]); break;
                }
            }
            return sb.ToString();
        });

    static Gen<string> Inputs_(string valid) => Gen.OneOf(Mutations(valid), Mutations(valid), Gen.String, Gen.String.Select(s => valid[..(s.Length % (valid.Length + 1))]));

    /// <summary>Edits of one of the given files (the shipped content of a kind), chosen at random.</summary>
    static Gen<string> InputsFrom(IReadOnlyList<string> texts) => Gen.Int[0, texts.Count - 1].SelectMany(i => Inputs_(texts[i]));

    static string[] Shipped(string folder, string pattern = "*.json") =>
        Directory.GetFiles(Path.Combine(TestHost.ContentRoot, folder), pattern).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    static void Run(Gen<string> inputs, int cases, Action<string> read) => inputs.Sample(read, iter: cases, threads: 1, seed: Seed);

    [Fact]
    public void The_preference_reader_takes_generated_files()
    {
        int damaged = 0;
        Run(Inputs_(ValidPrefs), Cases(Inputs), text =>
        {
            if (PreferenceFormat.Parse(Encoding.UTF8.GetBytes(text)) == null) damaged++;
        });
        Assert.InRange(damaged, 1, Cases(Inputs));
    }

    [Fact]
    public void The_options_reader_takes_generated_files()
    {
        var valid = Encoding.UTF8.GetString(new PlayerSettings().Serialize());
        int damaged = 0;
        Run(Inputs_(valid), Cases(Inputs), text =>
        {
            var s = PlayerSettings.Parse(Encoding.UTF8.GetBytes(text));
            if (s == null) { damaged++; return; }
            Assert.InRange(s.fieldOfView, PlayerSettings.FieldOfViewRange.Min, PlayerSettings.FieldOfViewRange.Max);
            Assert.True(Enum.IsDefined(s.bulletCamera));
        });
        Assert.InRange(damaged, 1, Cases(Inputs));
    }

    [Fact]
    public void The_settings_reader_takes_generated_files()
    {
        using var dir = new Storage.TempFolder();
        var path = dir.File("settings.json");
        int warned = 0;
        Run(InputsFrom(Shipped(".", "settings.json")), Cases(Inputs), text =>
        {
            File.WriteAllText(path, text);
            SettingsFile.Read(path, line => { warned++; Assert.DoesNotContain('\n', line); });
        });
        Assert.InRange(warned, 1, int.MaxValue);
    }

    [Fact]
    public void The_scene_loader_takes_generated_files()
    {
        TestHost.RegisterAssemblies();
        var w = new World();
        World.SetCurrent(w);
        int errors = 0;
        Run(Inputs_(ValidScene), Cases(Inputs), text =>
        {
            try
            {
                w.BeginBatch();
                try { SceneFile.LoadScene("fuzz.json", w, w.Scenes.Library, text); }
                finally { w.EndBatch(); }
            }
            catch (SceneFileException e) { errors++; Assert.DoesNotContain('\n', e.Message); }
        });
        Assert.InRange(errors, 1, Cases(Inputs));
        World.SetCurrent(null);
    }

    /// <summary>A host over the shipped content, so templates, extends and asset names of edited files resolve as in the game.</summary>
    static GameHost ContentHost()
    {
        TestHost.RegisterAssemblies();
        return new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, Build = new Build("fuzz", ["empty"]),
            Setup = w => { Bootstrap.Configure(w); w.Scenes.Library.RegisterScene("empty", _ => { }); },
        });
    }

    [Theory]
    [InlineData("scenes", false)]
    [InlineData("templates", true)]
    public void The_content_readers_take_edited_shipped_files(string folder, bool template)
    {
        using var host = ContentHost();
        var library = host.World.Scenes.Library;
        int errors = 0;
        Run(InputsFrom(Shipped(folder)), Cases(400), text =>
        {
            // each case in a world of its own, as the content lint loads a file
            var w = new World { Assets = host.World.Assets };
            World.SetCurrent(w);
            try
            {
                w.BeginBatch();
                try { if (template) SceneFile.LoadTemplate("fuzz.json", w, library, text); else SceneFile.LoadScene("fuzz.json", w, library, text); }
                finally { w.EndBatch(); }
            }
            catch (SceneFileException e) { errors++; Assert.DoesNotContain('\n', e.Message); }
            finally { World.SetCurrent(host.World); }
        });
        Assert.InRange(errors, 1, int.MaxValue);
    }

    [Fact]
    public void The_build_reader_takes_edited_shipped_builds()
    {
        using var dir = new Storage.TempFolder();
        Directory.CreateDirectory(dir.File("builds"));
        var library = new SceneLibrary { ContentRoot = dir.Path };
        int errors = 0;
        Run(InputsFrom(Shipped("builds")), Cases(Inputs), text =>
        {
            File.WriteAllText(dir.File("builds/fuzz.json"), text);
            try
            {
                foreach (var scene in library.LoadBuild("fuzz").Scenes)
                    Assert.True(SceneLibrary.IsContentName(scene), scene);
            }
            catch (SceneFileException e) { errors++; Assert.DoesNotContain('\n', e.Message); }
        });
        Assert.InRange(errors, 1, int.MaxValue);
    }

    [Fact]
    public void The_table_reader_takes_edited_shipped_tables()
    {
        using var dir = new Storage.TempFolder();
        var path = dir.File("levels.json");
        int errors = 0;
        Run(InputsFrom(Shipped(".", "levels.json")), Cases(Inputs), text =>
        {
            File.WriteAllText(path, text);
            try { TableFile.Read<Wyrmshot.Game.LevelFlow.LevelRow>(path, "levels"); }
            catch (SceneFileException e) { errors++; Assert.DoesNotContain('\n', e.Message); }
        });
        Assert.InRange(errors, 1, int.MaxValue);
    }

    /// <summary>Build files the fuzzing found, kept as small fixtures: each one crashed the reader before.</summary>
    [Theory]
    [InlineData("""{ "scene\udfffs": ["title"] }""")] // looking a key up reads every key of the object
    public void Build_files_the_fuzzing_found_are_clear_errors(string text)
    {
        using var dir = new Storage.TempFolder();
        Directory.CreateDirectory(dir.File("builds"));
        var library = new SceneLibrary { ContentRoot = dir.Path };
        File.WriteAllText(dir.File("builds/found.json"), text);
        var e = Assert.Throws<SceneFileException>(() => library.LoadBuild("found"));
        Assert.Contains("found.json", e.Message);
    }

    [Fact]
    public void The_input_script_reader_takes_generated_scripts()
    {
        var scripts = Shipped("input", "*.txt").Append(ValidScript).ToArray();
        int errors = 0;
        Run(InputsFrom(scripts), Cases(Inputs), text =>
        {
            try { InputScript.Parse(text, "fuzz.txt"); }
            catch (FormatException e) { errors++; Assert.StartsWith("fuzz.txt:", e.Message); Assert.InRange(e.Message.Length, 1, 200); }
        });
        Assert.InRange(errors, 1, Cases(Inputs));
    }
}
