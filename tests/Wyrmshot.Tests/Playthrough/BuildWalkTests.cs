using Wyrmshot.Engine;
using Wyrmshot.Tests.Frontend;
using Xunit;

using static Wyrmshot.Tests.Playthrough.ContentScenes;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// Walks each build's front end headless, the way a player does: real clicks on the menus' GUI and retained
/// buttons, from the first screen into the first level, and from the closing screen back to the title.
/// </summary>
public class BuildWalkTests
{
    /// <summary>Clicks the middle of a retained button (press in one frame, release in the next).</summary>
    static void Press(GameHost host, string path)
    {
        var b = Obj(host, path).GetComponent<UIButton>();
        Assert.True(b != null && b.isActiveAndEnabled, $"no live button \"{path}\"");
        host.Input.MoveMouseTo(b!.PixelRect.center);
        host.Input.MouseDown(0);
        host.Step();
        host.Input.MouseUp(0);
        host.Step();
    }

    static void AssertLoaded(GameHost host, int index, string name)
    {
        Assert.Equal(index, host.World.Scenes.CurrentIndex);
        Assert.Equal(name, host.World.Scenes.CurrentName);
    }

    [Fact]
    public void Campaign_title_play_then_the_hunting_rifle_then_level_one_loads_level_one()
    {
        using var host = Open("campaign");
        AssertLoaded(host, 0, "title");
        host.SlowClickRel(0.025f, 0.2f, 0.33f, 0.2f);   // PLAY
        host.SlowClickRel(0.04f, 0.3f, 0.32f, 0.35f);   // the hunting rifle
        Assert.Equal(0, host.World.Prefs.GetInt("GunSelect"));
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        host.SlowClickRel(0.04f, 0.2f, 0.32f, 0.3f);    // level 1: it starts two seconds later
        host.RunSeconds(2.5f);
        AssertLoaded(host, 1, "level1");
    }

    [Fact]
    public void Classic_level_select_start_then_a_rifle_then_level_one_loads_level_one_and_keeps_later_levels_locked()
    {
        using var host = Open("classic");
        AssertLoaded(host, 0, "classic");
        Assert.False(Obj(host, "Level Panel").activeSelf);
        Press(host, "Start Panel/Start");
        Assert.False(Obj(host, "Start Panel").activeSelf);
        Assert.True(Obj(host, "Level Panel").activeSelf);
        // a first run opens levels 1 to 3; the locked card covers each later level
        Assert.True(Obj(host, "Level Panel/Levels/Level 3").activeSelf);
        Assert.False(Obj(host, "Level Panel/Levels/Level 3 Locked").activeSelf);
        Assert.False(Obj(host, "Level Panel/Levels/Level 4").activeSelf);
        Assert.True(Obj(host, "Level Panel/Levels/Level 4 Locked").activeSelf);
        Press(host, "Level Panel/Rifles/Rifle 2");
        Assert.Equal(1, host.World.Prefs.GetInt("GunSelect"));
        Press(host, "Level Panel/Levels/Level 1");
        host.Step();
        AssertLoaded(host, 1, "level1");
    }

    [Fact]
    public void Retro_menu_levels_page_flies_over_level_one_and_its_play_button_loads_level_one_with_the_quit_screen()
    {
        using var host = Open("retro");
        AssertLoaded(host, 0, "retro");
        host.SlowClickRel(0.001f, 0.001f, 0.4f, 0.25f);      // the level pages
        host.Step();
        Assert.True(Obj(host, "Fly-by Camera 1").activeSelf);
        Assert.False(Obj(host, "Fly-by Camera 2").activeSelf);
        Assert.False(Obj(host, "Main Camera").GetComponent<Camera>()!.enabled);
        host.SlowClickRel(0.45f, 0.4f, 0.06f, 0.1f);         // play level 1
        host.Step();
        AssertLoaded(host, 1, "retro.level1");
        host.RunFrames(3);
        Assert.False(host.Gui.HasTexture("tex.mainmenu.background"));
        host.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        Assert.True(host.Gui.HasTexture("tex.mainmenu.background"), "Escape opens the quit screen in the level");
    }

    public static TheoryData<string, string, bool> Finales => new()
    {
        { "campaign", "title", false },
        { "campaign", "title", true },
        { "classic", "classic", false },
        { "retro", "retro", true },
    };

    [Theory]
    [MemberData(nameof(Finales))]
    public void The_closing_screen_returns_to_the_builds_first_screen(string build, string first, bool byKey)
    {
        int finale = SceneIndex(build, "finale");
        using var host = Open(build, finale);
        AssertLoaded(host, finale, "finale");
        Assert.True(host.Gui.HasTexture("tex.missioncomplete"));
        if (byKey) host.TapKey(KeyCode.Return);
        else host.SlowClickRel(0.4f, 0.75f, 0.2f, 0.1f);   // MENU
        host.Step();
        AssertLoaded(host, 0, first);
    }
}
