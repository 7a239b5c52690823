using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Storage;
using Xunit;

namespace Wyrmshot.Tests.Settings;

/// <summary>The accessibility page of the settings screen, and what each of its settings changes in play.</summary>
public class AccessibilityTests
{
    static void Press(GameHost h, string text, int nth = 0)
    {
        var hits = h.Gui.All.Where(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Text && c.Text == text).ToList();
        Assert.True(hits.Count > nth, $"no \"{text}\" on screen: {string.Join(" | ", h.Gui.Texts)}");
        h.Click(hits[nth].Rect);
        h.RunFrames(2);
    }

    [Fact]
    public void Every_accessibility_setting_is_set_by_clicks_and_comes_back_from_the_options_file()
    {
        using var folder = new TempFolder();
        var prefs = folder.File("prefs.json");
        using (var h = TestHost.ScenesWith(o =>
        {
            o.InMemoryPrefs = false; o.PrefsPath = prefs;
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); Wyrmshot.Assets.Gui.SkinLibrary.Register(w); SettingsScreen.Install(w); };
        }, w => { }))
        {
            h.Start();
            h.Step();
            h.Click(SettingsScreen.ButtonRect);
            h.RunFrames(2);
            Press(h, "ACCESSIBILITY");
            Assert.Equal(SettingsScreen.Page.Access, h.World.FindObjectOfType<SettingsScreen>()!.page);
            Press(h, "+");                      // interface scale 100 % → 105 %
            Press(h, "Toggle", 0);              // zoom: toggle → hold
            Press(h, "Hold", 1);                // breath: hold → toggle (the zoom row now reads Hold too)
            for (int i = 0; i < 3; i++) Press(h, "Off");   // colour-blind marks, captions, reduce motion
            Press(h, "On", 3);                  // threat markers off (the fourth "On" on the page now)
            var p = h.World.PlayerSettings;
            Assert.Equal((1.05f, true, true, true, true, true, false),
                (MathF.Round(p.interfaceScale, 2), p.holdToZoom, p.toggleBreath, p.colourBlindMarkers, p.captions, p.reduceMotion, p.threatMarkers));
            Press(h, "BACK");
            Press(h, "BACK");
        }
        var again = SettingsStore.Open(Path.Combine(folder.Path, "options.json"), null).Current;
        Assert.Equal((1.05f, true, true, true, true, true, false),
            (MathF.Round(again.interfaceScale, 2), again.holdToZoom, again.toggleBreath, again.colourBlindMarkers, again.captions, again.reduceMotion, again.threatMarkers));
    }

    [Theory]
    [InlineData(false, 1f, "kit.hitmarker.kill")]
    [InlineData(true, 1f, "kit.hitmarker.kill.safe")]
    [InlineData(true, 1.5f, "kit.hitmarker.kill.safe")]
    public void Colour_blind_marks_change_the_mark_drawn_and_the_interface_scale_its_size(bool safe, float scale, string picture)
    {
        using var h = TestHost.Scenes(w => { });
        h.Start();
        h.World.PlayerSettings.colourBlindMarkers = safe;
        h.World.PlayerSettings.interfaceScale = scale;
        HitMarker.Show(HitMarkerKind.Kill);
        h.RunFrames(10);
        var mark = h.Gui.All.First(c => c.Texture?.Name?.StartsWith("kit.hitmarker.kill", StringComparison.Ordinal) == true);
        Assert.Equal(picture, mark.Texture!.Name);
        Assert.Equal(h.ScreenHeight * 0.09f * 1.25f * scale, mark.Rect.height, 0);
        // the kill's tint: orange with safe marks, not the red that reads like the head's gold to some eyes
        Assert.Equal(safe ? HitMarker.SafeKill.g : new HitMarker().killColor.g, mark.Color.g, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_stops_the_shake_and_the_head_bob(bool reduce)
    {
        using var h = TestHost.Scenes(w => { });
        h.Start();
        h.World.PlayerSettings.reduceMotion = reduce;
        var shake = new GameObject("Eye").AddComponent<CameraShake>();
        h.Step();
        shake.Shake();
        Assert.Equal(!reduce, shake.IsShaking);
        Assert.Equal(!reduce, KitSettings.Current.headBob);
    }

    /// <summary>The player's rig with the sniper rifle in hand, as the combat tests arm it.</summary>
    static GameHost Armed(Action<PlayerSettings> settings, out FirstPersonController rig, out Gun gun)
    {
        FirstPersonController r = null!;
        Gun g = null!;
        var host = TestHost.ScenesWith(o => { var setup = o.Setup; o.Setup = w => { setup?.Invoke(w); settings(w.PlayerSettings); }; },
            w => (r, g) = Wyrmshot.Tests.Combat.CombatRig.Armed(w, 2, RifleProfiles.Sniper, Wyrmshot.Tests.Combat.CombatRig.BulletTemplate(w)));
        host.RunFrames(30);
        rig = r; gun = g;
        return host;
    }

    [Theory]
    [InlineData(false, true)]    // toggle (the default): still zoomed after letting go
    [InlineData(true, false)]    // hold: letting go leaves the scope
    public void Hold_to_zoom_leaves_the_scope_when_the_key_is_let_go(bool hold, bool zoomedAfter)
    {
        using var host = Armed(p => p.holdToZoom = hold, out _, out var gun);
        host.Input.MouseDown(1);
        host.RunFrames(5);
        Assert.True(gun.Zooming);
        host.Input.MouseUp(1);
        host.RunFrames(5);
        Assert.Equal(zoomedAfter, gun.Zooming);
    }

    [Theory]
    [InlineData(false, 1f)]      // hold (the default): the breath goes with the key
    [InlineData(true, 0f)]       // toggle: the breath stays held until the next press
    public void Toggle_breath_keeps_the_breath_held_after_the_key_is_let_go(bool toggle, float targetAfter)
    {
        using var host = Armed(p => p.toggleBreath = toggle, out var fps, out _);
        host.Input.KeyDown(KeyCode.LeftShift);
        host.RunFrames(3);
        Assert.Equal(0f, fps.breathHoldTarget);
        host.Input.KeyUp(KeyCode.LeftShift);
        host.RunFrames(3);
        Assert.Equal(targetAfter, fps.breathHoldTarget);
        host.Input.KeyDown(KeyCode.LeftShift);
        host.RunFrames(2);
        host.Input.KeyUp(KeyCode.LeftShift);
        host.RunFrames(2);
        Assert.Equal(1f, fps.breathHoldTarget);
    }
}
