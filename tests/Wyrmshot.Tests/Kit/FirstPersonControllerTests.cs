/*
 * Drives the player rig through its public calls (Aim, Move, Boost, Stun, ForceRotation,
 * HoldBreath, HideGun) and checks the resulting view and movement. Standing puts the rig on a
 * floor and lets it settle for a few frames. Input that has to be repeated each frame comes from a
 * Driver whose onUpdate reads local variables, so a test changes the input by changing a variable
 * between steps. View kicks and sway are read from ViewOffset or from the pitch of the cameras,
 * where up is negative.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Kit;

public class FirstPersonControllerTests
{
    static GameHost Standing(out FirstPersonController fps, float yaw = 0f)
    {
        // Stands in for the out parameter, which the setup lambda cannot capture.
        FirstPersonController? f = null;
        var host = TestHost.Scenes(w => { KitScenes.Floor(); f = KitScenes.Rig(w, new Vector3(0f, 0.1f, 0f), yaw); });
        fps = f!;
        // The rig starts 0.1 m above the floor, so a few frames are run before a test uses it.
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Euler angles come back as 0 to 360; this folds them to signed values, so 350 becomes -10, a
    /// view 10 degrees up.
    /// </summary>
    static float PitchOf(Transform cam) { float x = cam.localEulerAngles.X; return x > 180f ? x - 360f : x; }

    [Fact]
    public void The_rig_template_has_the_named_cameras_the_game_looks_for()
    {
        using var host = Standing(out var fps);
        var body = GameObject.Find("FPSCamera")!;
        var gun = GameObject.Find("GunView")!;
        Assert.Equal("MainCamera", body.tag);
        Assert.NotNull(body.GetComponent<AudioListener>());
        var gunCam = gun.GetComponent<Camera>()!;
        var bodyCam = body.GetComponent<Camera>()!;
        // The gun view draws after the body camera and clears depth but not colour, so the gun
        // lies over the scene and is not cut by near walls.
        Assert.True(gunCam.depth > bodyCam.depth);
        Assert.Equal(CameraClearFlags.Depth, gunCam.clearFlags);
        Assert.Equal(KitContent.GunLayerMask, gunCam.cullingMask);
        // No shared bit: the body camera must not draw the gun a second time.
        Assert.Equal(0, bodyCam.cullingMask & KitContent.GunLayerMask);
        Assert.Same(bodyCam, Camera.main);
        Assert.NotNull(ActionCamera.Find());
        Assert.Equal(4, fps.GetComponentsInChildren<TouchArea>().Length);
        Assert.NotNull(fps.GetComponent<CharacterController>());
    }

    /// <summary>
    /// Yaw is x times sx and pitch is minus y times sy: (10, 2) with 0.5 and 0.25 gives 5 and -0.5.
    /// Inverting flips the sign of the pitch, and 200 up stops at the limit of -80.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 1f, false, 10f, 0f)]    // ten units right: 10° at the base rate
    [InlineData(-4f, 0f, 1f, 1f, false, -4f, 0f)]
    [InlineData(0f, 2f, 1f, 1f, false, 0f, -2f)]     // up looks up (pitch negative)
    [InlineData(0f, 2f, 1f, 1f, true, 0f, 2f)]       // inverted
    [InlineData(10f, 2f, 0.5f, 0.25f, false, 5f, -0.5f)] // the rifle's sensitivity multipliers
    [InlineData(0f, 200f, 1f, 1f, false, 0f, -80f)]  // clamped
    public void Aim_turns_the_view_at_once_by_the_input(float x, float y, float sx, float sy, bool invert, float yaw, float pitch)
    {
        using var host = Standing(out var fps);
        KitSettings.Current.invertY = invert;
        fps.sensitivityX = sx; fps.sensitivityY = sy;
        var cam = GameObject.Find("FPSCamera")!.transform;
        // No frame is stepped after this call, so the checks see what Aim itself did. DeltaAngle
        // is needed because a turn of -4 is stored as 356.
        fps.Aim(new Vector2(x, y));
        // no smoothing: the body and camera are there before the frame is drawn
        Assert.Equal(yaw, Mathx.DeltaAngle(0f, fps.transform.eulerAngles.Y), 3);
        Assert.Equal(pitch, PitchOf(cam), 2);
    }

    [Fact]
    public void A_rig_turned_from_outside_keeps_that_heading_for_its_look()
    {
        using var host = Standing(out var fps);
        fps.transform.rotation = Rot.Euler(0f, 120f, 0f);   // a spawn point faces the player east-south-east
        // This frame lets the controller take over the outside heading. With its old yaw of 0 the
        // next Aim would give 5 instead of 125.
        host.Step();
        fps.Aim(new Vector2(5f, 0f));
        Assert.Equal(125f, fps.Yaw, 2);
        Assert.Equal(125f, fps.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Mouse_sensitivity_comes_from_the_players_settings()
    {
        using var host = Standing(out var fps);
        KitSettings.Current.mouseSensitivity = 2f;
        fps.Aim(new Vector2(5f, 0f));
        Assert.Equal(10f, fps.Yaw, 3);
    }

    [Fact]
    public void A_disabled_controller_takes_no_input()
    {
        using var host = Standing(out var fps);
        fps.enabled = false;
        // The calls go on each frame for half a second, so input that was stored up or partly
        // applied would show in the yaw or position.
        Driver.Make().onUpdate = () => { fps.Aim(new Vector2(10f, 0f)); fps.Move(Vec.Forward); };
        host.RunFrames(30);
        Assert.Equal(0f, fps.Yaw);
        Assert.Equal(0f, fps.transform.position.Z, 3);
    }

    [Fact]
    public void A_stun_kicks_the_view_up_and_it_settles_back()
    {
        using var host = Standing(out var fps);
        var cam = GameObject.Find("FPSCamera")!.transform;
        fps.Stun(10f);
        float peak = 0f;
        var guns = GameObject.Find("Guns")!.transform;
        float climb = 0f;
        // Up is negative, so the highest point of the kick is the minimum. It is tracked over a
        // quarter of a second because the view is already settling back.
        for (int i = 0; i < 15; i++) { host.Step(); peak = MathF.Min(peak, PitchOf(cam)); climb = MathF.Min(climb, PitchOf(guns)); }
        Assert.True(climb < -1f, "the rifle climbs in the view as well");
        Assert.InRange(peak, -5f, -3f);                  // about 4° up for a rifle's kick
        host.RunSeconds(1.2f);
        Assert.InRange(MathF.Abs(PitchOf(cam)), 0f, 0.05f);
        // The offset must fade as well as the visible pitch, or later kicks would start from a
        // leftover.
        Assert.True(fps.ViewOffset.Length() < 0.05f);
        Assert.InRange(MathF.Abs(PitchOf(guns)), 0f, 0.05f);
    }

    [Fact]
    public void A_forced_roll_reaches_about_its_angle_and_springs_back()
    {
        using var host = Standing(out var fps);
        var cam = GameObject.Find("FPSCamera")!.transform;
        fps.ForceRotation(new Vector3(0f, 0f, 20f));
        float peak = 0f;
        // The roll rises and springs back, so its peak is caught frame by frame; 16 to 22 allows
        // it to fall a little short of 20 or overshoot.
        for (int i = 0; i < 40; i++) { host.Step(); peak = MathF.Max(peak, fps.ViewOffset.Z); }
        Assert.InRange(peak, 16f, 22f);
        host.RunSeconds(2f);
        Assert.InRange(MathF.Abs(fps.ViewOffset.Z), 0f, 0.1f);
        Assert.InRange(Mathx.DeltaAngle(0f, cam.localEulerAngles.Z), -0.1f, 0.1f);
    }

    [Fact]
    public void Sway_drifts_the_view_while_noise_is_on_and_holding_breath_steadies_it()
    {
        using var host = Standing(out var fps);
        host.RunSeconds(1f);
        // Exact equality holds because with noise off nothing is added to the offset.
        Assert.Equal(Vector3.Zero, fps.ViewOffset);      // noise off: no drift
        fps.noise = true;
        // The argument is how much sway is left, not how hard the breath is held: 1 lets the view
        // drift in full and 0 steadies it.
        fps.HoldBreath(1f);
        var seen = new List<Vector3>();
        // Three seconds of samples, long enough for a slow drift to show its width and for the
        // step between neighbouring frames to be checked.
        for (int i = 0; i < 180; i++) { host.Step(); seen.Add(fps.ViewOffset); }
        float spread = seen.Max(v => v.Y) - seen.Min(v => v.Y);
        Assert.True(spread > 0.3f, $"sway spread {spread}");
        // a slow drift: no jump between frames
        for (int i = 1; i < seen.Count; i++) Assert.True((seen[i] - seen[i - 1]).Length() < 0.1f);
        fps.HoldBreath(0f);
        host.RunSeconds(1.5f);
        Assert.True(fps.ViewOffset.Length() < 1e-3f);
    }

    [Fact]
    public void Move_walks_in_the_players_axes_and_boost_walks_faster()
    {
        using var host = Standing(out var fps, yaw: 90f);  // facing +x
        var input = Vector3.Zero; float boost = 1f;
        // Move and Boost count for the frame in which they are called, so the driver repeats them.
        // Leaving the call out, rather than passing zero, is how the test lets go of the keys.
        Driver.Make().onUpdate = () => { if (input != Vector3.Zero) fps.Move(input); if (boost != 1f) fps.Boost(boost); };
        input = Vec.Forward;
        host.RunFrames(60);
        var p = fps.transform.position;
        Assert.InRange(p.X, 3.3f, 4.1f);                 // 4 m/s, less the first few frames of speeding up
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);
        Assert.InRange(p.Y, -0.05f, 0.1f);               // on the floor
        Assert.Equal(fps.walkSpeed, fps.Speed, 1);
        boost = 1.4f;
        host.RunFrames(30);
        // The boost multiplies the walking speed: 4 m/s times 1.4 is 5.6.
        Assert.Equal(fps.walkSpeed * 1.4f, fps.Speed, 1);
        boost = 1f;
        // Minus x is a step to the player's left, and SideInput reports it with its sign after a
        // single frame.
        input = new Vector3(-1f, 0f, 0f);
        host.Step();
        Assert.Equal(-1f, fps.SideInput);
        input = Vector3.Zero;
        host.RunSeconds(0.5f);                            // no input: it stops
        Assert.Equal(0f, fps.Speed, 2);
        Assert.Equal(0f, fps.SideInput);
    }

    [Fact]
    public void Gravity_brings_the_rig_down_onto_the_floor()
    {
        FirstPersonController? f = null;
        using var host = TestHost.Scenes(w => { KitScenes.Floor(); f = KitScenes.Rig(w, new Vector3(0f, 3f, 0f)); });
        // A free fall of 3 m takes about 0.8 s, so the rig has landed and settled by now.
        host.RunSeconds(1.5f);
        Assert.InRange(f!.transform.position.Y, -0.05f, 0.1f);
        Assert.True(f.IsGrounded);
    }

    [Fact]
    public void Look_delta_reads_the_last_look_step_so_a_gun_trails_the_turn()
    {
        using var host = Standing(out var fps);
        bool turning = true;
        // The turn is repeated each frame, since LookDelta compares successive looks and one
        // single turn would fade before it could be measured.
        Driver.Make().onUpdate = () => { if (turning) fps.Aim(new Vector2(3f, 0f)); };   // 3° right a frame
        host.RunFrames(8);
        Assert.InRange(fps.LookDelta.Y, -3.2f, -2.5f);   // previous minus new: the gun swings left as the view turns right
        Assert.Equal(0f, fps.LookDelta.X, 3);
        turning = false;
        // Once the turning stops the difference has to die away, or the gun would stay swung to
        // one side.
        host.RunFrames(20);
        Assert.InRange(fps.LookDelta.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Hide_gun_switches_the_gun_view()
    {
        using var host = Standing(out var fps);
        var gunCam = GameObject.Find("GunView")!.GetComponent<Camera>()!;
        // The argument is whether the gun is visible, the reverse of what the name suggests: false
        // switches the gun camera off and true switches it on.
        fps.HideGun(false);
        Assert.False(gunCam.enabled);
        fps.HideGun(true);
        Assert.True(gunCam.enabled);
    }
}
