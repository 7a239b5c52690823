/*
 * Runs the advertising component, the ad service and a panel of flag-writing buttons in headless
 * hosts and checks what they do to loads, input, cursor and preferences. Each test builds its own
 * host, moves time on with Step, RunFrames, RunSeconds or RunUntil, then reads counters and states
 * from the ad units, the service and the drawn GUI. Component tests install the service during
 * host setup, because the component makes its requests as the scene is built; service tests
 * install it afterwards over an empty scene and drive it directly. Fill rates of 0 and 1 remove
 * chance wherever a test needs a certain outcome.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Tests.Frontend;
using Xunit;

namespace Wyrmshot.Tests.Advertising;

/// <summary>
/// Drives the component through its static Instance. Start wraps the existing Setup instead of
/// replacing it, since that Setup registers the scenes, and adds the service install after it, so
/// both are in place before scene 0 is built.
/// </summary>
public class AdsDemoScriptTests
{
    /// <summary>A build whose scenes 0 and 1 both hold the advertising component; the ad service runs over the given settings.</summary>
    static GameHost Start(AdSettings settings, Action<World>? extra = null, bool secondScene = true) =>
        TestHost.ScenesWith(o => { var s = o.Setup; o.Setup = w => { s?.Invoke(w); AdService.Install(w, settings); }; },
            w => { new GameObject("Ads").AddComponent<AdsDemoScript>(); extra?.Invoke(w); },
            w => { if (secondScene) new GameObject("Ads").AddComponent<AdsDemoScript>(); },
            _ => { });

    /// <summary>
    /// A rate of 0 makes each load fail and a rate of 1 makes each load with a unit id succeed, so
    /// tests built on these two do not depend on a random draw.
    /// </summary>
    static readonly AdSettings NeverFills = new() { FillRate = 0 };
    static readonly AdSettings AlwaysFills = new() { FillRate = 1 };

    /// <summary>
    /// Walks through scenes 1, 2, 1 and 0: scenes 1 and 0 build another copy, while scene 2 builds
    /// none. The first instance has to outlive both cases, so identity is checked as well as the
    /// count.
    /// </summary>
    [Fact]
    public void Exactly_one_instance_lives_after_a_later_scene_brings_a_copy()
    {
        using var host = Start(AlwaysFills);
        host.Step();
        var first = AdsDemoScript.Instance;
        Assert.NotNull(first);
        Assert.Same(first, AdsDemoScript.instance);
        foreach (int scene in new[] { 1, 2, 1, 0 })
        {
            host.World.Scenes.Load(scene);
            // Two frames let the load take effect and a newly built copy go away before the
            // components are counted.
            host.RunFrames(2);
            var all = host.World.FindObjectsOfType<AdsDemoScript>();
            Assert.Single(all);
            Assert.Same(first, all[0]);
            Assert.Same(first, AdsDemoScript.Instance);
        }
        // This mark is what carries the object through scene 2, which would otherwise leave no
        // instance at all.
        Assert.True(first!.gameObject.KeptAcrossLoads);
    }

    /// <summary>
    /// The scene builder is empty, so reading Instance must give null: it may neither create a
    /// component on demand nor hand back one left over from an earlier host in the same process.
    /// </summary>
    [Fact]
    public void Without_a_scene_holding_it_there_is_no_instance()
    {
        using var host = TestHost.Scenes(_ => { });
        host.Step();
        Assert.Null(AdsDemoScript.Instance);
    }

    /// <summary>
    /// Separates two moments. The load requests are counted before the first Step, so they come
    /// from creation; the service's Initialized and AppId are read only after a Step, when the
    /// component's start has run.
    /// </summary>
    [Fact]
    public void Creation_requests_both_loads_and_start_initialises_the_service_with_the_application_id()
    {
        using var host = Start(new AdSettings { FillRate = 1, AppId = "app-7", InterstitialId = "inter-7", RewardedId = "reward-7" });
        var ads = AdsDemoScript.Instance!;
        Assert.Equal(1, ads.Interstitial!.LoadRequests);
        Assert.Equal(1, ads.RewardedVideo!.LoadRequests);
        Assert.Equal("inter-7", ads.Interstitial.UnitId);
        Assert.Equal("reward-7", ads.RewardedVideo.UnitId);
        host.Step();
        var service = AdService.For(host.World);
        Assert.True(service.Initialized);
        Assert.Equal("app-7", service.AppId);
        Assert.True(host.RunUntil(() => ads.Interstitial.IsLoaded() && ads.RewardedVideo.IsLoaded(), 300));
    }

    /// <summary>
    /// Each showAds call on an interstitial that is not ready turns into one load request and opens
    /// nothing, so no input filter is installed either.
    /// </summary>
    [Fact]
    public void Three_calls_while_none_is_ready_make_three_load_requests_and_show_nothing()
    {
        using var host = Start(NeverFills);
        host.Step();
        var ads = AdsDemoScript.Instance!;
        host.RunSeconds(3f);                                    // the first load has failed by now
        Assert.False(ads.Interstitial!.IsLoaded());
        // Creation has already made a request, so the test compares with a count taken here and
        // not with zero.
        int before = ads.Interstitial.LoadRequests;
        for (int k = 0; k < 3; k++) { ads.showAds(); host.Step(); }
        Assert.Equal(before + 3, ads.Interstitial.LoadRequests);
        Assert.Equal(0, ads.Interstitial.Shows);
        Assert.False(AdService.Showing);
        Assert.Null(host.World.Gui.InputFilter);
    }

    /// <summary>A button of the game under the advertisement.</summary>
    sealed class GameButton : GameBehaviour
    {
        /// <summary>
        /// Counts the clicks that reach the game. The button fills the whole screen, so a click
        /// anywhere adds one unless the advertisement holds the input back.
        /// </summary>
        public int presses;
        protected internal override void OnGUI() { if (GUI.Button(new Rect(0, 0, Screen.width, Screen.height), "game")) presses++; }
    }

    /// <summary>
    /// Follows one interstitial from ready to shown, through a refused early close and an accepted
    /// one, to the next load. The same click position is used under the advertisement and after it,
    /// so the final press shows that the earlier zero came from blocked input and not from a click
    /// that missed.
    /// </summary>
    [Fact]
    public void A_ready_interstitial_covers_the_game_takes_its_input_and_is_loaded_again_after_close()
    {
        GameButton? game = null;
        using var host = Start(AlwaysFills, w => game = new GameObject("Game").AddComponent<GameButton>());
        var ads = AdsDemoScript.Instance!;
        Assert.True(host.RunUntil(() => ads.Interstitial!.IsLoaded(), 300));
        // Hidden and locked is the state of play. Setting it before the show lets the test see the
        // cursor appear for the advertisement and both values come back after the close.
        Cursor.visible = false;
        Cursor.lockState = CursorLockMode.Locked;
        ads.showAds();
        host.Step();
        Assert.True(AdService.Showing);
        Assert.Equal(1, ads.Interstitial!.Shows);
        Assert.True(Cursor.visible);
        Assert.True(host.Gui.HasTextContaining("Close in"));
        var creative = ads.Interstitial.Creative!;
        Assert.True(host.Gui.HasText(creative.Headline));

        // Taken while the advertisement is open, so the rise of one seen later can only come from
        // closing it.
        int requests = ads.Interstitial.LoadRequests;
        var close = AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight);
        host.Click(close);                                       // too early: the close button is not there yet
        host.Step();
        host.Click(200, 600);
        host.Step();
        Assert.True(AdService.Showing);
        Assert.Equal(0, game!.presses);                           // the game gets no input under the advertisement

        // The wait outlasts the countdown, and the caption changes from \"Close in\" to \"Close
        // X\". Only now does a click on the same rectangle close the advertisement.
        host.RunSeconds(3f);
        Assert.True(host.Gui.HasText("Close  X"));
        host.Click(close);
        host.Step();
        Assert.False(AdService.Showing);
        Assert.Null(host.World.Gui.InputFilter);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(requests + 1, ads.Interstitial.LoadRequests);   // the close handler loads the next one
        Assert.Equal(AdLoadState.Loading, ads.Interstitial.State);
        host.Click(200, 600);
        host.Step();
        Assert.Equal(1, game.presses);
    }

    /// <summary>
    /// Scene 2 builds no advertising object, so the overlay seen after the load must belong to the
    /// service and the kept component, not to anything the new scene made.
    /// </summary>
    [Fact]
    public void The_advertisement_stays_over_a_scene_load()
    {
        using var host = Start(AlwaysFills);
        var ads = AdsDemoScript.Instance!;
        Assert.True(host.RunUntil(() => ads.Interstitial!.IsLoaded(), 300));
        ads.showAds();
        host.World.Scenes.Load(2);                               // a restart asks for the advertisement, then reloads
        host.RunFrames(2);
        Assert.True(AdService.Showing);
        Assert.True(host.Gui.HasTextContaining("Close in"));
    }

    /// <summary>
    /// Shows the video directly, lets it run long enough to pay its reward, then closes it. Stored
    /// preferences and the showads flag must come out unchanged, and only the video is requested
    /// again: its count rises by one while the interstitial stays loaded with its count as it was.
    /// </summary>
    [Fact]
    public void The_reward_grants_nothing_and_the_closed_video_is_loaded_again()
    {
        using var host = Start(AlwaysFills);
        host.Step();
        var ads = AdsDemoScript.Instance!;
        var video = ads.RewardedVideo!;
        Assert.True(host.RunUntil(() => video.IsLoaded() && ads.Interstitial!.IsLoaded(), 300));
        // Copied into a separate dictionary so that later writes to the store cannot alter the
        // values compared at the end.
        var prefsBefore = host.World.Prefs.Snapshot().ToDictionary(k => k.Key, k => k.Value);
        int rewards = 0;
        video.Rewarded += (_, r) => { rewards++; Assert.True(r.Amount > 0); };
        int videoRequests = video.LoadRequests, interRequests = ads.Interstitial!.LoadRequests;

        Assert.True(video.Show());                               // only something outside the game shows it
        host.RunSeconds(5.1f);
        // The reward is counted before the close click, so it is earned by watching and does not
        // wait for the video to be closed.
        Assert.Equal(1, rewards);
        Assert.True(host.Gui.HasTextContaining("Close"));
        host.Click(AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
        host.Step();

        Assert.False(AdService.Showing);
        Assert.Equal(videoRequests + 1, video.LoadRequests);
        Assert.Equal(interRequests, ads.Interstitial.LoadRequests);
        Assert.True(ads.Interstitial.IsLoaded());
        Assert.Equal(prefsBefore, host.World.Prefs.Snapshot().ToDictionary(k => k.Key, k => k.Value));
        Assert.False(AdsDemoScript.showads);
    }

    /// <summary>
    /// The static flag works as a one-shot request: the next frame turns it into Pause = 1 and
    /// resets it, so the following frames have nothing left to act on.
    /// </summary>
    [Fact]
    public void The_request_flag_writes_Pause_once_and_clears_itself()
    {
        using var host = Start(NeverFills);
        host.Step();
        AdsDemoScript.showads = true;
        host.Step();
        Assert.Equal(1, host.World.Prefs.GetInt("Pause"));
        Assert.False(AdsDemoScript.showads);
    }
}

/// <summary>
/// Tests the service without the component, so each load, show and close is made by the test itself
/// and no handler asks for another load behind its back.
/// </summary>
public class AdServiceTests
{
    /// <summary>
    /// Returns a running host with the service installed. The caller owns the host and must dispose
    /// it, which the tests do with a using block. Installing after the start is early enough here
    /// because the empty scene holds nothing that looks for the service.
    /// </summary>
    static (GameHost, AdService) Start(AdSettings settings)
    {
        var host = TestHost.Scenes(_ => { });
        var s = AdService.Install(host.World, settings);
        host.Step();
        return (host, s);
    }

    /// <summary>
    /// Makes 20 loads in a row on one unit. Each takes 0.1 s and is given 0.2 s, so it has ended
    /// before it is read, and each ends in exactly one event: at rate 1 that is 20 loaded and 20 -
    /// 20 = 0 failed.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void The_fill_rate_decides_how_many_loads_bring_an_advertisement(double rate, int filled)
    {
        var (host, s) = Start(new AdSettings { FillRate = rate, LoadSeconds = 0.1f });
        using (host)
        {
            s.Initialize("app");
            var ad = s.CreateInterstitial("unit");
            int loaded = 0, failed = 0;
            ad.Loaded += (_, _) => loaded++;
            ad.FailedToLoad += (_, _) => failed++;
            for (int k = 0; k < 20; k++)
            {
                ad.Load(AdRequest.Build());
                host.RunSeconds(0.2f);
                // The first Close comes straight after the show, too early to take effect; 3.1 s
                // later the second one succeeds. The advertisement has to be gone before the next
                // turn loads the unit again.
                if (ad.IsLoaded()) { ad.Show(); s.Close(); host.RunSeconds(3.1f); Assert.True(s.Close()); }
            }
            Assert.Equal(filled, loaded);
            Assert.Equal(20 - filled, failed);
        }
    }

    /// <summary>
    /// With 40 independent draws at 0.5 the expected count is 20 and the standard deviation about
    /// 3.2. The range 8 to 32 therefore lies almost four deviations either side, wide enough that
    /// chance rarely breaks it but narrow enough to catch a rate treated as 0 or 1.
    /// </summary>
    [Fact]
    public void A_fill_rate_between_fills_some_loads_and_not_others()
    {
        var (host, s) = Start(new AdSettings { FillRate = 0.5, LoadSeconds = 0.05f });
        using (host)
        {
            s.Initialize("app");
            var ad = s.CreateInterstitial("unit");
            int loaded = 0;
            ad.Loaded += (_, _) => loaded++;
            for (int k = 0; k < 40; k++)
            {
                ad.Load(AdRequest.Build());
                host.RunSeconds(0.1f);
                if (ad.IsLoaded()) { Assert.True(ad.Show()); host.RunSeconds(3.1f); Assert.True(s.Close()); }
            }
            Assert.InRange(loaded, 8, 32);
        }
    }

    /// <summary>
    /// A load asked for too early is kept, not failed: after 2 s, twice the load time, it is still
    /// Loading. Its one second counts from Initialize, so it is not ready at 0.9 s but is at 1.1 s.
    /// </summary>
    [Fact]
    public void Loads_wait_for_initialisation_and_take_their_time()
    {
        var (host, s) = Start(new AdSettings { FillRate = 1, LoadSeconds = 1f });
        using (host)
        {
            var ad = s.CreateInterstitial("unit");
            ad.Load(AdRequest.Build());
            host.RunSeconds(2f);
            Assert.Equal(AdLoadState.Loading, ad.State);
            s.Initialize("app");
            host.RunSeconds(0.9f);
            Assert.False(ad.IsLoaded());
            host.RunSeconds(0.2f);
            Assert.True(ad.IsLoaded());
        }
    }

    /// <summary>
    /// Show returns false both before a load and after a failed one, and neither call leaves the
    /// service showing. The fill rate of 1 rules out chance as the cause of the failure, which
    /// reaches the caller as a message in FailedToLoad.
    /// </summary>
    [Fact]
    public void A_unit_without_an_id_never_fills_and_a_show_needs_a_ready_advertisement()
    {
        var (host, s) = Start(new AdSettings { FillRate = 1, LoadSeconds = 0.1f });
        using (host)
        {
            s.Initialize("app");
            var ad = s.CreateInterstitial("");
            string? why = null;
            ad.FailedToLoad += (_, e) => why = e.Message;
            Assert.False(ad.Show());
            ad.Load(AdRequest.Build());
            host.RunSeconds(0.3f);
            Assert.False(ad.IsLoaded());
            Assert.NotNull(why);
            Assert.False(ad.Show());
            Assert.False(s.IsShowing);
        }
    }

    /// <summary>
    /// With timeScale at 0 game time stands still, yet the 1 s load ends within 1.2 s and the close
    /// becomes available 3.1 s after the show. If either used scaled time, an advertisement over a
    /// paused game could not be closed.
    /// </summary>
    [Fact]
    public void Loads_keep_running_in_real_time_while_the_game_is_paused()
    {
        var (host, s) = Start(new AdSettings { FillRate = 1, LoadSeconds = 1f });
        using (host)
        {
            s.Initialize("app");
            var ad = s.CreateInterstitial("unit");
            Time.timeScale = 0f;
            ad.Load(AdRequest.Build());
            host.RunSeconds(1.2f);
            Assert.True(ad.IsLoaded());
            Assert.True(ad.Show());
            host.RunSeconds(3.1f);
            Assert.True(s.CanClose);
        }
    }

    /// <summary>
    /// Writes two settings files, one in the content root and one in the data folder, and reads
    /// them merged key by key: the second file replaces the interstitial id, while the ids it does
    /// not name stay as the first file gave them.
    /// </summary>
    [Fact]
    public void The_settings_file_gives_the_identifiers_and_the_fill_rate()
    {
        var root = Path.Combine(Path.GetTempPath(), "wyrmshot-ads-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes the folder it was reading from.
        try
        {
            File.WriteAllText(Path.Combine(root, "settings.json"),
                "{ \"storePage\": \"\", \"adAppId\": \"house~1\", \"adInterstitialId\": \"house/i1\", \"adRewardedId\": \"house/r1\", \"adFillRate\": 0.4 }");
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"adInterstitialId\": \"player/i2\", \"adFillRate\": 7 }");
            // The data folder is set before the scenes are registered and built, so the component
            // already finds the second file when it reads its identifiers. No settings are
            // installed by hand here.
            using var host = TestHost.ScenesWith(o => { o.ContentRoot = root; var s = o.Setup; o.Setup = w => { w.System.DataFolder = data; s?.Invoke(w); }; },
                w => new GameObject("Ads").AddComponent<AdsDemoScript>());
            var settings = AdSettings.FromGame();
            Assert.Equal("house~1", settings.AppId);
            Assert.Equal("player/i2", settings.InterstitialId);  // the player's file wins
            Assert.Equal("house/r1", settings.RewardedId);
            Assert.Equal(0.4, settings.FillRate);                 // 7 is no fill rate: ignored
            var ads = AdsDemoScript.Instance!;
            Assert.Equal("house~1", ads.appId);
            Assert.Equal("player/i2", ads.intersitialId);
            Assert.Equal("house/r1", ads.rewardId);
        }
        finally { Directory.Delete(root, true); }
    }
}

/// <summary>
/// Checks the panel one button at a time; the buttons only write preferences, so no ad service is
/// needed.
/// </summary>
public class DisplayAdsScriptTests
{
    /// <summary>
    /// Each row gives a caption, the button's corner as a fraction of the screen, and the key it
    /// writes, which is the caption without its space: \"Game Over\" at (0, 0.4) writes GameOver.
    /// </summary>
    [Theory]
    [InlineData("Load", 0f, 0f, "Load")]
    [InlineData("Pause", 0.5f, 0f, "Pause")]
    [InlineData("Game Over", 0f, 0.4f, "GameOver")]
    [InlineData("Level Clear", 0.5f, 0.4f, "LevelClear")]
    [InlineData("Reward Video", 0f, 0.8f, "RewardVideo")]
    public void Each_button_writes_its_event_flag(string caption, float x, float y, string key)
    {
        using var host = TestHost.Scenes(w => new GameObject("Panel").AddComponent<DisplayAdsScript>());
        host.Step();
        Assert.True(host.Gui.HasText(caption));
        host.ClickRel(x, y, 0.2f, 0.2f);
        var written = host.World.Prefs.Snapshot();
        // Preferences start empty, so comparing the full key list also shows that the click set
        // off no neighbouring button.
        Assert.Equal(new[] { key }, written.Keys);
        Assert.Equal(1, host.World.Prefs.GetInt(key));
    }
}
