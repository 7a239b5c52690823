using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Tests.PhysicsTests;

/// <summary>Small scene pieces the physics tests build from.</summary>
internal static class PhysicsFixtures
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A terrain object at the origin whose ground is h(x, z) over [-half, half]².</summary>
    public static TerrainCollider Terrain(Func<float, float, float> h, float half = 20f, float cell = 0.5f)
    {
        var go = new GameObject("Terrain");
        var t = go.AddComponent<TerrainCollider>();
        t.heightSampler = h;
        t.origin = new Vector2(-half, -half);
        t.size = new Vector2(2f * half, 2f * half);
        t.cellSize = cell;
        return t;
    }

    /// <summary>Ground that is flat for x below 0 and rises at <paramref name="degrees"/> beyond it.</summary>
    public static Func<float, float, float> Ramp(float degrees) =>
        (x, _) => x > 0f ? x * MathF.Tan(degrees * MathF.PI / 180f) : 0f;

    public static T Get<T>(string objectName) where T : class =>
        (GameObject.Find(objectName) ?? throw new InvalidOperationException("no object " + objectName)).GetComponent<T>()
        ?? throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");
}

/// <summary>Writes down every contact its object is told about.</summary>
public sealed class ContactLog : GameBehaviour
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Component> Triggers = new();
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    protected internal override void OnTriggerEnter(Component other) => Triggers.Add(other);
}
