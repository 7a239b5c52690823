/*
 * Drives the hunt menu through a running GameHost with simulated taps, then checks the loaded
 * scene, the open panel and the drawn button styles. Start builds the scenes, places the menu in
 * the wanted ones and runs one frame, so a test begins with a menu already started and drawn. The
 * menu copies its stored records at that moment, which is why tests that want open hunts pass them
 * through the prefs callback. The closing tests cover the writing side: HuntRecords stores the key
 * for the next hunt, and a menu loaded afterwards reads it.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Frontend;

public class HuntChoiceTests
{
    /// <summary>A build of 31 scenes; every scene of <paramref name="menuScenes"/> holds the hunt menu; the host starts in <paramref name="startScene"/>.</summary>
    static GameHost Start(int startScene, Action<World>? prefs = null, Action<hunt_choice>? setup = null, int[]? menuScenes = null)
    {
        // By default the start scene alone gets the menu, so a scene reached by an arrow or a hunt
        // is empty and no second menu can react to the tap.
        menuScenes ??= new[] { startScene };
        var scenes = MenuRig.Scenes(31, i => menuScenes.Contains(i) ? (w =>
        {
            // Must come before the menu is added: records stored after its start are not seen.
            prefs?.Invoke(w);
            var h = new GameObject("Hunts").AddComponent<hunt_choice>();
            h.guiSkin = MenuRig.Skin();
            h.selection_screen = new Texture2D("selection_screen", 1, 1);
            setup?.Invoke(h);
        }) : null);
        var host = TestHost.ScenesWith(o => o.Scene = startScene, scenes);
        host.Step();
        return host;
    }

    static hunt_choice Menu(GameHost h) => h.World.FindObjectOfType<hunt_choice>()!;

    [Theory]
    [InlineData(1, "previous", 0)]
    [InlineData(3, "previous", 2)]
    [InlineData(1, "next", 2)]
    [InlineData(5, "next", 6)]
    [InlineData(6, "next", 6)]
    public void The_arrows_load_the_neighbouring_scene_and_the_last_animal_has_no_next(int scene, string arrow, int expected)
    {
        using var host = Start(scene);
        Assert.Equal(scene != 6, host.Drew(1));
        if (arrow == "previous") host.ClickRel(0f, 0.4f, 0.15f, 0.15f);
        else host.ClickRel(0.825f, 0.4f, 0.15f, 0.15f);
        Assert.Equal(expected, host.World.Scenes.CurrentIndex);
    }

    /// <summary>
    /// An animal owns four consecutive scenes, and hunt 1 of animal scene n is scene 4n + 3: fox
    /// 4·1 + 3 = 7, hippo 4·6 + 3 = 27. The last hunt is therefore scene 30, which is why the build
    /// needs 31 scenes.
    /// </summary>
    [Theory]
    [InlineData(1, "fox", 7)]
    [InlineData(2, "stag", 11)]
    [InlineData(3, "wolf", 15)]
    [InlineData(4, "boar", 19)]
    [InlineData(5, "rhino", 23)]
    [InlineData(6, "hippo", 27)]
    public void Choose_opens_the_animal_of_the_scene_and_hunt_one_is_always_open(int scene, string flag, int hunt1)
    {
        using var host = Start(scene);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        // The flag is found by reflection under the name in the row, so renaming the field makes
        // this line throw instead of failing the assertion.
        Assert.True((bool)typeof(hunt_choice).GetField(flag)!.GetValue(Menu(host))!);
        Assert.True(host.Gui.HasTexture("selection_screen"));
        Assert.Equal(3, host.CountDrawn(7));                  // no records: hunts 2 to 4 locked
        host.ClickRel(0.175f, 0.25f, 0.1f, 0.15f);
        Assert.Equal(hunt1, host.World.Scenes.CurrentIndex);
    }

    /// <summary>
    /// The two scenes that border the animal range 1 to 6.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Outside_the_six_animal_scenes_choose_opens_nothing(int scene)
    {
        using var host = Start(scene);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        var m = Menu(host);
        Assert.False(m.fox || m.stag || m.wolf || m.boar || m.rhino || m.hippo);
        Assert.False(host.Gui.HasTexture("selection_screen"));
    }

    /// <summary>
    /// An open hunt k of animal scene n loads scene 4n + 2 + k, for example 4·6 + 2 + 4 = 30. The
    /// locked rows show that the value must be exactly 1, that a record for hunt 3 does not open
    /// hunt 2, and that the key has to match in full.
    /// </summary>
    public static IEnumerable<object[]> Records => new[]
    {
        // scene, records stored, hunt tapped, expected scene (−1: stays locked)
        new object[] { 1, new[] { ("Fox2", 1) }, 2, 8 },
        new object[] { 1, new[] { ("Fox2", 2) }, 2, -1 },
        new object[] { 1, new[] { ("Fox3", 1) }, 3, 9 },
        new object[] { 1, new[] { ("Fox3", 1) }, 2, -1 },
        new object[] { 2, new[] { ("Stag4", 1) }, 4, 14 },
        new object[] { 3, new[] { ("Wolf4", 1) }, 4, 18 },
        new object[] { 3, new[] { ("Wolf3", 1) }, 3, 17 },
        new object[] { 6, new[] { ("Hippo2", 1), ("Hippo4", 1) }, 4, 30 },
        new object[] { 6, new[] { ("Hipo4", 1) }, 4, -1 },
    };

    /// <summary>
    /// Indexed by hunt − 2, because hunt 1 needs no record and has its place in another test.
    /// </summary>
    static readonly (float X, float Y, float W, float H)[] s_openPlaces = { (0.275f, 0.64f, 0.1f, 0.15f), (0.5f, 0.515f, 0.1f, 0.15f), (0.675f, 0.275f, 0.1f, 0.15f) };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_hunt_opens_only_when_its_record_holds_one(int scene, (string Key, int Value)[] records, int hunt, int expected)
    {
        using var host = Start(scene, w => { foreach (var (k, v) in records) w.Prefs.SetInt(k, v); });
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        Assert.True(host.Drew(hunt + 1) == (expected >= 0));   // open hunt k draws style k + 1
        var (x, y, w, h) = s_openPlaces[hunt - 2];
        host.ClickRel(x, y, w, h);
        // A locked hunt must ignore the tap, so the host stays in the animal's scene.
        Assert.Equal(expected >= 0 ? expected : scene, host.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Records_are_read_once_when_the_menu_starts()
    {
        using var host = Start(1);
        // Stored after the first frame, so the menu keeps the 0 it read at its start and style 3,
        // the look of an open hunt 2, is not drawn.
        host.World.Prefs.SetInt("Fox2", 1);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        Assert.Equal(0, Menu(host).Fox2);
        Assert.False(host.Drew(3));
    }

    [Theory]
    [InlineData("previous", 2)]
    [InlineData("next", 4)]
    public void Buttons_covered_by_an_open_panel_still_take_taps(string arrow, int expected)
    {
        using var host = Start(3);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        Assert.True(Menu(host).wolf);
        if (arrow == "previous") host.ClickRel(0f, 0.4f, 0.15f, 0.15f);
        else host.ClickRel(0.825f, 0.4f, 0.15f, 0.15f);
        Assert.Equal(expected, host.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Choose_under_an_open_panel_still_reacts_and_back_closes_the_panel()
    {
        using var host = Start(2);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        // Taps here load no scene, so this one reference stays valid and its flag can be read
        // after each of them.
        var m = Menu(host);
        host.ClickRel(0f, 0.8f, 0.15f, 0.15f);                // back
        Assert.False(m.stag);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        Assert.True(m.stag);
    }

    /// <summary>
    /// Scene 7 is the fox's hunt 1, so winning it stores Fox2. Scenes 10, 18 and 30 are fourth
    /// hunts with no successor, while 6 and 31 lie just outside the hunts; those rows store
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(7, "Fox2")]
    [InlineData(9, "Fox4")]
    [InlineData(10, null)]
    [InlineData(16, "Wolf3")]
    [InlineData(17, "Wolf4")]
    [InlineData(18, null)]
    [InlineData(29, "Hippo4")]
    [InlineData(30, null)]
    [InlineData(6, null)]
    [InlineData(31, null)]
    public void Winning_hunt_k_opens_hunt_k_plus_one_of_the_same_animal(int huntScene, string? key)
    {
        using var host = TestHost.Scenes(_ => { });
        HuntRecords.Completed(huntScene);
        // Comparing the whole key list also catches a key written in addition to the expected one.
        var keys = host.World.Prefs.Snapshot().Keys.ToList();
        if (key == null) Assert.Empty(keys);
        else Assert.Equal(new[] { key }, keys);
        if (key != null) Assert.Equal(1, host.World.Prefs.GetInt(key));
    }

    [Fact]
    public void Won_hunts_open_the_next_ones_one_after_another_in_the_menu()
    {
        // a hunt scene with a clock and the record writer; winning it is the clock's completion flag going up
        Action<World> hunt = w => new GameObject("Record").AddComponent<HuntRecord>().timer = 0;
        Action<World> menu = w => new GameObject("Hunts").AddComponent<hunt_choice>().guiSkin = MenuRig.Skin();
        var scenes = MenuRig.Scenes(31, i => i is 8 or 9 ? hunt : i == 1 ? menu : null);
        using var host = TestHost.ScenesWith(o => o.Scene = 8, scenes);
        TimerClass.MissionComplete_bool = true;              // left over from an earlier level: not a win here
        // A flag that is already up when the record writer starts must not count; it has to be
        // seen down first and then rise.
        host.RunFrames(3);
        Assert.False(host.World.Prefs.HasKey("Fox3"));
        TimerClass.MissionComplete_bool = false;              // the hunt's clock starts
        host.Step();
        TimerClass1.MissionComplete_bool = true;              // another clock: not watched
        host.Step();
        Assert.False(host.World.Prefs.HasKey("Fox3"));
        TimerClass.MissionComplete_bool = true;
        host.Step();
        // Scene 8 is the fox's hunt 2, so the win opens hunt 3 and leaves hunt 4 alone.
        Assert.Equal(1, host.World.Prefs.GetInt("Fox3"));
        Assert.False(host.World.Prefs.HasKey("Fox4"));

        // Loading the menu scene only now makes the menu read its records after Fox3 was stored.
        host.World.Scenes.Load(1);
        host.RunFrames(2);
        host.ClickRel(0.6f, 0.75f, 0.2f, 0.15f);
        Assert.True(host.Drew(4));                             // hunt 3 open
        Assert.Equal(2, host.CountDrawn(7));                   // hunts 2 and 4 still locked
    }
}
