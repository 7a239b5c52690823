using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>A mesh on the graphics card: one or more parts (Raylib indexes with 16 bits), and its bounding sphere.</summary>
internal sealed class GpuMesh
{
    public readonly GpuResources Owner;
    public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();
    public int Version = -1;
    public int VertexCount, IndexCount;
    public ulong TriangleHash;
    public Vector3 Center;
    public float Radius;
    /// <summary>Bounding spheres of the parts of a split mesh (each is culled on its own); empty for one part.</summary>
    public (Vector3 Center, float Radius)[] PartBounds = Array.Empty<(Vector3, float)>();
    /// <summary>For each part, the engine vertex index of each of its vertices (null for a single part).</summary>
    public int[][]? Remap;
    public readonly WeakReference<Engine.Mesh> Source;
    public GpuMesh(GpuResources owner, Engine.Mesh source) { Owner = owner; Source = new(source); }
}

internal sealed class GpuTexture
{
    public readonly GpuResources Owner;
    public Raylib_cs.Texture2D Texture;
    public int Version = -1;
    public bool Mipmapped;
    public bool Filtered, Repeat;
    /// <summary>Drawn as a world picture (mipmapped or not): such pictures stay on the card while their texture lives.</summary>
    public bool World;
    /// <summary>The frame (of <see cref="GpuResources.Frame"/>) it was last drawn in.</summary>
    public int LastUsed;
    public readonly WeakReference<Engine.Texture2D> Source;
    public GpuTexture(GpuResources owner, Engine.Texture2D source) { Owner = owner; Source = new(source); }
}

