/*
 * Each test writes small JSON looks into a temporary folder, points MapLooks.Folder at it and
 * reads them back through MapLooks.Get, so inheritance, merging and error messages are checked on
 * real files. The constructor lays down base/plain, which most of the other looks build on, and
 * Dispose puts the earlier folder back before deleting the temporary one. xUnit makes a new
 * instance for each test case, so no case sees another's files.
 */
using System.Numerics;
using Wyrmshot.Assets.WorldGen;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Assets;

/// <summary>Map looks read from their files: what a look starts from, and the mistakes a look file can hold.</summary>
public sealed class LookFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("wyrmshot-looks-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was in
    /// force before the test's own is set.
    /// </summary>
    readonly string _was = MapLooks.Folder;

    public LookFileTests()
    {
        MapLooks.Folder = _dir;
        Write("base/plain.json", """{ "Colors": { "Grass": "#ff0000", "Dirt": "#00ff00" }, "Render": { "fogEnd": 900, "stars": true } }""");
    }

    public void Dispose()
    {
        MapLooks.Folder = _was;
        Directory.Delete(_dir, recursive: true);
    }

    void Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        MapLooks.Folder = _dir; // the names are read again
    }

    [Fact]
    public async Task A_looks_folder_chosen_for_one_world_flows_to_its_background_work_and_nowhere_else()
    {
        // a content copy of one test (or a second world) must not swap the looks under a world reading another folder
        Assert.Equal(_dir, await Task.Run(() => MapLooks.Folder));
        Task<string> elsewhere;
        // With the flow suppressed, the task starts without this context's folder. The using ends
        // before the await because the suppression has to be undone on the thread that set it.
        using (ExecutionContext.SuppressFlow()) elsewhere = Task.Run(() => MapLooks.Folder);
        Assert.NotEqual(_dir, await elsewhere);
    }

    [Fact]
    public void A_look_starts_from_the_one_it_extends_and_changes_what_it_names()
    {
        Write("meadow.json", """
            // a look of the test
            { "extends": "base/plain", "Seed": 7, "Water": "Lake", "Colors": { "Dirt": "#0000ff" },
              "Render": { "sunDirection": [0, -2, 0] }, "Clearings": [ { "Centre": [10, -20], "Radius": 30 } ] }
            """);
        Write("dusk.json", """{ "extends": "meadow", "ColorShift": { "Saturation": 0, "GreyWeights": [1, 0, 0] } }""");

        Assert.Equal(new[] { "dusk", "meadow" }, MapLooks.Names); // the parts under base/ are no looks
        var m = MapLooks.Get("meadow");
        Assert.Equal(("meadow", 7, WaterKind.Lake), (m.Name, m.Seed, m.Water));
        Assert.Equal((Color.Hex(0xFF0000), Color.Hex(0x0000FF)), (m.Colors.Grass, m.Colors.Dirt));
        Assert.Equal((900f, true), (m.Render.fogEnd, m.Render.stars));   // the sky merges key by key
        Assert.Equal(new Vector3(0, -1, 0), m.Render.sunDirection);    // the sun's direction is made a unit
        Assert.Equal((new Vector2(10, -20), 30f), (m.Clearings[0].Centre, m.Clearings[0].Radius));
        var d = MapLooks.Get("dusk");
        Assert.Equal(new Color(1, 1, 1, 1), d.Colors.Grass);            // all grey by its red: a red grass goes white
        // The seed comes down two steps: dusk names none, so it takes meadow's 7.
        Assert.Equal(7, d.Seed);
    }

    /// <summary>
    /// The text is saved as bad.json, so the case that extends "bad" extends itself and must be
    /// reported as a loop. The case with only Colors extends nothing, so no Render reaches it from
    /// a parent.
    /// </summary>
    [Theory]
    [InlineData("""{ "extends": "base/plain", "Sead": 7 }""", "field \"LookDefinition.Sead\": unknown field")]
    [InlineData("""{ "extends": "base/plain", "Water": "Sea" }""", "field \"LookDefinition.Water\": expected one of None, River, Lake, Delta")]
    [InlineData("""{ "extends": "base/plain", "Scatter": [ { "Kind": "Fern" } ] }""", "field \"LookDefinition.Scatter[0].Kind\"")]
    [InlineData("""{ "extends": "bad" }""", "loop")]
    [InlineData("""{ "extends": "base/none" }""", "none.json: file not found")]
    [InlineData("""{ "Colors": {} }""", "field \"Render\": a look needs its sky")]
    [InlineData("""{ "extends": "base/plain", "Seed": """, "not valid JSON")]
    public void Mistakes_in_a_look_file_give_one_line_naming_the_file_and_the_field(string text, string why)
    {
        Write("bad.json", text);
        var e = Assert.ThrowsAny<SceneFileException>(() => MapLooks.Get("bad"));
        // For base/none the message names the missing parent, not bad.json, so only the folder
        // they share is looked for here.
        Assert.Contains(_dir, e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void An_unknown_look_names_the_looks_there_are()
    {
        Write("meadow.json", """{ "extends": "base/plain" }""");
        var e = Assert.Throws<ArgumentException>(() => MapLooks.Get("moor"));
        Assert.Contains("looks: meadow", e.Message);
    }
}
