using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Tests.Kit;

/// <summary>Small worlds for the kit's tests: a floor, the player's rig, targets.</summary>
static class KitScenes
{
    /// <summary>A flat floor: a box whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 200f)
    {
        var g = new GameObject("Floor");
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>The kit's rig, made from its template and standing at the point.</summary>
    public static FirstPersonController Rig(World w, Vector3 at, float yaw = 0f)
    {
        KitContent.Register(w);
        var t = w.Scenes.Library.GetTemplate(KitContent.RigTemplate, w)!;
        var rig = EngineObject.Instantiate(t, at, Rot.Euler(0f, yaw, 0f));
        return rig.GetComponent<FirstPersonController>()!;
    }

    /// <summary>A box target at a point: a collider with a tag, optionally a receiver of type T on it.</summary>
    public static GameObject Box(string name, Vector3 at, Vector3 size, string tag = "Untagged", Transform? parent = null)
    {
        var g = GameObject.Create(name, at, parent);
        if (parent != null) g.transform.position = at;
        g.tag = tag;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>A bullet object fired from a point along a direction (started by the engine on the next frame).</summary>
    public static Bullet Fire(Vector3 from, Vector3 dir, Action<Bullet>? setup = null)
    {
        var g = new GameObject("Bullet");
        g.transform.position = from;
        g.transform.rotation = Rot.LookRotation(dir);
        var b = g.AddComponent<Bullet>();
        setup?.Invoke(b);
        return b;
    }

    /// <summary>An effect template: an object with a marker naming the effect.</summary>
    public static GameObject Effect(World w, string kind)
    {
        var t = w.CreateTemplateRoot(kind);
        t.AddComponent<EffectMark>().kind = kind;
        return t;
    }
}

/// <summary>Marks a placed effect in tests.</summary>
public sealed class EffectMark : GameBehaviour
{
    public string kind = "";
}

/// <summary>Runs a test's input inside the frame's updates, as the game's input component does.</summary>
public sealed class Driver : GameBehaviour
{
    public Action? onUpdate;
    protected internal override void Update() => onUpdate?.Invoke();

    public static Driver Make() => new GameObject("Driver").AddComponent<Driver>();
}
