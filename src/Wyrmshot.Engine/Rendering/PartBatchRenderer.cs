using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// The meshes of a model's parts merged into one, each vertex tagged with the part it belongs to, so that the whole
/// model draws at once (see <see cref="PartBatchRenderer"/>). Shared by every copy of the model.
/// </summary>
public sealed class PartBatch : IAsset
{
    /// <summary>Parts one batch holds: the draw sends a matrix, a colour and a glow for each.</summary>
    public const int MaxParts = 48;
    /// <summary>Vertices one batch holds: a draw indexes them with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public string Name { get; }
    /// <summary>Every part's triangles in the part's own space, one part after another.</summary>
    public Mesh Mesh { get; }
    /// <summary>For each vertex of <see cref="Mesh"/>, the index of its part.</summary>
    public byte[] VertexPart { get; }
    /// <summary>The mesh each part was merged from, and its version then: a part showing anything else draws alone.</summary>
    public Mesh[] PartMeshes { get; }
    public int[] PartVersions { get; }
    /// <summary>Each part's bounding sphere in its own space.</summary>
    public Vector3[] PartCenters { get; }
    public float[] PartRadii { get; }
    public object? BackendHandle { get; set; }

    /// <summary>Where each part's triangles come in <see cref="Mesh"/>: the largest parts first, so that a far model,
    /// whose small parts (claws, eyes) cover no pixel, draws only the front of the list.</summary>
    public int[] DrawRank { get; }
    /// <summary>Triangles of the first k parts in draw order (k from 0 to the number of parts).</summary>
    public int[] TrianglesOfFirst { get; }

    PartBatch(string name, Mesh mesh, byte[] vertexPart, Mesh[] parts, Vector3[] centers, float[] radii, int[] rank, int[] trianglesOfFirst)
    {
        Name = name; Mesh = mesh; VertexPart = vertexPart; PartMeshes = parts;
        PartVersions = Array.ConvertAll(parts, p => p.Version);
        PartCenters = centers; PartRadii = radii; DrawRank = rank; TrianglesOfFirst = trianglesOfFirst;
    }

    /// <summary>
    /// Merges the meshes (part i is <paramref name="parts"/>[i]), the largest first; null when they are too many or
    /// too big for one draw.
    /// </summary>
    public static PartBatch? Merge(string name, IReadOnlyList<Mesh> parts)
    {
        if (parts.Count == 0 || parts.Count > MaxParts) return null;
        int nv = 0, ni = 0;
        foreach (var p in parts) { nv += p.vertices.Length; ni += p.triangles.Length / 3 * 3; }
        if (nv > MaxVertices) return null;
        var centers = new Vector3[parts.Count];
        var radii = new float[parts.Count];
        for (int i = 0; i < parts.Count; i++) (centers[i], radii[i]) = Sphere(parts[i]);
        var order = Enumerable.Range(0, parts.Count).OrderByDescending(i => radii[i]).ToArray();
        var rank = new int[parts.Count];
        var trianglesOfFirst = new int[parts.Count + 1];
        var mesh = new Mesh(name)
        {
            vertices = new Vector3[nv], normals = new Vector3[nv], uv = new Vector2[nv], colors = new Color[nv], triangles = new int[ni],
        };
        var which = new byte[nv];
        int v0 = 0, i0 = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int p = order[k];
            rank[p] = k;
            var m = parts[p];
            int n = m.vertices.Length;
            if (m.normals.Length != n) m.RecalculateNormals();
            m.vertices.CopyTo(mesh.vertices, v0);
            m.normals.CopyTo(mesh.normals, v0);
            if (m.uv.Length == n) m.uv.CopyTo(mesh.uv, v0);
            if (m.colors.Length == n) m.colors.CopyTo(mesh.colors, v0);
            else Array.Fill(mesh.colors, Color.White, v0, n);
            Array.Fill(which, (byte)p, v0, n);
            int count = m.triangles.Length / 3 * 3;
            for (int i = 0; i < count; i++) mesh.triangles[i0 + i] = m.triangles[i] + v0;
            v0 += n; i0 += count;
            trianglesOfFirst[k + 1] = i0 / 3;
        }
        mesh.Apply();
        return new PartBatch(name, mesh, which, parts.ToArray(), centers, radii, rank, trianglesOfFirst);
    }

    static (Vector3 Center, float Radius) Sphere(Mesh m)
    {
        if (m.vertices.Length == 0) return (Vector3.Zero, 0f);
        m.RecalculateBounds();
        var c = (m.BoundsMin + m.BoundsMax) * 0.5f;
        float r2 = 0f;
        foreach (var v in m.vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
        return (c, MathF.Sqrt(r2));
    }
}

