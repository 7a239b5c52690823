using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>What lies beyond the map and above it: the horizon land and mountains, clouds, moon and stars.</summary>
sealed partial class MapBuilder
{
    /// <summary>The land beyond the map's edge, rising into the mountains of the horizon (one mesh).</summary>
    public void BuildSky(Transform parent, MapMeshes m)
    {
        Renderer(Child("Horizon", parent), m.Horizon, _mats.Horizon);
        Renderer(Child("Clouds", parent), m.Clouds, _mats.Clouds);
        BuildMoon(parent);
        if (m.Stars != null && _mats.Stars != null) Renderer(Child("Stars", parent), m.Stars, _mats.Stars);
    }

    /// <summary>The horizon land is sampled on a grid of this many steps round and as many out (a power of two).</summary>
    const int HorizonGrid = 512;
    /// <summary>Most triangles the horizon land may have.</summary>
    public const int HorizonTriangles = 6000;

    /// <summary>
    /// The land beyond the map's edge out to the far mountains, sampled finely (0.7 degrees round, a couple of metres
    /// out) and then drawn with only the triangles its shape needs: each right triangle of the grid is halved only
    /// where the land between its corners strays from them, measured as seen from the stand, so peaks, ridges and
    /// folds keep their samples and plains and slopes get wide triangles. The stray allowed is the least that keeps
    /// the mesh under <see cref="HorizonTriangles"/>.
    /// </summary>
    Mesh HorizonMesh()
    {
        const int S = HorizonGrid, W = S + 1;
        const float Far = 1600f;
        var ground = _plan.Ground;
        var eye = new Vector2(_plan.Stand.X, _plan.Stand.Z);
        // column u runs round (u = 0 and u = S are the same line), row v out from the edge
        var pos = new Vector2[W * W];
        var h = new float[W * W];
        var weight = new float[W * W];
        Parallel.For(0, W, BackgroundWork.Loops(), v =>
        {
            float t = MathF.Pow(v / (float)S, 1.15f);
            for (int u = 0; u <= S; u++)
            {
                float a = (u % S) * MathF.Tau / S;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                float edge = TerrainShaper.HalfSize / MathF.Max(MathF.Abs(ca), MathF.Abs(sa));
                float r = Smooth.Lerp(edge, Far, t);
                var p = new Vector2(ca * r, sa * r);
                int k = v * W + u;
                pos[k] = p;
                // the first row tucks under the map's rim, deep enough that the long sides between the samples
                // kept along it stay under the rim too (the map's skirt hides the step)
                h[k] = v == 0 ? _map.HeightAt(p.X, p.Y) - RimTuck : ground.Height(p.X, p.Y);
            }
        });
        // land hidden from the stand behind nearer ground matters far less than the land against the sky
        var seen = SeenFromStand(pos, h, W, 4);
        for (int k = 0; k < W * W; k++)
            weight[k] = (seen[(k / W / 4) * (S / 4 + 1) + k % W / 4] ? 1f : HiddenWeight) / MathF.Max(Vector2.Distance(pos[k], eye), 1f);
        var errors = new float[W * W];
        // the land's roughness under a pixel would cut everywhere: the errors are measured on its broad shape
        RightTriangleErrors(Broad(h, W, HorizonBlur), weight, S, errors);
        float lo = 0f, hi = 0.05f;
        while (RightTriangles(errors, S, hi, null) > HorizonTriangles) hi *= 2f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (RightTriangles(errors, S, mid, null) > HorizonTriangles) lo = mid; else hi = mid;
        }
        var tris = new List<int>();
        RightTriangles(errors, S, hi, tris);

