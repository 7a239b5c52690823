using System.Numerics;

namespace Wyrmshot.Engine.Navigation;

/// <summary>
/// Walks one creature over a <see cref="NavGrid"/>: plans a route to a destination, then each frame
/// moves the creature's position along it (speeding up and braking at <see cref="Acceleration"/>) and
/// turns its yaw toward the way it walks. Distances and speeds are measured on the ground plane (x, z);
/// the position's y always follows the ground.
/// </summary>
public sealed class NavAgentMotor
{
    // Closer than this to the stopping point counts as there.
    private const float ArriveSlack = 1e-3f;

    private readonly NavGrid _grid;
    private readonly List<Vector3> _corners = new(32);
    private float[] _after = new float[32]; // ground length of the route from corner i to its end
    private int _next;                      // the corner being walked toward
    private float _speed;                   // current ground speed along the route
    private Vector3 _requested;             // destination as asked for (before snapping)
    private bool _planned;                  // the last request was planned successfully
    private bool _arrived;                  // ... and walked to its end
    private Vector3 _position;              // where this motor last saw or put the creature
    private bool _hasPosition;

    /// <summary>Top ground speed (units per second).</summary>
    public float Speed = 3.5f;
    /// <summary>Fastest turn of the yaw (degrees per second).</summary>
    public float AngularSpeed = 120f;
    /// <summary>Speeding up and braking (units per second squared); 0 or less means at once.</summary>
    public float Acceleration = 8f;
    /// <summary>The walk ends this far (along the route) before the destination.</summary>
    public float StoppingDistance;

    public NavAgentMotor(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
    }

    /// <summary>The grid this motor walks on.</summary>
    public NavGrid Grid => _grid;

    /// <summary>
    /// Stopped: the route is kept but the creature brakes to a stand. Setting it back to false walks on
    /// toward the same destination.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>The end of the current route (the asked-for point moved onto reachable ground); the
    /// creature's own position after a request that could not be planned.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while there is a route still to walk.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>Ground distance still to walk along the route to <see cref="Destination"/>; 0 without a route.</summary>
    public float RemainingDistance => HasPath ? RemainingFrom(_position) : 0f;

    /// <summary>Movement of the last <see cref="Step"/> per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Corner points of the current route, from its start to <see cref="Destination"/>
    /// (empty without a route). The list is reused: read it, do not keep it.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>
    /// Plans a route from <paramref name="currentPosition"/> to <paramref name="destination"/>. Asking for
    /// the destination already being walked to (or already reached) does not plan again, so this may be
    /// called every frame. Returns false when the destination cannot be reached; the creature then stands.
    /// </summary>
    public bool SetDestination(Vector3 currentPosition, Vector3 destination)
    {
        _position = currentPosition;
        _hasPosition = true;

        if (_planned && Vector3.DistanceSquared(destination, _requested) <= 1e-6f)
        {
            if (HasPath) return true;
            if (_arrived && GroundDistance(currentPosition, Destination) <= MathF.Max(0f, StoppingDistance) + 0.01f)
                return true;
        }

        _requested = destination;
        if (!Plan(currentPosition))
        {
            Destination = currentPosition;
            return false;
        }
        return true;
    }

