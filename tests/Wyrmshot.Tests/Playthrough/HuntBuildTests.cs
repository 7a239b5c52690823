using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The hunt build from its splash: the animal screens, the hunts they open, a hunt won through the real input path and
/// the record that opens the animal's next hunt.
/// </summary>
public class HuntBuildTests
{
    const string Build = "hunt";

    static GameHost Open(int scene, IReadOnlyDictionary<string, int>? prefs = null) =>
        PlaythroughBot.Open(Build, scene, new PlaythroughOptions { Rifle = 2, Prefs = prefs ?? new Dictionary<string, int>() });

    static Rect Rel(GameHost h, float x, float y, float w, float hh) =>
        new(x * h.ScreenWidth, y * h.ScreenHeight, w * h.ScreenWidth, hh * h.ScreenHeight);

    /// <summary>Presses in one frame and lets go in the next, at the middle of a rectangle in screen fractions.</summary>
    static void Press(GameHost h, float x, float y, float w, float hh)
    {
        h.Input.MoveMouseTo(Rel(h, x, y, w, hh).center);
        h.Input.MouseDown(0);
        h.Step();
        h.Input.MouseUp(0);
        h.Step();
    }

    static void Choose(GameHost h) => Press(h, 0.6f, 0.75f, 0.2f, 0.15f);
    static void HuntButton(GameHost h, int hunt)
    {
        switch (hunt)
        {
            case 1: Press(h, 0.175f, 0.25f, 0.1f, 0.15f); break;
            case 2: Press(h, 0.275f, 0.64f, 0.1f, 0.15f); break;
            case 3: Press(h, 0.5f, 0.515f, 0.1f, 0.15f); break;
            default: Press(h, 0.675f, 0.275f, 0.1f, 0.15f); break;
        }
    }

    static Status5[] Targets(GameHost h) =>
        h.World.FindObjectsOfType<Status5>().Where(s => s.gameObject.activeInHierarchy && s.gameObject.tag == "Enemy").ToArray();

