using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The outcome screens of the shipped levels and hunts as a desktop player meets them: the pointer is free on their
/// first frame (and locked again when play resumes), and their MENU button returns to the build's front end, never
/// into another level.
/// </summary>
public class OutcomeScreenTests
{
    public enum Outcome { Completion, Failure, Objective, Mission }

    static GameHost Open(string build, int scene) => PlaythroughBot.OpenInPlay(build, scene);

    static GameBehaviour? ClockOrNull(GameHost host) =>
        host.World.FindObjectsOfType<GameBehaviour>().SingleOrDefault(c => c.isActiveAndEnabled && LevelOutcome.IsClock(c.GetType()));

    /// <summary>The level clock of the scene.</summary>
    static GameBehaviour Clock(GameHost host) => ClockOrNull(host) ?? throw new InvalidOperationException("no level clock in play");

    static void SetStatic(Type t, string name, object value) =>
        t.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.SetValue(null, value);

    /// <summary>Brings the screen on the way play would: the goal met, the clock run out, the objective page opened, the last target gone.</summary>
    static void Bring(GameHost host, Outcome outcome)
    {
        switch (outcome)
        {
            case Outcome.Completion:
                var clock = Clock(host);
                Status5.died = clock is TimerClass ? 2 : 0;   // the first quick hunt completes on its second kill
                clock.GetType().GetMethod("lateaye")!.Invoke(clock, null);
                break;
            case Outcome.Failure:
                SetStatic(Clock(host).GetType(), "myTimer", 0.001f);
                break;
            case Outcome.Objective:
                var c = Clock(host);
                c.GetType().GetField("level_second")!.SetValue(c, true);
                break;
            case Outcome.Mission:
                foreach (var go in host.World.Objects.ToArray())
                    if (go.activeSelf && (go.tag == "Enemy" || go.tag == "aunti")) go.SetActive(false);
                break;
        }
    }

    static bool Showing(GameHost host, Outcome outcome) => outcome switch
    {
        Outcome.Completion => LevelOutcome.CompletedInScene(host.World),
        Outcome.Failure => LevelOutcome.FailedInScene(host.World),
        Outcome.Mission => host.Gui.HasTexture("tex.mission.complete"),
        _ => true,   // the page draws on the next pass
    };

    public static TheoryData<string, int, Outcome> Screens()
    {
        var d = new TheoryData<string, int, Outcome>();
        // every level of the levels table that the campaign holds, found by its scene
        foreach (var row in LevelTable.Of(null).Numbered)
            foreach (var o in new[] { Outcome.Completion, Outcome.Failure, Outcome.Objective })
                d.Add("campaign", TestHost.SceneIndex("campaign", row.Scene), o);
        d.Add("hunt", 7, Outcome.Mission);
        d.Add("hunt", 30, Outcome.Mission);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_outcome_screen_frees_the_pointer_from_its_first_frame(string build, int scene, Outcome outcome)
    {
        using var host = Open(build, scene);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible, "the pointer is hidden in play");
        Bring(host, outcome);
        Assert.True(host.RunUntil(() => Showing(host, outcome), 200), $"{outcome} never showed");
        host.Step();   // the first frame drawn with the screen on
        Assert.True(Cursor.visible, $"{outcome} of scene {scene}: pointer hidden");
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        host.RunFrames(30);
        Assert.True(Cursor.visible && Cursor.lockState == CursorLockMode.None, "the pointer stays free while the screen shows");
        Assert.True(host.World.Gui.Focus.Count > 0, "the pad's focus ring moves over the screen's buttons");
    }

    public static TheoryData<int, Outcome> LateScreens()
    {
        var d = new TheoryData<int, Outcome>();
        foreach (var row in LevelTable.Of(null).Numbered.Where(r => r.Number >= 8))
            foreach (var o in new[] { Outcome.Completion, Outcome.Failure, Outcome.Objective })
                d.Add(TestHost.SceneIndex("campaign", row.Scene), o);
        return d;
    }

    [Theory]
    [MemberData(nameof(LateScreens))]
    public void Under_an_outcome_screen_neither_the_pause_key_nor_the_HUD_pause_buttons_pause(int scene, Outcome outcome)
    {
        using var host = Open("campaign", scene);
        Bring(host, outcome);
        Assert.True(host.RunUntil(() => Showing(host, outcome), 200), $"{outcome} never showed");
        host.RunFrames(2);
        host.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        // the score keeper's pause button (top right) and the quick hunts' HUD button (top left)
        PressAt(host, 0.92f + 0.045f * host.ScreenHeight / host.ScreenWidth, 0.075f);
        PressAt(host, 0.085f * host.ScreenHeight / host.ScreenWidth, 0.06f);
        host.RunFrames(2);
        Assert.False(Score.isPausee || GamePlay.isPause, $"level scene {scene}: the {outcome} screen was paused under");
        Assert.True(Showing(host, outcome), $"{outcome} still shows");
    }

