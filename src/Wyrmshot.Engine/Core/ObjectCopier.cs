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

    public static GameObject Copy(GameObject original, World world)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(original, null, world, map, pairs);
        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            foreach (var f in SceneFields.Of(from.GetType()))
                f.SetValue(to, Remap(f.GetValue(from), map));
        }
        foreach (var (from, to) in pairs) to.OnCopiedFrom(from);
        return root;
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
