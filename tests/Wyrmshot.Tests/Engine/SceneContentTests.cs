/*
 * Tests how scenes and templates are read from JSON files: which templates a scene needs, how
 * parameters are filled in, how objects are put on the ground, and what the errors say. A test
 * writes its files to a temporary folder and points a scene library at it. Some then ask the
 * library for template names without building anything; others instantiate the scene in a new
 * world and look at the objects. Mistakes in a file must end in a SceneFileException that says
 * where they are.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>Scenes and templates read from a content folder: what a scene builds from, before it is built.</summary>
public sealed class SceneContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("wyrmshot-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Paths are relative to the content root and include their folder, such as "scenes/hunt.json".
    /// No world is made here, which is enough for questions about names.
    /// </summary>
    SceneLibrary Library(params (string path, string text)[] files)
    {
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new SceneLibrary { ContentRoot = _root };
    }

    [Fact]
    public void Templates_of_a_scene_are_found_through_what_it_extends_and_the_templates_it_names()
    {
        var lib = Library(
            ("scenes/ground.json", """{ "objects": [ { "name": "Map", "template": "map.hills" } ], "extends": "hunt" }"""),
            ("scenes/hunt.json", """
                { "extends": "ground", // the loop back to ground is followed once
                  "objects": [ { "name": "Fox", "template": "fox.walker",
                                 "components": [ { "type": "Spawner", "label": "map.not.a.template", "prey": [ { "template": "corpse.fox" } ] } ],
                                 "children": [ { "name": "Hat", "template": "hat" } ] } ] }
                """),
            ("templates/fox.walker.json", """{ "template": "fox", "children": [ { "template": "map.inside" } ] }"""),
            ("templates/fox.json", """{ "name": "Fox", "components": [ { "type": "Status", "deadbody": { "template": "corpse.fox" } } ] }"""));
        // This template comes from code and has no file, yet it must be listed like the others.
        lib.RegisterTemplate("hat", w => new GameObject("Hat"));

        var names = lib.TemplatesOf("hunt");
        // The scene itself gives fox.walker, hat and corpse.fox, and ground adds map.hills. The
        // file of fox.walker leads on to fox and map.inside, and fox names corpse.fox again, which
        // is listed once. The text under "label" is no template reference although it looks like a
        // name, and map.hills is listed though it has no file.
        Assert.Equal(new[] { "corpse.fox", "fox", "fox.walker", "hat", "map.hills", "map.inside" }, names.Order());
        // An unknown scene gives an empty result, not an error.
        Assert.Empty(lib.TemplatesOf("no.such.scene"));
    }

    [Fact]
    public void A_damaged_scene_gives_one_error_naming_its_file()
    {
        // The text stops in the middle of an object, so the JSON parser's own failure has to be
        // turned into a SceneFileException.
        var lib = Library(("scenes/broken.json", """{ "objects": [ { "name": "Map", """));
        var e = Assert.Throws<SceneFileException>(() => lib.TemplatesOf("broken"));
        Assert.Contains("broken.json", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    // A behaviour template with the animal as a parameter, its pace defaulted; the ground scene names the animal.
    static readonly (string, string)[] s_beasts =
    {
        ("templates/beast.walker.json", """
            { "parameters": { "animal": null, "pace": 1.5 },
              "name": "Quarry", "template": "beast.{animal}",
              "components": [ { "type": "Holder", "speed": "{pace}", "label": "{animal}.walk", "target": { "ref": "Quarry" } } ] }
            """),
        ("templates/beast.boar.json", """{ "name": "Boar", "tag": "boar", "components": [ { "type": "Holder", "count": 4 } ] }"""),
        ("templates/beast.hare.json", """{ "name": "Hare", "tag": "hare" }"""),
        ("scenes/ground.json", """{ "with": { "animal": "boar" }, "objects": [] }"""),
    };

    /// <summary>
    /// Writes the shared beast files first and the test's own after them, so a test can replace a
    /// shared file by using its path. The new world is made current before anything is instantiated
    /// in it.
    /// </summary>
    World WorldOver(params (string, string)[] files)
    {
        TestHost.RegisterAssemblies();
        var w = new World();
        World.SetCurrent(w);
        foreach (var (path, text) in s_beasts.Concat(files))
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        w.Scenes.Library.ContentRoot = _root;
        return w;
    }

    static System.Text.Json.JsonElement Json(string text) => System.Text.Json.JsonDocument.Parse(text).RootElement;

    [Fact]
    public void Template_parameters_come_from_the_scene_it_extends_and_from_the_object()
    {
        var w = WorldOver(("scenes/hunt.json", """
            { "extends": "ground", "objects": [
                { "name": "Walker", "template": "beast.walker" },
                { "name": "Brisk", "template": "beast.walker", "with": { "pace": 3 } },
                { "name": "Hare", "template": "beast.walker", "with": { "animal": "hare" } } ] }
            """));
        w.Scenes.Library.Instantiate("hunt", w);
        // Picks by name among objects without a parent; First throws if the scene did not make it.
        GameObject Root(string n) => w.Objects.First(o => o.name == n && o.transform.parent == null);
        var walker = Root("Walker").GetComponents<Holder>();
        // the animal's own component first, then the behaviour's, set from the parameters (a number stays a number)
        Assert.Equal((4, 0f), (walker[0].count, walker[0].speed));
        Assert.Equal((1.5f, "boar.walk"), (walker[1].speed, walker[1].label));
        // The template refers to itself by its own name, "Quarry". The reference must still reach
        // the instance, though the scene has renamed that to "Walker".
        Assert.Same(Root("Walker"), walker[1].target);
        Assert.Equal("boar", Root("Walker").tag);
        // The object sets pace alone; the animal still comes from the scene it extends.
        Assert.Equal((3f, "boar.walk"), (Root("Brisk").GetComponents<Holder>()[1].speed, Root("Brisk").GetComponents<Holder>()[1].label));
        // The object's own value wins over the scene's "boar". beast.hare has no components, so
        // the first Holder here is the walker's.
        var hare = Root("Hare");
        Assert.Equal(("hare", "hare.walk"), (hare.tag, hare.GetComponent<Holder>()!.label));
        // one template per set of values, kept for the next scene
        var lib = w.Scenes.Library;
        // The second set spells out pace 1.5, which is the default. Both calls must give the same
        // template, so defaults have to be filled in before the sets are compared.
        Assert.Same(lib.GetTemplate("beast.walker", w, new Dictionary<string, System.Text.Json.JsonElement> { ["animal"] = Json("\"boar\"") }),
            lib.GetTemplate("beast.walker", w, new Dictionary<string, System.Text.Json.JsonElement> { ["animal"] = Json("\"boar\""), ["pace"] = Json("1.5") }));
    }

    /// <summary>
    /// The first row fails because it does not extend ground, so nothing gives the animal a value.
    /// In the last the value is accepted and "beast.{animal}" becomes "beast.wolf", for which there
    /// is no file; the error then names the finished name.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "template": "beast.walker" } ] }""", "\"A\"", "template", "needs a value for its parameter \"animal\"")]
    [InlineData("""{ "extends": "ground", "objects": [ { "name": "A", "template": "beast.walker", "with": { "animl": "hare" } } ] }""", "\"A\"", "template.with", "has no parameter \"animl\" (it has: animal, pace)")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "beast.hare", "with": { "animal": "hare" } } ] }""", "\"A\"", "template.with", "takes no parameters")]
    [InlineData("""{ "objects": [ { "name": "A", "with": { "animal": "hare" } } ] }""", "\"A\"", "with", "for an object made from a template")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "beast.walker", "with": "hare" } ] }""", "\"A\"", "template.with", "expected an object")]
    [InlineData("""{ "extends": "ground", "objects": [ { "name": "A", "template": "beast.walker", "with": { "animal": "wolf" } } ] }""", "\"A\"", "template", "unknown template \"beast.wolf\"")]
    public void Template_parameter_mistakes_name_the_file_the_object_and_the_field(string scene, string obj, string field, string why)
    {
        var w = WorldOver(("scenes/bad.json", scene));
        // ThrowsAny also accepts exception types derived from SceneFileException, which Throws
        // would not.
        var e = Assert.ThrowsAny<SceneFileException>(() => w.Scenes.Library.Instantiate("bad", w));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains("object " + obj, e.Message);
        Assert.Contains($"field \"{field}\"", e.Message);
        Assert.Contains(why, e.Message);
    }

    // A 10 × 10 field at height 5 that rises 1 a unit of z: the ground under (x, z) is at 5 + z.
    const string Slope = """
        { "objects": [ { "name": "Field", "position": [0, 5, 0],
            "components": [ { "type": "TerrainCollider", "heights": [0, 0, 10, 10], "samplesX": 2, "samplesZ": 2, "cellSize": 10 } ] } ] }
        """;

    [Fact]
    public void Objects_asking_for_the_ground_stand_on_the_terrain_of_the_scene_or_the_one_it_extends()
    {
        var w = WorldOver(("scenes/slope.json", Slope), ("scenes/hunt.json", """
            { "extends": "slope", "objects": [
                { "name": "Hare", "template": "beast.hare", "position": [3, 0, 4], "ground": true },
                { "name": "Perch", "position": [2, 0.5, 8], "ground": true },
                { "name": "Bird", "position": [2, 30, 8] },
                { "name": "Camp", "position": [1, 0, 1], "children": [ { "name": "Fire", "position": [0, 0, 6], "ground": true } ] } ] }
            """));
        w.Scenes.Library.Instantiate("hunt", w);
        Vector3 At(string n) => w.Objects.First(o => o.name == n).transform.position;
        // The ground at z 4 is 5 + 4 = 9, and the object's own y of 0 adds nothing.
        Assert.Equal(new Vector3(3, 9, 4), At("Hare"));
        // 5 + 8 = 13 for the ground, plus the 0.5 given as y.
        Assert.Equal(new Vector3(2, 13.5f, 8), At("Perch"));   // the y of its position is its height above the ground
        Assert.Equal(new Vector3(2, 30, 8), At("Bird"));       // the others keep their heights
        // The parent at (1, 0, 1) puts the child at z 1 + 6 = 7, where the ground is 5 + 7 = 12.
        // The parent's own height plays no part in the result.
        Assert.Equal(new Vector3(1, 12, 7), At("Fire"));       // a child stands on the ground under where its parent puts it
    }

    /// <summary>
    /// The field covers 10 by 10, so x 50 is off it; the second row extends no scene and has no
    /// terrain at all. In the last the flag stands in the template's file, and the error names the
    /// template's object, "Perched", not the scene's "Stray".
    /// </summary>
    [Theory]
    [InlineData("""{ "extends": "slope", "objects": [ { "name": "Stray", "position": [50, 0, 4], "ground": true } ] }""", "\"Stray\"", "no terrain of this scene under x 50, z 4")]
    [InlineData("""{ "objects": [ { "name": "Stray", "position": [3, 0, 4], "ground": true } ] }""", "\"Stray\"", "no terrain")]
    [InlineData("""{ "extends": "slope", "objects": [ { "name": "Stray", "ground": "yes" } ] }""", "\"Stray\"", "expected true or false")]
    [InlineData("""{ "objects": [ { "name": "Stray", "template": "perched" } ] }""", "\"Perched\"", "only an object of a scene")]
    public void Ground_mistakes_name_the_object(string scene, string obj, string why)
    {
        // The slope and the template are written for each row, but they count just for the rows
        // whose scene extends or names them.
        var w = WorldOver(("scenes/slope.json", Slope), ("scenes/bad.json", scene),
            ("templates/perched.json", """{ "name": "Perched", "ground": true }"""));
        var e = Assert.ThrowsAny<SceneFileException>(() => w.Scenes.Library.Instantiate("bad", w));
        Assert.Contains("object " + obj, e.Message);
        Assert.Contains("field \"ground\"", e.Message);
        Assert.Contains(why, e.Message);
    }
}