    /// <summary>Drops the route; the creature stands at once.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        _speed = 0f;
        _planned = false;
        _arrived = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Advances the walk by <paramref name="dt"/> seconds. The position stays on walkable ground at
    /// ground height (a creature pushed off it is put back on the nearest walkable cell, and one pushed
    /// off its route plans again); the yaw (degrees, 0 facing +Z, 90 facing +X, kept within ±180) turns
    /// toward the walking direction by at most <see cref="AngularSpeed"/>·dt.
    /// </summary>
    public void Step(float dt, ref Vector3 position, ref float yawDegrees)
    {
        if (!(dt > 0f)) return;

        // Someone else moved the creature (a push, a teleport, the scene)?
        bool displaced = _hasPosition && GroundDistanceSquared(position, _position) > 1e-8f;
        if (!_grid.IsWalkable(position) && _grid.TryNearestWalkable(position, out Vector3 snapped))
        {
            position.X = snapped.X;
            position.Z = snapped.Z;
            displaced = true;
        }
        if (displaced && HasPath && !_grid.LineWalkable(position, _corners[_next]))
            Plan(position);

        Vector3 before = position;
        Vector2 heading = default;

        if (HasPath)
        {
            float stop = MathF.Max(0f, StoppingDistance);
            float toStop = RemainingFrom(position) - stop;
            if (!IsStopped && toStop <= ArriveSlack)
            {
                Arrive();
            }
            else
            {
                float acc = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
                // Fastest speed from which the creature can still brake to a stand at the stopping point.
                float brake = toStop > 0f ? MathF.Sqrt(2f * acc * toStop) : 0f;
                float want = IsStopped ? 0f : MathF.Min(MathF.Max(0f, Speed), brake);
                _speed = MathF.Min(MoveTowards(_speed, want, acc * dt), brake);

                float travel = MathF.Min(_speed * dt, MathF.Max(0f, toStop));
                if (travel > 0f) heading = Advance(ref position, travel);
                if (!IsStopped && toStop - travel <= ArriveSlack) Arrive();
            }
        }
        else
        {
            _speed = 0f;
        }

        KeepOnGround(before, ref position);
        position.Y = _grid.HeightAt(position.X, position.Z);

        Velocity = (position - before) / dt;
        if (heading != Vector2.Zero && GroundDistanceSquared(position, before) > 1e-10f)
        {
            float target = MathF.Atan2(heading.X, heading.Y) * (180f / MathF.PI);
            yawDegrees = TurnTowards(yawDegrees, target, MathF.Max(0f, AngularSpeed) * dt);
        }

        _position = position;
        _hasPosition = true;
    }

    // ---- helpers ----

    private bool Plan(Vector3 from)
    {
        _arrived = false;
        if (!_grid.FindPath(from, _requested, _corners))
        {
            ResetPath();
            return false;
        }
        _planned = true;
        _next = 1;
        Destination = _corners[^1];

        int n = _corners.Count;
        if (_after.Length < n) Array.Resize(ref _after, Math.Max(n, _after.Length * 2));
        _after[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--)
            _after[i] = _after[i + 1] + GroundDistance(_corners[i], _corners[i + 1]);
        return true;
    }

    private void Arrive()
    {
        _corners.Clear();
        _next = 0;
        _speed = 0f;
        _arrived = true;
    }

    private float RemainingFrom(Vector3 p) =>
        _next < _corners.Count ? GroundDistance(p, _corners[_next]) + _after[_next] : 0f;

    /// <summary>Moves <paramref name="travel"/> along the route, rounding corners on the way; returns the last walking direction.</summary>
    private Vector2 Advance(ref Vector3 position, float travel)
    {
        Vector2 heading = default;
        while (travel > 0f && _next < _corners.Count)
        {
            Vector3 c = _corners[_next];
            float dx = c.X - position.X, dz = c.Z - position.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > 1e-6f) heading = new Vector2(dx / len, dz / len);
            if (len <= travel)
            {
                position.X = c.X;
                position.Z = c.Z;
                travel -= len;
                if (_next < _corners.Count - 1) _next++;
                else break;
            }
            else
            {
                position.X += heading.X * travel;
                position.Z += heading.Y * travel;
                travel = 0f;
            }
        }
        return heading;
    }

    /// <summary>A step that would leave walkable ground slides along the blocking edge, or stays and plans again.</summary>
    private void KeepOnGround(Vector3 before, ref Vector3 position)
    {
        if (_grid.IsWalkable(position) || !_grid.IsWalkable(before)) return;
        var alongX = new Vector3(position.X, before.Y, before.Z);
        var alongZ = new Vector3(before.X, before.Y, position.Z);
        if (_grid.IsWalkable(alongX)) position = alongX;
        else if (_grid.IsWalkable(alongZ)) position = alongZ;
        else position = before;
        if (HasPath) Plan(position);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float TurnTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f); // into [-180, 180)
        float turned = current + Math.Clamp(delta, -maxDelta, maxDelta);
        turned -= 360f * MathF.Floor((turned + 180f) / 360f);
        return turned == -180f ? 180f : turned;
    }

    private static float GroundDistance(Vector3 a, Vector3 b) => MathF.Sqrt(GroundDistanceSquared(a, b));

    private static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
