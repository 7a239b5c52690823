using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>What a clip state does when its time runs past the clip's length.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode, else the animation component's default, else <see cref="Once"/>.</summary>
    Default = 0,
    /// <summary>Plays to the end, then stops: the state is disabled and rewound, the parts go back to their rest pose.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Plays to the end and holds the last frame for as long as the state stays enabled.</summary>
    ClampForever = 8,
}

/// <summary>How values between two keys are found.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>A smooth curve through the keys (cubic, with tangents from the neighbouring keys; ends ease in and out).</summary>
    Smooth,
}

public readonly record struct VectorKey(float time, Vector3 value);
public readonly record struct RotationKey(float time, Quaternion value);

/// <summary>The keyed local position, rotation and scale of one part of a model, addressed by its path below the animated object.</summary>
public sealed class TransformCurve
{
    readonly List<VectorKey> _position = new();
    readonly List<RotationKey> _rotation = new();
    readonly List<VectorKey> _scale = new();
    internal AnimationClip? _clip;

    /// <summary>Path of the part below the object that holds the animation ("Body/Neck/Head"); empty for that object itself.</summary>
    public string path { get; }
    public CurveInterpolation interpolation = CurveInterpolation.Smooth;

    public TransformCurve(string path) => this.path = path ?? "";

    public IReadOnlyList<VectorKey> positionKeys => _position;
    public IReadOnlyList<RotationKey> rotationKeys => _rotation;
    public IReadOnlyList<VectorKey> scaleKeys => _scale;
    public bool hasPosition => _position.Count > 0;
    public bool hasRotation => _rotation.Count > 0;
    public bool hasScale => _scale.Count > 0;
    public float lastKeyTime
    {
        get
        {
            float t = 0f;
            if (_position.Count > 0) t = MathF.Max(t, _position[^1].time);
            if (_rotation.Count > 0) t = MathF.Max(t, _rotation[^1].time);
            if (_scale.Count > 0) t = MathF.Max(t, _scale[^1].time);
            return t;
        }
    }

    /// <summary>Adds or replaces (same time) a position key.</summary>
    public TransformCurve Position(float time, Vector3 value) { Insert(_position, new VectorKey(time, value), static k => k.time); Changed(time); return this; }
    public TransformCurve Rotation(float time, Quaternion value) { Insert(_rotation, new RotationKey(time, Quaternion.Normalize(value)), static k => k.time); Changed(time); return this; }
    public TransformCurve Scale(float time, Vector3 value) { Insert(_scale, new VectorKey(time, value), static k => k.time); Changed(time); return this; }

    void Changed(float time) => _clip?.OnKeyAdded(time);

    static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        float t = timeOf(key);
        int i = keys.Count;
        while (i > 0 && timeOf(keys[i - 1]) > t) i--;
        if (i > 0 && MathF.Abs(timeOf(keys[i - 1]) - t) < 1e-6f) keys[i - 1] = key;
        else keys.Insert(i, key);
    }

    // ---------------------------------------------------------------- evaluation
    /// <summary>The position at a clip time. <paramref name="cyclic"/>: the curve loops over <paramref name="length"/> (smooth tangents wrap round).</summary>
    public Vector3 EvaluatePosition(float t, bool cyclic = false, float length = 0f) => EvaluateVector(_position, t, cyclic, length);
    public Vector3 EvaluateScale(float t, bool cyclic = false, float length = 0f) => EvaluateVector(_scale, t, cyclic, length);

    Vector3 EvaluateVector(List<VectorKey> keys, float t, bool cyclic, float length)
    {
        int n = keys.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = Segment(keys, t);
        var k0 = keys[i]; var k1 = keys[i + 1];
        float dt = k1.time - k0.time;
        float s = dt > 1e-9f ? (t - k0.time) / dt : 0f;
        if (interpolation == CurveInterpolation.Linear) return Vector3.Lerp(k0.value, k1.value, s);
        bool wrap = cyclic && IsCyclic(keys[0].time, keys[n - 1].time, length, n);
        Vector3 m0 = Tangent(keys, i, wrap, length), m1 = Tangent(keys, i + 1, wrap, length);
        Hermite(s, out float h00, out float h10, out float h01, out float h11);
        return k0.value * h00 + m0 * (h10 * dt) + k1.value * h01 + m1 * (h11 * dt);
    }

    /// <summary>The rotation at a clip time (spherical between keys; smooth curves follow neighbouring keys).</summary>
    public Quaternion EvaluateRotation(float t, bool cyclic = false, float length = 0f)
    {
        var keys = _rotation;
        int n = keys.Count;
        if (n == 0) return Quaternion.Identity;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = Segment(keys, t);
        var k0 = keys[i]; var k1 = keys[i + 1];
        float dt = k1.time - k0.time;
        float s = dt > 1e-9f ? (t - k0.time) / dt : 0f;
        var q0 = k0.value;
        var q1 = Align(k1.value, q0);
        if (interpolation == CurveInterpolation.Linear) return Quaternion.Slerp(q0, q1, s);
        bool wrap = IsCyclic(keys[0].time, keys[n - 1].time, length, n) && cyclic;
        // Neighbours for the tangents, on the same side of the hypersphere as the segment's keys.
        GetRotNeighbour(keys, i - 1, wrap, length, out float tp, out var qp, q0);
        GetRotNeighbour(keys, i + 2, wrap, length, out float tn, out var qn, q1);
        Vector4 v0 = ToV(q0), v1 = ToV(q1);
        Vector4 m0 = float.IsNaN(tp) ? Vector4.Zero : (v1 - ToV(qp)) / (k1.time - tp);
        Vector4 m1 = float.IsNaN(tn) ? Vector4.Zero : (ToV(qn) - v0) / (tn - k0.time);
        Hermite(s, out float h00, out float h10, out float h01, out float h11);
        var r = v0 * h00 + m0 * (h10 * dt) + v1 * h01 + m1 * (h11 * dt);
        float len = r.Length();
        return len > 1e-9f ? new Quaternion(r.X / len, r.Y / len, r.Z / len, r.W / len) : q0;
    }

    static void GetRotNeighbour(List<RotationKey> keys, int j, bool wrap, float length, out float time, out Quaternion q, Quaternion near)
    {
        int n = keys.Count;
        if (j >= 0 && j < n) { time = keys[j].time; q = Align(keys[j].value, near); return; }
        if (wrap)
        {
            // The last key repeats the first: step over it when wrapping.
            if (j < 0) { time = keys[n - 2].time - length; q = Align(keys[n - 2].value, near); return; }
            time = keys[1].time + length; q = Align(keys[1].value, near); return;
        }
        time = float.NaN; q = near;
    }

    static Vector3 Tangent(List<VectorKey> keys, int i, bool wrap, float length)
    {
        int n = keys.Count;
        if (i > 0 && i < n - 1) return (keys[i + 1].value - keys[i - 1].value) / (keys[i + 1].time - keys[i - 1].time);
        if (!wrap) return Vector3.Zero;
        // First and last keys are the same point of a loop.
        var prev = keys[n - 2]; var next = keys[1];
        float span = (next.time + length) - prev.time;
        return span > 1e-9f ? (next.value - prev.value) / span : Vector3.Zero;
    }

    static bool IsCyclic(float first, float last, float length, int n) => n >= 3 && length > 0f && first <= 1e-4f && MathF.Abs(last - length) <= 1e-4f;

    static void Hermite(float s, out float h00, out float h10, out float h01, out float h11)
    {
        float s2 = s * s, s3 = s2 * s;
        h00 = 2 * s3 - 3 * s2 + 1; h10 = s3 - 2 * s2 + s; h01 = -2 * s3 + 3 * s2; h11 = s3 - s2;
    }

    static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? Quaternion.Negate(q) : q;
    static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static int Segment(List<VectorKey> keys, float t)
    {
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi) { int mid = (lo + hi + 1) >> 1; if (keys[mid].time <= t) lo = mid; else hi = mid - 1; }
        return lo;
    }
    static int Segment(List<RotationKey> keys, float t)
    {
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi) { int mid = (lo + hi + 1) >> 1; if (keys[mid].time <= t) lo = mid; else hi = mid - 1; }
        return lo;
    }
}

