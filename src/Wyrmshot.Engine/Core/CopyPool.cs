namespace Wyrmshot.Engine;

/// <summary>
/// Kept copies of templates. A copy of a template whose components can be refilled (bullets, strike effects, their
/// puffs) is not thrown away when it is destroyed: it is put away switched off, out of the world, and the next copy of
/// the same template is made of it instead of new objects, refilled to exactly the state a fresh copy starts in (scene
/// fields as the template's, runtime fields as a new component's, the template's children and local poses) and woken
/// as a new object is (Awake, OnEnable, Start). So firing a rifle makes no garbage once its first shots have been
/// kept. A copy is handed out again only a second of frames after it went, when every list of the world has let it go;
/// its scheduled calls were swept by then and its timed destructions go with it; a scene load empties the store.
/// </summary>
public sealed partial class World
{
    /// <summary>Most copies kept per template; more going at once are let go as before.</summary>
    const int KeptPerTemplate = 64;
    /// <summary>
    /// Frames a kept copy waits before it is handed out again: every list of the world lets it go within two, and game
    /// code that still holds it (a camera following a bullet) sees it gone on its next look.
    /// </summary>
    const int ReuseAfterFrames = 60;

    readonly Dictionary<GameObject, CopyRecord> _liveCopies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Queue<CopyRecord>> _keptCopies = new(ReferenceEqualityComparer.Instance);
    bool _unloading;

    /// <summary>Destroyed copies of templates are kept and handed out again (on unless switched off, to compare with fresh copies).</summary>
    public bool ReuseCopies { get; set; } = true;

    /// <summary>Copies of templates kept for reuse, over all templates (for tests and benchmarks).</summary>
    public int KeptCopyCount
    {
        get
        {
            int n = 0;
            foreach (var q in _keptCopies.Values) n += q.Count;
            return n;
        }
    }

    /// <summary>A new copy of the template: a kept one made new, or a fresh one (kept when it goes if it can be).</summary>
    GameObject CopyOf(GameObject original)
    {
        // copies made while a scene or a template is built (scenery, a model inside a template) last as long as it:
        // only copies made in play are kept track of
        if (!original._isTemplate || !ReuseCopies || _batchDepth > 1) return ObjectCopier.Copy(original, this);
        var reused = Reuse(original);
        if (reused != null) return reused;
        if (!ObjectCopier.CanReuse(original)) return ObjectCopier.Copy(original, this);
        var record = new CopyRecord();
        var copy = ObjectCopier.Copy(original, this, record);
        _liveCopies[copy] = record;
        return copy;
    }

    GameObject? Reuse(GameObject template)
    {
        if (!_keptCopies.TryGetValue(template, out var queue)) return null;
        while (queue.Count > 0)
        {
            var record = queue.Peek();
            if (record.KeptFrame + ReuseAfterFrames > TimeState.FrameCount) return null;
            queue.Dequeue();
            int at = 0;
            if (!ObjectCopier.SameShape(template, record.Shape, ref at) || at != record.Shape.Count || !ObjectCopier.CanReuse(template)) continue; // the template changed since: let it go
            Revive(record);
            _liveCopies[record.Root] = record;
            return record.Root;
        }
        return null;
    }

    /// <summary>Registers a kept copy again as a fresh copy registers, in the same order, and refills its state.</summary>
    void Revive(CopyRecord record)
    {
        var pairs = record.Pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (from, to) = pairs[i];
            if (to is Transform t)
            {
                var go = t.gameObject;
                var src = from.gameObject;
                go._destroyed = go._destroyPending = false;
                t._destroyed = t._destroyPending = false;
                go.name = src.name;
                go.tag = src.tag;
                go.layer = src.layer;
                go._activeSelf = src._activeSelf;
                go._keepOnLoad = false;
                go._awakened = false;
                go._world = this;
                RegisterObject(go);
                if (go == record.Root) t.SetParent(null, false);
                t.localPosition = from.transform.localPosition;
                t.localRotation = from.transform.localRotation;
                t.localScale = from.transform.localScale;
                continue;
            }
            to._destroyed = to._destroyPending = false;
            if (from is Behaviour b && to is Behaviour nb) nb._enabled = b._enabled;
            if (to is GameBehaviour gb) { gb._awoken = gb._started = gb._enabledCalled = false; gb._guiDepth = 0; }
            OnComponentAdded(to, defer: true);
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var (from, to) = pairs[i];
            if (to is not Transform) ObjectCopier.Refill(to, from, record.Map);
        }
        for (int i = 0; i < pairs.Count; i++) pairs[i].To.OnCopiedFrom(pairs[i].From);
    }

    /// <summary>After a destruction: puts away every copy in the destroyed hierarchy that can be kept, inner ones first.</summary>
    void KeepCopies(GameObject go)
    {
        if (_liveCopies.Count == 0) return;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) KeepCopies(children[i].gameObject);
        if (!_liveCopies.Remove(go, out var record) || _unloading) return;
        if (!Intact(record)) return;
        var pairs = record.Pairs;
        // the copy's children become the template's again (runtime children went with it)
        for (int i = 0; i < pairs.Count; i++) if (pairs[i].To is Transform t) t._children.Clear();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].To is not Transform t || t.gameObject == record.Root) continue;
            t.parent!._children.Add(t);
        }
        _delayedDestroy.RemoveAll(static d => d.Obj._destroyed);
        if (!_keptCopies.TryGetValue(record.Template, out var queue)) _keptCopies[record.Template] = queue = new Queue<CopyRecord>();
        if (queue.Count >= KeptPerTemplate) return;
        record.KeptFrame = TimeState.FrameCount;
        queue.Enqueue(record);
    }

    /// <summary>True when the destroyed copy is still built as it was made: every object, component and child in place.</summary>
    static bool Intact(CopyRecord record)
    {
        var pairs = record.Pairs;
        GameObject? current = null;
        int comps = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (from, to) = pairs[i];
            if (!to._destroyed) return false;
            if (to is Transform t)
            {
                if (current != null && current._components.Count != comps) return false;
                current = t.gameObject;
                comps = 1;
                if (!current._destroyed) return false;
                if (current != record.Root)
                {
                    var parent = from.transform.parent;
                    if (parent == null || !record.Map.TryGetValue(parent, out var expected) || !ReferenceEquals(t.parent, expected)) return false;
                }
                continue;
            }
            if (current == null || !to.IsAttached || to.gameObject != current || current._components.IndexOf(to) < 0) return false;
            comps++;
        }
        return current == null || current._components.Count == comps;
    }

    /// <summary>Lets every kept copy go (a scene load).</summary>
    void ForgetCopies()
    {
        _liveCopies.Clear();
        _keptCopies.Clear();
    }
}
