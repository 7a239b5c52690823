using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>A falling bird that spins about its own z axis at 70 degrees a second.</summary>
public class duck_falingg : GameBehaviour
{
    public const float DegreesPerSecond = 70f;

    protected override void Update() => transform.Rotate(0f, 0f, DegreesPerSecond * Time.deltaTime);
}

/// <summary>Plays the object's "Allosaurus_Attack01" clip at half speed.</summary>
public class Animation : GameBehaviour
{
    public const string ClipName = "Allosaurus_Attack01";

    protected override void Update()
    {
        var s = CreatureKit.State(GetComponent<Wyrmshot.Engine.Animation>(), ClipName);
        if (s != null) s.speed = 0.5f;
    }
}

/// <summary>Waving grass and foliage: drifts the wave offsets of the object's material by random steps.</summary>
[ComponentName("WavingAnimation Script")]
public class WavingAnimation_Script : GameBehaviour
{
    public const string Property = "_WaveAndDistance";

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        var m = r.Exists() ? r.material : null;
        if (m == null) return;
        var v = m.GetVector(Property);
        float r1 = Rng.Value, r2 = Rng.Value;
        float k = v.W * Time.deltaTime * 0.5f;
        m.SetVector(Property, new Vector4(v.X + r1 * k, v.Y - r2 * k, v.Z, v.W));
    }
}

/// <summary>A billboard that faces the camera, once at the start or every frame.</summary>
public class LookAtCamera : GameBehaviour
{
    /// <summary>The camera faced; the main camera when left empty.</summary>
    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    protected override void Start()
    {
        if (!lookAtCamera.Exists()) lookAtCamera = Camera.main;
        if (lookOnlyOnAwake) FaceCamera();
    }

    protected override void Update()
    {
        if (!lookOnlyOnAwake) FaceCamera();
    }

    /// <summary>Turns the object's forward axis toward the camera.</summary>
    public void FaceCamera()
    {
        if (!lookAtCamera.Exists()) return;
        var p = lookAtCamera.transform.position;
        if (p != transform.position) transform.LookAt(p);
    }
}

/// <summary>A marker with no behaviour.</summary>
public class activation : GameBehaviour
{
}

/// <summary>A marker with no behaviour.</summary>
public class circleMotion : GameBehaviour
{
}
