using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    internal long _seq; // creation order across the world

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    internal bool IsAttached => _gameObject != null;
    internal virtual void AttachTo(GameObject go) => _gameObject = go;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public Component? GetComponent(string typeName) => gameObject.GetComponent(typeName);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Called when a template is copied: the copy's serialized fields were already copied and remapped.</summary>
    internal virtual void OnCopiedFrom(Component original) { }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) gameObject._world?.OnBehaviourEnabledChanged(this, value);
        }
    }
    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && gameObject.activeInHierarchy && IsAlive;
}

/// <summary>Information about a first contact between two colliders.</summary>
public sealed class Collision
{
    public required GameObject gameObject { get; init; }
    public Transform transform => gameObject.transform;
    /// <summary>The other collider.</summary>
    public Collider? collider { get; init; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; init; }
    public required ContactPoint[] contacts { get; init; }
    public Vector3 relativeVelocity { get; init; }
}
/// <summary>One point of a contact; the normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider? thisCollider, Collider? otherCollider);

/// <summary>
/// The base of the game's behaviour components. The engine calls the overridden hooks in the order
/// documented in docs/engine.md; components also schedule calls of their own methods by name.
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    internal bool _awoken, _started, _enabledCalled;
    internal int _guiDepth;
    internal BehaviourHooks _hooks = BehaviourHooks.None;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Component other) { }
    /// <summary>The window is asked to close (its close button) while this component lives; return true to keep the game running.</summary>
    protected internal virtual bool OnQuitRequested() => false;
    /// <summary>The window lost (false) or regained (true) the input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    // ---- scheduled calls ----
    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> game seconds. A name it lacks does nothing.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Scheduler.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Current.Scheduler.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => World.Current.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Current.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => World.Current.Scheduler.IsPending(this, null);

    Dictionary<string, Action?>? _calls;
    internal Action? GetCachedCall(string methodName)
    {
        _calls ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (_calls.TryGetValue(methodName, out var a)) return a;
        var m = Scheduler.FindMethod(GetType(), methodName);
        a = m == null ? null : m.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), this, m) : null;
        _calls[methodName] = a;
        return a;
    }

    public static void print(object? message) => Log.Info(message?.ToString() ?? "Null");
}

[Flags]
internal enum BehaviourHooks
{
    None = 0, Awake = 1, OnEnable = 2, Start = 4, Update = 8, FixedUpdate = 16, LateUpdate = 32, OnGUI = 64, OnDisable = 128, OnDestroy = 256, Collision = 512, Trigger = 1024,
}

internal static class HookScanner
{
    static readonly Dictionary<Type, BehaviourHooks> s_cache = new();
    static readonly (string Name, BehaviourHooks Hook)[] s_names =
    {
        ("Awake", BehaviourHooks.Awake), ("OnEnable", BehaviourHooks.OnEnable), ("Start", BehaviourHooks.Start), ("Update", BehaviourHooks.Update),
        ("FixedUpdate", BehaviourHooks.FixedUpdate), ("LateUpdate", BehaviourHooks.LateUpdate), ("OnGUI", BehaviourHooks.OnGUI),
        ("OnDisable", BehaviourHooks.OnDisable), ("OnDestroy", BehaviourHooks.OnDestroy), ("OnCollisionEnter", BehaviourHooks.Collision), ("OnTriggerEnter", BehaviourHooks.Trigger),
    };
    public static BehaviourHooks For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var h)) return h;
            h = BehaviourHooks.None;
            const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            foreach (var (n, hook) in s_names)
            {
                foreach (var m in t.GetMethods(F))
                {
                    if (m.Name != n) continue;
                    var baseDef = m.GetBaseDefinition();
                    if (m.DeclaringType != typeof(GameBehaviour) && baseDef.DeclaringType == typeof(GameBehaviour)) { h |= hook; break; }
                }
            }
            s_cache[t] = h;
            return h;
        }
    }
}
