using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>A camera that keeps looking at its target while drifting sideways, so it circles it.</summary>
public class Camera_Rotate : GameBehaviour
{
    public Transform? target;
    /// <summary>Sideways speed, units per second.</summary>
    public int speed;

    protected override void Update()
    {
        if (target.Exists()) transform.LookAt(target);
        transform.Translate(Vector3.UnitX * Time.deltaTime * speed, Space.Self);
    }
}

/// <summary>A 3D arrow that turns smoothly toward the current objective (preference key "Objectives").</summary>
public class ArrowDirection : GameBehaviour
{
    public Transform[] target = Array.Empty<Transform>();
    public float rotationSpeed;

    protected override void Update()
    {
        int i = Prefs.GetInt("Objectives");
        if (target == null || i < 0 || i >= target.Length || !target[i].Exists()) return;
        var dir = target[i].position - transform.position;
        if (dir.LengthSquared() < 1e-10f) return;
        transform.rotation = Rot.Slerp(transform.rotation, Rot.LookRotation(dir), rotationSpeed * Time.deltaTime);
    }
}

/// <summary>Sizes the minimap camera's viewport to a square a tenth of the screen width per unit of <see cref="minimapSize"/>, framed by two pictures.</summary>
public class MinimapAdjustSize : GameBehaviour
{
    public float minimapSize = 2f;
    public float offsetX = 10f;
    public float offsetY = 10f;
    float adjustSize;
    public Texture2D? borderTexture, effectTexture;
    public Camera? minimapCamera;

    /// <summary>Side of the minimap square in pixels.</summary>
    public float Side => minimapSize * adjustSize;

    protected override void Update()
    {
        if (!minimapCamera.Exists()) return;
        Measure();
        float s = Side;
        minimapCamera.pixelRect = new Rect(offsetX, Screen.height - s - offsetY, s, s);
    }

    void Measure() => adjustSize = MathF.Round(Screen.width / 10);

    protected override void OnGUI()
    {
        if (borderTexture == null) return;
        Measure();
        float s = Side;
        var r = new Rect(offsetX, offsetY, s, s);
        if (minimapCamera.Exists())
        {
            // the view fills its frame where the interface scale puts it
            var at = GUI.Placed(r);
            minimapCamera.pixelRect = new Rect(at.x, Screen.height - at.yMax, at.width, at.height);
            GUI.RenderCamera(minimapCamera);
        }
        GUI.DrawTexture(r, effectTexture);
        GUI.DrawTexture(r, borderTexture);
    }
}

/// <summary>Keeps its object facing the target (a rigid body on it does not turn on its own).</summary>
public class SmoothLookAt1 : GameBehaviour
{
    public Transform? target;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target.Exists()) transform.LookAt(target);
    }
}

/// <summary>Spins about its own down axis.</summary>
public class Rotate : GameBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotSpeed = 60f;

    protected override void Update() => transform.Rotate(-Vector3.UnitY, rotSpeed * Time.deltaTime, Space.Self);
}

/// <summary>A thrown grenade: spins about its own x axis and explodes where it first touches something.</summary>
public class RotateGrenade : GameBehaviour
{
    public GameObject? explosionPrefab;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 100f;
    bool _exploded;

    protected override void Update() => transform.Rotate(new Vector3(1f, 0f, 0f) * rotationSpeed * Time.deltaTime, Space.Self);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_exploded || collision.contacts.Length == 0) return;
        _exploded = true;
        var contact = collision.contacts[0];
        if (explosionPrefab != null) Instantiate(explosionPrefab, contact.point, Rot.FromToRotation(Vector3.UnitY, contact.normal));
        Destroy(gameObject);
    }
}
