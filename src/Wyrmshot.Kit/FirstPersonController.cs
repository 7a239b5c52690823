using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// The first-person controller of the player's rig. The rig's root turns (yaw) and walks on the terrain through its
/// character controller; the body camera "FPSCamera" below it pitches, and carries the gun-view camera "GunView".
/// Look input turns the view at once (no smoothing on the way from the mouse to the eye). On top of the look come a
/// view kick that springs back (recoil, <see cref="Stun"/>), a forced roll or tilt that springs back
/// (<see cref="ForceRotation"/>), the aim sway while <see cref="noise"/> is on (a slow drift scaled by the breath-hold
/// target) and, while walking, a head bob. The player's look sensitivity, invert-Y, field of view and head bob come
/// from <see cref="KitSettings"/>.
/// Input (<see cref="Move"/>, <see cref="Aim"/>, <see cref="Boost"/>) is taken only while the controller is enabled.
/// </summary>
public class FirstPersonController : GameBehaviour
{
    // ---- scene settings ----
    /// <summary>The body camera ("FPSCamera"); found by name among the children when empty.</summary>
    public Camera? bodyCamera;
    /// <summary>The gun-view camera ("GunView"); found by name among the children when empty.</summary>
    public Camera? gunCamera;
    /// <summary>What holds the rifles under the gun view ("Guns"): it climbs and comes back with each kick, on top of the view's own kick.</summary>
    public Transform? gunHolder;
    /// <summary>Extra climb of the rifle in degrees per degree of kick, and its push back towards the eye in metres per degree.</summary>
    public float gunClimb = 0.8f, gunPushBack = 0.012f;
    /// <summary>Walking speed in metres per second.</summary>
    public float walkSpeed = 4f;
    /// <summary>Share of the walking speed when stepping backwards.</summary>
    public float backwardFactor = 0.7f;
    /// <summary>How fast the walk reaches its speed and stops, in metres per second per second.</summary>
    public float acceleration = 30f;
    /// <summary>Steering left in the air, as a share of <see cref="acceleration"/>.</summary>
    public float airControl = 0.25f;
    public float gravity = 20f;
    /// <summary>Degrees the view turns per unit of look input (a "Mouse X" unit).</summary>
    public float lookDegreesPerUnit = 1f;
    /// <summary>Pitch limits in degrees (negative looks up).</summary>
    public float pitchMin = -80f, pitchMax = 80f;
    /// <summary>Peak upward kick in degrees per unit of stun strength.</summary>
    public float kickDegrees = 0.4f;
    /// <summary>The largest kick the view takes, in degrees.</summary>
    public float kickLimit = 20f;
    /// <summary>Spring of the kick: angular frequency (1/s) and damping ratio (below 1 overshoots a little).</summary>
    public float kickSpring = 14f, kickDamping = 0.75f;
    /// <summary>Spring of the forced rotation.</summary>
    public float rollSpring = 9f, rollDamping = 0.72f;
    /// <summary>Aim sway in degrees at breath-hold target 1 and a 60° field of view.</summary>
    public float swayDegrees = 1.5f;
    /// <summary>How fast the sway follows the breath-hold target (target units per second).</summary>
    public float breathRate = 1.6f;
    /// <summary>Seconds a held breath lasts while aiming; then the sway comes back stronger until the breath is let go.</summary>
    public float breathHoldSeconds = 4f;
    /// <summary>Seconds to get the whole breath back once let go.</summary>
    public float breathRecoverSeconds = 3f;
    /// <summary>The sway's strength (breath-hold target units) when the held breath gives out.</summary>
    public float breathStrain = 1.8f;
    /// <summary>Head bob: vertical and sideways amplitude in metres, and steps per metre walked.</summary>
    public float bobHeight = 0.035f, bobSide = 0.02f, bobStepsPerMetre = 0.55f;

