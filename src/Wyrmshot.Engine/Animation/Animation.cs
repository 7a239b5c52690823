using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// Plays keyframed clips on the parts of its object through named states. Every frame (engine tick) it advances the
/// enabled states by the scaled frame time × their speed, runs fades and wrap modes, and writes the blended pose to the parts:
/// higher layers first, each layer taking the weight it has (its states' weights, normalised when they add up past 1)
/// and leaving the rest to the layers below; what no layer takes comes from the parts' rest pose
/// (their local transforms when the component first posed them).
/// A state name it does not hold does nothing.
/// </summary>
public sealed class Animation : Behaviour, IEngineTicker, IActivationAware
{
    /// <summary>The default clip: <see cref="Play()"/> and <see cref="playAutomatically"/> play it.</summary>
    public AnimationClip? clip;
    /// <summary>The clips the component holds a state for, each under the clip's own name (templates and scene files set them).</summary>
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    /// <summary>Plays the default clip when the component first becomes active, unless code already played or stopped something.</summary>
    public bool playAutomatically = true;
    /// <summary>Wrap mode for states whose own and clip's modes are <see cref="WrapMode.Default"/>.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Kept for scenes that set it; the parts are always posed in the frame's engine tick.</summary>
    public bool animatePhysics;
    public AnimationCullingType cullingType = AnimationCullingType.BasedOnRenderers;
    /// <summary>False: animate even when not visible.</summary>
    public bool animateOnlyIfVisible
    {
        get => cullingType == AnimationCullingType.BasedOnRenderers;
        set => cullingType = value ? AnimationCullingType.BasedOnRenderers : AnimationCullingType.AlwaysAnimate;
    }

    List<AnimationState> _states = new();
    readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    bool _statesBuilt;
    bool _autoPlayed;
    List<int> _syncLayers = new();

    // state order by layer, highest first
    AnimationState[] _order = Array.Empty<AnimationState>();
    bool _orderDirty = true;

    // bound parts
    readonly Dictionary<string, int> _targetIndex = new(StringComparer.Ordinal);
    Transform?[] _targets = Array.Empty<Transform?>();
    Vector3[] _restPos = Array.Empty<Vector3>();
    Quaternion[] _restRot = Array.Empty<Quaternion>();
    Vector3[] _restScale = Array.Empty<Vector3>();
    byte[] _mask = Array.Empty<byte>();          // channels some clip animates: 1 position, 2 rotation, 4 scale
    Vector3[] _accPos = Array.Empty<Vector3>();
    Vector4[] _accRot = Array.Empty<Vector4>();
    Vector3[] _accScale = Array.Empty<Vector3>();
    float[] _remain = Array.Empty<float>();     // 3 per part: weight left for lower layers / the rest pose
    float[] _layerSum = Array.Empty<float>();
    int _targetCount;
    bool _bindDirty = true;
    bool _posed;                                 // the parts show a blended pose (not the rest pose)
    MeshRenderer[]? _renderers;

