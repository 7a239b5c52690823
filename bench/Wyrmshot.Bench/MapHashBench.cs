using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>A fingerprint of every map look's meshes (positions, colours, triangles): the same build of a look must
/// give the same fingerprint however its making is spread over the cores.</summary>
public static class MapHashBench
{
    public static void Run()
    {
        Bootstrap.RegisterAssemblies();
        ProgramRun.Register(typeof(MapHashBench).Assembly);
        foreach (var look in Assets.WorldGen.WorldLibrary.LookNames)
        {
            using var host = new GameHost(new HostOptions { InMemoryPrefs = true, Mute = true, Setup = Bootstrap.Configure, Build = new Build("hash", new[] { "vista." + look }) }).Start();
            ulong h = 14695981039346656037UL;
            void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
            int meshes = 0, verts = 0;
            foreach (var r in host.World.FindObjectsOfType<MeshRenderer>())
            {
                var m = r.mesh; if (m == null) continue;
                meshes++; verts += m.vertices.Length;
                Mix(m.Name.GetHashCode(StringComparison.Ordinal) & 0); // names hash differently per process: count only content
                foreach (var v in m.vertices) { Mix(BitConverter.SingleToInt32Bits(v.X)); Mix(BitConverter.SingleToInt32Bits(v.Y)); Mix(BitConverter.SingleToInt32Bits(v.Z)); }
                foreach (var c in m.colors) { Mix(BitConverter.SingleToInt32Bits(c.r)); Mix(BitConverter.SingleToInt32Bits(c.g)); }
                foreach (var t in m.triangles) Mix(t);
            }
            Console.WriteLine($"{look}: {meshes} meshes, {verts} vertices, {h:x16}");
        }
    }
}
