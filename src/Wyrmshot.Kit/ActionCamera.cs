using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>How an action-camera preset moves while the bullet flies.</summary>
public enum ActionMotion
{
    /// <summary>Rides with the bullet at the offset (bullet axes), looking ahead along its path.</summary>
    Chase,
    /// <summary>Rides with the bullet and circles it about its path.</summary>
    Orbit,
    /// <summary>Waits near the target (offset from the strike point, bullet axes) and watches the bullet come in.</summary>
    Fixed,
    /// <summary>Stays by the shooter (offset from the muzzle, bullet axes) and turns to follow the bullet away.</summary>
    Track,
}

/// <summary>One view of the slow-motion bullet camera.</summary>
public sealed class ActionPreset
{
    public string name = "";
    public ActionMotion motion = ActionMotion.Chase;
    /// <summary>Where the camera sits, in metres along the bullet's axes (x right, y up, z forward), from the point the motion names.</summary>
    public Vector3 offset = new(0.3f, 0.12f, -1.1f);
    /// <summary>Field of view in degrees.</summary>
    public float fieldOfView = 50f;
    /// <summary>Turn rate of <see cref="ActionMotion.Orbit"/>, degrees per real second.</summary>
    public float orbitSpeed = 120f;
    /// <summary>Real seconds the flight should take on screen (sets the slow motion).</summary>
    public float flightSeconds = 1.5f;
    /// <summary>How far ahead of the bullet a <see cref="ActionMotion.Chase"/> view looks, metres.</summary>
    public float lookAhead = 4f;

    public ActionPreset() { }
    public ActionPreset(string name, ActionMotion motion, Vector3 offset, float fieldOfView = 50f, float flightSeconds = 1.5f, float orbitSpeed = 120f, float lookAhead = 4f)
    {
        this.name = name; this.motion = motion; this.offset = offset; this.fieldOfView = fieldOfView; this.flightSeconds = flightSeconds; this.orbitSpeed = orbitSpeed; this.lookAhead = lookAhead;
    }

    /// <summary>The kit's stock views.</summary>
    public static ActionPreset[] Defaults() =>
    [
        new("Chase", ActionMotion.Chase, new Vector3(0.28f, 0.1f, -1.0f), 50f, 1.4f),
        new("Orbit", ActionMotion.Orbit, new Vector3(0f, 0.28f, -0.85f), 55f, 1.8f, 140f),
        new("Side", ActionMotion.Chase, new Vector3(1.1f, 0.08f, -0.3f), 50f, 1.6f, lookAhead: 0.4f),
        new("Target", ActionMotion.Fixed, new Vector3(1.6f, 0.5f, -4.5f), 40f, 1.3f),
        new("Shooter", ActionMotion.Track, new Vector3(0.55f, 0.25f, 0.2f), 35f, 1.2f),
    ];
}

/// <summary>
/// The kit's slow-motion bullet camera. When the player's bullet is about to strike a target that has a hit receiver,
/// the bullet asks it to <see cref="Follow"/>: the camera takes over the view (the other cameras, the listener and the
/// first-person controllers are switched off), slows time so the flight takes a set real time, rides along from the
/// chosen preset, and after the strike watches <see cref="lookAtTarget"/> (the game sets it to the corpse) or else
/// the target it followed, <see cref="lookAtRoot"/>. Then it hands the view, the controls and normal time back.
/// The player's <see cref="KitSettings.bulletCamera"/> decides whether it runs at all. While the game is paused
/// (time scale 0) it waits, and it never starts while another slow motion runs.
/// </summary>
public class ActionCamera : GameBehaviour
{
    /// <summary>The views to choose from.</summary>
    public ActionPreset[] ActionPresets = ActionPreset.Defaults();
    /// <summary>The preset used next; −1 (or any index outside the list): a random preset each time.</summary>
    public int presetIndex = -1;
    /// <summary>What to watch after the strike: set by the game to the corpse (or its look-at part).</summary>
    public GameObject? lookAtTarget;
    /// <summary>The target object the camera followed the bullet to (kept after the sequence ends).</summary>
    public GameObject? lookAtRoot;
    /// <summary>The camera it drives (on this object when empty).</summary>
    public Camera? cam;
    /// <summary>Real seconds spent watching the target after the strike, and the slow motion meanwhile.</summary>
    public float watchSeconds = 1.7f, watchTimeScale = 0.3f;
    /// <summary>Real seconds to ease back to normal time at the end.</summary>
    public float returnSeconds = 0.3f;
    /// <summary>Slowest and fastest time scale the flight uses (a very long shot is still slowed).</summary>
    public float minTimeScale = 0.02f, maxTimeScale = 0.35f;
    /// <summary>Shots at targets nearer than this (metres) are not followed.</summary>
    public float minDistance = 8f;
    /// <summary>While watching: the nearest and farthest the camera settles from the body (metres), its drift back
    /// (metres per real second) and how far above the body it keeps.</summary>
    public float watchMin = 4f, watchNear = 9f, watchDrift = 0.4f, watchLift = 0.8f;

