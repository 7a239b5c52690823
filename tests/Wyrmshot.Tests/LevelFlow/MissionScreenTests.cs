/*
 * Tests two screens that run on simple scenes: the mission panel, which depends on the number of
 * tagged targets left, and the tap-to-continue intro. HuntScene and TapScreen build the scenes,
 * the tests change objects or send input between host steps, and a step lets the components react.
 * Results are read from the drawn textures, the target count and the scene number.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.LevelFlow;

public sealed class MissionScreenTests
{
    /// <summary>
    /// The hunt sits between two other scenes so that going on (2), going to the menu (0) and
    /// replaying (1) end at different numbers.
    /// </summary>
    const int Hunt = 1;

    /// <summary>Scene 1: a hunt watched by <see cref="mission"/>, with the given targets; scenes 0 and 2 are empty.</summary>
    static GameHost HuntScene(params (string Name, string Tag)[] targets) => TestHost.ScenesWith(o => o.Scene = Hunt,
        _ => new GameObject("Menu"),
        _ =>
        {
            var m = new GameObject("Mission").AddComponent<mission>();
            m.player = new GameObject("Player");
            m.guiSkin = new GUISkin("test", 70);
            m.missioncomplete = new Texture2D("missioncomplete", 1, 1);
            foreach (var (name, tag) in targets) new GameObject(name) { tag = tag };
        },
        _ => new GameObject("Next"));

    [Fact]
    public void The_panel_shows_once_no_tagged_target_is_left_and_goes_when_one_comes_back()
    {
        // Two of the three targets count: the tags "Enemy" and "aunti" do, "Untagged" does not.
        using var host = HuntScene(("Wolf", "Enemy"), ("Stag", "aunti"), ("Rock", "Untagged"));
        host.RunFrames(3);
        Assert.False(host.Shows("missioncomplete"));
        Assert.Equal(2, host.World.FindObjectOfType<mission>()!.enimiesleft);

        // The reference is kept because the wolf is hidden next and must be switched on again
        // later. Hiding and destroying both have to take a target out of the count.
        var wolf = GameObject.Find("Wolf")!;
        wolf.SetActive(false);
        EngineObject.Destroy(GameObject.Find("Stag"));
        host.Step();
        host.Step();
        Assert.True(host.Shows("missioncomplete"));
        Assert.Null(GameObject.Find("Player"));

        // The panel follows the current count and does not latch: one target that becomes active
        // again removes it.
        wolf.SetActive(true);
        host.Step();
        Assert.False(host.Shows("missioncomplete"));
    }

    /// <summary>
    /// Follows the count through 0, 1, 2 and 1, with a step after each change.
    /// </summary>
    [Fact]
    public void The_count_follows_re_tagged_new_and_re_parented_targets()
    {
        using var host = HuntScene(("Rock", "Untagged"));
        host.Step();
        var m = host.World.FindObjectOfType<mission>()!;
        Assert.Equal(0, m.enimiesleft);

        GameObject.Find("Rock")!.tag = "Enemy";
        host.Step();
        Assert.Equal(1, m.enimiesleft);

        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var boar = new GameObject("Boar") { tag = "aunti" };
        host.Step();
        Assert.Equal(2, m.enimiesleft);

        // The boar's own active flag stays set; it drops out because its new parent is inactive.
        // Counting must therefore respect the whole parent chain.
        boar.transform.SetParent(hidden.transform);
        host.Step();
        Assert.Equal(1, m.enimiesleft);
    }

    [Theory]
    [InlineData(0.22f, 2)]
    [InlineData(0.42f, 0)]
    [InlineData(0.62f, Hunt)]
    public void The_panel_buttons_lead_on_go_to_the_menu_or_replay_the_hunt(float x, int scene)
    {
        // With no targets at all the panel is up after the first step.
        using var host = HuntScene();
        host.Step();
        Assert.True(host.Shows("missioncomplete"));
        // A replay ends in the scene it started from, so the scene number alone could not prove a
        // reload. The load counter can.
        int loads = host.World.Scenes.LoadCount;

        host.ClickAndStep(host.Rel(x, 0.63f, 0.17f, 0.13f));
        Assert.Equal(scene, host.Scene());
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
    }

    /// <summary>
    /// A null case leaves the key unstored, which counts as music off. The setting is kept as text,
    /// not as a number.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData(null, false)]
    public void Tap_to_continue_plays_its_music_only_when_music_is_on(string? musicOn, bool playing)
    {
        using var host = TapScreen(musicOn);
        host.Step();
        Assert.Equal(playing, host.World.FindObjectOfType<AudioSource>()!.enabled);
        Assert.True(host.Shows("tap_to_cont"));
    }

    /// <summary>
    /// The "none" case is the control: it shows that the screen does not move on by itself in the
    /// frames the other cases use.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("touch")]
    [InlineData("none")]
    public void Any_key_click_or_touch_goes_on_to_scene_one(string input)
    {
        using var host = TapScreen("True");
        host.RunFrames(3);
        switch (input)
        {
            case "key": host.Input.KeyDown(KeyCode.Space); break;
            case "click": host.Input.MouseDown(0); break;
            case "touch": host.Input.TouchBegin(0, new(100, 100)); break;
        }
        host.Step();
        Assert.Equal(input == "none" ? 0 : 1, host.Scene());
    }

    /// <summary>
    /// Adds to Setup with +=, so the preparation already in the options is kept, and stores the key
    /// only when a value is given.
    /// </summary>
    static GameHost TapScreen(string? musicOn) => TestHost.ScenesWith(o => o.Setup += w => { if (musicOn != null) w.Prefs.SetString("MusicOn", musicOn); },
        _ =>
        {
            var go = new GameObject("Intro");
            go.AddComponent<AudioSource>().clip = new AudioClip("music", 8000, new float[800]);
            go.AddComponent<tap_to_continue>().tap_to_cont = new Texture2D("tap_to_cont", 1, 1);
        },
        _ => new GameObject("Menu"));
}
