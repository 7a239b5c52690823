using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

[assembly: InternalsVisibleTo("Wyrmshot.Bench")]

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// The renderer's own limit on this machine: a flat grid of as many triangles as a frame of the game drew, in as few
/// draw calls as Raylib's 16-bit indices allow, with Raylib's default material and nothing else (no sky, sorting,
/// culling, lighting or GUI), filling the window it shares with the game. The render benchmark sets the game's
/// frames beside it, so the ratio is what the game spends over what the triangles alone cost.
/// </summary>
public sealed class BareMeshLoop : IDisposable
{
    /// <summary>Grid cells per side of one mesh: 129² vertices fit 16-bit indices; 32,768 triangles a mesh.</summary>
    const int Cells = 128;
    const int TrianglesPerMesh = Cells * Cells * 2;

    readonly RaylibBackend _backend;
    readonly List<Raylib_cs.Mesh> _meshes = new();
    Raylib_cs.Material _material;
    bool _loaded;
    int _builtFor = -1;

    public BareMeshLoop(RaylibBackend backend) => _backend = backend;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws and presents one frame of <paramref name="triangles"/> triangles.</summary>
    public void DrawFrame(int triangles)
    {
        if (_backend.Gpu == null) throw new InvalidOperationException("the window is not open");
        _backend.EndOpenFrame();
        if (!_loaded) { _material = Rl.LoadMaterialDefault(); _loaded = true; }
        if (triangles != _builtFor) Build(Math.Max(2, triangles));
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
        var cam = new Camera3D(new Vector3(0, 13f, 0.01f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Rl.BeginMode3D(cam);
        DrawCalls = 0; Triangles = 0;
        foreach (var m in _meshes) { Rl.DrawMesh(m, _material, Matrix4x4.Identity); DrawCalls++; Triangles += m.TriangleCount; }
        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    /// <summary>Full grids of 32,768 triangles and one narrower for the rest, all over the same square in view.</summary>
    void Build(int triangles)
    {
        Unload();
        for (int left = triangles; left > 0; left -= TrianglesPerMesh)
        {
            int rows = Math.Max(1, (int)Math.Ceiling(Math.Min(left, TrianglesPerMesh) / (2.0 * Cells)));
            _meshes.Add(Rl.GenMeshPlane(30f, 30f * rows / Cells, Cells, rows));
        }
        _builtFor = triangles;
    }

    void Unload()
    {
        foreach (var m in _meshes) Rl.UnloadMesh(m);
        _meshes.Clear();
    }

    public void Dispose()
    {
        Unload();
        if (_loaded) { Rl.UnloadMaterial(_material); _loaded = false; }
    }
}
