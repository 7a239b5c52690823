using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wyrmshot.Engine;

/// <summary>
/// A solid (or, as a trigger, a sensing) volume of an object. A collider on an object with a
/// <see cref="Rigidbody"/> in its parents becomes part of that body; any other collider stands still in
/// the world but follows its transform when a script or an animation moves it (a creature's hit zones on
/// its bones). The struck object, its tag and its layer are read from hits through <see cref="Component.gameObject"/>.
/// </summary>
public abstract class Collider : Behaviour, IActivationAware
{
    /// <summary>A trigger senses other colliders (<c>OnTriggerEnter</c>) but does not block them; queries skip it unless asked.</summary>
    public bool isTrigger;
    /// <summary>Middle of the volume in the object's own axes.</summary>
    public Vector3 center;

    // ---- state kept by the physics world (never copied with the object) ----
    internal PhysicsWorld? _pw;
    internal int _index = -1;           // place in the world's collider list
    internal int _pid;                  // identity of this collider in contact pairs
    internal RigidBodyShape? _shape;    // its shape in the simulation
    internal BodyState? _owner;         // the body holding the shape (its own stand-in body when static)
    internal int _seenVersion;          // transform version (static) or version relative to the body (part of a body)
    internal int _epoch = -1;           // the world's body epoch when last placed
    internal Vector3 _builtScale;
    internal Quaternion _axisTurn = Quaternion.Identity;
    internal Vector3 _localPos;         // centre in its body's axes, from the body's origin (part of a body)
    internal float _volume;             // volume of its shape (weighs it in the body's centre of mass)

    /// <summary>The body this collider belongs to: the nearest enabled <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindAttachedBody(this);

    /// <summary>The world-space box around the collider (after the last physics update).</summary>
    public Bounds bounds
    {
        get
        {
            if (_shape != null)
            {
                var bb = _shape.WorldBoundingBox;
                var b = new Bounds();
                b.SetMinMax(J.V(bb.Min), J.V(bb.Max));
                return b;
            }
            return new Bounds(IsAttached ? transform.TransformPoint(center) : center, Vector3.Zero);
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity)
    {
        hitInfo = default;
        _pw?.EnsureSynced();
        if (_shape == null) return false;
        var dir = ray.direction.Normalized();
        if (dir == Vector3.Zero) return false;
        JVector o = J.V(ray.origin), d = J.V(dir);
        if (!_shape.RayCast(o, d, out JVector n, out float lambda) || !(lambda > 0f) || lambda > maxDistance) return false;
        hitInfo = new RaycastHit { point = ray.origin + dir * lambda, normal = J.V(n), distance = lambda, collider = this };
        return true;
    }

    // ---- what each kind of collider supplies ----

    /// <summary>Builds the simulation shape for the given absolute scale, centred on the collider's centre;
    /// <paramref name="axisTurn"/> turns the shape's own axes into the collider's (capsules along x or z).</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 absScale, out Quaternion axisTurn);

    /// <summary>True (once) when a field that shapes the volume changed since the shape was built.</summary>
    internal abstract bool ParamsChanged();

    internal virtual bool IsTerrain => false;

    /// <summary>The footprint this collider leaves on the walkable ground, when it stands in the way of walkers.</summary>
    internal virtual bool TryObstacle(out Navigation.NavObstacle obstacle) { obstacle = default; return false; }

    // ---- activation ----
    void IActivationAware.OnActivated()
    {
        if (!enabled || !IsAttached || !gameObject.activeInHierarchy) return;
        PhysicsWorld.For(this).AddCollider(this);
    }
    void IActivationAware.OnDeactivated() => _pw?.RemoveCollider(this);
    void IActivationAware.OnDestroyed() => _pw?.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal const float MinSize = 1e-4f;
}

/// <summary>A box of <see cref="size"/> (full edge lengths in the object's axes) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    Vector3 _size, _center;

