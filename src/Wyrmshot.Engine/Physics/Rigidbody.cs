using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// Puts its object under the physics simulation: gravity, forces, contacts. The colliders on the object and
/// on its children make up the body's shape. Scripts may still move the transform: the body follows it
/// (keeping its velocity) at the next physics step, and after each step the body's pose is written back.
/// Angular quantities are in radians (per second).
/// </summary>
public sealed class Rigidbody : Behaviour, IActivationAware
{
    public float mass = 1f;
    /// <summary>Loss of linear velocity per second (0: none).</summary>
    public float drag;
    /// <summary>Loss of angular velocity per second.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Moved only by scripts (<see cref="MovePosition"/>, the transform); forces and contacts do not move it.</summary>
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    // ---- state kept by the physics world (never copied with the object) ----
    internal PhysicsWorld? _pw;
    internal BodyState? _state;
    internal Vector3 _velocity, _angularVelocity;   // while the body is not in a simulation
    internal Vector3 _force, _torque, _accel, _angAccel, _dv, _dw, _angImpulse;
    internal bool _hasForces;
    internal Vector3? _moveTarget;
    internal Quaternion? _turnTarget;
    internal int _sleepRequest;                      // 1 sleep, 2 wake

    /// <summary>Shorthand for freezing (or freeing) all three rotations.</summary>
    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 velocity
    {
        get { var s = Live(); return s != null ? J.V(s.Body.Velocity) : _velocity; }
        set
        {
            if (!J.Finite(value)) return;
            var s = Live();
            if (s == null) { _velocity = value; return; }
            s.Body.Velocity = J.V(value);
            if (value != Vector3.Zero) s.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get { var s = Live(); return s != null ? J.V(s.Body.AngularVelocity) : _angularVelocity; }
        set
        {
            if (!J.Finite(value)) return;
            var s = Live();
            if (s == null) { _angularVelocity = value; return; }
            s.Body.AngularVelocity = J.V(value);
            if (value != Vector3.Zero) s.Body.SetActivationState(true);
        }
    }

    /// <summary>The body's position; setting it moves body and transform at once.</summary>
    public Vector3 position
    {
        get { var s = Live(); return s != null ? J.V(s.Body.Position) - Vector3.Transform(s.Com, J.Q(s.Body.Orientation)) : transform.position; }
        set
        {
            if (!J.Finite(value)) return;
            transform.position = value;
            var s = Live();
            if (s != null)
            {
                s.Body.Position = J.V(value + Vector3.Transform(s.Com, J.Q(s.Body.Orientation)));
                s.SyncedVersion = transform.version;
                s.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's rotation; setting it turns body and transform at once.</summary>
    public Quaternion rotation
    {
        get { var s = Live(); return s != null ? J.Q(s.Body.Orientation) : transform.rotation; }
        set
        {
            transform.rotation = value;
            var s = Live();
            if (s != null)
            {
                var q = transform.rotation;
                s.Body.Orientation = J.Q(q);
                s.Body.Position = J.V(transform.position + Vector3.Transform(s.Com, q));
                s.SyncedVersion = transform.version;
                s.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's centre of mass in world space (it turns about this point).</summary>
    public Vector3 worldCenterOfMass { get { var s = Live(); return s != null ? J.V(s.Body.Position) : transform.position; } }
    /// <summary>The centre of mass in the object's own axes: where its solid colliders' volumes balance.</summary>
    public Vector3 centerOfMass => Live()?.Com ?? Vector3.Zero;

    // ---- forces ----
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!J.Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _dv += force / SafeMass; break;
            case ForceMode.VelocityChange: _dv += force; break;
        }
        _hasForces = true;
    }
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque (world axes; radians for the velocity modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!J.Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angAccel += torque; break;
            case ForceMode.Impulse: _angImpulse += torque; break;
            case ForceMode.VelocityChange: _dw += torque; break;
        }
        _hasForces = true;
    }
    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force acting at a world point: it pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!J.Finite(force) || !J.Finite(point)) return;
        AddForce(force, mode);
        var arm = point - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force: _torque += Vector3.Cross(arm, force); break;
            case ForceMode.Acceleration: _torque += Vector3.Cross(arm, force * SafeMass); break;
            case ForceMode.Impulse: _angImpulse += Vector3.Cross(arm, force); break;
            case ForceMode.VelocityChange: _angImpulse += Vector3.Cross(arm, force * SafeMass); break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from it, fading linearly to
    /// nothing at <paramref name="explosionRadius"/> (0: no fading). <paramref name="upwardsModifier"/>
    /// lowers the blast's centre so that the push lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var away = worldCenterOfMass - centre;
        float dist = away.Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float fade = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = dist > 1e-6f ? away / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * fade), mode);
    }

    // ---- scripted motion ----
    /// <summary>Moves the body to a point at the next physics step (a kinematic body sweeps there, pushing others).</summary>
    public void MovePosition(Vector3 target) { if (J.Finite(target)) _moveTarget = target; }
    /// <summary>Turns the body to a rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion target) => _turnTarget = Quaternion.Normalize(target);

    // ---- sleep ----
    public void Sleep() => _sleepRequest = 1;
    public void WakeUp() => _sleepRequest = 2;
    /// <summary>True while the simulation has put the body to rest (or it is not simulated).</summary>
    public bool IsSleeping()
    {
        var s = Live();
        if (s == null) return true;
        if (_sleepRequest == 1) return true;
        if (_sleepRequest == 2 || _hasForces) return false;
        return !s.Body.IsActive;
    }

    float SafeMass => mass > 1e-6f ? mass : 1e-6f;

    BodyState? Live()
    {
        if (_state != null) return _state;
        if (!IsAttached || !enabled || !gameObject.activeInHierarchy || !IsAlive) return null;
        PhysicsWorld.For(this).AddBody(this);
        return _state;
    }

    void IActivationAware.OnActivated()
    {
        if (!enabled || !IsAttached || !gameObject.activeInHierarchy) return;
        PhysicsWorld.For(this).AddBody(this);
    }
    void IActivationAware.OnDeactivated() => _pw?.RemoveBody(this);
    void IActivationAware.OnDestroyed() => _pw?.RemoveBody(this);
}
