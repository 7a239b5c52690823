/*
 * Checks, frame by frame in a simulated world, how a character's clips and bones follow its body's
 * velocity and heading, and how small camera, arrow, minimap, spinner, grenade and hand-over
 * components behave. Each test builds its own host, changes state between steps and reads the
 * components' values back; the using declaration disposes the host at the end. The avatar tests
 * share the character built by Walk, which has already run one frame when they start, so their
 * frame counts begin after it. The other tests create their objects in the scene callback and keep
 * them in captured locals for the assertions.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Tests.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class AvatarAndCameraTests
{
    /// <summary>
    /// Carries the avatar's parts out of the scene callback, so a test can push the body and read
    /// the animation without searching the world. The fields are null until that callback has run.
    /// </summary>
    sealed class Walker
    {
        public PlayerAnimation Anim = null!;
        public Rigidbody Body = null!;
        public Wyrmshot.Engine.Animation Clips = null!;
        public MoveAnimation Slow = null!, Fast = null!, Side = null!;
    }

    /// <summary>A character body moved by its velocity (no gravity) with an idle, a turn and three move clips: slow (2 forward), fast (4 forward) and side (3 right).</summary>
    static GameHost Walk(out Walker wk)
    {
        // A lambda may not capture an out parameter, so the callback fills this local and wk is
        // assigned from it at the end.
        var walker = new Walker();
        var host = TestHost.Scenes(w =>
        {
            var go = new GameObject("Avatar");
            // The object stays inactive while its fields are filled, so the animation component
            // becomes active with its clips, bones and move records already in place.
            go.SetActive(false);
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            var clips = go.AddComponent<Wyrmshot.Engine.Animation>();
            // With automatic play off, the clip states the tests read come from PlayerAnimation
            // and not from the clip player starting by itself.
            clips.playAutomatically = false;
            // The order matters: the lines below pick idle, turn, slow, fast and side by index 0
            // to 4.
            clips.clips = [new("idle", 1f, WrapMode.Loop), new("turn", 1f, WrapMode.Loop), new("slow", 1f, WrapMode.Loop), new("fast", 1f, WrapMode.Loop), new("side", 1f, WrapMode.Loop)];
            var root = GameObject.Create("Root", Vector3.Zero, go.transform);
            // Upper hangs under Root, so it inherits any twist given to the legs and has to be
            // turned forward again to face with the body.
            var upper = GameObject.Create("Upper", Vector3.UnitY, root.transform);
            var pa = go.AddComponent<PlayerAnimation>();
            pa.rigid = body;
            pa.animationComponent = clips;
            pa.idle = clips.clips[0];
            pa.turn = clips.clips[1];
            // The upward 0.5 is there to be dropped: a test expects Y to be 0 and the speed to be
            // exactly 2 after preparation.
            walker.Slow = new MoveAnimation { clip = clips.clips[2], velocity = new Vector3(0f, 0.5f, 2f) };
            walker.Fast = new MoveAnimation { clip = clips.clips[3], velocity = new Vector3(0f, 0f, 4f) };
            walker.Side = new MoveAnimation { clip = clips.clips[4], velocity = new Vector3(3f, 0f, 0f) };
            pa.moveAnimations = [walker.Slow, walker.Fast, walker.Side];
            pa.rootBone = root.transform;
            pa.upperBodyBone = upper.transform;
            // Grounded is the starting state for the standing and walking tests; the jump test
            // clears it.
            pa.ground = true;
            go.SetActive(true);
            walker.Anim = pa;
            walker.Body = body;
            walker.Clips = clips;
        });
        // One frame prepares the move records and eases the weights once. The idle weight of one
        // sixth checked below depends on exactly this one step.
        host.Step();
        wk = walker;
        return host;
    }

    [Fact]
    public void The_move_records_are_prepared_and_their_clips_set_up_on_the_layers()
    {
        using var host = Walk(out var w);
        Assert.Equal(0f, w.Slow.velocity.Y);
        // The speed is that of the flattened velocity: with the upward 0.5 still in it, the length
        // would be about 2.06.
        Assert.Equal(2f, w.Slow.speed);
        // Angles run from straight ahead toward the right, so a velocity along +X gives 90
        // degrees.
        Assert.Equal(90f, w.Side.angle, 3);
        var s = w.Clips["slow"]!;
        Assert.Equal((1, 1.5f, true), (s.layer, s.speed, s.enabled));
        Assert.Equal(2, w.Clips["idle"]!.layer);
        Assert.Equal(3, w.Clips["turn"]!.layer);
        Assert.True(w.Clips["idle"]!.enabled);
    }

    [Fact]
    public void Standing_still_the_idle_weight_rises_a_sixth_of_the_gap_per_frame()
    {
        using var host = Walk(out var w);
        Assert.Equal(0f, w.Anim.Speed);
        Assert.Null(w.Anim.BestAnimation);
        // after the first frame (1/60 s × 10 of the gap)
        Assert.Equal(1f / 6f, w.Anim.IdleWeight, 3);
        // What is left of the gap shrinks by 5/6 per frame, so the weight passes 0.99 after 26
        // frames, well inside the 60 that run here.
        host.RunSeconds(1f);
        Assert.True(w.Anim.IdleWeight > 0.99f);
        Assert.Equal(w.Anim.IdleWeight, w.Clips["idle"]!.weight);
    }

    [Fact]
    public void The_clip_that_matches_the_walk_is_chosen_and_kept_until_another_is_clearly_better()
    {
        using var host = Walk(out var w);
        // speed 3 straight ahead: slow and fast both score 1; the earlier one wins
        w.Body.velocity = new Vector3(0f, 0f, 3f);
        host.RunFrames(3);
        Assert.Equal(3f, w.Anim.Speed, 3);
        Assert.Same(w.Slow, w.Anim.BestAnimation);
        // 3.04: fast scores 0.96, slow 1.04 × 0.9 = 0.936: slow stays
        w.Body.velocity = new Vector3(0f, 0f, 3.04f);
        host.RunFrames(3);
        Assert.Same(w.Slow, w.Anim.BestAnimation);
        // 3.2: fast 0.8 against 1.08
        w.Body.velocity = new Vector3(0f, 0f, 3.2f);
        host.RunFrames(3);
        Assert.Same(w.Fast, w.Anim.BestAnimation);
        Assert.True(w.Clips["fast"]!.enabled);
        // to the right
        w.Body.velocity = new Vector3(3f, 0f, 0f);
        host.RunFrames(3);
        Assert.Same(w.Side, w.Anim.BestAnimation);
        Assert.Equal(90f, w.Anim.Angle, 2);
        // With no speed there is no best move clip at all, so the choice goes back to null and
        // does not keep the last winner.
        w.Body.velocity = Vector3.Zero;
        host.RunFrames(3);
        Assert.Null(w.Anim.BestAnimation);
    }

    [Fact]
    public void Standing_the_legs_catch_up_with_a_torso_turned_past_80_degrees()
    {
        using var host = Walk(out var w);
        host.RunSeconds(0.5f);
        // The rotation is set directly while the body has no velocity, so this exercises the
        // standing case and not the walking one.
        w.Body.transform.rotation = Rot.Euler(0f, 100f, 0f);
        host.Step();
        // The angle is that of the legs relative to the torso: the body jumped to +100 and the
        // legs stayed at 0, which gives -100. The catching up begins on the following frame.
        Assert.Equal(-100f, w.Anim.LowerBodyDeltaAngle, 1);
        host.Step();
        // 520 degrees a second toward the torso
        Assert.Equal(-100f + 520f / 60f, w.Anim.LowerBodyDeltaAngle, 1);
        // About 91.3 degrees remain and a frame covers about 8.7, so 11 frames close the gap. The
        // 18 frames run here also show that the legs stop at 0 and do not overshoot.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, w.Anim.LowerBodyDeltaAngle, 1);
    }

    [Fact]
    public void The_legs_keep_their_facing_while_the_torso_turns_with_the_body()
    {
        using var host = Walk(out var w);
        host.RunSeconds(0.5f);
        w.Body.transform.rotation = Rot.Euler(0f, 100f, 0f);
        host.Step();
        // the lower body is twisted back by the full turn, the upper body forward again: it faces the new way
        Assert.Equal(0f, Mathx.DeltaAngle(0f, w.Anim.rootBone!.eulerAngles.Y), 1);
        Assert.Equal(100f, Mathx.DeltaAngle(0f, w.Anim.upperBodyBone!.eulerAngles.Y), 1);
    }

    [Fact]
    public void Off_the_ground_the_jump_clip_is_cross_faded()
    {
        using var host = Walk(out var w);
        // The jump clip is looked up by name, so an existing clip can stand in for it.
        w.Anim.jump = "side";
        w.Anim.ground = false;
        host.Step();
        Assert.True(w.Clips["side"]!.enabled);
    }

    // ---------------------------------------------------------------- camera helpers
    [Fact]
    public void The_rotating_camera_circles_its_target_looking_at_it()
    {
        Camera_Rotate cr = null!;
        Transform target = null!;
        using var host = TestHost.Scenes(w =>
        {
            // The target starts 10 units straight ahead of the camera, so the first movement
            // around it is sideways, along X.
            target = GameObject.Create("Target", new Vector3(0f, 0f, 10f)).transform;
            cr = GameObject.Create("Cam", Vector3.Zero).AddComponent<Camera_Rotate>();
            cr.target = target;
            cr.speed = 5;
        });
        host.RunSeconds(1f);
        var p = cr.transform.position;
        Assert.True(p.X > 4f, $"it drifted right: {p}");
        // The direction is taken from the camera's new position, since it has moved; a fixed
        // forward direction would fail this check.
        Assert.True(Vec.Angle(cr.transform.forward, target.position - p) < 3f);
    }

    [Theory]
    [InlineData(-1, 0)]     // "Objectives" never written: the first target
    [InlineData(1, 1)]
    public void The_arrow_turns_toward_the_current_objective(int objective, int expected)
    {
        ArrowDirection arrow = null!;
        Transform[] targets = null!;
        using var host = TestHost.Scenes(w =>
        {
            // The setting is written before the arrow exists, so it is already there when the
            // arrow reads it. The -1 row skips the write to test the missing key.
            if (objective >= 0) Prefs.SetInt("Objectives", objective);
            // The targets lie on opposite sides, 90 degrees from the arrow's starting direction,
            // so turning to the wrong one cannot pass.
            targets = [GameObject.Create("A", new Vector3(10f, 0f, 0f)).transform, GameObject.Create("B", new Vector3(-10f, 0f, 0f)).transform];
            arrow = new GameObject("Arrow").AddComponent<ArrowDirection>();
            arrow.target = targets;
            arrow.rotationSpeed = 5f;
        });
        host.Step();
        // The arrow sits at the origin, so a target's position is also the direction to it. The
        // angle starts at 90 and must still exceed 60 after one frame.
        float firstAngle = Vec.Angle(arrow.transform.forward, targets[expected].position);
        Assert.True(firstAngle > 60f);          // eased, not snapped
        host.RunSeconds(2f);
        Assert.True(Vec.Angle(arrow.transform.forward, targets[expected].position) < 1f);
    }

    [Fact]
    public void The_minimap_is_a_square_a_tenth_of_the_width_per_size_unit_framed_by_its_pictures()
    {
        MinimapAdjustSize mm = null!;
        Camera cam = null!;
        using var host = TestHost.ScenesWith(o => { o.Width = 1080; o.Height = 1920; }, w =>
        {
            cam = new GameObject("MiniCam").AddComponent<Camera>();
            cam.renderOnRequest = true;
            mm = new GameObject("Minimap").AddComponent<MinimapAdjustSize>();
            mm.minimapCamera = cam;
            mm.borderTexture = new Texture2D("border", 2, 2);
            mm.effectTexture = new Texture2D("effect", 2, 2);
        });
        host.RunFrames(2);
        // A tenth of the 1080 pixel width is 108, and 216 is two such units.
        Assert.Equal(216f, mm.Side);
        var px = cam.pixelRect;
        Assert.Equal(10f, px.x, 2);
        // The camera's rectangle is measured from the bottom of the screen, so a 10 pixel gap at
        // the top becomes 1920 - 216 - 10 = 1694. The drawn rectangle further down is measured
        // from the top and has y = 10.
        Assert.Equal(1920f - 216f - 10f, px.y, 2);
        Assert.Equal(216f, px.width, 2);
        Assert.Equal(216f, px.height, 2);
        var drawn = host.Gui.All.Where(c => c.Kind is Wyrmshot.Engine.Gui.GuiCommandKind.Texture or Wyrmshot.Engine.Gui.GuiCommandKind.Camera).ToList();
        // The order is the layering: the effect covers the camera picture and the border covers
        // both.
        Assert.Equal(new[] { "camera", "effect", "border" }, drawn.Select(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Camera ? "camera" : c.Texture!.Name));
        Assert.Equal(new Rect(10f, 10f, 216f, 216f), drawn[2].Rect);
    }

    [Fact]
    public void The_look_at_keeps_facing_its_target_and_stops_its_body_turning()
    {
        SmoothLookAt1 look = null!;
        Transform target = null!;
        using var host = TestHost.Scenes(w =>
        {
            target = GameObject.Create("Target", new Vector3(5f, 2f, 5f)).transform;
            var go = GameObject.Create("Looker", Vector3.Zero);
            // Without gravity the looker stays at the origin, which lets the last check use the
            // target's position as a direction.
            go.AddComponent<Rigidbody>().useGravity = false;
            look = go.AddComponent<SmoothLookAt1>();
            look.target = target;
        });
        host.Step();
        Assert.True(look.GetComponent<Rigidbody>()!.freezeRotation);
        // The target jumps to the other side, and a single frame must bring the view within 0.1
        // degree, so the turn is not spread over several frames here.
        target.position = new Vector3(-8f, 0f, 1f);
        host.Step();
        Assert.True(Vec.Angle(look.transform.forward, target.position) < 0.1f);
    }

    [Fact]
    public void The_spinner_turns_about_its_down_axis()
    {
        Rotate spin = null!;
        using var host = TestHost.Scenes(w => spin = new GameObject("Spin").AddComponent<Rotate>());
        // Half a second at 60 degrees a second gives 30 degrees; the check rounds to whole
        // degrees.
        host.RunSeconds(0.5f);
        // 60 degrees a second about the down axis: the yaw falls
        Assert.Equal(-30f, Mathx.DeltaAngle(0f, spin.transform.eulerAngles.Y), 0);
    }

    [Fact]
    public void A_grenade_explodes_where_it_first_touches_and_is_gone()
    {
        RotateGrenade g = null!;
        using var host = TestHost.Scenes(w =>
        {
            KitScenes.Floor();
            var boom = w.CreateTemplateRoot("boom");
            // The mark makes the spawned explosion findable. Single below counts the one copy, so
            // the template itself must not appear in the search.
            boom.AddComponent<CaseMark>();
            var go = GameObject.Create("Grenade", new Vector3(2f, 1.5f, 3f));
            go.AddComponent<SphereCollider>().radius = 0.1f;
            go.AddComponent<Rigidbody>();
            g = go.AddComponent<RotateGrenade>();
            g.explosionPrefab = boom;
        });
        host.RunUntil(() => !g.Exists(), 300);
        var boomAt = host.World.FindObjectsOfType<CaseMark>().Single().transform;
        // The explosion is at the contact point: the centre of the 0.1 radius sphere would still
        // be about 0.1 above the floor and fail at one decimal.
        Assert.Equal(0f, boomAt.position.Y, 1);
        Assert.Equal(2f, boomAt.position.X, 1);
        // The explosion's up axis follows the surface it hit, which is straight up for the floor.
        Assert.True(Vec.Angle(boomAt.up, Vector3.UnitY) < 5f);
    }

    [Fact]
    public void The_intro_camera_hands_over_after_15_seconds_and_again_every_15()
    {
        GameObject cam1 = null!, cam2 = null!, script = null!, timer = null!;
        using var host = TestHost.Scenes(w =>
        {
            cam1 = new GameObject("Intro"); cam2 = new GameObject("Play"); script = new GameObject("Script"); timer = new GameObject("Clock");
            var sc = new GameObject("Switch").AddComponent<SwitchCam>();
            sc.cam1 = cam1; sc.cam2 = cam2; sc.script = script; sc.Timer = timer;
        });
        host.Step();
        // The digits stand for intro camera, play camera, script and clock, in that order, with 1
        // for active.
        Assert.Equal("1000", Active(cam1, cam2, script, timer));
        host.RunSeconds(14.9f);
        Assert.Equal("1000", Active(cam1, cam2, script, timer));
        host.RunSeconds(0.2f);
        Assert.Equal("0111", Active(cam1, cam2, script, timer));
        // Switching the clock off by hand makes the second hand-over visible, since it would
        // otherwise set objects to the state they already have. The checks fall at about 29.6 and
        // 30.3 seconds, either side of 30.
        timer.SetActive(false);
        host.RunSeconds(14.5f);
        Assert.False(timer.activeSelf);
        host.RunSeconds(0.7f);
        Assert.True(timer.activeSelf);
    }

    static string Active(params GameObject[] gos) => string.Concat(gos.Select(g => g.activeSelf ? '1' : '0'));
}
