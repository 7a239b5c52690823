/*
 * Answers ray, ball and capsule queries against the library's dynamic tree and turns its proxies
 * back into colliders. Public queries check their input, then call BeginQuery, which syncs
 * transforms and stores the layer mask and trigger choice that the filter callbacks read during
 * the search. The character methods skip BeginQuery: they filter through Blocks and _ignoreRoot,
 * so masks and trigger settings play no part and colliders are seen as last synced. Filter state,
 * candidates and hits live in shared fields, so one query on a world must finish before the next
 * begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wyrmshot.Engine;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost, _rayPostAll;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Drops what the capsule already overlaps at the start, so a character standing in something
    /// can still move; PushOutCapsule deals with such overlaps.
    /// </summary>
    static readonly DynamicTree.SweepCastFilterPost s_sweepPost = static r => r.Lambda > 0f;
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<RaycastHit> _allHits = new();
    int _qMask = ~0;
    bool _qTriggers;
    /// <summary>
    /// Set by CollectAll for RayPostAll, which gets only the distance along the ray and works out
    /// the hit point from these.
    /// </summary>
    Vector3 _qOrigin, _qDir;
    /// <summary>
    /// Set only for the length of a character query. Colliders under this transform are then passed
    /// over, so that a character does not block itself.
    /// </summary>
    Transform? _ignoreRoot;

    static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.distance.CompareTo(b.distance);

    static Collider? OwnerOf(IDynamicTreeProxy? p) => p is IColliderShape s ? s.Owner : p is TerrainProxy t ? t.Owner : null;

    /// <summary>
    /// Shifts the layer's bit down to the lowest place: layer 8 with mask 256 gives 1 and passes.
    /// Masking with 1 also copes with the sign bit, so layer 31 passes a mask of ~0.
    /// </summary>
    bool Accept(Collider c) => (!c.isTrigger || _qTriggers) && ((_qMask >> (c.gameObject.layer & 31)) & 1) != 0;

    bool RayPre(IDynamicTreeProxy p) { var c = OwnerOf(p); return c != null && Accept(c); }

    // A ray that starts inside a collider does not report it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        var c = OwnerOf(r.Entity);
        // The direction has unit length, so Lambda is at once the distance and the factor that
        // leads to the point.
        if (r.Lambda > 0f && c != null)
            _allHits.Add(new RaycastHit { point = _qOrigin + _qDir * r.Lambda, normal = J.V(r.Normal), distance = r.Lambda, collider = c });
        return false; // keep looking: every hit along the ray is wanted
    }

    void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureSynced();
        _qMask = layerMask;
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => Physics.queriesHitTriggers,
        };
    }

    static bool Direction(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        // Written as negated comparisons so that NaN fails too. An infinite distance passes and
        // means no limit.
        if (!J.Finite(origin) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // Scaling to unit length makes the library's lambda a world distance whatever length the
        // caller passed: (0, 0, 5) becomes (0, 0, 1).
        dir = direction / len;
        return true;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !Direction(origin, direction, maxDistance, out var dir)) return false;
        BeginQuery(layerMask, triggers);
        // Holds only for this cast. The finally below restores infinity even if the cast throws,
        // so that the limit does not carry over to a later one.
        RayLimit = maxDistance;
        JVector o = J.V(origin), d = J.V(dir);
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        try
        {
            ok = float.IsFinite(maxDistance)
                ? Sim.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out n, out lambda)
                : Sim.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out n, out lambda);
        }
        finally { RayLimit = float.PositiveInfinity; }
        // A hit whose proxy has no collider counts as a miss, and the caller gets the default hit.
        var c = ok ? OwnerOf(proxy) : null;
        if (c == null) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = J.V(n), distance = lambda, collider = c };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        // Rejected input leaves the list empty, so the caller gets an empty array and not null.
        var r = _allHits.ToArray();
        _allHits.Clear();
        return r;
    }

    /// <summary>As <see cref="RaycastAll"/> into a caller's array (nearest first); returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        // The list is already sorted, so when the array is too small it is the farthest hits that
        // are left out. Entries past the returned count keep their old contents.
        int n = Math.Min(results.Length, _allHits.Count);
        for (int i = 0; i < n; i++) results[i] = _allHits[i];
        _allHits.Clear();
        return n;
    }

    void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _allHits.Clear();
        if (_disposed || !Direction(origin, direction, maxDistance, out var dir)) return;
        BeginQuery(layerMask, triggers);
        _qOrigin = origin; _qDir = dir;
        RayLimit = maxDistance;
        JVector o = J.V(origin), d = J.V(dir);
        try
        {
            if (float.IsFinite(maxDistance)) Sim.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
            else Sim.DynamicTree.RayCast(o, d, _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally { RayLimit = float.PositiveInfinity; }
        if (float.IsFinite(maxDistance))
        {
            // in place, in order (a filter taking the limit would be garbage on every query)
            int kept = 0;
            // Moves the hits within the limit to the front: distances 3, 12, 7 with a limit of 10
            // become 3, 7, and the leftover tail is cut off.
            for (int i = 0; i < _allHits.Count; i++) if (!(_allHits[i].distance > maxDistance)) _allHits[kept++] = _allHits[i];
            _allHits.RemoveRange(kept, _allHits.Count - kept);
        }
        // The tree reports hits in no useful order. The sort is not stable, so hits at equal
        // distance may come out either way round.
        _allHits.Sort(s_byDistance);
    }

    /// <summary>Colliders touching or inside the ball.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(center, radius, layerMask, triggers, list, int.MaxValue);
        return list.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, radius, layerMask, triggers, results, results.Length);
    }

    int Overlap(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, IList<Collider> into, int max)
    {
        if (_disposed || !J.Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        BeginQuery(layerMask, triggers);
        // A radius of zero is allowed and acts as a tiny ball, which gives the shape test some
        // volume to work with.
        float r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox(J.V(center - new Vector3(r)), J.V(center + new Vector3(r)));
        _candidates.Clear();
        // Finds only proxies whose bounding boxes meet the ball's box; the loop below settles
        // whether they really touch.
        Sim.DynamicTree.Query(_candidates, box);
        int n = 0;
        var sphere = SupportPrimitives.CreateSphere(r);
        JQuaternion qi = JQuaternion.Identity;
        JVector pc = J.V(center);
        foreach (var p in _candidates)
        {
            if (n >= max) break;
            var c = OwnerOf(p);
            if (c == null || !Accept(c)) continue;
            bool touches;
            if (p is RigidBodyShape s)
            {
                var body = s.RigidBody;
                if (body == null) continue;
                JQuaternion qb = body.Orientation;
                JVector pb = body.Position;
                touches = NarrowPhase.Overlap(sphere, s, qi, qb, pc, pb);
            }
            else
            {
                var t = (TerrainCollider)c;
                // Looks only at the ground height in the column of the ball's centre, and treats
                // all below it as solid. A ball at height 5 with radius 2 touches ground at 3.5,
                // and also ground at 10, where it is buried.
                touches = t.Contains(center.X, center.Z) && t.HeightAt(center.X, center.Z) >= center.Y - r;
            }
            if (!touches) continue;
            // An array also passes as an IList but throws on Add, so it is filled by index; max
            // keeps n within its length.
            if (into is Collider[] arr) arr[n] = c; else into.Add(c);
            n++;
        }
        _candidates.Clear();
        return n;
    }

    // ---------------------------------------------------------------- character sweeps
    bool SweepPre(IDynamicTreeProxy p) => p is IColliderShape s && Blocks(s.Owner);

    /// <summary>What stops a walking character: solid colliders that stand still or are moved by scripts, not its own.</summary>
    bool Blocks(Collider c)
    {
        if (c.isTrigger) return false;
        var o = c._owner;
        // Bodies moved by the simulation do not stop a character. Colliders without a body
        // component, or with a kinematic one, do.
        if (o?.Component != null && !o.Component.isKinematic) return false;
        var ig = _ignoreRoot;
        return ig == null || !c.transform.IsChildOf(ig);
    }

    /// <summary>Sweeps an upright capsule along <paramref name="motion"/>; the normal is the struck surface's, facing the capsule.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfSegment, Vector3 motion, Transform self, out Vector3 normal, out float fraction)
    {
        // These values stand when nothing is struck: the whole motion is free and the normal
        // points up.
        normal = Vector3.UnitY;
        fraction = 1f;
        if (motion.LengthSquared() < 1e-14f) return false;
        _ignoreRoot = self;
        JQuaternion qi = JQuaternion.Identity;
        JVector pos = J.V(center), dir = J.V(motion);
        bool hit;
        JVector n;
        float lambda;
        // The full motion is passed as direction with a limit of 1, so lambda is a share of the
        // motion: a hit after 0.5 of a motion 2 long gives 0.25.
        try { hit = Sim.DynamicTree.SweepCastCapsule(radius, halfSegment, qi, pos, dir, 1f, _sweepPre, s_sweepPost, out _, out _, out _, out n, out lambda); }
        finally { _ignoreRoot = null; }
        if (!hit) return false;
        var nn = -J.V(n);
        // Without a usable normal, the reverse of the motion is taken, so the caller still gets a
        // unit vector.
        normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : -Vector3.Normalize(motion);
        fraction = Math.Clamp(lambda, 0f, 1f);
        return true;
    }

    /// <summary>
    /// Pushes an upright capsule out of the solid colliders it stands in or touches, leaving a hair's
    /// gap so that sweeps start free (a sweep ignores what it starts in); returns the last push direction.
    /// </summary>
    internal Vector3 PushOutCapsule(ref Vector3 center, float radius, float halfSegment, Transform self)
    {
        const float gap = 2e-3f;
        var last = Vector3.Zero;
        // The test capsule is wider by the gap, so a wall 0.0005 away overlaps it by 0.0015 and
        // pushes the real capsule off before it touches.
        var cap = SupportPrimitives.CreateCapsule(radius + gap, halfSegment);
        JQuaternion qi = JQuaternion.Identity;
        // Leaving one collider may push the capsule into another, so the search is repeated from
        // the new place, at most four times.
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(radius, radius + halfSegment, radius) + new Vector3(gap + 0.01f);
            var box = new JBoundingBox(J.V(center - ext), J.V(center + ext));
            _candidates.Clear();
            Sim.DynamicTree.Query(_candidates, box);
            bool moved = false;
            _ignoreRoot = self;
            try
            {
                foreach (var p in _candidates)
                {
                    if (p is not RigidBodyShape s || p is not IColliderShape cs || !Blocks(cs.Owner)) continue;
                    var body = s.RigidBody;
                    if (body == null) continue;
                    JQuaternion qb = body.Orientation;
                    // The centre is read again for each candidate, because an earlier push in this
                    // pass may have moved it.
                    JVector pb = body.Position, pc = J.V(center);
                    if (!NarrowPhase.MprEpa(cap, s, qi, qb, pc, pb, out _, out _, out JVector n, out float depth) || !(depth > 1e-5f)) continue;
                    var away = -J.V(n);
                    if (away.LengthSquared() < 1e-12f) continue;
                    away = Vector3.Normalize(away);
                    // The library's normal points from the capsule into the collider, so its
                    // reverse leads out. The small extra keeps rounding from leaving a sliver of
                    // overlap.
                    center += away * (depth + 1e-5f);
                    last = away;
                    moved = true;
                }
            }
            finally { _ignoreRoot = null; _candidates.Clear(); }
            if (!moved) break;
        }
        // Stays zero when nothing had to be pushed, which callers can tell from a real direction
        // of length one.
        return last;
    }
}
