/*
 * Plays levels to their end, won or lost, and checks the screen, the stored keys, the
 * advertisement count and the scene that follows. A test starts one timer class through LevelRig,
 * forces the outcome by setting the clock, a kill count, the health or the dragons, and then runs
 * the host for a set time. Delays are pinned from both sides: nothing after 1.9 seconds, the
 * result after 2.1. Clicks on the outcome screens lead to a restart, an objective page or the next
 * scene, and the static counters and LevelIndex are what the expectations are measured against.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Tests.Storage;
using Xunit;
using static Wyrmshot.Tests.LevelFlow.LevelRig;

namespace Wyrmshot.Tests.LevelFlow;

public sealed class TimerOutcomeTests
{
    /// <summary>
    /// Switches from preferences in memory to a file, so a test can open that file separately and
    /// see what has really been written.
    /// </summary>
    static Action<HostOptions> FilePrefs(TempFolder dir) => o => { o.InMemoryPrefs = false; o.PrefsPath = dir.File("prefs.json"); };

    /// <summary>
    /// Columns: timer, kill goal, level number, completion key, the menu key written on leaving,
    /// and its value. The keys are matched character by character, including the leading space in
    /// the Level3Completed key, and level 6 unlocks LevelSel10 and not LevelSel7.
    /// </summary>
    public static TheoryData<Type, int, int, string, string, int> KillGoals => new()
    {
        { typeof(TimerClass4), 12, 2, "Level2Completed", "LevelSel3", 3 },
        { typeof(TimerClass5), 18, 3, " Level3Completed", "LevelSel4", 4 },
        { typeof(TimerClass6), 24, 4, "Level4Completed", "LevelSel5", 5 },
        { typeof(TimerClass7), 30, 5, "Level5Completed", "LevelSel6", 6 },
        { typeof(TimerClass8), 40, 6, "Level6Completed", "LevelSel10", 10 },
    };

    [Theory]
    [MemberData(nameof(KillGoals))]
    public void Kills_past_the_goal_complete_the_level_and_next_loads_the_following_scene(Type timer, int goal, int level, string completionKey, string nextKey, int nextValue)
    {
        // Declared before the host, so the host is disposed first and its preference file is still
        // in place then.
        using var dir = new TempFolder();
        using var host = Start(timer, options: FilePrefs(dir));
        // Starts low so that the rise to LevelIndex, checked after the next scene has loaded, is
        // visible.
        host.World.Prefs.SetInt("levelunlock", 1);
        host.Step();

        // One kill short of the goal, held for 2.5 seconds. That is longer than the two-second
        // completion delay, so a goal reached too early would show.
        Put(timer, "enemyLength", goal - 1);
        host.RunSeconds(2.5f);
        Assert.False(host.Shows("missioncomplete"));

        Put(timer, "enemyLength", goal + 1); // two kills in one frame step over the goal
        host.RunSeconds(1.9f);
        Assert.False(host.Shows("missioncomplete"));
        host.RunSeconds(0.2f);
        Assert.True(host.Shows("missioncomplete"));
        // Kept to show that the printed time freezes on completion, although the clock variable
        // itself is set to 1.
        var shownClock = host.Timer(timer).Field<string>("textTime");

        Assert.Equal(1, host.Int("done" + level));
        Assert.Equal(level, host.Int("max_levels"));
        Assert.Equal(1, host.Int(completionKey));
        Assert.Equal(1, host.Int("LevelClear"));
        Assert.Equal(1, host.Int("ShowAds"));
        Assert.Equal(1, host.Int("paused"));
        // Opened while the host is still running, so progress has to be on disk by the time the
        // panel shows and not only when the game closes.
        var saved = PreferenceStore.Open(dir.File("prefs.json"));
        Assert.Equal(1, saved.GetInt("done" + level));
        Assert.Equal(level, saved.GetInt("max_levels"));

        // A further second on the panel must not ask for a second advertisement or let the clock
        // move away from 1.
        host.RunSeconds(1f);
        Assert.Equal(1, Ads.Shown);
        Assert.True(Get<bool>(timer, "MissionComplete_bool"));
        Assert.Equal(1f, Clock(timer));
        Assert.Equal(shownClock, host.Timer(timer).Field<string>("textTime"));
        Assert.NotNull(GameObject.Find("BackdropCam"));
        Assert.Null(GameObject.Find("Player"));

        // Any value other than 0 would do: it makes the reset by the Next button visible.
        Status5.died = 5;
        host.ClickAndStep(host.ButtonAt(0.46f, 0.51f));
        Assert.Equal(0, Status5.died);
        // The next scene loads two seconds after the click, not at once; until then the level
        // stays the current scene.
        host.RunSeconds(1.9f);
        Assert.Equal(LevelIndex, host.Scene());
        host.RunSeconds(0.2f);
        Assert.Equal(LevelIndex + 1, host.Scene());
        Assert.Equal(nextValue, host.Int(nextKey));
        Assert.Equal(LevelIndex, host.Int("levelunlock"));
    }

    /// <summary>
    /// The stored values lie above what this level would write, so they must survive: levelunlock
    /// stays 5 and max_levels stays 6. The menu key of the following level is still written.
    /// </summary>
    [Fact]
    public void Finishing_an_earlier_level_again_keeps_later_levels_open_and_leaves_the_first_completion_keys()
    {
        using var host = Start(typeof(TimerClass4));
        host.World.Prefs.SetInt("levelunlock", 5);
        host.World.Prefs.SetInt("done2", 1);
        host.World.Prefs.SetInt("max_levels", 6);
        host.Step();

        // Exactly the goal is enough; the count does not have to pass it.
        TimerClass4.enemyLength = 12;
        host.RunSeconds(2.1f);
        Assert.True(host.Shows("missioncomplete"));
        host.ClickAndStep(host.ButtonAt(0.46f, 0.51f));
        host.RunSeconds(2.1f);

        Assert.Equal(LevelIndex + 1, host.Scene());
        Assert.Equal(5, host.Int("levelunlock"));
        Assert.Equal(6, host.Int("max_levels"));
        Assert.Equal(3, host.Int("LevelSel3"));
    }

    /// <summary>
    /// TimerClass3 to TimerClass8 ask for an advertisement and leave GameOver at 1. TimerClass9 and
    /// the three quick hunts do neither, but of these TimerClass9 has its restart button at the
    /// usual place.
    /// </summary>
    public static TheoryData<Type, bool, bool, int> Failures => new()
    {
        // timer, restart on the quick-hunt place, asks for an advertisement, "GameOver" afterwards
        { typeof(TimerClass3), false, true, 1 },
        { typeof(TimerClass4), false, true, 1 },
        { typeof(TimerClass5), false, true, 1 },
        { typeof(TimerClass6), false, true, 1 },
        { typeof(TimerClass7), false, true, 1 },
        { typeof(TimerClass8), false, true, 1 },
        { typeof(TimerClass9), false, false, 0 },
        { typeof(TimerClass), true, false, 0 },
        { typeof(TimerClass1), true, false, 0 },
        { typeof(TimerClass2), true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Running_out_of_time_shows_the_failure_screen_and_restart_reloads_the_level(Type timer, bool quickHunt, bool asksForAd, int gameOverKey)
    {
        using var host = Start(timer);
        // 7 is neither 0 nor 1, so both expected results prove that the key was written during the
        // failure.
        host.World.Prefs.SetInt("GameOver", 7);
        host.Step();
        // Read after one step and compared after the restart to one decimal, since the reloaded
        // clock has also run for a frame or so.
        float start = Clock(timer);
        SetClock(timer, 0.1f);
        host.RunSeconds(0.25f);

        Assert.True(host.Shows("levelfail"));
        Assert.Equal(0f, Clock(timer));
        Assert.True(Get<bool>(timer, "GameOver_bool"));
        Assert.False(Score.haha);
        Assert.Equal(gameOverKey, host.Int("GameOver"));
        Assert.Equal(asksForAd ? 1 : 0, Ads.Shown);
        Assert.NotNull(GameObject.Find("BackdropCam"));
        Assert.Null(GameObject.Find("Player"));

        // Restart returns to the same scene number, so the load counter is what proves the reload.
        int loads = host.World.Scenes.LoadCount;
        host.ClickAndStep(quickHunt ? host.Rel(0.4f, 0.6f, 0.26f, 0.11f) : host.ButtonAt(0.46f, 0.51f));
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(LevelIndex, host.Scene());

        host.Step();
        Assert.False(host.Shows("levelfail"));
        Assert.Equal(start, Clock(timer), 1);
        Assert.NotNull(GameObject.Find("Player"));
    }

    /// <summary>
    /// Covers two landscape and two portrait shapes, because panel and buttons must keep together
    /// when the proportions change.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void The_failure_screen_keeps_its_buttons_in_the_middle_of_its_panel_at_every_shape(int w, int h)
    {
        using var host = Start(typeof(TimerClass4), options: o => { o.Width = w; o.Height = h; });
        host.Step();
        SetClock(typeof(TimerClass4), 0.05f);
        host.RunSeconds(0.5f);
        var panel = host.Gui.FindTexture("levelfail")!.Value.Rect;
        // Takes the pressable areas owned by the timer that start below and to the right of the
        // panel's top left corner, which leaves out controls elsewhere on the screen. NotEmpty
        // keeps the loop from passing with nothing to check.
        var buttons = host.World.Gui.Pressables.Where(p => p.Owner is TimerClass4 && p.Rect.y > panel.y && p.Rect.x > panel.x).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // The centres may differ by 3 percent of the screen width, which is 38.4 pixels at
            // 1280.
            Assert.InRange(b.Rect.center.X, panel.center.X - 0.03f * w, panel.center.X + 0.03f * w);
            Assert.True(b.Rect.xMax <= panel.xMax, $"a button ends at {b.Rect.xMax}, past the panel's edge at {panel.xMax}");
        }
    }

    /// <summary>
    /// Two failures in a row with a restart between them. TimerClass4 still stands at one
    /// advertisement after the second, while TimerClass3 asks again on each attempt.
    /// </summary>
    [Theory]
    [InlineData(typeof(TimerClass4), 1)]
    [InlineData(typeof(TimerClass3), 2)]
    public void The_failure_advertisement_is_asked_for_once_per_run_except_in_the_dragon_level_once_per_attempt(Type timer, int adsAfterTwoFailures)
    {
        using var host = Start(timer);
        // The click at the end of a pass reloads the level, and the step at the top of the next
        // pass lets the new one start before its clock is set.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            host.Step();
            SetClock(timer, 0.05f);
            host.RunSeconds(0.5f);
            Assert.True(host.Shows("levelfail"));
            host.ClickAndStep(host.ButtonAt(0.46f, 0.51f));
        }
        Assert.Equal(adsAfterTwoFailures, Ads.Shown);
    }

    [Fact]
    public void The_dragon_level_fails_when_the_player_has_burnt_with_time_left()
    {
        using var host = Start(typeof(TimerClass3));
        host.RunSeconds(0.5f);
        Assert.False(host.Shows("levelfail"));

        // The clock has hardly moved from its start value here, so the failure comes from the
        // health alone; the clock is then forced to 0.
        health.hp = 0f;
        host.Step();
        Assert.True(host.Shows("levelfail"));
        Assert.Equal(0f, TimerClass3.myTimer);
    }

    /// <summary>
    /// Runs with an empty group, which counts as finished from the start, and with three dragons
    /// removed one after another.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_dragon_level_completes_two_seconds_after_no_dragon_is_left(int dragonCount)
    {
        var dragons = new List<GameObject>();
        // Runs while the level is being built: it hands the group to the timer by field name and
        // collects the dragons for the test to remove.
        using var host = Start(typeof(TimerClass3), (w, c) =>
        {
            var group = new GameObject("Dragons");
            for (int k = 0; k < dragonCount; k++)
            {
                var d = new GameObject("Dragon" + k);
                d.transform.SetParent(group.transform, false);
                dragons.Add(d);
            }
            c.SetField("dragons", group);
        });
        host.Step();
        if (dragonCount > 0)
        {
            // One dragon is hidden and one destroyed, and both count as gone. Three seconds with
            // the last one active exceed the completion delay, so the level would have ended by
            // then if one dragon were not enough to hold it.
            dragons[0].SetActive(false);
            EngineObject.Destroy(dragons[1]);
            host.RunSeconds(3f);
            Assert.False(host.Shows("missioncomplete"));
            dragons[2].SetActive(false);
            host.Step();
        }
        // The two seconds count from the removal of the last dragon, or from the first step when
        // there were none.
        host.RunSeconds(1.9f);
        Assert.False(host.Shows("missioncomplete"));
        host.RunSeconds(0.2f);
        Assert.True(host.Shows("missioncomplete"));
        Assert.Equal(1, host.Int("Level1Completed"));
        Assert.Equal(1, host.Int("done1"));

        host.ClickAndStep(host.ButtonAt(0.46f, 0.51f));
        host.RunSeconds(2.1f);
        Assert.Equal(2, host.Int("LevelSel2"));
        Assert.Equal(LevelIndex + 1, host.Scene());
    }

    /// <summary>
    /// Completion here takes two pages: the button on the panel opens the objective page, and the
    /// button on that page loads the next scene about two seconds later. No advertisement is asked
    /// for, and levelunlock stays 0, unlike in the levels with a kill goal table above.
    /// </summary>
    [Fact]
    public void The_night_hunt_completes_at_its_goal_and_its_objective_page_leads_to_the_next_level()
    {
        using var host = Start(typeof(TimerClass9));
        host.Step();
        TimerClass9.enemyLength = 31;
        host.RunSeconds(2.1f);
        Assert.True(host.Shows("missioncomplete"));
        Assert.True(host.Shows("missioncomplete1"));
        Assert.Equal(1, host.Int("Level10Completed"));
        Assert.Equal(0, Ads.Shown);

        host.ClickAndStep(host.ButtonAt(0.46f, 0.51f));
        host.RunSeconds(1f);
        Assert.True(host.Shows("objective_level2"));
        Assert.False(host.Shows("missioncomplete"));
        // The clock is held at 1 on the objective page too, so the level cannot run out of time
        // while the player reads.
        Assert.Equal(1f, TimerClass9.myTimer);

        host.ClickAndStep(host.Rel(0.4f, 0.6f, 0.26f, 0.11f));
        host.RunSeconds(2.1f);
        Assert.Equal(LevelIndex + 1, host.Scene());
        Assert.Equal(0, host.Int("levelunlock"));
    }

    [Theory]
    // timer, Status5 kills, counted kills, seconds until the completion screen, completion key, menu key the next step opens
    [InlineData(typeof(TimerClass), 3, 0, 0f, "Level1Completed", "LevelSel2")]
    [InlineData(typeof(TimerClass1), 5, 0, 2f, "Level2Completed", "LevelSel2")]
    [InlineData(typeof(TimerClass2), 0, 4, 2f, "Level3Completed", "LevelSel3")]
    public void A_quick_hunt_past_its_goal_completes_and_its_objective_page_leads_to_the_next_level(Type timer, int died, int counted, float delay, string completionKey, string menuKey)
    {
        using var host = Start(timer);
        host.Step();
        // The goal is read from different counters: TimerClass and TimerClass1 complete on
        // Status5.died, TimerClass2 on its own enemyLength. Both are set in each case, with 0 for
        // the one that must not matter.
        Status5.died = died;
        TimerClass2.enemyLength = counted;
        // With a delay of 2 the panel must be absent after 1.9 seconds and present after 2.1.
        // TimerClass has no delay and completes within a single step.
        if (delay > 0f)
        {
            host.RunSeconds(delay - 0.1f);
            Assert.False(host.Shows("missioncomplete"));
            host.RunSeconds(0.2f);
        }
        else host.Step();
        Assert.True(host.Shows("missioncomplete"));
        Assert.True(host.Shows("missioncomplete1"));
        Assert.Equal(1, host.Int(completionKey));
        Assert.True(Get<bool>(timer, "MissionComplete_bool"));

        // Both pages have their button at the same place: this click opens the objective page, and
        // the next one there resets the kills and starts the load.
        host.ClickAndStep(host.Rel(0.4f, 0.6f, 0.26f, 0.11f));
        host.RunSeconds(2.5f);
        Assert.True(host.Shows("objective_level2"));
        Assert.False(host.Shows("missioncomplete"));

        host.ClickAndStep(host.Rel(0.4f, 0.6f, 0.26f, 0.11f));
        Assert.Equal(0, Status5.died);
        host.RunSeconds(2.1f);
        Assert.Equal(LevelIndex + 1, host.Scene());
        // Pins only that the menu key was set, not its value.
        Assert.NotEqual(0, host.Int(menuKey));
        Assert.Equal(0, Ads.Shown);
    }

    [Fact]
    public void Outcome_buttons_open_the_configured_promotion_page_and_give_a_notice_for_an_empty_store_page()
    {
        using var data = new TempFolder();
        // Only the promotion page is given, so the store page keeps its shipped empty value and
        // the two buttons behave differently in one run.
        File.WriteAllText(data.File("settings.json"), "{ \"promotionPage\": \"https://example.com/promo\" }");
        using var host = Start(typeof(TimerClass8), options: o =>
        {
            // Wraps the rig's own setup instead of replacing it, so the level is still prepared as
            // usual before the folder and browser are set.
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.System.DataFolder = data.Path; w.System.Browser = _ => true; };
        });
        host.Step();
        TimerClass8.enemyLength = 40;
        host.RunSeconds(2.1f);
        Assert.True(host.Shows("missioncomplete"));

        host.ClickAndStep(host.Rel(0.74f, 0.16f, 0.25f, 0.7f));
        Assert.Equal(new[] { "https://example.com/promo" }, host.World.System.OpenedUrls);

        host.ClickAndStep(host.ButtonAt(0.46f, 0.34f));
        // The list still has one entry, so the second button opened nothing and gave the player a
        // notice instead.
        Assert.Single(host.World.System.OpenedUrls);
        Assert.Contains(host.World.System.Notices, n => n.Text == GameSettings.NoAddressNotice);

        host.ClickAndStep(host.ButtonAt(0.46f, 0.68f));
        Assert.Equal(1, host.Scene());
    }
}
