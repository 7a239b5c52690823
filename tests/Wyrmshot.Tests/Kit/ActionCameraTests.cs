/*
 * Plays shots on a small range to check when the action camera takes over the view, what it
 * watches and how it gives the view, controls and time scale back. Range builds the scene (floor,
 * player rig at the origin, box target down +z) and returns the pieces in a Shot. Fire then shoots
 * along the body camera's view, and the tests step the host frame by frame until the camera or the
 * bullet reaches the wanted state. The tests read and write Time.timeScale and
 * KitSettings.Current, which are shared state, so the order of setting, firing and stepping
 * matters.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Kit;

/// <summary>A zone that kills at once: like the game's health it leaves a corpse and names it to the action camera.</summary>
public sealed class KillingZone : HitReceiver
{
    /// <summary>
    /// Puts the corpse 3 m to the side, so a camera still aimed at the target's old place can be
    /// told from one that watches the corpse.
    /// </summary>
    public Vector3 corpseOffset = new(3f, 0f, 0f);
    public GameObject? corpse;
    public override void OnHit(RaycastHit hit, Bullet bullet)
    {
        // The corpse is placed from Root's position and named to the camera before Root is
        // destroyed. The camera therefore has its new target by the time the old one goes.
        corpse = GameObject.Create("Corpse", Root.transform.position + corpseOffset);
        var cam = ActionCamera.Find();
        if (cam != null) cam.lookAtTarget = corpse;
        Destroy(Root);
        base.OnHit(hit, bullet);
    }
}

public class ActionCameraTests
{
    sealed class Shot
    {
        /// <summary>
        /// Fps and Target are filled while the scene is set up, Cam once the host exists; Range
        /// returns after all three are set, which is what the null! relies on.
        /// </summary>
        public FirstPersonController Fps = null!;
        public ActionCamera Cam = null!;
        public GameObject Target = null!;
    }

    static GameHost Range(out Shot s, float distance = 60f, BulletCameraMode mode = BulletCameraMode.Always, bool kills = false)
    {
        // A lambda cannot capture an out parameter, so the setup fills this local and s is
        // assigned at the end.
        var shot = new Shot();
        var host = TestHost.Scenes(w =>
        {
            KitSettings.Current.bulletCamera = mode;
            KitScenes.Floor();
            shot.Fps = KitScenes.Rig(w, new Vector3(0f, 0.1f, 0f));
            shot.Target = new GameObject("Boar");
            shot.Target.transform.position = new Vector3(0f, 0f, distance);
            // The box is 1.5 m tall round y = 1.6, so it covers heights 0.85 to 2.35 m, and its
            // near face is half a metre short of distance: 59.5 m for 60.
            var part = KitScenes.Box("Body", new Vector3(0f, 1.6f, distance), new Vector3(1.5f, 1.5f, 1f), "Enemy", shot.Target.transform);
            // Either receiver names the whole Boar as its root, not the box that is struck; the
            // tests expect lookAtRoot to be that object.
            if (kills) part.AddComponent<KillingZone>().rootObject = shot.Target;
            else part.AddComponent<HitReceiver>().rootObject = shot.Target;
        });
        shot.Cam = ActionCamera.Find()!;
        host.RunFrames(3);
        s = shot;
        return host;
    }

    /// <summary>Fires from the body camera along its view, as the rifle does.</summary>
    static Bullet Fire()
    {
        var cam = GameObject.Find("FPSCamera")!.transform;
        return KitScenes.Fire(cam.position, cam.forward);
    }

    static Camera CameraOf(string name) => GameObject.Find(name)!.GetComponent<Camera>()!;

    /// <summary>
    /// Each call moves one slot on through the indices and then -1, which stands for random. With 3
    /// presets and a start of 1 that gives 2, -1, 0, 1, a cycle of four; with none, -1 is the sole
    /// slot.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 2, -1, 0, 1 })]
    [InlineData(3, -1, new[] { 0, 1, 2, -1 })]
    [InlineData(0, -1, new[] { -1, -1 })]            // no presets: always random, and random has nothing to pick
    public void The_preset_index_cycles_through_the_list_and_random(int count, int start, int[] expected)
    {
        using var host = Range(out var s);
        s.Cam.ActionPresets = ActionPreset.Defaults().Take(count).ToArray();
        s.Cam.presetIndex = start;
        var seen = expected.Select(_ => s.Cam.NextPreset()).ToArray();
        Assert.Equal(expected, seen);
        if (count == 0) Assert.Equal(-1, s.Cam.ChoosePreset());
    }

    /// <summary>
    /// Fires one shot and sees it through to the camera's release, so shots can follow one another.
    /// The preset is read while the camera runs, since that is the choice made for this shot.
    /// </summary>
    static int RunShot(GameHost host, Shot s)
    {
        var bullet = Fire();
        Assert.True(host.RunUntil(() => s.Cam.IsRunning, 5));
        int used = s.Cam.CurrentPreset;
        Assert.True(host.RunUntil(() => !s.Cam.IsRunning, 600));
        return used;
    }

    /// <summary>Degrees the orbit preset turns the camera round a long shot's bullet in a few frames of its flight.</summary>
    static float OrbitTurn(bool reduceMotion)
    {
        // The 250 m range keeps the bullet in the air for the whole measurement; the second
        // IsFollowingFlight check below fails if it was not.
        using var host = Range(out var s, distance: 250f);
        host.World.PlayerSettings.reduceMotion = reduceMotion;
        s.Cam.presetIndex = 1;   // "Orbit"
        var bullet = Fire();
        Assert.True(host.RunUntil(() => s.Cam.IsFollowingFlight, 5));
        host.Step();
        // The bullet flies along +z, so the angle of the camera's offset in the XY plane is its
        // turn about the line of flight.
        float Angle() { var d = s.Cam.cam!.transform.position - bullet.transform.position; return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI; }
        float a0 = Angle();
        host.RunFrames(6);
        Assert.True(s.Cam.IsFollowingFlight);
        float turn = MathF.Abs(Angle() - a0);
        // Atan2 jumps at 180 degrees: going from 175 to -175 reads as 350, which is folded back to
        // the true 10.
        return turn > 180f ? 360f - turn : turn;
    }

    [Fact]
    public void Reduce_motion_makes_the_orbit_gentler()
    {
        float full = OrbitTurn(false), gentle = OrbitTurn(true);
        // Checked first because full is the divisor below; an orbit that stands still would make
        // the ratio meaningless.
        Assert.True(full > 1f, $"the orbit did not turn ({full:F2} degrees)");
        Assert.Equal(KitSettings.GentleOrbit, gentle / full, 1);
    }

    [Fact]
    public void A_set_preset_index_is_used_and_minus_one_picks_a_preset_each_time()
    {
        using var host = Range(out var s);
        s.Cam.presetIndex = 3;
        Assert.Equal(3, RunShot(host, s));
        s.Cam.presetIndex = -1;
        var used = Enumerable.Range(0, 10).Select(_ => RunShot(host, s)).ToList();
        Assert.All(used, i => Assert.InRange(i, 0, s.Cam.PresetCount - 1));
        // Repeats are normal in ten random picks, so two different values are enough to show that
        // the choice is not fixed.
        Assert.True(used.Distinct().Count() >= 2, "random presets: " + string.Join(",", used));
        Assert.Equal(-1, s.Cam.presetIndex);              // choosing does not change the setting
    }

    [Fact]
    public void It_takes_the_view_in_slow_motion_and_gives_view_controls_and_time_back()
    {
        using var host = Range(out var s);
        // Cameras and the listener are looked up before the shot, to compare the same objects
        // during and after the takeover.
        var body = CameraOf("FPSCamera"); var gun = CameraOf("GunView"); var own = s.Cam.cam!;
        var bodyEars = body.GetComponent<AudioListener>();
        var bullet = Fire();
        Assert.True(host.RunUntil(() => s.Cam.IsFollowingFlight, 5));
        host.Step();
        Assert.InRange(Time.timeScale, 0.02f, 0.5f);
        // The physics step shrinks with the time scale: at 0.1 it is 0.002 s, which keeps 50
        // physics steps to a real second and the slow motion smooth.
        Assert.Equal(Time.timeScale * 0.02f, Time.fixedDeltaTime, 5);
        Assert.False(body.enabled); Assert.False(gun.enabled); Assert.True(own.enabled);
        Assert.False(s.Fps.enabled);
        Assert.Same(own.GetComponent<AudioListener>(), AudioListener.Active);
        Assert.Same(s.Target, s.Cam.lookAtRoot);
        // it rides with the bullet and keeps it in view
        var toBullet = bullet.transform.position - own.transform.position;
        Assert.True(toBullet.Length() < 6f);
        Assert.True(Vec.Angle(own.transform.forward, toBullet) < 30f);

        // The strike removes the bullet but does not end the sequence, so the end is awaited
        // separately.
        Assert.True(host.RunUntil(() => !bullet.Exists(), 600));
        Assert.True(s.Cam.IsRunning);                     // watching the target after the strike
        Assert.True(host.RunUntil(() => !s.Cam.IsRunning, 600));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime, 6);
        Assert.True(body.enabled); Assert.True(gun.enabled); Assert.False(own.enabled);
        Assert.True(s.Fps.enabled);
        Assert.Same(bodyEars, AudioListener.Active);
        Assert.Same(s.Target, s.Cam.lookAtRoot);          // still names what it followed
    }

    [Fact]
    public void After_the_strike_it_watches_the_corpse_the_game_names()
    {
        using var host = Range(out var s, kills: true);
        // Fetched before the shot, because the hit destroys the target and the zone with it; the
        // reference still gives access to its corpse field afterwards.
        var zone = EngineObject.FindObjectOfType<KillingZone>()!;
        var bullet = Fire();
        host.RunUntil(() => !bullet.Exists(), 600);
        Assert.NotNull(zone.corpse);
        Assert.Same(zone.corpse, s.Cam.lookAtTarget);
        host.RunSeconds(1f);
        var own = s.Cam.transform;
        Assert.True(Vec.Angle(own.forward, zone.corpse!.transform.position - own.position) < 5f);
    }

    /// <summary>
    /// Together the cases place the long-shot limit between 20 and 60 m, and the least distance
    /// that applies even to Always between 5 and 20 m.
    /// </summary>
    [Theory]
    [InlineData(BulletCameraMode.Never, 60f, false)]
    [InlineData(BulletCameraMode.LongShotsOnly, 20f, false)]
    [InlineData(BulletCameraMode.LongShotsOnly, 60f, true)]
    [InlineData(BulletCameraMode.Always, 20f, true)]
    [InlineData(BulletCameraMode.Always, 5f, false)]  // too near to show anything
    public void The_players_setting_decides_which_shots_it_follows(BulletCameraMode mode, float distance, bool follows)
    {
        using var host = Range(out var s, distance, mode);
        var bullet = Fire();
        bool ran = false;
        // IsRunning is sampled each frame and latched in ran, so a camera that ran and stopped
        // before the bullet went still counts.
        host.RunUntil(() => { ran |= s.Cam.IsRunning; return !bullet.Exists(); }, 600);
        Assert.Equal(follows, ran);
        Assert.True(bullet.HasStruck);                    // the shot lands either way
    }

    [Fact]
    public void While_the_game_is_paused_it_waits_and_it_never_starts_over_another_slow_motion()
    {
        using var host = Range(out var s);
        var bullet = Fire();
        host.RunUntil(() => !bullet.Exists(), 600);
        // Set after the strike, while the camera is watching the target. It must neither count
        // down nor write its own time scale over the zero.
        Time.timeScale = 0f;                              // the pause dialog
        host.RunSeconds(5f);
        Assert.True(s.Cam.IsRunning);
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 1f;                              // resume
        Assert.True(host.RunUntil(() => !s.Cam.IsRunning, 600));
        Assert.Equal(1f, Time.timeScale);

        // Any scale other than normal time belongs to another owner: the camera must decline the
        // shot and leave 0.5 as it found it.
        Time.timeScale = 0.5f;                            // somebody else's slow motion
        bullet = Fire();
        host.RunUntil(() => !bullet.Exists(), 600);
        Assert.False(s.Cam.IsRunning);
        Assert.Equal(0.5f, Time.timeScale);
    }
}
