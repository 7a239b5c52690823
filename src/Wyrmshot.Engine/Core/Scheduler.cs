using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>Calls of components' own methods by name after a delay in game seconds, once or repeatedly.</summary>
public sealed class Scheduler
{
    struct Entry
    {
        public GameBehaviour Target;
        public string Name;
        public Action Call;
        public double Due;
        public float Repeat; // < 0: once
        public long Seq;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();
    readonly World _world;
    long _seq;
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal Scheduler(World world) => _world = world;

    public int PendingCount { get { int n = 0; foreach (var e in _entries) if (!e.Dead) n++; return n; } }

    internal static MethodInfo? FindMethod(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var m)) return m;
            m = null;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
                m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) m = null;
            s_methods[(t, name)] = m;
            return m;
        }
    }

    internal void Schedule(GameBehaviour target, string name, float delay, float repeat)
    {
        if (!target.IsAlive) return;
        var call = target.GetCachedCall(name);
        if (call == null) return; // a name the component lacks does nothing
        _entries.Add(new Entry { Target = target, Name = name, Call = call, Due = _world.TimeState.Time + Math.Max(0f, delay), Repeat = repeat, Seq = _seq++ });
    }

    internal void Cancel(GameBehaviour target, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target && (name == null || span[i].Name == name)) span[i].Dead = true;
    }

    internal bool IsPending(GameBehaviour target, string? name)
    {
        foreach (var e in _entries) if (!e.Dead && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first (ties in the order they were scheduled).</summary>
    internal void RunDue()
    {
        double now = _world.TimeState.Time;
        while (true)
        {
            int best = -1;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
            for (int i = 0; i < span.Length; i++)
            {
                ref var e = ref span[i];
                if (e.Dead || e.Due > now) continue;
                if (best < 0 || e.Due < span[best].Due || (e.Due == span[best].Due && e.Seq < span[best].Seq)) best = i;
            }
            if (best < 0) break;
            ref var due = ref span[best];
            var target = due.Target; var call = due.Call;
            if (due.Repeat >= 0f) { due.Due += Math.Max(due.Repeat, 0.0001f); due.Seq = _seq++; }
            else due.Dead = true;
            if (!target.IsAlive) { due.Dead = true; continue; }
            // A scheduled call runs while its component lives, enabled or not.
            _world.SafeCall(target, "scheduled " + call.Method.Name, call);
        }
        _entries.RemoveAll(static e => e.Dead);
    }

    internal void CancelDestroyed()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++) if (!span[i].Target.IsAlive) span[i].Dead = true;
    }
    internal void Clear() => _entries.Clear();
}
