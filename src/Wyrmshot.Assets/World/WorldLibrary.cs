using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Navigation;
using Wyrmshot.Engine.Rendering;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>What level code needs to know about one map look: its sky, its ground, its stand and where game can walk.</summary>
public sealed class MapLookInfo
{
    readonly RenderSettings _render;
    internal MapLookInfo(MapPlan plan)
    {
        Name = plan.Def.Name;
        _render = plan.Def.Render;
        Heightmap = plan.Map;
        HasWater = plan.HasWater;
        WaterLevel = plan.WaterLevel;
        Stand = plan.Stand;
        StandYaw = plan.Def.StandYaw;
        SpawnPoints = plan.SpawnPoints.ToArray();
        Obstacles = plan.Obstacles.ToArray();
        NavObstacles = plan.NavObstacles();
    }

    public string Name { get; }
    /// <summary>A fresh copy of the look's sky, light and fog (change it freely).</summary>
    public RenderSettings Render => WorldLibrary.Copy(_render);
    public Heightmap Heightmap { get; }
    public bool HasWater { get; }
    /// <summary>Height of the water's surface; negative infinity when the look has none.</summary>
    public float WaterLevel { get; }
    /// <summary>The player's stand: the middle of its level top, on the ground.</summary>
    public Vector3 Stand { get; }
    /// <summary>Which way the stand looks over the map (yaw in degrees; 0 faces +z).</summary>
    public float StandYaw { get; }
    /// <summary>Walkable, dry, open ground in sight of the stand, 40 to 300 m from it, nearest first.</summary>
    public IReadOnlyList<Vector3> SpawnPoints { get; }
    /// <summary>Trunks, boulders and mounds within reach of the stand (the ones that carry colliders).</summary>
    public IReadOnlyList<MapObstacle> Obstacles { get; }
    /// <summary>The same obstacles as footprints for baking a nav grid.</summary>
    public IReadOnlyList<NavObstacle> NavObstacles { get; }
    public float HeightAt(float x, float z) => Heightmap.HeightAt(x, z);
}

/// <summary>
/// Terrain, water, sky and scenery for the map looks, as templates and assets.
/// Every look is built from its own seed: the same look is the same map on every run.
/// </summary>
public static class WorldLibrary
{
    /// <summary>The material vector that drives waving grass and bushes.</summary>
    public const string WaveProperty = "_WaveAndDistance";
    /// <summary>
    /// The foliage's wind: x and y the wave offsets (metres of travel; every map's wind drifts them, the x one
    /// up and the y one down, by random steps scaled by w), z the sway of the tips in metres (the world shader bends
    /// grass and bush cards by it), w the wind's rate.
    /// </summary>
    public static readonly Vector4 DefaultWave = new(0f, 0f, 0.14f, 90f);
    /// <summary>The component (on a map's first foliage chunk) that keeps the map's foliage swaying.</summary>
    public const string WindComponent = "WavingAnimation Script";

    public static IReadOnlyList<string> LookNames => MapLooks.Names;

    // Plans are pure functions of the look's name (fixed seeds), so one copy serves every world and run.
    static readonly ConcurrentDictionary<string, Lazy<MapPlan>> s_plans = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, MapLookInfo> s_infos = new(StringComparer.Ordinal);

    internal static MapPlan Plan(string look) =>
        s_plans.GetOrAdd(look, name => new Lazy<MapPlan>(() => MapPlan.Build(MapLooks.Get(name)))).Value;

    /// <summary>Registers the code template "map.&lt;look&gt;" and the check scene "vista.&lt;look&gt;" for every look.</summary>
    public static void Register(World world)
    {
        foreach (var look in MapLooks.Names)
        {
            string name = look;
            world.Scenes.Library.RegisterTemplate("map." + name, w => BuildMap(name, w));
            world.Scenes.Library.RegisterScene("vista." + name, w => BuildVista(name, w));
        }
    }

    /// <summary>The look's sky, ground, stand and spawn points. Unknown names throw, listing the looks.</summary>
    public static MapLookInfo Look(string name)
    {
        if (s_infos.TryGetValue(name, out var info)) return info;
        MapLooks.Get(name); // names the known looks when this one is not among them
        return s_infos.GetOrAdd(name, n => new MapLookInfo(Plan(n)));
    }

    public static float HeightAt(string look, float x, float z) => Look(look).Heightmap.HeightAt(x, z);
    public static Vector3 GroundPoint(string look, float x, float z) => new(x, HeightAt(look, x, z), z);
    public static IReadOnlyList<Vector3> SpawnPoints(string look) => Look(look).SpawnPoints;
    public static Vector3 PlayerStand(string look) => Look(look).Stand;
    public static float PlayerStandYaw(string look) => Look(look).StandYaw;
    public static RenderSettings RenderPreset(string look) => Look(look).Render;

