using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// One rifle on the player's rig: fires bullets from the centre of the view, cycles its chamber (shot, cool-down,
/// bolt, reload), sways and bobs with the player's walk and draws the crosshair. The sniper rifle (the third rifle)
/// also eases the view through its zoom list, hides the gun view and lowers the look sensitivity while zooming,
/// draws the full-screen scope picture and may launch the slow-motion kill camera. The component sits on the rifle
/// model's root, next to its clip animation (clips <see cref="IdlePose"/>, <see cref="ShootPose"/>,
/// <see cref="ReloadPose"/>, <see cref="BoltPose"/>). <see cref="RifleProfiles"/> reads the rifles' values from content/rifles.json.
/// </summary>
public class Gun : GameBehaviour
{
    /// <summary>Chamber states.</summary>
    public const int Ready = 0, CoolingDown = 1, Bolting = 2, ReloadRequested = 3, Reloading = 4;

    /// <summary>Zoom-list position of the sniper rifle, shared by all guns (used truncated as an index).</summary>
    public static float SliderValue;

    [ResetStatics]
    static void ResetStatics() { SliderValue = 0f; }

    public bool Active = true;
    /// <summary>Bullet spawned per shot (a kit bullet).</summary>
    public GameObject? Bullets;
    public float LifeTimeBullet = 5f;
    /// <summary>Empty case thrown out when the bolt cycles.</summary>
    public GameObject? Shell;
    public Transform? ShellSpawn;
    /// <summary>The player's view camera: bullets start at its centre; the sniper rifle eases its field of view.</summary>
    public Camera? NormalCamera;
    /// <summary>Least time between two shots, seconds.</summary>
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public float[] ZoomFOVLists = Array.Empty<float>();
    public int IndexZoom;
    /// <summary>Wait after a shot before the bolt cycles, seconds.</summary>
    public float CooldownTime = 0.8f;
    /// <summary>Normalised time of the bolt clip at which the case flies out.</summary>
    public float BoltTime = 0.35f;
    public Texture2D? CrosshairImg;
    public Texture2D? CrosshairZoom;
    public bool HideGunWhileZooming = true;
    public AudioClip? SoundGunFire, SoundBoltStart, SoundBoltEnd, SoundReloadStart, SoundReloadEnd;
    /// <summary>Look sensitivity of the sniper rifle when not zooming.</summary>
    public float MouseSensitive = 1f;
    public bool Zooming;
    /// <summary>False: bolt action; true: the next cartridge is chambered at once.</summary>
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    public int Spread;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public string IdlePose = "Idle", ShootPose = "Shoot", ReloadPose = "Reload", BoltPose = "Bolt";
    /// <summary>Rifle view object of the sniper rifle, hidden while it zooms.</summary>
    public GameObject? gunview1;
    /// <summary>
    /// The kill-camera bullet template (see <see cref="ActionCamBullet"/>); the sniper rifle launches it for long shots
    /// at a living target. Left empty, the game's own kill-camera bullet is used.
    /// </summary>
    public GameObject? KillCamBullet;
    /// <summary>Normal field of view of <see cref="NormalCamera"/>.</summary>
    public float fovTemp;
    public FirstPersonController? FPSmotor;

    float MouseSensitiveZoom = 0.5f;
    bool boltout;
    float timefire;
    int gunState;
    AudioSource? audiosource;
    float cooldowntime;
    Quaternion rotationTemp = Quaternion.Identity;
    Vector3 positionTemp;
    Engine.Animation? _anim;

    /// <summary>The chamber state (<see cref="Ready"/> … <see cref="Reloading"/>).</summary>
    public int GunState => gunState;
    /// <summary>Look sensitivity of the sniper rifle while zooming (follows the zoom list).</summary>
    public float ZoomSensitivity => MouseSensitiveZoom;
    /// <summary>The model's rest pose.</summary>
    public Vector3 RestPosition => positionTemp;