/// <summary>
/// A keyframed motion of a model's parts: per child path, curves of local position, rotation and scale.
/// Clips live in the asset registry (scene files name them); an animation component plays them through named states.
/// </summary>
public sealed class AnimationClip : IAsset
{
    readonly List<TransformCurve> _curves = new();
    readonly Dictionary<string, TransformCurve> _byPath = new(StringComparer.Ordinal);
    float _length;
    bool _lengthSet;

    /// <summary>The clip's own name: a state made from the clip without a name of its own takes it ("walk", "fly").</summary>
    public string name;
    /// <summary>The name the asset registry knows it by ("dragon.fly"); the clip's own name when none was given.</summary>
    public string Name => _assetName ?? name;
    readonly string? _assetName;
    /// <summary>The wrap mode states made from this clip start with.</summary>
    public WrapMode wrapMode;
    /// <summary>Bumped whenever a curve or key is added, so players re-read the clip.</summary>
    public int version { get; private set; }

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Default, string? assetName = null)
    {
        this.name = name ?? "";
        _assetName = string.IsNullOrEmpty(assetName) ? null : assetName;
        this.wrapMode = wrapMode;
        if (length > 0f) { _length = length; _lengthSet = true; }
    }

    /// <summary>Seconds; by default the time of the last key.</summary>
    public float length { get => _length; set { _length = MathF.Max(0f, value); _lengthSet = true; version++; } }
    public IReadOnlyList<TransformCurve> curves => _curves;
    public bool empty => _curves.Count == 0;

    /// <summary>The curves of a part, made on first use.</summary>
    public TransformCurve Curve(string path)
    {
        path ??= "";
        if (_byPath.TryGetValue(path, out var c)) return c;
        c = new TransformCurve(path) { _clip = this };
        _curves.Add(c);
        _byPath[path] = c;
        version++;
        return c;
    }
    public TransformCurve? FindCurve(string path) => _byPath.TryGetValue(path ?? "", out var c) ? c : null;

    public AnimationClip SetPosition(string path, float time, Vector3 value) { Curve(path).Position(time, value); return this; }
    public AnimationClip SetRotation(string path, float time, Quaternion value) { Curve(path).Rotation(time, value); return this; }
    public AnimationClip SetScale(string path, float time, Vector3 value) { Curve(path).Scale(time, value); return this; }

    internal void OnKeyAdded(float time)
    {
        if (!_lengthSet && time > _length) _length = time;
        version++;
    }

    /// <summary>Poses the parts below <paramref name="root"/> as this clip has them at <paramref name="time"/> (no animation component needed).</summary>
    public void SampleAnimation(Transform root, float time)
    {
        bool cyclic = wrapMode == WrapMode.Loop;
        foreach (var c in _curves)
        {
            var t = c.path.Length == 0 ? root : root.Find(c.path);
            if (t == null) continue;
            if (c.hasPosition) t.localPosition = c.EvaluatePosition(time, cyclic, _length);
            if (c.hasRotation) t.localRotation = c.EvaluateRotation(time, cyclic, _length);
            if (c.hasScale) t.localScale = c.EvaluateScale(time, cyclic, _length);
        }
    }

    public override string ToString() => $"AnimationClip {Name} ({_length:0.##} s, {_curves.Count} curves)";
}
