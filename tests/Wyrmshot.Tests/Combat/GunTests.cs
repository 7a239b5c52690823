/*
 * Checks a rifle's firing, bolt, reload, zoom, sound and handling by running a simulated scene and
 * reading the gun's state between frames. Hold builds the scene: it stores the gun selection, puts
 * one rifle in the rig's hands, lets a test adjust it and runs some frames before handing it over.
 * Tests then call the gun directly, or pull the trigger from a per-frame driver, and compare
 * state, cartridge counts and the shot counter. The expected times follow from the rifle clips,
 * 2.2 s for the reload and 1 s for the bolt, with a stage ending at about 90 % of its clip.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class GunTests
{
    sealed class Range
    {
        public FirstPersonController Rig = null!;
        public Gun Gun = null!;
        /// <summary>
        /// This reads a static counter afresh on every access, so a test that needs a difference
        /// must save the earlier value itself.
        /// </summary>
        public int Fired => ShotAlarm.shots;
    }

    /// <summary>The rig with one rifle of the profile; the scene stores "GunSelect" first.</summary>
    static GameHost Hold(RifleProfile profile, out Range r, int gunSelect = 0, Action<Gun>? setup = null, int frames = 30)
    {
        var range = new Range();
        var host = TestHost.Scenes(w =>
        {
            // The selection is stored before the rig and the gun are created, so it is in place
            // whenever they read it.
            Prefs.SetInt("GunSelect", gunSelect);
            range.Rig = CombatRig.Player(w);
            range.Gun = CombatRig.Rifle(range.Rig, "Rifle", profile, CombatRig.BulletTemplate(w));
            // The adjustment runs while the scene is built, before any of the frames below, so the
            // gun starts with these values.
            setup?.Invoke(range.Gun);
        });
        host.RunFrames(frames);   // by default past the first fire-rate wait
        r = range;
        return host;
    }

    [Fact]
    public void Two_shots_a_tenth_of_a_second_apart_fire_once()
    {
        using var host = Hold(RifleProfiles.SemiAuto with { FireRate = 0.2f }, out var r);
        r.Gun.Shoot();
        host.RunSeconds(0.1f);
        r.Gun.Shoot();
        Assert.Equal(1, r.Fired);
        // The total is now 0.25 s since the first shot, past the 0.2 s fire rate; the refused
        // attempt at 0.1 s did not restart the wait.
        host.RunSeconds(0.15f);
        r.Gun.Shoot();
        Assert.Equal(2, r.Fired);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.8f)]
    public void A_bolt_action_fires_again_only_after_its_cool_down_and_the_bolt(float cooldown)
    {
        using var host = Hold(RifleProfiles.Hunting with { CooldownTime = cooldown }, out var r);
        var gun = r.Gun;
        var driver = Driver.Make();
        // A value of -1 means not fired yet. Zero could be a real time, so it cannot serve as the
        // mark.
        float first = -1f, second = -1f;
        driver.onUpdate = () =>
        {
            // Shoot is called every frame and mostly refused, so a shot is recognised by the
            // counter rising during the call.
            int before = r.Fired;
            gun.Shoot();
            if (r.Fired > before) { if (first < 0f) first = Time.time; else if (second < 0f) second = Time.time; }
        };
        host.RunUntil(() => second >= 0f, 600);
        Assert.True(second > 0f, "the rifle never fired a second time");
        // cool-down, then the 1 s bolt clip past 90 %, give or take the frames between the stages
        float gap = second - first;
        // For a cool-down of 0.35 s the gap must lie between 1.25 and 1.35 s, and for 0.8 s
        // between 1.7 and 1.8 s.
        Assert.InRange(gap, cooldown + 0.9f, cooldown + 0.9f + 0.1f);
        // The second shot has just emptied the chamber, and the next bolt stroke has not filled it
        // yet.
        Assert.Equal(0, gun.AmmoIn);
        Assert.Equal(RifleProfiles.Hunting.ClipSize - 1, gun.Clip);   // the bolt took the second cartridge from the magazine
    }

    [Fact]
    public void The_bolt_throws_the_case_out_once_at_the_bolt_time()
    {
        using var host = Hold(RifleProfiles.Hunting, out var r);
        var shell = host.World.CreateTemplateRoot("shell");
        shell.AddComponent<CaseMark>();
        r.Gun.Shell = shell;
        r.Gun.ShellSpawn = r.Gun.transform;
        r.Gun.Shoot();
        // Timing starts at the beginning of the bolt stage, so the cool-down before it does not
        // count toward the 0.3 and 0.4 s checks.
        host.RunUntil(() => r.Gun.GunState == Gun.Bolting);
        Assert.Empty(host.World.FindObjectsOfType<CaseMark>());
        host.RunSeconds(0.3f);      // the bolt clip is at 0.3
        Assert.Empty(host.World.FindObjectsOfType<CaseMark>());
        host.RunSeconds(0.1f);      // past 0.35
        Assert.Single(host.World.FindObjectsOfType<CaseMark>());
        // Running the stage to its end shows that the case is not thrown again on the frames after
        // the bolt time.
        host.RunUntil(() => r.Gun.GunState == Gun.Ready);
        Assert.Single(host.World.FindObjectsOfType<CaseMark>());
    }

    [Theory]
    [InlineData(true, 90, 5, 5, 90)]     // infinite ammunition: the magazine refills, the reserve stays
    [InlineData(false, 90, 5, 5, 85)]
    [InlineData(false, 3, 5, 3, 0)]      // the last three cartridges of the reserve
    public void An_empty_magazine_reloads_and_refills(bool infinite, int pack, int clipSize, int clipAfter, int packAfter)
    {
        using var host = Hold(RifleProfiles.Hunting, out var r, setup: g =>
        {
            g.InfinityAmmo = infinite;
            g.AmmoPack = pack;
            g.ClipSize = clipSize;
            g.Clip = 0;
            // Both magazine and chamber are empty, so the gun asks for a reload by itself, without
            // a trigger pull. Three frames are enough to get there; the default 30 would use up
            // half a second of the reload and spoil the timing below.
            g.AmmoIn = 0;
        }, frames: 3);
        var gun = r.Gun;
        Assert.Equal(Gun.Reloading, gun.GunState);
        // Ninety percent of 2.2 s is 1.98 s. The frames already run add at most 0.05 s, so the gun
        // is at about 1.95 s and still reloading.
        host.RunSeconds(1.9f);          // the 2.2 s clip is short of 90 %
        Assert.Equal(Gun.Reloading, gun.GunState);
        host.RunUntil(() => gun.GunState != Gun.Reloading, 20);
        Assert.Equal(Gun.Ready, gun.GunState);
        // The refill takes the smaller of magazine size and reserve: 5 of 90 leaves 85, while 3 of
        // 3 leaves 0. With infinite ammunition the reserve stays at 90.
        Assert.Equal(clipAfter, gun.Clip);
        Assert.Equal(packAfter, gun.AmmoPack);
        // then the bolt chambers a cartridge from the new magazine
        host.RunUntil(() => gun.AmmoIn == 1, 200);
        // The chambered cartridge is taken out of the magazine count, so a refill of 5 becomes 4
        // and one of 3 becomes 2.
        Assert.Equal(clipAfter - 1, gun.Clip);
        Assert.Equal(Gun.Ready, gun.GunState);
    }

    [Fact]
    public void A_reload_waits_while_the_reserve_is_empty()
    {
        using var host = Hold(RifleProfiles.Hunting, out var r, setup: g => { g.AmmoPack = 0; g.Clip = 0; g.AmmoIn = 0; });
        // Three seconds is longer than the whole reload clip, so the gun is really waiting in the
        // requested state and not just slow.
        host.RunSeconds(3f);
        Assert.Equal(Gun.ReloadRequested, r.Gun.GunState);
        Assert.Equal(0, r.Gun.Clip);
    }

    [Fact]
    public void The_semi_automatic_fires_its_magazine_and_the_chamber_then_reloads()
    {
        using var host = Hold(RifleProfiles.SemiAuto with { ClipSize = 3 }, out var r);
        var gun = r.Gun;
        Driver.Make().onUpdate = () => gun.Shoot();
        host.RunUntil(() => gun.GunState == Gun.Reloading, 600);
        Assert.Equal(4, r.Fired);   // three in the magazine and the one chambered
        // The chamber count reads 1 when this reload begins, so an empty chamber is not what
        // starts it here.
        Assert.Equal(1, gun.AmmoIn);
    }

    [Fact]
    public void Zoom_steps_stop_at_both_ends_of_the_list_and_all_guns_share_them()
    {
        Gun other = null!;
        // The second gun is hung on the same rig, found through the first gun's root. It gets no
        // bullet because it is not fired.
        using var host = Hold(RifleProfiles.Sniper with { ZoomFOVLists = [30f, 15f, 8f] }, out var r, 2,
            g => other = CombatRig.Rifle(g.transform.root.gameObject.GetComponent<FirstPersonController>()!, "Other", RifleProfiles.Sniper with { ZoomFOVLists = [30f, 15f, 8f] }, null));
        var gun = r.Gun;
        for (int i = 0; i < 5; i++) gun.ZoomDelta(1);
        // Three entries give the steps 0 to 2, so five steps up stop at 2. The value is static,
        // which is why the other gun continues from it below.
        Assert.Equal(2f, Gun.SliderValue);
        other.ZoomDelta(1);
        Assert.Equal(2f, Gun.SliderValue);
        other.ZoomDelta(-1);
        Assert.Equal(1f, Gun.SliderValue);
        for (int i = 0; i < 5; i++) gun.ZoomDelta(-1);
        Assert.Equal(0f, Gun.SliderValue);
        // a gun put away does not step
        other.SetActive(false);
        // The step is at 0, where an active gun would move to 1; staying at 0 shows that the call
        // was ignored.
        other.ZoomDelta(1);
        Assert.Equal(0f, Gun.SliderValue);
    }

    [Fact]
    public void The_sniper_rifle_eases_the_view_into_its_zoom_list_and_back()
    {
        using var host = Hold(RifleProfiles.Sniper with { ZoomFOVLists = [30f, 12f] }, out var r, 2);
        var gun = r.Gun;
        var cam = r.Rig.bodyCamera!;
        float normal = cam.fieldOfView;
        gun.Zoom();
        host.RunFrames(1);
        float first = cam.fieldOfView;
        // a tenth of the gap twice in one frame (toward the slider's step, then toward the first step)
        Assert.Equal(normal + (30f - normal) * 0.1f * 2f - (30f - normal) * 0.01f, first, 2);
        host.RunSeconds(2f);
        Assert.Equal(30f, cam.fieldOfView, 1);
        gun.ZoomDelta(1);
        host.RunSeconds(2f);
        // the two easings pull toward 12 and 30: the view settles between them
        Assert.InRange(cam.fieldOfView, 12.5f, 29.5f);
        Assert.False(r.Rig.GunShown);
        Assert.True(r.Rig.noise);
        // The factor is 0.016 × 30 = 0.48. The 30 equals the first entry of the list, although the
        // step now stands on 12.
        Assert.Equal(gun.MouseSensitive * 0.016f * 30f, gun.ZoomSensitivity, 4);
        gun.Zoom();
        host.RunSeconds(2f);
        Assert.Equal(normal, cam.fieldOfView, 1);
        Assert.True(r.Rig.GunShown);
        Assert.False(r.Rig.noise);
        Assert.Equal(gun.MouseSensitive, r.Rig.sensitivityX);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]    // the level select's third rifle button
    public void Only_the_sniper_rifle_zooms_the_view_and_draws_the_scope(int gunSelect, bool sniper)
    {
        var hip = new Texture2D("hip", 32, 32);
        var scope = new Texture2D("scope", 8, 8);
        // Every row uses the sniper profile, so the stored selection alone decides whether the
        // view zooms and the scope is drawn.
        using var host = Hold(RifleProfiles.Sniper, out var r, gunSelect, g => { g.CrosshairImg = hip; g.CrosshairZoom = scope; });
        var cam = r.Rig.bodyCamera!;
        float normal = cam.fieldOfView;
        host.Step();
        var mark = host.Gui.FindTexture("hip");
        Assert.NotNull(mark);
        // The 32 pixel mark is centred on (640, 360), so half its size is taken off both
        // coordinates.
        Assert.Equal(new Rect(640f - 16f, 360f - 16f, 32f, 32f), mark!.Value.Rect);
        Assert.Equal(0.8f, mark.Value.Color.a, 3);
        r.Gun.Zoom();
        host.RunSeconds(1f);
        // The hip mark disappears for all selections, even those that get no scope in its place.
        Assert.False(host.Gui.HasTexture("hip"));
        Assert.Equal(sniper, host.Gui.HasTexture("scope"));
        if (sniper) Assert.True(cam.fieldOfView < normal - 10f);
        else Assert.Equal(normal, cam.fieldOfView);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1f, 1f)]
    public void Slow_motion_lowers_the_pitch_of_the_guns_sounds_down_to_a_half(float timeScale, float pitch)
    {
        using var host = Hold(RifleProfiles.Hunting, out var r);
        Time.timeScale = timeScale;
        host.Step();
        // The pitch follows the time scale but stops at 0.5: a scale of 0.2 gives 0.5, while 0.8
        // stays 0.8.
        Assert.Equal(pitch, r.Gun.GetComponent<AudioSource>()!.pitch, 4);
    }

    [Fact]
    public void A_gun_taken_up_rises_from_a_unit_below_its_rest_pose()
    {
        using var host = Hold(RifleProfiles.Hunting, out var r);
        var gun = r.Gun;
        host.RunSeconds(3f);
        Assert.Equal(gun.RestPosition.Y, gun.transform.localPosition.Y, 1);
        // Zooming first lets the check below show that taking the gun up again clears the zoom.
        gun.Zoom();
        gun.SetActive(false);
        gun.SetActive(true);
        Assert.False(gun.Zooming);
        // This is read before another frame runs, so the gun is exactly one unit low and has not
        // begun to rise.
        Assert.Equal(gun.RestPosition.Y - 1f, gun.transform.localPosition.Y, 3);
        host.RunSeconds(0.25f);
        float mid = gun.transform.localPosition.Y;
        Assert.InRange(mid, gun.RestPosition.Y - 0.9f, gun.RestPosition.Y - 0.1f);
    }

    [Fact]
    public void Bullets_leave_from_the_centre_of_the_view_along_it()
    {
        using var host = Hold(RifleProfiles.Hunting, out var r);
        // Turning the view off its starting axis makes sure the bullet follows the camera and not
        // a fixed world direction.
        r.Rig.SetLook(30f, -10f);
        r.Gun.Shoot();
        // No frame runs between the shot and this search. At the template's speed of 320 a single
        // frame could carry the bullet over 5 units, past the 0.5 allowed below.
        var seen = host.World.FindObjectsOfType<Bullet>().Single();
        var cam = r.Rig.bodyCamera!.transform;
        Assert.True(Vec.Angle(seen.transform.forward, cam.forward) < 0.01f);
        Assert.True((seen.transform.position - cam.position).Length() < 0.5f);
    }
}

/// <summary>Marks a thrown case in tests.</summary>
public sealed class CaseMark : GameBehaviour { }
