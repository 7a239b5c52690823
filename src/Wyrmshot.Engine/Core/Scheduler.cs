using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>
/// Calls of components' own methods by name after a delay in game seconds, once or repeatedly. The pending calls form
/// a binary min-heap by due time (ties in scheduling order), so scheduling and running a call cost a logarithm of the
/// pending count, and neither allocates once the heap has grown to its working size.
/// </summary>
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

    Entry[] _heap = new Entry[64];
    int _count;
    int _dead;          // cancelled entries still in the heap
    bool _sweep;        // a component was destroyed: drop its calls before the next run
    readonly World _world;
    long _seq;
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal Scheduler(World world) => _world = world;

    public int PendingCount
    {
        get { int n = 0; for (int i = 0; i < _count; i++) if (Live(in _heap[i])) n++; return n; }
    }

    static bool Live(in Entry e) => !e.Dead && e.Target.IsAlive;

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
        Push(new Entry { Target = target, Name = name, Call = call, Due = _world.TimeState.Time + Math.Max(0f, delay), Repeat = repeat, Seq = _seq++ });
    }

    internal void Cancel(GameBehaviour target, string? name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (!e.Dead && e.Target == target && (name == null || e.Name == name)) { e.Dead = true; _dead++; }
        }
        if (_dead > 32 && _dead > _count / 2) Compact();
    }

    internal bool IsPending(GameBehaviour target, string? name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (Live(in e) && e.Target == target && (name == null || e.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due, earliest first (ties in the order they were scheduled).</summary>
    internal void RunDue()
    {
        if (_sweep) Compact();
        double now = _world.TimeState.Time;
        while (_count > 0 && _heap[0].Due <= now)
        {
            var top = _heap[0];
            if (!Live(in top)) { if (top.Dead) _dead--; PopTop(); continue; }
            if (top.Repeat >= 0f)
            {
                // back in line before the call, so that the call can cancel itself
                ref var again = ref _heap[0];
                again.Due += Math.Max(again.Repeat, 0.0001f);
                again.Seq = _seq++;
                SiftDown(0);
            }
            else PopTop();
            // A scheduled call runs while its component lives, enabled or not.
            try { top.Call(); }
            catch (Exception e) { _world.ReportFailure(top.Target, BehaviourHooks.None, World.CallFailed("scheduled " + top.Call.Method.Name, e)); }
        }
    }

    /// <summary>Components were destroyed: their calls are dropped before the next run (and no longer count as pending).</summary>
    internal void CancelDestroyed() => _sweep = true;

    internal void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0; _dead = 0; _sweep = false;
    }

    // ------------------------------------------------------------------ the heap
    static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void Push(in Entry e)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        _heap[_count] = e;
        SiftUp(_count++);
    }

    void PopTop()
    {
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = default; // let go of the component
        if (_count > 0) SiftDown(0);
    }

    void SiftUp(int i)
    {
        var e = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(in e, in _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
    }

    void SiftDown(int i)
    {
        var e = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && Before(in _heap[child + 1], in _heap[child])) child++;
            if (!Before(in _heap[child], in e)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = e;
    }

    /// <summary>Drops cancelled calls and those of destroyed components, then restores the heap order in place.</summary>
    void Compact()
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (Live(in _heap[i])) _heap[n++] = _heap[i];
        Array.Clear(_heap, n, _count - n);
        _count = n; _dead = 0; _sweep = false;
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(i);
    }
}
