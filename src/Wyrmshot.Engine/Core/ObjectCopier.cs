using System.Collections;
using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>Marks a private field that scenes set and copies carry (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }

/// <summary>Marks a public field that scenes must not set and copies do not carry (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }

/// <summary>Names a component type for scene files when its class name cannot hold the name (a blank, say).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ComponentNameAttribute(string name) : Attribute { public string Name { get; } = name; }

/// <summary>The fields of a component type that scenes set and copies carry, looked up once per type.</summary>
public static class SceneFields
{
    static readonly Dictionary<Type, FieldInfo[]> s_cache = new();
    public static FieldInfo[] Of(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            var seen = new HashSet<string>();
            for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.GetCustomAttribute<RuntimeOnlyAttribute>() != null || fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    bool include = fi.IsPublic || fi.GetCustomAttribute<SceneFieldAttribute>() != null;
                    if (!include || !seen.Add(fi.Name)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            s_cache[t] = f;
            return f;
        }
    }
}

/// <summary>
/// What one copy of a template was made of: the template and the copy, each copied component beside its original (in
/// copy order) and the map from the template's objects to the copy's. A destroyed copy is kept by it and made new.
/// </summary>
internal sealed class CopyRecord
{
    public GameObject Template = null!, Root = null!;
    public readonly List<(Component From, Component To)> Pairs = new();
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    /// <summary>The template's build when copied (see <see cref="ObjectCopier.Shape"/>).</summary>
    public readonly List<int> Shape = new();
    /// <summary>The frame the copy was put away in.</summary>
    public int KeptFrame;
}

