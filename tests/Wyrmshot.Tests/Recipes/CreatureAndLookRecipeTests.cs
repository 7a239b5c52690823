/*
 * Follows two content recipes end to end: each test writes its JSON files into a private copy of
 * the content folder, opens a build from that copy and checks the world that comes up. xUnit
 * creates a new instance for each test, so the constructor's copying and Dispose's clean-up
 * surround one test at a time. MapLooks.Folder is static and would outlive the test, so its value
 * is remembered first and put back at the end.
 */
using Wyrmshot.Assets.WorldGen;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Tests.Playthrough;
using Xunit;

namespace Wyrmshot.Tests.Recipes;

/// <summary>
/// The creature and map-look recipes of docs/adding-content.md, followed step by step in a copy of the content
/// folder: no C# is written, only the files the recipes name.
/// </summary>
public sealed class CreatureAndLookRecipeTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("wyrmshot-recipe-").FullName;
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body and so before a test
    /// opens a host on the copy.
    /// </summary>
    readonly string _looks = MapLooks.Folder;

    public CreatureAndLookRecipeTests()
    {
        foreach (var f in Directory.GetFiles(TestHost.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_content, Path.GetRelativePath(TestHost.ContentRoot, f));
            // GetFiles returns files only and File.Copy creates no folders, so the parent is made
            // first; CreateDirectory does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose()
    {
        // The static folder goes back before the copy is deleted, so it is not left naming a
        // folder that is gone.
        MapLooks.Folder = _looks;
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// The path is relative to the copy. An existing file is overwritten, but the folder must
    /// already be there.
    /// </summary>
    void Write(string path, string text) => File.WriteAllText(Path.Combine(_content, path), text);

    [Fact]
    public void A_new_creature_is_a_body_template_and_a_behaviour_template_with_its_name_and_it_can_be_hunted()
    {
        // 1. its body: a model, health and a corpse, a walker for the walking grid, a body and a head zone
        Write("templates/hunt.hare.json", """
            { "name": "Hare", "template": "model.fox", "tag": "Enemy", "scale": 1.1,
              "components": [
                {"type": "Status5", "hp": 40, "deadbody": [{"template": "corpse.fox"}]},
                {"type": "NavMeshAgent", "speed": 9, "angularSpeed": 300, "acceleration": 14, "radius": 0.5, "stoppingDistance": 0.5} ],
              "children": [
                {"name": "Body zone", "layer": 8, "position": [0, 0.24, -0.02],
                 "components": [{"type": "BoxCollider", "size": [0.24, 0.46, 0.74]}, {"type": "Hit_Body", "rootObject": {"ref": "Hare"}}]},
                {"name": "Head zone", "layer": 8, "position": [0, 0.45, 0.45],
                 "components": [{"type": "SphereCollider", "radius": 0.09}, {"type": "Hit_Head", "rootObject": {"ref": "Hare"}}]} ] }
            """);
        // 2. and 3. its behaviour from a behaviour template, placed on the ground of a hunt
        Write("scenes/hunt.hare1.json", """
            { "extends": "hunt.fox", "with": {"animal": "hare", "clips": "fox"},
              "objects": [
                {"name": "Hare 1", "template": "hunt.grazer", "position": [-20, 0, -200], "ground": true,
                 "components": [{"type": "NevMesh", "extend": true, "safetypoint": {"ref": "Safety"}}]},
                {"name": "Hare 2", "template": "hunt.grazer", "position": [20, 0, -205], "ground": true,
                 "components": [{"type": "NevMesh", "extend": true, "safetypoint": {"ref": "Safety"}}]},
                {"name": "Safety", "position": [0, 0, -150], "ground": true} ] }
            """);
        Write("builds/hares.json", """{ "scenes": ["hunt.hare1"] }""");

        // The Completed pattern is false when the scene has no mission as well as when its count
        // is not zero, so a missing mission cannot pass for a finished hunt.
        var o = new PlaythroughOptions
        {
            Rifle = 2, Zoom = true, TargetType = typeof(Status5), TargetTag = "Enemy", MaxGameSeconds = 120f,
            Completed = w => w.FindObjectOfType<mission>() is { enimiesleft: 0 },
        };
        using var host = PlaythroughBot.Open("hares", 0, o, h => h.ContentRoot = _content);
        var hares = host.World.FindObjectsOfType<Status5>().Where(s => s.gameObject.name.StartsWith("Hare")).ToArray();
        Assert.Equal(2, hares.Length);
        Assert.All(hares, h => Assert.Equal(40, h.hp));
        // The idle clip follows the scene's "clips": "fox", not its "animal": "hare", and must
        // still be set after each hare's own NevMesh entry extends the template's.
        Assert.All(hares, h => Assert.Equal("fox.idle", h.GetComponent<Wyrmshot.Game.Creatures.NevMesh>()!.idle!.Name));
        var r = new PlaythroughBot.Bot(host, o).Run();
        Assert.True(r.Completed, r.ToString());
        Assert.Equal(2, r.Kills);
    }

    [Fact]
    public void A_new_map_look_is_one_file_and_becomes_a_map_template()
    {
        Write("looks/moor.json", """
            // the valley's ground with another seed, dry and cloudy
            { "extends": "valley", "Seed": 4242, "Dryness": 0.8, "CloudCover": 0.8 }
            """);
        // No template file called map.moor is written here: the name has to come from
        // looks/moor.json.
        Write("scenes/moor.json", """{ "objects": [ {"name": "Map", "template": "map.moor"}, {"name": "Eye", "position": [0, 40, -300], "components": [{"type": "Camera"}]} ] }""");
        Write("builds/moor.json", """{ "scenes": ["moor"] }""");

        using var host = TestHost.Content("moor", 0, h => h.ContentRoot = _content).Start();
        host.RunFrames(2);
        Assert.Contains("moor", WorldLibrary.LookNames);
        var ground = host.World.FindObjectOfType<TerrainCollider>();
        Assert.NotNull(ground);
        var moor = WorldLibrary.Look("moor");
        // Compared to two decimals at the point (10, -100): the collider in the scene must carry
        // the look's own heights.
        Assert.Equal(moor.Heightmap.HeightAt(10, -100), ground!.HeightAt(10, -100), 2);
        // The new seed must change the ground, or a look that merely repeated valley would pass.
        Assert.NotEqual(WorldLibrary.Look("valley").Heightmap.HeightAt(10, -100), moor.Heightmap.HeightAt(10, -100));
    }
}