/// <summary>
/// Uploads engine meshes and textures once and again when their version changes, keeping the handle on the asset.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int MaxPartVertices = 65535;
    readonly List<GpuMesh> _meshes = new();
    readonly List<GpuTexture> _textures = new();
    public Raylib_cs.Texture2D White;

    public GpuResources()
    {
        White = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // ------------------------------------------------------------------ meshes
    public GpuMesh? Get(Engine.Mesh mesh)
    {
        var gm = mesh.BackendHandle as GpuMesh;
        if (gm != null && gm.Owner != this) gm = null; // a handle of an earlier window
        if (gm != null && gm.Version == mesh.Version) return gm.Parts.Length > 0 ? gm : null;
        if (mesh.ArraysLetGo)
        {
            // its arrays went with its first upload, to another window's card: there is nothing to send
            Log.WarnOnce("mesh-let-go:" + mesh.Name, $"mesh \"{mesh.Name}\" was let go after another window's upload; it is not drawn");
            return null;
        }
        if (gm == null) { gm = new GpuMesh(this, mesh); _meshes.Add(gm); mesh.BackendHandle = gm; }
        Upload(mesh, gm);
        mesh.LetGoOfArrays(); // a mesh only ever drawn: the card's copy is the one kept
        return gm.Parts.Length > 0 ? gm : null;
    }

    void Upload(Engine.Mesh mesh, GpuMesh gm)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        int triCount = tris.Length / 3 * 3;
        ulong triHash = Hash(tris, triCount);
        // same counts and triangles: only the vertex data is sent again (animated or edited meshes)
        bool sameShape = gm.Parts.Length > 0 && gm.VertexCount == verts.Length && gm.IndexCount == triCount && gm.TriangleHash == triHash;
        gm.Version = mesh.Version;
        if (verts.Length == 0 || triCount == 0) { Free(gm); ComputeBounds(mesh, gm); return; }
        for (int i = 0; i < triCount; i++)
            if ((uint)tris[i] >= (uint)verts.Length) { Log.WarnOnce("mesh-index:" + mesh.Name, $"mesh \"{mesh.Name}\" has a triangle index out of range; it is not drawn"); Free(gm); return; }
        var normals = mesh.normals.Length == verts.Length ? mesh.normals : null;
        if (normals == null) { mesh.RecalculateNormals(); normals = mesh.normals; }
        ComputeBounds(mesh, gm);
        if (sameShape)
        {
            for (int p = 0; p < gm.Parts.Length; p++) UpdatePart(ref gm.Parts[p], mesh, normals, gm.Remap?[p]);
            if (gm.Remap != null) for (int p = 0; p < gm.Remap.Length; p++) gm.PartBounds[p] = Sphere(verts, gm.Remap[p]);
            return;
        }
        Free(gm);
        gm.VertexCount = verts.Length; gm.IndexCount = triCount; gm.TriangleHash = triHash;
        bool dynamic = mesh.Version > 1;
        if (verts.Length <= MaxPartVertices)
        {
            var part = Build(mesh, normals, null, tris, 0, triCount, null);
            Rl.UploadMesh(ref part, dynamic);
            FreeCpuCopy(ref part);
            gm.Parts = new[] { part };
            gm.Remap = null;
            return;
        }
        // Split into parts of at most 65535 vertices, walking the triangles in order.
        var parts = new List<Raylib_cs.Mesh>();
        var remaps = new List<int[]>();
        var local = new int[verts.Length];
        Array.Fill(local, -1);
        var used = new List<int>(MaxPartVertices);
        var indices = new List<int>(MaxPartVertices * 2);
        void Flush()
        {
            if (indices.Count == 0) return;
            var map = used.ToArray();
            var part = Build(mesh, normals, map, null, 0, 0, indices);
            Rl.UploadMesh(ref part, dynamic);
            FreeCpuCopy(ref part);
            parts.Add(part); remaps.Add(map);
            foreach (var v in used) local[v] = -1;
            used.Clear(); indices.Clear();
        }
        for (int t = 0; t < triCount; t += 3)
        {
            int need = 0;
            for (int k = 0; k < 3; k++) if (local[tris[t + k]] < 0) need++;
            if (used.Count + need > MaxPartVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (local[v] < 0) { local[v] = used.Count; used.Add(v); }
                indices.Add(local[v]);
            }
        }
        Flush();
        gm.Parts = parts.ToArray();
        gm.Remap = remaps.ToArray();
        gm.PartBounds = new (Vector3, float)[gm.Remap.Length];
        for (int p = 0; p < gm.Remap.Length; p++) gm.PartBounds[p] = Sphere(verts, gm.Remap[p]);
    }

    static ulong Hash(int[] tris, int count)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < count; i++) h = (h ^ (uint)tris[i]) * 1099511628211UL;
        return h;
    }

    static void ComputeBounds(Engine.Mesh mesh, GpuMesh gm)
    {
        var v = mesh.vertices;
        if (v.Length == 0) { gm.Center = Vector3.Zero; gm.Radius = 0; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        gm.Center = (mn + mx) * 0.5f;
        float r2 = 0;
        for (int i = 0; i < v.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(v[i], gm.Center));
        gm.Radius = MathF.Sqrt(r2);
    }

    static (Vector3, float) Sphere(Vector3[] verts, int[] which)
    {
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var i in which) { mn = Vector3.Min(mn, verts[i]); mx = Vector3.Max(mx, verts[i]); }
        var c = (mn + mx) * 0.5f;
        float r2 = 0;
        foreach (var i in which) r2 = MathF.Max(r2, Vector3.DistanceSquared(verts[i], c));
        return (c, MathF.Sqrt(r2));
    }

    /// <summary>A Raylib mesh in Raylib's memory: every vertex of the map (or all), with the given triangles.</summary>
    static Raylib_cs.Mesh Build(Engine.Mesh mesh, Vector3[] normals, int[]? map, int[]? tris, int triStart, int triCount, List<int>? listTris)
    {
        int n = map?.Length ?? mesh.vertices.Length;
        int ni = listTris?.Count ?? triCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = ni / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        FillVertexData(m, mesh, normals, map);
        var idx = m.IndicesAs<ushort>();
        if (listTris != null) for (int i = 0; i < ni; i++) idx[i] = (ushort)listTris[i];
        else for (int i = 0; i < ni; i++) idx[i] = (ushort)tris![triStart + i];
        return m;
    }

    static void FillVertexData(Raylib_cs.Mesh m, Engine.Mesh mesh, Vector3[] normals, int[]? map)
    {
        var verts = mesh.vertices; var uv = mesh.uv; var col = mesh.colors;
        bool hasUv = uv.Length == verts.Length, hasCol = col.Length == verts.Length;
        int n = m.VertexCount;
        var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>(); var pc = m.ColorsAs<uint>();
        for (int i = 0; i < n; i++)
        {
            int s = map == null ? i : map[i];
            pv[i] = verts[s];
            pn[i] = normals[s];
            pt[i] = hasUv ? uv[s] : Vector2.Zero;
            pc[i] = hasCol ? Pack(col[s]) : 0xFFFFFFFFu;
        }
    }

    static uint Pack(Engine.Color c)
    {
        static uint B(float f) => (uint)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    void UpdatePart(ref Raylib_cs.Mesh part, Engine.Mesh mesh, Vector3[] normals, int[]? map)
    {
        int n = part.VertexCount;
        // a scratch copy in Raylib's layout, then into the vertex buffers 0 (position), 1 (uv), 2 (normal), 3 (colour)
        EnsureScratch(n);
        var verts = mesh.vertices; var uv = mesh.uv; var col = mesh.colors;
        bool hasUv = uv.Length == verts.Length, hasCol = col.Length == verts.Length;
        fixed (Vector3* pv = _scratchV) fixed (Vector3* pn = _scratchN) fixed (Vector2* pt = _scratchT) fixed (uint* pc = _scratchC)
        {
            for (int i = 0; i < n; i++)
            {
                int s = map == null ? i : map[i];
                pv[i] = verts[s]; pn[i] = normals[s];
                pt[i] = hasUv ? uv[s] : Vector2.Zero;
                pc[i] = hasCol ? Pack(col[s]) : 0xFFFFFFFFu;
            }
            Rl.UpdateMeshBuffer(part, 0, pv, n * 12, 0);
            Rl.UpdateMeshBuffer(part, 1, pt, n * 8, 0);
            Rl.UpdateMeshBuffer(part, 2, pn, n * 12, 0);
            Rl.UpdateMeshBuffer(part, 3, pc, n * 4, 0);
        }
    }

    Vector3[] _scratchV = Array.Empty<Vector3>(), _scratchN = Array.Empty<Vector3>();
    Vector2[] _scratchT = Array.Empty<Vector2>();
    uint[] _scratchC = Array.Empty<uint>();
    void EnsureScratch(int n)
    {
        if (_scratchV.Length >= n) return;
        _scratchV = new Vector3[n]; _scratchN = new Vector3[n]; _scratchT = new Vector2[n]; _scratchC = new uint[n];
    }

    /// <summary>Frees Raylib's CPU copy of the vertex data once it is on the card; the index array stays (it selects indexed drawing).</summary>
    static void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        Rl.MemFree(m.Vertices); m.Vertices = null;
        Rl.MemFree(m.Normals); m.Normals = null;
        Rl.MemFree(m.TexCoords); m.TexCoords = null;
        Rl.MemFree(m.Colors); m.Colors = null;
    }

    static void Free(GpuMesh gm)
    {
        foreach (var p in gm.Parts) Rl.UnloadMesh(p);
        gm.Parts = Array.Empty<Raylib_cs.Mesh>();
        gm.Remap = null;
        gm.PartBounds = Array.Empty<(Vector3, float)>();
        gm.VertexCount = gm.IndexCount = 0;
    }

    // ------------------------------------------------------------------ textures
    /// <param name="world">drawn in the 3D world: smooth pictures then get mipmaps (far terrain does not shimmer).
    /// GUI pictures stay without: software renderers draw unmipmapped pictures on a much faster path.</param>
    public Raylib_cs.Texture2D Get(Engine.Texture2D? tex, bool world = false)
    {
        if (tex == null) return White;
        var gt = tex.BackendHandle as GpuTexture;
        if (gt != null && gt.Owner != this) gt = null;
        if (gt != null) { gt.LastUsed = Frame; gt.World |= world; }
        bool mip = world && tex.Filtered && tex.width >= 4 && tex.height >= 4;
        if (gt != null && gt.Version == tex.Version && gt.Filtered == tex.Filtered && gt.Repeat == tex.Repeat && (gt.Mipmapped || !mip)) return gt.Texture;
        if (gt == null) { gt = new GpuTexture(this, tex) { LastUsed = Frame, World = world }; _textures.Add(gt); tex.BackendHandle = gt; }
        Upload(tex, gt, mip || (gt.Mipmapped && tex.Filtered));
        return gt.Texture;
    }

    void Upload(Engine.Texture2D tex, GpuTexture gt, bool mip)
    {
        var pixels = tex.PixelData;
        if (mip)
        {
            // every level made here and sent at once (see MipChain for why the driver is not asked to make them);
            // a picture the GUI already had, first drawn in the world, is sent again with its levels
            long bytes = MipChain.Bytes(tex.width, tex.height);
            int levels = MipChain.Levels(tex.width, tex.height);
            var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
            try
            {
                MipChain.Fill(pixels, tex.width, tex.height, new Span<byte>(chain, checked((int)bytes)));
                if (gt.Texture.Id != 0) Rl.UnloadTexture(gt.Texture);
                var img = new Image { Data = chain, Width = tex.width, Height = tex.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                gt.Texture = Rl.LoadTextureFromImage(img);
            }
            finally { NativeMemory.Free(chain); }
            gt.Mipmapped = true;
        }
        else
        {
            bool sameSize = gt.Texture.Id != 0 && gt.Texture.Width == tex.width && gt.Texture.Height == tex.height && !gt.Mipmapped;
            fixed (byte* p = pixels)
            {
                if (sameSize) Rl.UpdateTexture(gt.Texture, p);
                else
                {
                    if (gt.Texture.Id != 0) Rl.UnloadTexture(gt.Texture);
                    var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gt.Texture = Rl.LoadTextureFromImage(img);
                }
            }
            gt.Mipmapped = false;
        }
        gt.Version = tex.Version; gt.Filtered = tex.Filtered; gt.Repeat = tex.Repeat;
        // the card has its copy: a picture from the shared cache need not be held twice (it is fetched again if read)
        tex.ReleasePixelData();
        Rl.SetTextureFilter(gt.Texture, !tex.Filtered ? TextureFilter.Point : gt.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(gt.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>The frame being drawn (the window counts them): pictures remember when they were last drawn.</summary>
    public int Frame;

    /// <summary>Frames a GUI picture may go undrawn before its copy on the card is let go.</summary>
    public const int IdleFrames = 600;

    /// <summary>
    /// Frees what belonged to meshes and textures the game no longer holds, and the card's copy of GUI pictures not
    /// drawn for <see cref="IdleFrames"/> frames whose bytes can be fetched again (the world keeps a texture for every
    /// picture any of its screens showed; on a software renderer the card's copy is the process's memory): drawn
    /// again, such a picture is uploaded again.
    /// </summary>
    public void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
            if (!_meshes[i].Source.TryGetTarget(out _)) { Free(_meshes[i]); _meshes.RemoveAt(i); }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var gt = _textures[i];
            if (!gt.Source.TryGetTarget(out var tex)) { if (gt.Texture.Id != 0) Rl.UnloadTexture(gt.Texture); _textures.RemoveAt(i); }
            else if (gt.Texture.Id != 0 && !gt.World && Frame - gt.LastUsed > IdleFrames && tex.CanReleasePixelData)
            {
                Rl.UnloadTexture(gt.Texture);
                gt.Texture = default;
                gt.Version = -1;
                gt.Mipmapped = false;
            }
        }
    }

    /// <summary>
    /// What the card holds (on a software renderer, the process's own memory) and the meshes' arrays still held on
    /// the CPU side, in bytes: for the memory benchmark.
    /// </summary>
    public (long MeshBytes, long IndexBytes, long TextureBytes, long SourceMeshBytes) Footprint()
    {
        long mesh = 0, index = 0, tex = 0, source = 0;
        foreach (var gm in _meshes)
        {
            foreach (var p in gm.Parts) { mesh += p.VertexCount * 36L + p.TriangleCount * 6L; if (p.Indices != null) index += p.TriangleCount * 6L; }
            if (gm.Source.TryGetTarget(out var m))
                source += m.vertices.Length * 12L + m.normals.Length * 12L + m.uv.Length * 8L + m.colors.Length * 16L + m.triangles.Length * 4L;
        }
        foreach (var gt in _textures)
            if (gt.Texture.Id != 0) tex += gt.Texture.Width * gt.Texture.Height * 4L * (gt.Mipmapped ? 4 : 3) / 3;
        return (mesh, index, tex, source);
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void Dispose()
    {
        foreach (var gm in _meshes) Free(gm);
        _meshes.Clear();
        foreach (var gt in _textures) if (gt.Texture.Id != 0) { Rl.UnloadTexture(gt.Texture); gt.Texture = default; }
        _textures.Clear();
    }
}
