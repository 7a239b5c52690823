/*
 * Builds a meadow in code and times separate parts of the engine on it: physics steps, agent
 * ticks, whole frames, raycasts and the character controller. Run calls Pass three times, each on
 * a new host, and only the last prints. Within a pass the measurements share one world and their
 * order matters: bodies are timed falling before they are timed at rest, and the nav surface is
 * baked before the agents get destinations. Measure turns a repeated action into a mean time and
 * allocation, and Row prints it.
 */
using System.Diagnostics;
using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// Costs of the physics and the walkers on a level-sized scene: a 200 m hilly terrain, about 300 static
/// colliders (rocks, trunks, huts), 200 falling bodies and 50 agents crossing the meadow.
/// </summary>
public static class PhysicsBench
{
    const int Bodies = 200, Agents = 50, Statics = 300, Rays = 1000;

    public static void Run()
    {
        ProgramRun.Register(typeof(World).Assembly);
        // The first passes warm the code up (the runtime recompiles what runs often, in stages); the last is reported.
        for (int pass = 0; pass < 2; pass++)
        {
            Pass(report: false);
            Thread.Sleep(300);
        }
        Pass(report: true);
    }

    static void Pass(bool report)
    {
        using var host = Host();
        var world = host.World;
        host.Step(); // wakes everything, bakes nothing yet
        var pw = (PhysicsWorld)world.Physics!;

        var agents = new List<NavMeshAgent>();
        world.CollectComponents(agents);
        // A fixed seed gives each pass the same destinations and rays. The draws share one
        // sequence, so adding one here changes all that follow.
        var rng = new Random(7);
        var bake = Stopwatch.StartNew();
        // Timed by hand because it runs once, and done before SetDestination so that the walkers
        // have a surface to plan on.
        NavMeshSurface.Active!.Bake();
        bake.Stop();
        foreach (var a in agents) a.SetDestination(new Vector3(rng.Next(-90, 90), 0f, rng.Next(-90, 90)));

        // Physics steps while the bodies fall and tumble.
        var falling = Measure(100, () => pw.Step(0.02f));
        // ... and once they have come to rest.
        for (int i = 0; i < 400; i++) pw.Step(0.02f);
        // 500 steps of 0.02 s have gone by, ten seconds of physics time, for the bodies to settle.
        var resting = Measure(100, () => pw.Step(0.02f));

        // Fifty walkers: one engine tick each (the frame's share of navigation).
        host.Step();
        // The cast list is made once, outside the measured action, so that its allocation is not
        // charged to the walkers.
        var tickers = agents.Cast<IEngineTicker>().ToArray();
        var walk = Measure(200, () => { foreach (var t in tickers) t.EngineTick(); }, warmup: 10);

        // A whole frame of the scene (physics step when due, agents, everything else).
        var frame = Measure(120, host.Step, warmup: 10);

        // Rays from the hunter's stand across the level.
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Rays start at heights from 6 to 16, above the terrain's 2.5 limit, and pitch between
            // level and 0.5 radians down, so none points upward. The sine and cosine products give
            // a direction of length one: yaw 0 and pitch -0.5 make about (0, -0.48, 0.88).
            origins[i] = new Vector3(rng.Next(-80, 80), 6f + (float)rng.NextDouble() * 10f, rng.Next(-80, 80));
            float yaw = (float)(rng.NextDouble() * Math.PI * 2), pitch = (float)(rng.NextDouble() * -0.5);
            dirs[i] = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
        int hits = 0;
        var rays = Measure(20, () =>
        {
            // Reset on each run, so the printed count is the hits of one set of 1,000 rays and not
            // the sum over the runs.
            hits = 0;
            for (int i = 0; i < Rays; i++) if (Physics.Raycast(origins[i], dirs[i], out _, 300f)) hits++;
        }, warmup: 3);
        var staticRays = Measure(20, () =>
        {
            // The mask has every bit set but bit 8, so these rays pass through the terrain;
            // comparing with the case above shows what the terrain costs.
            for (int i = 0; i < Rays; i++) Physics.Raycast(origins[i], dirs[i], out _, 300f, ~(1 << TerrainLayer));
        }, warmup: 3);

        // The player's controller walking across the hills.
        var cc = GameObject.Find("Hunter")!.GetComponent<CharacterController>()!;
        var walkPlayer = Measure(200, () => cc.SimpleMove(new Vector3(3f, 0f, 1f)), warmup: 10);

        // Warm-up passes do all the same work and only drop the figures, so the code reported on
        // has already run.
        if (!report) return;
        Console.WriteLine();
        Console.WriteLine($"Physics ({pw.BodyCount} bodies, {pw.ColliderCount} colliders, {agents.Count} agents; nav bake {bake.Elapsed.TotalMilliseconds:F1} ms)");
        Console.WriteLine($"{"case",-44} {"mean µs",10} {"bytes/op",10}");
        Row($"physics step, {Bodies} bodies falling", falling);
        Row($"physics step, {Bodies} bodies at rest", resting);
        Row($"agents tick, {Agents} walkers", walk);
        Row("whole frame (step when due + agents)", frame);
        Row($"{Rays} rays, terrain + {Statics} statics ({hits} hits)", rays);
        // One measured operation is a whole set of rays, so both figures are divided by 1,000: 500
        // µs a set is 0.5 µs a ray.
        Row("  one ray (mean of those)", rays with { MeanMicroseconds = rays.MeanMicroseconds / Rays, BytesPerOp = rays.BytesPerOp / Rays });
        Row($"{Rays} rays, statics only", staticRays);
        Row("  one ray (mean of those)", staticRays with { MeanMicroseconds = staticRays.MeanMicroseconds / Rays, BytesPerOp = staticRays.BytesPerOp / Rays });
        Row("character controller SimpleMove", walkPlayer);
    }

