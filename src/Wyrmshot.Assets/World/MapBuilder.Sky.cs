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

    Mesh HorizonMesh()
    {
        // a degree round keeps the skyline's peaks; 12 rings out, spaced a little wider far away, keep its ridges:
        // 8,640 triangles
        const int Around = 360, Out = 12;
        const float Far = 1600f;
        var b = new MeshBuilder();
        var ground = _plan.Ground;
        var painter = new GroundPainter(_d, (_, _) => 0f);
        for (int k = 0; k <= Out; k++)
        {
            float t = MathF.Pow(k / (float)Out, 1.15f);
            for (int i = 0; i < Around; i++)
            {
                float a = i * MathF.Tau / Around;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                float edge = TerrainShaper.HalfSize / MathF.Max(MathF.Abs(ca), MathF.Abs(sa));
                float r = Smooth.Lerp(edge, Far, t);
                float x = ca * r, z = sa * r;
                float h = k == 0 ? _map.HeightAt(x, z) - 1.2f : ground.Height(x, z);
                const float e = 6f;
                var n = Vector3.Normalize(new Vector3(ground.Height(x - e, z) - ground.Height(x + e, z), 2 * e, ground.Height(x, z - e) - ground.Height(x, z + e)));
                var col = painter.ColorAt(x, z, h, n, 0f, MathF.Min(_d.RingSnowLine, _d.SnowLine));
                b.Vertex(new Vector3(x, h, z), n, new Vector2(x / 40f, z / 40f), col);
            }
        }
        for (int k = 0; k < Out; k++)
            for (int i = 0; i < Around; i++)
            {
                int i1 = (i + 1) % Around;
                int a = k * Around + i, bb = (k + 1) * Around + i, c = (k + 1) * Around + i1, dd = k * Around + i1;
                var f = Vector3.Cross(b.Vertices[bb] - b.Vertices[a], b.Vertices[c] - b.Vertices[a]);
                if (f.Y >= 0) { b.Triangle(a, bb, c); b.Triangle(a, c, dd); }
                else { b.Triangle(a, c, bb); b.Triangle(a, dd, c); }
            }
        return b.ToMesh($"world.{_d.Name}.horizon");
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
        float Ground(float x, float z) => _map.Contains(x, z) ? _map.HeightAt(x, z) : _plan.Ground.Height(x, z);
        var skyline = new float[Bins];
        for (int i = 0; i < Bins; i++)
        {
            float a = i * MathF.Tau / Bins, best = -1f;
            for (float dist = 20f; dist < 1700f; dist += dist < 400 ? 10f : 25f)
                best = MathF.Max(best, MathF.Atan2(Ground(eye.X + MathF.Sin(a) * dist, eye.Z + MathF.Cos(a) * dist) - eye.Y, dist));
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
            b.Card(c - right - up, c - right + up, c + right + up, c + right - up, -dir, col, col, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
        return b.ToMesh($"world.{_d.Name}.stars");
    }
}