    /// <summary>scene, screen, the banner it carries over its panel</summary>
    public static TheoryData<int, Outcome, string> Banners => new()
    {
        { 5, Outcome.Failure, "tex.levelfail.banner" },
        { 7, Outcome.Completion, "tex.missioncomplete.banner" },
        { 7, Outcome.Failure, "tex.levelfail.banner" },
        { 9, Outcome.Completion, "tex.missioncomplete.banner" },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void The_banner_panels_show_their_banner(int scene, Outcome outcome, string banner)
    {
        using var host = Open("campaign", scene);
        Bring(host, outcome);
        Assert.True(host.RunUntil(() => Showing(host, outcome), 200), $"{outcome} never showed");
        host.Step();
        var drawn = host.Gui.All.ToList();
        int at = drawn.FindIndex(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Texture && c.Texture?.Name == banner);
        Assert.True(at >= 0, $"no {banner} on the {outcome} screen of level {scene}");
        // nothing drawn later covers it (the store button once stood on its band)
        var b = drawn[at].Rect;
        var over = drawn.Skip(at + 1).Where(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Texture &&
            c.Rect.x < b.xMax && b.x < c.Rect.xMax && c.Rect.y < b.yMax && b.y < c.Rect.yMax).ToList();
        Assert.True(over.Count == 0, $"{banner} is covered by: " + string.Join(", ", over));
    }

    /// <summary>scene, place of the failure screen's RESTART (fractions of the screen)</summary>
    public static TheoryData<int, float, float> Restarts => new()
    {
        { 2, 0.46f, 0.51f },   // a hunt level's standard button
        { 7, 0.46f, 0.51f },
        { 8, 0.4f, 0.6f },     // the quick hunts' wide button, with the HUD beside it
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Restart_from_the_failure_screen_locks_the_pointer_again_for_play(int scene, float x, float y)
    {
        using var host = Open("campaign", scene);
        Bring(host, Outcome.Failure);
        Assert.True(host.RunUntil(() => LevelOutcome.FailedInScene(host.World), 200));
        host.RunFrames(2);
        long before = host.World.Scenes.LoadCount;
        PressAt(host, x + 0.01f, y + 0.01f);
        host.RunFrames(5);
        Assert.True(host.World.Scenes.LoadCount > before, "RESTART reloaded the level");
        Assert.Equal(scene, host.World.Scenes.CurrentIndex);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void Resume_from_the_quick_hunt_pause_dialog_locks_the_pointer_again()
    {
        using var host = Open("campaign", 8);
        host.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        Assert.True(GamePlay.isPause);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        host.TapKey(KeyCode.R);
        host.RunFrames(2);
        Assert.False(GamePlay.isPause);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    static void PressAt(GameHost h, float x, float y)
    {
        h.Input.MoveMouseTo(new(x * h.ScreenWidth, y * h.ScreenHeight));
        h.Input.MouseDown(0);
        h.Step();
        h.Input.MouseUp(0);
        h.Step();
    }

    /// <summary>build, level scene, screen, place of its MENU button (fractions of the screen), scene MENU loads</summary>
    public static TheoryData<string, int, Outcome, float, float, int> Menus => new()
    {
        { "campaign", 2, Outcome.Failure, 0.47f, 0.69f, 0 },
        { "campaign", 4, Outcome.Completion, 0.47f, 0.69f, 0 },
        { "campaign", 5, Outcome.Objective, 0.41f, 0.68f, 0 },
        { "campaign", 6, Outcome.Failure, 0.47f, 0.69f, 0 },
        { "campaign", 7, Outcome.Objective, 0.41f, 0.74f, 0 },
        { "classic", 3, Outcome.Failure, 0.47f, 0.69f, 0 },
        { "retro", 2, Outcome.Completion, 0.47f, 0.69f, 0 },
        // the demo's scene 1 is the advertising panel, a front end: MENU goes there as the level names it
        { "demo", 3, Outcome.Failure, 0.47f, 0.69f, 1 },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void Menu_returns_to_the_front_end_and_never_starts_a_level(string build, int scene, Outcome outcome, float x, float y, int expected)
    {
        using var host = Open(build, scene);
        Bring(host, outcome);
        Assert.True(host.RunUntil(() => Showing(host, outcome), 200), $"{outcome} never showed");
        host.RunFrames(2);
        PressAt(host, x, y);
        host.RunFrames(2);
        Assert.Equal(expected, host.World.Scenes.CurrentIndex);
    }
}