    protected override void Awake()
    {
        rotationTemp = transform.localRotation;
        positionTemp = transform.localPosition;
        transform.localPosition = positionTemp - Vector3.UnitY;
    }

    protected override void Start()
    {
        _anim = GetComponent<Engine.Animation>();
        if (_anim != null) _anim.cullingType = AnimationCullingType.AlwaysAnimate;
        if (!FPSmotor.Exists()) FPSmotor = transform.root.gameObject.GetComponentInChildren<FirstPersonController>(true);
        // a rifle placed on a rig without a camera given looks through the rig's body camera
        if (!NormalCamera.Exists() && FPSmotor.Exists()) NormalCamera = FPSmotor.bodyCamera;
        Zooming = false;
        audiosource = GetComponent<AudioSource>();
        if (NormalCamera.Exists()) fovTemp = NormalCamera.fieldOfView;
        if (AmmoIn > 1) AmmoIn = 1;
    }

    // ---------------------------------------------------------------- operations
    /// <summary>Fires when the gun may: active, past the fire rate, ready and with a cartridge in the chamber.</summary>
    public void Shoot()
    {
        if (!Active) return;
        if (!(timefire + FireRate < Time.time && gunState == Ready && AmmoIn > 0)) return;
        if (FPSmotor.Exists()) FPSmotor.Stun(KickPower);
        PlaySound(SoundGunFire);
        for (int i = 0; i < BulletNum; i++)
        {
            if (Bullets == null) continue;
            SpawnBullet(i == 0);
            ShotAlarm.Raise();
        }
        boltout = false;
        if (_anim != null)
        {
            _anim.Stop();
            _anim.Play(ShootPose, PlayMode.StopAll);
        }
        timefire = cooldowntime = Time.time;
        if (!SemiAuto)
        {
            gunState = CoolingDown;
            AmmoIn--;
        }
        else
        {
            EjectCase();
            if (Clip < 1) gunState = ReloadRequested;
            else { AmmoIn = 1; Clip--; }
        }
    }

    void SpawnBullet(bool first)
    {
        var cam = NormalCamera;
        if (!cam.Exists()) return;
        var pos = cam.ScreenToWorldPoint(new Vector3(Screen.width / 2, Screen.height / 2, 0f));
        var go = Instantiate(Bullets!, pos, cam.transform.rotation);
        var jitter = Spread == 0 ? Vector3.Zero : new Vector3(Rng.Range(-Spread, Spread), Rng.Range(-Spread, Spread), Rng.Range(-Spread, Spread));
        go.transform.forward = cam.transform.forward + jitter * 0.001f;
        // the sniper rifle's long shots at a living target are followed by the kill camera, which delivers the hit
        if (first && RifleChoice.IsSniper && ActionCamBullet.TryLaunch(KillCamBullet ?? DefaultKillCamBullet(), go)) return;
        Destroy(go, LifeTimeBullet);
    }

    GameObject? _defaultKillCam;
    /// <summary>The game's own kill-camera bullet, looked up in the library once (a lookup builds its key every time).</summary>
    GameObject? DefaultKillCamBullet() =>
        _defaultKillCam.Exists() && _defaultKillCam.IsTemplate ? _defaultKillCam : _defaultKillCam = KillCamTemplates.DefaultBullet(World.Current);

    /// <summary>Asks for a reload when the chamber is ready (it starts on the next frame).</summary>
    public void Reload()
    {
        if (gunState == Ready) gunState = ReloadRequested;
    }

    public void Zoom() => Zooming = !Zooming;

