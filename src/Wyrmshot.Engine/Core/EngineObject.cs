using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>Base of everything that lives in a world and can be destroyed: game objects and components.</summary>
public abstract class EngineObject
{
    string _name = "";
    internal bool _destroyed;      // gone: removed from the world at the end of a frame
    internal bool _destroyPending; // asked to go: receives no more calls

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>False once the object was destroyed (or is about to be, at the end of this frame).</summary>
    public bool IsAlive => !_destroyed && !_destroyPending;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- creation and destruction, as game code calls them ----
    public static GameObject Instantiate(GameObject original) => World.Current.Instantiate(original, null, null, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => World.Current.Instantiate(original, position, rotation, null);
    public static GameObject Instantiate(GameObject original, Transform parent) => World.Current.Instantiate(original, null, null, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component =>
        World.Current.Instantiate(original.gameObject, position, rotation, null).GetComponent<T>()!;
    public static T Instantiate<T>(T original) where T : Component =>
        World.Current.Instantiate(original.gameObject, null, null, null).GetComponent<T>()!;

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> game seconds. Null or gone: nothing.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.Destroy(obj, delay);
    }
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.DestroyNow(obj);
    }
    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject._keepOnLoad = true;
    }
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>();
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed: game code tests this before using a scene reference.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && o.IsAlive;
}