    enum Phase { Idle, Flight, Watch, Return }
    Phase _phase;
    Bullet? _bullet;
    ActionPreset? _preset;
    int _presetUsed = -1;
    Vector3 _launch, _strikePoint, _strikeLocal, _bulletDir;
    Quaternion _bulletRot;
    float _clock;            // real seconds in the current phase (stands still while paused)
    float _flightScale = 1f, _writtenScale = 1f;
    AudioListener? _listener;
    readonly List<Camera> _camerasOff = new();
    readonly List<FirstPersonController> _controllersOff = new();
    AudioListener? _listenerOff;
    GameObject? _corpse;
    bool _corpseSought;

    public bool IsRunning => _phase != Phase.Idle;

    /// <summary>
    /// With the default "long shots only" setting, seconds of real time after one slow-motion shot before another may
    /// follow: a hunt of thirty kills is not thirty slow flights.
    /// </summary>
    public const float LongShotRest = 20f;
    static float s_lastSlowMotionEnd = float.NegativeInfinity;

    [ResetStatics]
    static void ResetSlowMotionRest() => s_lastSlowMotionEnd = float.NegativeInfinity;

    /// <summary>A slow-motion view (this camera or the game's kill camera) handed the view back just now.</summary>
    public static void NoteSlowMotionEnded() => s_lastSlowMotionEnd = Time.unscaledTime;

    /// <summary>Whether the player's setting lets a slow-motion view follow a shot this long now.</summary>
    public static bool SettingAllows(float distance)
    {
        var s = KitSettings.CurrentOrDefault;
        return s.bulletCamera switch
        {
            BulletCameraMode.Never => false,
            // with kill shots the sniper's kill camera takes the kills (it asks for no rest); this camera, the other
            // rifles', keeps to long shots
            BulletCameraMode.LongShotsOnly or BulletCameraMode.KillShots => distance >= s.longShotDistance && Time.unscaledTime - s_lastSlowMotionEnd >= LongShotRest,
            _ => true,
        };
    }
    /// <summary>True while the bullet is in flight on screen (before the strike).</summary>
    public bool IsFollowingFlight => _phase == Phase.Flight;
    /// <summary>The bullet being followed, while in flight.</summary>
    public Bullet? FollowedBullet => _phase == Phase.Flight ? _bullet : null;
    public int PresetCount => ActionPresets?.Length ?? 0;
    /// <summary>The preset index the current (or latest) sequence uses.</summary>
    public int CurrentPreset => _presetUsed;

    /// <summary>The first action camera of the running scene, or null.</summary>
    public static ActionCamera? Find() => FindObjectOfType<ActionCamera>();

    protected override void Awake()
    {
        if (!cam.Exists()) cam = GetComponent<Camera>();
        _listener = GetComponent<AudioListener>();
        if (_phase == Phase.Idle)
        {
            if (cam.Exists()) cam.enabled = false;
            if (_listener != null) _listener.enabled = false;
        }
    }

    /// <summary>Steps the preset index as the help screen's key does: 0, 1 … last, then −1 (random), then 0 again.</summary>
    public int NextPreset()
    {
        presetIndex++;
        if (presetIndex >= PresetCount) presetIndex = -1;
        return presetIndex;
    }

    /// <summary>The preset the next sequence will use: <see cref="presetIndex"/> when it names one, else a random one (−1 with no presets).</summary>
    public int ChoosePreset()
    {
        int n = PresetCount;
        if (n == 0) return -1;
        return presetIndex >= 0 && presetIndex < n ? presetIndex : Rng.Range(0, n);
    }

    /// <summary>Whether the player's settings and the moment allow following a shot at a target this far away.</summary>
    public bool Allows(float distance)
    {
        if (!isActiveAndEnabled || IsRunning || PresetCount == 0) return false;
        if (Time.timeScale != 1f) return false;   // paused, or another slow motion is running
        if (distance < minDistance) return false;
        return SettingAllows(distance);
    }

