using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// Scene-wide physics settings and queries. Layer masks hold one bit per object layer
/// (<c>1 &lt;&lt; gameObject.layer</c>). Queries see colliders where their transforms stood at the last
/// physics step or at the first query of the frame, whichever came later (set
/// <see cref="autoSyncTransforms"/>, or call <see cref="SyncTransforms"/>, to see moves made since).
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Acceleration of falling bodies (units per second squared).</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Whether queries report trigger colliders when not told otherwise.</summary>
    public static bool queriesHitTriggers;
    /// <summary>Bring colliders up to their transforms before every query (costs a pass over the colliders each time).</summary>
    public static bool autoSyncTransforms;

    [ResetStatics]
    static void ResetStatics()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = false;
        autoSyncTransforms = false;
    }

    static PhysicsWorld? W => PhysicsWorld.Current;

    // ---- rays ----
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return W?.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction) ?? [];

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray into <paramref name="results"/>, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction) ?? 0;

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        hitInfo = default;
        if (!(len > 0f)) return false;
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    // ---- volumes ----
    /// <summary>The colliders touching or inside the ball.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.OverlapSphere(position, radius, layerMask, queryTriggerInteraction) ?? [];

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction) ?? 0;

    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        if (w == null) return false;
        var one = s_one ??= new Collider[1];
        bool any = w.OverlapSphereNonAlloc(position, radius, one, layerMask, queryTriggerInteraction) > 0;
        one[0] = null!;
        return any;
    }
    [ThreadStatic] static Collider[]? s_one;

    /// <summary>Brings colliders and bodies up to their transforms now.</summary>
    public static void SyncTransforms() => W?.SyncTransforms();
}
