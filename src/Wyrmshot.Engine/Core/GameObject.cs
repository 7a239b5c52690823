/*
 * Ties a scene object's components, activation and lookups to the world that runs it. Construction
 * puts the transform first in the component list and then registers the object with its world;
 * later components go through one internal AddComponent, which tells the world about them.
 * Templates share the structure but skip registration and callbacks, and count as inactive.
 * Lookups scan the component list and follow transforms down to children or up to parents, passing
 * over components that are destroyed or about to be. Scene-wide searches go to the current world.
 */
using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, activation, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    /// <summary>
    /// Only the root's flag counts: DontDestroyOnLoad sets it there and KeptAcrossLoads reads it
    /// there.
    /// </summary>
    internal bool _keepOnLoad;
    internal bool _isTemplate;          // a template held outside any scene: never updated
    internal World? _world;
    internal bool _awakened;
    internal long _sceneGeneration;

    public Transform transform { get; }
    public string tag
    {
        get => _tag;
        // Raises ObjectsVersion only for a real change on an object that has a world, so assigning
        // the same tag again costs nothing.
        set { if (_tag == value) return; _tag = value; if (_world != null) _world.ObjectsVersion++; }
    }
    string _tag = "Untagged";
    public int layer { get; set; }

    public GameObject(string name = "GameObject") : this(name, World.CurrentOrNull, false) { }

    /// <summary>
    /// The transform is attached and listed before RegisterObject runs, so the world receives an
    /// object that already has one. The pool's Intact check relies on this too: it starts its
    /// component count at 1 for the transform.
    /// </summary>
    internal GameObject(string name, World? world, bool template)
    {
        this.name = name;
        _isTemplate = template;
        transform = new Transform();
        transform.AttachTo(this);
        _components.Add(transform);
        _world = world;
        if (world != null && !template) world.RegisterObject(this);
    }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Asks each parent in turn up to the root, so one inactive or dying ancestor makes the whole
    /// branch inactive.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (!_activeSelf || _isTemplate || !IsAlive) return false;
            var p = transform.parent;
            return p == null || p.gameObject.activeInHierarchy;
        }
    }
    public bool IsTemplate => _isTemplate;
    public bool KeptAcrossLoads => transform.root.gameObject._keepOnLoad;

    /// <summary>
    /// Compares the effective state before and after, not the flag alone. Switching on a child
    /// under an inactive parent stores the flag but notifies nobody, since activeInHierarchy is
    /// false both times.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = activeInHierarchy;
        _activeSelf = value;
        bool after = activeInHierarchy;
        if (before != after && _world != null && !_isTemplate) _world.OnHierarchyActivationChanged(this, after);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());
    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name)));

    /// <summary>
    /// The component is attached and listed before the world hears of it, so callbacks started
    /// there can already find it through its object.
    /// </summary>
    internal Component AddComponent(Component c, bool deferCallbacks = false)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.AttachTo(this);
        _components.Add(c);
        if (_world != null && !_isTemplate) _world.OnComponentAdded(c, deferCallbacks);
        return c;
    }

    /// <summary>
    /// Returns the first living match in the order of adding, with the transform first. T may be an
    /// interface, as the constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components) if (c.IsAlive && ComponentTypes.NameMatches(c.GetType(), typeName)) return c;
        return null;
    }
    public bool TryGetComponent<T>(out T? value) where T : class { value = GetComponent<T>(); return value != null; }
    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in _components) if (c is T t && c.IsAlive) r.Add(t);
        return r.ToArray();
    }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Depth first, own components before children. Templates are let through explicitly because
    /// activeInHierarchy is false for them.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || _isTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }
    /// <summary>
    /// Tests only each object's own flag, so a search started beneath an inactive parent still
    /// collects; an inactive object cuts off its whole subtree.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && c.IsAlive) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(into, includeInactive);
    }
    /// <summary>
    /// Starts with this object itself and ignores activation on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- scene-wide lookups ----
    /// <summary>The first active object with this name, or a path "Parent/Child" from a root.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    // convenience for content code
    public GameObject With<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = AddComponent<T>();
        setup?.Invoke(c);
        return this;
    }
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        // The parent is set before the position, so position is relative to the parent when there
        // is one.
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }
}
