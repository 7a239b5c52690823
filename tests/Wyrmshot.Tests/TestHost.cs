using Wyrmshot.Engine;

namespace Wyrmshot.Tests;

/// <summary>Builds headless hosts for tests: a fresh program run, in-memory preferences, code-built scenes.</summary>
public static class TestHost
{
    static readonly object s_lock = new();
    static bool s_registered;

    public static void RegisterAssemblies()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            ProgramRun.Register(typeof(World).Assembly);
            ProgramRun.Register(typeof(Wyrmshot.Kit.FirstPersonController).Assembly);
            ProgramRun.Register(typeof(Wyrmshot.Game.Combat.Score).Assembly);
            ProgramRun.Register(typeof(Wyrmshot.Assets.Bootstrap).Assembly);
            ProgramRun.Register(typeof(TestHost).Assembly);
        }
    }

    /// <summary>The repository's content folder (copied beside the test binaries).</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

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
}