    // ---------------------------------------------------------------- states
    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);
    public IReadOnlyList<AnimationState> states { get { EnsureStates(); return _states; } }
    public List<AnimationState>.Enumerator GetEnumerator() { EnsureStates(); return _states.GetEnumerator(); }
    public int GetClipCount() { EnsureStates(); return _states.Count; }
    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    /// <summary>True while any state is enabled.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true;
            return false;
        }
    }
    public bool IsPlaying(string name) => Find(name) is { enabled: true };

    /// <summary>Adds a state for the clip under its own name.</summary>
    public void AddClip(AnimationClip clip) { if (clip != null) AddClip(clip, clip.name); }
    /// <summary>Adds a state for the clip under <paramref name="newName"/>, replacing a state of that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip == null || string.IsNullOrEmpty(newName)) return;
        EnsureStates();
        AddStateInternal(new AnimationState(clip, newName));
    }
    public void RemoveClip(string name)
    {
        var s = Find(name);
        if (s == null) return;
        _states.Remove(s);
        _byName.Remove(s.name);
        s._owner = null;
        StatesChanged();
    }
    public void RemoveClip(AnimationClip clip)
    {
        if (clip == null) return;
        EnsureStates();
        for (int i = _states.Count - 1; i >= 0; i--)
            if (_states[i].clip == clip) { _byName.Remove(_states[i].name); _states[i]._owner = null; _states.RemoveAt(i); }
        StatesChanged();
    }

    void AddStateInternal(AnimationState s)
    {
        s._owner = this;
        if (_byName.TryGetValue(s.name, out var old)) { int i = _states.IndexOf(old); old._owner = null; _states[i] = s; }
        else _states.Add(s);
        _byName[s.name] = s;
        StatesChanged();
    }

    void StatesChanged() { _bindDirty = true; _orderDirty = true; }
    internal void OnLayersChanged() => _orderDirty = true;

    void EnsureStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        if (clips != null)
            foreach (var c in clips)
                if (c != null && !_byName.ContainsKey(c.name)) AddStateInternal(new AnimationState(c, c.name));
        if (clip != null && !_byName.ContainsKey(clip.name)) AddStateInternal(new AnimationState(clip, clip.name));
    }

    AnimationState? Find(string? name)
    {
        if (name == null) return null;
        EnsureStates();
        if (_byName.TryGetValue(name, out var s)) return s;
        // A clip's registry name ("dragon.fly") finds the state that plays it.
        for (int i = 0; i < _states.Count; i++) if (_states[i].clip.Name == name) return _states[i];
        return null;
    }
    AnimationState? Find(AnimationClip? c)
    {
        if (c == null) return null;
        EnsureStates();
        for (int i = 0; i < _states.Count; i++) if (_states[i].clip == c) return _states[i];
        return Find(c.name);
    }

    // ---------------------------------------------------------------- control
    /// <summary>Plays the default clip.</summary>
    public bool Play() => Play(PlayMode.StopSameLayer);
    public bool Play(PlayMode mode)
    {
        if (clip == null) return false;
        var s = Find(clip);
        if (s == null) { AddClip(clip); s = Find(clip); }
        return s != null && PlayState(s, mode);
    }
    /// <summary>Plays the named state at full weight at once (from the start unless it is already playing) and stops the others of its layer, or all.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        return s != null && PlayState(s, mode);
    }
    public bool Play(AnimationClip clip, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(clip);
        return s != null && PlayState(s, mode);
    }

    bool PlayState(AnimationState s, PlayMode mode)
    {
        _autoPlayed = true;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o != s && (mode == PlayMode.StopAll || o.layer == s.layer)) o.StopNow();
        }
        if (!s.enabled) s.time = s.speed < 0f ? s.length : 0f;
        s.enabled = true;
        s.weight = 1f;
        s._fading = false;
        s._stopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the named state in to full weight over <paramref name="fadeLength"/> seconds and the others of its layer (or all) out, stopping them when faded.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s != null) CrossFadeState(s, fadeLength, mode);
    }
    public void CrossFade(AnimationClip clip, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(clip);
        if (s != null) CrossFadeState(s, fadeLength, mode);
    }

    void CrossFadeState(AnimationState s, float fadeLength, PlayMode mode)
    {
        if (fadeLength <= 0f) { PlayState(s, mode); return; }
        _autoPlayed = true;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s || !o.enabled) continue;
            if (mode == PlayMode.StopAll || o.layer == s.layer) o.FadeTo(0f, fadeLength, stopAtZero: true);
        }
        if (!s.enabled)
        {
            s.enabled = true;
            s.time = s.speed < 0f ? s.length : 0f;
            s.weight = 0f;
        }
        s.FadeTo(1f, fadeLength, stopAtZero: false);
    }

    /// <summary>Fades the named state toward <paramref name="targetWeight"/> over <paramref name="fadeLength"/> seconds, leaving the others alone.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(name);
        if (s == null) return;
        _autoPlayed = true;
        if (!s.enabled)
        {
            s.enabled = true;
            s.time = s.speed < 0f ? s.length : 0f;
            s.weight = 0f;
        }
        s.FadeTo(targetWeight, fadeLength, stopAtZero: false);
    }

    /// <summary>Stops every state (rewound, weight 0); the parts return to their rest pose.</summary>
    public void Stop()
    {
        EnsureStates();
        _autoPlayed = true;
        for (int i = 0; i < _states.Count; i++) _states[i].StopNow();
    }
    public void Stop(string name)
    {
        var s = Find(name);
        if (s == null) return;
        _autoPlayed = true;
        s.StopNow();
    }
    public void Rewind()
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++) _states[i].time = 0f;
    }
    public void Rewind(string name) { var s = Find(name); if (s != null) s.time = 0f; }

    /// <summary>Keeps the enabled states of a layer at the same normalised time, advancing at their weighted mean rate (walk and run cycles in step).</summary>
    public void SyncLayer(int layer)
    {
        if (!_syncLayers.Contains(layer)) _syncLayers.Add(layer);
    }

    /// <summary>Writes the pose of the current states to the parts now, without advancing time.</summary>
    public void Sample()
    {
        EnsureStates();
        if (AnyEnabled()) { ApplyPose(); _posed = true; }
        else if (_posed) { EnsureBindings(); WriteRest(); _posed = false; }
    }

    // ---------------------------------------------------------------- engine hooks
    void IActivationAware.OnActivated()
    {
        EnsureStates();
        if (!_autoPlayed && playAutomatically && clip != null) Play();
        _autoPlayed = true;
    }
    void IActivationAware.OnDeactivated() { }
    void IActivationAware.OnDestroyed() { }

    internal override void OnCopiedFrom(Component original)
    {
        if (original is not Animation o || !o._statesBuilt) return;
        _states = new List<AnimationState>(o._states.Count);
        _byName.Clear();
        foreach (var s in o._states) { var c = s.CloneFor(this); _states.Add(c); _byName[c.name] = c; }
        _statesBuilt = true;
        _syncLayers = new List<int>(o._syncLayers);
        StatesChanged();
    }

    public void EngineTick() => Advance(Time.deltaTime);

    /// <summary>One frame of playback: time, wrap modes, fades, then the pose.</summary>
    internal void Advance(float dt)
    {
        EnsureStates();
        if (_syncLayers.Count > 0) AdvanceSynced(dt);
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            if (s._synced) s._synced = false;
            else s.time += dt * s.speed;
            if (EffectiveWrap(s) == WrapMode.Once && (s.speed >= 0f ? s.time >= s.length : s.time <= 0f)) { s.StopNow(); continue; }
            if (s._fading)
            {
                s.weight = Mathx.MoveTowards(s.weight, s._fadeTarget, s._fadeRate * dt);
                if (MathF.Abs(s.weight - s._fadeTarget) <= 1e-4f)
                {
                    s.weight = s._fadeTarget;
                    s._fading = false;
                    if (s._stopWhenFaded && s.weight <= 0f) { s.StopNow(); continue; }
                }
            }
            any = true;
        }
        if (!any)
        {
            if (_posed) { EnsureBindings(); WriteRest(); _posed = false; }
            return;
        }
        if (cullingType == AnimationCullingType.BasedOnRenderers && !AnyRendererShown()) return;
        ApplyPose();
        _posed = true;
    }

    void AdvanceSynced(float dt)
    {
        for (int k = 0; k < _syncLayers.Count; k++)
        {
            int layer = _syncLayers[k];
            float wsum = 0f, rate = 0f;
            AnimationState? leader = null;
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if (!s.enabled || s.layer != layer || s.length <= 0f) continue;
                wsum += s.weight;
                rate += s.weight * s.speed / s.length;
                if (leader == null || s.weight > leader.weight) leader = s;
            }
            if (leader == null || wsum <= 0f) continue;
            float norm = leader.normalizedTime + dt * rate / wsum;
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if (!s.enabled || s.layer != layer || s.length <= 0f) continue;
                s.normalizedTime = norm;
                s._synced = true;
            }
        }
    }

    WrapMode EffectiveWrap(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (wrapMode != WrapMode.Default) return wrapMode;
        return WrapMode.Once;
    }

    bool AnyEnabled()
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true;
        return false;
    }

    bool AnyRendererShown()
    {
        _renderers ??= gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (_renderers.Length == 0) return true;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r.IsAlive && r.enabled && r.gameObject.activeInHierarchy) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- binding
    void EnsureBindings()
    {
        if (!_bindDirty)
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i]._boundVersion != _states[i].clip.version) { _bindDirty = true; break; }
            if (!_bindDirty) return;
        }
        _bindDirty = false;
        Array.Clear(_mask, 0, _mask.Length);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            var curves = s.clip.curves;
            if (s._targets.Length != curves.Count) s._targets = new int[curves.Count];
            for (int c = 0; c < curves.Count; c++)
            {
                var curve = curves[c];
                int ti = TargetFor(curve.path);
                s._targets[c] = ti;
                if (ti < 0) continue;
                if (curve.hasPosition) _mask[ti] |= 1;
                if (curve.hasRotation) _mask[ti] |= 2;
                if (curve.hasScale) _mask[ti] |= 4;
            }
            s._boundVersion = s.clip.version;
        }
    }

    int TargetFor(string path)
    {
        if (_targetIndex.TryGetValue(path, out int ti)) return ti;
        var t = path.Length == 0 ? transform : transform.Find(path);
        if (t == null) { _targetIndex[path] = -1; return -1; }
        ti = _targetCount++;
        if (ti >= _targets.Length)
        {
            int cap = Math.Max(8, _targets.Length * 2);
            Array.Resize(ref _targets, cap);
            Array.Resize(ref _restPos, cap);
            Array.Resize(ref _restRot, cap);
            Array.Resize(ref _restScale, cap);
            Array.Resize(ref _mask, cap);
            Array.Resize(ref _accPos, cap);
            Array.Resize(ref _accRot, cap);
            Array.Resize(ref _accScale, cap);
            int oldRemain = _remain.Length;
            Array.Resize(ref _remain, cap * 3);
            for (int i = oldRemain; i < _remain.Length; i++) _remain[i] = 1f;
            Array.Resize(ref _layerSum, cap * 3);
        }
        _targets[ti] = t;
        _restPos[ti] = t.localPosition;
        _restRot[ti] = t.localRotation;
        _restScale[ti] = t.localScale;
        _targetIndex[path] = ti;
        return ti;
    }

    void SortByLayer()
    {
        if (!_orderDirty && _order.Length == _states.Count) return;
        _orderDirty = false;
        if (_order.Length != _states.Count) _order = new AnimationState[_states.Count];
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            int j = i;
            while (j > 0 && _order[j - 1].layer < s.layer) { _order[j] = _order[j - 1]; j--; }
            _order[j] = s;
        }
    }

    // ---------------------------------------------------------------- blending
    void ApplyPose()
    {
        EnsureBindings();
        SortByLayer();
        var order = _order;
        int i = 0;
        while (i < order.Length)
        {
            int layer = order[i].layer;
            int end = i;
            while (end < order.Length && order[end].layer == layer) end++;
            // 1: how much weight this layer puts on each channel
            for (int k = i; k < end; k++)
            {
                var s = order[k];
                if (!s.enabled || s.weight <= 0f) continue;
                var curves = s.clip.curves; var tg = s._targets;
                for (int c = 0; c < curves.Count; c++)
                {
                    int ti = tg[c]; if (ti < 0) continue;
                    var curve = curves[c];
                    if (curve.hasPosition) _layerSum[ti * 3] += s.weight;
                    if (curve.hasRotation) _layerSum[ti * 3 + 1] += s.weight;
                    if (curve.hasScale) _layerSum[ti * 3 + 2] += s.weight;
                }
            }
            // 2: each state's share of what is left
            for (int k = i; k < end; k++)
            {
                var s = order[k];
                if (!s.enabled || s.weight <= 0f) continue;
                var wrap = EffectiveWrap(s);
                float len = s.length;
                float t = len <= 0f ? 0f : wrap switch
                {
                    WrapMode.Loop => Mathx.Repeat(s.time, len),
                    WrapMode.PingPong => Mathx.PingPong(s.time, len),
                    _ => Mathx.Clamp(s.time, 0f, len),
                };
                bool cyclic = wrap == WrapMode.Loop;
                var curves = s.clip.curves; var tg = s._targets;
                for (int c = 0; c < curves.Count; c++)
                {
                    int ti = tg[c]; if (ti < 0) continue;
                    var curve = curves[c];
                    if (curve.hasPosition)
                    {
                        int ch = ti * 3;
                        float f = _remain[ch] * s.weight / MathF.Max(_layerSum[ch], 1f);
                        if (f > 0f) _accPos[ti] += curve.EvaluatePosition(t, cyclic, len) * f;
                    }
                    if (curve.hasRotation)
                    {
                        int ch = ti * 3 + 1;
                        float f = _remain[ch] * s.weight / MathF.Max(_layerSum[ch], 1f);
                        if (f > 0f)
                        {
                            var q = curve.EvaluateRotation(t, cyclic, len);
                            if (Quaternion.Dot(q, _restRot[ti]) < 0f) q = Quaternion.Negate(q);
                            _accRot[ti] += new Vector4(q.X, q.Y, q.Z, q.W) * f;
                        }
                    }
                    if (curve.hasScale)
                    {
                        int ch = ti * 3 + 2;
                        float f = _remain[ch] * s.weight / MathF.Max(_layerSum[ch], 1f);
                        if (f > 0f) _accScale[ti] += curve.EvaluateScale(t, cyclic, len) * f;
                    }
                }
            }
            // 3: what the layer took is gone for the layers below
            for (int k = i; k < end; k++)
            {
                var s = order[k];
                if (!s.enabled || s.weight <= 0f) continue;
                var tg = s._targets;
                for (int c = 0; c < tg.Length; c++)
                {
                    int ti = tg[c]; if (ti < 0) continue;
                    for (int ch = ti * 3; ch < ti * 3 + 3; ch++)
                    {
                        float sum = _layerSum[ch];
                        if (sum <= 0f) continue;
                        _remain[ch] *= 1f - MathF.Min(sum, 1f);
                        _layerSum[ch] = 0f;
                    }
                }
            }
            i = end;
        }

        // 4: the rest pose fills what no layer took; write the parts
        for (int ti = 0; ti < _targetCount; ti++)
        {
            var t = _targets[ti];
            byte m = _mask[ti];
            int ch = ti * 3;
            if (t != null && m != 0 && t.IsAlive)
            {
                if ((m & 1) != 0)
                {
                    var v = _accPos[ti] + _restPos[ti] * _remain[ch];
                    if (t.localPosition != v) t.localPosition = v;
                }
                if ((m & 2) != 0)
                {
                    var r = _restRot[ti];
                    var a = _accRot[ti] + new Vector4(r.X, r.Y, r.Z, r.W) * _remain[ch + 1];
                    float len = a.Length();
                    var q = len > 1e-9f ? new Quaternion(a.X / len, a.Y / len, a.Z / len, a.W / len) : r;
                    if (t.localRotation != q) t.localRotation = q;
                }
                if ((m & 4) != 0)
                {
                    var v = _accScale[ti] + _restScale[ti] * _remain[ch + 2];
                    if (t.localScale != v) t.localScale = v;
                }
            }
            _accPos[ti] = Vector3.Zero; _accRot[ti] = Vector4.Zero; _accScale[ti] = Vector3.Zero;
            _remain[ch] = 1f; _remain[ch + 1] = 1f; _remain[ch + 2] = 1f;
        }
    }

    void WriteRest()
    {
        for (int ti = 0; ti < _targetCount; ti++)
        {
            var t = _targets[ti];
            byte m = _mask[ti];
            if (t == null || m == 0 || !t.IsAlive) continue;
            if ((m & 1) != 0) t.localPosition = _restPos[ti];
            if ((m & 2) != 0) t.localRotation = _restRot[ti];
            if ((m & 4) != 0) t.localScale = _restScale[ti];
        }
    }
}