    /// <summary>
    /// Used both for the ground object and for the raycast mask, which must agree for the terrain
    /// to be left out.
    /// </summary>
    const int TerrainLayer = 8;

    static GameHost Host() => new GameHost(new HostOptions
    {
        InMemoryPrefs = true,
        Mute = true,
        Build = new Build("bench", ["meadow"]),
        Setup = w => w.Scenes.Library.RegisterScene("meadow", Meadow),
    }).Start();

    /// <summary>
    /// Places everything from one seeded sequence, so each pass gets the same layout. Changing the
    /// number or order of draws moves whatever is placed afterwards.
    /// </summary>
    static void Meadow(World w)
    {
        var rng = new Random(1);
        var ground = new GameObject("Terrain") { layer = TerrainLayer };
        var t = ground.AddComponent<TerrainCollider>();
        // The two waves reach 2 and 0.5, so heights stay within 2.5 of zero.
        t.heightSampler = (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.5f * MathF.Sin(x * 0.3f + z * 0.2f);
        t.origin = new Vector2(-100f, -100f);
        t.size = new Vector2(200f, 200f);
        t.cellSize = 1f;

        for (int i = 0; i < Statics; i++)
        {
            var go = new GameObject("Prop" + i);
            // Next leaves out its upper bound, so props stand from -95 to 94, inside the terrain's
            // edges at -100 and 100.
            float x = rng.Next(-95, 95), z = rng.Next(-95, 95);
            go.transform.position = new Vector3(x, 1f, z);
            go.transform.rotation = Rot.Euler(0f, rng.Next(0, 360), 0f);
            // Gives 100 each of boxes, capsules and spheres; the boxes are 2, 3 or 4 high.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f + rng.Next(0, 3), 2f); break;
                case 1: { var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.4f; c.height = 6f; break; }
                default: go.AddComponent<SphereCollider>().radius = 1.2f; break;
            }
        }
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            // Bodies start 8 to 27 up, clear of the ground, so the first measurement catches them
            // falling. Half are boxes and half spheres, with masses from 1 to 5.
            go.transform.position = new Vector3(rng.Next(-60, 60) + 0.5f, 8f + rng.Next(0, 20), rng.Next(-60, 60) + 0.5f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.4f, 0.8f);
            else go.AddComponent<SphereCollider>().radius = 0.3f;
            go.AddComponent<Rigidbody>().mass = 1f + i % 5;
        }
        var surface = new GameObject("Nav").AddComponent<NavMeshSurface>();
        surface.cellSize = 1f;
        surface.maxSlope = 40f;
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Deer" + i);
            go.transform.position = new Vector3(rng.Next(-90, 90), 0f, rng.Next(-90, 90));
            go.AddComponent<NavMeshAgent>().speed = 3f + i % 4;
        }
        // Pass finds this object by its name and takes its CharacterController, so both must stay.
        var hunter = new GameObject("Hunter");
        hunter.transform.position = new Vector3(-50f, 5f, -50f);
        hunter.AddComponent<CharacterController>();
    }

    readonly record struct Result(double MeanMicroseconds, double BytesPerOp);

    /// <summary>
    /// Returns means, so one slow run shows: 99 runs of 10 µs and one of 1,010 µs give 20. Only the
    /// calling thread's allocations are counted, and runs must be above zero.
    /// </summary>
    static Result Measure(int runs, Action op, int warmup = 0)
    {
        for (int i = 0; i < warmup; i++) op();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) op();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(sw.Elapsed.TotalMilliseconds * 1000.0 / runs, (double)bytes / runs);
    }

    /// <summary>
    /// The column widths repeat those of the heading in Pass and must change with them.
    /// </summary>
    static void Row(string name, Result r) => Console.WriteLine($"{name,-44} {r.MeanMicroseconds,10:F2} {r.BytesPerOp,10:F0}");
}
