using System.Numerics;
using Wyrmshot.Engine.Navigation;

namespace Wyrmshot.Engine;

/// <summary>
/// The walkable ground of a level for <see cref="NavMeshAgent"/>s: a <see cref="NavGrid"/> baked over the
/// rectangle <see cref="min"/>–<see cref="max"/> (world x, z) from the terrain's heights, with the solid
/// static colliders standing on the ground (rocks, huts, trunks) cut out, grown by <see cref="agentRadius"/>.
/// It bakes when an agent first needs it; <see cref="Bake"/> bakes again after the level changed.
/// Without a terrain the ground is flat at the surface object's height.
/// </summary>
public sealed class NavMeshSurface : Behaviour, IActivationAware
{
    /// <summary>Low corner (x, z) of the baked area; with <see cref="max"/> equal to it, the terrain's whole field.</summary>
    public Vector2 min;
    public Vector2 max;
    public float cellSize = 1f;
    /// <summary>Steepest walkable ground in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>How far walkers keep from obstacles.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Obstacles lower than this above the ground, or hanging higher than the walkers' height, do not block.</summary>
    public float stepHeight = 0.3f;
    public float agentHeight = 2f;
    /// <summary>Ground at or below this height is water and not walkable.</summary>
    public float waterLevel = float.NegativeInfinity;
    /// <summary>Layers whose colliders count as obstacles.</summary>
    public int obstacleLayers = ~0;

    NavGrid? _grid;
    /// <summary>Bumps with every bake, so agents notice a new grid.</summary>
    public int BakeCount { get; private set; }

    static readonly List<NavMeshSurface> s_surfaces = new();

    [ResetStatics]
    static void ResetStatics() => s_surfaces.Clear();

    /// <summary>The surface agents walk on: the most recently woken active one.</summary>
    public static NavMeshSurface? Active
    {
        get
        {
            for (int i = s_surfaces.Count - 1; i >= 0; i--)
            {
                var s = s_surfaces[i];
                if (s.IsAlive && s.isActiveAndEnabled) return s;
            }
            return null;
        }
    }

    /// <summary>The baked grid (baked now if it was not yet); null when there is no ground to bake.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (_grid == null) Bake();
            return _grid;
        }
    }

    /// <summary>Bakes the grid from the scene as it stands now.</summary>
    public void Bake()
    {
        _grid = null;
        var world = gameObject._world ?? World.Current;
        var pw = PhysicsWorld.For(world);
        pw.SyncTransforms();

        var terrains = new List<TerrainCollider>();
        foreach (var t in pw.Terrains) if (t.Ready) terrains.Add(t);
        float flat = transform.position.Y;
        // over several terrains the highest one under the point counts
        float Highest(float x, float z)
        {
            float best = float.NegativeInfinity;
            foreach (var t in terrains) if (t.Contains(x, z)) best = MathF.Max(best, t.HeightAt(x, z));
            return float.IsNegativeInfinity(best) ? terrains[0].HeightAt(x, z) : best;
        }
        Func<float, float, float> height = terrains.Count switch
        {
            0 => (_, _) => flat,
            1 => terrains[0].HeightAt,
            _ => Highest,
        };

        Vector2 lo = min, hi = max;
        if (lo == hi)
        {
            if (terrains.Count == 0)
            {
                Log.WarnOnce("navsurface:" + name, $"navigation surface \"{name}\" has no area (set min and max) and no terrain");
                return;
            }
            lo = new Vector2(float.PositiveInfinity); hi = new Vector2(float.NegativeInfinity);
            foreach (var t in terrains)
            {
                var (a, b) = t.Extent;
                lo = Vector2.Min(lo, a); hi = Vector2.Max(hi, b);
            }
        }
        if (!(hi.X > lo.X) || !(hi.Y > lo.Y)) return;

        var obstacles = new List<NavObstacle>();
        var colliders = new List<Collider>();
        world.CollectComponents(colliders);
        foreach (var c in colliders)
        {
            if (!Blocks(c)) continue;
            if (!c.TryObstacle(out var o)) continue;
            var b = c.bounds;
            float ground = height(o.Center.X, o.Center.Z);
            if (b.max.Y < ground + stepHeight || b.min.Y > ground + agentHeight) continue;
            obstacles.Add(o);
        }

        float cs = cellSize > 1e-3f && float.IsFinite(cellSize) ? cellSize : 1f;
        _grid = NavGrid.Bake(height, lo, hi, cs, maxSlope, obstacles, MathF.Max(0f, agentRadius), waterLevel);
        BakeCount++;
    }

    bool Blocks(Collider c)
    {
        if (c is TerrainCollider || c.isTrigger || !c.IsAlive || !c.isActiveAndEnabled) return false;
        if (((obstacleLayers >> (c.gameObject.layer & 31)) & 1) == 0) return false;
        var rb = c.attachedRigidbody;
        if (rb != null && !rb.isKinematic) return false;                 // things that fall and roll are not ground features
        if (c.GetComponentInParent<NavMeshAgent>() != null) return false; // a walker's own body parts
        return true;
    }

    void IActivationAware.OnActivated()
    {
        if (!enabled) return;
        s_surfaces.Remove(this);
        s_surfaces.Add(this);
    }
    void IActivationAware.OnDeactivated() => s_surfaces.Remove(this);
    void IActivationAware.OnDestroyed() => s_surfaces.Remove(this);
}
