using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>One named part of a model: where it sits under its parent in the rest pose, and what it draws.</summary>
internal sealed class PartDef
{
    public required string Name { get; init; }
    public string? Parent { get; init; }
    public required string Path { get; init; }
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Mesh? Mesh { get; init; }
    public Material? Material { get; init; }
}

/// <summary>
/// A model as data: its parts (a transform hierarchy with meshes), its clips and materials. Built once per world;
/// templates (the live model, its corpse) are made from it.
/// </summary>
internal sealed class ModelDef
{
    readonly Dictionary<string, PartDef> _parts = new(StringComparer.Ordinal);
    public string Key { get; }
    public string RootName { get; }
    public List<PartDef> Parts { get; } = new();
    public List<AnimationClip> Clips { get; } = new();
    public List<Material> Materials { get; } = new();
    public string DefaultClip { get; set; } = "idle";

    public ModelDef(string key, string rootName) { Key = key; RootName = rootName; }

    public PartDef this[string name] => _parts[name];
    public bool Has(string name) => _parts.ContainsKey(name);
    public string PathOf(string name) => _parts[name].Path;

    public Material NewMaterial(string name, Color color, Color? emission = null)
    {
        var m = new Material(Key + "." + name) { color = color, emission = emission ?? Color.Black };
        Materials.Add(m);
        return m;
    }

    /// <summary>Adds a part under <paramref name="parent"/> (null: the model's root object).</summary>
    public PartDef Part(string name, string? parent, Vector3 position, MeshBuilder? mesh = null, Material? material = null, Vector3? euler = null)
    {
        if (_parts.ContainsKey(name)) throw new InvalidOperationException($"{Key}: part \"{name}\" twice");
        string path = parent == null ? name : _parts[parent].Path + "/" + name;
        var p = new PartDef
        {
            Name = name, Parent = parent, Path = path, Position = position,
            Rotation = euler is { } e ? Rot.Euler(e) : Quaternion.Identity,
            Mesh = mesh?.ToMesh(Key + "." + name), Material = mesh == null ? null : material,
        };
        _parts[name] = p;
        Parts.Add(p);
        return p;
    }

    public AnimationClip? Clip(string name) => Clips.Find(c => c.name == name);

    public int TriangleCount => Parts.Sum(p => p.Mesh?.TriangleCount ?? 0);

    PartBatch? _batch;
    bool _batchTried;

    /// <summary>The parts' meshes merged for drawing at once (null for fewer than two, when they do not fit one draw or share no look).</summary>
    public PartBatch? Batch
    {
        get
        {
            if (_batchTried) return _batch;
            _batchTried = true;
            var drawn = Parts.Where(p => p.Mesh != null && p.Material != null).ToList();
            var look = drawn.Count > 0 ? drawn[0].Material : null;
            if (look == null || drawn.Count < 2 || drawn.Any(p => !SameLook(p.Material!, look))) return null;
            _batch = PartBatch.Merge(Key + ".parts", drawn.Select(p => p.Mesh!).ToList());
            return _batch;
        }
    }

    static bool SameLook(Material a, Material b) =>
        a.mainTexture == b.mainTexture && a.blend == b.blend && a.unlit == b.unlit && a.doubleSided == b.doubleSided;

    /// <summary>
    /// Builds the hierarchy as live objects: the root named <paramref name="rootName"/>, every part with its renderer;
    /// <paramref name="batched"/>: the root draws the parts at once (<see cref="PartBatchRenderer"/>) where they fit one draw.
    /// </summary>
    public GameObject Build(string rootName, bool batched = false)
    {
        var root = new GameObject(rootName);
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var renderers = new List<MeshRenderer>();
        foreach (var p in Parts)
        {
            var go = new GameObject(p.Name);
            go.transform.SetParent(p.Parent == null ? root.transform : made[p.Parent], false);
            go.transform.localPosition = p.Position;
            go.transform.localRotation = p.Rotation;
            if (p.Mesh != null)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = p.Mesh;
                r.material = p.Material;
                if (p.Material != null) renderers.Add(r);
            }
            made[p.Name] = go.transform;
        }
        if (batched && Batch is { } batch)
        {
            var b = root.AddComponent<PartBatchRenderer>();
            b.batch = batch;
            b.parts = renderers.ToArray();
            b.look = renderers[0].material;
        }
        return root;
    }

    /// <summary>Adds an animation component holding the given clips (states under the clips' names).</summary>
    public Wyrmshot.Engine.Animation Animate(GameObject root, IEnumerable<AnimationClip> clips, string? defaultClip, WrapMode defaultWrap = WrapMode.Default)
    {
        var a = root.AddComponent<Wyrmshot.Engine.Animation>();
        a.clips = clips.ToArray();
        a.clip = defaultClip == null ? null : Array.Find(a.clips, c => c.name == defaultClip);
        a.wrapMode = defaultWrap;
        a.playAutomatically = a.clip != null;
        return a;
    }
}

