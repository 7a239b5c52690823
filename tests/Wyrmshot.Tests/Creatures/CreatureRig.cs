using System.Numerics;
using Wyrmshot.Engine;
using ClipAnimation = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Tests.Creatures;

/// <summary>Small creatures and players the creature tests build their scenes from.</summary>
internal static class CreatureRig
{
    /// <summary>A looping clip that sways the creature's "Body" part (never its root, which the behaviours move).</summary>
    public static AnimationClip Clip(string name, float length = 1f)
    {
        var c = new AnimationClip(name, length, WrapMode.Loop);
        c.SetRotation("Body", 0f, Quaternion.Identity);
        c.SetRotation("Body", length * 0.5f, Rot.Euler(0f, 0f, 10f));
        c.SetRotation("Body", length, Quaternion.Identity);
        return c;
    }

    /// <summary>An object with a "Body" part and a "Head" part and a clip animation holding the named clips.</summary>
    public static GameObject Creature(string name, Vector3 position, params string[] clips)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        var head = new GameObject("Head");
        head.transform.SetParent(body.transform, false);
        head.transform.localPosition = new Vector3(0f, 1f, 2f);
        var a = go.AddComponent<ClipAnimation>();
        a.playAutomatically = false;
        a.clips = clips.Select(n => Clip(n)).ToArray();
        return go;
    }

    public static AnimationClip ClipOf(GameObject go, string name) =>
        go.GetComponent<ClipAnimation>()!.GetClip(name) ?? throw new InvalidOperationException("no clip " + name);

    public static GameObject Player(Vector3 position)
    {
        var p = new GameObject("Player") { tag = "Player" };
        p.transform.position = position;
        return p;
    }

    public static Transform Point(string name, Vector3 position)
    {
        var p = new GameObject(name);
        p.transform.position = position;
        return p.transform;
    }

    /// <summary>The clip the creature's animation is playing or fading into at full weight; null when none.</summary>
    public static string? Heading(GameObject go)
    {
        var a = go.GetComponent<ClipAnimation>();
        if (a == null) return null;
        foreach (var s in a.states)
            if (s.enabled && (s._fading ? s._fadeTarget >= 1f : s.weight >= 1f)) return s.name;
        return null;
    }

    public static AnimationState State(GameObject go, string name) =>
        go.GetComponent<ClipAnimation>()![name] ?? throw new InvalidOperationException("no state " + name);

    public static float Yaw(Transform t) => Mathx.HorizontalAngle(t.forward);
}
