using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// The component of a corpse template. <see cref="lookAt"/> names the part the action camera should watch. When the
/// corpse starts it falls like a body: unless the template brings its own rigid body, the corpse is hung under a
/// body at the middle of its models, with a box around them, and given a topple onto its side and the push of the
/// bullet that killed it. Destroying the corpse takes that body with it.
/// </summary>
public class RagdollReplace : GameBehaviour
{
    /// <summary>The part of the corpse the action camera watches (its chest or head); the corpse itself when empty.</summary>
    public GameObject? lookAt;
    /// <summary>Make the corpse fall as a body when it starts.</summary>
    public bool fall = true;
    public float mass = 70f;
    /// <summary>Spin onto its side, radians per second, when nothing pushes it harder.</summary>
    public float topple = 1.6f;
    /// <summary>Share of the box that collides (a little inside the models, so it does not seem to float).</summary>
    public float boxShrink = 0.85f;
    /// <summary>A push reaches the corpse from a bullet that struck this near (metres), in the frame it was made.</summary>
    public float pushRadius = 6f;
    /// <summary>The clip of a corpse that animates its own collapse; with it the body does not topple.</summary>
    public string deathClip = "death";

    GameObject? _pivot;
    Rigidbody? _body;
    float _still;
    bool _animatedDeath;

    /// <summary>The body that carries the corpse (null before it starts or when it does not fall).</summary>
    public Rigidbody? Body => _body;
    /// <summary>The object to watch: <see cref="lookAt"/>, or the corpse.</summary>
    public GameObject LookAtObject => lookAt.Exists() ? lookAt : gameObject;
    /// <summary>True once the corpse has lain still for half a second.</summary>
    public bool IsResting => _body == null || _still >= 0.5f;

    protected override void Start()
    {
        if (!fall) return;
        _body = GetComponent<Rigidbody>();
        if (_body != null) { Kick(Vector3.Zero); return; }
        var local = LocalBounds();
        var t = transform;
        // A corpse that plays its own death clip collapses by itself: the body only carries it down and along,
        // with a box as low as the lying creature.
        var anim = GetComponent<Wyrmshot.Engine.Animation>();
        _animatedDeath = anim != null && (anim.GetClip(deathClip) != null || anim.isPlaying);
        if (_animatedDeath)
        {
            float lying = MathF.Min(local.size.Y, MathF.Max(0.3f, MathF.Min(local.size.X, local.size.Z)));
            local = new Bounds(new Vector3(local.center.X, local.min.Y + lying * 0.5f, local.center.Z), new Vector3(local.size.X, lying, local.size.Z));
        }
        _pivot = new GameObject(gameObject.name + " body") { tag = gameObject.tag, layer = gameObject.layer };
        _pivot.transform.position = t.TransformPoint(local.center);
        _pivot.transform.rotation = t.rotation;
        t.SetParent(_pivot.transform, true);
        var ls = t.lossyScale;
        var size = local.size * new Vector3(MathF.Abs(ls.X), MathF.Abs(ls.Y), MathF.Abs(ls.Z)) * boxShrink;
        size = Vector3.Max(size, new Vector3(0.1f));
        if (!HasSolidColliders()) _pivot.AddComponent<BoxCollider>().size = size;
        _body = _pivot.AddComponent<Rigidbody>();
        _body.mass = mass;
        _body.angularDrag = 0.6f;
        _body.drag = 0.05f;
        Kick(size);
    }

    /// <summary>Pushes the corpse (newton-seconds) at a world point, or at its middle.</summary>
    public void ApplyHit(Vector3 impulse, Vector3? point = null)
    {
        if (_body == null) return;
        if (point.HasValue) _body.AddForceAtPosition(impulse, point.Value, ForceMode.Impulse);
        else _body.AddForce(impulse, ForceMode.Impulse);
    }

    /// <summary>Sets the body falling: a roll onto one side about its length, away from the killing shot when there was one.</summary>
    void Kick(Vector3 size)
    {
        if (_body == null) return;
        var t = transform;
        // Roll about the longer of its level axes, fast enough to pass the point of balance: a body standing on
        // narrow feet goes over; one already lower than it is wide stays as it lands.
        bool alongZ = size.Z >= size.X;
        var axis = alongZ ? t.forward : t.right;
        float w = alongZ ? size.X : size.Z, h = size.Y;
        float rate = 0f;
        if (!_animatedDeath && h > w * 1.05f)
        {
            float rise = (MathF.Sqrt(w * w + h * h) - h) * 0.5f;
            float needed = MathF.Sqrt(6f * 9.81f * rise / (w * w + h * h));
            rate = MathF.Max(topple, needed * 1.25f);
        }
        float side = Rng.Value < 0.5f ? -1f : 1f;
        if (Bullet.LastStrike is { } s && Time.frameCount - s.frame <= 1 && Vector3.Distance(s.point, _body.position) <= pushRadius)
        {
            // the killing shot: pushed along it, and over away from it
            _body.AddForceAtPosition(s.impulse, s.point, ForceMode.Impulse);
            float away = Vector3.Dot(Vector3.Cross(axis, Vec.Up), s.impulse);
            if (MathF.Abs(away) > 1e-4f) side = MathF.Sign(away);
        }
        _body.angularVelocity += axis * (rate * side);
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        bool slow = _body.velocity.LengthSquared() < 0.04f && _body.angularVelocity.LengthSquared() < 0.04f;
        _still = slow ? _still + Time.deltaTime : 0f;
    }

    protected override void OnDestroy()
    {
        if (_pivot.Exists()) Destroy(_pivot);
    }

    bool HasSolidColliders()
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) if (!c.isTrigger) return true;
        return false;
    }

    /// <summary>The box around the corpse's models in its own axes (1 m cube above its feet when it has none).</summary>
    Bounds LocalBounds()
    {
        var t = transform;
        bool any = false;
        var b = new Bounds();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.mesh;
            if (m == null || m.vertices.Length == 0) continue;
            if (m.BoundsMin == m.BoundsMax) m.RecalculateBounds();
            var lo = m.BoundsMin; var hi = m.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var p = t.InverseTransformPoint(r.transform.TransformPoint(corner));
                if (!any) { b = new Bounds(p, Vector3.Zero); any = true; }
                else b.Encapsulate(p);
            }
        }
        return any ? b : new Bounds(new Vector3(0f, 0.5f, 0f), Vector3.One);
    }
}
