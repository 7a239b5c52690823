/*
 * Runs one game's frame and owns the life of its objects, from waking through hooks to teardown.
 * New behaviours and tickers wait in pending lists until Flush, so the loops over the live lists
 * don't grow under their own feet. Activate gives Awake and OnEnable, RunStarts gives Start, and
 * CallAll then gives the per-frame hooks to started behaviours. Destroy only marks and queues;
 * EndFrame does the teardown, applies a pending scene load and then compacts the lists. The host
 * must therefore call RunFrame, RunGui and EndFrame in that order, each frame. Exceptions from
 * hooks are caught and logged, so one failing behaviour doesn't stop the others.
 */
using System.Numerics;
using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>Engine systems that tick once per frame after the scheduled calls and before late updates (animation, agents, audio).</summary>
public interface IEngineTicker { void EngineTick(); }

/// <summary>The physics world the engine steps once per fixed step.</summary>
public interface IPhysicsSystem
{
    /// <summary>
    /// Runs after the FixedUpdate hooks of the same step, while InFixedStep is still true. It is
    /// given the fixed step length, not the frame's delta.
    /// </summary>
    void Step(float dt);
    /// <summary>Called at the end of every frame after destruction, so bodies of destroyed objects leave the simulation.</summary>
    void Sweep();
}