    /// <summary>
    /// Starts following a bullet that will strike <paramref name="hit"/> on the target <paramref name="target"/>.
    /// False when the settings or the moment do not allow it (nothing changes then).
    /// </summary>
    public bool Follow(Bullet bullet, RaycastHit hit, GameObject? target)
    {
        if (!bullet.Exists() || !Allows(hit.distance)) return false;
        if (!cam.Exists()) cam = GetComponent<Camera>();
        if (!cam.Exists()) return false;
        _presetUsed = ChoosePreset();
        _preset = ActionPresets[_presetUsed];
        _bullet = bullet;
        _launch = bullet.transform.position;
        _bulletRot = bullet.transform.rotation;
        _bulletDir = bullet.transform.forward;
        _strikePoint = hit.point;
        lookAtRoot = target;
        lookAtTarget = null;
        _strikeLocal = target.Exists() ? target.transform.InverseTransformPoint(hit.point) : Vector3.Zero;
        _corpse = null;
        _corpseSought = false;
        TakeOver();
        float flight = hit.distance / MathF.Max(1f, bullet.speed);
        _flightScale = Mathx.Clamp(flight / MathF.Max(0.1f, _preset.flightSeconds), minTimeScale, MathF.Max(minTimeScale, maxTimeScale));
        SetTime(_flightScale);
        cam.fieldOfView = _preset.fieldOfView;
        _phase = Phase.Flight;
        _clock = 0f;
        PlaceForFlight();
        return true;
    }

    /// <summary>The followed bullet struck: watch the target.</summary>
    internal void OnBulletStrike(Bullet bullet, RaycastHit hit)
    {
        if (_phase != Phase.Flight || bullet != _bullet) return;
        _strikePoint = hit.point;
        _phase = Phase.Watch;
        _clock = 0f;
        SetTime(watchTimeScale);
        GetComponent<CameraShake>()?.Shake(0.6f);
    }

    /// <summary>Ends the sequence at once: view, controls and normal time back.</summary>
    public void Stop()
    {
        if (_phase == Phase.Idle) return;
        _phase = Phase.Idle;
        _bullet = null;
        NoteSlowMotionEnded();
        GiveBack();
        if (Time.timeScale == _writtenScale) SetTime(1f);
    }

    protected override void LateUpdate()
    {
        if (_phase == Phase.Idle) return;
        if (Time.timeScale == 0f) return;   // the game is paused: wait
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        switch (_phase)
        {
            case Phase.Flight:
                if (!_bullet.Exists()) { Stop(); return; }      // it flew out of its life without striking
                SetTime(_flightScale);
                PlaceForFlight();
                break;
            case Phase.Watch:
                SetTime(watchTimeScale);
                Watch(dt);
                if (_clock >= watchSeconds) { _phase = Phase.Return; _clock = 0f; }
                break;
            case Phase.Return:
                Watch(dt);
                float k = returnSeconds > 0f ? Mathx.Clamp01(_clock / returnSeconds) : 1f;
                SetTime(Mathx.Lerp(watchTimeScale, 1f, k * k * (3f - 2f * k)));
                if (k >= 1f) Stop();
                break;
        }
    }

    protected override void OnDisable() => Stop();

    void PlaceForFlight()
    {
        var b = _bullet!.transform;
        var p = _preset!;
        var t = transform;
        var bp = b.position;
        Vector3 at, look;
        switch (p.motion)
        {
            case ActionMotion.Orbit:
                float rate = KitSettings.CurrentOrDefault.reduceMotion ? p.orbitSpeed * KitSettings.GentleOrbit : p.orbitSpeed;
                var turn = Rot.AngleAxis(rate * _clock, Vector3.UnitZ);
                at = bp + Vector3.Transform(Vector3.Transform(p.offset, turn), _bulletRot);
                look = bp + _bulletDir * 0.5f;
                break;
            case ActionMotion.Fixed:
                // the target at the side of the picture, the bullet coming in along its path
                at = _strikePoint + Vector3.Transform(p.offset, _bulletRot);
                look = _strikePoint + Vec.ClampMagnitude(bp - _strikePoint, 3f);
                break;
            case ActionMotion.Track:
                at = _launch + Vector3.Transform(p.offset, _bulletRot);
                look = bp;
                break;
            default:
                at = bp + Vector3.Transform(p.offset, _bulletRot);
                look = bp + _bulletDir * p.lookAhead;
                break;
        }
        t.position = AboveGround(at);
        t.LookAt(look);
    }