    internal override RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisTurn)
    {
        axisTurn = Quaternion.Identity;
        var s = Vector3.Max(Abs(size) * absScale, new Vector3(MinSize));
        return new ColliderBoxShape(this, J.V(s));
    }

    internal override bool ParamsChanged()
    {
        if (_size == size && _center == center) return false;
        _size = size; _center = center;
        return true;
    }

    internal override bool TryObstacle(out Navigation.NavObstacle obstacle)
    {
        var t = transform;
        var half = Abs(size) * Abs(t.lossyScale) * 0.5f;
        var rot = t.rotation;
        // The footprint of a box turned only about the vertical axis is its own; a tilted box is covered by its world box.
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var c = t.TransformPoint(center);
        if (up.Y > 0.999f)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
            obstacle = new Navigation.NavObstacle(c, half, yaw);
        }
        else
        {
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            obstacle = new Navigation.NavObstacle(c, ext, 0f);
        }
        return true;
    }
}

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/> (the largest scale axis scales it).</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    float _radius; Vector3 _center;

    internal override RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisTurn)
    {
        axisTurn = Quaternion.Identity;
        float s = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        return new ColliderSphereShape(this, MathF.Max(MathF.Abs(radius) * s, MinSize));
    }

    internal override bool ParamsChanged()
    {
        if (_radius == radius && _center == center) return false;
        _radius = radius; _center = center;
        return true;
    }

    internal override bool TryObstacle(out Navigation.NavObstacle obstacle)
    {
        var s = Abs(transform.lossyScale);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        obstacle = Navigation.NavObstacle.Circle(transform.TransformPoint(center), r, r);
        return true;
    }
}

/// <summary>
/// A capsule: a cylinder with round ends, <see cref="height"/> long from end to end and <see cref="radius"/>
/// thick, lying along the object's x (0), y (1) or z (2) axis as <see cref="direction"/> says.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    float _radius, _height; int _direction; Vector3 _center;

    internal override RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisTurn)
    {
        int d = Math.Clamp(direction, 0, 2);
        float axisScale = d == 0 ? absScale.X : d == 1 ? absScale.Y : absScale.Z;
        float radial = d == 0 ? MathF.Max(absScale.Y, absScale.Z) : d == 1 ? MathF.Max(absScale.X, absScale.Z) : MathF.Max(absScale.X, absScale.Y);
        float r = MathF.Max(MathF.Abs(radius) * radial, MinSize);
        float length = MathF.Max(0f, MathF.Abs(height) * axisScale - 2f * r);
        axisTurn = AxisTurn(d);
        return new ColliderCapsuleShape(this, r, length);
    }

    /// <summary>The turn that lays a capsule along y onto the chosen axis.</summary>
    internal static Quaternion AxisTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool ParamsChanged()
    {
        if (_radius == radius && _height == height && _direction == direction && _center == center) return false;
        _radius = radius; _height = height; _direction = direction; _center = center;
        return true;
    }

    internal override bool TryObstacle(out Navigation.NavObstacle obstacle)
    {
        var t = transform;
        var s = Abs(t.lossyScale);
        int d = Math.Clamp(direction, 0, 2);
        float axisScale = d == 0 ? s.X : d == 1 ? s.Y : s.Z;
        float radial = d == 0 ? MathF.Max(s.Y, s.Z) : d == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(radius) * radial;
        float halfSeg = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ, t.rotation);
        // Footprint: the segment's shadow on the ground, rounded by the radius.
        var flat = new Vector2(axis.X, axis.Z) * halfSeg;
        float len = flat.Length();
        float yaw = len > 1e-5f ? MathF.Atan2(flat.X, flat.Y) * (180f / MathF.PI) : 0f;
        float halfHeight = MathF.Abs(axis.Y) * halfSeg + r;
        obstacle = new Navigation.NavObstacle(c, new Vector3(0f, halfHeight, len), yaw) { Radius = r };
        return true;
    }
}

/// <summary>
/// A collider in the shape of a mesh, simplified to the convex hull of its vertices (a rock, a hut, a
/// carcass). Meshes with hollows collide as if filled.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    /// <summary>Kept for scene data; the collider is always convex.</summary>
    public bool convex = true;
    Mesh? _mesh; int _meshVersion = -1; Vector3 _center;

    internal override RigidBodyShape? CreateShape(Vector3 absScale, out Quaternion axisTurn)
    {
        axisTurn = Quaternion.Identity;
        var m = sharedMesh;
        if (m == null || m.vertices.Length == 0) return null;
        var pts = new List<JVector>(m.vertices.Length);
        foreach (var v in m.vertices) pts.Add(J.V((v - center) * absScale));
        IEnumerable<JVector> hull = pts.Count > 64 ? ShapeHelper.SampleHull(pts, 3) : pts;
        return new ColliderPointCloudShape(this, hull);
    }

    internal override bool ParamsChanged()
    {
        int ver = sharedMesh?.Version ?? -1;
        if (ReferenceEquals(_mesh, sharedMesh) && _meshVersion == ver && _center == center) return false;
        _mesh = sharedMesh; _meshVersion = ver; _center = center;
        return true;
    }
}
