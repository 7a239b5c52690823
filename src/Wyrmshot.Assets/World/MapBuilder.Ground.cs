using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// The ground of a map: one renderer per chunk, each chunk made at <see cref="GroundLevels"/> levels of detail (every
/// sample, every second, fourth and eighth); <see cref="GroundDetail"/> picks a level per chunk and frame by how far it
/// strays on the screen. Skirts hang under every chunk edge deep enough to hide the slot between two levels.
/// </summary>
sealed partial class MapBuilder
{
    /// <summary>Levels of detail of a ground chunk: level L keeps every 2^L-th sample.</summary>
    public const int GroundLevels = 4;
    /// <summary>How deep the skirt along the map's outer edge hangs: it hides the seam with the land beyond.</summary>
    const float RimSkirt = 30f;
    /// <summary>A vertex colour that strays this much (one channel, 0-1) counts as far as a height that strays a metre.</summary>
    const float ColourMetres = 6f;
    /// <summary>A normal that strays this much (length of the difference) counts as far as a height that strays a metre.</summary>
    const float NormalMetres = 4f;

    public void BuildTerrain(Transform parent, MapMeshes m)
    {
        var detail = parent.gameObject.AddComponent<GroundDetail>();
        detail.chunks = new MeshRenderer[Chunks * Chunks];
        detail.levels = m.Terrain;
        detail.errors = m.TerrainErrors;
        detail.boundsMin = new Vector3[Chunks * Chunks];
        detail.boundsMax = new Vector3[Chunks * Chunks];
        var eye = StandEye;
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
            {
                int c = cz * Chunks + cx;
                var (lo, hi) = ChunkBounds(cx, cz);
                detail.boundsMin[c] = lo; detail.boundsMax[c] = hi;
                // the level the stand's view asks for, until a camera says otherwise
                int level = detail.LevelFor(c, eye, GroundDetail.PixelsPerRadian(60f, 720f));
                var go = Child($"Chunk {cx} {cz}", parent);
                Renderer(go, m.Terrain[c * GroundLevels + level], _mats.Terrain);
                detail.chunks[c] = go.GetComponent<MeshRenderer>()!;
            }
    }

    /// <summary>The player's eye on the stand.</summary>
    Vector3 StandEye => _plan.Stand + new Vector3(0, 1.7f, 0);

    /// <summary>How far (metres) from the stand's eye every eye sees the back of each triangle a mesh made for the stand leaves out.</summary>
    public const float StandViewReach = 4f;
    /// <summary>Cameras this close to the stand's eye draw the meshes made for it (a little inside <see cref="StandViewReach"/>).</summary>
    public const float StandDrawReach = 3.9f;

