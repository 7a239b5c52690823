using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

[assembly: InternalsVisibleTo("Wyrmshot.Bench")]

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// The least a frame of a scene can cost on this machine: every visible mesh of the world drawn once with Raylib's
/// default material from the main camera, with no sky, sorting, culling, lighting or GUI. The benchmark compares the
/// game's own frames with it.
/// </summary>
public sealed class BareMeshLoop
{
    readonly RaylibBackend _backend;
    readonly List<MeshRenderer> _renderers = new();
    Raylib_cs.Material _material;
    bool _loaded;

    public BareMeshLoop(RaylibBackend backend) => _backend = backend;

    public int DrawCalls { get; private set; }

    /// <summary>Draws one frame of <paramref name="world"/> and presents it.</summary>
    public void DrawFrame(World world)
    {
        var gpu = _backend.Gpu ?? throw new InvalidOperationException("the window is not open");
        if (!_loaded) { _material = Rl.LoadMaterialDefault(); _loaded = true; }
        var cam = world.FindObjectsOfType<Camera>().Where(c => c.enabled && c.gameObject.activeInHierarchy).OrderBy(c => c.depth).FirstOrDefault();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
        DrawCalls = 0;
        if (cam != null)
        {
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            float fov = Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 180f;
            float near = MathF.Max(cam.nearClipPlane, 1e-3f), far = MathF.Max(cam.farClipPlane, near * 1.01f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(SceneRenderer.Perspective(fov, w / (float)h, near, far));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix() * Matrix4x4.CreateScale(1f, 1f, -1f)));
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            _renderers.Clear();
            world.CollectComponents(_renderers);
            foreach (var r in _renderers)
            {
                if (!r.enabled || r.mesh == null || !r.gameObject.activeInHierarchy) continue;
                var gm = gpu.Get(r.mesh);
                if (gm == null) continue;
                var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
                foreach (var part in gm.Parts) { Rl.DrawMesh(part, _material, model); DrawCalls++; }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }
        Rl.EndDrawing();
    }
}