    static bool PanelShows(GameHost h) => h.Gui.HasTexture("tex.mission.complete");

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("touch")]
    public void The_splash_goes_on_to_the_fox_screen_whose_choose_and_first_hunt_load_fox_hunt_one(string how)
    {
        using var host = Open(0);
        host.RunFrames(2);
        Assert.True(host.Gui.HasTexture("tex.tap_to_continue"));
        var middle = new System.Numerics.Vector2(host.ScreenWidth / 2f, host.ScreenHeight / 2f);
        switch (how)
        {
            case "click": host.Input.MoveMouseTo(middle); host.Input.MouseDown(0); break;
            case "key": host.Input.KeyDown(KeyCode.Space); break;
            default: host.Input.TouchBegin(0, middle); break;
        }
        host.Step();
        host.Input.ReleaseAll();
        host.RunFrames(2);
        Assert.Equal(1, host.World.Scenes.CurrentIndex);

        Choose(host);
        var menu = host.World.FindObjectOfType<hunt_choice>()!;
        Assert.True(menu.fox);
        Assert.True(host.Gui.HasTexture("tex.hunt.map.fox"));
        HuntButton(host, 1);
        host.Step();
        Assert.Equal(HuntRecords.HuntScene(0, 1), host.World.Scenes.CurrentIndex);
        Assert.NotEmpty(Targets(host));
        Assert.NotNull(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void The_build_puts_each_animal_screen_and_hunt_at_the_index_the_menu_loads()
    {
        using var host = Open(0);
        var scenes = host.World.Scenes.Build.Scenes;
        Assert.Equal(HuntRecords.LastHuntScene + 1, scenes.Count);
        Assert.Equal("hunt.splash", scenes[0]);
        for (int a = 0; a < 6; a++)
        {
            string animal = HuntRecords.Animals[a].ToLowerInvariant();
            Assert.Equal("hunt.choice." + animal, scenes[1 + a]);
            for (int k = 1; k <= 4; k++) Assert.Equal($"hunt.{animal}{k}", scenes[HuntRecords.HuntScene(a, k)]);
        }
    }

    public static IEnumerable<object[]> Hunts()
    {
        for (int a = 0; a < 6; a++)
            for (int k = 1; k <= 4; k++)
                yield return new object[] { a, k };
    }

    /// <summary>
    /// Every hunt has more animals than the one before it, all of them real targets (a health and hit zones), and
    /// killing the last one shows the mission panel and opens that animal's next hunt; hunt 4 opens nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hunts))]
    public void Killing_every_animal_of_a_hunt_shows_the_panel_and_opens_the_next_hunt(int animal, int hunt)
    {
        using var host = Open(HuntRecords.HuntScene(animal, hunt));
        host.RunFrames(3);
        var targets = Targets(host);
        Assert.Equal(2 + hunt, targets.Length);
        foreach (var t in targets)
        {
            Assert.Contains(t.GetComponentsInChildren<HitZone>(), z => z is Hit_Head);
            Assert.Contains(t.GetComponentsInChildren<HitZone>(), z => z is Hit_Body);
        }
        Assert.False(PanelShows(host));

        for (int i = 0; i < targets.Length; i++)
        {
            targets[i].ApplyDamage(1000, System.Numerics.Vector3.Zero, 0);
            host.RunFrames(2);                                  // removed at the end of the frame, counted in the next
            Assert.Equal(i == targets.Length - 1, PanelShows(host));
        }
        Assert.Equal(targets.Length, Score.kills);
        for (int k = 2; k <= 4; k++)
            Assert.Equal(k == hunt + 1 ? 1 : 0, Prefs.GetInt(HuntRecords.Key(animal, k)));
    }

    /// <summary>The bot wins fox hunt 1 through the mouse and the rifle; MENU, the splash and the fox screen then offer hunt 2.</summary>
    [Fact]
    public void A_hunt_won_by_shooting_opens_the_next_hunt_on_the_choice_screen()
    {
        int scene = HuntRecords.HuntScene(0, 1);
        var o = new PlaythroughOptions
        {
            Rifle = 2, Zoom = true, TargetType = typeof(Status5), TargetTag = "Enemy", MaxGameSeconds = 240f,
            Completed = w => w.FindObjectOfType<mission>() is { enimiesleft: 0 },
        };
        using var host = PlaythroughBot.Open(Build, scene, o);
        var result = new PlaythroughBot.Bot(host, o).Run();
        Assert.True(result.Completed, result.ToString());
        Assert.True(PanelShows(host));
        Assert.Equal(1, Prefs.GetInt("Fox2"));
        Assert.Equal(0, Prefs.GetInt("Fox3"));

        Press(host, 0.42f, 0.63f, 0.17f, 0.13f);                 // MENU
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        host.Input.KeyDown(KeyCode.Space);
        host.Step();
        host.Input.ReleaseAll();
        host.RunFrames(2);
        Assert.Equal(1, host.World.Scenes.CurrentIndex);
        Choose(host);
        Assert.Equal(1, host.World.FindObjectOfType<hunt_choice>()!.Fox2);
        HuntButton(host, 2);
        host.Step();
        Assert.Equal(scene + 1, host.World.Scenes.CurrentIndex);
    }

    /// <summary>Every hunt can be won from the stand by aiming and firing; the animals that run once alarmed are hit too.</summary>
    [Theory]
    [MemberData(nameof(Hunts))]
    public void Each_hunt_is_won_by_shooting_every_animal(int animal, int hunt)
    {
        var o = new PlaythroughOptions
        {
            Rifle = 2, TargetType = typeof(Status5), TargetTag = "Enemy", MaxRange = 400f, MaxGameSeconds = 300f,
            Completed = w => w.FindObjectOfType<mission>() is { enimiesleft: 0 },
        };
        var result = PlaythroughBot.Play(Build, HuntRecords.HuntScene(animal, hunt), o);
        Assert.True(result.Completed, result.ToString());
        Assert.Equal(2 + hunt, result.Kills);
    }
}