    /// <summary>Copies a look's sky, light and fog into <paramref name="target"/> (the scene's <see cref="World.Render"/>).</summary>
    public static void ApplyRender(string look, RenderSettings target)
    {
        var src = Plan(LookKnown(look)).Def.Render;
        foreach (var f in typeof(RenderSettings).GetFields()) f.SetValue(target, f.GetValue(src));
    }

    static string LookKnown(string look) { MapLooks.Get(look); return look; }

    internal static RenderSettings Copy(RenderSettings s)
    {
        var r = new RenderSettings();
        foreach (var f in typeof(RenderSettings).GetFields()) f.SetValue(r, f.GetValue(s));
        return r;
    }

    /// <summary>
    /// Builds a look's map into the world: ground chunks, scenery and foliage per chunk, water, the horizon,
    /// clouds, the sun, obstacles, colliders (the engine's, or the world's <see cref="IMapColliders"/> service)
    /// and a <see cref="MapLook"/> that applies the sky when the map wakes.
    /// </summary>
    public static GameObject BuildMap(string look, World world)
    {
        var plan = Plan(LookKnown(look));
        var d = plan.Def;
        var meshes = TakePrebuilt(look) ?? MakeMeshes(plan);
        var mats = meshes.Materials;
        mats.Register(world);
        var colliders = world.Services.Get<IMapColliders>() ?? EngineMapColliders.Instance;
        var builder = new MapBuilder(plan, mats);

        var root = new GameObject("Map");
        root.AddComponent<MapLook>().look = look;

        var terrain = new GameObject("Terrain");
        terrain.transform.SetParent(root.transform, false);
        builder.BuildTerrain(terrain.transform, meshes);
        colliders.AddTerrain(terrain, plan.Map);

        var scenery = new GameObject("Scenery");
        scenery.transform.SetParent(root.transform, false);
        builder.BuildScenery(scenery.transform, meshes);

        var water = builder.BuildWater(root.transform, meshes);
        if (water != null) colliders.AddWater(water, d.WaterLevel, meshes.WetAreas);

        var sky = new GameObject("Sky");
        sky.transform.SetParent(root.transform, false);
        builder.BuildSky(sky.transform, meshes);

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = Rot.LookRotation(Vector3.Normalize(d.Render.sunDirection));
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = d.Render.sunColor;
        light.intensity = 1f;

        var obstacles = new GameObject("Obstacles");
        obstacles.transform.SetParent(root.transform, false);
        builder.BuildObstacles(obstacles.transform, colliders);
        s_built.GetOrCreateValue(world).Add((look, root, mats));
        return root;
    }

    static MapMeshes MakeMeshes(MapPlan plan) => new MapBuilder(plan, MapMaterials.Make(plan.Def)).MakeMeshes();

    // Maps made ahead for the next scene, each taken by the first world that builds that look.
    static readonly ConcurrentDictionary<string, Task<MapMeshes>> s_prebuilt = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts making a look's map in the background (its plan, textures and meshes), so that the next world to
    /// build it only puts the objects together. Unknown looks and looks already waiting are skipped.
    /// </summary>
    public static void Prebuild(string look) => Prebuild(look, afterLoadCollection: false);

    /// <param name="afterLoadCollection">made once the window has collected the scene load just made (see <see cref="Housekeeping"/>)</param>
    static void Prebuild(string look, bool afterLoadCollection)
    {
        if (!MapLooks.Names.Contains(look) || s_prebuilt.ContainsKey(look)) return;
        // one map waits at a time (tens of megabytes): a guess that did not come true is dropped
        foreach (var other in s_prebuilt.Keys) if (other != look) s_prebuilt.TryRemove(other, out _);
        int mark = Housekeeping.LoadCollections;
        // a map made ahead while a level plays goes on the background threads, below the window's drawing
        Func<MapMeshes> work = () =>
        {
            if (afterLoadCollection) Housekeeping.WaitForLoadCollection(mark, TimeSpan.FromSeconds(3));
            var made = MakeMeshes(Plan(look));
            Housekeeping.AskForCollection(); // what the making threw away is given back
            return made;
        };
        s_prebuilt.GetOrAdd(look, _ => afterLoadCollection ? BackgroundWork.Run(work) : Task.Run(work));
    }

