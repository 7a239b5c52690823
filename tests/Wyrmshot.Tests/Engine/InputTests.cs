/*
 * Tests the static Input state that game code reads, driven by raw events given to the host or by
 * a timed script. An event is queued first and shows in Input after the next Step, so each check
 * follows a step. The script tests also cover the parser's errors, which must name the source and
 * the line.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        using var host = TestHost.Scenes(w => { });
        host.Input.KeyDown(KeyCode.W);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.W) && Input.GetKey(KeyCode.W));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.W)); Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.GetAxis("Vertical") > 0f && Input.GetAxis("Vertical") < 1f); // smoothing ramps up
        host.Input.KeyUp(KeyCode.W);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W)); Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_mouse_click_is_not_a_touch_unless_the_mouse_is_a_finger()
    {
        // The two hosts live one after the other, since Input is static and the touch option is
        // set when the host is made.
        using (var host = TestHost.Scenes(w => { }))
        {
            host.Input.MouseDown(0); host.Step();
            Assert.Equal(0, Input.touchCount);
            Assert.True(Input.GetButton("Fire1"));
        }
        using (var host = TestHost.ScenesWith(o => o.Touch = true, w => { }))
        {
            host.Input.MoveMouseTo(new(100, 700));
            host.Input.MouseDown(0); host.Step();
            Assert.Equal(1, Input.touchCount);
            Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
            // Mouse y counts from the top and touch y from the bottom: 720 - 700 = 20.
            Assert.Equal(20f, Input.GetTouch(0).position.Y); // from the bottom-left of a 720 px screen
            host.Input.MoveMouseTo(new(130, 700)); host.Step();
            Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
            // The finger went from x 100 to x 130 between the two steps.
            Assert.Equal(30f, Input.GetTouch(0).deltaPosition.X);
        }
    }

    [Fact]
    public void An_input_script_drives_keys_and_clicks_at_their_times()
    {
        var script = InputScript.Parse("""
            # walk forward, then click
            0.0  key down W
            0.5  key up W
            @40  click 150 120
            """);
        using var host = TestHost.Scenes(w => new GameObject("ui").AddComponent<OneButton>());
        host.InputSources.Add(script);
        host.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        host.RunFrames(35);
        Assert.False(Input.GetKey(KeyCode.W));
        host.RunFrames(10);
        Assert.Equal(1, host.World.FindObjectOfType<OneButton>()!.presses);
    }

    [Theory]
    [InlineData("x key down W", "time")]
    [InlineData("1 key down Wat", "unknown key")]
    [InlineData("1 mouse move 10", "number")]
    [InlineData("1 jump", "unknown event")]
    [InlineData("-1 key down W", "time")]
    public void Bad_script_lines_name_the_line(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt:2:", e.Message);
        Assert.Contains(why, e.Message);
    }
}
