using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>Hosts over the repository's content for the build tests, and objects looked up in them by path.</summary>
static class ContentScenes
{
    /// <summary>A build of the repository's content from its first screen (or <paramref name="scene"/>), with empty preferences, a few frames in.</summary>
    public static GameHost Open(string build, int scene = 0)
    {
        var host = TestHost.Content(build, scene).Start();
        host.RunFrames(3);
        return host;
    }

    /// <summary>The index of a scene in a build, found by its name.</summary>
    public static int SceneIndex(string build, string scene, string? contentRoot = null) => TestHost.SceneIndex(build, scene, contentRoot);

    /// <summary>A build from the scene of that name.</summary>
    public static GameHost Open(string build, string scene) => Open(build, SceneIndex(build, scene));

    /// <summary>The object at a path from a root of the scene, active or not.</summary>
    public static GameObject Obj(GameHost host, string path)
    {
        var parts = path.Split('/');
        var t = host.World.Objects.FirstOrDefault(o => o.transform.parent == null && o.name == parts[0])?.transform;
        foreach (var part in parts.Skip(1)) t = t?.Children.FirstOrDefault(c => c.name == part);
        Assert.True(t != null, $"no object \"{path}\"");
        return t!.gameObject;
    }
}