/// <summary>
/// One running game: its objects and components, clocks, scheduled calls, scenes and services.
/// The host owns it and calls <see cref="RunFrame"/>, then draws, then <see cref="RunGui"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed partial class World
{
    /// <summary>
    /// Takes precedence over s_current on the thread that holds it; other threads see null here and
    /// fall back to the shared world.
    /// </summary>
    [ThreadStatic] static World? t_current;
    static World? s_current;
    /// <summary>The world of the running game (one per program run; tests create a fresh one per test).</summary>
    public static World Current => t_current ?? s_current ?? throw new InvalidOperationException("no running world: start a host first");
    public static World? CurrentOrNull => t_current ?? s_current;
    /// <summary>
    /// Clears the per-thread value as well, because it would otherwise hide the new world; this
    /// reaches only the calling thread's copy.
    /// </summary>
    public static void SetCurrent(World? w) { s_current = w; t_current = null; }

    internal readonly TimeState TimeState = new();
    public Scheduler Scheduler { get; }
    public InputState Input { get; }
    public Gui.GuiSystem Gui { get; }
    public ScreenState Screen { get; } = new();
    public Storage.PreferenceStore Prefs { get; set; } = Storage.PreferenceStore.InMemory();
    public AssetRegistry Assets { get; set; } = new();
    /// <summary>
    /// Replace it through the Settings property, whose setter also points Input at the new store's
    /// bindings.
    /// </summary>
    SettingsStore _settings = SettingsStore.InMemory();
    /// <summary>The player's own settings (sensitivity, volumes, bindings…), in their own file.</summary>
    public SettingsStore Settings { get => _settings; set { _settings = value; Input.Bindings = value.Current.Bindings; } }
    public PlayerSettings PlayerSettings => _settings.Current;
    public SceneManagerState Scenes { get; }
    public IPhysicsSystem? Physics { get; set; }
    public Platform.SystemServices System { get; set; } = new();
    public Rendering.RenderSettings Render { get; } = new();
    public AudioSystem Audio { get; }
    /// <summary>Shared services of higher layers (the kit's settings, the ad service…), by type.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>
    /// Kept in registration order, which decides the winner when a lookup has several matches.
    /// Destroyed objects stay listed until CompactLists.
    /// </summary>
    readonly List<GameObject> _objects = new();
    readonly List<GameBehaviour> _behaviours = new();
    readonly List<GameBehaviour> _pendingBehaviours = new();
    /// <summary>
    /// Behaviours that have been enabled but not started. One can be listed twice if it is switched
    /// off and on before its Start; RunStarts copes by checking _started.
    /// </summary>
    readonly List<GameBehaviour> _needStart = new();
    readonly List<IEngineTicker> _tickers = new();
    readonly List<IEngineTicker> _pendingTickers = new();
    readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due is in scaled game time, so a pause also holds these back.
    /// </summary>
    readonly List<(EngineObject Obj, double Due)> _delayedDestroy = new();
    readonly List<Component> _allComponents = new();
    /// <summary>
    /// Holds the behaviour and hook pairs already reported, so a hook that throws every frame logs
    /// a single error.
    /// </summary>
    readonly Dictionary<(GameBehaviour, BehaviourHooks), bool> _failedOnce = new();
    long _componentSeq;
    /// <summary>
    /// Counts nested batches. While it is above zero, nothing is woken or switched off by hierarchy
    /// changes.
    /// </summary>
    int _batchDepth;
    readonly List<GameObject> _batchObjects = new();
    bool _quitRequested;

    /// <summary>
    /// The world hands itself out half built: a service created here would see null in the
    /// properties assigned after it, so the order of these lines matters to their constructors.
    /// </summary>
    public World()
    {
        Scheduler = new Scheduler(this);
        Input = new InputState(this);
        Gui = new Gui.GuiSystem(this);
        Scenes = new SceneManagerState(this);
        Audio = new AudioSystem();
    }

    public bool QuitRequested => _quitRequested;
    internal void RequestQuit() => _quitRequested = true;
    public IReadOnlyList<GameObject> Objects => _objects;
    public int BehaviourCount => _behaviours.Count + _pendingBehaviours.Count;
    public int ObjectCount => _objects.Count;

    // ---------------------------------------------------------------- frame
    /// <summary>Runs one frame's logic: fixed steps, updates, scheduled calls, engine ticks, late updates.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        var ts = TimeState;
        // Limits the jump after a stall: with a MaxDeltaTime of 0.1, a frame of 2 seconds counts
        // as 0.1. A negative delta becomes 0.
        float dt = Math.Clamp(realDeltaSeconds, 0f, ts.MaxDeltaTime);
        ts.UnscaledDeltaTime = dt;
        // A TimeScale of 0 freezes scaled time, while the unscaled clock goes on.
        ts.DeltaTime = dt * ts.TimeScale;
        ts.UnscaledTime += dt;
        ts.Time += ts.DeltaTime;
        ts.FrameCount++;

        // Objects built since the last frame are listed and started first, so their Start comes
        // before their first FixedUpdate.
        Flush();
        RunStarts();

        // fixed steps in scaled time
        ts.FixedAccumulator += ts.DeltaTime;
        int steps = 0;
        // With a fixed step of 0.02, an accumulator of 0.05 gives two steps and carries 0.01 over.
        // The small tolerance lets a step run when rounding leaves the sum a hair short. The last
        // test stops steps while time is frozen, even if a remainder would allow one.
        while (ts.FixedAccumulator >= ts.FixedDeltaTime - 1e-9 && steps < ts.MaxFixedStepsPerFrame && ts.DeltaTime > 0f)
        {
            ts.FixedAccumulator -= ts.FixedDeltaTime;
            ts.FixedTime += ts.FixedDeltaTime;
            ts.InFixedStep = true;
            try
            {
                CallAll(BehaviourHooks.FixedUpdate);
                Physics?.Step(ts.FixedDeltaTime);
            }
            finally { ts.InFixedStep = false; }
            steps++;
            // Lists behaviours added in this step, but CallAll skips them until RunStarts has run
            // after the loop.
            Flush();
        }
        // When the step cap is hit with more than one step still owed, the backlog is dropped to
        // half a step (0.01 for a step of 0.02). Otherwise a slow frame would load the next ones
        // with catching up.
        if (steps >= ts.MaxFixedStepsPerFrame && ts.FixedAccumulator > ts.FixedDeltaTime) ts.FixedAccumulator = ts.FixedDeltaTime * 0.5;

        // Gives objects built during the fixed steps their Start before their first Update.
        Flush();
        RunStarts();
        CallAll(BehaviourHooks.Update);

        Scheduler.RunDue();
        // Runs after scheduled calls and only queues what is due; the teardown follows in EndFrame
        // of the same frame.
        RunDelayedDestroys();

        Flush();
        // A tick may add tickers, but these go to the pending list and first run next frame.
        for (int i = 0, n = _tickers.Count; i < n; i++)
        {
            var t = _tickers[i];
            // Only tickers that are Behaviours have an enabled state to respect; others tick
            // regardless.
            if (t is Behaviour b && !b.isActiveAndEnabled) continue;
            try { t.EngineTick(); }
            catch (Exception e) { Log.WarnOnce("tick:" + global::System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t), $"{t.GetType().Name}{(t is Component c ? $" on \"{SafePath(c)}\"" : "")} failed: {e.GetType().Name}: {e.Message}"); }
        }
        CallAll(BehaviourHooks.LateUpdate);
    }

    /// <summary>Runs the GUI passes of this frame (layout, one per input event, repaint) and fills the display list.</summary>
    public void RunGui() => Gui.RunPasses(_behaviours);

    /// <summary>End of frame: destroys what was asked, then loads the scene that was asked for.</summary>
    public void EndFrame()
    {
        // Teardown comes before the load, so objects asked to go get their OnDestroy while their
        // own scene is still there. Compaction and the physics sweep come last, to cover whatever
        // both steps destroyed.
        ProcessDestroyQueue();
        Scenes.ApplyPendingLoad();
        CompactLists();
        Physics?.Sweep();
    }

    /// <summary>
    /// Calls one hook on each eligible behaviour in list order. Destroyed behaviours are skipped
    /// rather than removed here, because removal would shift the indexes.
    /// </summary>
    void CallAll(BehaviourHooks hook)
    {
        var list = _behaviours;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var b = list[i];
            // Tested just before each call, so a behaviour disabled by an earlier one in this pass
            // already misses its hook. The cheap hook mask comes first and saves empty virtual
            // calls.
            if ((b._hooks & hook) == 0 || !b._started || !b._enabled || !b.IsAlive) continue;
            if (!b.gameObject.activeInHierarchy) continue;
            try
            {
                switch (hook)
                {
                    case BehaviourHooks.Update: b.Update(); break;
                    case BehaviourHooks.FixedUpdate: b.FixedUpdate(); break;
                    case BehaviourHooks.LateUpdate: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportFailure(b, hook, e); }
        }
    }

    /// <summary>
    /// Logs the first failure per behaviour and hook and drops later ones. The behaviour isn't
    /// disabled and goes on being called.
    /// </summary>
    internal void ReportFailure(GameBehaviour b, BehaviourHooks hook, Exception e)
    {
        if (_failedOnce.TryAdd((b, hook), true))
        {
            // Reflection wraps the real error, so the inner one is what gets logged.
            var ex = e is TargetInvocationException { InnerException: not null } tie ? tie.InnerException! : e;
            Log.Error($"{b.GetType().Name} on \"{SafePath(b)}\" failed in {hook}: {ex.GetType().Name}: {ex.Message}");
        }
    }
    /// <summary>
    /// Building the path can throw for a component in a bad state; the fallback keeps error
    /// reporting from failing itself.
    /// </summary>
    static string SafePath(Component c) { try { return c.transform.PathFromRoot(); } catch { return "?"; } }

    /// <summary>
    /// Failures here are filed under the hook None, so a behaviour's first failed call is logged
    /// and later ones are not, whatever their name.
    /// </summary>
    internal void SafeCall(GameBehaviour b, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFailure(b, BehaviourHooks.None, CallFailed(what, e)); }
    }

    /// <summary>A failure of a call outside the frame hooks, named by what was called.</summary>
    internal static InvalidOperationException CallFailed(string what, Exception e) => new(what + ": " + (e.InnerException ?? e).Message, e);

    void RunStarts()
    {
        // Count is read afresh on each turn because a Start may build and activate more
        // behaviours; these are appended and started in the same pass.
        for (int i = 0; i < _needStart.Count; i++)
        {
            var b = _needStart[i];
            if (b._started || !b.IsAlive) continue;
            // Stays in the list, and gets its Start in a later pass once it is active and enabled.
            if (!b.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws isn't tried again and a duplicate entry
            // is skipped.
            b._started = true;
            if ((b._hooks & BehaviourHooks.Start) != 0)
            {
                try { b.Start(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.Start, e); }
            }
        }
        _needStart.RemoveAll(static b => b._started || !b.IsAlive);
    }

    /// <summary>
    /// Must run only between passes over the live lists, since those loops read the count once at
    /// their start.
    /// </summary>
    void Flush()
    {
        if (_pendingBehaviours.Count > 0)
        {
            _behaviours.AddRange(_pendingBehaviours);
            _pendingBehaviours.Clear();
        }
        if (_pendingTickers.Count > 0) { _tickers.AddRange(_pendingTickers); _pendingTickers.Clear(); }
    }

    /// <summary>
    /// Does the removal that destruction itself leaves out, so it belongs outside any loop over
    /// these lists.
    /// </summary>
    void CompactLists()
    {
        _behaviours.RemoveAll(static b => !b.IsAlive);
        _tickers.RemoveAll(static t => t is EngineObject o && !o.IsAlive);
        _objects.RemoveAll(static o => o._destroyed);
        _allComponents.RemoveAll(static c => c._destroyed);
    }

    // ---------------------------------------------------------------- registration
    /// <summary>
    /// Changes with every object made, destroyed, switched on or off, moved under another parent or re-tagged: a
    /// component that watches objects by tag looks again only when this moved.
    /// </summary>
    public int ObjectsVersion { get; internal set; }

    internal void RegisterObject(GameObject go)
    {
        ObjectsVersion++;
        _objects.Add(go);
        go._sceneGeneration = Scenes.Generation;
        // Lets EndBatch find what was built, since waking was put off.
        if (_batchDepth > 0) _batchObjects.Add(go);
    }

    internal void OnComponentAdded(Component c, bool defer)
    {
        c._seq = _componentSeq++;
        _allComponents.Add(c);
        if (c is GameBehaviour gb)
        {
            // Scanned by runtime type, so that later passes can tell from a mask which hooks are
            // worth calling.
            gb._hooks = HookScanner.For(gb.GetType());
            _pendingBehaviours.Add(gb);
        }
        if (c is IEngineTicker t) _pendingTickers.Add(t);
        // The component is listed but asleep: inside a batch EndBatch wakes it, and with defer the
        // waking is left to the caller.
        if (defer || _batchDepth > 0) return;
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>
    /// Awake comes once in a lifetime, at the first activation on an active object, even if the
    /// behaviour is disabled. OnEnable needs the enabled flag too and comes at each switch from off
    /// to on.
    /// </summary>
    void Activate(Component c)
    {
        if (c is not GameBehaviour b) { (c as IActivationAware)?.OnActivated(); return; }
        if (!b._awoken)
        {
            b._awoken = true;
            if ((b._hooks & BehaviourHooks.Awake) != 0) { try { b.Awake(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.Awake, e); } }
        }
        // Everything is checked again because Awake may have disabled, destroyed or deactivated
        // its own object. _enabledCalled prevents a second OnEnable without an OnDisable between.
        if (b._enabled && !b._enabledCalled && b.IsAlive && b.gameObject.activeInHierarchy)
        {
            b._enabledCalled = true;
            if ((b._hooks & BehaviourHooks.OnEnable) != 0) { try { b.OnEnable(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.OnEnable, e); } }
            if (!b._started) _needStart.Add(b);
        }
    }

    /// <summary>
    /// Pairs with Activate: OnDisable is called only if OnEnable's turn has come, so a behaviour
    /// that was disabled all along hears nothing.
    /// </summary>
    void Deactivate(Component c)
    {
        if (c is not GameBehaviour b) { (c as IActivationAware)?.OnDeactivated(); return; }
        if (b._enabledCalled)
        {
            b._enabledCalled = false;
            if ((b._hooks & BehaviourHooks.OnDisable) != 0) { try { b.OnDisable(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.OnDisable, e); } }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour beh, bool enabled)
    {
        if (beh is not GameBehaviour b) { if (beh is IActivationAware aa) { if (enabled && beh.gameObject.activeInHierarchy) aa.OnActivated(); else aa.OnDeactivated(); } return; }
        // Nothing to do on an inactive object or in a batch: the flag is read when the object is
        // activated or the batch ends.
        if (!b.gameObject.activeInHierarchy || _batchDepth > 0) return;
        if (enabled) Activate(b); else Deactivate(b);
    }

    internal void OnHierarchyActivationChanged(GameObject go, bool nowActive)
    {
        ObjectsVersion++;
        if (_batchDepth > 0) return;
        WalkActivation(go, nowActive);
    }
    /// <summary>
    /// Takes an object's own components first, then its children. The root skips the _activeSelf
    /// test because its own flag may be the very thing that changed.
    /// </summary>
    void WalkActivation(GameObject go, bool nowActive, bool root = true)
    {
        if (!root && !go._activeSelf) return; // an inactive child's subtree was not active either way
        var comps = go._components;
        // Indexes the live list, as hooks called here may add components, which would break a
        // foreach.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (nowActive) Activate(c); else Deactivate(c);
        }
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) WalkActivation(ch[i].gameObject, nowActive, false);
    }

    /// <summary>
    /// The caller must read wasActive before the move; hooks run only if the new parent changes the
    /// effective state.
    /// </summary>
    internal void OnParentChanged(GameObject go, bool wasActive)
    {
        ObjectsVersion++;
        bool now = go.activeInHierarchy;
        if (now != wasActive && _batchDepth == 0) WalkActivation(go, now);
    }

    /// <summary>Builds objects without waking them; <see cref="EndBatch"/> wakes every object built, in creation order.</summary>
    public void BeginBatch() => _batchDepth++;
    public void EndBatch()
    {
        // Only the outermost batch wakes anything. The depth is already zero during waking, so
        // objects built by an Awake wake at once.
        if (--_batchDepth > 0) return;
        // over copies of the lists: waking may build more objects or add components
        var objs = Rent(_spareObjects);
        objs.AddRange(_batchObjects);
        _batchObjects.Clear();
        foreach (var go in objs)
        {
            if (!go.IsAlive || !go.activeInHierarchy) continue;
            var comps = Rent(_spareComponents);
            comps.AddRange(go._components);
            // Asked again for each component, because an earlier Awake may have destroyed or
            // switched off this object.
            foreach (var c in comps) if (c.IsAlive && go.activeInHierarchy) Activate(c);
            Return(_spareComponents, comps);
        }
        Return(_spareObjects, objs);
    }

    // scratch lists for walking the world's own lists while calls change them, one per nesting level
    readonly Stack<List<Component>> _spareComponents = new();
    readonly Stack<List<GameObject>> _spareObjects = new();
    readonly Stack<List<Transform>> _spareTransforms = new();
    readonly Stack<List<EngineObject>> _spareEngineObjects = new();
    /// <summary>
    /// Nested walks each pop their own list, so an inner walk can't overwrite an outer one. A list
    /// must not be used after Return, which clears it and offers it for reuse.
    /// </summary>
    static List<T> Rent<T>(Stack<List<T>> spare) => spare.Count > 0 ? spare.Pop() : new List<T>();
    static void Return<T>(Stack<List<T>> spare, List<T> l) { l.Clear(); spare.Push(l); }

    // ---------------------------------------------------------------- creation
    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // The batch holds back Awake until parent, position and rotation are set. The finally
        // block closes it even when copying throws; a depth left too high would keep later objects
        // asleep.
        BeginBatch();
        GameObject copy;
        try
        {
            copy = CopyOf(original);
            // Parenting comes before placement, so that the given position and rotation are
            // applied under the final parent.
            if (parent != null) copy.transform.SetParent(parent, false);
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            // Must happen before the batch ends, since EndBatch wakes only objects that are
            // active.
            if (original._isTemplate) copy._activeSelf = original._activeSelf;
        }
        finally { EndBatch(); }
        return copy;
    }

    /// <summary>Builds a template object kept outside any scene (it is never updated; instances are copies).</summary>
    public GameObject CreateTemplateRoot(string name) => new(name, this, template: true);

    // ---------------------------------------------------------------- destruction
    internal void Destroy(EngineObject obj, float delay)
    {
        // At time 10 a delay of 2 stores 12 as the due time; the object isn't marked and lives on
        // normally until then.
        if (delay > 0f) { _delayedDestroy.Add((obj, TimeState.Time + delay)); return; }
        // A repeated request is ignored, and so is one for a child whose parent is already marked.
        if (obj._destroyPending) return;
        ObjectsVersion++;
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }
    /// <summary>
    /// Marks the whole subtree at once, though teardown waits for the end of the frame.
    /// </summary>
    static void MarkPending(EngineObject obj)
    {
        obj._destroyPending = true;
        if (obj is GameObject go)
        {
            foreach (var c in go._components) c._destroyPending = true;
            foreach (var ch in go.transform._children) MarkPending(ch.gameObject);
        }
    }
    void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = TimeState.Time;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var (o, due) = _delayedDestroy[i];
            // Stepping the index back after removal makes the loop visit the entry that slid into
            // this place.
            if (due <= now) { _delayedDestroy.RemoveAt(i--); if (!o._destroyed) Destroy(o, 0f); }
        }
    }
    void ProcessDestroyQueue()
    {
        // Destruction can destroy more (OnDestroy of a component); loop until quiet.
        for (int guard = 0; guard < 8 && _destroyQueue.Count > 0; guard++)
        {
            var items = Rent(_spareEngineObjects);
            items.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in items) DestroyNow(o);
            Return(_spareEngineObjects, items);
        }
        Scheduler.CancelDestroyed();
    }

    /// <summary>
    /// Tears down without waiting for the end of the frame. Only the root of the subtree is taken
    /// out of its parent's child list; the entries in the world's lists go later, in compaction.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        ObjectsVersion++;
        if (obj is GameObject go)
        {
            MarkPending(go);
            TearDown(go);
            go.transform.parent?._children.Remove(go.transform);
            KeepCopies(go);
        }
        else if (obj is Component c)
        {
            // An object can't do without its transform, so destroying that destroys the whole
            // object.
            if (c is Transform) { DestroyNow(c.gameObject); return; }
            c._destroyPending = true;
            // The pending mark is already set, so the former state is read from the active
            // switches alone to decide on OnDisable.
            TearDownComponent(c, c.IsAttached && c.gameObject.activeInHierarchyIgnoringDestroy());
            if (c.IsAttached) c.gameObject._components.Remove(c);
        }
        Scheduler.CancelDestroyed();
    }

    /// <summary>
    /// Children go before their parent, so their hooks still find the parent undestroyed. Copied
    /// lists allow those hooks to change the real ones.
    /// </summary>
    void TearDown(GameObject go)
    {
        // Read before any hook runs, so the answer is the state at the start of teardown.
        bool active = go.activeInHierarchyIgnoringDestroy();
        var children = Rent(_spareTransforms);
        children.AddRange(go.transform._children);
        foreach (var ch in children) TearDown(ch.gameObject);
        Return(_spareTransforms, children);
        var comps = Rent(_spareComponents);
        comps.AddRange(go._components);
        foreach (var c in comps) TearDownComponent(c, active);
        Return(_spareComponents, comps);
        go._destroyed = true;
    }

    void TearDownComponent(Component c, bool wasActive)
    {
        if (c._destroyed) return;
        if (c is GameBehaviour b)
        {
            if (b._enabledCalled && wasActive)
            {
                b._enabledCalled = false;
                if ((b._hooks & BehaviourHooks.OnDisable) != 0) { try { b.OnDisable(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.OnDisable, e); } }
            }
            // A behaviour that was never awoken gets no OnDestroy, since it had no chance to set
            // anything up.
            if (b._awoken && (b._hooks & BehaviourHooks.OnDestroy) != 0) { try { b.OnDestroy(); } catch (Exception e) { ReportFailure(b, BehaviourHooks.OnDestroy, e); } }
        }
        (c as IActivationAware)?.OnDestroyed();
        // Set after the hooks, and checked on entry, so a second teardown does nothing.
        c._destroyed = true;
    }

    /// <summary>Destroys at once every object that is not kept across loads (a scene load).</summary>
    internal void DestroySceneObjects()
    {
        _unloading = true;
        try
        {
            // Walks a snapshot because OnDestroy may register new objects and change the list.
            foreach (var go in _objects.ToArray())
            {
                // Only roots are handled, as children fall with them; the keep flag on the next
                // line therefore counts only when set on a root.
                if (go._destroyed || go.transform.parent != null) continue;
                if (go._keepOnLoad) continue;
                DestroyNow(go);
            }
        }
        finally { _unloading = false; }
        ForgetCopies();
        _destroyQueue.Clear();
        // Keeps the timers of objects that survive the load.
        _delayedDestroy.RemoveAll(static d => !d.Obj.IsAlive || d.Obj._destroyed);
        Scheduler.CancelDestroyed();
        _needStart.RemoveAll(static b => !b.IsAlive);
        _behaviours.RemoveAll(static b => !b.IsAlive);
        _pendingBehaviours.RemoveAll(static b => !b.IsAlive);
        CompactLists();
        Physics?.Sweep();
    }

    // ---------------------------------------------------------------- lookups
    internal GameObject? Find(string name)
    {
        // "/Hud/Score/Text" is split into root "Hud" and remainder "Score/Text"; "/Hud" has no
        // remainder and matches roots only. If several roots share the name, the search moves on
        // when one lacks the child.
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in _objects)
            {
                if (go.transform.parent != null || go.name != rootName || !go.activeInHierarchy) continue;
                if (slash < 0) return go;
                var t = go.transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // Without a slash the name matches at any depth, not just among roots.
        foreach (var go in _objects) if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }
    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects) if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }
    /// <summary>
    /// Counts first so the array can be made at its exact size; both passes must use the same test,
    /// or the array would overflow or keep null entries.
    /// </summary>
    internal GameObject[] FindAllWithTag(string tag)
    {
        int n = 0;
        foreach (var go in _objects) if (go.tag == tag && go.activeInHierarchy) n++;
        if (n == 0) return Array.Empty<GameObject>();
        var r = new GameObject[n]; int k = 0;
        foreach (var go in _objects) if (go.tag == tag && go.activeInHierarchy) r[k++] = go;
        return r;
    }
    /// <summary>Counts active objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in _objects) if (go.tag == tag && go.activeInHierarchy) n++;
        return n;
    }
    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _allComponents) if (c is T t && c.IsAlive && c.gameObject.activeInHierarchy && (c is not Behaviour bb || bb.enabled || true)) return t;
        return null;
    }
    /// <summary>
    /// T may be an interface, which allows searching by capability. Each call builds a new list and
    /// array, so keep it out of per-frame code.
    /// </summary>
    internal T[] FindObjectsOfType<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in _allComponents) if (c is T t && c.IsAlive && c.gameObject.activeInHierarchy) r.Add(t);
        return r.ToArray();
    }
    /// <summary>Every component the world holds, live or not yet swept (for engine lookups that must not allocate).</summary>
    internal List<Component> AllComponents => _allComponents;
    /// <summary>Every live component of a type, active or not (engine systems use this).</summary>
    public void CollectComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, so a caller that reuses its list must empty it first.
        foreach (var c in _allComponents) if (c is T t && c.IsAlive) into.Add(t);
    }
}

