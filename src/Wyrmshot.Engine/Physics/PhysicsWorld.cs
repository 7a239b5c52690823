/*
 * Keeps a Jitter2 simulation in step with the scene's transforms, rigidbodies and colliders. Step
 * syncs colliders before bodies, because attaching a shape can create its body and mark its mass
 * dirty; then it runs the solver, writes poses to the transforms and delivers events. Queries
 * share that sync through EnsureSynced, but it then leaves forces, targets and sleep requests
 * waiting for the next Step. Recorded transform versions tell the two directions apart: a version
 * other than the recorded one means the object was moved from outside the physics. Bodies and
 * colliders remember their list index, so removal swaps the last entry into the gap and list order
 * is not stable.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wyrmshot.Engine;

/// <summary>One simulated body: a <see cref="Rigidbody"/> with its colliders, or the stand-in of one static collider.</summary>
internal sealed class BodyState
{
    public readonly JBody Body;
    /// <summary>The component, or null for the stand-in body of a collider without one.</summary>
    public readonly Rigidbody? Component;
    public readonly List<Collider> Colliders = new(2);
    public int Index = -1;
    /// <summary>
    /// Transform version at the last exchange in either direction; SyncBodies moves the body only
    /// when the transform's version differs from it.
    /// </summary>
    public int SyncedVersion = int.MinValue;
    /// <summary>
    /// Set when a shape is attached or detached; ApplySettings then recentres the body and
    /// recomputes its inertia.
    /// </summary>
    public bool MassDirty = true;
    /// <summary>
    /// NaN is unequal to every number, so the first ApplySettings writes all of these to the body.
    /// </summary>
    public float AppliedMass = float.NaN, AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedDt = float.NaN;
    /// <summary>
    /// Negative means never applied; ApplySettings tests the sign so that its first pass also sets
    /// the motion type.
    /// </summary>
    public int AppliedFlags = -1;
    public RigidbodyConstraints AppliedConstraints = (RigidbodyConstraints)(-1);
    /// <summary>Centre of mass in the object's axes, from its origin (the simulated body sits there).</summary>
    public Vector3 Com;
    // a kinematic body driven to a target for one step
    public bool StopAfterStep;
    /// <summary>
    /// Where the object's origin should end up, not the centre of mass; WriteBack adds the rotated
    /// Com.
    /// </summary>
    public Vector3? MoveTarget;
    public Quaternion? TurnTarget;

    public BodyState(JBody body, Rigidbody? component) { Body = body; Component = component; }
}

/// <summary>
/// The engine's physics: a Jitter2 world holding the scene's bodies and colliders, stepped once per fixed
/// step. It is installed into <see cref="World.Physics"/> when the first physics component wakes. Before
/// each step it takes over what scripts did to transforms and bodies; after it, it writes the bodies'
/// poses back and delivers the contacts that began (<c>OnCollisionEnter</c>, <c>OnTriggerEnter</c>).
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    /// <summary>Friction of every surface (the library mixes the two bodies' values).</summary>
    internal const float DefaultFriction = 0.6f;

    public World World { get; }
    internal readonly JWorld Sim;

    readonly List<BodyState> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<TerrainCollider> _terrains = new();
    /// <summary>
    /// Keyed by the id of the shape the simulation sees: for a collider on a body that is the
    /// offset wrapper, not the shape inside it. Terrain triangles are found by id range instead.
    /// </summary>
    readonly Dictionary<ulong, Collider> _byShape = new();
    int _epoch;                 // bumps whenever a body appears or goes: colliders look for their body again
    /// <summary>
    /// Set when a body or collider joins or leaves, so the next query syncs again even within an
    /// already synced frame.
    /// </summary>
    bool _structureDirty = true;
    int _syncedFrame = -1;
    int _nextPid = 1;
    /// <summary>
    /// Step length for settings applied between steps, as in AddBody, because damping is scaled by
    /// it.
    /// </summary>
    float _lastDt = 0.02f;
    int _stepIndex;
    bool _disposed;

    /// <summary>Upper bound of the ray being cast (the terrain clips its walk to it).</summary>
    internal float RayLimit = float.PositiveInfinity;

    public PhysicsWorld(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Sim = new JWorld();
        // contacts and constraints solved in a repeatable order: the regular solver's order can change from one
        // process to the next, and a recorded run (or the level watched again) must play back as it went
        Sim.SolveMode = Jitter2.SolveMode.Deterministic;
        Sim.SubstepCount = 1;
        Sim.SolverIterations = (8, 4);
        Sim.NullBody.Friction = DefaultFriction;
        Sim.BroadPhaseFilter = new PairFilter(this);
        // The assignment yields the delegate it stores, so the null body and the bodies made later
        // all subscribe the same instance.
        Sim.NullBody.BeginCollide += _onBegin = OnBegin;
        Sim.NullBody.EndCollide += _onEnd = OnEnd;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayPostAll = RayPostAll;
        _sweepPre = SweepPre;
    }

    /// <summary>The physics of a running world, made and installed on first use.</summary>
    public static PhysicsWorld For(World world)
    {
        // Reuses the installed physics; a world that already runs a different system is an error
        // rather than being replaced.
        if (world.Physics is PhysicsWorld pw) return pw;
        if (world.Physics != null) throw new InvalidOperationException("the world runs another physics system");
        pw = new PhysicsWorld(world);
        world.Physics = pw;
        return pw;
    }

    internal static PhysicsWorld For(Component c) => For(c.gameObject._world ?? World.Current);

    /// <summary>The physics of the current world if it has one yet.</summary>
    internal static PhysicsWorld? Current => World.CurrentOrNull?.Physics as PhysicsWorld;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---------------------------------------------------------------- the step
    public void Step(float dt)
    {
        // Written as a negated comparison so that NaN is refused together with zero and negative
        // steps.
        if (_disposed || !(dt > 0f)) return;
        _lastDt = dt;
        Sim.Gravity = J.V(Physics.gravity);
        SyncColliders();
        SyncBodies(dt, stepping: true);
        // Queries later in this frame skip their own sync unless the structure changes or
        // autoSyncTransforms is on.
        _syncedFrame = World.TimeState.FrameCount;
        _structureDirty = false;
        _stepIndex++;

        // The flag is raised only around the solver call, and the finally block lowers it even
        // when the step throws.
        _filtering = true;
        try { Sim.Step(dt, multiThread: false); }
        catch (Exception e)
        {
            // Keep the game running; a broken step is reported once.
            Log.WarnOnce("physics-step", "physics step failed: " + e.Message);
        }
        finally { _filtering = false; }

        // Poses go out before events, so collision handlers read transforms from after the step.
        // This also runs when the step failed.
        WriteBack();
        CollectEvents();
        DeliverEvents();
    }

    /// <summary>End of frame: forgets bodies and colliders of destroyed objects.</summary>
    public void Sweep()
    {
        if (_disposed) return;
        // Runs backwards because RemoveCollider moves the last entry into the freed slot; going
        // down, that entry has already been checked.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            // Disabled and inactive objects leave as well, not only destroyed ones.
            if (!c.IsAlive || !c.IsAttached || !c.enabled || !c.gameObject.activeInHierarchy) RemoveCollider(c);
        }
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i].Component!;
            if (!rb.IsAlive || !rb.IsAttached || !rb.enabled || !rb.gameObject.activeInHierarchy) RemoveBody(rb);
        }
        PruneEndedPairs();
    }

    /// <summary>Brings every body and collider up to its transform now (queries do this once per frame by themselves).</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncColliders();
        // Without stepping only poses are brought over; settings, forces, targets and sleep
        // requests are left for Step.
        SyncBodies(_lastDt, stepping: false);
        _syncedFrame = World.TimeState.FrameCount;
        _structureDirty = false;
    }

    internal void EnsureSynced()
    {
        if (_structureDirty || Physics.autoSyncTransforms || _syncedFrame != World.TimeState.FrameCount) SyncTransforms();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // From here on Step, Sweep, SyncTransforms, AddBody and AddCollider return at once.
        _disposed = true;
        Sim.Dispose();
    }

    // ---------------------------------------------------------------- bodies
    internal void AddBody(Rigidbody rb)
    {
        // Also reached from SyncCollider when a collider finds a Rigidbody that has no body yet,
        // so a second call must do nothing.
        if (_disposed || rb._state != null) return;
        var t = rb.transform;
        var jb = Sim.CreateRigidBody();
        jb.Friction = DefaultFriction;
        var s = new BodyState(jb, rb);
        jb.Tag = s;
        jb.BeginCollide += _onBegin;
        jb.EndCollide += _onEnd;
        // The centre of mass is still zero here, so body and origin coincide until Recentre runs
        // with colliders attached.
        jb.Position = J.V(t.position);
        jb.Orientation = J.Q(t.rotation);
        s.SyncedVersion = t.version;
        rb._state = s;
        rb._pw = this;
        s.Index = _bodies.Count;
        _bodies.Add(s);
        ApplySettings(s, _lastDt);
        if (!rb.isKinematic)
        {
            jb.Velocity = J.V(rb._velocity);
            jb.AngularVelocity = J.V(rb._angularVelocity);
        }
        _epoch++;
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var s = rb._state;
        if (s == null || rb._pw != this) return;
        foreach (var c in s.Colliders)
        {
            if (c._shape != null) _byShape.Remove(c._shape.ShapeId);
            c._shape = null;
            c._owner = null;
            ForgetPairs(c);
        }
        s.Colliders.Clear();
        if (s.Body.IsValid) Sim.Remove(s.Body);
        int i = s.Index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == s)
        {
            // Swap removal: taking index 1 out of five moves the body at 4 to slot 1 and updates
            // its Index.
            _bodies[i] = _bodies[last];
            _bodies[i].Index = i;
            _bodies.RemoveAt(last);
        }
        // Must follow the swap, which writes the old index back into s when s was itself the last
        // entry.
        s.Index = -1;
        rb._state = null;
        rb._pw = null;
        // A body made again for this component starts at rest unless new velocities are set first.
        rb._velocity = rb._angularVelocity = Vector3.Zero;
        _epoch++;
        _structureDirty = true;
    }

    /// <summary>The nearest enabled, active <see cref="Rigidbody"/> on the collider's object or above it.</summary>
    internal static Rigidbody? FindAttachedBody(Collider c)
    {
        if (!c.IsAttached) return null;
        // Starts at the collider's own object and climbs, so the nearest qualifying body wins over
        // one higher up.
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsAlive && rb.enabled && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    void SyncBodies(float dt, bool stepping)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var rb = s.Component!;
            var jb = s.Body;
            var t = rb.transform;
            // Comes before the pose check because a recentre places the body itself and records
            // the transform version.
            if (stepping) ApplySettings(s, dt);
            // A position that is not finite is not copied, and its version stays unrecorded, so
            // the check repeats at the next sync.
            if (t.version != s.SyncedVersion && J.Finite(t.position))
            {
                // A script (or an agent, or the scene) moved the object: the body follows, keeping its velocity.
                var rot = t.rotation;
                // The body sits at the centre of mass. With the object at (5, 0, 0), Com (0, 1, 0)
                // and a quarter turn about Z, the offset becomes (-1, 0, 0) and the body goes to
                // (4, 0, 0).
                jb.Position = J.V(t.position + Vector3.Transform(s.Com, rot));
                jb.Orientation = J.Q(rot);
                s.SyncedVersion = t.version;
                if (!rb.isKinematic) jb.SetActivationState(true);
            }
            if (!stepping) continue;

            if (rb._moveTarget is Vector3 target)
            {
                rb._moveTarget = null;
                var centre = target + Vector3.Transform(s.Com, J.Q(jb.Orientation));
                if (rb.isKinematic)
                {
                    // A kinematic body gets the velocity that covers the distance in one step, so
                    // the solver sees it moving: 0.1 units in 0.02 s gives 5 units per second.
                    // WriteBack then sets the exact target and stops it.
                    jb.Velocity = J.V((centre - J.V(jb.Position)) / dt);
                    s.MoveTarget = target;
                    s.StopAfterStep = true;
                }
                else
                {
                    jb.Position = J.V(centre);
                    // A dynamic body jumps there at once. Writing the transform raises its
                    // version, which is recorded so that the next sync does not take it for an
                    // outside move.
                    t.position = target;
                    s.SyncedVersion = t.version;
                }
                jb.SetActivationState(true);
            }
            if (rb._turnTarget is Quaternion turn)
            {
                rb._turnTarget = null;
                if (rb.isKinematic)
                {
                    var cur = J.Q(jb.Orientation);
                    var dq = Quaternion.Normalize(turn * Quaternion.Conjugate(cur));
                    // A quaternion and its negative are the same rotation; a positive W picks the
                    // shorter way. A turn of 350 degrees has W near -0.996, and negated it becomes
                    // 10 degrees the other way.
                    if (dq.W < 0f) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    float sin = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    // With almost no turn the axis cannot be computed by division, so it becomes
                    // zero and so does the angular velocity.
                    var axis = sin > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / sin : Vector3.Zero;
                    jb.AngularVelocity = J.V(axis * (angle / dt));
                    s.TurnTarget = turn;
                    s.StopAfterStep = true;
                }
                else
                {
                    jb.Orientation = J.Q(turn);
                    // Turning about the object's origin shifts the centre of mass, so the position
                    // is recomputed; t.position already holds any move target taken above.
                    jb.Position = J.V(t.position + Vector3.Transform(s.Com, turn));
                    t.rotation = turn;
                    s.SyncedVersion = t.version;
                }
                jb.SetActivationState(true);
            }
            if (rb._hasForces)
            {
                // Pushes on a kinematic body are dropped, not saved: the accumulators are cleared
                // either way.
                if (!rb.isKinematic) ApplyForces(rb, jb, dt);
                rb._force = rb._torque = rb._accel = rb._angAccel = rb._dv = rb._dw = rb._angImpulse = Vector3.Zero;
                rb._hasForces = false;
            }
            // Handled last so that it overrides the wake-ups above: 2 wakes the body, while 1 puts
            // it to sleep and clears velocity, including what pending forces just added.
            if (rb._sleepRequest != 0)
            {
                jb.SetActivationState(rb._sleepRequest == 2);
                if (rb._sleepRequest == 1) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
                rb._sleepRequest = 0;
            }
        }
    }

    static void ApplyForces(Rigidbody rb, JBody jb, float dt)
    {
        // The floor avoids dividing by zero. Force and acceleration are scaled by dt while _dv is
        // added whole: force 10 on mass 2 for 0.02 s adds 0.1 to the velocity.
        float invMass = 1f / MathF.Max(rb.mass, 1e-6f);
        var v = J.V(jb.Velocity) + rb._dv + (rb._force * invMass + rb._accel) * dt;
        // Turning pushes act through the body's inertia about its current orientation.
        var push = J.V(rb._torque * dt + rb._angImpulse);
        var q = jb.Orientation;
        // The inverse inertia is held in the body's own axes, so the push is turned into them,
        // multiplied, and turned back to world axes. _dw and _angAccel bypass the inertia.
        var local = JVector.ConjugatedTransform(push, q);
        var invI = jb.InverseInertia;
        var turned = JVector.Transform(JVector.Transform(local, invI), q);
        var w = J.V(jb.AngularVelocity) + rb._dw + rb._angAccel * dt + J.V(turned);
        jb.Velocity = J.V(v);
        jb.AngularVelocity = J.V(w);
        jb.SetActivationState(true);
    }

    void ApplySettings(BodyState s, float dt)
    {
        var rb = s.Component!;
        var jb = s.Body;
        // Bit 0 is gravity, bit 1 kinematic. Going from 1 to 3 differs in bit 1, so the motion
        // type is set; a change of gravity alone leaves it untouched.
        int flags = (rb.useGravity ? 1 : 0) | (rb.isKinematic ? 2 : 0);
        if (flags != s.AppliedFlags)
        {
            if (s.AppliedFlags < 0 || ((flags ^ s.AppliedFlags) & 2) != 0)
                jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            jb.AffectedByGravity = rb.useGravity;
            s.AppliedFlags = flags;
            jb.SetActivationState(true);
        }
        if (rb.constraints != s.AppliedConstraints)
        {
            jb.AllowedMotion = Axes(rb.constraints);
            s.AppliedConstraints = rb.constraints;
            jb.SetActivationState(true);
        }
        if (rb.drag != s.AppliedDrag || rb.angularDrag != s.AppliedAngularDrag || dt != s.AppliedDt)
        {
            // Drag per second becomes damping per step, hence the update when dt changes: 0.5 at
            // 0.02 s gives 0.01. The clamp holds drag 60, which would give 1.2, at 1; a drag that
            // is not finite counts as none.
            float lin = float.IsFinite(rb.drag) ? Math.Clamp(rb.drag * dt, 0f, 1f) : 0f;
            float ang = float.IsFinite(rb.angularDrag) ? Math.Clamp(rb.angularDrag * dt, 0f, 1f) : 0f;
            jb.Damping = (lin, ang);
            s.AppliedDrag = rb.drag; s.AppliedAngularDrag = rb.angularDrag; s.AppliedDt = dt;
        }
        if (s.MassDirty || rb.mass != s.AppliedMass)
        {
            // The shapes must be shifted around the new centre first, because the inertia is
            // computed from where they sit.
            if (s.MassDirty) Recentre(s);
            float m = float.IsFinite(rb.mass) && rb.mass > 1e-6f ? rb.mass : 1e-6f;
            jb.SetMassInertia(m);
            // Keeps the component's value rather than the floored one, since that is what the next
            // comparison uses.
            s.AppliedMass = rb.mass;
            s.MassDirty = false;
        }
    }

    static MotionAxes Axes(RigidbodyConstraints c)
    {
        // Jitter takes the axes that may move while the constraints name the frozen ones, so each
        // flag clears one axis.
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var rb = s.Component!;
            var jb = s.Body;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // For a kinematic body the transform is in charge; it is written only after a step
                // that drove it to a target.
                if (!s.StopAfterStep) continue;
                // Orientation comes first because the position below rotates Com by it. Setting
                // both exactly removes the error left by integrating velocities.
                if (s.TurnTarget is Quaternion q) jb.Orientation = J.Q(q);
                if (s.MoveTarget is Vector3 p) jb.Position = J.V(p + Vector3.Transform(s.Com, J.Q(jb.Orientation)));
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                s.StopAfterStep = false; s.MoveTarget = null; s.TurnTarget = null;
            }
            else if (!jb.IsActive) continue;
            var rot = J.Q(jb.Orientation);
            // Undoes the centre of mass offset to recover the object's origin. The version this
            // produces is recorded, or the next sync would read it as an outside move.
            t.SetPositionAndRotation(J.V(jb.Position) - Vector3.Transform(s.Com, rot), rot);
            s.SyncedVersion = t.version;
        }
    }

    // ---------------------------------------------------------------- colliders
    internal void AddCollider(Collider c)
    {
        if (_disposed || c._pw == this) return;
        c._pw = this;
        c._pid = _nextPid++;
        c._index = _colliders.Count;
        c._shape = null;
        c._owner = null;
        // Never equals the world's epoch, so the first sync looks for an owner and builds the
        // shape; only terrain is set up right here.
        c._epoch = -1;
        _colliders.Add(c);
        if (c is TerrainCollider tc) AddTerrain(tc);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        _leftOut.Remove(c);
        if (c._pw != this) return;
        if (c is TerrainCollider tc) RemoveTerrain(tc);
        DetachShape(c);
        // DetachShape returns early when there is no shape, as with terrain, so pairs are also
        // dropped here.
        ForgetPairs(c);
        int i = c._index, last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i]._index = i;
            _colliders.RemoveAt(last);
        }
        c._index = -1;
        c._pw = null;
        _structureDirty = true;
    }

    void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTerrain) { ((TerrainCollider)c).Prepare(); continue; }
            // A refused collider is tried again only once its transform or its parameters change.
            if (_leftOut.TryGetValue(c, out int seen) && seen == c.transform.version && !c.ParamsChanged()) continue;
            try { SyncCollider(c); _leftOut.Remove(c); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
            {
                // A shape the physics library refuses (a size of infinity, a box wider than the world) is left out of
                // the simulation like a failing component: reported once, the rest of the frame goes on.
                try { DetachShape(c); } catch (Exception) { }
                c._shape = null; c._owner = null;
                _leftOut[c] = c.transform.version;
                string where; try { where = c.transform.PathFromRoot(); } catch (Exception) { where = "?"; }
                Log.WarnOnce("physics:" + global::System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c),
                    $"{c.GetType().Name} on \"{where}\" is left out of physics: {e.Message.Split('\n')[0]}");
            }
        }
    }

    // colliders whose shape the physics library refused, with the transform version they had then
    readonly Dictionary<Collider, int> _leftOut = new();

    void SyncCollider(Collider c)
    {
        bool changed = c.ParamsChanged();
        var t = c.transform;
        int v = t.version;
        var o = c._owner;
        if (!changed && c._shape != null && o != null && c._epoch == _epoch)
        {
            // On a body the recorded number is the difference between the two versions. If both
            // rise together, from 12 and 9 to 13 and 10, it stays 3 and the shape need not move
            // within the body.
            if (o.Component == null ? v == c._seenVersion : v - o.Component.transform.version == c._seenVersion) return;
        }

        var rb = FindAttachedBody(c);
        if (rb != null && rb._state == null) AddBody(rb);
        var target = rb?._state;
        var scale = Collider.Abs(t.lossyScale);
        bool sameOwner = o != null && (target == null ? o.Component == null : o == target);
        // Scale is built into the shape, so a new scale needs a new shape; a change of pose alone
        // only needs Place.
        if (changed || c._shape == null || !sameOwner || scale != c._builtScale)
        {
            DetachShape(c);
            var shape = c.CreateShape(scale, out var turn);
            c._builtScale = scale;
            c._axisTurn = turn;
            if (shape != null) AttachShape(c, target, shape);
        }
        else
        {
            Place(c);
        }
        // Read after AddBody above, which may have raised the epoch.
        c._epoch = _epoch;
        var owner = c._owner;
        c._seenVersion = owner?.Component != null ? v - owner.Component.transform.version : v;
    }

    void AttachShape(Collider c, BodyState? target, RigidBodyShape shape)
    {
        var t = c.transform;
        // Leaves the collider without a shape, so the following syncs try again.
        if (!J.Finite(t.position) || !J.Finite(t.lossyScale)) return;
        if (target == null)
        {
            var jb = Sim.CreateRigidBody();
            jb.Friction = DefaultFriction;
            // If the library refuses the shape, the new body is removed before rethrowing, so no
            // empty body stays in the simulation.
            try { jb.AddShape(shape, MassInertiaUpdateMode.Preserve); }
            catch { Sim.Remove(jb); throw; }
            jb.MotionType = MotionType.Static;
            var s = new BodyState(jb, null);
            s.Colliders.Add(c);
            jb.Tag = s;
            jb.BeginCollide += _onBegin;
            jb.EndCollide += _onEnd;
            jb.Position = J.V(t.TransformPoint(c.center));
            jb.Orientation = J.Q(Quaternion.Normalize(t.rotation * c._axisTurn));
            c._owner = s;
            c._shape = shape;
        }
        else
        {
            LocalPose(c, target, out var pos, out var turn);
            c._localPos = pos;
            // Measured on the bare shape; Recentre uses it as this collider's weight.
            shape.CalculateMassInertia(out _, out _, out c._volume);
            // _localPos is relative to the object's origin, while the part is placed relative to
            // the centre of mass.
            var part = new ColliderOffsetShape(c, shape, J.V(pos - target.Com), JMatrix.CreateFromQuaternion(J.Q(turn)));
            try { target.Body.AddShape(part, MassInertiaUpdateMode.Preserve); }
            catch
            {
                // Takes back whatever a failed add may have left behind; its own failure is
                // swallowed so that the first exception is the one reported.
                try { target.Body.RemoveShape(part, MassInertiaUpdateMode.Preserve); } catch (Exception) { }
                throw;
            }
            target.Colliders.Add(c);
            target.MassDirty = true;
            target.Body.SetActivationState(true);
            c._owner = target;
            c._shape = part;
        }
        _byShape[c._shape.ShapeId] = c;
    }

    void DetachShape(Collider c)
    {
        var shape = c._shape;
        var o = c._owner;
        // Cleared before the library is called, so the collider is already marked as detached if a
        // call below throws.
        c._shape = null;
        c._owner = null;
        if (shape == null || o == null) return;
        _byShape.Remove(shape.ShapeId);
        if (o.Component == null)
        {
            if (o.Body.IsValid) Sim.Remove(o.Body);
        }
        else
        {
            if (o.Body.IsValid) o.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            o.Colliders.Remove(c);
            o.MassDirty = true;
            o.Body.SetActivationState(true);
        }
        ForgetPairs(c);
    }

    /// <summary>Moves the collider's shape to where its transform now is.</summary>
    void Place(Collider c)
    {
        var o = c._owner!;
        var t = c.transform;
        if (!J.Finite(t.position)) return;
        if (o.Component == null)
        {
            o.Body.Position = J.V(t.TransformPoint(c.center));
            o.Body.Orientation = J.Q(Quaternion.Normalize(t.rotation * c._axisTurn));
        }
        else if (c._shape is ColliderOffsetShape part)
        {
            LocalPose(c, o, out var pos, out var turn);
            c._localPos = pos;
            part.Translation = J.V(pos - o.Com);
            part.Transformation = JMatrix.CreateFromQuaternion(J.Q(turn));
            // The broad phase keeps its own bounds for the part and must be told that it moved.
            Sim.DynamicTree.Update(part);
            o.Body.SetActivationState(true);
        }
    }

    static void LocalPose(Collider c, BodyState body, out Vector3 pos, out Quaternion turn)
    {
        var t = c.transform;
        var bt = body.Component!.transform;
        var inv = Quaternion.Conjugate(bt.rotation);
        // Removes the body's position and rotation but not its scale: a centre at (5, 2, 0) on an
        // unrotated body at (5, 0, 0) gives (0, 2, 0).
        pos = Vector3.Transform(t.TransformPoint(c.center) - bt.position, inv);
        // Applied from right to left: the shape's axis turn, the object's rotation, then the
        // inverse of the body's.
        turn = Quaternion.Normalize(inv * t.rotation * c._axisTurn);
    }

    /// <summary>
    /// Puts the body's centre of mass where its solid colliders' volumes balance, and its shapes around it.
    /// The body is simulated at that point; the object's origin stays where it is.
    /// </summary>
    void Recentre(BodyState s)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in s.Colliders)
        {
            // Triggers carry no weight. Volume 1 at x = 0 and volume 3 at x = 4 balance at 12 / 4
            // = 3; with no solid volume the centre is the origin.
            if (c.isTrigger) continue;
            float m = float.IsFinite(c._volume) && c._volume > 0f ? c._volume : 0f;
            sum += c._localPos * m;
            total += m;
        }
        var com = total > 0f ? sum / total : Vector3.Zero;
        if (com == s.Com) return;
        s.Com = com;
        // Shapes shift against the centre's move, triggers included, so they stay where they were
        // on the object.
        foreach (var c in s.Colliders)
            if (c._shape is ColliderOffsetShape part) part.Translation = J.V(c._localPos - com);
        var t = s.Component!.transform;
        s.Body.Position = J.V(t.position + Vector3.Transform(com, t.rotation));
        s.Body.Orientation = J.Q(t.rotation);
        // The pose was just taken from the transform, so SyncBodies need not copy it again.
        s.SyncedVersion = t.version;
    }

    /// <summary>
    /// Ordinary shapes are looked up directly, terrain triangles by id range; null when neither
    /// knows the id.
    /// </summary>
    internal Collider? ColliderOfShape(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : TerrainOfId(shapeId);

    // ---------------------------------------------------------------- terrain
    void AddTerrain(TerrainCollider tc)
    {
        _terrains.Add(tc);
        // The proxy has to exist before Prepare, because PlaceTerrainProxy does nothing without
        // one.
        var proxy = tc._proxy = new TerrainProxy(tc, this);
        tc.Prepare(); // a grid built now goes into the broad phase by itself
        if (!proxy.InTree) PlaceTerrainProxy(tc);
    }

    void RemoveTerrain(TerrainCollider tc)
    {
        _terrains.Remove(tc);
        var p = tc._proxy;
        if (p != null && p.InTree) { Sim.DynamicTree.RemoveProxy(p); p.InTree = false; }
        tc._proxy = null;
    }

    internal void OnTerrainChanged(TerrainCollider tc)
    {
        if (tc._pw != this) return;
        PlaceTerrainProxy(tc);
    }

    /// <summary>Puts the terrain's proxy in the broad phase (again) for its current grid, with ids for its triangles.</summary>
    void PlaceTerrainProxy(TerrainCollider tc)
    {
        var p = tc._proxy;
        if (p == null) return;
        // Taken out before its bounds change; a terrain whose grid is not ready then stays out.
        if (p.InTree) { Sim.DynamicTree.RemoveProxy(p); p.InTree = false; }
        if (!tc.Ready) return;
        int tris = tc.CellsX * tc.CellsZ * 2;
        // Two triangles per cell, so 100 by 50 cells need 10000 ids. A grid that shrinks keeps its
        // larger range, and new ids are requested only when it outgrows that.
        if (tris > tc._idCount)
        {
            (tc._idBase, _) = JWorld.RequestId(tris);
            tc._idCount = tris;
        }
        p.Place(tc);
        Sim.DynamicTree.AddProxy(p, active: false);
        p.InTree = true;
    }

    TerrainCollider? TerrainOfId(ulong id)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            // The upper end is exclusive: base 100 with 8 ids covers 100 to 107. A count of zero
            // matches nothing.
            if (id >= t._idBase && id < t._idBase + (ulong)t._idCount) return t;
        }
        return null;
    }

    /// <summary>The terrains of the world (active and enabled).</summary>
    internal IReadOnlyList<TerrainCollider> Terrains => _terrains;

    /// <summary>Highest ground of the terrains under (x, z), with its normal; false when no terrain covers the point.</summary>
    internal bool TerrainGround(float x, float z, out float height, out Vector3 normal)
    {
        height = float.NegativeInfinity;
        normal = Vector3.UnitY;
        bool any = false;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!t.Contains(x, z)) continue;
            float h = t.SampleGround(x, z, out var n);
            // The flag is set only with an accepted height, so a NaN sample does not count as
            // ground. When none is accepted, height stays negative infinity and the normal points
            // up.
            if (h > height) { height = h; normal = n; any = true; }
        }
        return any;
    }
}