/// <summary>Deep copies of object hierarchies, with references inside the copied hierarchy pointing at the copy.</summary>
internal static class ObjectCopier
{
    static readonly Dictionary<Type, bool> s_plain = new();
    static bool IsPlainData(Type t)
    {
        lock (s_plain)
        {
            if (s_plain.TryGetValue(t, out var p)) return p;
            p = t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null
                && t.Assembly.GetName().Name?.StartsWith("Wyrmshot", StringComparison.Ordinal) == true
                && !typeof(EngineObject).IsAssignableFrom(t)
                && t.GetFields(BindingFlags.Instance | BindingFlags.Public).Length > 0
                && t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).All(f => f.Name.Contains("k__BackingField") == false);
            s_plain[t] = p;
            return p;
        }
    }

    public static GameObject Copy(GameObject original, World world, CopyRecord? record = null)
    {
        var map = record?.Map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = record?.Pairs ?? new List<(Component From, Component To)>();
        var root = CopyObject(original, null, world, map, pairs);
        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            foreach (var f in SceneFields.Of(from.GetType()))
                f.SetValue(to, Remap(f.GetValue(from), map));
        }
        foreach (var (from, to) in pairs) to.OnCopiedFrom(from);
        if (record != null)
        {
            record.Template = original;
            record.Root = root;
            Shape(original, record.Shape);
        }
        return root;
    }

    /// <summary>How a template is built, object by object in copy order: its live components and children.</summary>
    internal static void Shape(GameObject go, List<int> into)
    {
        int comps = 0, children = 0;
        foreach (var c in go._components) if (c.IsAlive) comps++;
        foreach (var ch in go.transform._children) if (ch.IsAlive) children++;
        into.Add(comps);
        into.Add(children);
        foreach (var ch in go.transform._children) if (ch.IsAlive) Shape(ch.gameObject, into);
    }

    /// <summary>True while the template is still built as it was when <paramref name="shape"/> was taken.</summary>
    internal static bool SameShape(GameObject go, List<int> shape, ref int at)
    {
        int comps = 0, children = 0;
        foreach (var c in go._components) if (c.IsAlive) comps++;
        foreach (var ch in go.transform._children) if (ch.IsAlive) children++;
        if (at + 1 >= shape.Count || shape[at] != comps || shape[at + 1] != children) return false;
        at += 2;
        foreach (var ch in go.transform._children) if (ch.IsAlive && !SameShape(ch.gameObject, shape, ref at)) return false;
        return true;
    }

    /// <summary>
    /// True when a copy of the template can be kept after it is destroyed and handed out again as a new copy: every
    /// component's state is its scene fields plus runtime fields that start out as a fresh component's (plain values,
    /// nothing, or an empty list), and none is tied to an engine system (bodies, sounds, animation).
    /// </summary>
    internal static bool CanReuse(GameObject template) => !TiedToSystems(template) && Refillable(template);

    // the quick look first: a refill is built (and a fresh component made to learn its start) only for the rest
    static bool TiedToSystems(GameObject go)
    {
        foreach (var c in go._components)
            if (c.IsAlive && (c is IActivationAware || c is IEngineTicker)) return true;
        foreach (var ch in go.transform._children)
            if (ch.IsAlive && TiedToSystems(ch.gameObject)) return true;
        return false;
    }

    static bool Refillable(GameObject go)
    {
        foreach (var c in go._components)
            if (c.IsAlive && c is not Transform && ReuseOf(c.GetType()) == null) return false;
        foreach (var ch in go.transform._children)
            if (ch.IsAlive && !Refillable(ch.gameObject)) return false;
        return true;
    }

    /// <summary>Puts a kept component back into the state a fresh copy of <paramref name="from"/> starts in.</summary>
    internal static void Refill(Component to, Component from, Dictionary<object, object> map) => ReuseOf(to.GetType())!(to, from, map);

    static readonly Dictionary<Type, Action<Component, Component, Dictionary<object, object>>?> s_reuse = new();

    static Action<Component, Component, Dictionary<object, object>>? ReuseOf(Type t)
    {
        lock (s_reuse)
        {
            if (s_reuse.TryGetValue(t, out var r)) return r;
            r = BuildReuse(t);
            s_reuse[t] = r;
            return r;
        }
    }

    static readonly Type[] s_engineBases = { typeof(GameBehaviour), typeof(Behaviour), typeof(Component) };

    /// <summary>
    /// A compiled refill for a component type: scene fields from the template (references inside the copy remapped,
    /// with no boxing of plain values), runtime fields as a fresh instance has them, empty lists emptied. Null when the
    /// type cannot be refilled so.
    /// </summary>
    static Action<Component, Component, Dictionary<object, object>>? BuildReuse(Type t)
    {
        if (t.IsAbstract || typeof(IActivationAware).IsAssignableFrom(t) || typeof(IEngineTicker).IsAssignableFrom(t)) return null;
        // the renderer remembers the level each camera drew of a level-of-detail group: a new group starts without one
        if (t == typeof(LodGroup)) return null;
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) return null;
        Component fresh;
        try { fresh = (Component)Activator.CreateInstance(t, nonPublic: true)!; }
        catch (Exception) { return null; }
        var scene = new HashSet<FieldInfo>(SceneFields.Of(t));
        var toP = System.Linq.Expressions.Expression.Parameter(typeof(Component), "to");
        var fromP = System.Linq.Expressions.Expression.Parameter(typeof(Component), "from");
        var mapP = System.Linq.Expressions.Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var to = System.Linq.Expressions.Expression.Convert(toP, t);
        var from = System.Linq.Expressions.Expression.Convert(fromP, t);
        var body = new List<System.Linq.Expressions.Expression>();
        var remap = typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
        for (var ty = t; ty != null && Array.IndexOf(s_engineBases, ty) < 0 && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var target = System.Linq.Expressions.Expression.Field(to, f);
                if (scene.Contains(f))
                {
                    var source = System.Linq.Expressions.Expression.Field(from, f);
                    System.Linq.Expressions.Expression value = f.FieldType.IsValueType || f.FieldType == typeof(string)
                        ? source
                        : System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.Call(remap, System.Linq.Expressions.Expression.Convert(source, typeof(object)), mapP), f.FieldType);
                    body.Add(System.Linq.Expressions.Expression.Assign(target, value));
                    continue;
                }
                var start = f.GetValue(fresh);
                if (f.FieldType.IsValueType)
                {
                    // a read-only value keeps what the constructor gave it; a plain one starts as a fresh component's
                    if (f.IsInitOnly) continue;
                    body.Add(System.Linq.Expressions.Expression.Assign(target, System.Linq.Expressions.Expression.Constant(start, f.FieldType)));
                }
                else if (start is null || start is string)
                {
                    if (f.IsInitOnly) continue;
                    body.Add(System.Linq.Expressions.Expression.Assign(target, System.Linq.Expressions.Expression.Constant(start, f.FieldType)));
                }
                else if (start is IList { Count: 0 } && f.IsInitOnly && f.FieldType.GetMethod("Clear", Type.EmptyTypes) is { } clearList)
                    body.Add(System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Field(to, f), clearList)); // a list of its own, started empty
                else if (start is IDictionary { Count: 0 } && f.IsInitOnly && f.FieldType.GetMethod("Clear", Type.EmptyTypes) is { } clearMap)
                    body.Add(System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Field(to, f), clearMap));
                else return null;
            }
        }
        if (body.Count == 0) body.Add(System.Linq.Expressions.Expression.Empty());
        return System.Linq.Expressions.Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            System.Linq.Expressions.Expression.Block(body), toP, fromP, mapP).Compile();
    }

    static GameObject CopyObject(GameObject src, Transform? parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, world, template: false) { tag = src.tag, layer = src.layer };
        go._activeSelf = src._activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        pairs.Add((src.transform, go.transform));
        foreach (var c in src._components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true) ?? throw new InvalidOperationException(c.GetType().Name));
            if (c is Behaviour b && nc is Behaviour nb) nb._enabled = b._enabled;
            go.AddComponent(nc, deferCallbacks: true);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var ch in src.transform._children.ToArray())
            if (ch.IsAlive) CopyObject(ch.gameObject, go.transform, world, map, pairs);
        return go;
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case IAsset or Delegate:
                return value; // assets are shared
            default:
                if (IsPlainData(value.GetType()))
                {
                    // a plain data object of the game's own (a button binding, a patrol point): copy it, remapping its references
                    var copy = Activator.CreateInstance(value.GetType())!;
                    foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                        f.SetValue(copy, Remap(f.GetValue(value), map));
                    return copy;
                }
                return value; // value types and shared settings objects
        }
    }
}

/// <summary>Finds component types by the names scene files use.</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_scanned = new();

    /// <summary>Adds every concrete component type of an assembly (by class name, by full name and by its [ComponentName]s).</summary>
    public static void Register(Assembly asm)
    {
        lock (s_byName)
        {
            if (!s_scanned.Add(asm)) return;
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                s_byName.TryAdd(t.FullName!, t);
                if (!s_byName.TryAdd(t.Name, t) && s_byName[t.Name] != t)
                {
                    // Two classes share a short name (the game's Animation and the engine's, say): the game's wins
                    // for scene files unless the engine's is asked for by full name.
                    if (t.Namespace?.StartsWith("Wyrmshot.Engine", StringComparison.Ordinal) != true) s_byName[t.Name] = t;
                }
                foreach (var a in t.GetCustomAttributes<ComponentNameAttribute>()) s_byName[a.Name] = t;
            }
        }
    }
    public static Type? Find(string name) { lock (s_byName) return s_byName.TryGetValue(name, out var t) ? t : null; }
    public static bool NameMatches(Type t, string name) =>
        t.Name == name || t.FullName == name || t.GetCustomAttributes<ComponentNameAttribute>().Any(a => a.Name == name);
}