    /// <summary>
    /// Gives a mesh drawn one-sided its <see cref="NearView"/> from the stand: without the triangles whose front faces
    /// away from every eye within <see cref="StandViewReach"/> of the stand's (from there each is seen from behind,
    /// and its back is never drawn), unless that leaves out fewer than a tenth. Returns the lighter mesh or null.
    /// </summary>
    Mesh? SeenFromStand(Mesh whole)
    {
        var eye = StandEye;
        var v = whole.vertices;
        var t = whole.triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var f = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            float len = f.Length();
            if (len > 1e-6f && Vector3.Dot(f / len, eye - a) < -StandViewReach) continue;
            kept.Add(t[i]); kept.Add(t[i + 1]); kept.Add(t[i + 2]);
        }
        if (kept.Count > t.Length * 9 / 10) return null;
        // the same vertices, the kept triangles in the same order
        var m = new Mesh(whole.Name + " from the stand") { vertices = v, normals = whole.normals, uv = whole.uv, colors = whole.colors, triangles = kept.ToArray(), DrawnOnly = true };
        m.Apply();
        NearView.Set(whole, m, eye, StandDrawReach);
        return m;
    }

    (Vector3 Min, Vector3 Max) ChunkBounds(int cx, int cz)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int j = 0; j <= CellsPerChunk; j++)
            for (int i = 0; i <= CellsPerChunk; i++)
            {
                float h = _map[cx * CellsPerChunk + i, cz * CellsPerChunk + j];
                lo = MathF.Min(lo, h); hi = MathF.Max(hi, h);
            }
        var o = _map.SamplePosition(cx * CellsPerChunk, cz * CellsPerChunk);
        return (new Vector3(o.X, lo, o.Y), new Vector3(o.X + ChunkSize, hi, o.Y + ChunkSize));
    }

    /// <summary>Every level of one chunk (index chunk × levels + level) and how far each strays from the full ground.</summary>
    void TerrainChunk(int cx, int cz, Mesh[] meshes, float[] errors)
    {
        const int N = CellsPerChunk;
        int sx = cx * N, sz = cz * N;
        var h = new float[(N + 1) * (N + 1)];
        var col = new Color[(N + 1) * (N + 1)];
        var nor = new Vector3[(N + 1) * (N + 1)];
        for (int j = 0; j <= N; j++)
            for (int i = 0; i <= N; i++)
            {
                int ix = sx + i, iz = sz + j;
                var p = _map.SamplePosition(ix, iz);
                h[j * (N + 1) + i] = _map[ix, iz];
                nor[j * (N + 1) + i] = _map.SampleNormal(ix, iz);
                col[j * (N + 1) + i] = _painter.ColorAt(p.X, p.Y, _map[ix, iz], nor[j * (N + 1) + i], _concavity[iz * _map.Resolution + ix], _d.SnowLine);
            }
        // each edge's skirt hangs below the lowest any level of the chunk beside it can dip (both stray from the
        // same full edge line, each by at most the deepest stray)
        var skirt = new float[4];
        for (int e = 0; e < 4; e++)
        {
            float deepest = 0f;
            for (int level = 1; level < GroundLevels; level++) deepest = MathF.Max(deepest, EdgeStray(h, e, 1 << level));
            skirt[e] = 2f * deepest + 0.5f;
        }
        int c = cz * Chunks + cx;
        for (int level = 0; level < GroundLevels; level++)
        {
            meshes[c * GroundLevels + level] = ChunkLevel(cx, cz, 1 << level, h, col, skirt);
            errors[c * GroundLevels + level] = level == 0 ? 0f : Stray(h, col, nor, 1 << level);
            SeenFromStand(meshes[c * GroundLevels + level]);
        }
    }

    /// <summary>
    /// The largest gap between the full ground and a coarser level's triangles (split as the full grid's are), in
    /// metres (the root of the mean square over the chunk's samples), a colour's gap counted by
    /// <see cref="ColourMetres"/> and a normal's (its light) by <see cref="NormalMetres"/>.
    /// </summary>
    static float Stray(float[] h, Color[] col, Vector3[] nor, int step)
    {
        const int N = CellsPerChunk, W = N + 1;
        double sum = 0;
        for (int j = 0; j <= N; j++)
            for (int i = 0; i <= N; i++)
            {
                int i0 = Math.Min(i / step * step, N - step), j0 = Math.Min(j / step * step, N - step);
                float u = (i - i0) / (float)step, v = (j - j0) / (float)step;
                int a = j0 * W + i0, b = (j0 + step) * W + i0, c = (j0 + step) * W + i0 + step, d = j0 * W + i0 + step;
                // triangles a-b-c above the diagonal from a to c, a-c-d below it
                float wa, wb, wc, wd;
                if (v >= u) { wa = 1 - v; wb = v - u; wc = u; wd = 0; }
                else { wa = 1 - u; wb = 0; wc = v; wd = u - v; }
                float hh = wa * h[a] + wb * h[b] + wc * h[c] + wd * h[d];
                var full = col[j * W + i];
                float Gap(Func<Color, float> ch) => MathF.Abs(wa * ch(col[a]) + wb * ch(col[b]) + wc * ch(col[c]) + wd * ch(col[d]) - ch(full));
                float colour = MathF.Max(Gap(k => k.r), MathF.Max(Gap(k => k.g), Gap(k => k.b)));
                float normal = (wa * nor[a] + wb * nor[b] + wc * nor[c] + wd * nor[d] - nor[j * W + i]).Length();
                float gap = MathF.Max(MathF.Abs(hh - h[j * W + i]), MathF.Max(colour * ColourMetres, normal * NormalMetres));
                sum += gap * gap;
            }
        return (float)Math.Sqrt(sum / (W * W));
    }

    /// <summary>How far a level's edge line (0 west, 1 east, 2 south, 3 north) strays below or above the full edge.</summary>
    static float EdgeStray(float[] h, int edge, int step)
    {
        const int N = CellsPerChunk, W = N + 1;
        float H(int t) => edge switch { 0 => h[t * W], 1 => h[t * W + N], 2 => h[t], _ => h[N * W + t] };
        float worst = 0f;
        for (int t = 0; t <= N; t++)
        {
            int t0 = Math.Min(t / step * step, N - step);
            float f = (t - t0) / (float)step;
            worst = MathF.Max(worst, MathF.Abs(H(t0) + (H(t0 + step) - H(t0)) * f - H(t)));
        }
        return worst;
    }

    Mesh ChunkLevel(int cx, int cz, int step, float[] h, Color[] col, float[] skirt)
    {
        const int W = CellsPerChunk + 1;
        int n = CellsPerChunk / step;
        int sx = cx * CellsPerChunk, sz = cz * CellsPerChunk;
        var b = new MeshBuilder();
        var index = new int[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                int ix = sx + i * step, iz = sz + j * step, k = j * step * W + i * step;
                var p = _map.SamplePosition(ix, iz);
                index[j * (n + 1) + i] = b.Vertex(new Vector3(p.X, h[k], p.Y), _map.SampleNormal(ix, iz), new Vector2(p.X / 9f, p.Y / 9f), col[k]);
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = index[j * (n + 1) + i], bb = index[(j + 1) * (n + 1) + i], c = index[(j + 1) * (n + 1) + i + 1], dd = index[j * (n + 1) + i + 1];
                // split along the diagonal from the low-x, low-z corner: the same triangles the terrain collider
                // stands bodies and rays on (at full detail)
                b.Triangle(a, bb, c); b.Triangle(a, c, dd);
            }
        // along the map's outer edge the skirt is deep (the land beyond starts lower); inside, it hides the slot
        // between neighbours drawn at different levels and is lit as the ground it hangs from
        Skirt(b, index, n, (i) => i * (n + 1), new Vector3(-1, 0, 0), cx == 0 ? RimSkirt : skirt[0], cx == 0);
        Skirt(b, index, n, (i) => i * (n + 1) + n, new Vector3(1, 0, 0), cx == Chunks - 1 ? RimSkirt : skirt[1], cx == Chunks - 1);
        Skirt(b, index, n, (i) => i, new Vector3(0, 0, -1), cz == 0 ? RimSkirt : skirt[2], cz == 0);
        Skirt(b, index, n, (i) => n * (n + 1) + i, new Vector3(0, 0, 1), cz == Chunks - 1 ? RimSkirt : skirt[3], cz == Chunks - 1);
        return b.ToMesh($"world.{_d.Name}.ground {cx} {cz}" + (step > 1 ? $" /{step}" : ""));
    }

    static void Skirt(MeshBuilder b, int[] index, int n, Func<int, int> edge, Vector3 outward, float depth, bool rim)
    {
        var down = new Vector3(0, depth, 0);
        for (int i = 0; i < n; i++)
        {
            int a = index[edge(i)], c = index[edge(i + 1)];
            var pa = b.Vertices[a]; var pc = b.Vertices[c];
            var na = rim ? outward : b.Normals[a];
            var nc = rim ? outward : b.Normals[c];
            int a2 = b.Vertex(pa - down, na, b.Uvs[a], b.Colors[a]);
            int c2 = b.Vertex(pc - down, nc, b.Uvs[c], b.Colors[c]);
            int top0 = rim ? b.Vertex(pa, na, b.Uvs[a], b.Colors[a]) : a;
            int top1 = rim ? b.Vertex(pc, nc, b.Uvs[c], b.Colors[c]) : c;
            var f = Vector3.Cross(pc - pa, -down);
            if (Vector3.Dot(f, outward) > 0) { b.Triangle(top0, top1, a2); b.Triangle(top1, c2, a2); }
            else { b.Triangle(top0, a2, top1); b.Triangle(top1, a2, c2); }
        }
    }
}

