using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Collects triangles for one merged mesh. Faces are wound clockwise seen from their front
/// (the engine's convention: the normal is (b − a) × (c − a)).
/// </summary>
sealed class MeshBuilder
{
    /// <summary>Most vertices one mesh may hold (the renderer indexes with 16 bits).</summary>
    public const int MaxVertices = 65000;

    public readonly BlockList<Vector3> Vertices = new();
    public readonly BlockList<Vector3> Normals = new();
    public readonly BlockList<Vector2> Uvs = new();
    public readonly BlockList<Color> Colors = new();
    public readonly BlockList<int> Triangles = new();

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Triangles.Count / 3;
    public bool IsEmpty => Triangles.Count == 0;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        Vertices.Add(p); Normals.Add(n); Uvs.Add(uv); Colors.Add(c);
        return Vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c) { Triangles.Add(a); Triangles.Add(b); Triangles.Add(c); }

    /// <summary>A flat-shaded triangle turned to face away from <paramref name="inside"/>.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 inside, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color? colB = null, Color? colC = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return;
        n /= len;
        var cb = colB ?? col; var cc = colC ?? col;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0)
        {
            (b, c) = (c, b); (uvB, uvC) = (uvC, uvB); (cb, cc) = (cc, cb); n = -n;
        }
        int i = Vertex(a, n, uvA, col);
        Vertex(b, n, uvB, cb);
        Vertex(c, n, uvC, cc);
        Triangle(i, i + 1, i + 2);
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 inside) =>
        FlatTriangle(a, b, c, col, inside, Planar(a), Planar(b), Planar(c));

    /// <summary>
    /// A card a-b-c-d (in order round its edge) seen from both sides: one pair of triangles, for a material drawn
    /// double-sided, whose vertices carry <paramref name="normal"/> at twice its length: the world's shader keeps such
    /// a normal on either side (it turns the others round on back faces), so the card is lit the same from both.
    /// </summary>
    public void Card(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color bottom, Color top, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var both = Vector3.Normalize(normal) * 2f;
        int i = Vertex(a, both, uvA, bottom);
        Vertex(b, both, uvB, top);
        Vertex(c, both, uvC, top);
        Vertex(d, both, uvD, bottom);
        Triangle(i, i + 1, i + 2); Triangle(i, i + 2, i + 3);
    }

    static Vector2 Planar(Vector3 p) => new(p.X * 0.25f + p.Y * 0.15f, p.Z * 0.25f + p.Y * 0.2f);

    /// <summary>The mesh of what was added. The builder is spent: its storage goes with it (a map holds hundreds at once).</summary>
    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = Vertices.TakeArray(),
            normals = Normals.TakeArray(),
            uv = Uvs.TakeArray(),
            colors = Colors.TakeArray(),
            triangles = Triangles.TakeArray(),
            DrawnOnly = true, // a map's meshes are drawn and nothing else: the card's copy is the one kept
        };
        m.Apply();
        return m;
    }
}

/// <summary>Merged meshes of one kind for one chunk: starts a fresh mesh when the current one is full.</summary>
sealed class MeshBatch
{
    readonly List<MeshBuilder> _parts = new() { new MeshBuilder() };
    public MeshBuilder Current
    {
        get
        {
            var b = _parts[^1];
            if (b.VertexCount > MeshBuilder.MaxVertices - 2000) { b = new MeshBuilder(); _parts.Add(b); }
            return b;
        }
    }
    public IEnumerable<MeshBuilder> Parts => _parts.Where(p => !p.IsEmpty);
    public int TriangleCount => _parts.Sum(p => p.TriangleCount);
}
