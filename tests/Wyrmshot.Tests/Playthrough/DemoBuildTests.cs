/*
 * Each test opens its own headless host through ContentScenes.Open, which starts the build and
 * runs three frames, so readings begin on a scene already in motion. The tests then find objects
 * by path or type, advance the host by frames or seconds, and compare the new state with ranges or
 * with values taken earlier. Those earlier values have to be read before the host advances, or
 * there is no change to measure. No state passes between tests, and the using declarations dispose
 * each host.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Frontend;
using Xunit;

using static Wyrmshot.Tests.Playthrough.ContentScenes;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The kiosk demo's intro and ad panel, and the scenery life of the title, the closing screen and the range's second
/// scene, run headless from the repository's content: each piece does its work where the scenes put it.
/// </summary>
public class DemoBuildTests
{
    /// <summary>
    /// Checks index and name together, so a scene moved to another place in the build's list fails
    /// even if the right name loads.
    /// </summary>
    static void AssertLoaded(GameHost host, int index, string name)
    {
        Assert.Equal(index, host.World.Scenes.CurrentIndex);
        Assert.Equal(name, host.World.Scenes.CurrentName);
    }

    /// <summary>
    /// Drops Y to measure along the ground: (3, 50, 4) gives 5, whatever the height.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Columns are skip, seconds to run, then the expected scene index and name. The half-second
    /// margins around 15 absorb the three frames Open has already run.
    /// </summary>
    public static TheoryData<bool, float, int, string> IntroEnds => new()
    {
        { false, 14.5f, 0, "demo.intro" },   // still the intro just before its 15 seconds
        { false, 15.5f, 2, "level1" },       // then the dragon valley by itself
        { true, 16f, 3, "level2" },          // SKIP goes to the forest at once, and the timed load died with the intro
    };

    [Theory]
    [MemberData(nameof(IntroEnds))]
    public void The_demo_intro_drops_into_the_valley_after_fifteen_seconds_and_skip_goes_to_the_forest(bool skip, float seconds, int index, string name)
    {
        using var host = Open("demo");
        AssertLoaded(host, 0, "demo.intro");
        Assert.True(host.Gui.HasTexture("tex.intro"), "the intro picture shows");
        Assert.True(host.Gui.HasTexture("tex.button.skip.m"), "the skip button shows over it");
        if (skip)
        {
            host.SlowClickRel(0.7f, 0.7f, 0.2f, 0.1f);
            host.Step();
            AssertLoaded(host, 3, "level2");
        }
        // With skip, these 16 seconds carry the host past the 15-second mark, so a timed load
        // still pending would replace level2 and fail the repeated check below.
        host.RunSeconds(seconds);
        AssertLoaded(host, index, name);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, "Load")]
    [InlineData(0.1f, 0.5f, "GameOver")]
    [InlineData(0.6f, 0.5f, "LevelClear")]
    public void The_demo_ad_panel_keeps_the_advertisements_and_its_buttons_write_the_event_flags(float x, float y, string key)
    {
        using var host = Open("demo", 1);
        AssertLoaded(host, 1, "demo.ads");
        Assert.NotNull(Wyrmshot.Game.Ads.AdsDemoScript.Instance);
        // The flag must read 0 first, otherwise the 1 below would not prove that the click wrote
        // it.
        Assert.Equal(0, host.World.Prefs.GetInt(key));
        host.SlowClickRel(x, y, 0.01f, 0.01f);
        Assert.Equal(1, host.World.Prefs.GetInt(key));
    }

    [Fact]
    public void The_title_valley_lives_the_dragon_idles_wyrms_circle_and_roll_the_smoke_faces_the_camera_the_grass_drifts()
    {
        using var host = Open("campaign");
        var foliage = host.World.Assets.Get<Material>("world.valley.foliage")!;
        // Read from the material asset itself, so the test sees the drift only if the script
        // writes to that same asset.
        var wave0 = foliage.GetVector(Wyrmshot.Game.Creatures.WavingAnimation_Script.Property);
        var roll0 = Obj(host, "Valley Life/Tumbling Wyrm/Young Wyrm").transform.localEulerAngles.Z;
        host.RunSeconds(8f);

        var dragon = Obj(host, "Valley Life/Perched Dragon").GetComponent<Wyrmshot.Engine.Animation>()!;
        Assert.True(dragon.IsPlaying("idle"));

        // the wyrm keeps to its circle round the crag, level, facing the way it flies
        var circle = Obj(host, "Valley Life/Wyrm Circle").transform.position;
        var pivot = Obj(host, "Valley Life/Circling Wyrm").transform;
        var before = pivot.position;
        // The ring is measured over the ground and the height on its own, so a climb or dive
        // cannot pass as a change of radius.
        Assert.InRange(Horizontal(before - circle), 44f, 47f);
        Assert.InRange(before.Y, circle.Y - 0.5f, circle.Y + 0.5f);
        host.RunSeconds(0.5f);
        var flown = pivot.position - before;
        var facing = Obj(host, "Valley Life/Circling Wyrm/Wyrm").transform.forward;
        // The displacement is a chord of half a second's flight while the facing is taken at its
        // end, so the two differ slightly on a curve; 0.95 allows about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(flown), Vector3.Normalize(facing with { Y = 0 })) > 0.95f, "the wyrm faces the way it flies");
        Assert.True(Obj(host, "Valley Life/Circling Wyrm/Wyrm").GetComponent<Wyrmshot.Engine.Animation>()!.IsPlaying("fly"));

        Assert.NotEqual(roll0, Obj(host, "Valley Life/Tumbling Wyrm/Young Wyrm").transform.localEulerAngles.Z);

        var smoke = Obj(host, "Valley Life/Scorch Smoke").transform;
        var toCamera = Vector3.Normalize(Camera.main!.transform.position - smoke.position);
        // A dot product of 0.999 allows under 3 degrees between the smoke's forward axis and the
        // line to the camera.
        Assert.True(Vector3.Dot(smoke.forward, toCamera) > 0.999f, "the smoke column faces the circling camera");

        var wave = foliage.GetVector(Wyrmshot.Game.Creatures.WavingAnimation_Script.Property);
        Assert.True(wave.X > wave0.X && wave.Y < wave0.Y, $"the wave offsets drift ({wave0} -> {wave})");
        Assert.Equal(wave0.W, wave.W);
    }

    [Fact]
    public void The_closing_screens_stag_walks_its_round_and_stops_to_graze_its_clips_following_its_pace()
    {
        using var host = Open("campaign", "finale");
        Assert.Equal("finale", host.World.Scenes.CurrentName);
        var stag = Obj(host, "Stag");
        var blend = stag.GetComponent<PlayerAnimation>()!;
        var patrol = stag.GetComponent<PatrolBehavior>()!;
        var anim = stag.GetComponent<Wyrmshot.Engine.Animation>()!;
        bool walked = false, grazed = false;
        var start = stag.transform.position;
        float farthest = 0f;
        // Stops as soon as both states have been seen, in either order, and gives up after 1800
        // frames, so farthest covers only the frames up to that point.
        for (int i = 0; i < 60 * 30 && !(walked && grazed); i++)
        {
            host.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(start, stag.transform.position));
            // Patrol state, blend weight and playing clip must agree within one frame; frames in
            // the middle of a cross-fade, with an idle weight between 0.1 and 0.9, count for
            // neither state.
            if (patrol.State == PatrolBehaviorState.MovingToNextPatrolPoint && blend.IdleWeight < 0.1f && blend.BestAnimation?.clip?.name == "walk" && anim.IsPlaying("walk"))
                walked = true;
            if (patrol.State == PatrolBehaviorState.WaitingForNextMove && blend.IdleWeight > 0.9f && blend.BestAnimation == null)
                grazed = true;
        }
        Assert.True(walked, "the walk takes over while the stag moves");
        Assert.True(grazed, "the idle takes over while it stands");
        // The lower bound proves the stag really left its starting place, the upper one that its
        // round stays small.
        Assert.InRange(farthest, 3f, 9f);
        // it stays on the meadow beside the panel: right of the view's middle
        var cam = Camera.main!.transform;
        var local = cam.InverseTransformPoint(stag.transform.position);
        // In camera space X over Z is the tangent of the sideways angle, so 0.4 puts the stag
        // about 22 degrees right of the view's axis.
        Assert.True(local.X / local.Z > 0.4f, $"the stag stays right of the panel ({local})");
    }

    [Fact]
    public void The_range_extras_canisters_tumble_down_and_burst_on_the_plain_and_the_dummy_lunges_at_half_speed()
    {
        using var host = Open("range", 1);
        AssertLoaded(host, 1, "range.extras");
        // Single throws unless exactly one canister is present, which also sets the baseline for
        // the count after the burst.
        var canister = host.World.FindObjectsOfType<RotateGrenade>().Single();
        var spin0 = canister.transform.rotation;
        host.RunSeconds(0.5f);
        Assert.NotEqual(spin0, canister.transform.rotation);
        // The name prefix picks out explosion puffs, since other impacts could use the same
        // component; the limit is counted in frames, 1200 in all.
        Assert.True(host.RunUntil(() => host.World.FindObjectsOfType<ImpactPuff>().Any(p => p.name.StartsWith("Explosion", StringComparison.Ordinal)), 60 * 20),
            "a canister bursts within 20 seconds");
        var blast = host.World.FindObjectsOfType<ImpactPuff>().First(p => p.name.StartsWith("Explosion", StringComparison.Ordinal)).transform.position;
        // Horizontal ignores the zero height in this point; the height of the burst is checked
        // separately below.
        Assert.InRange(Horizontal(blast - new Vector3(-45f, 0f, -240f)), 0f, 1.5f);
        Assert.InRange(blast.Y, 11.5f, 14f);   // on the ground (12.6 there), not in the air
        host.Step();
        // Fails on none as well as on two: the burst canister must be gone and its replacement
        // already there one frame later.
        Assert.Single(host.World.FindObjectsOfType<RotateGrenade>());   // the next one is on its way

        var lunge = Obj(host, "Raptor Dummy").GetComponent<Wyrmshot.Engine.Animation>()!["Allosaurus_Attack01"]!;
        Assert.True(lunge.enabled);
        Assert.Equal(0.5f, lunge.speed);
    }
}