    /// <summary>Steps the shared zoom-list position up (plus ≥ 1) or down, within the list.</summary>
    public void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus >= 1)
        {
            if ((int)SliderValue < ZoomFOVLists.Length - 1) SliderValue += 1f;
        }
        else if (SliderValue > 0f) SliderValue -= 1f;
    }

    /// <summary>Takes the gun up or puts it away; a gun taken up rises from one unit below its rest pose.</summary>
    public void SetActive(bool active)
    {
        Active = active;
        gameObject.SetActive(active);
        Zooming = false;
        IndexZoom = 0;
        transform.localPosition = positionTemp - Vector3.UnitY;
        if (NormalCamera.Exists()) NormalCamera.fieldOfView = fovTemp;
    }

    // ---------------------------------------------------------------- frame
    protected override void Update()
    {
        bool sniper = RifleChoice.IsSniper;
        if (sniper && HideGunWhileZooming && FPSmotor.Exists() && NormalCamera.Exists() && NormalCamera.enabled)
            FPSmotor.HideGun(!Zooming);
        if (_anim == null || !Active) return;
        ChamberCycle(_anim);
        if (sniper) SniperView();
        if (audiosource != null) audiosource.pitch = MathF.Max(Time.timeScale, 0.5f);
    }

    void ChamberCycle(Engine.Animation anim)
    {
        switch (gunState)
        {
            case Ready:
                if (AmmoIn >= 1) break;
                if (Clip < 1) { gunState = ReloadRequested; break; }
                anim.clip = anim.GetClip(BoltPose);
                anim.CrossFade(BoltPose, 0.5f, PlayMode.StopAll);
                gunState = Bolting;
                if (Zooming && FPSmotor.Exists())
                {
                    FPSmotor.ForceRotation(new Vector3(0f, 0f, 20f));
                    FPSmotor.Stun(0.2f);
                }
                PlaySound(SoundBoltStart);
                Clip--;
                break;
            case CoolingDown:
                if (Time.time >= cooldowntime + CooldownTime) gunState = Ready;
                break;
            case Bolting:
                anim.Play();
                // a rifle whose model has no bolt clip cycles at once
                float t = anim[BoltPose]?.normalizedTime ?? 1f;
                if (t > BoltTime && Shell != null && ShellSpawn.Exists() && !boltout)
                {
                    EjectCase();
                    boltout = true;
                    if (Zooming && FPSmotor.Exists())
                    {
                        FPSmotor.ForceRotation(new Vector3(0f, 0f, -5f));
                        FPSmotor.Stun(0.1f);
                    }
                }
                if (t > 0.9f)
                {
                    AmmoIn = 1;
                    gunState = Ready;
                    anim.CrossFade(IdlePose);
                    PlaySound(SoundBoltEnd);
                }
                break;
            case ReloadRequested:
                var reload = anim.GetClip(ReloadPose);
                if (reload == null || AmmoPack <= 0) break;
                anim.clip = reload;
                anim.CrossFade(ReloadPose, 0.5f, PlayMode.StopAll);
                Zooming = false;
                gunState = Reloading;
                PlaySound(SoundReloadStart);
                break;
            case Reloading:
                if ((anim[ReloadPose]?.normalizedTime ?? 1f) <= 0.9f) break;
                gunState = Ready;
                if (InfinityAmmo) Clip = ClipSize;
                else
                {
                    Clip = Math.Min(AmmoPack, ClipSize);
                    AmmoPack -= Clip;
                }
                if (Clip > 0)
                {
                    anim.CrossFade(IdlePose);
                    PlaySound(SoundReloadEnd);
                }
                break;
        }
    }

    /// <summary>Throws an empty case out of the ejection port.</summary>
    void EjectCase()
    {
        if (Shell == null || !ShellSpawn.Exists()) return;
        var port = ShellSpawn;
        var shell = Instantiate(Shell, port.position, port.rotation);
        var body = shell.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.AddForce(port.right * 2f, ForceMode.VelocityChange);
            var spin = Rot.ToEuler(RandomRotation()) * Mathx.Deg2Rad * 10f;
            body.AddTorque(spin, ForceMode.VelocityChange);
        }
        Destroy(shell, 5f);
    }

    static Quaternion RandomRotation()
    {
        var axis = Rng.InsideUnitSphere;
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
        return Rot.AngleAxis(Rng.Range(0f, 360f), axis);
    }

    /// <summary>The sniper rifle's view: sensitivity and aim sway by the zoom, the zoom list eased in.</summary>
    void SniperView()
    {
        float scoped = World.Current.PlayerSettings.scopedSensitivity;
        if (FPSmotor.Exists())
        {
            float k = Zooming ? MouseSensitiveZoom * scoped : MouseSensitive;
            FPSmotor.sensitivityX = k;
            FPSmotor.sensitivityY = k;
            FPSmotor.noise = Zooming;
        }
        var cam = NormalCamera.Exists() ? NormalCamera : null;
        // a tenth of the gap per 1/60 s, whatever the frame rate
        float ease = 1f - MathF.Pow(0.9f, Time.unscaledDeltaTime * 60f);
        if (!Zooming)
        {
            if (gunview1.Exists()) gunview1.SetActive(true);
            if (cam != null) cam.fieldOfView += (fovTemp - cam.fieldOfView) * ease;
            return;
        }
        if (gunview1.Exists()) gunview1.SetActive(false);
        var list = ZoomFOVLists;
        if (list == null || list.Length == 0) return;
        int s = Math.Clamp((int)SliderValue, 0, list.Length - 1);
        int z = Math.Clamp(IndexZoom, 0, list.Length - 1);
        MouseSensitiveZoom = MouseSensitive * 0.016f * list[s];
        if (cam != null) cam.fieldOfView += (list[s] - cam.fieldOfView) * ease;
        MouseSensitiveZoom = MouseSensitive * 0.016f * list[z];
        if (cam != null) cam.fieldOfView += (list[z] - cam.fieldOfView) * ease;
    }

    protected override void FixedUpdate()
    {
        if (!FPSmotor.Exists() || !Active) return;
        var fps = FPSmotor;
        float s = Mathx.Clamp(fps.Speed * 0.5f, 0f, 10f);
        float amplitude, rate;
        if (s > 2f) { amplitude = 0.2f; rate = 1.4f; }
        else if (s >= 1f) { amplitude = 0.1f; rate = 1f; }
        else { amplitude = 0.05f; rate = 0f; }
        float t = Time.time;
        var bob = new Vector3(amplitude * MathF.Sin(rate * t * 5f) * 0.2f, amplitude * MathF.Cos(rate * t * 10f) * 0.3f, 0f);
        if (!Wyrmshot.Kit.KitSettings.Current.headBob) bob = Vector3.Zero;
        float dt = Time.fixedDeltaTime;
        transform.localPosition = Vector3.Lerp(transform.localPosition, positionTemp + bob, Mathx.Clamp01(dt * 4f));
        var look = fps.LookDelta;
        var target = Rot.Euler(Rot.ToEuler(rotationTemp) + new Vector3(look.X, look.Y, fps.SideInput * 7f));
        transform.localRotation = Rot.Slerp(transform.localRotation, target, dt * 3f);
    }

    protected override void OnGUI()
    {
        if (!Active || !NormalCamera.Exists() || !NormalCamera.enabled) return;
        if (!Zooming)
        {
            if (CrosshairImg == null) return;
            GUI.color = new Color(1f, 1f, 1f, 0.8f);
            GUI.DrawTexture(new Rect(Screen.width / 2f - CrosshairImg.width / 2f, Screen.height / 2f - CrosshairImg.height / 2f, CrosshairImg.width, CrosshairImg.height), CrosshairImg);
            GUI.color = Color.White;
        }
        else if (RifleChoice.IsSniper && CrosshairZoom != null)
            GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), CrosshairZoom);
    }

    void PlaySound(AudioClip? clip)
    {
        if (clip != null && audiosource != null) audiosource.PlayOneShot(clip);
    }
}