    // ---- what the rifles write ----
    /// <summary>Multipliers of the horizontal and vertical look input (the sniper rifle lowers them while zooming).</summary>
    public float sensitivityX = 1f, sensitivityY = 1f;
    /// <summary>Aim sway on (a slow drift of the view, scaled by the breath-hold target) or off.</summary>
    public bool noise;
    /// <summary>The breath-hold target the sway follows: 0 steadies the aim, 1 is normal breathing.</summary>
    public float breathHoldTarget = 1f;

    CharacterController? _cc;
    float _yaw, _pitch;
    Vector3 _eyeBase, _holderPos;
    Quaternion _holderRot = Quaternion.Identity, _bodyRot = Quaternion.Identity;
    bool _wroteBody;
    Vector3 _moveInput; int _moveFrame = -1;
    float _boost = 1f; int _boostFrame = -1;
    int _aimFrame = -1;
    Vector2 _lookStep, _lookRate;
    Vector3 _hVel; float _vy;
    Vector3 _kick, _kickVel, _roll, _rollVel;
    float _sway, _swayTime;
    float _breath = 1f;
    bool _winded;
    float _bobPhase, _bobAmount;
    float _speed;
    bool _ready;

    // ---- readouts ----
    /// <summary>The character's walking speed in metres per second (horizontal).</summary>
    public float Speed => _speed;
    /// <summary>
    /// The rotation difference of the latest look step in degrees (x pitch, y yaw): the previous view minus the new one,
    /// counted per 1/60 s so it reads the same at any frame rate; 0 when the view did not turn. A gun that adds it to its
    /// pose trails behind the look.
    /// </summary>
    public Vector2 LookDelta => _lookRate;
    /// <summary>The sideways move input of the latest frame (−1 left … 1 right).</summary>
    public float SideInput => _moveFrame == Time.frameCount || _moveFrame == Time.frameCount - 1 ? _moveInput.X : 0f;
    /// <summary>Current pitch of the look (degrees, negative up) and yaw of the body (degrees).</summary>
    public float Pitch => _pitch;
    public float Yaw => _yaw;
    /// <summary>The view's offset from the look right now (degrees: kick, forced rotation and sway together).</summary>
    public Vector3 ViewOffset => _kick + _roll + SwayAngles();
    /// <summary>The aim sway's strength now (follows the breath-hold target while <see cref="noise"/> is on).</summary>
    public float SwayAmount => _sway;
    /// <summary>The breath left to hold: 1 full, 0 gone.</summary>
    public float Breath => _breath;
    /// <summary>The held breath gave out: the aim sways harder until the player lets go and the breath comes back.</summary>
    public bool Winded => _winded;
    /// <summary>The breath is being held to steady the aim right now.</summary>
    public bool HoldingBreath => noise && breathHoldTarget < 1f && !_winded;
    public bool IsGrounded => _cc?.isGrounded ?? true;
    public bool GunShown => gunCamera.Exists() && gunCamera.enabled;

    protected override void Awake() => Ready();

    protected override void Start() => RefreshGunLayer();

    /// <summary>Puts every renderer under the gun view (the rifles and hands the game hangs there) on the gun layer.</summary>
    public void RefreshGunLayer()
    {
        Ready();
        if (!gunCamera.Exists()) return;
        foreach (var r in gunCamera.GetComponentsInChildren<MeshRenderer>(true)) r.layerMask = KitContent.GunLayerMask;
    }

    void Ready()
    {
        if (_ready) return;
        _ready = true;
        _cc = GetComponent<CharacterController>();
        if (!bodyCamera.Exists()) bodyCamera = transform.FindDeep("FPSCamera")?.gameObject.GetComponent<Camera>() ?? GetComponentInChildren<Camera>(true);
        if (!gunCamera.Exists()) gunCamera = transform.FindDeep("GunView")?.gameObject.GetComponent<Camera>();
        if (!gunHolder.Exists() && gunCamera.Exists()) gunHolder = gunCamera.transform.Find("Guns");
        if (gunHolder.Exists()) { _holderPos = gunHolder.localPosition; _holderRot = gunHolder.localRotation; }
        _yaw = transform.eulerAngles.Y;
        if (bodyCamera.Exists())
        {
            bodyCamera.fieldOfView = KitSettings.CurrentOrDefault.fieldOfView;   // the player's own field of view
            _eyeBase = bodyCamera.transform.localPosition;
            float p = bodyCamera.transform.localEulerAngles.X;
            _pitch = Mathx.Clamp(p > 180f ? p - 360f : p, pitchMin, pitchMax);
        }
    }

