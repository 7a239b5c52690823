using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

/// <summary>
/// Threat markers, their sound and captions, and the health bar's flash, around the player's rig (it starts looking
/// along +z and turns as a player turns it, with the mouse).
/// </summary>
public class ThreatCueTests
{
    sealed class Fixture : IDisposable
    {
        public GameHost Host = null!;
        public FirstPersonController Rig = null!;
        public GameObject Player => Rig.gameObject;
        public ThreatCues Cues => Host.World.FindObjectOfType<ThreatCues>()!;
        public void Dispose() => Host.Dispose();
    }

    static Fixture Open(Action<PlayerSettings>? settings = null, Action<World, GameObject>? scene = null)
    {
        var f = new Fixture();
        f.Host = TestHost.ScenesWith(o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); Wyrmshot.Assets.Sounds.SoundAssets.Register(w); ThreatCues.Install(w); settings?.Invoke(w.PlayerSettings); };
        }, w =>
        {
            f.Rig = CombatRig.Armed(w, 2, RifleProfiles.Sniper, null).rig;
            scene?.Invoke(w, f.Rig.gameObject);
        });
        f.Host.Start();
        f.Host.RunFrames(3);
        return f;
    }

    /// <summary>Turns the view to a heading (degrees right of +z) by moving the mouse, a little each frame, as a hand turns it.</summary>
    static void TurnTo(Fixture f, float yaw)
    {
        for (int i = 0; i < 600; i++)
        {
            float left = Mathx.DeltaAngle(f.Rig.Yaw, yaw);
            if (MathF.Abs(left) < 1f) return;
            f.Host.Input.MoveMouseBy(new Vector2(Math.Clamp(left, -6f, 6f), 0f));
            f.Host.Step();
        }
        Assert.Fail($"the mouse did not turn the view to {yaw}° (it faces {f.Rig.Yaw}°)");
    }

    /// <summary>A dragon at a point that flies its attack run at the player (slowly, so it stays where it was put).</summary>
    static dragonattack Dragon(GameObject player, Vector3 at)
    {
        var d = new GameObject("Dragon");
        d.transform.position = at;
        var a = d.AddComponent<dragonattack>();
        a.target = player;
        a.speed = 0;
        a.enabled = false;
        return a;
    }

    public static TheoryData<float, ThreatSide?> Turns => new()
    {
        // the heading the player turns to with the mouse, away from a dragon straight ahead (+z), and the marker's side
        { 180f, ThreatSide.Behind },
        { 90f, ThreatSide.Left },
        { -90f, ThreatSide.Right },
        { 15f, null },                  // still in view: no marker
        { 150f, ThreatSide.Behind },    // behind and a little to the left: behind
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void An_attack_run_puts_a_marker_on_the_dragons_side_with_a_cue_panned_there_and_a_caption(float turn, ThreatSide? side)
    {
        dragonattack d = null!;
        using var f = Open(p => p.captions = true, (w, player) => d = Dragon(player, new Vector3(0f, 20f, 80f)));
        TurnTo(f, turn);
        f.Host.RunFrames(31);
        Assert.Empty(f.Cues.Markers);
        d.enabled = true;   // the patrol hands over to the attack
        f.Host.RunFrames(2);
        var m = f.Cues.Markers;
        if (side == null) Assert.Empty(m);
        else
        {
            var one = Assert.Single(m);
            Assert.Equal((ThreatKind.DragonAttack, side.Value), (one.Kind, one.Side));
            Assert.True(f.Host.Gui.HasTexture("threat marker " + side.Value.ToString().ToLowerInvariant()));
            float cx = one.Rect.center.X / f.Host.ScreenWidth;
            Assert.True(side switch { ThreatSide.Left => cx < 0.2f, ThreatSide.Right => cx > 0.8f, _ => cx is > 0.3f and < 0.7f && one.Rect.y > f.Host.ScreenHeight * 0.5f }, $"marker at {one.Rect}");
        }
        var cue = Assert.Single(f.Host.World.Audio.Voices, v => v.Clip.Name == ThreatCues.CueClip);
        if (side == ThreatSide.Left) Assert.True(cue.Pan < -0.3f, $"pan {cue.Pan}");
        if (side == ThreatSide.Right) Assert.True(cue.Pan > 0.3f, $"pan {cue.Pan}");
        string where = side switch { ThreatSide.Left => "left", ThreatSide.Right => "right", ThreatSide.Behind => "behind", _ => "ahead" };
        Assert.True(f.Host.Gui.HasText("[Dragon attacking, " + where + "]"), string.Join(" | ", f.Host.Gui.Texts));
    }

    public static TheoryData<string, float, float, float, bool, string?> Sounds => new()
    {
        // clip, where it plays (x, z), spatial blend, captions on, the caption
        { "dragon_roar", -40f, 0f, 1f, true, "[Dragon roars, left]" },
        { "dragon_fire", 30f, 10f, 1f, true, "[Fire roars, right]" },
        { "chaser_growl", 0f, -20f, 1f, true, "[Charger growls, behind]" },
        { "low_time_warning", 0f, 0f, 0f, true, "[Low time]" },      // not placed: no direction
        { "dragon_roar", -40f, 0f, 1f, false, null },                  // captions off
        { "wolf_howl", -40f, 0f, 1f, true, null },                     // not a sound that warns
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void The_sounds_that_matter_are_captioned_with_their_direction(string clip, float x, float z, float blend, bool captions, string? caption)
    {
        AudioSource src = null!;
        using var f = Open(p => p.captions = captions, (w, player) =>
        {
            var go = new GameObject("Sound");
            go.transform.position = new Vector3(x, 1.6f, z);
            src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.spatialBlend = blend;
            src.clip = w.Assets.Get<AudioClip>(clip);
        });
        src.Play();
        f.Host.RunFrames(2);
        var said = f.Host.Gui.Texts.Where(t => t.StartsWith('[')).ToList();
        if (caption == null) Assert.Empty(said);
        else Assert.Equal(caption, Assert.Single(said));
    }

    [Fact]
    public void The_marker_follows_the_view_and_the_setting_turns_markers_off()
    {
        dragonattack d = null!;
        using var f = Open(null, (w, player) => d = Dragon(player, new Vector3(0f, 20f, -80f)));
        f.Host.RunFrames(31);
        d.enabled = true;
        f.Host.RunFrames(2);
        Assert.Equal(ThreatSide.Behind, Assert.Single(f.Cues.Markers).Side);
        TurnTo(f, 90f);         // turned right, to face +x: the dragon is now on the right
        Assert.Equal(ThreatSide.Right, Assert.Single(f.Cues.Markers).Side);
        TurnTo(f, 180f);        // facing it: no marker
        f.Host.RunFrames(2);
        Assert.Empty(f.Cues.Markers);
        Assert.False(f.Host.Gui.HasTextContaining("[Dragon"));   // captions are off by default
        f.Host.World.PlayerSettings.threatMarkers = false;
        f.Host.RunFrames(1);
        Assert.Empty(f.Cues.Markers);
    }

    [Fact]
    public void A_charger_is_marked_inside_30_m_and_an_interface_scale_makes_the_marker_bigger()
    {
        AI a = null!;
        using var f = Open(null, (w, player) => { a = new GameObject("Charger").AddComponent<AI>(); a.transform.position = new Vector3(40f, 0f, 0f); });
        f.Host.RunFrames(31);
        Assert.Empty(f.Cues.Markers);
        a.transform.position = new Vector3(29f, 0f, 0f);
        f.Host.RunFrames(2);
        var m = Assert.Single(f.Cues.Markers);
        Assert.Equal((ThreatKind.Charger, ThreatSide.Right), (m.Kind, m.Side));
        f.Host.World.PlayerSettings.interfaceScale = 1.5f;
        f.Host.RunFrames(1);
        Assert.Equal(m.Rect.height * 1.5f, Assert.Single(f.Cues.Markers).Rect.height, 2);
    }

    [Fact]
    public void The_health_bar_flashes_when_the_player_is_hurt()
    {
        using var f = Open(null, (w, player) =>
        {
            var bar = new GameObject("Bar").AddComponent<UIImage>();
            var h = new GameObject("Health").AddComponent<health>();
            h.healthbar = bar;
        });
        bool Flash() => f.Host.Gui.All.Any(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Fill && c.Color.r == ThreatCues.FlashColour.r && c.Color.g == ThreatCues.FlashColour.g && c.Color.a > 0.1f);
        Assert.False(Flash());
        health.hp -= 0.2f;
        f.Host.RunFrames(2);
        Assert.True(f.Cues.HealthFlashing && Flash());
        f.Host.RunSeconds(1f);
        Assert.False(Flash());
    }
}
