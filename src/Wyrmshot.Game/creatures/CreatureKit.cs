using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using ClipAnimation = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Game.Creatures;

/// <summary>Small pieces the creatures share: clip playback by clip or name, and the alarm and pause signals.</summary>
internal static class CreatureKit
{
    /// <summary>The usual fade between a creature's clips.</summary>
    public const float Fade = 0.2f;

    /// <summary>True while the score panel's pause holds patrols and flights.</summary>
    public static bool Paused => Score.isPausee;

    /// <summary>The creatures' alarm, raised a second after the player's first shot.</summary>
    public static bool Alarm => FPSInputController.attack;

    /// <summary>The clip animation that shows a creature: on the object itself, else the first one below it.</summary>
    public static ClipAnimation? AnimationOf(GameObject? go)
    {
        if (!go.Exists()) return null;
        var a = go.GetComponent<ClipAnimation>();
        if (a.Exists()) return a;
        a = go.GetComponentInChildren<ClipAnimation>(true);
        return a.Exists() ? a : null;
    }

    public static ClipAnimation? AnimationOf(Component? c) => c.Exists() ? AnimationOf(c.gameObject) : null;

    /// <summary>Makes sure the animation holds a state for the clip (scenes may hand over clips its model did not list).</summary>
    static AnimationState? StateFor(ClipAnimation a, AnimationClip clip)
    {
        var s = a[clip.name];
        if (s != null && s.clip == clip) return s;
        foreach (var st in a.states) if (st.clip == clip) return st;
        if (s != null) return s;
        a.AddClip(clip);
        return a[clip.name];
    }

    /// <summary>Fades to the clip over <paramref name="fade"/> seconds, stopping every other clip. A missing clip plays nothing.</summary>
    public static void CrossFade(ClipAnimation? a, AnimationClip? clip, float fade = Fade, PlayMode mode = PlayMode.StopAll)
    {
        if (!a.Exists() || clip == null) return;
        var s = StateFor(a, clip);
        if (s != null) a.CrossFade(s.name, fade, mode);
    }

    /// <summary>Plays the clip at once (no fade), stopping every other clip.</summary>
    public static void Play(ClipAnimation? a, AnimationClip? clip, PlayMode mode = PlayMode.StopAll)
    {
        if (!a.Exists() || clip == null) return;
        var s = StateFor(a, clip);
        if (s != null) a.Play(s.name, mode);
    }

    public static void Stop(ClipAnimation? a, AnimationClip? clip)
    {
        if (!a.Exists() || clip == null) return;
        var s = a[clip.name];
        if (s == null) foreach (var st in a.states) if (st.clip == clip) { s = st; break; }
        if (s != null) a.Stop(s.name);
    }

    /// <summary>The state of a clip (by its name) if the animation holds one.</summary>
    public static AnimationState? State(ClipAnimation? a, string? name) => a.Exists() && name != null ? a[name] : null;

    /// <summary>A random clip of a list (null for an empty list or an empty entry).</summary>
    public static AnimationClip? Pick(AnimationClip?[]? list)
    {
        if (list == null || list.Length == 0) return null;
        return list[Rng.Range(0, list.Length)];
    }

    public static AnimationClip? Entry(AnimationClip?[]? list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>Turns to face the point and moves toward it by <paramref name="step"/>, never past it.</summary>
    public static void FlyAt(Transform t, Vector3 point, float step)
    {
        if (point != t.position) t.LookAt(point);
        t.position = Vec.MoveTowards(t.position, point, MathF.Max(0f, step));
    }

    public static void Enable(Behaviour? b, bool on)
    {
        if (b.Exists()) b.enabled = on;
    }

    /// <summary>Shakes the player's view: the main camera's shake, else the first one the player carries.</summary>
    public static void ShakeView(float strength = 1f)
    {
        var cam = Camera.main;
        CameraShake? shake = null;
        if (cam.Exists()) shake = cam.GetComponent<CameraShake>() ?? cam.GetComponentInParent<CameraShake>();
        if (!shake.Exists())
        {
            var player = GameObject.FindWithTag("Player");
            if (player.Exists()) shake = player.GetComponentInChildren<CameraShake>();
        }
        if (shake.Exists() && shake.isActiveAndEnabled) shake.Shake(strength);
    }
}

/// <summary>
/// A dragon's fire breath. A fire object of the dragon's own (a child set up in the scene) is switched on and off;
/// a fire template is put in the dragon's mouth while it breathes and removed afterwards.
/// </summary>
internal sealed class FireBreath
{
    GameObject? _burning;

    public void Show(GameObject? fire, Transform dragon)
    {
        if (!fire.Exists()) return;
        if (!fire.IsTemplate) { fire.SetActive(true); return; }
        if (_burning.Exists()) return;
        var mouth = dragon.FindDeep("Head") ?? dragon;
        _burning = EngineObject.Instantiate(fire, mouth.position, mouth.rotation);
        _burning.transform.SetParent(mouth, true);
        _burning.SetActive(true);
    }

    public void Hide(GameObject? fire)
    {
        if (fire.Exists() && !fire.IsTemplate) fire.SetActive(false);
        if (_burning.Exists()) EngineObject.Destroy(_burning);
        _burning = null;
    }

    public bool Burning(GameObject? fire) => _burning.Exists() || (fire.Exists() && !fire.IsTemplate && fire.activeSelf);
}