        var b = new MeshBuilder();
        var painter = new GroundPainter(_d, (_, _) => 0f);
        var vertex = new Dictionary<int, int>();
        int V(int k)
        {
            // the last column is the first one again
            int u = k % W, v = k / W;
            if (u == S) k = v * W;
            if (vertex.TryGetValue(k, out int i)) return i;
            var p = pos[k]; float y = h[k];
            const float e = 6f;
            var n = Vector3.Normalize(new Vector3(ground.Height(p.X - e, p.Y) - ground.Height(p.X + e, p.Y), 2 * e, ground.Height(p.X, p.Y - e) - ground.Height(p.X, p.Y + e)));
            var col = painter.ColorAt(p.X, p.Y, y, n, 0f, MathF.Min(_d.RingSnowLine, _d.SnowLine));
            i = vertex[k] = b.Vertex(new Vector3(p.X, y, p.Y), n, new Vector2(p.X / 40f, p.Y / 40f), col);
            return i;
        }
        for (int i = 0; i < tris.Count; i += 3)
        {
            int a = V(tris[i]), bb = V(tris[i + 1]), c = V(tris[i + 2]);
            // facing the sky
            var f = Vector3.Cross(b.Vertices[bb] - b.Vertices[a], b.Vertices[c] - b.Vertices[a]);
            if (f.Y >= 0) b.Triangle(a, bb, c); else b.Triangle(a, c, bb);
        }
        return b.ToMesh($"world.{_d.Name}.horizon");
    }

    /// <summary>How much the shape of land hidden from the stand counts against land in sight.</summary>
    const float HiddenWeight = 0.1f;

    /// <summary>Whether every <paramref name="every"/>-th sample of the grid is in sight from the stand's eye.</summary>
    bool[] SeenFromStand(Vector2[] pos, float[] h, int w, int every)
    {
        int n = (w - 1) / every + 1;
        var seen = new bool[n * n];
        var eye = _plan.Stand + new Vector3(0, 1.7f, 0);
        Parallel.For(0, n, BackgroundWork.Loops(), j =>
        {
            for (int i = 0; i < n; i++)
            {
                int k = j * every * w + i * every;
                var p = pos[k];
                bool clear = true;
                for (int step = 1; step < 40 && clear; step++)
                {
                    float f = step / 40f;
                    float x = eye.X + (p.X - eye.X) * f, z = eye.Z + (p.Y - eye.Z) * f;
                    clear = GroundAt(x, z) <= eye.Y + (h[k] - eye.Y) * f + 0.5f;
                }
                seen[j * n + i] = clear;
            }
        });
        return seen;
    }

    /// <summary>The ground's height anywhere: the map within it, the land beyond outside it.</summary>
    float GroundAt(float x, float z) => _map.Contains(x, z) ? _map.HeightAt(x, z) : _plan.Ground.Height(x, z);

    /// <summary>Samples either side over which the land is averaged before its errors are measured.</summary>
    const int HorizonBlur = 1;
    /// <summary>How far the horizon's first row lies under the map's rim, in metres.</summary>
    const float RimTuck = 5f;

    /// <summary>A square grid of heights averaged over a square of 2r + 1 samples (rows wrap round, columns stop at the ends).</summary>
    static float[] Broad(float[] h, int w, int r)
    {
        var across = new float[h.Length];
        var result = new float[h.Length];
        for (int v = 0; v < w; v++)
            for (int u = 0; u < w; u++)
            {
                float sum = 0f;
                for (int d = -r; d <= r; d++) sum += h[v * w + ((u + d) % (w - 1) + (w - 1)) % (w - 1)];
                across[v * w + u] = sum / (2 * r + 1);
            }
        for (int v = 0; v < w; v++)
            for (int u = 0; u < w; u++)
            {
                float sum = 0f;
                for (int d = -r; d <= r; d++) sum += across[Math.Clamp(v + d, 0, w - 1) * w + u];
                result[v * w + u] = sum / (2 * r + 1);
            }
        return result;
    }

    /// <summary>
    /// For a square grid of (<paramref name="s"/> + 1)² heights split into right triangles by halving, the error of
    /// leaving out each sample: how far it lies from the middle of the long side it halves (times its weight), and at
    /// least the error of every sample under it, so a triangle halved always has its parents halved too and
    /// neighbours that share a long side halve it together (no cracks). Columns 0 and s are one line round: they
    /// keep the same errors, so both sides of the seam are cut alike. Errors already in <paramref name="errors"/>
    /// are kept (a sample may be made to stay).
    /// </summary>
    static void RightTriangleErrors(float[] h, float[] weight, int s, float[] errors)
    {
        int w = s + 1;
        int count = s * s * 2 - 2, parents = count - s * s;
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                var (ax, ay, bx, by, cx, cy) = RightTriangle(i, s);
                int mx = (ax + bx) >> 1, my = (ay + by) >> 1, m = my * w + mx;
                float e = MathF.Abs(0.5f * (h[ay * w + ax] + h[by * w + bx]) - h[m]) * weight[m];
                errors[m] = MathF.Max(errors[m], e);
                if (i < parents)
                    errors[m] = MathF.Max(errors[m], MathF.Max(errors[((ay + cy) >> 1) * w + ((ax + cx) >> 1)], errors[((by + cy) >> 1) * w + ((bx + cx) >> 1)]));
            }
            bool same = true;
            for (int v = 0; v <= s; v++)
            {
                float e = MathF.Max(errors[v * w], errors[v * w + s]);
                same &= errors[v * w] == e && errors[v * w + s] == e;
                errors[v * w] = errors[v * w + s] = e;
            }
            if (same) break;
        }
    }

    /// <summary>The corners of right triangle <paramref name="i"/> of the halving of an s × s grid (a, b the long side, c the right angle).</summary>
    static (int Ax, int Ay, int Bx, int By, int Cx, int Cy) RightTriangle(int i, int s)
    {
        int id = i + 2, ax = 0, ay = 0, bx = 0, by = 0, cx = 0, cy = 0;
        if ((id & 1) != 0) { bx = by = cx = s; } else { ax = ay = cy = s; }
        while ((id >>= 1) > 1)
        {
            int mx = (ax + bx) >> 1, my = (ay + by) >> 1;
            if ((id & 1) != 0) { bx = ax; by = ay; ax = cx; ay = cy; }
            else { ax = bx; ay = by; bx = cx; by = cy; }
            cx = mx; cy = my;
        }
        return (ax, ay, bx, by, cx, cy);
    }

    /// <summary>The triangles (grid sample indexes, three each) halved down to <paramref name="stray"/>; their count.</summary>
    static int RightTriangles(float[] errors, int s, float stray, List<int>? into)
    {
        int w = s + 1, n = 0;
        void Cut(int ax, int ay, int bx, int by, int cx, int cy)
        {
            int mx = (ax + bx) >> 1, my = (ay + by) >> 1;
            if (Math.Abs(ax - cx) + Math.Abs(ay - cy) > 1 && errors[my * w + mx] > stray)
            {
                Cut(cx, cy, ax, ay, mx, my);
                Cut(bx, by, cx, cy, mx, my);
                return;
            }
            n++;
            into?.AddRange([ay * w + ax, by * w + bx, cy * w + cx]);
        }
        Cut(0, 0, s, s, s, 0);
        Cut(s, s, 0, 0, 0, s);
        return n;
    }

    /// <summary>A high, fading layer of clouds over the whole view.</summary>
    Mesh CloudsMesh()
    {
        const int N = 20;
        const float Size = 3800f, Height = 420f;
        var b = new MeshBuilder();
        var centre = _d.Stand;
        for (int j = 0; j <= N; j++)
            for (int i = 0; i <= N; i++)
            {
                float x = centre.X - Size / 2 + i * Size / N, z = centre.Y - Size / 2 + j * Size / N;
                float r = Vector2.Distance(new Vector2(x, z), centre) / (Size / 2);
                var c = new Color(1, 1, 1, 1f - Smooth.Step(0.55f, 0.95f, r));
                b.Vertex(new Vector3(x, Height + r * r * 120f, z), -Vector3.UnitY, new Vector2(x / 1100f, z / 1100f), c);
            }
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                int a = j * (N + 1) + i, bb = (j + 1) * (N + 1) + i, c = (j + 1) * (N + 1) + i + 1, dd = j * (N + 1) + i + 1;
                // the corners beyond the fade show nothing
                if (b.Colors[a].a + b.Colors[bb].a + b.Colors[c].a + b.Colors[dd].a <= 0f) continue;
                // faces down, towards the hunter below
                b.Triangle(a, c, bb); b.Triangle(a, dd, c);
            }
        return b.ToMesh($"world.{_d.Name}.clouds");
    }

    void BuildMoon(Transform parent)
    {
        if (_mats.MoonTexture == null) return;
        var dir = -Vector3.Normalize(_d.Render.sunDirection);
        var go = Child("Moon", parent);
        go.transform.localPosition = _plan.Stand + dir * 600f;
        var bb = go.AddComponent<BillboardRenderer>();
        bb.texture = _mats.MoonTexture;
        bb.size = new Vector2(30f, 30f);
        bb.color = new Color(1f, 0.98f, 0.92f, 1f);
        bb.blend = BlendMode.Additive;
    }

    /// <summary>Stars on a dome round the stand, only above the skyline (they would shine through the mountains below it).</summary>
    Mesh? StarsMesh()
    {
        if (_mats.Stars == null) return null;
        const int Bins = 360;
        const float Radius = 650f;
        var eye = _plan.Stand + new Vector3(0, 1.7f, 0);
        var skyline = new float[Bins];
        for (int i = 0; i < Bins; i++)
        {
            float a = i * MathF.Tau / Bins, best = -1f;
            for (float dist = 20f; dist < 1700f; dist += dist < 400 ? 10f : 25f)
                best = MathF.Max(best, MathF.Atan2(GroundAt(eye.X + MathF.Sin(a) * dist, eye.Z + MathF.Cos(a) * dist) - eye.Y, dist));
            skyline[i] = best;
        }
        var b = new MeshBuilder();
        var rnd = WorldRandom.For(_d.Seed, "stars");
        for (int k = 0; k < 1400; k++)
        {
            float a = rnd.Value() * MathF.Tau;
            float elev = MathF.Asin(rnd.Range(0.05f, 1f));
            float size = rnd.Value() < 0.08f ? rnd.Range(3.2f, 4.6f) : rnd.Range(1.4f, 2.8f);
            float bright = rnd.Range(0.45f, 1f);
            float hue = rnd.Value();
            int bin = (int)(a / MathF.Tau * Bins) % Bins;
            if (elev < MathF.Max(skyline[bin], skyline[(bin + 1) % Bins]) + 0.03f) continue;
            var dir = new Vector3(MathF.Sin(a) * MathF.Cos(elev), MathF.Sin(elev), MathF.Cos(a) * MathF.Cos(elev));
            var c = eye + dir * Radius;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (size * 0.5f);
            if (float.IsNaN(right.X)) right = Vector3.UnitX * (size * 0.5f);
            var up = Vector3.Normalize(Vector3.Cross(dir, right)) * (size * 0.5f);
            var col = hue < 0.2f ? new Color(1f, 0.85f, 0.7f) : hue < 0.45f ? new Color(0.75f, 0.85f, 1f) : new Color(1f, 1f, 1f);
            col = new Color(col.r * bright, col.g * bright, col.b * bright, 1f);
            // one side is enough: the stars' material is drawn from both
            int v = b.Vertex(c - right - up, -dir, new Vector2(0, 0), col);
            b.Vertex(c - right + up, -dir, new Vector2(0, 1), col);
            b.Vertex(c + right + up, -dir, new Vector2(1, 1), col);
            b.Vertex(c + right - up, -dir, new Vector2(1, 0), col);
            b.Triangle(v, v + 1, v + 2); b.Triangle(v, v + 2, v + 3);
        }
        return b.ToMesh($"world.{_d.Name}.stars");
    }
}