/// <summary>
/// Writes one clip of a model: keys are offsets from each part's rest pose (rotations in degrees about the part's own axes,
/// applied after its rest rotation; positions added to its rest position).
/// </summary>
internal sealed class ClipMaker
{
    readonly ModelDef _model;
    public AnimationClip Clip { get; }
    public float Length => Clip.length;

    public ClipMaker(ModelDef model, string name, float length, WrapMode wrap)
    {
        _model = model;
        Clip = new AnimationClip(name, length, wrap, model.Key + "." + name);
    }

    TransformCurve C(string part) => Clip.Curve(_model.PathOf(part));

    public ClipMaker Rot(string part, float t, Vector3 euler)
    {
        var p = _model[part];
        C(part).Rotation(t, p.Rotation * Engine.Rot.Euler(euler));
        return this;
    }
    public ClipMaker Rot(string part, float t, float x, float y = 0f, float z = 0f) => Rot(part, t, new Vector3(x, y, z));
    public ClipMaker Pos(string part, float t, Vector3 offset)
    {
        C(part).Position(t, _model[part].Position + offset);
        return this;
    }
    public ClipMaker Pos(string part, float t, float x, float y, float z) => Pos(part, t, new Vector3(x, y, z));
    public ClipMaker Scale(string part, float t, Vector3 scale) { C(part).Scale(t, scale); return this; }

    /// <summary>The same rotation over the whole clip.</summary>
    public ClipMaker Hold(string part, Vector3 euler) => Rot(part, 0f, euler).Rot(part, Length, euler);
    public ClipMaker HoldPos(string part, Vector3 offset) => Pos(part, 0f, offset).Pos(part, Length, offset);

    /// <summary>Rotation keys sampled from a function of the phase 0..1 over the clip (a cycle when f(0) = f(1)).</summary>
    public ClipMaker Cycle(string part, int samples, Func<float, Vector3> euler)
    {
        for (int i = 0; i <= samples; i++) { float ph = i / (float)samples; Rot(part, ph * Length, euler(ph)); }
        return this;
    }
    public ClipMaker CyclePos(string part, int samples, Func<float, Vector3> offset)
    {
        for (int i = 0; i <= samples; i++) { float ph = i / (float)samples; Pos(part, ph * Length, offset(ph)); }
        return this;
    }

    /// <summary>Rotation keys at the given times (a pose-to-pose motion).</summary>
    public ClipMaker Keys(string part, params (float t, Vector3 euler)[] keys)
    {
        foreach (var (t, e) in keys) Rot(part, t, e);
        return this;
    }
    public ClipMaker PosKeys(string part, params (float t, Vector3 offset)[] keys)
    {
        foreach (var (t, o) in keys) Pos(part, t, o);
        return this;
    }

    public ClipMaker Linear(string part) { C(part).interpolation = CurveInterpolation.Linear; return this; }

    public AnimationClip Done()
    {
        _model.Clips.Add(Clip);
        return Clip;
    }
}

/// <summary>Little helpers for cyclic motion.</summary>
internal static class Wave
{
    public static float Sin(float phase, float offset = 0f) => MathF.Sin(MathF.Tau * (phase + offset));
    public static float Cos(float phase, float offset = 0f) => MathF.Cos(MathF.Tau * (phase + offset));
    /// <summary>0 most of the cycle, rising to 1 around the given phase (a lift or a flick).</summary>
    public static float Pulse(float phase, float at, float width)
    {
        float d = MathF.Abs(((phase - at) % 1f + 1.5f) % 1f - 0.5f);
        return d >= width ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * d / width);
    }
    public static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);
}
