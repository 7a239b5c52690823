using System.Text;
using CsCheck;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>Generated inputs for every reader of outside files: only clear errors, never an unhandled exception.</summary>
public class FuzzTests
{
    const int Inputs = 10_000;

    const string ValidPrefs = """{"version":1,"values":{"MusicOn":{"s":"True"},"levelunlock":{"i":2},"vol":{"f":0.5}}}""";
    const string ValidScene = """
        { "objects": [ { "name": "A", "tag": "Enemy", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ { "type": "Holder", "count": 3, "label": "x", "target": { "ref": "A/B" }, "tint": "#ff0000" } ],
          "children": [ { "name": "B", "active": false } ] } ] }
        """;
    const string ValidScript = "0.5 key down W\n1 mouse move 10 20\n@30 click 5 5\n2 touch down 1 3 4\n2.5 touch up 1\n3 scroll 1\n";

    /// <summary>A valid sample with a few random edits: the inputs that reach deepest into a parser.</summary>
    static Gen<string> Mutations(string valid) =>
        Gen.Select(Gen.Int[1, 6].Array[1, 8], Gen.Int[0, 100_000].Array[8], Gen.Char.Array[8], (kinds, places, chars) =>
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
                    default: sb.Insert(at, "-1e309"); break;
                }
            }
            return sb.ToString();
        });

    static Gen<string> Inputs_(string valid) => Gen.OneOf(Mutations(valid), Gen.String, Gen.String.Select(s => valid[..(s.Length % (valid.Length + 1))]));

    [Fact]
    public void The_preference_reader_takes_generated_files()
    {
        int damaged = 0;
        Inputs_(ValidPrefs).Sample(text =>
        {
            if (PreferenceFormat.Parse(Encoding.UTF8.GetBytes(text)) == null) damaged++;
        }, iter: Inputs, threads: 1);
        Assert.InRange(damaged, 1, Inputs);
    }

    [Fact]
    public void The_scene_loader_takes_generated_files()
    {
        TestHost.RegisterAssemblies();
        var w = new World();
        World.SetCurrent(w);
        int errors = 0;
        Inputs_(ValidScene).Sample(text =>
        {
            try
            {
                w.BeginBatch();
                try { SceneFile.LoadScene("fuzz.json", w, w.Scenes.Library, text); }
                finally { w.EndBatch(); }
            }
            catch (SceneFileException e) { errors++; Assert.DoesNotContain('\n', e.Message); }
        }, iter: Inputs, threads: 1);
        Assert.InRange(errors, 1, Inputs);
        World.SetCurrent(null);
    }

    [Fact]
    public void The_input_script_reader_takes_generated_scripts()
    {
        int errors = 0;
        Inputs_(ValidScript).Sample(text =>
        {
            try { InputScript.Parse(text, "fuzz.txt"); }
            catch (FormatException e) { errors++; Assert.StartsWith("fuzz.txt:", e.Message); }
        }, iter: Inputs, threads: 1);
        Assert.InRange(errors, 1, Inputs);
    }
}
