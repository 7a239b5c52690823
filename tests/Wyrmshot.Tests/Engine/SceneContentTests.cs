using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>Scenes and templates read from a content folder: what a scene builds from, before it is built.</summary>
public sealed class SceneContentTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("wyrmshot-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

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
        lib.RegisterTemplate("hat", w => new GameObject("Hat"));

        var names = lib.TemplatesOf("hunt");
        Assert.Equal(new[] { "corpse.fox", "fox", "fox.walker", "hat", "map.hills", "map.inside" }, names.Order());
        Assert.Empty(lib.TemplatesOf("no.such.scene"));
    }

    [Fact]
    public void A_damaged_scene_gives_one_error_naming_its_file()
    {
        var lib = Library(("scenes/broken.json", """{ "objects": [ { "name": "Map", """));
        var e = Assert.Throws<SceneFileException>(() => lib.TemplatesOf("broken"));
        Assert.Contains("broken.json", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