    /// <summary>As <see cref="Prebuild(string)"/>, unless the world still holds that look's template.</summary>
    public static void Prebuild(string look, World world)
    {
        if (s_built.TryGetValue(world, out var built) && built.Exists(b => b.Look == look && b.Root.IsAlive)) return;
        Prebuild(look, afterLoadCollection: true);
    }

    static MapMeshes? TakePrebuilt(string look)
    {
        if (!s_prebuilt.TryRemove(look, out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Warn($"map \"{look}\" made ahead failed ({e.Message}); making it again"); return null; }
    }

    // The map templates each world built. A map's meshes are tens of megabytes and a world keeps the templates it
    // built, so a run through the levels would hold every map it passed: when a map wakes in a scene, the templates
    // of the other looks let go (their copies in the scene keep what they use; asked for again, a template is built
    // again).
    static readonly ConditionalWeakTable<World, List<(string Look, GameObject Root, MapMaterials Materials)>> s_built = new();

    /// <param name="map">the map that woke: the template it was copied from (the one sharing its ground) stays</param>
    internal static void ForgetOtherMaps(World world, GameObject map)
    {
        if (!s_built.TryGetValue(world, out var built)) return;
        var ground = FirstMesh(map);
        for (int i = built.Count - 1; i >= 0; i--)
        {
            var (_, root, mats) = built[i];
            if (root.IsAlive && ground != null && FirstMesh(root) == ground) continue;
            built.RemoveAt(i);
            // its pictures too (a few megabytes a map, held on the card while the world names them)
            mats.Unregister(world);
            if (!root.IsAlive || !root.IsTemplate) continue;
            // the library may still hold the dead template under its name: it must not hold the meshes with it
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) { r.mesh = null; r.material = null; }
            foreach (var g in root.GetComponentsInChildren<LodGroup>(true)) g.levels = Array.Empty<LodLevel>();
            foreach (var g in root.GetComponentsInChildren<GroundDetail>(true)) { g.levels = Array.Empty<Mesh>(); g.chunks = Array.Empty<MeshRenderer>(); }
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>What tells one map from another: its first ground mesh (the chunks' drawn levels change with the view).</summary>
    static Mesh? FirstMesh(GameObject root) =>
        root.GetComponentInChildren<GroundDetail>(true) is { levels.Length: > 0 } g ? g.levels[0] : root.GetComponentInChildren<MeshRenderer>(true)?.mesh;

    /// <summary>A look's map with a camera on the stand, looking out over the hunting ground.</summary>
    static void BuildVista(string look, World world)
    {
        var template = world.Scenes.Library.GetTemplate("map." + look, world)!;
        EngineObject.Instantiate(template);
        var info = Look(look);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var eye = info.Stand + new Vector3(0, 1.7f, 0);
        cam.transform.position = eye;
        cam.transform.rotation = Rot.Euler(VistaPitch(info), info.StandYaw, 0);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.nearClipPlane = 0.3f;
        c.farClipPlane = 2000f;
        c.backgroundColor = info.Render.skyHorizon;
    }

    /// <summary>Tilts the view down so the middle of the screen rests on the ground about 220 m out.</summary>
    static float VistaPitch(MapLookInfo info)
    {
        const float Out = 220f;
        float yaw = info.StandYaw * MathF.PI / 180f;
        var ahead = info.Stand + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * Out;
        float drop = info.Stand.Y + 1.7f - info.HeightAt(ahead.X, ahead.Z);
        return Math.Clamp(MathF.Atan2(drop, Out) * 180f / MathF.PI, 1f, 14f);
    }

    /// <summary>Draw calls (mesh renderers and billboards) and triangles under a map root: what the renderer will face.</summary>
    public static (int DrawCalls, int Triangles) Measure(GameObject root)
    {
        int calls = 0, tris = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null) continue;
            calls++; tris += r.mesh.TriangleCount;
        }
        // a level-of-detail group: one call, at most its first level's triangles
        foreach (var g in root.GetComponentsInChildren<LodGroup>(true))
        {
            if (g.levels.Length == 0 || g.levels[0].mesh is not { } first) continue;
            calls++; tris += first.TriangleCount;
        }
        calls += root.GetComponentsInChildren<BillboardRenderer>(true).Length;
        return (calls, tris);
    }
}

/// <summary>Applies a map look's sky, light and fog to the scene when the map wakes (the map templates carry one).</summary>
public sealed class MapLook : GameBehaviour
{
    public string look = "valley";

    protected override void Awake()
    {
        WorldLibrary.ForgetOtherMaps(World.Current, gameObject);
        if (string.IsNullOrEmpty(look)) return;
        try { WorldLibrary.ApplyRender(look, World.Current.Render); }
        catch (ArgumentException e) { Log.Warn(e.Message); }
    }
}
