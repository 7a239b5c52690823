/*
 * Drives the player's weapon controls on a test host: simulated mouse, key and touch input goes
 * in, frames are run, and the results are read from the guns, the rig, the drawn GUI and static
 * state such as ShotAlarm.shots, FPSInputController.attack, Gun.SliderValue and Prefs. Input only
 * queues on the host, so a test steps at least one frame before it asserts. The control tests
 * mostly start from one armed rig built by Arm. The rifle choice tests put three rifles on a rig,
 * under ChangeWeapon or GunHanddle, and the scope tests drive a lone snipergun.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class WeaponControlTests
{
    /// <summary>
    /// Filled by the scene callback in Arm, because the rig and gun exist only once the host has
    /// built the scene.
    /// </summary>
    sealed class Armed
    {
        public FirstPersonController Rig = null!;
        public Gun Gun = null!;
    }

    /// <summary>
    /// Builds a one-rifle scene and runs it for 30 frames, half a second at 60 frames a second,
    /// before the test sends input. The profile is the sniper's unless one is passed, whatever
    /// gunSelect says, so a test can vary the stored choice alone.
    /// </summary>
    static GameHost Arm(int gunSelect, out Armed a, RifleProfile? profile = null, Action<HostOptions>? options = null)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and it is
        // handed out at the end.
        var armed = new Armed();
        var host = TestHost.ScenesWith(options, w =>
        {
            (armed.Rig, armed.Gun) = CombatRig.Armed(w, gunSelect, profile ?? RifleProfiles.Sniper, CombatRig.BulletTemplate(w));
        });
        host.RunFrames(30);
        a = armed;
        return host;
    }

    [Fact]
    public void The_alarm_rises_one_second_after_the_first_shot_command_and_stays()
    {
        using var host = Arm(0, out _);
        Assert.False(FPSInputController.attack);
        host.Input.MouseDown(0);
        host.Step();
        // Read after the step that handles the press, so the delay is measured from the frame of
        // the first command.
        float first = Time.time;
        // If each held command restarted the delay, the alarm would rise about 1.5 s after the
        // first one and the check at 1.02 s would fail.
        host.RunSeconds(0.5f);          // held: a command (and an alarm call) every frame
        host.Input.MouseUp(0);
        host.RunUntil(() => Time.time >= first + 0.95f);
        Assert.False(FPSInputController.attack);
        // The 0.02 s beyond the second is a little more than one frame (1/60 s), which leaves room
        // for the frame on which the delay runs out.
        host.RunUntil(() => Time.time >= first + 1.02f);
        Assert.True(FPSInputController.attack);
        host.RunSeconds(2f);
        Assert.True(FPSInputController.attack);
    }

    [Fact]
    public void Holding_fire_shoots_as_often_as_the_rifle_allows()
    {
        // A clip of 30 is far more than four shots, so the count depends on the fire rate and not
        // on running empty.
        using var host = Arm(1, out var a, RifleProfiles.SemiAuto with { FireRate = 0.25f, ClipSize = 30 });
        host.Input.MouseDown(0);
        host.RunSeconds(1.02f);
        host.Input.MouseUp(0);
        Assert.Equal(4, ShotAlarm.shots);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_fires()
    {
        using var host = Arm(0, out var a, RifleProfiles.Hunting);
        // Both events arrive before any frame runs, so a check of whether the button is down
        // during the frame would miss the click.
        host.Input.MouseDown(0);
        host.Input.MouseUp(0);
        host.Step();
        Assert.Equal(1, ShotAlarm.shots);
        Assert.Equal(Gun.CoolingDown, a.Gun.GunState);
        // The extra half second shows that the released button is not carried on as a held one.
        host.RunSeconds(0.5f);
        Assert.Equal(1, ShotAlarm.shots);
    }

    [Fact]
    public void A_new_level_starts_with_the_creatures_asleep()
    {
        using var host = TestHost.Scenes(w => CombatRig.Armed(w, 0, RifleProfiles.Hunting, null), w => CombatRig.Armed(w, 0, RifleProfiles.Hunting, null));
        // The flag is static, so replacing the scene's objects does not clear it; something must
        // reset it when the second scene starts. It is set by hand here to avoid waiting for a
        // shot and its delay.
        FPSInputController.attack = true;
        SceneManager.LoadScene(1);
        host.RunFrames(2);
        Assert.False(FPSInputController.attack);
    }

    [Fact]
    public void Left_shift_runs_and_holds_the_breath_and_releasing_it_breathes_again()
    {
        using var host = Arm(2, out var a);
        host.Input.KeyDown(KeyCode.LeftShift);
        host.RunFrames(2);
        // The target is 0 while the breath is held and 1 while breathing.
        Assert.Equal(0f, a.Rig.breathHoldTarget);
        host.Input.KeyUp(KeyCode.LeftShift);
        host.RunFrames(2);
        Assert.Equal(1f, a.Rig.breathHoldTarget);
    }

    [Fact]
    public void Walking_faster_while_shift_is_held()
    {
        using var host = Arm(0, out var a);
        host.Input.KeyDown(KeyCode.W);
        host.RunSeconds(1.5f);
        // The walking speed is measured in the same run with W still down, so the test checks the
        // ratio and survives a change of the base speed.
        float walk = a.Rig.Speed;
        host.Input.KeyDown(KeyCode.LeftShift);
        host.RunSeconds(1f);
        Assert.Equal(walk * FPSInputController.BoostFactor, a.Rig.Speed, 1);
    }

    [Fact]
    public void The_keys_reload_and_the_right_button_and_wheel_zoom()
    {
        using var host = Arm(2, out var a, RifleProfiles.Sniper with { ZoomFOVLists = [30f, 15f, 8f] });
        host.TapKey(KeyCode.R);
        host.Step();
        // Both states pass, because the gun may already have moved from the request to the reload
        // itself by the time of the check.
        Assert.True(a.Gun.GunState is Gun.ReloadRequested or Gun.Reloading);
        host.Input.MouseDown(1);
        host.Step();
        host.Input.MouseUp(1);
        host.Step();
        Assert.True(a.Gun.Zooming);
        host.Input.Scroll(1f);
        host.Step();
        // One notch up moves the slider from 0 to 1 and one notch down brings it back, so the key
        // below starts from 0 again.
        Assert.Equal(1f, Gun.SliderValue);
        host.Input.Scroll(-1f);
        host.Step();
        Assert.Equal(0f, Gun.SliderValue);
        host.TapKey(KeyCode.Equals);    // the zoom-in key
        host.Step();
        Assert.Equal(1f, Gun.SliderValue);
    }

    [Fact]
    public void While_the_score_panel_is_paused_mouse_and_keys_do_nothing()
    {
        using var host = Arm(0, out var a);
        Score.isPausee = true;
        host.Input.MouseDown(0);
        host.Input.MoveMouseBy(new Vector2(50f, 0f));
        // Longer than the alarm's one-second delay, so a false flag afterwards means that no alarm
        // was started, not that it is still pending.
        host.RunSeconds(1.5f);
        Assert.Equal(0, ShotAlarm.shots);
        Assert.False(FPSInputController.attack);
        Assert.Equal(0f, a.Rig.Yaw);
    }

    /// <summary>
    /// Turns an area given in fractions of the screen into the pixel at its middle. With x 0.8 and
    /// width 0.1 on a screen 1280 wide, that is 0.85 × 1280 = 1088.
    /// </summary>
    static Vector2 Centre(Rect fractions, GameHost h) =>
        new((fractions.x + fractions.width / 2f) * h.ScreenWidth, (fractions.y + fractions.height / 2f) * h.ScreenHeight);

    [Fact]
    public void A_finger_on_the_shoot_area_fires_even_while_the_panel_is_paused()
    {
        using var host = Arm(0, out _);
        // The pause that blocks the mouse in the test above must not block the touch area.
        Score.isPausee = true;
        var p = Centre(KitContent.ShootArea, host);
        host.Tap(p.X, p.Y);
        host.Step();
        Assert.Equal(1, ShotAlarm.shots);
        host.RunSeconds(1.1f);
        Assert.True(FPSInputController.attack);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Releasing_the_zoom_area_zooms_only_the_sniper_rifle(int gunSelect, bool zooms)
    {
        // Each row arms the same sniper profile, so the stored choice alone decides: 2 and 3 both
        // count as the sniper rifle.
        using var host = Arm(gunSelect, out var a);
        var p = Centre(KitContent.ZoomArea, host);
        host.Tap(p.X, p.Y);
        host.Step();
        Assert.Equal(zooms, a.Gun.Zooming);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(7, false)]   // no rifle: no zoom area
    public void The_touch_areas_are_drawn_once_a_finger_has_touched_the_screen(int gunSelect, bool zoomArea)
    {
        using var host = Arm(gunSelect, out _);
        host.Step();
        Assert.False(host.Gui.HasText("FIRE"));   // a mouse player never sees them
        host.Input.TouchBegin(0, new Vector2(600f, 300f));
        host.Step();
        Assert.Single(host.Gui.Texts, t => t == "FIRE");
        // With no rifle (7) only the zoom label drops out; FIRE is still drawn.
        Assert.Equal(zoomArea ? 1 : 0, host.Gui.Texts.Count(t => t == "ZOOM"));
        // Pausing hides the labels, though a touch on the shoot area still fires then.
        Score.isPausee = true;
        host.Step();
        Assert.False(host.Gui.HasText("FIRE"));
    }

    [Fact]
    public void In_touch_mode_the_areas_show_from_the_start()
    {
        // Touch mode is set in the host options, so the label must appear without any finger
        // having touched.
        using var host = Arm(0, out _, options: o => o.Touch = true);
        host.Step();
        Assert.True(host.Gui.HasText("FIRE"));
    }

    // ---------------------------------------------------------------- rifle choice
    sealed class Choice
    {
        /// <summary>
        /// Objects[i] is the game object of Guns[i], in the order Gun1, Gun2, Gun3.
        /// </summary>
        public GameObject[] Objects = null!;
        public Gun[] Guns = null!;
        public ChangeWeapon Change = null!;
    }

    /// <summary>
    /// Builds a rig with three rifles under ChangeWeapon and runs two frames, so the choice has
    /// been taken up by the time the test looks.
    /// </summary>
    static GameHost Choose(int gunSelect, out Choice c)
    {
        var choice = new Choice();
        var host = TestHost.Scenes(w =>
        {
            // Stored while the scene is being built, so the value is in place before the first
            // frame.
            Prefs.SetInt("GunSelect", gunSelect);
            var rig = CombatRig.Player(w);
            choice.Guns = [CombatRig.Rifle(rig, "Gun1", RifleProfiles.Hunting, null), CombatRig.Rifle(rig, "Gun2", RifleProfiles.SemiAuto, null), CombatRig.Rifle(rig, "Gun3", RifleProfiles.Sniper, null)];
            choice.Objects = choice.Guns.Select(g => g.gameObject).ToArray();
            var change = rig.gameObject.AddComponent<ChangeWeapon>();
            change.Gun1 = choice.Objects[0]; change.Gun2 = choice.Objects[1]; change.Gun3 = choice.Objects[2];
            change.Guns = choice.Guns;
            choice.Change = change;
        });
        host.RunFrames(2);
        c = choice;
        return host;
    }

    // The range's rack: a number key stores the choice as the front end does and the range starts again with that rifle.
    [Theory]
    [InlineData(KeyCode.Alpha1, 0, "100")]
    [InlineData(KeyCode.Alpha2, 1, "010")]
    [InlineData(KeyCode.Alpha3, 2, "001")]
    public void The_rifle_rack_takes_up_the_rifle_of_its_key(KeyCode key, int slot, string active)
    {
        GameObject[] objects = null!;
        ChangeWeapon change = null!;
        // The callback runs again on each load and reassigns objects and change, so the asserts
        // look at the restarted scene. Unlike Choose, it must not write GunSelect: that would
        // overwrite the choice the rack has just stored.
        using var host = TestHost.Scenes(w =>
        {
            var rig = CombatRig.Player(w);
            var guns = new[] { CombatRig.Rifle(rig, "Gun1", RifleProfiles.Hunting, null), CombatRig.Rifle(rig, "Gun2", RifleProfiles.SemiAuto, null), CombatRig.Rifle(rig, "Gun3", RifleProfiles.Sniper, null) };
            objects = guns.Select(g => g.gameObject).ToArray();
            change = rig.gameObject.AddComponent<ChangeWeapon>();
            (change.Gun1, change.Gun2, change.Gun3) = (objects[0], objects[1], objects[2]);
            change.Guns = guns;
            new GameObject("Rack").AddComponent<RifleRack>();
        });
        // The stored value always differs from the slot under test: slot 0 starts from 1, slot 1
        // from 2 and slot 2 from 1. A key that did nothing would therefore fail.
        Prefs.SetInt("GunSelect", slot == 1 ? 2 : 1);   // some other rifle in hand first
        SceneManager.LoadScene(0);
        host.RunFrames(3);
        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
        host.RunFrames(3);
        Assert.Equal(slot, Prefs.GetInt("GunSelect"));
        // One digit per rifle, 1 for active: "010" means that only the second is switched on.
        Assert.Equal(active, string.Concat(objects.Select(o => o.activeSelf ? '1' : '0')));
        Assert.Same(change.Guns[slot], change.CurrentGun);
    }

    [Theory]
    [InlineData(0, 0, "100")]
    [InlineData(1, 1, "010")]
    [InlineData(2, 2, "001")]
    [InlineData(3, 2, "001")]    // the level select's third rifle button: the third rifle
    [InlineData(5, -1, "111")]   // a value no button writes: no rifle, nothing switched
    [InlineData(-1, -1, "111")]
    public void The_rifle_chosen_in_the_front_end_is_the_one_taken_up(int gunSelect, int current, string active)
    {
        using var host = Choose(gunSelect, out var c);
        // All three objects start active, so "111" means that ChangeWeapon left them alone.
        Assert.Equal(active, string.Concat(c.Objects.Select(o => o.activeSelf ? '1' : '0')));
        if (current < 0) Assert.Null(c.Change.CurrentGun);
        else Assert.Same(c.Guns[current], c.Change.CurrentGun);
    }

    [Fact]
    public void Commands_go_to_the_current_rifle_and_are_ignored_without_one()
    {
        using (var host = Choose(0, out var c))
        {
            // This is the hunting rifle with choice 0, which the touch zoom area refuses to zoom;
            // the command itself has no such filter.
            c.Change.Zoom();
            Assert.True(c.Guns[0].Zooming);
            c.Change.Reload();
            Assert.Equal(Gun.ReloadRequested, c.Guns[0].GunState);
            c.Change.HoldBreath(0);
            Assert.Equal(0f, c.Guns[0].FPSmotor!.breathHoldTarget);
            c.Change.HoldBreath(1);
            Assert.Equal(1f, c.Guns[0].FPSmotor!.breathHoldTarget);
        }
        using (var host = Choose(9, out var c))
        {
            // With no current rifle these calls must return without throwing, and ZoomAdjust(1)
            // must leave the static slider at 0.
            c.Change.Zoom(); c.Change.Reload(); c.Change.Shoot(); c.Change.ZoomAdjust(1); c.Change.HoldBreath(0);
            Assert.All(c.Guns, g => Assert.False(g.Zooming));
            Assert.Equal(0f, Gun.SliderValue);
        }
    }

    // ---------------------------------------------------------------- the gun handle
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 1)]    // any other value: the gun after the current one
    [InlineData(6, 1)]
    public void The_switch_key_picks_the_gun_by_the_stored_choice(int gunSelect, int expected)
    {
        // GunHanddle reads the stored choice as one-based: 1 to 3 give index 0 to 2, where
        // ChangeWeapon takes 0 to 2 as the index itself. With 0 or 6 the switch steps on from the
        // current gun, 0 + 1 = 1.
        Gun[] guns = null!;
        GunHanddle handle = null!;
        using var host = TestHost.Scenes(w =>
        {
            Prefs.SetInt("GunSelect", gunSelect);
            var rig = CombatRig.Player(w);
            guns = [CombatRig.Rifle(rig, "A", RifleProfiles.Hunting, null), CombatRig.Rifle(rig, "B", RifleProfiles.SemiAuto, null), CombatRig.Rifle(rig, "C", RifleProfiles.Sniper, null)];
            handle = rig.gameObject.AddComponent<GunHanddle>();
            handle.FPScamera = rig.bodyCamera;
        });
        host.RunFrames(2);
        // The stored choice plays no part until the switch key is pressed.
        Assert.Same(guns[0], handle.CurrentGun);      // it starts with the first gun it found
        Assert.Equal(3, handle.Guns.Length);
        host.TapKey(KeyCode.Q);
        host.Step();
        Assert.Equal(expected, GunHanddle.GunIndex);
        Assert.Same(guns[expected], handle.CurrentGun);
        Assert.Equal(new[] { expected == 0, expected == 1, expected == 2 }, guns.Select(g => g.Active && g.gameObject.activeSelf));
        // while the view camera is off nothing switches
        handle.FPScamera!.enabled = false;
        // With gun 0 in hand this asks for gun 2, and with gun 2 for gun 0, so a switch that went
        // through would show in the next assert.
        handle.SwitchGun(2 - expected);
        Assert.Same(guns[expected], handle.CurrentGun);
    }

    // ---------------------------------------------------------------- the simple scope
    [Theory]
    [InlineData("c", false, 1)]
    [InlineData("cc", true, 2)]
    [InlineData("ccc", false, 3)]
    [InlineData("ciic", true, 4)]    // two scope-ins keep the parity: the next press goes in as it would have
    [InlineData("io", false, 2)]
    [InlineData("kk", true, 2)]      // the Z key presses twice
    public void The_scope_follows_the_parity_of_its_press_count(string presses, bool scoped, int count)
    {
        // A click scopes in on an even count: "cc" ends at 2 in scope, "c" at 1 and "ccc" at 3 out
        // of it. zoomIN and zoomOUT raise the count too, but "io" ends at 2 out of scope, so there
        // the command decides and not the parity.
        snipergun sg = null!;
        Camera cam = null!;
        GameObject gun = null!, hand = null!;
        var picture = new Texture2D("scope", 4, 4);
        using var host = TestHost.Scenes(w =>
        {
            cam = new GameObject("Cam").AddComponent<Camera>();
            cam.fieldOfView = 55f;
            gun = new GameObject("GunModel");
            hand = new GameObject("HandModel");
            sg = new GameObject("Scope").AddComponent<snipergun>();
            sg.cam = cam; sg.gun = gun; sg.hand = hand; sg.scope = picture;
        });
        host.RunFrames(2);
        foreach (var p in presses)
        {
            switch (p)
            {
                case 'c': sg.click(); break;
                case 'i': sg.zoomIN(); break;
                case 'o': sg.zoomOUT(); break;
                // The key goes through the host's input and needs a frame to be seen, while the
                // other letters call the component directly.
                case 'k': host.TapKey(KeyCode.Z); host.Step(); break;
            }
        }
        // The direct calls run no frame, so one is needed before the drawn picture can be checked.
        host.Step();
        Assert.Equal(count, sg.count);
        Assert.Equal(scoped, sg.scopebool);
        // 55 is the angle given to the camera in the scene, so leaving the scope must restore it.
        Assert.Equal(scoped ? 15f : 55f, cam.fieldOfView);
        Assert.Equal(!scoped, gun.activeSelf);
        Assert.Equal(!scoped, hand.activeSelf);
        var drawn = host.Gui.FindTexture("scope");
        Assert.Equal(scoped, drawn != null);
        // The 4 × 4 picture is stretched over the whole screen.
        if (scoped) Assert.Equal(new Rect(0f, 0f, 1280f, 720f), drawn!.Value.Rect);
    }
}
