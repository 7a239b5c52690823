/*
 * Gives a SceneLibrary, rooted in a temporary folder, content with inheritance loops, outward
 * paths, odd file kinds or huge names, and checks that each is refused by a SceneFileException or
 * a null result. xUnit builds a new instance for each case, so the constructor's folders, library
 * and current World are never shared between cases, and Dispose clears the current world before
 * deleting the folder. Tests put JSON in place with Write and then load it by name, so the file
 * path has to match the name asked for. One sound chain is loaded too, to show that ordinary
 * inheritance still works.
 */
using Wyrmshot.Engine;
using Wyrmshot.Tests.Storage;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>Content folders a hostile author could hand the game: loops, paths out of content/, odd file kinds, huge names.</summary>
public sealed class HostileContentTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly SceneLibrary _library;
    readonly World _world;

    public HostileContentTests()
    {
        TestHost.RegisterAssemblies();
        // File.WriteAllText creates no missing folders, so these must exist before a test calls
        // Write.
        foreach (var f in new[] { "scenes", "templates", "builds" }) Directory.CreateDirectory(Path.Combine(_dir.Path, "content", f));
        _library = new SceneLibrary { ContentRoot = Path.Combine(_dir.Path, "content") };
        _world = new World();
        World.SetCurrent(_world);
    }

    public void Dispose() { World.SetCurrent(null); _dir.Dispose(); }

    string Write(string relative, string text)
    {
        var path = Path.Combine(_dir.Path, relative);
        File.WriteAllText(path, text);
        return path;
    }
    /// <summary>
    /// With $$ only doubled braces are holes, so single ones stay JSON. Each such scene adds one
    /// object, X, to whatever it extends.
    /// </summary>
    static string Extends(string name) => $$"""{ "extends": "{{name}}", "objects": [ { "name": "X" } ] }""";

    [Theory]
    [InlineData("a>a", "a → a")]
    [InlineData("a>b b>a", "a → b → a")]
    [InlineData("a>b b>c c>b", "b → c → b")]
    public void Scenes_that_extend_each_other_in_a_loop_are_named(string links, string loop)
    {
        // For "b>c", link[0] is the file to write, b, and link[2..] is the scene it extends, c;
        // this only works with one-letter file names.
        foreach (var link in links.Split(' '))
            Write($"content/scenes/{link[0]}.json", Extends(link[2..]));
        var e = Assert.Throws<SceneFileException>(() => _library.Instantiate("a", _world));
        // In the third case loading starts at a, yet the loop named must start at b, without the a
        // that led into it.
        Assert.Contains("loop: " + loop, e.Message);
        Assert.Contains("\"extends\"", e.Message);
    }

    [Fact]
    public void A_chain_of_scenes_without_a_loop_still_loads()
    {
        Write("content/scenes/base.json", """{ "objects": [ { "name": "Ground" } ] }""");
        Write("content/scenes/mid.json", Extends("base"));
        Write("content/scenes/top.json", Extends("mid"));
        _library.Instantiate("top", _world);
        _library.Instantiate("top", _world); // a second load starts with nothing remembered of the first
        // Ground plus one X each from mid and top make three objects, and the second load adds
        // three more beside them.
        Assert.Equal(6, _world.Objects.Count);
    }

    [Theory]
    [InlineData("../../outside", "not a scene name")]
    [InlineData("/etc/passwd", "not a scene name")]
    [InlineData("sub/level", "not a scene name")]
    [InlineData("..", "not a scene name")]
    [InlineData("\\ud800", "lone surrogate")]
    public void Build_scene_names_stay_inside_the_scenes_folder(string scene, string why)
    {
        var path = Write("content/builds/bad.json", $$"""{ "scenes": [ "level1", "{{scene}}" ] }""");
        var e = Assert.Throws<SceneFileException>(() => _library.LoadBuild("bad"));
        Assert.StartsWith(path, e.Message);
        Assert.Contains("field \"scenes[1]\"", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Template_and_scene_names_never_read_json_from_outside_content()
    {
        var outside = Write("outside.json", """{ "name": "Stolen" }""");
        // The first two names would reach outside.json once ".json" is added; the third never
        // leaves content/ but is refused all the same.
        string[] names = [Path.ChangeExtension(outside, null), "../../outside", "../scenes/x"];
        foreach (var name in names)
        {
            Assert.Null(_library.GetTemplate(name, _world));
            Assert.Null(_library.ScenePath(name));
            Assert.Throws<SceneFileException>(() => _library.Instantiate(name, _world));
        }
        Assert.DoesNotContain(_world.Objects, o => o.name == "Stolen");
    }

    [Fact]
    public void A_pipe_or_a_folder_in_place_of_a_content_file_is_an_error_not_a_wait()
    {
        // Opening a pipe to read blocks until something writes to it, so a loader that skipped the
        // file-kind check would hang here.
        Posix.MakeFifo(Path.Combine(_dir.Path, "content/builds/pipe.json"));
        Directory.CreateDirectory(Path.Combine(_dir.Path, "content/scenes/folder.json"));
        var pipe = Assert.Throws<SceneFileException>(() => _library.LoadBuild("pipe"));
        Assert.Contains("not a plain file", pipe.Message);
        Assert.Throws<SceneFileException>(() => _library.Instantiate("folder", _world));
    }

    [Fact]
    public void Errors_quote_only_a_short_piece_of_a_huge_name()
    {
        var huge = new string('n', 1_000_000);
        var e = Assert.Throws<SceneFileException>(() =>
            SceneFile.LoadScene("big.json", _world, _library, $$"""{ "objects": [ { "name": "{{huge}}", "template": "{{huge}}" } ] }"""));
        Assert.Contains("unknown template", e.Message);
        Assert.InRange(e.Message.Length, 1, 700);
    }
}