/// <summary>
/// Draws the parts of a model in one go: the parts keep their own objects, transforms and <see cref="MeshRenderer"/>s
/// (hit zones, colliders, clips and scripts find them as ever); the renderer asks this component each frame which
/// parts it draws, and where each stands relative to the model's root. A part drawn as the batch was made for
/// (its mesh, a material of the same picture, blend and faces, the layer of the first part drawn here, still under
/// the root) is drawn here with its material's own colour and glow; a hidden or gone part is drawn by nobody; any
/// other part draws alone.
/// </summary>
public sealed class PartBatchRenderer : Behaviour
{
    public PartBatch? batch;
    /// <summary>The part renderers, in the batch's part order.</summary>
    public MeshRenderer?[] parts = Array.Empty<MeshRenderer?>();
    /// <summary>The picture, blend mode, lighting and faces of the whole draw (each part brings its own colours).</summary>
    public Material? look;

    Matrix4x4[] _matrices = Array.Empty<Matrix4x4>();
    Color[] _colors = Array.Empty<Color>(), _emissions = Array.Empty<Color>();
    Vector4[] _spheres = Array.Empty<Vector4>();

    /// <summary>Each part's matrix from its own space into the root's, as of the last <see cref="Refresh"/> (zero: not drawn here).</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices;
    /// <summary>Each part's material colour and glow, as of the last <see cref="Refresh"/>.</summary>
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<Color> Emissions => _emissions;
    /// <summary>Each part's bounding sphere in the root's space (x, y, z the centre, w the radius; 0 for a part not drawn here):
    /// a model whose every part is too small to see from a camera is not drawn there.</summary>
    public ReadOnlySpan<Vector4> PartSpheres => _spheres;
    /// <summary>A sphere around the parts drawn here, in the root's space.</summary>
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }
    /// <summary>How many parts the last <see cref="Refresh"/> took in.</summary>
    public int Count { get; private set; }
    /// <summary>The renderer layer of the parts the last <see cref="Refresh"/> took in (the gun view's, for the rifle in hand).</summary>
    public int Layer { get; private set; }

    /// <summary>
    /// Takes in this frame's parts: their matrices, colours and bounds; each part drawn here is marked with
    /// <paramref name="frame"/> (<see cref="Draws"/>), so the renderer leaves it out of its own list.
    /// Returns how many parts are drawn here.
    /// </summary>
    public int Refresh(int frame)
    {
        Count = 0;
        var b = batch;
        if (b == null || look == null || parts.Length != b.PartMeshes.Length) return 0;
        if (_matrices.Length != parts.Length)
        {
            _matrices = new Matrix4x4[parts.Length];
            _colors = new Color[parts.Length];
            _emissions = new Color[parts.Length];
            _spheres = new Vector4[parts.Length];
        }
        var root = transform;
        if (!Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot)) { Array.Clear(_matrices); Array.Clear(_spheres); return 0; }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Length; i++)
        {
            _matrices[i] = default;
            _spheres[i] = default;
            var r = parts[i];
            if (r == null || !r.IsAlive || !r.enabled || r.mesh == null || !r.gameObject.activeInHierarchy || !Fits(r, i)) continue;
            if (Count == 0) Layer = r.layerMask;
            else if (r.layerMask != Layer) continue;
            r.batchFrame = frame;
            var m = r.transform.localToWorldMatrix * toRoot;
            _matrices[i] = m;
            var material = r.material!;
            _colors[i] = material.color;
            _emissions[i] = material.emission;
            var c = Vector3.Transform(b.PartCenters[i], m);
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            _spheres[i] = new Vector4(c, b.PartRadii[i] * scale);
            var reach = new Vector3(b.PartRadii[i] * scale);
            lo = Vector3.Min(lo, c - reach);
            hi = Vector3.Max(hi, c + reach);
            Count++;
        }
        if (Count > 0) { Center = (lo + hi) * 0.5f; Radius = (hi - lo).Length() * 0.5f; }
        return Count;
    }

    /// <summary>Whether the last <see cref="Refresh"/> of <paramref name="frame"/> took this part in.</summary>
    public static bool Draws(MeshRenderer r, int frame) => r.batchFrame == frame;

    /// <summary>The part shows what the batch holds for it, in a material the batch's draw can give it.</summary>
    bool Fits(MeshRenderer r, int i)
    {
        var m = r.material;
        var b = batch!;
        return m != null && r.mesh == b.PartMeshes[i] && r.mesh.Version == b.PartVersions[i] && !r.isStatic
            && m.mainTexture == look!.mainTexture && m.blend == look.blend && m.unlit == look.unlit && m.doubleSided == look.doubleSided
            && m.GetVector(WaveProperty).Z == 0f && r.transform.IsChildOf(transform);
    }

    /// <summary>The material vector grass and foliage sway by: a swaying part draws alone.</summary>
    const string WaveProperty = "_WaveAndDistance";
}
