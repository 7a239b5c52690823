using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>A sound: mono samples in -1..1.</summary>
public sealed class AudioClip : IAsset
{
    public string Name { get; }
    public int frequency { get; }
    float[]? _samples;
    readonly Func<float[]>? _source;
    readonly Action? _handedOver;
    /// <summary>The samples (fetched again from where they came from after <see cref="ReleaseSamples"/>).</summary>
    public float[] Samples => _samples ??= Fetch();
    /// <summary>How many samples the clip has, whether or not they are held.</summary>
    public int SampleCount { get; }
    public bool LoopHint { get; }
    public object? BackendHandle { get; set; }

    /// <param name="source">where the samples can be fetched again (a sound cache): with it, the clip may let them go
    /// once the audio device has its own copy</param>
    /// <param name="handedOver">told when the clip lets its samples go (the cache may let go too)</param>
    public AudioClip(string name, int sampleRate, float[] samples, bool loopHint = false, Func<float[]>? source = null, Action? handedOver = null)
    {
        Name = name; frequency = sampleRate; _samples = samples; SampleCount = samples.Length; LoopHint = loopHint;
        _source = source; _handedOver = handedOver;
    }

    float[] Fetch()
    {
        var s = _source!();
        if (s.Length != SampleCount) throw new InvalidOperationException($"sound \"{Name}\" came back with {s.Length} samples instead of {SampleCount}");
        return s;
    }

    /// <summary>True while the samples are held here.</summary>
    public bool HasSamples => _samples != null;

    /// <summary>
    /// Lets the samples go when they can be fetched again (the audio device holds its own copy, in its own format):
    /// the next read of <see cref="Samples"/> fetches them. A clip made from samples alone keeps them.
    /// </summary>
    public void ReleaseSamples()
    {
        if (_source == null || _samples == null) return;
        _samples = null;
        _handedOver?.Invoke();
    }

    public float length => frequency > 0 ? SampleCount / (float)frequency : 0f;
    public string name => Name;
    public override string ToString() => $"AudioClip {Name} ({length:0.00}s)";
}

/// <summary>One sound playing (a source's clip or a one-shot), as the backend mixes it.</summary>
public sealed class Voice
{
    public required AudioClip Clip;
    public float Volume = 1f, Pitch = 1f, Pan;
    public bool Loop;
    public double Position; // seconds into the clip
    public bool Stopped;
    public object? BackendHandle;
    internal AudioSource? Owner;
    /// <summary>The source playing the voice (null for a clip played at a point).</summary>
    public AudioSource? Source => Owner;
    internal float BaseVolume;
    internal bool OneShot;
    /// <summary>Bumped each time the voice is taken again for another sound: a source holding it sees its own sound ended.</summary>
    internal int Generation;
}

/// <summary>Plays voices on a sound device (or nowhere).</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Called once per frame with every voice; starts, updates and stops them on the device.</summary>
    void Update(IReadOnlyList<Voice> voices, float masterVolume);
    void Stop(Voice v);
}

/// <summary>The world's mixer state: voices, the listener and the global volume.</summary>
public sealed class AudioSystem
{
    readonly List<Voice> _voices = new();
    public IAudioBackend? Backend { get; set; }
    public float MasterVolume = 1f; // player's settings
    public float ListenerVolume = 1f; // the game's global volume (0 mutes)
    public IReadOnlyList<Voice> Voices => _voices;
    internal readonly List<AudioListener> Listeners = new();
    internal AudioSystem() { }

    internal Voice Start(AudioSource? owner, AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice { Clip = clip };
        v.Clip = clip; v.Volume = volume; v.BaseVolume = volume; v.Pitch = pitch; v.Pan = 0f; v.Loop = loop;
        v.Position = 0; v.Stopped = false; v.BackendHandle = null; v.Owner = owner; v.OneShot = oneShot;
        _voices.Add(v);
        return v;
    }

    // finished voices are taken again for the next sounds, so a shot or a menu click makes no garbage; a few are made
    // with the world, enough for the sounds a level plays at once
    readonly Stack<Voice> _spare = MakeSpares(16);

    static readonly AudioClip s_none = new("(none)", 0, Array.Empty<float>());

    static Stack<Voice> MakeSpares(int n)
    {
        var spare = new Stack<Voice>(4 * n);
        for (int i = 0; i < n; i++) spare.Push(new Voice { Clip = s_none });
        return spare;
    }

    void Recycle(Voice v)
    {
        v.Generation++;
        v.Owner = null;
        v.BackendHandle = null;
        _spare.Push(v);
    }
    internal void Stop(Voice v) { v.Stopped = true; }

