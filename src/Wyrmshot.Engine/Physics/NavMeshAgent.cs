using System.Numerics;
using Wyrmshot.Engine.Navigation;

namespace Wyrmshot.Engine;

/// <summary>
/// Walks its object over the active <see cref="NavMeshSurface"/> to a destination: plans a route around
/// obstacles, then every frame (in game time, so a paused game stands still) moves the transform along it
/// on the ground and turns it toward the way it walks. Stopping keeps the route; resuming walks on to the
/// same destination.
/// </summary>
public sealed class NavMeshAgent : Behaviour, IEngineTicker
{
    /// <summary>Top speed (units per second).</summary>
    public float speed = 3.5f;
    /// <summary>Fastest turn (degrees per second).</summary>
    public float angularSpeed = 120f;
    /// <summary>Speeding up and braking (units per second squared).</summary>
    public float acceleration = 8f;
    /// <summary>The walk ends this far before the destination.</summary>
    public float stoppingDistance;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float baseOffset;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Whether the agent moves the transform (off: it only plans and reports).</summary>
    public bool updatePosition = true;
    /// <summary>Whether the agent turns the transform toward its walking direction.</summary>
    public bool updateRotation = true;

    NavAgentMotor? _motor;
    NavGrid? _grid;
    Vector3 _destination;
    bool _wantsDestination;
    bool _stopped;

    /// <summary>Where the agent is walking to (the reachable point nearest the one asked for, once planned).</summary>
    public Vector3 destination
    {
        get => _motor != null && (_motor.HasPath || _wantsDestination) ? _motor.Destination : _destination;
        set => SetDestination(value);
    }

    /// <summary>Stopped agents brake to a stand but keep their route.</summary>
    public bool isStopped
    {
        get => _stopped;
        set { _stopped = value; if (_motor != null) _motor.IsStopped = value; }
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Distance still to walk along the route (0 without one).</summary>
    public float remainingDistance => _motor?.RemainingDistance ?? 0f;
    public bool hasPath => _motor?.HasPath ?? false;
    /// <summary>Planning is immediate: never pending.</summary>
    public bool pathPending => false;
    /// <summary>Movement of the last frame per second.</summary>
    public Vector3 velocity => _motor?.Velocity ?? Vector3.Zero;
    /// <summary>The point the agent is heading for now (the next corner of its route, or where it stands).</summary>
    public Vector3 steeringTarget
    {
        get
        {
            var m = _motor;
            if (m == null || m.Corners.Count < 2) return FeetPosition;
            return m.Corners[1];
        }
    }
    /// <summary>True when the agent stands on walkable ground of the active surface.</summary>
    public bool isOnNavMesh { get { var g = Grid(); return g != null && g.IsWalkable(FeetPosition); } }

    Vector3 FeetPosition => transform.position - new Vector3(0f, baseOffset, 0f);

    /// <summary>Plans a walk to <paramref name="target"/>; false when it cannot be reached (or there is no surface yet).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!J.Finite(target)) return false;
        _destination = target;
        _wantsDestination = true;
        var m = Motor();
        if (m == null) return false;
        return m.SetDestination(FeetPosition, target);
    }

    /// <summary>Drops the route; the agent stands at once.</summary>
    public void ResetPath()
    {
        _wantsDestination = false;
        _motor?.ResetPath();
    }

    /// <summary>Puts the agent at a point (moved onto walkable ground) and drops its route.</summary>
    public bool Warp(Vector3 position)
    {
        var g = Grid();
        var p = g != null ? g.NearestWalkable(position) : position;
        if (g != null) p.Y = g.HeightAt(p.X, p.Z);
        transform.position = p + new Vector3(0f, baseOffset, 0f);
        ResetPath();
        return g == null || g.IsWalkable(p);
    }

    void IEngineTicker.EngineTick()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        var m = Motor();
        if (m == null) return;
        m.Speed = speed;
        m.AngularSpeed = angularSpeed;
        m.Acceleration = acceleration;
        m.StoppingDistance = stoppingDistance;
        m.IsStopped = _stopped;

        var t = transform;
        var pos = FeetPosition;
        var fwd = Vector3.Transform(Vector3.UnitZ, t.rotation);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        var pos0 = pos;
        float yaw0 = yaw;
        m.Step(dt, ref pos, ref yaw);
        if (updatePosition && pos != pos0) t.position = pos + new Vector3(0f, baseOffset, 0f);
        if (updateRotation && yaw != yaw0) t.rotation = Rot.Euler(0f, yaw, 0f);
    }

    NavGrid? Grid() => NavMeshSurface.Active?.Grid;

    NavAgentMotor? Motor()
    {
        var g = Grid();
        if (g == null) return null;
        if (_motor == null || g != _grid)
        {
            _grid = g;
            _motor = new NavAgentMotor(g) { IsStopped = _stopped };
            if (_wantsDestination) _motor.SetDestination(FeetPosition, _destination);
        }
        return _motor;
    }
}
