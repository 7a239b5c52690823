using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>Triangles with per-vertex normals, colours and texture coordinates (plain data; the backend uploads it).</summary>
public sealed class Mesh : IAsset
{
    public string Name { get; }
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public Mesh(string name) => Name = name;
    public void Apply()
    {
        if (normals.Length != vertices.Length) RecalculateNormals();
        RecalculateBounds();
        Version++;
    }
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        BoundsMin = mn; BoundsMax = mx;
    }
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // clockwise front faces seen from outside in the left-handed world
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
    }
    public int TriangleCount => ArraysLetGo ? _triangleCount : triangles.Length / 3;
    public override string ToString() => $"Mesh {Name} ({vertices.Length} vertices)";

    /// <summary>
    /// A mesh that is only ever drawn (a map's ground, scenery, water and sky): nothing reads its arrays once the
    /// card has its copy, so the renderer lets them go after the upload (<see cref="LetGoOfArrays"/>). Meshes that
    /// colliders, ragdolls or batching read keep theirs.
    /// </summary>
    public bool DrawnOnly { get; set; }

    /// <summary>True once <see cref="LetGoOfArrays"/> emptied the arrays: the bounds and the triangle count stay.</summary>
    public bool ArraysLetGo { get; private set; }
    int _triangleCount;

    /// <summary>Empties the arrays of a <see cref="DrawnOnly"/> mesh (the renderer calls it once they are on the card).</summary>
    public void LetGoOfArrays()
    {
        if (!DrawnOnly || ArraysLetGo) return;
        _triangleCount = triangles.Length / 3;
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        triangles = Array.Empty<int>();
        ArraysLetGo = true;
    }
}

public enum BlendMode { Opaque, Transparent, Additive, Cutout }

/// <summary>How a mesh is shaded: a colour, an optional texture, a blend mode and named properties components may set.</summary>
public sealed class Material : IAsset
{
    public string Name { get; }
    public Color color = Color.White;
    public Texture2D? mainTexture;
    public BlendMode blend = BlendMode.Opaque;
    public bool unlit;
    public bool doubleSided;
    /// <summary>Extra light of its own (fire, glowing eyes).</summary>
    public Color emission = Color.Black;
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    public Material(string name) => Name = name;
    public Material(Material other)
    {
        Name = other.Name; color = other.color; mainTexture = other.mainTexture; blend = other.blend; unlit = other.unlit; doubleSided = other.doubleSided; emission = other.emission;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
    }
    public void SetVector(string name, Vector4 v) => _vectors[name] = v;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name);
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color c) { if (name == "_Color") color = c; else _vectors[name] = new Vector4(c.r, c.g, c.b, c.a); }
    public override string ToString() => $"Material {Name}";
}
