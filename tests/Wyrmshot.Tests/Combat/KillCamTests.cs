/*
 * Plays the sniper rifle's kill camera from shot to impact in a simulated host and checks time
 * scale, cameras, input and score on the way. Build makes a scene with the player's rig, a rifle
 * and one target, and hands back the host with a Range of references into it. A test then fires
 * with Gun.Shoot, picks up the launched bullet with Flying and advances the host by frames,
 * seconds or conditions. Time.timeScale, Time.fixedDeltaTime, ActionCamBullet.IsRunning and the
 * kill counters are static, so they are read directly and must be back to normal once a flight
 * ends or a scene load cuts it short.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class KillCamTests
{
    /// <summary>The player far from the world's origin (the first time-scale step then measures a long way and changes nothing).</summary>
    static readonly Vector3 Stand = new(0f, 0f, -150f);

    /// <summary>
    /// References filled in by the scene builder in Build. The null! initialisers only quiet the
    /// compiler: a field read before the builder has run would be null.
    /// </summary>
    sealed class Range
    {
        public FirstPersonController Rig = null!;
        public Gun Gun = null!;
        public TargetHealth Target = null!;
        public GameObject Template = null!;
        public Camera Body = null!, GunView = null!;
        public AudioListener Listener = null!;
    }

    /// <summary>The sniper rig (or the rifle of <paramref name="gunSelect"/>) and a target whose body zone is level with the eye, <paramref name="distance"/> ahead.</summary>
    static GameHost Build(out Range r, float distance = 60f, int gunSelect = 2, int hp = 40, Type? zone = null, bool sceneBullet = true)
    {
        // A lambda may not capture an out parameter, so the builder fills this local and r
        // receives it at the end.
        var range = new Range();
        var host = TestHost.Scenes(w =>
        {
            // Written before the rig and rifle exist, so whatever they read from the preferences
            // already has the chosen rifle.
            Prefs.SetInt("GunSelect", gunSelect);
            KillCamTemplates.Register(w);
            range.Template = w.Scenes.Library.GetTemplate(KillCamTemplates.BulletTemplate, w)!;
            range.Rig = CombatRig.Player(w, Stand);
            range.Gun = CombatRig.Rifle(range.Rig, "Rifle", RifleProfiles.Sniper, CombatRig.BulletTemplate(w, damage: 50, speed: 600f));
            // Without this assignment KillCamBullet stays null, which the test of the fallback
            // bullet depends on.
            if (sceneBullet) range.Gun.KillCamBullet = range.Template;
            // the eye is at 1.62: the body box (0.4 … 1.6 above the root) is lifted to put its middle there
            range.Target = CombatRig.Target<Status5>("Stag", Stand + new Vector3(0f, 0.62f, distance), hp, zone ?? typeof(Hit_Body), corpses: [CombatRig.CorpseTemplate(w)]);
            range.Body = GameObject.Find("FPSCamera")!.GetComponent<Camera>()!;
            range.GunView = GameObject.Find("GunView")!.GetComponent<Camera>()!;
            range.Listener = GameObject.Find("FPSCamera")!.GetComponent<AudioListener>()!;
        });
        // The scene has been running for thirty frames when a test takes over, so the shot never
        // falls on the rig's first frame.
        host.RunFrames(30);
        r = range;
        return host;
    }

    /// <summary>
    /// Null means that no kill camera was launched. Tests keep the returned reference, because the
    /// object is destroyed shortly after the impact and a later search would miss it.
    /// </summary>
    static ActionCamBullet? Flying(GameHost h) => h.World.FindObjectsOfType<ActionCamBullet>().FirstOrDefault();

    [Fact]
    public void The_kill_camera_slows_time_follows_the_bullet_circles_it_and_gives_everything_back()
    {
        // The defaults favour a launch: rifle 2, a living target 60 units ahead, and 40 hit points
        // against a bullet of 50 damage, so one hit kills.
        using var host = Build(out var r);
        r.Gun.Shoot();
        var acb = Flying(host);
        Assert.NotNull(acb);
        Assert.Equal(0, CombatRig.LiveBullets(host.World));    // the rifle's bullet waits to be delivered
        host.Step();
        // launch: a fifteenth, and physics keeps a real 0.02 s step
        Assert.Equal(1f / 15f, Time.timeScale, 5);
        // At a scale of 1/15 the physics step is 0.02 / 15, about 0.00133 game seconds, which
        // takes 0.02 real seconds to pass. Leaving it at 0.02 would space the physics steps 0.3
        // real seconds apart.
        Assert.Equal(Time.timeScale * 0.02f, Time.fixedDeltaTime, 6);
        var cam = acb.GetComponentInChildren<ActionCam>()!;
        Assert.True(cam.GetComponent<Camera>()!.enabled);
        // The kill camera takes over picture and sound together: both player cameras and the
        // player's listener go off as its own camera and listener come on.
        Assert.False(r.Body.enabled);
        Assert.False(r.GunView.enabled);
        Assert.False(r.Listener.enabled);
        Assert.True(cam.GetComponent<AudioListener>()!.enabled);

        // 5 units flown: twenty times faster
        host.RunUntil(() => acb.DistanceCovered >= 5f, 400);
        // 20/15 is about 1.33, so the middle of the flight runs faster than normal time, not
        // merely less slowly.
        Assert.Equal(20f / 15f, Time.timeScale, 3);
        Assert.Equal(Time.timeScale * 0.02f, Time.fixedDeltaTime, 6);

        // nearing the freeze point the excess over 0.33 shrinks with the distance left
        float last = Time.timeScale;
        // The wait's condition doubles as a sampler: at each check it compares the scale with the
        // previous one and clears this flag on a rise above 0.00001, which leaves room for
        // rounding. The verdict is asserted after the wait, so it covers the whole approach.
        bool falling = true;
        host.RunUntil(() =>
        {
            if (Time.timeScale > last + 1e-5f) falling = false;
            last = Time.timeScale;
            return acb.Frozen;
        }, 600);
        Assert.True(falling, "the time scale rose on the way in");
        Assert.InRange(Time.timeScale, 0.33f, 0.4f);
        // The bullet is frozen between 2.5 and 2 units short of its target distance. The band is
        // half a unit wide because the flight advances in steps and need not stop on an exact
        // figure.
        Assert.InRange(acb.DistanceCovered, acb.TargetDistance - 2.5f, acb.TargetDistance - 2f);
        Assert.True(cam.Orbiting);
        Assert.NotNull(acb.Style);                 // made 6 units short, its camera still off
        Assert.False(acb.Style!.GetComponent<Camera>()!.enabled);

        // the orbit: 150 physics steps, 3 real seconds, the bullet held
        float frozenScale = Time.timeScale;
        var held = acb.transform.position;
        double start = host.Seconds;
        var camStart = cam.transform.position;
        // Half of the three-second orbit, so the camera is still circling when its place and aim
        // are measured.
        host.RunSeconds(1.5f);
        // circling: moved off its place and still looking at the bullet
        Assert.True((cam.transform.position - camStart).Length() > 0.01f);
        Assert.True(Vec.Angle(cam.transform.forward, acb.transform.position - cam.transform.position) < 1f);
        host.RunUntil(() => !cam.Orbiting, 400);
        Assert.Equal(ActionCam.OrbitSteps, cam.OrbitStepsDone);
        // 150 steps of 0.02 real seconds make 3.0. This holds at the frozen scale only because the
        // fixed step was scaled along with time.
        Assert.Equal(3.0, host.Seconds - start, 1);
        Assert.Equal(frozenScale, Time.timeScale);
        Assert.True((acb.transform.position - held).Length() < 0.01f);
        // The end of the orbit hands the picture from the orbiting camera to the one on Style,
        // which was kept off until now.
        Assert.False(cam.GetComponent<Camera>()!.enabled);
        Assert.True(acb.Style.GetComponent<Camera>()!.enabled);

        // released and pushed: the impact delivers the rifle's hit
        host.RunUntil(() => acb.Impacted, 120);
        // Counts of exactly one show that the rifle's withheld bullet was delivered, and delivered
        // once.
        Assert.Equal(1, Status5.died);
        Assert.Equal(1, Score.kills);
        Assert.True(acb.Style.GetComponent<CameraShake>()!.IsShaking);

        // a game second later everything is back
        host.RunUntil(() => Time.timeScale == 1f, 400);
        // Compared without a tolerance: the step has to be exactly 0.02 again, not a value that
        // scaling back and forth has left slightly off.
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.True(r.Body.enabled);
        Assert.True(r.GunView.enabled);
        Assert.True(r.Listener.enabled);
        Assert.False(ActionCamBullet.IsRunning);
        // IsRunning is already false here, while the bullet object and its cameras may take a
        // moment longer to be destroyed.
        host.RunSeconds(0.2f);
        Assert.False(acb.Exists());
        Assert.Empty(host.World.FindObjectsOfType<ActionCam>());
    }

    /// <summary>
    /// A null zone becomes Hit_Body in Build. The refused rows each differ from a launching shot in
    /// one condition, such as distance, rifle, setting, kind of target or hit points, so a failing
    /// row points at its rule.
    /// </summary>
    [Theory]
    [InlineData(2, 60f, null, BulletCameraMode.LongShotsOnly, 40, true)]
    [InlineData(3, 60f, null, BulletCameraMode.Always, 40, true)]           // the level select's third rifle
    [InlineData(2, 12f, null, BulletCameraMode.Always, 40, true)]           // the body's face 11.4 units from the muzzle
    [InlineData(2, 10f, null, BulletCameraMode.Always, 40, false)]          // nearer than 11 units
    [InlineData(2, 30f, null, BulletCameraMode.LongShotsOnly, 40, false)]   // not a long shot for the player's setting
    [InlineData(0, 60f, null, BulletCameraMode.Always, 40, false)]          // not the sniper rifle
    [InlineData(1, 60f, null, BulletCameraMode.Always, 40, false)]
    [InlineData(2, 60f, null, BulletCameraMode.Never, 40, false)]           // the player turned it off
    [InlineData(2, 60f, typeof(Hit_Normal), BulletCameraMode.Always, 40, false)]  // scenery, no living target
    [InlineData(2, 60f, null, BulletCameraMode.Always, 0, false)]           // already dead
    public void The_sniper_rifle_launches_the_kill_camera_for_long_shots_at_living_targets(
        int gunSelect, float distance, Type? zone, BulletCameraMode mode, int hp, bool launches)
    {
        using var host = Build(out var r, distance, gunSelect, hp, zone);
        // The setting belongs to the host's world, so it can only be set after Build, and it must
        // be in place before the shot.
        host.World.PlayerSettings.bulletCamera = mode;
        r.Gun.Shoot();
        Assert.Equal(launches, Flying(host) != null);
        // Exactly one of the two happens: a launch withholds the rifle's bullet, leaving none
        // live, and a refusal sends it off as an ordinary shot.
        Assert.Equal(launches ? 0 : 1, CombatRig.LiveBullets(host.World));
        // The alarm hears one shot in both cases, so the kill camera neither silences nor doubles
        // it.
        Assert.Equal(1, ShotAlarm.shots);
    }

    [Theory]
    [InlineData(BulletCameraMode.LongShotsOnly, false)]
    [InlineData(BulletCameraMode.Always, true)]
    public void After_a_slow_motion_shot_long_shots_rest_a_while_unless_the_player_wants_them_always(BulletCameraMode mode, bool secondFollows)
    {
        using var host = Build(out var r);
        host.World.PlayerSettings.bulletCamera = mode;
        r.Gun.Shoot();
        var first = Flying(host)!;
        // The rest can only be judged once the first shot is wholly over: impact made, time at 1
        // and the running flag cleared.
        Assert.True(host.RunUntil(() => first.Impacted && Time.timeScale == 1f && !ActionCamBullet.IsRunning, 3000));
        host.RunSeconds(2f);
        // Asks the setting about a 60-unit shot instead of firing again. Two seconds on,
        // LongShotsOnly still refuses because of the shot just shown, while Always accepts.
        Assert.Equal(secondFollows, ActionCamera.SettingAllows(60f));
        host.RunSeconds(ActionCamera.LongShotRest);
        Assert.True(ActionCamera.SettingAllows(60f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]     // a stag trotting across the line of fire
    [InlineData(-9f)]
    public void The_camera_on_screen_keeps_the_target_in_frame_to_the_impact(float sideways)
    {
        using var host = Build(out var r);
        r.Gun.Shoot();
        var acb = Flying(host)!;
        var stag = r.Target.transform;
        var start = stag.position;
        // Caps the loop at 3000 frames, so a bullet that never arrives ends in a failed assertion
        // and not in a hang.
        int frames = 0;
        while (!acb.Impacted && frames++ < 3000)
        {
            // Moves by game time, so the stag slows down with the bullet. The move comes before
            // the step, so the camera is checked against the place the target has in that frame.
            stag.position += new Vector3(sideways * Time.deltaTime, 0f, 0f);
            host.Step();
            // The impact kills the target, so there is nothing left to keep in frame after it.
            if (acb.Impacted) break;
            // Several cameras may be enabled at once; the one with the greatest depth draws last
            // and is what the player sees.
            var cam = host.World.FindObjectsOfType<Camera>().Where(c => c.enabled).OrderByDescending(c => c.depth).First();
            // One unit above the root is the middle of the body box, which spans 0.4 to 1.6.
            var body = stag.position + new Vector3(0f, 1f, 0f);
            var p = cam.WorldToScreenPoint(body);
            var px = cam.pixelRect;
            // Z must be positive as well, since a point behind the camera can still project to
            // coordinates inside the rectangle.
            Assert.True(p.Z > 0f && p.X >= px.x && p.X <= px.xMax && p.Y >= px.y && p.Y <= px.yMax,
                $"frame {frames}: the target is out of {cam.gameObject.name}'s frame ({p})");
        }
        Assert.True(acb.Impacted);
        Assert.Equal(1, Status5.died);
        // Guards the test itself: if the stag had hardly moved, the moving rows would prove no
        // more than the standing one.
        if (sideways != 0f) Assert.True(MathF.Abs(stag.position.X - start.X) > 1f, "the target moved during the flight");
    }

    [Fact]
    public void A_sniper_rifle_whose_scene_gave_no_kill_camera_bullet_uses_the_games_own()
    {
        using var host = Build(out var r, sceneBullet: false);
        Assert.Null(r.Gun.KillCamBullet);
        r.Gun.Shoot();
        var acb = Flying(host);
        Assert.NotNull(acb);
        Assert.NotNull(acb.GetComponentInChildren<ActionCam>());
        Assert.True(host.RunUntil(() => acb.Impacted, 2000));
        Assert.Equal(1, Status5.died);
    }

    [Fact]
    public void Only_one_slow_motion_runs_at_a_time()
    {
        using var host = Build(out var r);
        r.Gun.Shoot();
        host.Step();
        Assert.True(ActionCamBullet.IsRunning);
        // A second bullet just ahead of the eye, made by hand because the launch is to be tried
        // directly and not through the rifle.
        var second = EngineObject.Instantiate(host.World.Scenes.Library.GetTemplate("test.bullet", host.World) ?? CombatRig.BulletTemplate(host.World),
            r.Body.transform.position + r.Body.transform.forward * 0.2f, r.Body.transform.rotation);
        Assert.False(ActionCamBullet.TryLaunch(r.Template, second));
        // nor does the kit's own camera take a shot while the kill camera runs
        var kitCam = ActionCamera.Find()!;
        Assert.False(kitCam.Allows(60f));
    }

    [Fact]
    public void A_scene_load_in_the_middle_gives_normal_time_back()
    {
        using var host = Build(out var r);
        r.Gun.Shoot();
        host.RunFrames(5);
        // The launch scale is 1/15, about 0.067, so this confirms that slow motion is on before
        // the load interrupts it.
        Assert.True(Time.timeScale < 0.1f);
        SceneManager.LoadScene(0);
        host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.False(ActionCamBullet.IsRunning);
    }

    [Theory]
    [InlineData(0)]   // taken away before its first frame
    [InlineData(5)]
    public void A_scene_load_during_a_flight_gives_the_game_its_input_back(int frames)
    {
        using var host = Build(out var r);
        r.Gun.Shoot();
        // Input is blocked by the shot itself, before any frame has run. That is why the row with
        // 0 frames matters: the bullet goes before it has had a frame in which to release
        // anything.
        Assert.True(host.World.Input.GameInputBlocked);
        host.RunFrames(frames);
        // Loads at once, unlike a SceneManager request followed by frames, so with 0 frames
        // nothing runs between the shot and the load.
        host.World.Scenes.LoadNow(0);
        host.RunFrames(2);
        Assert.False(host.World.Input.GameInputBlocked);
        Assert.Null(host.World.Gui.InputFilter);
    }
}