    // ---- operations ----
    /// <summary>Walk this frame in the player's local axes (x sideways, z forward; y is ignored). Length above 1 is cut to 1.</summary>
    public void Move(Vector3 localDir)
    {
        if (!isActiveAndEnabled) return;
        localDir.Y = 0f;
        if (localDir.LengthSquared() > 1f) localDir = localDir.Normalized();
        _moveInput = localDir;
        _moveFrame = Time.frameCount;
    }

    /// <summary>Turns the view this frame: x turns the body (right positive), y pitches the camera (up positive).</summary>
    public void Aim(Vector2 look)
    {
        if (!isActiveAndEnabled) return;
        Ready();
        AdoptOutsideTurn();
        var s = KitSettings.CurrentOrDefault;
        float k = lookDegreesPerUnit * s.mouseSensitivity;
        float dYaw = look.X * k * sensitivityX;
        float dPitch = -look.Y * k * sensitivityY * (s.invertY ? -1f : 1f);
        float oldYaw = _yaw, oldPitch = _pitch;
        _yaw = Mathx.Repeat(_yaw + dYaw, 360f);
        _pitch = Mathx.Clamp(_pitch + dPitch, pitchMin, pitchMax);
        var step = new Vector2(oldPitch - _pitch, -Mathx.DeltaAngle(oldYaw, _yaw));
        _lookStep = _aimFrame == Time.frameCount ? _lookStep + step : step;
        _aimFrame = Time.frameCount;
        ApplyView();
    }

    /// <summary>Walks faster this frame by the multiplier (1.4 for a run).</summary>
    public void Boost(float k)
    {
        if (!isActiveAndEnabled) return;
        _boost = MathF.Max(0f, k);
        _boostFrame = Time.frameCount;
    }

    /// <summary>Sets the breath-hold target the aim sway follows (0 steadies it).</summary>
    public void HoldBreath(float target) => breathHoldTarget = MathF.Max(0f, target);

    /// <summary>Kicks the view up by the strength (a shot's recoil: a rifle's kick power, a bolt's 0.1); it springs back.</summary>
    public void Stun(float strength)
    {
        if (strength <= 0f) return;
        float peak = MathF.Min(strength * kickDegrees, kickLimit);
        float gain = kickSpring / PeakShare(kickDamping);
        _kickVel += new Vector3(-peak, Rng.Range(-0.3f, 0.3f) * peak, Rng.Range(-0.2f, 0.2f) * peak) * gain;
    }

    /// <summary>Rolls or tilts the view by the Euler angles (degrees); the view eases there and springs back.</summary>
    public void ForceRotation(Vector3 euler) => _rollVel += euler * (rollSpring / PeakShare(rollDamping));

    /// <summary>Shows (true) or hides (false) the gun view.</summary>
    public void HideGun(bool show)
    {
        Ready();
        if (!gunCamera.Exists()) return;
        if (show && !gunCamera.enabled) RefreshGunLayer();
        gunCamera.enabled = show;
    }

    /// <summary>Points the view (degrees; pitch negative up), with no kick, roll or sway left over.</summary>
    public void SetLook(float yaw, float pitch)
    {
        Ready();
        _yaw = Mathx.Repeat(yaw, 360f);
        _pitch = Mathx.Clamp(pitch, pitchMin, pitchMax);
        _kick = _kickVel = _roll = _rollVel = Vector3.Zero;
        ApplyView();
    }