/// <summary>
/// Picks each ground chunk's level of detail every frame: the coarsest level whose stray, seen from the nearest
/// camera that draws the world, stays under <see cref="pixelError"/> pixels, and never finer than its distance asks
/// for (zooming in brings the detail back).
/// </summary>
public sealed class GroundDetail : GameBehaviour
{
    /// <summary>The chunks' renderers, and every level of every chunk (chunk × levels + level) with how far it strays in metres.</summary>
    public MeshRenderer[] chunks = Array.Empty<MeshRenderer>();
    public Mesh[] levels = Array.Empty<Mesh>();
    public float[] errors = Array.Empty<float>();
    /// <summary>Each chunk's box, to measure the distance from a camera to its nearest point.</summary>
    public Vector3[] boundsMin = Array.Empty<Vector3>(), boundsMax = Array.Empty<Vector3>();
    /// <summary>How many pixels a level may stray on the screen before a finer one is drawn.</summary>
    public float pixelError = 1f;

    readonly List<Camera> _cameras = new();

    public static float PixelsPerRadian(float fieldOfView, float pixelHeight) =>
        pixelHeight * 0.5f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);

    /// <summary>
    /// Beyond this many metres (at a 60° view 720 pixels high; further in a narrower view) a chunk is drawn at least
    /// at level 1 however much it strays, beyond twice as far at level 2, and so on: rough ground far off keeps no
    /// more detail than the eye can use.
    /// </summary>
    public float fineReach = 380f;

    static readonly float s_referencePixels = PixelsPerRadian(60f, 720f);

    /// <summary>
    /// The level of a chunk seen from an eye: the coarsest that strays under <see cref="pixelError"/>, or the one
    /// its distance asks for (<see cref="fineReach"/>) when that is coarser.
    /// </summary>
    public int LevelFor(int chunk, Vector3 eye, float pixelsPerRadian)
    {
        var nearest = Vector3.Clamp(eye, boundsMin[chunk], boundsMax[chunk]);
        float dist = MathF.Max(Vector3.Distance(eye, nearest), 0.01f);
        int count = levels.Length / Math.Max(chunks.Length, 1);
        int level = 0;
        for (int l = 1; l < count; l++)
            if (errors[chunk * count + l] / dist * pixelsPerRadian < pixelError) level = l;
            else break;
        float reach = fineReach * pixelsPerRadian / s_referencePixels;
        int far = dist < reach ? 0 : Math.Min(count - 1, 1 + (int)MathF.Log2(dist / reach));
        return Math.Max(level, far);
    }

    protected override void LateUpdate()
    {
        if (chunks.Length == 0) return;
        _cameras.Clear();
        World.Current.CollectComponents(_cameras);
        int count = levels.Length / chunks.Length;
        for (int c = 0; c < chunks.Length; c++)
        {
            int best = -1;
            foreach (var cam in _cameras)
            {
                if (!cam.isActiveAndEnabled || cam.renderOnRequest || (cam.cullingMask & 1) == 0) continue;
                int l = LevelFor(c, cam.transform.position, PixelsPerRadian(cam.fieldOfView, cam.pixelRect.height));
                best = best < 0 ? l : Math.Min(best, l);
            }
            if (best < 0) return;
            var mesh = levels[c * count + best];
            if (chunks[c].Exists() && chunks[c].mesh != mesh) chunks[c].mesh = mesh;
        }
    }
}