    /// <summary>Keeps a camera point out of the terrain (only the ground: trees and creatures may pass close).</summary>
    Vector3 AboveGround(Vector3 p)
    {
        const float clearance = 0.4f, probe = 40f;
        var from = p + new Vector3(0f, probe, 0f);
        int n = Physics.RaycastNonAlloc(new Ray(from, Vec.Down), _groundHits, probe + clearance);
        for (int i = 0; i < n; i++)
        {
            var h = _groundHits[i];
            if (h.collider is TerrainCollider && h.point.Y > p.Y - clearance) { p.Y = h.point.Y + clearance; break; }
        }
        Array.Clear(_groundHits, 0, n); // holds no colliders between frames
        return p;
    }

    /// <summary>What the ground probe above the camera meets, nearest first (more than this many is never the case over open ground).</summary>
    readonly RaycastHit[] _groundHits = new RaycastHit[64];

    void Watch(float dt)
    {
        var t = transform;
        var focus = WatchPoint();
        // settle a few metres from the body, a little above it, drifting slowly back
        var away = t.position - focus;
        float d = away.Length();
        var dir = d > 1e-3f ? away / d : -_bulletDir;
        float want = Mathx.Clamp(d, watchMin, watchNear) + watchDrift * _clock;
        var goal = focus + dir * want;
        goal.Y = MathF.Max(goal.Y, focus.Y + watchLift);
        t.position = AboveGround(Vector3.Lerp(t.position, goal, 1f - MathF.Exp(-dt * 2.5f)));
        var look = Rot.LookRotation(focus - t.position);
        t.rotation = Rot.Slerp(t.rotation, look, 1f - MathF.Exp(-dt * 7f));
    }

    /// <summary>Where the camera looks while watching: the corpse (or its look-at part), else the struck spot on the target, else the corpse that fell there.</summary>
    Vector3 WatchPoint()
    {
        if (lookAtTarget.Exists()) return FocusOf(lookAtTarget);
        if (lookAtRoot.Exists()) return lookAtRoot.transform.TransformPoint(_strikeLocal);
        // the target is gone and nobody named its corpse: watch the corpse that fell where the bullet struck
        if (!_corpse.Exists() && !_corpseSought)
        {
            _corpseSought = true;
            float best = 8f;
            foreach (var r in FindObjectsOfType<RagdollReplace>())
            {
                float d = Vector3.Distance(r.transform.position, _strikePoint);
                if (d < best) { best = d; _corpse = r.gameObject; }
            }
        }
        return _corpse.Exists() ? FocusOf(_corpse) : _strikePoint;
    }

    /// <summary>The middle of a corpse: its look-at part, or the body it falls as, or the object itself.</summary>
    static Vector3 FocusOf(GameObject g)
    {
        var rr = g.GetComponent<RagdollReplace>();
        if (rr == null) return g.transform.position;
        if (rr.lookAt.Exists()) return rr.lookAt.transform.position;
        return rr.Body.Exists() ? rr.Body.position : g.transform.position;
    }

    void TakeOver()
    {
        _camerasOff.Clear();
        foreach (var c in FindObjectsOfType<Camera>())
            if (c != cam && c.enabled && !c.renderOnRequest) { c.enabled = false; _camerasOff.Add(c); }
        _controllersOff.Clear();
        foreach (var f in FindObjectsOfType<FirstPersonController>())
            if (f.enabled) { f.enabled = false; _controllersOff.Add(f); }
        _listenerOff = null;
        var active = AudioListener.Active;
        if (_listener != null && active != null && active != _listener) { active.enabled = false; _listenerOff = active; }
        if (_listener != null) _listener.enabled = true;
        cam!.enabled = true;
    }

    void GiveBack()
    {
        if (cam.Exists()) cam.enabled = false;
        if (_listener != null) _listener.enabled = false;
        if (_listenerOff.Exists()) _listenerOff.enabled = true;
        foreach (var c in _camerasOff) if (c.Exists()) c.enabled = true;
        foreach (var f in _controllersOff) if (f.Exists()) f.enabled = true;
        _camerasOff.Clear(); _controllersOff.Clear(); _listenerOff = null;
    }

    void SetTime(float scale)
    {
        Time.timeScale = scale;
        Time.fixedDeltaTime = 0.02f * scale;   // physics keeps a real 0.02 s step
        _writtenScale = Time.timeScale;
    }
}
