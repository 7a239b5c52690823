namespace Wyrmshot.Engine;

/// <summary>Which other states a play or cross-fade stops.</summary>
public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

/// <summary>When an animation component skips posing its parts.</summary>
public enum AnimationCullingType
{
    /// <summary>Poses the parts every frame, seen or not (the rifle in hand).</summary>
    AlwaysAnimate = 0,
    /// <summary>Advances time but leaves the parts alone while none of the object's renderers is shown.</summary>
    BasedOnRenderers = 1,
}

/// <summary>One named clip of an animation component with its playback settings: speed, wrap mode, layer, weight, time.</summary>
public sealed class AnimationState
{
    internal Animation? _owner;
    int _layer;
    float _time;

    // fades
    internal bool _fading;
    internal float _fadeTarget, _fadeRate;
    internal bool _stopWhenFaded;
    internal bool _synced;        // advanced by its layer's synchronisation this tick
    // binding: target slot per curve of the clip (-1: the path names no part)
    internal int[] _targets = Array.Empty<int>();
    internal int _boundVersion = -1;

    public string name { get; }
    public AnimationClip clip { get; internal set; }
    /// <summary>Playback rate; negative plays backwards.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Starts as the clip's wrap mode; <see cref="WrapMode.Default"/> falls back to the component's, then to once.</summary>
    public WrapMode wrapMode { get; set; }
    /// <summary>Higher layers blend over lower ones.</summary>
    public int layer { get => _layer; set { if (_layer == value) return; _layer = value; _owner?.OnLayersChanged(); } }
    public float weight { get; set; }
    public bool enabled { get; set; }
    /// <summary>Seconds since the start of the clip (keeps growing while a looping clip repeats).</summary>
    public float time { get => _time; set => _time = float.IsFinite(value) ? value : 0f; }
    /// <summary>Time as a fraction of the clip's length (1 = one full play; a looping clip goes on past 1).</summary>
    public float normalizedTime { get => length > 0f ? _time / length : 0f; set => time = value * length; }
    public float length => clip.length;
    /// <summary>Speed in clip lengths per second.</summary>
    public float normalizedSpeed { get => length > 0f ? speed / length : 0f; set => speed = value * length; }

    public AnimationState(AnimationClip clip, string name)
    {
        this.clip = clip ?? throw new ArgumentNullException(nameof(clip));
        this.name = name ?? clip.name;
        wrapMode = clip.wrapMode;
    }

    internal AnimationState CloneFor(Animation owner) => new(clip, name)
    {
        _owner = owner, speed = speed, wrapMode = wrapMode, _layer = _layer, weight = weight, enabled = enabled, _time = _time,
        _fading = _fading, _fadeTarget = _fadeTarget, _fadeRate = _fadeRate, _stopWhenFaded = _stopWhenFaded,
    };

    internal void StopNow()
    {
        enabled = false;
        weight = 0f;
        _time = 0f;
        _fading = false;
        _stopWhenFaded = false;
    }

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        target = Mathx.Clamp01(target);
        if (seconds <= 0f) { weight = target; _fading = false; if (stopAtZero && target <= 0f) StopNow(); return; }
        _fadeTarget = target;
        _fadeRate = MathF.Abs(target - weight) / seconds;
        _stopWhenFaded = stopAtZero;
        _fading = true;
        if (_fadeRate <= 0f) { _fading = false; if (stopAtZero && target <= 0f) StopNow(); }
    }

    public override string ToString() => $"AnimationState {name} ({(enabled ? "on" : "off")}, w {weight:0.##}, t {_time:0.##})";
}
