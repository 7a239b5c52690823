using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip becomes one Raylib sound (made once); each voice plays an
/// alias of it, so several copies of a clip can sound at once. Without a device every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class ClipSound { public RaylibAudio? Owner; public Sound Sound; public bool Valid; }
    sealed class VoiceSound
    {
        public Sound Alias;
        public bool Valid;
        public float Volume = -1, Pitch = -1, Pan = -9;
    }

    readonly List<ClipSound> _clips = new();
    bool _deviceOpen;
    public bool Available { get; private set; }
    public int Playing { get; private set; }

    /// <summary>Opens the default sound device; false (and silence) when there is none.</summary>
    public bool Open()
    {
        if (_deviceOpen) return Available;
        _deviceOpen = true;
        Rl.InitAudioDevice();
        Available = Rl.IsAudioDeviceReady();
        if (Available) Rl.SetMasterVolume(1f);
        else Log.Info("no sound device: the game runs silently");
        return Available;
    }

    public void Update(IReadOnlyList<Voice> voices, float masterVolume)
    {
        if (!Available) return;
        int playing = 0;
        var settings = World.CurrentOrNull?.PlayerSettings; // music and effects volumes, per clip
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stopped) continue;
            var h = v.BackendHandle as VoiceSound;
            bool start = false;
            if (h == null)
            {
                h = _spare.Count > 0 ? _spare.Pop() : new VoiceSound();
                v.BackendHandle = h;
                var clip = SoundOf(v.Clip);
                if (clip != null) { h.Alias = Rl.LoadSoundAlias(clip.Sound); h.Valid = true; start = true; }
            }
            if (!h.Valid) continue;
            float vol = Math.Clamp(v.Volume * masterVolume * (settings?.VolumeOf(v.Clip.Name) ?? 1f), 0f, 1f);
            float pitch = Math.Clamp(v.Pitch, 0.05f, 8f);
            // Raylib's pan runs from 1 (left) to 0 (right); the engine's from -1 (left) to 1 (right)
            float pan = Math.Clamp(0.5f - v.Pan * 0.5f, 0f, 1f);
            if (vol != h.Volume) { h.Volume = vol; Rl.SetSoundVolume(h.Alias, vol); }
            if (pitch != h.Pitch) { h.Pitch = pitch; Rl.SetSoundPitch(h.Alias, pitch); }
            if (pan != h.Pan) { h.Pan = pan; Rl.SetSoundPan(h.Alias, pan); }
            if (start) Rl.PlaySound(h.Alias);
            else if (v.Loop && !Rl.IsSoundPlaying(h.Alias)) Rl.PlaySound(h.Alias);
            playing++;
        }
        Playing = playing;
    }

    public void Stop(Voice v)
    {
        if (v.BackendHandle is not VoiceSound h) return;
        v.BackendHandle = null;
        if (!h.Valid || !Available) return;
        Rl.StopSound(h.Alias);
        Rl.UnloadSoundAlias(h.Alias);
        h.Valid = false;
        h.Volume = h.Pitch = -1; h.Pan = -9;
        _spare.Push(h); // the next voice takes it: a shot's sound makes no garbage here
    }

    readonly Stack<VoiceSound> _spare = new();

    ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound cs && cs.Owner == this) return cs.Valid ? cs : null;
        cs = new ClipSound { Owner = this };
        clip.BackendHandle = cs;
        _clips.Add(cs);
        if (clip.SampleCount == 0 || clip.frequency <= 0) return null;
        var samples = clip.Samples;
        fixed (float* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = 1, Data = p };
            cs.Sound = Rl.LoadSoundFromWave(wave);
        }
        cs.Valid = cs.Sound.FrameCount > 0;
        // the device keeps its own copy (in its own format): the game's need not be held beside it
        if (cs.Valid) clip.ReleaseSamples();
        if (!cs.Valid) Log.WarnOnce("clip:" + clip.Name, $"sound \"{clip.Name}\" could not be prepared for playing");
        return cs.Valid ? cs : null;
    }

    public void Dispose()
    {
        if (Available)
        {
            foreach (var c in _clips) if (c.Valid) { Rl.UnloadSound(c.Sound); c.Valid = false; }
        }
        _clips.Clear();
        if (_deviceOpen && Available) Rl.CloseAudioDevice();
        Available = false;
        _deviceOpen = false;
    }
}
