/*
 * Exercises a TouchArea with simulated fingers: directions, drags, press and release, and drawing.
 * Host builds a scene with one area whose rectangle is known in pixels; the tests send it touch
 * events and then call Step to let a frame process them. Several answers hold for one frame only,
 * so an assertion belongs right after the Step it describes, and an extra Step changes what
 * Pressed, Released and DragDirection(true) return. The drawing test builds its own scene, where
 * AreaDrawer issues the draw calls.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Kit;

public class TouchAreaTests
{
    // 1280 × 720 screen; the area covers x 128…512, y 360…648 (GUI pixels from the top-left), centre (320, 504)
    static readonly Rect Area = new(0.1f, 0.5f, 0.3f, 0.4f);

    static GameHost Host(out TouchArea area)
    {
        // A lambda can't capture an out parameter, so the scene builder fills this local and it is
        // copied to area afterwards.
        TouchArea? a = null;
        var host = TestHost.ScenesWith(o => o.Touch = true, w => a = new GameObject("move").AddComponent<TouchArea>());
        // The builder has run by the time ScenesWith returns, so a is set, and the rectangle is in
        // place before the first frame.
        a!.rect = Area;
        area = a;
        return host;
    }

    [Theory]
    [InlineData(320f, 504f, 0f, 0f)]      // the centre
    [InlineData(512f, 504f, 1f, 0f)]      // right edge
    [InlineData(128f, 504f, -1f, 0f)]     // left edge
    [InlineData(320f, 360f, 0f, 1f)]      // top edge: forward
    [InlineData(320f, 576f, 0f, -0.5f)]   // half way down: half backwards
    [InlineData(416f, 432f, 0.5f, 0.5f)]  // forward right
    public void Touch_direction_is_the_fingers_offset_from_the_centre(float x, float y, float dx, float dy)
    {
        using var host = Host(out var area);
        // The finger starts inside and gets a frame of its own, so the area owns it before it
        // moves to the edge.
        host.Input.TouchBegin(0, new Vector2(320, 504));
        host.Step();
        host.Input.TouchMove(0, new Vector2(x, y));
        host.Step();
        var d = area.TouchDirection(false);
        // The offset is divided by half the area's size, 192 by 144 pixels, with up as positive y:
        // (416, 432) is 96 right and 72 up, which gives (0.5, 0.5).
        Assert.Equal(dx, d.X, 2);
        Assert.Equal(dy, d.Y, 2);
    }

    [Fact]
    public void A_finger_that_wanders_out_of_the_area_stays_its_own_and_is_clamped()
    {
        using var host = Host(out var area);
        host.Input.TouchBegin(3, new Vector2(320, 504));
        host.Step();
        host.Input.TouchMove(3, new Vector2(900, 100)); // far right, far up
        host.Step();
        Assert.True(area.IsHeld);
        // 580 right and 404 up are about 3.0 and 2.8 half-sizes. Each axis is clamped separately,
        // so the result is (1, 1) and not a vector of length 1.
        Assert.Equal(new Vector2(1, 1), area.TouchDirection(false));
        // measured from where the finger went down instead of the centre
        Assert.Equal(new Vector2(1, 1), area.TouchDirection(true));
    }

    [Fact]
    public void Drag_direction_is_this_frames_movement_in_gui_pixels()
    {
        using var host = Host(out var area);
        host.Input.TouchBegin(0, new Vector2(200, 400));
        host.Step();
        Assert.Equal(Vector2.Zero, area.DragDirection(true));
        host.Input.TouchMove(0, new Vector2(230, 380)); // 30 right, 20 up
        host.Step();
        // Unlike TouchDirection, this is unscaled and keeps the GUI's downward y, so moving up is
        // negative.
        Assert.Equal(new Vector2(30, -20), area.DragDirection(true));
        host.Step();                                     // the finger rests
        Assert.Equal(Vector2.Zero, area.DragDirection(true));
        Assert.Equal(new Vector2(30, -20), area.DragDirection(false)); // since the finger went down
        host.Input.TouchEnd(0);
        // The first step handles the release; after the second, the total since touch-down has
        // gone as well.
        host.Step();
        host.Step();
        Assert.Equal(Vector2.Zero, area.DragDirection(false));
    }

    [Fact]
    public void Press_and_release_belong_to_the_finger_that_started_inside()
    {
        using var host = Host(out var area);
        host.Input.TouchBegin(1, new Vector2(800, 100));   // outside: ignored, even when it slides in
        host.Step();
        Assert.False(area.Pressed());
        host.Input.TouchMove(1, new Vector2(300, 500));
        host.Step();
        Assert.False(area.Pressed());
        Assert.False(area.IsHeld);

        // Finger 1 still rests on this very spot, so only where each finger started tells them
        // apart.
        host.Input.TouchBegin(2, new Vector2(300, 500));
        host.Step();
        Assert.True(area.Pressed());
        Assert.Equal(2, area.FingerId);
        host.Step();
        Assert.False(area.Pressed());                       // only in the frame it went down
        host.Input.TouchEnd(1);                             // the other finger lifting changes nothing
        host.Step();
        Assert.False(area.Released());
        host.Input.TouchMove(2, new Vector2(1000, 50));
        host.Step();
        host.Input.TouchEnd(2);                             // lifted outside: still its release
        host.Step();
        Assert.True(area.Released());
        Assert.False(area.IsHeld);
        host.Step();
        Assert.False(area.Released());
    }

    [Fact]
    public void A_tap_within_one_frame_is_a_press_and_a_release()
    {
        using var host = Host(out var area);
        // Both ends of the touch arrive before a single Step, so both edges must show in that
        // frame although no finger is left down.
        host.Tap(300, 500);
        host.Step();
        Assert.True(area.Pressed());
        Assert.True(area.Released());
        Assert.False(area.IsHeld);
    }

    [Fact]
    public void Draw_uses_the_current_skin_and_brightens_while_held()
    {
        TouchArea? area = null;
        var skin = new GUISkin("pads", 3);
        // Only style 2 has a picture, so finding it proves that styleIndex and the skin set in
        // OnGUI were both used.
        skin.customStyles[2].normal.background = Texture2D.Solid("pad.picture", Color.White);
        using var host = TestHost.Scenes(w =>
        {
            area = new GameObject("shoot").AddComponent<TouchArea>();
            area.rect = Area;
            area.styleIndex = 2;
            new GameObject("drawer").AddComponent<AreaDrawer>().skin = skin;
        });
        host.Step();
        var idle = host.Gui.FindTexture("pad.picture");
        Assert.NotNull(idle);
        Assert.Equal(new Rect(128, 360, 384, 288), idle!.Value.Rect);
        host.Input.TouchBegin(0, new Vector2(300, 500));
        host.Step();
        var held = host.Gui.FindTexture("pad.picture")!.Value;
        Assert.True(held.Color.a > idle.Value.Color.a);
    }

    sealed class AreaDrawer : GameBehaviour
    {
        public GUISkin? skin;
        protected internal override void OnGUI()
        {
            // The skin must be set before Draw, which takes its style from the current one.
            if (skin != null) GUI.skin = skin;
            foreach (var a in FindObjectsOfType<TouchArea>()) a.Draw();
        }
    }
}