/// <summary>Engine components that are not behaviours but care about activation (renderers, colliders, audio sources).</summary>
public interface IActivationAware
{
    /// <summary>
    /// Unlike the behaviour hooks, these calls aren't guarded against repeats: disabling a
    /// component on an already inactive object calls OnDeactivated again. Implementers must accept
    /// that.
    /// </summary>
    void OnActivated();
    void OnDeactivated();
    /// <summary>
    /// Comes without an OnDeactivated before it, so it must release whatever activation took.
    /// </summary>
    void OnDestroyed();
}

internal static class GameObjectInternalExtensions
{
    /// <summary>
    /// Climbs to the root and answers false at the first inactive or template object on the way; an
    /// active root ends the climb with true.
    /// </summary>
    public static bool activeInHierarchyIgnoringDestroy(this GameObject go)
    {
        if (!go._activeSelf || go._isTemplate) return false;
        var p = go.transform.parent;
        return p == null || p.gameObject.activeInHierarchyIgnoringDestroy();
    }
}

/// <summary>Services shared by type (the kit's player settings, the ad service, …), cleared with the world.</summary>
public sealed class ServiceBag
{
    readonly Dictionary<Type, object> _items = new();
    /// <summary>
    /// The key is the type argument, not the value's runtime type: a service stored under an
    /// interface is found only through that interface. A second Set replaces the first.
    /// </summary>
    public void Set<T>(T value) where T : class => _items[typeof(T)] = value;
    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var v) ? (T)v : null;
    /// <summary>
    /// The result is stored only after make returns, so a factory that throws leaves no entry and
    /// runs again at the next request.
    /// </summary>
    public T GetOrAdd<T>(Func<T> make) where T : class { if (_items.TryGetValue(typeof(T), out var v)) return (T)v; var n = make(); _items[typeof(T)] = n; return n; }
}

public sealed partial class World
{
    /// <summary>
    /// Takes a subtree out of the lists that updates, lookups, starts and batch waking work from,
    /// leaving the objects themselves intact. It also covers the pending lists, from which Flush
    /// would otherwise bring the behaviours back.
    /// </summary>
    internal void UnregisterTemplateObjects(GameObject root)
    {
        var set = new HashSet<GameObject>();
        void Collect(GameObject g) { set.Add(g); foreach (var ch in g.transform.Children) Collect(ch.gameObject); }
        Collect(root);
        _objects.RemoveAll(set.Contains);
        _batchObjects.RemoveAll(set.Contains);
        foreach (var g in set)
            foreach (var c in g._components)
            {
                _allComponents.Remove(c);
                if (c is GameBehaviour b) { _pendingBehaviours.Remove(b); _behaviours.Remove(b); _needStart.Remove(b); }
                if (c is IEngineTicker t) { _pendingTickers.Remove(t); _tickers.Remove(t); }
            }
    }
}
