using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The camera that rides below the kill-camera bullet. At launch it takes the view and the listener from the player's
/// cameras ("FPSCamera" and "GunView"); while the bullet is frozen it circles it for 150 physics steps (3 real
/// seconds), then releases it and hands over to the style camera; at the end it gives the view, the listener and
/// normal time back and removes the bullet.
/// </summary>
public class ActionCam : GameBehaviour
{
    /// <summary>Physics steps the orbit lasts.</summary>
    public const int OrbitSteps = 150;

    Camera? FPSCam;
    Camera? gunView;
    bool FPSCamVal, gunViewVal;
    float distance;
    bool rotate;
    float rotDist = 0.05f;
    int _steps;

    Camera? _camera;
    AudioListener? _listener;
    AudioListener? _fpsListener;
    ActionCamBullet? _bullet;

    public bool Orbiting => rotate;
    public int OrbitStepsDone => _steps;
    public float Distance => distance;

    protected override void Awake()
    {
        var fps = GameObject.Find("FPSCamera");
        FPSCam = fps?.GetComponent<Camera>();
        _fpsListener = fps?.GetComponent<AudioListener>();
        gunView = GameObject.Find("GunView")?.GetComponent<Camera>();
        _camera = GetComponent<Camera>();
        _listener = GetComponent<AudioListener>();
        _bullet = transform.root.gameObject.GetComponent<ActionCamBullet>();
    }

    protected override void Start()
    {
        if (_fpsListener.Exists() && _fpsListener.enabled)
        {
            _fpsListener.enabled = false;
            if (_listener != null) _listener.enabled = true;
        }
        FPSCamVal = FPSCam.Exists() && FPSCam.enabled;
        gunViewVal = gunView.Exists() && gunView.enabled;
        if (FPSCam.Exists()) FPSCam.enabled = false;
        if (gunView.Exists()) gunView.enabled = false;
        if (_camera != null) _camera.enabled = true;
        rotDist = 0.05f;
        distance = 0f;
        _steps = 0;
        rotate = false;
    }

    public void SetRotate(bool rot) => rotate = rot;

    protected override void FixedUpdate()
    {
        if (!rotate) return;
        var root = transform.root;
        transform.Translate(new Vector3(3f * rotDist, 0f, -2f * rotDist) * Time.deltaTime, Space.Self);
        // at the bullet, shifted as far as its target has moved on since the bullet was held: the target stays in the
        // picture
        transform.LookAt(_bullet != null ? root.position + _bullet.StrikeShift : root.position);
        _steps++;
        distance = _steps * rotDist;
        if (_steps < OrbitSteps) return;
        rotate = false;
        if (_bullet != null)
        {
            _bullet.Release();
            _bullet.StyleCamActive();
        }
        if (_camera != null) _camera.enabled = false;
    }

    /// <summary>The end: listener, style camera, the player's cameras and normal time back; the bullet goes 0.1 s later.</summary>
    public void KillCam(GameObject? style)
    {
        if (_listener != null && _listener.enabled)
        {
            _listener.enabled = false;
            if (_fpsListener.Exists()) _fpsListener.enabled = true;
        }
        if (style.Exists())
        {
            var c = style.GetComponentInChildren<Camera>(true);
            if (c != null) c.enabled = false;
        }
        if (FPSCam.Exists()) FPSCam.enabled = FPSCamVal;
        if (gunView.Exists()) gunView.enabled = gunViewVal;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
        Destroy(transform.root.gameObject, 0.1f);
        if (style.Exists()) Destroy(style, 0.1f);
    }
}
