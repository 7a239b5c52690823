/*
 * Checks the engine's animation component by playing small code-built clips on a two-part rig and
 * comparing the arm's x with values worked out by hand. A test starts an empty host first, creates
 * the rig in it, sets layers, weights or wrap modes on the states, then runs frames and reads the
 * pose. Frames last 1/60 s, so frame counts stand for exact times, such as 30 frames for half a
 * second. Two tests leave the frame loop out: one evaluates curves directly, the other calls
 * Advance itself to measure memory. Anim is an alias because the namespace here also ends in
 * Animation.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using Anim = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Tests.Animation;

/// <summary>A two-part model with an animation component; the arm rests at x = -1 so the rest pose is told apart from a key at 0.</summary>
sealed class AnimRig
{
    /// <summary>
    /// The pose the arm falls back to when nothing plays or when weights leave a remainder; several
    /// expected values are computed from it.
    /// </summary>
    public static readonly Vector3 ArmRest = new(-1f, 0f, 0f);
    public GameObject Root { get; }
    public Transform Arm { get; }
    public Transform Hand { get; }
    public Anim Anim { get; }

    /// <summary>
    /// Builds Root/Arm/Hand, adds the component and gives it a state for each clip. Names and
    /// nesting matter, because clips address parts by path from the root, such as \"Arm/Hand\".
    /// </summary>
    public AnimRig(params AnimationClip[] clips)
    {
        Root = new GameObject("Rig");
        Arm = new GameObject("Arm").transform;
        Arm.SetParent(Root.transform, false);
        // Set before the component is added and before anything plays, so that this position is
        // the one taken as the rest pose.
        Arm.localPosition = ArmRest;
        Hand = new GameObject("Hand").transform;
        Hand.SetParent(Arm, false);
        Anim = Root.AddComponent<Anim>();
        // Nothing plays until a test asks for it, which keeps start times exact. AlwaysAnimate on
        // the next line keeps the pose updated although a headless host shows the rig to no
        // camera.
        Anim.playAutomatically = false;
        Anim.cullingType = AnimationCullingType.AlwaysAnimate;
        foreach (var c in clips) Anim.AddClip(c);
    }

    /// <summary>
    /// The blended result as it stands after the last frame; a change to a state shows here only
    /// once a frame has run.
    /// </summary>
    public float X => Arm.localPosition.X;

    /// <summary>The arm slides along x from <paramref name="x0"/> to <paramref name="x1"/> over the clip (linear keys).</summary>
    public static AnimationClip Slide(string name, float x0, float x1, float length = 1f, WrapMode wrap = WrapMode.Default)
    {
        // Linear keys make the expected values simple proportions: from 0 to 10 over 1 s, the arm
        // is at 5 after 0.5 s.
        var c = new AnimationClip(name, length, wrap);
        c.Curve("Arm").interpolation = CurveInterpolation.Linear;
        c.SetPosition("Arm", 0f, new Vector3(x0, 0, 0)).SetPosition("Arm", length, new Vector3(x1, 0, 0));
        return c;
    }
    /// <summary>
    /// Both keys hold the same x, so the pose does not depend on the clip's time. Tests of weights
    /// and layers use it to see the blend alone, and looping keeps the state from ending meanwhile.
    /// </summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop) => Slide(name, x, x, length, wrap);
}

public class AnimationTests
{
    /// <summary>
    /// One host frame in seconds, for tests that work out times or advance the component
    /// themselves.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// An empty scene is enough, since the tests create their objects after the host has started;
    /// the caller disposes it.
    /// </summary>
    static GameHost Host() => TestHost.Scenes(_ => { });

    /// <summary>
    /// The fade lasts 0.5 s, or 30 frames. After 15 both weights are 0.5 and x is 0.5 * 0 + 0.5 *
    /// 10 = 5; after 31 the old state has stopped with weight 0.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.StopSameLayer, true)]
    [InlineData(PlayMode.StopAll, false)]
    public void CrossFade_moves_the_weights_linearly_and_stops_the_faded_states_at_the_end(PlayMode mode, bool otherLayerSurvives)
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("idle", 0f), AnimRig.Hold("walk", 10f), AnimRig.Hold("wave", 0f));
        rig.Anim["wave"]!.layer = 1;
        rig.Anim["wave"]!.weight = 0f; // on a higher layer, enabled but without weight: it takes nothing
        rig.Anim.Play("idle");
        rig.Anim["wave"]!.enabled = true;
        host.Step();
        Assert.Equal(0f, rig.X, 3);

        rig.Anim.CrossFade("walk", 0.5f, mode);
        host.RunFrames(15); // half-way
        Assert.Equal(0.5f, rig.Anim["walk"]!.weight, 2);
        Assert.Equal(0.5f, rig.Anim["idle"]!.weight, 2);
        Assert.Equal(5f, rig.X, 1);
        Assert.True(rig.Anim.IsPlaying("idle"));

        host.RunFrames(16); // past the end of the fade
        Assert.Equal(1f, rig.Anim["walk"]!.weight, 3);
        Assert.False(rig.Anim.IsPlaying("idle"));
        Assert.Equal(0f, rig.Anim["idle"]!.weight);
        Assert.Equal(10f, rig.X, 3);
        // The one result that differs between the modes: StopSameLayer leaves the state on layer 1
        // running, StopAll ends it too.
        Assert.Equal(otherLayerSurvives, rig.Anim.IsPlaying("wave"));
    }

    /// <summary>
    /// The result is over * w + base * (1 - w). For w = 0.25 that is 10 * 0.25 + 2 * 0.75 = 4. The
    /// base has full weight, so the rest pose takes no share.
    /// </summary>
    [Theory]
    // a higher layer at full weight overrides the base, at half weight it blends halfway
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 6f)]
    [InlineData(0.25f, 4f)]
    [InlineData(0f, 2f)]
    public void A_higher_layer_takes_its_weight_and_leaves_the_rest_to_the_layers_below(float overWeight, float expectedX)
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("base", 2f), AnimRig.Hold("over", 10f));
        rig.Anim["over"]!.layer = 3;
        rig.Anim.Play("base");
        // A fade time of 0 puts the weight in place at once, so a single frame is enough to read
        // the final blend.
        rig.Anim.Blend("over", overWeight, 0f);
        host.Step();
        Assert.Equal(expectedX, rig.X, 3);
    }

    /// <summary>
    /// Covers both sides of a weight sum of 1 within a layer: above it the weights are scaled down
    /// to shares, below it they are used as they are.
    /// </summary>
    [Fact]
    public void Layers_blend_per_part_and_weights_within_a_layer_normalise()
    {
        using var host = Host();
        // the upper layer animates only the hand: the arm keeps the base layer's pose in full
        var handOnly = new AnimationClip("hand", 1f, WrapMode.Loop);
        handOnly.SetRotation("Arm/Hand", 0f, Rot.Euler(0, 90, 0));
        var rig = new AnimRig(AnimRig.Hold("a", 2f), AnimRig.Hold("b", 6f), handOnly);
        rig.Anim["hand"]!.layer = 1;
        rig.Anim.Play("hand");
        rig.Anim.Blend("a", 1f, 0f);
        rig.Anim.Blend("b", 1f, 0f);   // two states of weight 1 in one layer: half each
        host.Step();
        // Shares of one half give (2 + 6) / 2 = 4. The full-weight layer above does not pull the
        // arm away, because its clip has no curve for that part.
        Assert.Equal(4f, rig.X, 3);
        Assert.Equal(90f, Rot.Angle(Quaternion.Identity, rig.Hand.localRotation), 1);

        // weights adding up to less than 1: the rest pose fills the remainder
        rig.Anim.Blend("a", 0.25f, 0f);
        rig.Anim.Blend("b", 0.25f, 0f);
        host.Step();
        // Works out as 0.5 + 1.5 - 0.5 = 1.5; scaling the weights up to 1 would have given 4
        // again.
        Assert.Equal(0.25f * 2f + 0.25f * 6f + 0.5f * AnimRig.ArmRest.X, rig.X, 3);
    }

    /// <summary>
    /// Expected state 1.5 s into a 1 s slide from 0 to 10. Once has stopped, rewound and returned
    /// to rest. Loop is halfway through its second pass and PingPong halfway back, both at 5.
    /// ClampForever holds the last key. The normalised time of a running state counts on past 1 and
    /// is not wrapped.
    /// </summary>
    public static TheoryData<WrapMode, bool, float, float> WrapCases => new()
    {
        // mode, still playing after 1.5 lengths, arm x, normalised time
        { WrapMode.Once, false, AnimRig.ArmRest.X, 0f },
        { WrapMode.Loop, true, 5f, 1.5f },
        { WrapMode.PingPong, true, 5f, 1.5f },
        { WrapMode.ClampForever, true, 10f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes_past_the_end_of_the_clip(WrapMode mode, bool playing, float x, float normalizedTime)
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Slide("move", 0f, 10f, 1f, mode));
        rig.Anim.Play("move");
        // 90 frames are 1.5 s; the comparisons below allow for the rounding that builds up over
        // that many small steps.
        host.RunFrames(90);
        Assert.Equal(playing, rig.Anim.IsPlaying("move"));
        Assert.Equal(playing, rig.Anim.isPlaying);
        Assert.Equal(x, rig.X, 1);
        Assert.Equal(normalizedTime, rig.Anim["move"]!.normalizedTime, 2);
    }

    /// <summary>
    /// The clip is built with Default as well, so only the state and the component can decide. 45
    /// frames are 0.75 s, past the end of the 0.5 s clip, where a looping state still plays and a
    /// once state has stopped.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, WrapMode.Loop, true)]   // the state defers to the component
    [InlineData(WrapMode.Default, WrapMode.Default, false)] // nobody says: once
    [InlineData(WrapMode.Once, WrapMode.Loop, false)]     // the state's own mode wins
    public void The_default_wrap_mode_falls_back_to_the_component_then_to_once(WrapMode stateMode, WrapMode componentMode, bool playingAfterEnd)
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Slide("move", 0f, 10f, 0.5f));
        rig.Anim.wrapMode = componentMode;
        rig.Anim["move"]!.wrapMode = stateMode;
        rig.Anim.Play("move");
        host.RunFrames(45);
        Assert.Equal(playingAfterEnd, rig.Anim.IsPlaying("move"));
    }

    /// <summary>
    /// At speed 2, 30 frames move the state by 0.5 * 2 = 1 s, half of the 2 s clip, which puts the
    /// arm at 5.
    /// </summary>
    [Fact]
    public void Speed_and_normalised_time_drive_the_state_and_time_scale_freezes_it()
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Slide("move", 0f, 10f, 2f, WrapMode.ClampForever));
        var s = rig.Anim["move"]!;
        s.speed = 2f;
        rig.Anim.Play("move");
        host.RunFrames(30);
        Assert.Equal(1f, s.time, 3);
        Assert.Equal(0.5f, s.normalizedTime, 3);
        Assert.Equal(5f, rig.X, 2);

        // Sets the time to 0.8 * 2 = 1.6 s. With the time scale at 0 the frames add nothing to it,
        // yet the arm still moves to 8: a frozen state is sampled, just not advanced.
        s.normalizedTime = 0.8f;
        Time.timeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(1.6f, s.time, 3);
        Assert.Equal(8f, rig.X, 2);
    }

    /// <summary>
    /// Calls each lookup and playback method with an unknown name while another state plays. None
    /// may throw; those with a result return false or null.
    /// </summary>
    [Fact]
    public void A_name_the_component_lacks_does_nothing()
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("idle", 3f));
        rig.Anim.Play("idle");
        host.Step();

        Assert.False(rig.Anim.Play("nope"));
        Assert.False(rig.Anim.Play("nope", PlayMode.StopAll));
        rig.Anim.CrossFade("nope");
        rig.Anim.CrossFade("nope", 0.2f, PlayMode.StopAll);
        rig.Anim.Blend("nope", 1f, 0.1f);
        rig.Anim.Stop("nope");
        rig.Anim.Rewind("nope");
        rig.Anim.RemoveClip("nope");
        Assert.Null(rig.Anim["nope"]);
        Assert.Null(rig.Anim.GetClip("nope"));
        Assert.False(rig.Anim.IsPlaying("nope"));
        // A few frames give a wrongly started fade time to show. A CrossFade that faded the others
        // out before finding its target missing would lower the weight of idle below 1.
        host.RunFrames(3);

        Assert.True(rig.Anim.IsPlaying("idle"));
        Assert.Equal(1f, rig.Anim["idle"]!.weight);
        Assert.Equal(3f, rig.X, 3);
    }

    /// <summary>
    /// States a and b share layer 0 and c sits on layer 1, so a is stopped in both rows and only c
    /// tells the modes apart.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.StopSameLayer, false, true)]
    [InlineData(PlayMode.StopAll, false, false)]
    public void Play_stops_the_states_of_its_layer_or_all_of_them(PlayMode mode, bool sameLayerPlaying, bool otherLayerPlaying)
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("a", 1f), AnimRig.Hold("b", 2f), AnimRig.Hold("c", 3f));
        rig.Anim["c"]!.layer = 1;
        rig.Anim.Play("a");
        rig.Anim.Play("c");
        host.RunFrames(5);
        // Must be above 0 first, otherwise the later check for 0 would not prove that stopping
        // rewinds a state.
        float tA = rig.Anim["a"]!.time;
        Assert.True(tA > 0f);

        rig.Anim.Play("b", mode);
        // No frame runs between Play and these checks: the other states stop and rewind within the
        // call itself.
        Assert.Equal(sameLayerPlaying, rig.Anim.IsPlaying("a"));
        Assert.Equal(otherLayerPlaying, rig.Anim.IsPlaying("c"));
        Assert.Equal(0f, rig.Anim["a"]!.time); // a stopped state is rewound
        Assert.True(rig.Anim.IsPlaying("b"));

        // playing a state that already plays does not rewind it
        host.RunFrames(5);
        float tB = rig.Anim["b"]!.time;
        rig.Anim.Play("b", mode);
        Assert.Equal(tB, rig.Anim["b"]!.time);
    }

    /// <summary>
    /// Stopping ends playback, and the next frame puts the animated parts back to rest. That
    /// happens once: afterwards the component no longer writes to them, so a pose set by other code
    /// stays.
    /// </summary>
    [Fact]
    public void Stop_returns_the_parts_to_their_rest_pose()
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("idle", 7f));
        rig.Anim.Play("idle");
        host.RunFrames(2);
        Assert.Equal(7f, rig.X, 3);
        rig.Anim.Stop();
        host.Step();
        Assert.False(rig.Anim.isPlaying);
        Assert.Equal(AnimRig.ArmRest.X, rig.X, 3);
        // with nothing playing the parts are left alone for other code to pose
        rig.Arm.localPosition = new Vector3(42f, 0, 0);
        host.RunFrames(2);
        Assert.Equal(42f, rig.X, 3);
    }

    /// <summary>
    /// Unsynced, after 12 frames (0.2 s) walk would be at 0.2 and run at 0.4 of their cycles. With
    /// equal weights in a synced layer both move at (1 + 2) / 2 = 1.5 cycles per second and stand
    /// at 0.3.
    /// </summary>
    [Fact]
    public void SyncLayer_keeps_cycles_of_different_lengths_in_step()
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Slide("walk", 0f, 10f, 1f, WrapMode.Loop), AnimRig.Slide("run", 0f, 10f, 0.5f, WrapMode.Loop));
        rig.Anim.SyncLayer(0);
        rig.Anim.Blend("walk", 1f, 0f);
        rig.Anim.Blend("run", 1f, 0f);
        host.RunFrames(12);
        // both at one weighted rate: the mean of 1 and 2 cycles per second
        Assert.Equal(rig.Anim["walk"]!.normalizedTime, rig.Anim["run"]!.normalizedTime, 4);
        Assert.Equal(12 * Dt * 1.5f, rig.Anim["walk"]!.normalizedTime, 3);
    }

    /// <summary>
    /// Evaluates curves without a host or component. The angle alone would accept a turn about any
    /// axis, so the Euler y is checked as well.
    /// </summary>
    [Fact]
    public void Rotations_slerp_and_smooth_curves_pass_through_their_keys()
    {
        var lin = new TransformCurve("x") { interpolation = CurveInterpolation.Linear };
        lin.Rotation(0f, Quaternion.Identity).Rotation(1f, Rot.Euler(0, 90, 0));
        Assert.Equal(45f, Rot.Angle(Quaternion.Identity, lin.EvaluateRotation(0.5f)), 2);
        Assert.Equal(45f, Rot.ToEuler(lin.EvaluateRotation(0.5f)).Y, 2);

        var smooth = new TransformCurve("x");
        // The keys are unevenly spaced and x rises and then falls, so passing through each key is
        // tested where the tangents are not symmetrical.
        smooth.Position(0f, Vector3.Zero).Position(0.5f, new Vector3(4, 0, 0)).Position(1f, new Vector3(2, 0, 0)).Position(2f, Vector3.Zero);
        foreach (var (t, x) in new[] { (0f, 0f), (0.5f, 4f), (1f, 2f), (2f, 0f) })
            Assert.Equal(x, smooth.EvaluatePosition(t).X, 4);
        float mid = smooth.EvaluatePosition(0.25f).X;
        Assert.InRange(mid, 0.5f, 4f);
        // the ends of an open curve ease in and out: no overshoot before the first key
        Assert.InRange(smooth.EvaluatePosition(0.02f).X, 0f, 0.2f);
    }

    /// <summary>
    /// Instantiate must carry over the states with their own speed and layer, while the clip itself
    /// is shared, not copied: Assert.Same compares references.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_carry_its_states_and_animate_their_own_parts()
    {
        using var host = Host();
        var rig = new AnimRig(AnimRig.Hold("run", 5f));
        // Adds the same clip under a second name, which gives a separate state whose speed and
        // layer can be set by themselves.
        rig.Anim.AddClip(rig.Anim.GetClip("run")!, "Run");
        rig.Anim["Run"]!.speed = 1.3f;
        rig.Anim["Run"]!.layer = 2;
        var copy = EngineObject.Instantiate(rig.Root);
        var a = copy.GetComponent<Anim>()!;
        Assert.Equal(1.3f, a["Run"]!.speed);
        Assert.Equal(2, a["Run"]!.layer);
        Assert.Same(rig.Anim.GetClip("run"), a.GetClip("Run"));

        a.Play("Run");
        host.RunFrames(2);
        // The copy's arm moves to 5 and the template's stays at rest, so the copied component has
        // to find its parts under its own root.
        Assert.Equal(5f, copy.transform.Find("Arm")!.localPosition.X, 3);
        Assert.Equal(AnimRig.ArmRest.X, rig.X, 3);
    }

    /// <summary>
    /// Unlike the rig, this component gets its clips through fields and keeps automatic playback
    /// on, so waking it must create the states and start the default clip without a Play call.
    /// </summary>
    [Fact]
    public void Clips_set_on_the_component_become_states_and_the_default_plays_by_itself()
    {
        using var host = Host();
        var root = new GameObject("Beast");
        var arm = new GameObject("Arm").transform;
        arm.SetParent(root.transform, false);
        var walk = AnimRig.Hold("walk", 4f);
        var fly = new AnimationClip("fly", 1f, WrapMode.Loop, assetName: "dragon.fly");
        fly.SetPosition("Arm", 0f, new Vector3(9, 0, 0));
        // fields as a template or a scene file sets them, before the component wakes
        root.SetActive(false);
        // Added while the object is inactive, so the component does not wake before clips and clip
        // are filled in; SetActive(true) below is what wakes it.
        var a = root.AddComponent<Anim>();
        a.clips = new[] { walk, fly };
        a.clip = walk;
        a.cullingType = AnimationCullingType.AlwaysAnimate;
        root.SetActive(true);
        host.RunFrames(2);
        Assert.True(a.IsPlaying("walk"));
        Assert.Equal(4f, arm.localPosition.X, 3);
        // the registry name of a clip finds its state too
        a.CrossFade("dragon.fly", 0f, PlayMode.StopAll);
        host.Step();
        Assert.True(a.IsPlaying("fly"));
        Assert.Equal(9f, arm.localPosition.X, 3);
    }

    /// <summary>
    /// Mixes looping, ping-pong, a cross-fade and a second layer so that the measured run passes
    /// through many paths: 200 steps are about 3.3 s, beyond the end of the 0.5 s fade and several
    /// clip ends.
    /// </summary>
    [Fact]
    public void Playback_allocates_nothing_per_frame_once_running()
    {
        using var host = Host();
        var rot = new AnimationClip("spin", 1f, WrapMode.Loop);
        for (int i = 0; i <= 4; i++) rot.SetRotation("Arm/Hand", i * 0.25f, Rot.Euler(0, i * 90f, 0));
        var rig = new AnimRig(AnimRig.Slide("walk", 0f, 10f, 1f, WrapMode.Loop), AnimRig.Slide("run", 5f, 1f, 0.7f, WrapMode.PingPong), rot);
        rig.Anim["spin"]!.layer = 1;
        rig.Anim.Play("walk");
        rig.Anim.Blend("spin", 0.6f, 0.2f);
        rig.Anim.CrossFade("run", 0.5f);
        // One step before the baseline lets first-use setup allocate outside the measurement.
        // Advance is called directly so that the host's own frame work is not counted, and the
        // counter covers this thread only, so tests running in parallel do not disturb it.
        rig.Anim.Advance(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) rig.Anim.Advance(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
