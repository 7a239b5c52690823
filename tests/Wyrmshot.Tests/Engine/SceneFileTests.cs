using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class SceneFileTests
{
    static World NewWorld()
    {
        TestHost.RegisterAssemblies();
        var w = new World();
        World.SetCurrent(w);
        w.Assets.Add<Texture2D>("tex.panel", Texture2D.Solid("tex.panel", Color.White));
        return w;
    }

    [Fact]
    public void Fields_of_every_kind_map_by_name_and_references_resolve_within_the_file()
    {
        var w = NewWorld();
        const string text = """
        { // comments are allowed
          "objects": [
            { "name": "Player", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Holder", "count": 4, "speed": 2.5, "label": "hi", "offset": [1, 0, -1],
                                "tint": "#ff8000", "style": "Fancy", "picture": "tex.panel", "hidden": 9,
                                "target": { "ref": "Player/Gun" }, "list": [ { "ref": "Enemy" } ], "other": { "ref": "Enemy" } } ],
              "children": [ { "name": "Gun", "active": false } ] },
            { "name": "Enemy", "components": [ { "type": "Holder" } ] },
          ],
        }
        """;
        w.BeginBatch();
        SceneFile.LoadScene("test.json", w, w.Scenes.Library, text);
        w.EndBatch();
        var player = w.Objects.First(o => o.name == "Player");
        var h = player.GetComponent<Holder>()!;
        Assert.Equal((4, 2.5f, "hi", WrapStyle.Fancy, 9), (h.count, h.speed, h.label, h.style, h.Hidden));
        Assert.Equal(new Vector3(1, 0, -1), h.offset);
        Assert.Equal(1f, h.tint.r); Assert.Equal(0.5f, h.tint.g, 2);
        Assert.Equal("tex.panel", h.picture!.Name);
        Assert.Equal("Gun", h.target!.name);
        Assert.False(h.target.activeSelf);
        Assert.Equal("Enemy", h.list[0].name);
        Assert.Same(w.Objects.First(o => o.name == "Enemy").GetComponent<Holder>(), h.other);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        Assert.Equal("Player", player.tag);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "\"A\"", "type", "unknown component type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "cuont": 1 } ] } ] }""", "\"A\"", "Holder.cuont", "unknown field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": "three" } ] } ] }""", "\"A\"", "Holder.count", "integer")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Holder", "picture": "tex.nope" } ] } ] } ] }""", "\"A/B\"", "Holder.picture", "unknown Texture2D")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "target": { "ref": "Nobody" } } ] } ] }""", "\"A\"", "Holder.target", "no object")]
    [InlineData("""{ "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""", "\"A\"", "positon", "unknown object key")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 0] } ] }""", "\"A\"", "position", "3 numbers")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "no.such.template" } ] }""", "\"A\"", "template", "unknown template")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "style": "Weird" } ] } ] }""", "\"A\"", "Holder.style", "Plain")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"rotatio\\n\": [0, 90, 0] } ] }", "\"A\"", "rotatio\\n", "unknown object key")] // a line break in a key stays on the error's one line
    public void Errors_name_the_file_the_object_and_the_field(string text, string obj, string field, string why)
    {
        var w = NewWorld();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene("levels/bad.json", w, w.Scenes.Library, text));
        Assert.StartsWith("levels/bad.json", e.Message);
        Assert.Contains("object " + obj, e.Message);
        Assert.Contains($"field \"{field}\"", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"objcts\": [] }")]
    public void Broken_files_give_one_clear_error(string text)
    {
        var w = NewWorld();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene("bad.json", w, w.Scenes.Library, text));
        Assert.StartsWith("bad.json", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}
