/*
 * Turns what the physics library reports during a step into collision and trigger hooks on game
 * behaviours. Inside the step, arbiter callbacks only append to a list, while the pair filter
 * notes trigger overlaps and registers terrain contacts itself. CollectEvents then reduces these
 * to first meetings of collider pairs, and DeliverEvents calls the hooks on both sides, so
 * collecting has to come before delivering. Between steps, the dictionaries of live arbiters,
 * touching pairs and previous trigger overlaps tell a new meeting from a continuing one.
 * ForgetPairs and PruneEndedPairs keep them free of departed colliders and stale pairs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wyrmshot.Engine;

/// <summary>Two colliders, in a fixed order.</summary>
internal readonly record struct PairKey(int A, int B)
{
    /// <summary>
    /// Puts the smaller id first, so both argument orders give equal keys: ids 7 and 3 become (3,
    /// 7) either way round.
    /// </summary>
    public static PairKey Of(Collider x, Collider y) => x._pid < y._pid ? new(x._pid, y._pid) : new(y._pid, x._pid);
    public bool Has(int pid) => A == pid || B == pid;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Count is the number of live arbiters between two colliders, which may exceed one when
    /// several shapes or terrain triangles meet. EndedStep is the step in which Count last fell to
    /// zero and means something only while Count is zero.
    /// </summary>
    struct Touch { public int Count; public int EndedStep; }

    sealed class PendingEvent
    {
        public required Collider First, Second;
        public bool Trigger;
        public Vector3[] Points = [];
        public Vector3[] Normals = [];   // from First toward Second
        public Vector3 Relative;          // Second's velocity less First's as they met
    }

    /// <summary>Decides for the library which overlapping pairs collide: triggers only sense, terrain makes its own contacts.</summary>
    sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.FilterPair(proxyA, proxyB);
    }

    readonly Action<Arbiter> _onBegin, _onEnd;
    /// <summary>
    /// Begins and ends share one list so that CollectEvents replays them in the order they were
    /// reported, even when a pair meets and parts within one step.
    /// </summary>
    readonly List<(ArbiterKey Key, bool Begin, Vector3 Relative)> _arbiterEvents = new();
    /// <summary>
    /// Remembers the collider pair of each counted arbiter, so that an end report can be matched
    /// without looking up its shapes again.
    /// </summary>
    readonly Dictionary<ArbiterKey, PairKey> _live = new();
    readonly Dictionary<PairKey, Touch> _touching = new();
    /// <summary>
    /// Trigger overlaps of the running step and of the step before. CollectEvents compares the two,
    /// swaps them and clears the older set for reuse.
    /// </summary>
    Dictionary<PairKey, (Collider Trigger, Collider Other)> _triggersNow = new(), _triggersPrev = new();
    readonly List<PendingEvent> _events = new();
    readonly List<PendingEvent> _delivering = new();
    readonly List<ArbiterKey> _scratchKeys = new();
    readonly List<PairKey> _scratchPairs = new();
    /// <summary>
    /// While false, FilterPair still answers whether a pair may collide, but records no trigger
    /// overlap and registers no terrain contact.
    /// </summary>
    bool _filtering;

    // Called by the library inside its step: only remember what happened.
    // The velocities are taken here, before the solver has stopped the bodies.
    void OnBegin(Arbiter arb) => _arbiterEvents.Add((arb.Handle.Data.Key, true, J.V(arb.Body2.Velocity) - J.V(arb.Body1.Velocity)));
    /// <summary>
    /// An end needs no velocity, because CollectEvents reads Relative only for begins.
    /// </summary>
    void OnEnd(Arbiter arb) => _arbiterEvents.Add((arb.Handle.Data.Key, false, default));

    /// <summary>
    /// True lets the library make contacts for the pair. Terrain and trigger pairs get false, since
    /// their work is done here as a side effect of the question.
    /// </summary>
    bool FilterPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is TerrainProxy ta) return TerrainPair(ta, b);
        if (b is TerrainProxy tb) return TerrainPair(tb, a);
        if (a is IColliderShape sa && b is IColliderShape sb && (sa.Owner.isTrigger || sb.Owner.isTrigger))
        {
            if (_filtering) TriggerPair((RigidBodyShape)a, sa.Owner, (RigidBodyShape)b, sb.Owner);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The broad phase only knows that the bounding boxes meet, so the exact shapes are tested at
    /// their bodies' current poses before the overlap counts.
    /// </summary>
    void TriggerPair(RigidBodyShape a, Collider ca, RigidBodyShape b, Collider cb)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        if (ba == null || bb == null) return;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (!NarrowPhase.Overlap(a, b, qa, qb, pa, pb)) return;
        var trigger = ca.isTrigger ? ca : cb;
        // Writing by pair key folds several overlapping shapes of the same two colliders into one
        // entry. When both are triggers, ca takes the Trigger place.
        _triggersNow[PairKey.Of(ca, cb)] = (trigger, trigger == ca ? cb : ca);
    }

    /// <summary>Contacts between the terrain's triangles under a moving body and that body.</summary>
    bool TerrainPair(TerrainProxy tp, IDynamicTreeProxy other)
    {
        // Each exit of this method returns false: the library must not build contacts of its own
        // for the terrain, as CollideTriangle registers them directly.
        if (!_filtering) return false;
        if (other is not RigidBodyShape rbs || other is not IColliderShape cs || cs.Owner.isTrigger) return false;
        var body = rbs.RigidBody;
        if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive) return false;
        var t = tp.Owner;
        if (!t.Ready) return false;
        var bb = rbs.WorldBoundingBox;
        float cs0 = t.CellSizeInUse;
        var g = t.GridBase;
        // Bounds in units of cells from the grid's corner. With cells 2 wide and the grid starting
        // at x = 10, a box from 15 to 19 gives 2.5 to 4.5, so columns 2 to 4 are visited.
        float gx0 = (bb.Min.X - g.X) / cs0, gx1 = (bb.Max.X - g.X) / cs0;
        float gz0 = (bb.Min.Z - g.Z) / cs0, gz1 = (bb.Max.Z - g.Z) / cs0;
        // Has to come before the clamping below, which would otherwise move a body beyond the edge
        // onto the border cells.
        if (gx1 < 0f || gz1 < 0f || gx0 > t.CellsX || gz0 > t.CellsZ) return false;
        int x0 = Math.Clamp((int)MathF.Floor(gx0), 0, t.CellsX - 1), x1 = Math.Clamp((int)MathF.Floor(gx1), 0, t.CellsX - 1);
        int z0 = Math.Clamp((int)MathF.Floor(gz0), 0, t.CellsZ - 1), z1 = Math.Clamp((int)MathF.Floor(gz1), 0, t.CellsZ - 1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096) return false; // a body larger than a field of cells: leave it be

        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                t.CellTriangles(x, z, out var t0, out var n0, out var t1, out var n1);
                // Skips the cell when the body's box lies more than 0.01 above the highest of
                // these four corners, which spares both triangle tests.
                float top = MathF.Max(MathF.Max(t0.A.Y, t0.B.Y), MathF.Max(t0.C.Y, t1.C.Y));
                if (bb.Min.Y > top + 0.01f) continue;
                CollideTriangle(t0, n0, t.TriangleId(x, z, 0), rbs, body, q, p);
                CollideTriangle(t1, n1, t.TriangleId(x, z, 1), rbs, body, q, p);
            }
        }
        return false;
    }

    /// <summary>
    /// Contact between one terrain triangle (world space, upward face normal) and a body's shape. The
    /// shape's deepest point below the triangle's plane decides: above the plane, no contact; over the
    /// triangle itself, a contact at once; beside it, the exact test settles it.
    /// </summary>
    void CollideTriangle(in TriangleSupport tri, in JVector n, ulong id, RigidBodyShape rbs, JBody body, in JQuaternion q, in JVector p)
    {
        JVector down = -n;
        // The support function works in the shape's own space, so the downward direction is turned
        // into it and the point found is turned and moved back to world space.
        JVector local = JVector.ConjugatedTransform(down, q);
        rbs.SupportMap(local, out JVector deepLocal);
        JVector deep = JVector.Transform(deepLocal, q) + p;
        float depth = JVector.Dot(tri.A - deep, n);
        // Depth is positive below the plane: a triangle at height 5 facing straight up and a
        // deepest point at 4.9 give 0.1. Up to 0.001 above the plane still counts as touching, so
        // a resting body keeps its contact.
        if (depth < -1e-3f) return;

        JQuaternion qi = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        JVector pA, pB;
        if (OverFootprint(tri, deep))
        {
            // The body's point is the deepest point itself, and the terrain's point is the same
            // point lifted along the normal onto the plane.
            pB = deep;
            pA = deep + n * depth;
        }
        else if (!NarrowPhase.MprEpa(tri, rbs, qi, q, zero, p, out pA, out pB, out _, out _)) return;

        // The terrain is the first body: the face normal points from it toward the body it holds up.
        Unsafe.SkipInit(out CollisionManifold manifold);
        // The manifold can come out empty. The single pair of points found above is then
        // registered instead, so the contact is not lost.
        manifold.BuildManifold(tri, rbs, qi, q, zero, p, pA, pB, n);
        if (manifold.Count > 0) Sim.RegisterContact(id, rbs.ShapeId, Sim.NullBody, body, n, ref manifold);
        else Sim.RegisterContact(id, rbs.ShapeId, Sim.NullBody, body, pA, pB, n);
    }

    /// <summary>True when the point lies over the triangle seen from above (x, z).</summary>
    static bool OverFootprint(in TriangleSupport tri, in JVector pt)
    {
        // Each value tells on which side of an edge the point lies; mixed signs mean outside. For
        // corners (0,0), (1,0), (0,1) in x and z, the point (0.25, 0.25) gives 0.25, 0.5, 0.25 and
        // is inside, while (1, 1) gives 1, -1, 1 and is outside. Zero counts as inside, and either
        // winding works.
        float d1 = Edge(tri.A, tri.B, pt), d2 = Edge(tri.B, tri.C, pt), d3 = Edge(tri.C, tri.A, pt);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);

        static float Edge(in JVector a, in JVector b, in JVector c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
    }

    // ---------------------------------------------------------------- after the step
    void CollectEvents()
    {
        foreach (var (key, begin, relative) in _arbiterEvents)
        {
            if (begin)
            {
                // A repeated begin for a live arbiter must not raise Count again, since a single
                // end takes it down.
                if (_live.ContainsKey(key)) continue;
                var c1 = ColliderOfShape(key.Key1);
                var c2 = ColliderOfShape(key.Key2);
                // Pairs skipped here never enter _live, so their end reports are ignored as well.
                if (c1 == null || c2 == null || c1 == c2) continue;
                var pair = PairKey.Of(c1, c2);
                _live[key] = pair;
                // The reference points into the dictionary's storage, so nothing may be added to
                // _touching until Count has been raised below. With the test that follows, a pair
                // that parted in step 10 and meets again in step 11 stays silent, while one that
                // meets again in step 12 is reported.
                ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, pair, out bool existed);
                // A pair that parted a step ago and touches again (a body sliding from one triangle to the next) is the same touch.
                if (touch.Count == 0 && (!existed || _stepIndex - touch.EndedStep > 1)) QueueContact(key, c1, c2, relative);
                touch.Count++;
            }
            else
            {
                // Ends of arbiters that were never counted, or that ForgetPairs has dropped, stop
                // here.
                if (!_live.Remove(key, out var pair)) continue;
                ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, pair);
                if (Unsafe.IsNullRef(ref touch)) continue;
                // The entry stays at zero instead of being removed, because EndedStep is needed to
                // recognise a quick return. PruneEndedPairs drops it later.
                if (--touch.Count <= 0) { touch.Count = 0; touch.EndedStep = _stepIndex; }
            }
        }
        _arbiterEvents.Clear();

        // Trigger overlaps: a pair not seen this step is over, unless both sides sleep (the library then skips them).
        foreach (var kv in _triggersPrev)
        {
            if (_triggersNow.ContainsKey(kv.Key)) continue;
            var (tr, other) = kv.Value;
            if (tr._pw == this && other._pw == this && !Awake(tr) && !Awake(other)) _triggersNow[kv.Key] = kv.Value;
        }
        foreach (var kv in _triggersNow)
        {
            // Only the start of an overlap raises an event. A pair nobody listens to still stays
            // in the set, so a listener added during the overlap hears nothing until the two part
            // and meet again.
            if (_triggersPrev.ContainsKey(kv.Key)) continue;
            if (!Hears(kv.Value.Trigger, BehaviourHooks.Trigger) && !Hears(kv.Value.Other, BehaviourHooks.Trigger)) continue;
            _events.Add(new PendingEvent { First = kv.Value.Trigger, Second = kv.Value.Other, Trigger = true });
        }
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
        _triggersNow.Clear();
    }

    /// <summary>Whether a behaviour on the collider's object, or on its body's object, listens for the hook.</summary>
    static bool Hears(Collider c, BehaviourHooks hook)
    {
        // Looks on the collider's own object first, then on its body's object if that is a
        // different one, the same two places the Send methods call.
        if (!c.IsAttached) return false;
        var go = c.gameObject;
        if (Listens(go, hook)) return true;
        var rb = c._owner?.Component;
        return rb != null && rb.IsAttached && rb.gameObject != go && Listens(rb.gameObject, hook);

        static bool Listens(GameObject go, BehaviourHooks hook)
        {
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is GameBehaviour b && (b._hooks & hook) != 0) return true;
            return false;
        }
    }

    /// <summary>
    /// A collider without a body counts as asleep, so it does not by itself end a trigger overlap
    /// with a sleeping partner.
    /// </summary>
    static bool Awake(Collider c) => c._owner?.Body.IsActive ?? false;

    /// <summary>
    /// Terrain contacts are registered against the null body, so that is what an arbiter holds on
    /// the terrain's side.
    /// </summary>
    JBody? BodyOf(Collider c) => c is TerrainCollider ? Sim.NullBody : c._owner?.Body;

    /// <summary>Queues a first contact; <paramref name="relative"/> is the second body's velocity less the first's, as they met.</summary>
    void QueueContact(ArbiterKey key, Collider c1, Collider c2, Vector3 relative)
    {
        if (!Hears(c1, BehaviourHooks.Collision) && !Hears(c2, BehaviourHooks.Collision)) return;
        var e = new PendingEvent { First = c1, Second = c2, Relative = relative };
        if (Sim.GetArbiter(key.Key1, key.Key2, out var arb))
        {
            ref var cd = ref arb.Handle.Data;
            // The arbiter may hold the two bodies in the other order from c1 and c2. Velocity and
            // normals are then negated so that they still run from First to Second.
            bool flip = arb.Body1 != BodyOf(c1);
            if (flip) e.Relative = -relative;
            JVector p1 = cd.Body1.Data.Position, p2 = cd.Body2.Data.Position;
            int n = 0;
            for (int i = 0; i < 4; i++) if ((cd.UsageMask & (1u << i)) != 0) n++;
            e.Points = new Vector3[n];
            e.Normals = new Vector3[n];
            int k = 0;
            for (int i = 0; i < 4; i++)
            {
                // Used slots need not be adjacent: with mask 0101 in binary, slots 0 and 2 fill
                // entries 0 and 1, which is why k counts separately from i.
                if ((cd.UsageMask & (1u << i)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, i);
                var a = J.V(p1 + ct.RelativePosition1);
                var b = J.V(p2 + ct.RelativePosition2);
                var normal = J.V(ct.Normal);
                // Each side has its own contact point, stored relative to its body's position; the
                // midpoint of the two is reported.
                e.Points[k] = (a + b) * 0.5f;
                e.Normals[k] = flip ? -normal : normal;
                k++;
            }
        }
        if (e.Points.Length == 0)
        {
            // The contact already ended inside the step: report the meeting of the two volumes' middles.
            var a = c1.bounds.center; var b = c2.bounds.center;
            e.Points = [(a + b) * 0.5f];
            e.Normals = [(b - a).Normalized()];
        }
        _events.Add(e);
    }

    /// <summary>
    /// Returns a reference so the slot is read in place. Callers pass 0 to 3, and other values fall
    /// through to the last slot.
    /// </summary>
    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void DeliverEvents()
    {
        if (_events.Count == 0) return;
        _delivering.Clear();
        // Hooks run arbitrary game code, so the batch is moved out first. Events queued meanwhile
        // land in _events and wait for the next delivery.
        _delivering.AddRange(_events);
        _events.Clear();
        foreach (var e in _delivering)
        {
            if (e.Trigger)
            {
                SendTrigger(e.First, e.Second);
                SendTrigger(e.Second, e.First);
                continue;
            }
            // Stored normals point toward Second, so they keep their sign for Second and are
            // reversed for First. Each side thus gets normals pointing at itself and its own
            // velocity less the other's.
            SendCollision(e.Second, e.First, e, towardSelf: 1f, e.Relative);
            SendCollision(e.First, e.Second, e, towardSelf: -1f, -e.Relative);
        }
        _delivering.Clear();
    }

    void SendCollision(Collider self, Collider other, PendingEvent e, float towardSelf, Vector3 relative)
    {
        // Checked for each send, because a hook called earlier in the batch may have destroyed or
        // detached either collider.
        if (!self.IsAlive || !self.IsAttached || !other.IsAlive || !other.IsAttached) return;
        var contacts = new ContactPoint[e.Points.Length];
        for (int i = 0; i < contacts.Length; i++) contacts[i] = new ContactPoint(e.Points[i], e.Normals[i] * towardSelf, self, other);
        var col = new Collision
        {
            gameObject = other.gameObject,
            collider = other,
            rigidbody = other.attachedRigidbody,
            contacts = contacts,
            relativeVelocity = relative,
        };
        var go = self.gameObject;
        CallHooks(go, BehaviourHooks.Collision, col, null);
        var rb = self.attachedRigidbody;
        // The body's object hears the contact too, but only when it is not the collider's own
        // object, which would be called twice.
        if (rb != null && rb.gameObject != go) CallHooks(rb.gameObject, BehaviourHooks.Collision, col, null);
    }

    void SendTrigger(Collider self, Collider other)
    {
        if (!self.IsAlive || !self.IsAttached || !other.IsAlive || !other.IsAttached) return;
        var go = self.gameObject;
        CallHooks(go, BehaviourHooks.Trigger, null, other);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != go) CallHooks(rb.gameObject, BehaviourHooks.Trigger, null, other);
    }

    /// <summary>Calls the contact hook on every woken behaviour of the object (disabled ones too, as for any contact).</summary>
    void CallHooks(GameObject go, BehaviourHooks hook, Collision? col, Component? other)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        var comps = go._components;
        int n = comps.Count;
        // The count is taken once so that behaviours added by a hook are not called for this
        // contact; the second bound guards against hooks that remove components.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour b || !b.IsAlive || !b._awoken || (b._hooks & hook) == 0) continue;
            // An exception is reported against its behaviour and the loop goes on, so one failing
            // hook does not keep the others from hearing the contact.
            try
            {
                if (hook == BehaviourHooks.Collision) b.OnCollisionEnter(col!);
                else b.OnTriggerEnter(other!);
            }
            catch (Exception ex) { World.ReportFailure(b, hook, ex); }
        }
    }

    /// <summary>Forgets every contact and overlap of a collider leaving the simulation.</summary>
    void ForgetPairs(Collider c)
    {
        int pid = c._pid;
        _scratchKeys.Clear();
        foreach (var kv in _live) if (kv.Value.Has(pid)) _scratchKeys.Add(kv.Key);
        foreach (var k in _scratchKeys) _live.Remove(k);
        _scratchPairs.Clear();
        foreach (var kv in _touching) if (kv.Key.Has(pid)) _scratchPairs.Add(kv.Key);
        foreach (var k in _scratchPairs) _touching.Remove(k);
        _scratchPairs.Clear();
        // Only the previous set needs clearing, since CollectEvents leaves _triggersNow empty.
        foreach (var kv in _triggersPrev) if (kv.Key.Has(pid)) _scratchPairs.Add(kv.Key);
        foreach (var k in _scratchPairs) _triggersPrev.Remove(k);
    }

    void PruneEndedPairs()
    {
        _scratchPairs.Clear();
        // Keeps an ended pair longer than the one-step grace in CollectEvents: one that ended in
        // step 10 is dropped from step 13 on. Dropping it within the grace would make a brief
        // parting look like a new contact.
        foreach (var kv in _touching) if (kv.Value.Count == 0 && _stepIndex - kv.Value.EndedStep > 2) _scratchPairs.Add(kv.Key);
        foreach (var k in _scratchPairs) _touching.Remove(k);
    }
}
