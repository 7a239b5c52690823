using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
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

    /// <summary>
    /// A game of two scenes: a first screen (scene 0, where the SETTINGS button is) and <paramref name="play"/>
    /// (scene 1). The accessibility page is set by clicks on the first screen, then scene 1 is loaded and played.
    /// </summary>
    static GameHost SetThenPlay(Action<World> play, params (string Row, string Press)[] presses)
    {
        var h = TestHost.ScenesWith(o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); Wyrmshot.Assets.Sounds.SoundAssets.Register(w); Wyrmshot.Assets.Gui.SkinLibrary.Register(w); SettingsScreen.Install(w); ThreatCues.Install(w); };
        }, w => { }, play);
        h.Start();
        h.Step();
        OnAccessibilityPage(h, presses);
        h.World.Scenes.LoadNow(1);
        h.RunFrames(30);
        return h;
    }

    /// <summary>The SETTINGS button, ACCESSIBILITY, a press on the named button of each named row, then BACK twice.</summary>
    static void OnAccessibilityPage(GameHost h, params (string Row, string Press)[] presses)
    {
        var at = SettingsScreen.ButtonRect;
        h.Click(h.World.Gui.Pressables.OrderBy(p => Vector2.Distance(p.Rect.center, at.center)).First().Rect);
        h.RunFrames(2);
        Press(h, "ACCESSIBILITY");
        foreach (var (row, press) in presses) PressInRow(h, row, press);
        Press(h, "BACK");
        Press(h, "BACK");
        Assert.Equal(SettingsScreen.Page.Closed, h.World.FindObjectOfType<SettingsScreen>()!.page);
    }

    /// <summary>Presses the button captioned <paramref name="press"/> on the row labelled <paramref name="row"/>.</summary>
    static void PressInRow(GameHost h, string row, string press)
    {
        var label = h.Gui.FindText(row);
        Assert.True(label != null, $"no row \"{row}\": {string.Join(" | ", h.Gui.Texts)}");
        float y = label!.Value.Rect.center.Y;
        var button = h.Gui.All.Where(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Text && c.Text == press && c.Rect.y <= y && y <= c.Rect.yMax).ToList();
        Assert.True(button.Count == 1, $"no single \"{press}\" on the row \"{row}\"");
        h.Click(button[0].Rect);
        h.RunFrames(2);
    }

    [Fact]
    public void The_interface_scale_grows_and_shrinks_the_settings_screen_at_once_and_keeps_it_in_the_window()
    {
        using var h = SetThenPlay(w => { });
        h.World.Scenes.LoadNow(0);
        h.RunFrames(2);
        var at = SettingsScreen.ButtonRect;
        h.Click(h.World.Gui.Pressables.OrderBy(p => Vector2.Distance(p.Rect.center, at.center)).First().Rect);
        h.RunFrames(2);
        Press(h, "ACCESSIBILITY");
        Rect Back() => h.Gui.FindText("BACK")!.Value.Rect;
        int Size() => h.Gui.FindText("Interface scale")!.Value.FontSize;
        var (back, size) = (Back(), Size());
        for (int i = 0; i < 10; i++) PressInRow(h, "Interface scale", "+");
        Assert.Equal(1.5f, h.World.PlayerSettings.interfaceScale, 2);
        // the page's panel nearly fills a 16:9 window: it grows as far as the window lets it
        Assert.True(Back().height > back.height && Size() > size, $"at 150 %: BACK {Back()} (was {back}), text {Size()} (was {size})");
        foreach (var c in h.Gui.All.Where(c => c.Kind != Wyrmshot.Engine.Gui.GuiCommandKind.Text && c.Style != "focus"))
            Assert.True(c.Rect.x >= -1f && c.Rect.y >= -1f && c.Rect.xMax <= h.ScreenWidth + 1f && c.Rect.yMax <= h.ScreenHeight + 1f, $"{c} leaves the window");
        for (int i = 0; i < 15; i++) PressInRow(h, "Interface scale", "-");
        Assert.Equal(0.75f, h.World.PlayerSettings.interfaceScale, 2);
        Assert.True(Back().height < back.height * 0.95f && Size() < size, $"at 75 %: BACK {Back()} (was {back}), text {Size()} (was {size})");
    }

    [Theory]
    [InlineData(false, 0, "kit.hitmarker.kill")]
    [InlineData(true, 0, "kit.hitmarker.kill.safe")]
    [InlineData(true, 10, "kit.hitmarker.kill.safe")]     // and the interface scale at 150 %
    public void Colour_blind_marks_change_the_mark_drawn_and_the_interface_scale_its_size(bool safe, int steps, string picture)
    {
        var presses = new List<(string, string)>();
        if (safe) presses.Add(("Colour-blind hit marks", "Off"));
        for (int i = 0; i < steps; i++) presses.Add(("Interface scale", "+"));
        using var h = SetThenPlay(w => { }, [.. presses]);
        float scale = 1f + 0.05f * steps;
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
        CameraShake shake = null!;
        using var h = SetThenPlay(w => shake = new GameObject("Eye").AddComponent<CameraShake>(), reduce ? [("Reduce motion", "Off")] : []);
        shake.Shake();
        Assert.Equal(!reduce, shake.IsShaking);
        Assert.Equal(!reduce, KitSettings.Current.headBob);
    }

    /// <summary>The player's rig with the sniper rifle in hand, as the combat tests arm it, after the clicks on the accessibility page.</summary>
    static GameHost Armed(out FirstPersonController rig, out Gun gun, params (string, string)[] presses)
    {
        FirstPersonController r = null!;
        Gun g = null!;
        var host = SetThenPlay(w => (r, g) = Wyrmshot.Tests.Combat.CombatRig.Armed(w, 2, RifleProfiles.Sniper, Wyrmshot.Tests.Combat.CombatRig.BulletTemplate(w)), presses);
        rig = r; gun = g;
        return host;
    }

    [Theory]
    [InlineData(false, true)]    // toggle (the default): still zoomed after letting go
    [InlineData(true, false)]    // hold: letting go leaves the scope
    public void Hold_to_zoom_leaves_the_scope_when_the_key_is_let_go(bool hold, bool zoomedAfter)
    {
        using var host = Armed(out _, out var gun, hold ? [("Zoom", "Toggle")] : []);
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
        using var host = Armed(out var fps, out _, toggle ? [("Hold breath", "Hold")] : []);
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Captions_set_on_the_page_caption_a_dragons_roar_with_its_side(bool captions)
    {
        AudioSource roar = null!;
        using var h = SetThenPlay(w =>
        {
            Wyrmshot.Tests.Combat.CombatRig.Player(w);
            var go = new GameObject("Roar");
            go.transform.position = new Vector3(-40f, 1.6f, 0f);
            roar = go.AddComponent<AudioSource>();
            roar.playOnAwake = false;
            roar.spatialBlend = 1f;
            roar.clip = w.Assets.Get<AudioClip>("dragon_roar");
        }, captions ? [("Captions", "Off")] : []);
        roar.Play();
        h.RunFrames(2);
        Assert.Equal(captions, h.Gui.HasText("[Dragon roars, left]"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Threat_markers_set_off_on_the_page_draw_no_marker_for_a_charger_close_by(bool markers)
    {
        using var h = SetThenPlay(w =>
        {
            Wyrmshot.Tests.Combat.CombatRig.Player(w);
            new GameObject("Charger").AddComponent<AI>().transform.position = new Vector3(20f, 0f, 0f);
        }, markers ? [] : [("Threat markers", "On")]);
        h.RunFrames(2);
        Assert.Equal(markers, h.Gui.HasTexture("threat marker right"));
    }
}
