using System.Reflection;
using Wyrmshot.Engine;

namespace Wyrmshot.Tests;

/// <summary>Builds headless hosts for tests: a fresh program run, in-memory preferences, code-built scenes.</summary>
public static class TestHost
{
    static readonly List<Assembly> s_extra = new();

    /// <summary>The game's assemblies, and any assembly of test components added with <see cref="AddAssembly"/>.</summary>
    public static void RegisterAssemblies()
    {
        Bootstrap.RegisterAssemblies();
        lock (s_extra)
            foreach (var a in s_extra) ProgramRun.Register(a);
    }

    /// <summary>An assembly whose components and statics tests use (its scene files may name its components).</summary>
    public static void AddAssembly(Assembly a)
    {
        lock (s_extra)
            if (!s_extra.Contains(a)) s_extra.Add(a);
        ProgramRun.Register(a);
    }

    /// <summary>The repository's content folder (copied beside the test binaries).</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The index of a scene in a build, found by its name, so a build may grow without its tests changing.</summary>
    public static int SceneIndex(string build, string scene, string? contentRoot = null)
    {
        var scenes = new SceneLibrary { ContentRoot = contentRoot ?? ContentRoot }.LoadBuild(build).Scenes;
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i] == scene) return i;
        throw new ArgumentException($"build {build} holds no scene \"{scene}\"", nameof(scene));
    }

    /// <summary>A host over scenes built by code: scene i of the build is scenes[i].</summary>
    public static GameHost Scenes(params Action<World>[] scenes) => ScenesWith(null, scenes);

    /// <summary>The same, with host options changed first (touch mode, a prefs file…).</summary>
    public static GameHost ScenesWith(Action<HostOptions>? configure, params Action<World>[] scenes)
    {
        RegisterAssemblies();
        var names = scenes.Select((_, i) => "scene" + i).ToArray();
        var o = new HostOptions
        {
            InMemoryPrefs = true,
            Mute = true,
            Build = new Build("test", names),
            Setup = w => { for (int i = 0; i < scenes.Length; i++) w.Scenes.Library.RegisterScene(names[i], scenes[i]); },
        };
        configure?.Invoke(o);
        return new GameHost(o).Start();
    }

    /// <summary>
    /// A headless host over the repository's content with the game's content made in code: build
    /// <paramref name="build"/> from scene <paramref name="scene"/>, empty preferences. Not started: set preferences
    /// first, then call Start.
    /// </summary>
    /// <summary>A host started on a recording's build, scene, seed and stored values, played back (and checked) by the returned player.</summary>
    public static (GameHost Host, ReplayPlayer Player) Replaying(Recording rec)
    {
        var host = Content(rec.Build, rec.Scene, o =>
        {
            o.Seed = rec.Seed;
            var setup = o.Setup;
            o.Setup = w => { rec.Restore(w); setup?.Invoke(w); };
        });
        var player = new ReplayPlayer(rec, verify: true);
        host.TickObserver = player;
        host.Start();
        return (host, player);
    }

    public static GameHost Content(string build, int scene = 0, Action<HostOptions>? configure = null, IBackend? backend = null)
    {
        RegisterAssemblies();
        var o = new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = ContentRoot, BuildName = build, Scene = scene,
            Setup = Bootstrap.Configure,
        };
        configure?.Invoke(o);
        return new GameHost(o, backend);
    }
}
