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
/// Only one kill camera runs at a time, and never together with the kit's own action camera. While it runs the level
/// gets no input: any click, Space, Escape, pad button or touch skips the flight instead (the hit lands at once and
/// normal time is back). The bullet keeps heading for the spot it will strike, so a target that moves stays in view.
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
    /// <summary>The struck spot in the zone's own frame: it moves with the target.</summary>
    Vector3 _aimLocal;
    int _launchFrame = -1;
    bool _inputHeld;
    Func<GameBehaviour, bool>? _guiFilterBefore;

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
    /// Whether a shot of <paramref name="damage"/> from <paramref name="from"/> along <paramref name="dir"/> would be
    /// followed: no slow motion runs, the ray strikes a hit zone of a living target at least <see cref="MinDistance"/>
    /// away, and the player's setting takes it (out of the box every shot that kills; "long shots only" and "always" as
    /// the kit's camera counts them; never). The hit found is returned.
    /// </summary>
    public static bool WouldFollow(Vector3 from, Vector3 dir, float range, int mask, int damage, out RaycastHit hit, out HitZone? zone)
    {
        hit = default;
        zone = null;
        var mode = World.Current.PlayerSettings.bulletCamera;
        if (mode == BulletCameraMode.Never) return false;
        if (IsRunning || Time.timeScale != 1f) return false;
        var kitCam = ActionCamera.Find();
        if (kitCam != null && kitCam.IsRunning) return false;
        if (!Physics.Raycast(from, dir, out hit, range, mask) || hit.collider == null) return false;
        zone = hit.collider.GetComponentInParent<HitReceiver>() as HitZone;
        if (zone == null || !zone.TargetAlive || hit.distance < MinDistance) return false;
        return mode == BulletCameraMode.KillShots ? zone.WouldKill(damage) : ActionCamera.SettingAllows(hit.distance);
    }

    /// <summary>
    /// Launches the kill camera for the rifle bullet <paramref name="bullet"/> just spawned, when <see cref="WouldFollow"/>
    /// allows it: the rifle bullet is held back (its object put away) and delivered at the impact. False: nothing
    /// changed, the rifle bullet flies on its own.
    /// </summary>
    public static bool TryLaunch(GameObject? template, GameObject? bullet)
    {
        if (template == null || !bullet.Exists()) return false;
        var kit = bullet.GetComponent<Bullet>();
        var t = bullet.transform;
        float range = kit != null ? MathF.Min(kit.speed * kit.lifeTime, 5000f) : 2000f;
        int mask = kit?.hitMask ?? Physics.DefaultRaycastLayers;
        if (!WouldFollow(t.position, t.forward, range, mask, kit?.damage ?? 0, out var hit, out var zone)) return false;
        var go = Instantiate(template, t.position, t.rotation);
        var acb = go.GetComponent<ActionCamBullet>();
        if (acb == null) { Destroy(go); return false; }
        acb.SetDistance(hit);
        acb._zone = zone;
        acb._aimLocal = zone!.transform.InverseTransformPoint(hit.point);
        acb.HoldInput();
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
        if (!_ended && Time.frameCount > _launchFrame && SkipPressed())
        {
            Skip();
            return;
        }
        var pos = transform.position;
        currentPos = pos;
        distanceCovered += Vector3.Distance(prevPos, currentPos);
        if (!dead) FollowTarget(pos);
        if (distanceCovered >= bulletFirstDist && !enableLerping)
        {
            SetTimeScale(Time.timeScale * 20f);
            NlerpTime = true;
            enableLerping = true;
        }
        if (distanceCovered >= targetDistance - 2.5f && !stopBulletEff)
        {
            Freeze();
            _frozenAim = AimPoint();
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

    /// <summary>How far the spot the bullet will strike has moved (with its target) since the bullet was held.</summary>
    public Vector3 StrikeShift => stopBulletEff ? AimPoint() - _frozenAim : Vector3.Zero;
    Vector3 _frozenAim;

    Vector3 AimPoint() => _zone.Exists() ? _zone.transform.TransformPoint(_aimLocal) : target.point;

    /// <summary>
    /// A target that moves while the bullet is slowed takes the spot it will be struck along: the distance to go is
    /// measured again along the bullet's heading, and a flying bullet turns toward the spot, so the camera riding
    /// behind it and the style camera keep the target in frame to the impact. A still target leaves both unchanged.
    /// </summary>
    void FollowTarget(Vector3 pos)
    {
        var aim = AimPoint();
        var to = aim - pos;
        float ahead = Vector3.Dot(to, transform.forward);
        targetDistance = distanceCovered + ahead;
        if (style.Exists() && style.transform.position != aim) style.transform.LookAt(aim);
        if (stopBulletEff && !addforce) return;    // held for the orbit
        float len = to.Length();
        if (ahead <= 0.05f || len < 1e-3f) return;
        var dir = to / len;
        if (Vector3.Dot(dir, transform.forward) > 0.99999f) return;
        transform.forward = dir;
        if (_body != null) _body.velocity = dir * _body.velocity.Length();
    }

    /// <summary>Any click, Space, Escape, pad button or touch in this frame (read past the hold on the level's input).</summary>
    static bool SkipPressed()
    {
        var input = World.Current.Input;
        if (input.TouchBeganPastHold || input.DownPastHold(KeyCode.Space) || input.DownPastHold(KeyCode.Escape)) return true;
        for (var k = KeyCode.Mouse0; k <= KeyCode.Mouse4; k++) if (input.DownPastHold(k)) return true;
        for (var k = KeyCode.JoystickA; k <= KeyCode.JoystickRT; k++) if (input.DownPastHold(k)) return true;
        return false;
    }

    /// <summary>The player skipped: the hit lands now, normal time and the player's view are back, the level carries on.</summary>
    public void Skip()
    {
        if (_ended) return;
        CancelInvoke(nameof(CallKillCam));
        if (_cam != null) _cam.SetRotate(false);
        if (!dead)
        {
            dead = true;
            DeliverHit();
        }
        Freeze();
        CallKillCam();
    }

    /// <summary>While the flight runs the level reads none of the player's input, nor do its buttons take clicks.</summary>
    void HoldInput()
    {
        _launchFrame = Time.frameCount;
        if (_inputHeld) return;
        _inputHeld = true;
        World.Current.Input.HoldGameInput(this);
        var gui = World.Current.Gui;
        _guiFilterBefore = gui.InputFilter;
        gui.InputFilter = static _ => false;
    }

    void ReleaseInput()
    {
        if (!_inputHeld) return;
        _inputHeld = false;
        var w = World.CurrentOrNull;
        if (w == null) return;
        w.Input.ReleaseGameInput(this);
        w.Gui.InputFilter = _guiFilterBefore;
        _guiFilterBefore = null;
    }

    /// <summary>Eases the excess of the time scale over 0.33 away by the share of the distance left that was flown since the last step.</summary>
    void NegativeTimeLerp(float distanceToTarget)
    {
        float d = distanceToTarget;
        var pos = transform.position;
        lerpCurrentPos = pos;
        float moved = Vector3.Distance(lerpPrevPos, lerpCurrentPos);
        float factor = moved < d ? (d - moved) / d : 1f;
        SetTimeScale(0.33f + (Time.timeScale - 0.33f) * factor);
        lerpPrevPos = pos;
    }

    void Impact()
    {
        if (_audio != null && bulletHitFX != null) _audio.PlayOneShot(bulletHitFX);
        if (hitEffect != null)
            Destroy(Instantiate(hitEffect, AimPoint() - new Vector3(0f, 0.5f, 0f), transform.rotation), 2f);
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
            var hit = target;
            hit.point = AimPoint();
            payload.transform.position = hit.point;
            _zone.OnHit(hit, payload);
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
        ReleaseInput();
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
        // even one taken away before its first frame gives the level its input back
        ReleaseInput();
        if (_payload.Exists()) Destroy(_payload.gameObject);
    }

    static void SetTimeScale(float scale)
    {
        Time.timeScale = scale;
        Time.fixedDeltaTime = Time.timeScale * 0.02f;
    }
}