    /// <summary>Advances playback, applies distance and panning from the listener, and hands the voices to the device.</summary>
    public void Tick(float dt)
    {
        var listener = AudioListener.Active;
        Vector3 lp = listener?.transform.position ?? Vector3.Zero;
        Vector3 lr = listener?.transform.right ?? Vector3.UnitX;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Stopped) continue;
            v.Position += dt * v.Pitch;
            if (v.Position >= v.Clip.length)
            {
                if (v.Loop && v.Clip.length > 0) v.Position %= v.Clip.length;
                else { v.Stopped = true; continue; }
            }
            float vol = v.BaseVolume, pan = 0f;
            var src = v.Owner;
            if (src != null)
            {
                if (!src.IsAlive) { v.Stopped = true; continue; }
                v.Pitch = src.pitch;
                if (!v.OneShot) vol = src.volume;
                if (src.spatialBlend > 0f && listener != null)
                {
                    var d = src.transform.position - lp;
                    float dist = d.Length();
                    float att = dist <= src.minDistance ? 1f : src.minDistance / MathF.Max(dist, 1e-3f);
                    if (dist > src.maxDistance) att *= MathF.Max(0, 1f - (dist - src.maxDistance) / src.maxDistance);
                    float p = dist > 1e-3f ? Vector3.Dot(d / dist, lr) : 0f;
                    vol *= Mathx.LerpUnclamped(1f, att, src.spatialBlend);
                    pan = p * 0.8f * src.spatialBlend;
                }
                if (src.mute) vol = 0;
            }
            v.Volume = vol; v.Pan = pan;
        }
        // a failing device still lets go of the finished voices (the host reports the failure), so they never pile up
        try { Backend?.Update(_voices, MasterVolume * ListenerVolume); }
        finally
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Stopped) { var v = _voices[i]; _voices.RemoveAt(i); Backend?.Stop(v); Recycle(v); }
        }
    }
    internal void StopAll() { foreach (var v in _voices) v.Stopped = true; Backend?.Update(_voices, 0); foreach (var v in _voices) { Backend?.Stop(v); Recycle(v); } _voices.Clear(); }
}

/// <summary>Plays clips at its object's position.</summary>
public sealed class AudioSource : Behaviour, IActivationAware
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0: heard the same everywhere (music); 1: fades with distance and pans (a creature's call).</summary>
    public float spatialBlend;
    public float minDistance = 5f, maxDistance = 300f;
    Voice? _voice;
    int _voiceGeneration;
    bool _wokeOnce;

    /// <summary>The voice playing this source's clip, or null once it ended (its voice may be playing another sound by then).</summary>
    Voice? Own => _voice != null && _voice.Generation == _voiceGeneration ? _voice : null;
    public bool isPlaying => Own is { Stopped: false };
    public float time { get => (float)(Own?.Position ?? 0); set { if (Own is { } v) v.Position = value; } }

    public void Play()
    {
        if (clip == null || !isActiveAndEnabled) return;
        Stop();
        _voice = World.Current.Audio.Start(this, clip, volume, pitch, loop, false);
        _voiceGeneration = _voice.Generation;
    }
    public void Stop() { if (Own is { } v) World.Current.Audio.Stop(v); _voice = null; }
    public void Pause() => Stop();
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null || !isActiveAndEnabled) return;
        World.Current.Audio.Start(this, c, volume * volumeScale, pitch, false, true);
    }
    public static void PlayClipAtPoint(AudioClip? c, Vector3 position, float volume = 1f)
    {
        if (c == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false; s.spatialBlend = 1f; s.clip = c; s.volume = volume;
        s.Play();
        EngineObject.Destroy(go, c.length + 0.1f);
    }
    void IActivationAware.OnActivated()
    {
        if (!_wokeOnce) { _wokeOnce = true; if (playOnAwake && clip != null && enabled) Play(); }
        else if (playOnAwake && clip != null && enabled && !isPlaying) Play();
    }
    void IActivationAware.OnDeactivated() => Stop();
    void IActivationAware.OnDestroyed() => Stop();
}

/// <summary>The ears of the game (on the active camera). Its static volume is the game's global volume.</summary>
public sealed class AudioListener : Behaviour, IActivationAware
{
    public static float volume { get => World.Current.Audio.ListenerVolume; set => World.Current.Audio.ListenerVolume = Mathx.Clamp01(value); }
    /// <summary>The listener that hears the game: the most recently activated one that is still active.</summary>
    public static AudioListener? Active
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null) return null;
            var l = w.Audio.Listeners;
            for (int i = l.Count - 1; i >= 0; i--) if (l[i].isActiveAndEnabled) return l[i];
            return null;
        }
    }
    void IActivationAware.OnActivated() { var l = World.Current.Audio.Listeners; l.Remove(this); l.Add(this); }
    void IActivationAware.OnDeactivated() { }
    void IActivationAware.OnDestroyed() => World.Current.Audio.Listeners.Remove(this);
}