    // ---- frame ----
    protected override void LateUpdate()
    {
        Ready();
        AdoptOutsideTurn();
        float dt = Time.deltaTime;
        int frame = Time.frameCount;
        Walk(dt, frame);
        Springs(dt);
        Breathe(dt);
        var target = noise ? SwayTarget() : 0f;
        _sway = Mathx.MoveTowards(_sway, target, breathRate * dt);
        _swayTime += dt;
        // the gun's readout of the look: per 1/60 s, lightly smoothed so single mouse counts at high frame rates do not spike
        float udt = Time.unscaledDeltaTime;
        var rate = _aimFrame == frame && udt > 0f ? _lookStep * (1f / 60f / udt) : Vector2.Zero;
        rate = new Vector2(Mathx.Clamp(rate.X, -15f, 15f), Mathx.Clamp(rate.Y, -15f, 15f));
        _lookRate = Vector2.Lerp(_lookRate, rate, udt <= 0f ? 1f : 1f - MathF.Exp(-udt / 0.03f));
        ApplyView();
        Bob(dt);
    }

    protected override void OnDisable()
    {
        _hVel = Vector3.Zero;
        _speed = 0f;
        _lookRate = Vector2.Zero;
    }

    /// <summary>
    /// The breath: held while aiming (a breath-hold target below 1 with the sway on) it runs out in
    /// <see cref="breathHoldSeconds"/>; then the player is winded and the sway grows to <see cref="breathStrain"/>
    /// until the hold is let go; let go, the breath comes back in <see cref="breathRecoverSeconds"/> and the sway eases
    /// back to normal as it does. Holding again while winded steadies nothing.
    /// </summary>
    void Breathe(float dt)
    {
        if (dt <= 0f) return;
        bool holding = noise && breathHoldTarget < 1f;
        if (holding && !_winded)
        {
            _breath -= dt / MathF.Max(0.1f, breathHoldSeconds);
            if (_breath <= 0f) { _breath = 0f; _winded = true; }
        }
        else if (!holding && _breath < 1f)
        {
            _breath += dt / MathF.Max(0.1f, breathRecoverSeconds);
            if (_breath >= 1f) { _breath = 1f; _winded = false; }
        }
    }

    float SwayTarget()
    {
        if (!_winded) return breathHoldTarget;
        bool holding = breathHoldTarget < 1f;
        return holding ? breathStrain : breathStrain + (MathF.Max(1f, breathHoldTarget) - breathStrain) * _breath;
    }

    void Walk(float dt, int frame)
    {
        if (dt <= 0f) return;
        var input = _moveFrame == frame ? _moveInput : Vector3.Zero;
        float speed = walkSpeed * (input.Z < 0f ? backwardFactor : 1f) * (_boostFrame == frame ? _boost : 1f);
        var wish = Vector3.Transform(new Vector3(input.X, 0f, input.Z), Rot.Euler(0f, _yaw, 0f)) * speed;
        bool grounded = _cc?.isGrounded ?? true;
        float accel = acceleration * (grounded ? 1f : airControl);
        _hVel = Vec.MoveTowards(_hVel, wish, accel * dt);
        if (_cc != null)
        {
            if (grounded && _vy < 0f) _vy = -2f;    // keeps the feet on the slope going down
            else _vy -= gravity * dt;
            var before = transform.position;
            _cc.Move((_hVel + new Vector3(0f, _vy, 0f)) * dt);
            var moved = transform.position - before;
            moved.Y = 0f;
            _speed = moved.Length() / dt;
            // walking into a wall: don't keep pushing with the speed we could not use
            if (_speed < _hVel.Length() * 0.5f) _hVel = Vec.ClampMagnitude(_hVel, _speed + 0.5f);
        }
        else
        {
            transform.position += _hVel * dt;
            _speed = _hVel.Length();
        }
    }

