using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The kill-camera bullet: the root of an object launched at a target that the shot's ray cast has already found.
/// It slows time to a fifteenth at launch, speeds up again once it has flown 5 units and then eases the time scale
/// toward 0.33 as it nears the target, freezes 2.5 units short while the camera below it (<see cref="ActionCam"/>)
/// circles it, is released and pushed on, and at the impact delivers the rifle's hit to the target, shows the impact
/// from a shaking style camera and a game second later hands the view and normal time back. Every change of the time
/// scale sets the physics step to time scale × 0.02, so physics keeps a real 0.02 s step.
/// Only one kill camera runs at a time, and never together with the kit's own action camera.
/// </summary>
public class ActionCamBullet : GameBehaviour
{
    /// <summary>Shots at hit zones nearer than this (units) are not followed.</summary>
    public const float MinDistance = 11f;
    /// <summary>Name of the child that carries the bullet's audio source.</summary>
    public const string SoundChild = "Player Bullet M24 Gun";
    /// <summary>Tag of the object whose local position places the style camera in the bullet's frame.</summary>
    public const string StyleCamPlaceTag = "Player_Bullet_Camera";

    /// <summary>Camera object (a camera and the kit's camera shake) copied near the end of the flight.</summary>
    public GameObject? styleCam;
    public GameObject? bulletSpark;
    public GameObject? hitEffect;
    public AudioClip? bulletTimeFX;
    public AudioClip? bulletHitFX;
    /// <summary>Speed (units per game second) the bullet is launched with.</summary>
    public float launchSpeed = 50f;

    float targetDistance;
    float distanceCovered;
    float bulletFirstDist = 5f;
    Vector3 currentPos, prevPos, lerpCurrentPos, lerpPrevPos;
    GameObject? style;
    RaycastHit target;
    bool stopBulletEff, addforce, NlerpTime, enableLerping, newCam, dead;

    Rigidbody? _body;
    AudioSource? _audio;
    ActionCam? _cam;
    /// <summary>The rifle's own bullet, held back while this one flies: its damage and push land at the impact.</summary>
    Bullet? _payload;
    HitReceiver? _zone;
    bool _timeTaken, _ended;

    static int s_running;

    [ResetStatics]
    static void ResetStatics() { s_running = 0; }

    /// <summary>True while a kill camera has the time scale.</summary>
    public static bool IsRunning => s_running > 0;

    public float TargetDistance => targetDistance;
    public float DistanceCovered => distanceCovered;
    public bool Frozen => stopBulletEff;
    public bool Impacted => dead;
    public GameObject? Style => style;

    // ---------------------------------------------------------------- launching
    /// <summary>
    /// Whether a shot from <paramref name="from"/> along <paramref name="dir"/> would be followed: the player's settings
    /// allow a bullet camera, no slow motion runs, and the ray strikes a hit zone of a living target at least
    /// <see cref="MinDistance"/> away. The hit found is returned.
    /// </summary>
    public static bool WouldFollow(Vector3 from, Vector3 dir, float range, int mask, out RaycastHit hit, out HitZone? zone)
    {
        hit = default;
        zone = null;
        if (World.Current.PlayerSettings.bulletCamera == BulletCameraMode.Never) return false;
        if (IsRunning || Time.timeScale != 1f) return false;
        var kitCam = ActionCamera.Find();
        if (kitCam != null && kitCam.IsRunning) return false;
        if (!Physics.Raycast(from, dir, out hit, range, mask) || hit.collider == null) return false;
        zone = hit.collider.GetComponentInParent<HitReceiver>() as HitZone;
        return zone != null && zone.TargetAlive && hit.distance >= MinDistance && ActionCamera.SettingAllows(hit.distance);
    }

