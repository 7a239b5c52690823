/*
 * Feeds scene text to SceneFile.LoadScene and checks both outcomes: live objects with filled
 * fields, or a SceneFileException with a usable message. NewWorld gives a test a new current world
 * holding one texture, so asset names can be looked up. The texts name the Holder component from
 * SceneTests.cs by its type and field names, so renaming anything there means editing the JSON
 * here. The success tests load inside a BeginBatch/EndBatch pair and inspect World.Objects
 * afterwards. The error tests call the loader directly and look only at the exception message.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class SceneFileTests
{
    /// <summary>
    /// The new world is also made the current one, replacing whatever an earlier test left there.
    /// "tex.panel" is the one picture registered here, which is why the good scene text can name it
    /// while "tex.nope" has to fail.
    /// </summary>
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
        // The text leans on the tolerant side of the reader: besides the comment it has trailing
        // commas after the last object and after the array. Player refers to Enemy, which is
        // written later, so references can only be resolved once the objects of the file exist.
        // "Player/Gun" is a path from a root object to its child.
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
        // Hidden reads a private field, so the 9 shows that a field marked [SceneField] is filled
        // from the file although it is not public.
        Assert.Equal((4, 2.5f, "hi", WrapStyle.Fancy, 9), (h.count, h.speed, h.label, h.style, h.Hidden));
        Assert.Equal(new Vector3(1, 0, -1), h.offset);
        // Green is 0x80, which is 128 / 255 = 0.502, so it is compared to two decimals; red is
        // 0xff and comes out as exactly 1.
        Assert.Equal(1f, h.tint.r); Assert.Equal(0.5f, h.tint.g, 2);
        Assert.Equal("tex.panel", h.picture!.Name);
        Assert.Equal("Gun", h.target!.name);
        Assert.False(h.target.activeSelf);
        Assert.Equal("Enemy", h.list[0].name);
        // The same "Enemy" reference gives a GameObject in list but a component here: the declared
        // type of the field decides what a name resolves to.
        Assert.Same(w.Objects.First(o => o.name == "Enemy").GetComponent<Holder>(), h.other);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        Assert.Equal("Player", player.tag);
    }

    [Fact]
    public void Copies_of_one_object_each_reference_their_own_body()
    {
        var w = NewWorld();
        // two beasts written out in full, each with a hit zone naming "Beast": each zone must find its own beast
        const string beast = """
            { "name": "Beast", "components": [ { "type": "Holder", "label": "LABEL" } ],
              "children": [ { "name": "Zone", "components": [ { "type": "Holder", "target": { "ref": "Beast" }, "other": { "ref": "Beast" } } ] } ] }
            """;
        // With two dollar signs only double braces interpolate, so the single braces stay plain
        // JSON. The label is the only thing that differs between the two beasts.
        string text = $$"""{ "objects": [ {{beast.Replace("LABEL", "first")}}, {{beast.Replace("LABEL", "second")}}, { "name": "Hunter", "components": [ { "type": "Holder", "target": { "ref": "Beast" } } ] } ] }""";
        w.BeginBatch();
        SceneFile.LoadScene("test.json", w, w.Scenes.Library, text);
        w.EndBatch();
        // Both beasts need checking: a lookup that took the first "Beast" in the file would
        // satisfy the first zone and fail on the second.
        foreach (var beastObj in w.Objects.Where(o => o.name == "Beast"))
        {
            var zone = beastObj.transform.Find("Zone")!.GetComponent<Holder>()!;
            Assert.Same(beastObj, zone.target);
            Assert.Same(beastObj.GetComponent<Holder>(), zone.other);
        }
        // from outside both, a name still means the first object of that name in the file
        var hunter = w.Objects.First(o => o.name == "Hunter").GetComponent<Holder>()!;
        // Hunter has no Beast above it, so the search covers the file in order and the label tells
        // which of the two was found.
        Assert.Equal("first", hunter.target!.GetComponent<Holder>()!.label);
    }

    /// <summary>
    /// A row holds the scene text, the object path in quotes, the field and a fragment of the
    /// reason. A fault inside a component is named "Holder.count", one on the object itself just by
    /// its key, and a nested object by its path, as "A/B". A child whose own name or key cannot be
    /// read is reported under its parent "A". 1e39 is beyond a float, but 1e30 would fit in one and
    /// is still refused, so the allowed range is narrower than the type. For a bad enum value the
    /// message has to offer a valid name, hence "Plain".
    /// </summary>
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
    // escapes of lone surrogates are no text: each place a text is read names its field
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "\ud800" } ] } ] }""", "\"A\"", "name", "lone surrogate")]
    [InlineData("""{ "objects": [ { "name": "A", "tag": "x\udfff" } ] }""", "\"A\"", "tag", "lone surrogate")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "\ud800" } ] } ] }""", "\"A\"", "type", "lone surrogate")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "\ud800" } ] }""", "\"A\"", "template", "lone surrogate")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "\ud800": 1 } ] } ] }""", "\"A\"", "(a key)", "lone surrogate")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "label": "\udc00" } ] } ] }""", "\"A\"", "Holder.label", "lone surrogate")]
    // numbers: finite and of a size a map can hold; enums and layers defined
    [InlineData("""{ "objects": [ { "name": "A", "scale": 1e39 } ] }""", "\"A\"", "scale", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, -1e39, 0] } ] }""", "\"A\"", "position", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "speed": 1e30 } ] } ] }""", "\"A\"", "Holder.speed", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "offset": [1e400, 0, 0] } ] } ] }""", "\"A\"", "Holder.offset", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "style": 7 } ] } ] }""", "\"A\"", "Holder.style", "Plain")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 99 } ] }""", "\"A\"", "layer", "0 to 31")]
    public void Errors_name_the_file_the_object_and_the_field(string text, string obj, string field, string why)
    {
        var w = NewWorld();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene("levels/bad.json", w, w.Scenes.Library, text));
        // The name given to LoadScene must open the message, so a reader knows which file to edit
        // before anything else.
        Assert.StartsWith("levels/bad.json", e.Message);
        Assert.Contains("object " + obj, e.Message);
        Assert.Contains($"field \"{field}\"", e.Message);
        Assert.Contains(why, e.Message);
        // The row with a line break in its key depends on this: the key has to be shown with a
        // written-out \n instead of the real character.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These fail before any object is reached: text that ends too early, a root that is an array,
    /// and a misspelled root key, which must not pass as an empty scene. The message therefore has
    /// only the file name to point at.
    /// </summary>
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
