/*
 * Checks how the level clocks count, print, pause and run out, mostly by running one test body
 * over several timer classes. Start from LevelRig builds a level for the given class, and Clock,
 * SetClock, Get and Put reach that class's state by type. The pause flag in Score and the kill
 * count in Status5 are static, so a test sets them directly and the running level picks them up at
 * its next step.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;
using static Wyrmshot.Tests.LevelFlow.LevelRig;

namespace Wyrmshot.Tests.LevelFlow;

public sealed class TimerClockTests
{
    /// <summary>
    /// The seconds a clock of each class starts with, before any time has run.
    /// </summary>
    public static TheoryData<Type, float> StartTimes => new()
    {
        { typeof(TimerClass), 30f }, { typeof(TimerClass1), 65f }, { typeof(TimerClass2), 50f }, { typeof(TimerClass3), 500f },
        { typeof(TimerClass4), 135f }, { typeof(TimerClass5), 150f }, { typeof(TimerClass6), 180f }, { typeof(TimerClass7), 210f },
        { typeof(TimerClass8), 260f }, { typeof(TimerClass9), 100f },
    };

    /// <summary>
    /// For TimerClass the clock goes from 30 to 29, stays there through a paused second, and
    /// reaches 28.5 half a second after the pause ends. Running values are compared to three
    /// decimals because they are summed per frame; the paused value must be exactly equal.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartTimes))]
    public void Clock_runs_down_from_the_level_time_only_while_the_score_panel_is_not_paused(Type timer, float start)
    {
        using var host = Start(timer);
        host.RunSeconds(1f);
        Assert.Equal(start - 1f, Clock(timer), 3);

        Score.isPausee = true;
        float held = Clock(timer);
        host.RunSeconds(1f);
        Assert.Equal(held, Clock(timer));

        Score.isPausee = false;
        host.RunSeconds(0.5f);
        Assert.Equal(held - 0.5f, Clock(timer), 3);

        // every class keeps a clock of its own: the others never ran in this program run
        foreach (var other in AllTimers.Where(t => t != timer)) Assert.Equal(0f, Clock(other));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 9.75 shows 09, and the quick hunts show 75.5 as
    /// 01:15:50. Below zero each part is cut toward zero and carries its own sign, so -65.5 becomes
    /// -01:-05. The negative cases use the kill count at which their class does not fail.
    /// </summary>
    [Theory]
    [InlineData(typeof(TimerClass4), 75.5f, 0, "01:15")]
    [InlineData(typeof(TimerClass8), 9.75f, 0, "00:09")]
    [InlineData(typeof(TimerClass4), -5.5f, 8, "00:-05")]      // run out at the exempt count: the clock goes on below 0
    [InlineData(typeof(TimerClass9), -65.5f, 14, "-01:-05")]
    [InlineData(typeof(TimerClass), 75.5f, 0, "01:15:50")]
    [InlineData(typeof(TimerClass1), 5.25f, 0, "00:05:25")]
    [InlineData(typeof(TimerClass2), -5.25f, 4, "00:-05:-25")]
    public void Clock_text_shows_minutes_and_seconds_and_the_quick_hunts_add_hundredths(Type timer, float clock, int died, string expected)
    {
        using var host = Start(timer);
        host.Step();
        // Paused so that the next step formats exactly the value set below and does not first take
        // a frame's time from it.
        Score.isPausee = true;
        Status5.died = died;
        SetClock(timer, clock);
        host.Step();

        Assert.Equal(expected, host.Timer(timer).Field<string>("textTime"));
        Assert.True(host.Gui.HasText(expected));
        Assert.False(host.Shows("levelfail"));
    }

    /// <summary>
    /// The text is matched with its leading space for TimerClass7. The last two values are the
    /// label's position as fractions of the screen width and height.
    /// </summary>
    [Theory]
    [InlineData(typeof(TimerClass4), "4 Seconds Added", 0.4f, 0.3f)]
    [InlineData(typeof(TimerClass3), "4 Seconds Added", 0.3f, 0.25f)]
    [InlineData(typeof(TimerClass7), " 2 Seconds Added", 0.3f, 0.25f)]
    public void Bonus_message_clears_three_seconds_after_it_first_showed_even_when_a_second_bonus_follows(Type timer, string text, float x, float y)
    {
        using var host = Start(timer);
        host.Step();

        Put(timer, "min", true);
        host.Step();
        var label = host.Gui.FindText(text);
        Assert.NotNull(label);
        Assert.Equal(x * host.ScreenWidth, label!.Value.Rect.x, 2);
        Assert.Equal(y * host.ScreenHeight, label.Value.Rect.y, 2);

        // The message has to outlast 1.5 + 1.3 = 2.8 seconds and be gone at about 3.05. Had the
        // second bonus restarted the wait, it would stay until about 4.5.
        host.RunSeconds(1.5f);
        Put(timer, "min", true); // a second bonus while the first message shows
        host.RunSeconds(1.3f);
        Assert.True(host.Gui.HasText(text));

        host.RunSeconds(0.25f);
        Assert.False(Get<bool>(timer, "min"));
        Assert.False(host.Gui.HasText(text));
    }

    /// <summary>
    /// At one particular kill count per class, time running out is not a failure. The clock then
    /// passes zero: 0.2 minus one second is about -0.8. As soon as the count is one higher, the
    /// next step fails the level and sets the clock to 0.
    /// </summary>
    [Theory]
    [InlineData(typeof(TimerClass3), 6)]
    [InlineData(typeof(TimerClass4), 8)]
    [InlineData(typeof(TimerClass5), 10)]
    [InlineData(typeof(TimerClass6), 12)]
    [InlineData(typeof(TimerClass7), 14)]
    [InlineData(typeof(TimerClass8), 14)]
    [InlineData(typeof(TimerClass9), 14)]
    [InlineData(typeof(TimerClass2), 4)]
    public void A_clock_run_out_at_the_exempt_count_lets_play_go_on_until_the_count_changes(Type timer, int exempt)
    {
        using var host = Start(timer);
        host.Step();
        Status5.died = exempt;
        SetClock(timer, 0.2f);
        host.RunSeconds(1f);

        Assert.False(host.Shows("levelfail"));
        Assert.True(Clock(timer) < -0.7f);
        Assert.NotNull(GameObject.Find("Player"));

        Status5.died = exempt + 1;
        host.Step();
        Assert.True(host.Shows("levelfail"));
        Assert.Equal(0f, Clock(timer));
    }

    [Fact]
    public void Holding_Z_takes_one_double_size_screenshot_per_frame_numbered_from_the_counter()
    {
        // Declared before the host, so it is disposed after it and the folder outlives the running
        // game.
        using var pictures = new Storage.TempFolder();
        using var host = Start(typeof(TimerClass4), options: o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.System.PicturesFolder = pictures.Path; };
        });
        host.Step();
        host.Input.KeyDown(KeyCode.Z);
        // Three frames with the key down give numbers 0, 1 and 2. The two frames after its release
        // add none, and the counter i is left at 3, the next free number.
        host.RunFrames(3);
        host.Input.KeyUp(KeyCode.Z);
        host.RunFrames(2);

        var shots = ((NullBackend)host.Backend).Screenshots.Select(Path.GetFileName);
        Assert.Equal(new[] { "ScreenShot0.png", "ScreenShot1.png", "ScreenShot2.png" }, shots);
        Assert.Equal(3, host.Timer(typeof(TimerClass4)).Field<int>("i"));
    }
}