    void Springs(float dt)
    {
        if (dt <= 0f) return;
        // small sub-steps keep the springs stable at any frame rate
        int n = Math.Max(1, (int)MathF.Ceiling(dt / (1f / 240f)));
        float h = dt / n;
        for (int i = 0; i < n; i++)
        {
            Spring(ref _kick, ref _kickVel, kickSpring, kickDamping, h);
            Spring(ref _roll, ref _rollVel, rollSpring, rollDamping, h);
        }
        _kick = new Vector3(Mathx.Clamp(_kick.X, -kickLimit, kickLimit), Mathx.Clamp(_kick.Y, -kickLimit, kickLimit), Mathx.Clamp(_kick.Z, -kickLimit, kickLimit));
        if (_kick.LengthSquared() < 1e-8f && _kickVel.LengthSquared() < 1e-6f) _kick = _kickVel = Vector3.Zero;
        if (_roll.LengthSquared() < 1e-8f && _rollVel.LengthSquared() < 1e-6f) _roll = _rollVel = Vector3.Zero;
    }

    static void Spring(ref Vector3 x, ref Vector3 v, float omega, float zeta, float h)
    {
        var a = -omega * omega * x - 2f * zeta * omega * v;
        v += a * h;
        x += v * h;
    }

    /// <summary>Peak of a damped spring struck by a unit impulse, as a share of impulse / frequency.</summary>
    static float PeakShare(float zeta)
    {
        zeta = Mathx.Clamp(zeta, 0.05f, 0.99f);
        float wd = MathF.Sqrt(1f - zeta * zeta);
        return MathF.Exp(-zeta / wd * MathF.Atan2(wd, zeta));
    }

    Vector3 SwayAngles()
    {
        if (_sway <= 0f) return Vector3.Zero;
        float fov = bodyCamera.Exists() ? bodyCamera.fieldOfView : 60f;
        float a = swayDegrees * _sway * MathF.Sqrt(Mathx.Clamp(fov / 60f, 0.02f, 1.5f));
        float t = _swayTime;
        // a slow figure-of-eight drift, never quite repeating
        float yaw = MathF.Sin(t * 0.83f) * 0.6f + MathF.Sin(t * 0.37f + 1.3f) * 0.4f;
        float pitch = MathF.Sin(t * 1.66f + 0.5f) * 0.35f + MathF.Sin(t * 0.53f + 2.1f) * 0.45f;
        return new Vector3(pitch * a, yaw * a, 0f);
    }

    /// <summary>Something else turned the rig (a spawn point, a cut-scene): its heading becomes the look's yaw.</summary>
    void AdoptOutsideTurn()
    {
        if (_wroteBody && Rot.Angle(transform.rotation, _bodyRot) > 0.01f) _yaw = Mathx.Repeat(transform.eulerAngles.Y, 360f);
    }

    void ApplyView()
    {
        transform.rotation = Rot.Euler(0f, _yaw, 0f);
        _bodyRot = transform.rotation;
        _wroteBody = true;
        if (!bodyCamera.Exists()) return;
        var off = ViewOffset;
        bodyCamera.transform.localRotation = Rot.Euler(_pitch + off.X, off.Y, off.Z);
        if (gunHolder.Exists())
        {
            gunHolder.localRotation = _holderRot * Rot.Euler(_kick.X * gunClimb, _kick.Y * gunClimb * 0.5f, 0f);
            gunHolder.localPosition = _holderPos - new Vector3(0f, 0f, MathF.Abs(_kick.X) * gunPushBack);
        }
    }

    void Bob(float dt)
    {
        if (!bodyCamera.Exists()) return;
        bool on = KitSettings.CurrentOrDefault.headBob && IsGrounded && _speed > 0.3f;
        float want = on ? Mathx.Clamp01(_speed / MathF.Max(0.1f, walkSpeed)) : 0f;
        _bobAmount = Mathx.MoveTowards(_bobAmount, want, dt * 4f);
        _bobPhase += _speed * dt * bobStepsPerMetre * MathF.PI;
        var offset = _bobAmount <= 0f ? Vector3.Zero :
            new Vector3(MathF.Sin(_bobPhase) * bobSide, -MathF.Abs(MathF.Cos(_bobPhase)) * bobHeight + bobHeight * 0.5f, 0f) * _bobAmount;
        bodyCamera.transform.localPosition = _eyeBase + offset;
    }
}
