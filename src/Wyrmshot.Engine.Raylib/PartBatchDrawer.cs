using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Draws <see cref="PartBatchRenderer"/>s: each batch's merged mesh goes to the card once, with every vertex's part in
/// its second texture coordinate; each draw sends the parts' matrices, colours and glows to the world shader's part
/// variant and draws the whole model in one call.
/// </summary>
internal sealed unsafe class PartBatchDrawer : IDisposable
{
    readonly GpuResources _gpu;
    readonly List<PartBatchRenderer> _found = new();
    readonly List<PartBatchRenderer> _active = new();
    readonly List<GpuMesh> _uploaded = new();
    readonly Vector4[] _rows = new Vector4[PartBatch.MaxParts * 3];
    readonly Vector4[] _colors = new Vector4[PartBatch.MaxParts], _emissions = new Vector4[PartBatch.MaxParts];

    /// <summary>The world shader's part variant; null where the card cannot hold its part tables (every part then draws alone).</summary>
    public WorldShader? Shader { get; }

    public PartBatchDrawer(GpuResources gpu)
    {
        _gpu = gpu;
        try { Shader = new WorldShader(PartBatch.MaxParts); }
        catch (InvalidOperationException)
        {
            Log.Warn("the graphics card cannot draw a model's parts at once; each part is drawn by itself");
        }
    }

    /// <summary>The batches drawn this frame (each has taken in its parts), with their meshes on the card.</summary>
    public List<PartBatchRenderer> Active => _active;

    /// <summary>Lets go of the last frame's models (a scene load: they must not outlive it).</summary>
    public void ForgetFrame()
    {
        _found.Clear();
        _active.Clear();
    }

    /// <summary>Takes in this frame's batches; their parts are marked with <paramref name="frame"/> and drawn here.</summary>
    public void BeginFrame(World world, int frame)
    {
        _found.Clear();
        _active.Clear();
        if (Shader == null) return;
        world.CollectComponents(_found);
        foreach (var b in _found)
        {
            if (!b.enabled || b.batch == null || !b.gameObject.activeInHierarchy || Upload(b.batch) == null) continue;
            if (b.Refresh(frame) > 0) _active.Add(b);
        }
    }

    /// <summary>The batch's mesh on the card (uploaded on first use).</summary>
    public GpuMesh? Upload(PartBatch batch)
    {
        if (batch.BackendHandle is GpuMesh done && done.Owner == _gpu) return done.Parts.Length > 0 ? done : null;
        var src = batch.Mesh;
        var gm = new GpuMesh(_gpu, src) { Version = src.Version, VertexCount = src.vertices.Length, IndexCount = src.triangles.Length };
        batch.BackendHandle = gm;
        Sweep();
        _uploaded.Add(gm);
        int n = src.vertices.Length;
        if (n == 0 || src.triangles.Length < 3 || n > PartBatch.MaxVertices) return null;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = src.triangles.Length / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocColors(); m.AllocIndices();
        var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>();
        var pp = m.TexCoords2As<Vector2>(); var pc = m.ColorsAs<Raylib_cs.Color>(); var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            pv[i] = src.vertices[i]; pn[i] = src.normals[i]; pt[i] = src.uv[i];
            pp[i] = new Vector2(batch.VertexPart[i], 0f);
            pc[i] = WorldShader.ToRl(src.colors[i]);
        }
        for (int i = 0; i < m.TriangleCount * 3; i++) idx[i] = (ushort)src.triangles[i];
        Rl.UploadMesh(ref m, false);
        // the card has the vertices; the index array stays (it selects indexed drawing)
        Rl.MemFree(m.Vertices); m.Vertices = null;
        Rl.MemFree(m.Normals); m.Normals = null;
        Rl.MemFree(m.TexCoords); m.TexCoords = null;
        Rl.MemFree(m.TexCoords2); m.TexCoords2 = null;
        Rl.MemFree(m.Colors); m.Colors = null;
        gm.Parts = new[] { m };
        gm.Center = (src.BoundsMin + src.BoundsMax) * 0.5f;
        gm.Radius = (src.BoundsMax - gm.Center).Length();
        return gm;
    }

    /// <summary>The scene's light and the camera for the views that follow: sent to each program with its first batch in the view.</summary>
    public void BeginView(Rendering.RenderSettings scene, Vector3 viewPosition)
    {
        if (Shader == null) return;
        Shader.Invalidate();
        Shader.SetScene(scene, viewPosition);
    }

    /// <summary>
    /// Draws the first <paramref name="triangles"/> of one batch, its largest parts (its material already applied to
    /// <see cref="Shader"/>, which chose the program the parts' tables go to); returns the triangles sent.
    /// </summary>
    public int Draw(PartBatchRenderer batch, GpuMesh gm, Matrix4x4 model, int triangles)
    {
        if (Shader == null) return 0;
        var matrices = batch.Matrices;
        var colors = batch.Colors;
        var glows = batch.Emissions;
        int n = Math.Min(matrices.Length, PartBatch.MaxParts);
        for (int i = 0; i < n; i++)
        {
            ref readonly var m = ref matrices[i];
            // rows of the column-vector form: the game's matrices carry their translation in the fourth row
            _rows[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _rows[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _rows[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            // as the card's material colours are: bytes
            _colors[i] = Quantize(colors[i]);
            _emissions[i] = Quantize(glows[i]);
        }
        var p = Shader.Current;
        fixed (Vector4* rows = _rows) Rl.SetShaderValueV(p.Shader, p.Rows, rows, ShaderUniformDataType.Vec4, n * 3);
        fixed (Vector4* cols = _colors) Rl.SetShaderValueV(p.Shader, p.Colors, cols, ShaderUniformDataType.Vec4, n);
        fixed (Vector4* glow = _emissions) Rl.SetShaderValueV(p.Shader, p.Emissions, glow, ShaderUniformDataType.Vec4, n);
        var mesh = gm.Parts[0];
        mesh.TriangleCount = Math.Min(triangles, mesh.TriangleCount);
        Rl.DrawMesh(mesh, Shader.Material, model);
        return mesh.TriangleCount;
    }

    static Vector4 Quantize(in Engine.Color c) => new(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    static float Q(float f) => MathF.Floor(Math.Clamp(f, 0f, 1f) * 255f + 0.5f) / 255f;

    /// <summary>Frees the meshes of batches the game no longer holds.</summary>
    void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
            if (!_uploaded[i].Source.TryGetTarget(out _)) { Free(_uploaded[i]); _uploaded.RemoveAt(i); }
    }

    static void Free(GpuMesh gm)
    {
        foreach (var p in gm.Parts) Rl.UnloadMesh(p);
        gm.Parts = Array.Empty<Raylib_cs.Mesh>();
    }

    public void Dispose()
    {
        foreach (var gm in _uploaded) Free(gm);
        _uploaded.Clear();
        Shader?.Dispose();
    }
}