    /// <summary>
    /// Launches the kill camera for the rifle bullet <paramref name="bullet"/> just spawned, when <see cref="WouldFollow"/>
    /// allows it: the rifle bullet is held back (its object put away) and delivered at the impact. False: nothing
    /// changed, the rifle bullet flies on its own.
    /// </summary>
    public static bool TryLaunch(GameObject? template, GameObject? bullet)
    {
        if (template == null || !bullet.Exists()) return false;
        var kit = bullet!.GetComponent<Bullet>();
        var t = bullet.transform;
        float range = kit != null ? MathF.Min(kit.speed * kit.lifeTime, 5000f) : 2000f;
        int mask = kit?.hitMask ?? Physics.DefaultRaycastLayers;
        if (!WouldFollow(t.position, t.forward, range, mask, out var hit, out var zone)) return false;
        var go = Instantiate(template, t.position, t.rotation);
        var acb = go.GetComponent<ActionCamBullet>();
        if (acb == null) { Destroy(go); return false; }
        acb.SetDistance(hit);
        acb._zone = zone;
        if (kit != null)
        {
            kit.enabled = false;
            bullet.SetActive(false);
            acb._payload = kit;
        }
        else Destroy(bullet);
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.useGravity = false;
            body.velocity = t.forward * acb.launchSpeed;
        }
        return true;
    }

    /// <summary>The shot's hit: where and how far away the target is.</summary>
    public void SetDistance(RaycastHit hit)
    {
        target = hit;
        targetDistance = hit.distance;
    }

    // ---------------------------------------------------------------- flight
    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _audio = transform.Find(SoundChild)?.gameObject.GetComponent<AudioSource>();
        _cam = GetComponentInChildren<ActionCam>(true);
    }

    protected override void Start()
    {
        s_running++;
        _timeTaken = true;
        SetTimeScale(Time.timeScale / 15f);
        distanceCovered = 0f;
        bulletFirstDist = 5f;
        currentPos = prevPos = transform.position;
        lerpCurrentPos = lerpPrevPos = Vector3.Zero;
        stopBulletEff = addforce = NlerpTime = enableLerping = newCam = dead = false;
        if (_audio != null && bulletTimeFX != null) _audio.PlayOneShot(bulletTimeFX);
        if (bulletSpark != null)
        {
            var p = transform.position;
            Destroy(Instantiate(bulletSpark, new Vector3(p.X, p.Y, p.Z - 2.5f), transform.rotation), 2f);
        }
    }

    protected override void Update()
    {
        var pos = transform.position;
        currentPos = pos;
        distanceCovered += Vector3.Distance(prevPos, pos);
        if (distanceCovered >= bulletFirstDist && !enableLerping)
        {
            SetTimeScale(Time.timeScale * 20f);
            NlerpTime = true;
            enableLerping = true;
        }
        if (distanceCovered >= targetDistance - 2.5f && !stopBulletEff)
        {
            Freeze();
            stopBulletEff = true;
            NlerpTime = false;
            if (_cam != null) _cam.SetRotate(true);
        }
        if (distanceCovered >= targetDistance - 6f && !newCam)
        {
            NewCam();
            newCam = true;
        }
        if (distanceCovered >= targetDistance && !dead) Impact();
        else prevPos = pos;
        if (NlerpTime)
        {
            NegativeTimeLerp(targetDistance - distanceCovered - 2.5f);
            if (Time.timeScale <= 0.33f) NlerpTime = false;
        }
        if (addforce && _body != null) _body.AddForce(transform.forward * 1000f);
    }

    /// <summary>Eases the excess of the time scale over 0.33 away by the share of the distance left that was flown since the last step.</summary>
    void NegativeTimeLerp(float distanceToTarget)
    {
        float d = distanceToTarget;
        var pos = transform.position;
        lerpCurrentPos = pos;
        float moved = Vector3.Distance(lerpPrevPos, pos);
        float factor = moved < d ? (d - moved) / d : 1f;
        SetTimeScale(0.33f + (Time.timeScale - 0.33f) * factor);
        lerpPrevPos = pos;
    }

    void Impact()
    {
        if (_audio != null && bulletHitFX != null) _audio.PlayOneShot(bulletHitFX);
        if (hitEffect != null)
            Destroy(Instantiate(hitEffect, target.point - new Vector3(0f, 0.5f, 0f), transform.rotation), 2f);
        dead = true;
        DeliverHit();
        var shake = style.Exists() ? style.GetComponentInChildren<CameraShake>(true) : null;
        shake?.Shake();
        Invoke(nameof(CallKillCam), 1f);
    }

    /// <summary>The rifle's bullet lands on the target the shot found (if it is still there).</summary>
    void DeliverHit()
    {
        var payload = _payload;
        _payload = null;
        if (payload.Exists() && _zone.Exists())
        {
            payload.transform.position = target.point;
            _zone.OnHit(target, payload);
        }
        if (payload.Exists()) Destroy(payload.gameObject);
    }

    void Freeze()
    {
        if (_body == null) return;
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
        _body.constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Lets the bullet go again.</summary>
    internal void Release()
    {
        if (_body != null) _body.constraints = RigidbodyConstraints.None;
        addforce = true;
    }

    /// <summary>The style camera: placed by the object tagged <see cref="StyleCamPlaceTag"/>, read in the bullet's frame.</summary>
    void NewCam()
    {
        if (styleCam == null) return;
        var r = GameObject.FindWithTag(StyleCamPlaceTag);
        Vector3 at; Quaternion rot; Vector3 forward;
        if (r != null)
        {
            at = transform.TransformPoint(r.transform.localPosition);
            rot = r.transform.localRotation;
            forward = r.transform.forward;
        }
        else
        {
            // no place given: beside the path near the target, watching the last stretch
            at = transform.TransformPoint(new Vector3(2.2f, 0.5f, 3f));
            forward = target.point - at;
            rot = Rot.LookRotation(forward);
        }
        style = Instantiate(styleCam, at, rot);
        var c = style.GetComponentInChildren<Camera>(true);
        if (c != null) c.enabled = false;
        if (forward.LengthSquared() > 1e-8f) style.transform.forward = forward;
    }

    /// <summary>Turns the style camera on.</summary>
    public void StyleCamActive()
    {
        if (!style.Exists()) return;
        var c = style.GetComponentInChildren<Camera>(true);
        if (c != null) c.enabled = true;
    }

    /// <summary>Releases the bullet, pushes it on and shows the style camera.</summary>
    public void AddForceAgain()
    {
        Release();
        StyleCamActive();
    }

    /// <summary>The end, a game second after the impact.</summary>
    public void CallKillCam()
    {
        if (_cam != null) _cam.KillCam(style);
        else RestoreTime();
        End();
        enabled = false;
    }

    internal void RestoreTime()
    {
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
    }

    void End()
    {
        if (_ended) return;
        _ended = true;
        if (_timeTaken) { s_running = Math.Max(0, s_running - 1); ActionCamera.NoteSlowMotionEnded(); }
    }

    protected override void OnDestroy()
    {
        // taken away before its end (a scene load): normal time back
        if (_timeTaken && !_ended)
        {
            End();
            RestoreTime();
        }
        if (_payload.Exists()) Destroy(_payload.gameObject);
    }

    static void SetTimeScale(float scale)
    {
        Time.timeScale = scale;
        Time.fixedDeltaTime = Time.timeScale * 0.02f;
    }
}
