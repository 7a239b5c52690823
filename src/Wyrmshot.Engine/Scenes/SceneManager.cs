namespace Wyrmshot.Engine;

/// <summary>An ordered list of scenes; scenes are addressed by their index in it.</summary>
public sealed class Build
{
    public string Name { get; }
    public IReadOnlyList<string> Scenes { get; }
    public Build(string name, IReadOnlyList<string> scenes) { Name = name; Scenes = scenes; }
}

/// <summary>Loads and switches scenes. A load asked during a frame happens at the end of that frame; when several are asked in one frame, the last one wins.</summary>
public sealed class SceneManagerState
{
    readonly World _world;
    int _pending = -1;
    public Build Build { get; set; } = new("empty", Array.Empty<string>());
    public SceneLibrary Library { get; set; } = new();
    public int CurrentIndex { get; private set; } = -1;
    public string CurrentName => CurrentIndex >= 0 && CurrentIndex < Build.Scenes.Count ? Build.Scenes[CurrentIndex] : "";
    public long Generation { get; private set; }
    public int LoadCount { get; private set; }
    public int PendingIndex => _pending;
    /// <summary>Raised after a scene was loaded (index).</summary>
    public event Action<int>? Loaded;
    /// <summary>Raised during a load once the old scene is gone and before the new one is made (index).</summary>
    public event Action<int>? Cleared;

    internal SceneManagerState(World w) => _world = w;

    public void Load(int index)
    {
        if (index < 0 || index >= Build.Scenes.Count)
        {
            Log.WarnOnce("scene-index:" + index, $"no scene {index} in build \"{Build.Name}\" ({Build.Scenes.Count} scenes); the load was ignored");
            return;
        }
        _pending = index;
    }

    /// <summary>Loads a scene at once (the host's first scene and tests).</summary>
    public void LoadNow(int index)
    {
        _pending = index;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        _world.DestroySceneObjects();
        Cleared?.Invoke(index);
        Generation++;
        LoadCount++;
        CurrentIndex = index;
        _world.TimeState.LevelLoadTime = _world.TimeState.Time;
        _world.Render.ResetToDefaults();
        Library.Instantiate(Build.Scenes[index], _world);
        Loaded?.Invoke(index);
    }
}

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => World.Current.Scenes.Load(index);
    public static int CurrentIndex => World.Current.Scenes.CurrentIndex;
    public static int sceneCountInBuildSettings => World.Current.Scenes.Build.Scenes.Count;
    public static string CurrentName => World.Current.Scenes.CurrentName;
}
