/*
 * Drives the front screen inside a test host, with real clicks instead of direct calls. A test
 * hands an empty Screen to Front, which registers Build as scene 0 and ten named dummy scenes as
 * the levels. Preferences are written before the first host step, because the manager opens or
 * locks its buttons from them. Clicks then go to the pixel rectangles of the buttons, and the
 * outcome is read back from active flags, preferences, the scene number, the clipboard and the
 * opened pages.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Tests.Storage;
using Xunit;

namespace Wyrmshot.Tests.LevelFlow;

public sealed class LevelSelectTests
{
    /// <summary>
    /// Carries references out of the scene builder to the test. The fields stay null until Build
    /// has run, so read them after the host has stepped.
    /// </summary>
    sealed class Screen
    {
        public gamemanagernew Manager = null!;
        public GameObject Start = null!, Levels = null!;
        public UIButton[] Rifles = null!;
        public UIButton Back = null!, Share = null!, More = null!;
    }

    /// <summary>Scene 0: the level-select screen as a scene would wire it; scenes 1 to 10 are the levels.</summary>
    static GameHost Front(Screen s, Action<HostOptions>? options = null)
    {
        // The builder captures s, so another load of scene 0 points its fields at the newly built
        // objects.
        var scenes = new List<Action<World>> { w => Build(s) };
        // The copy k gives each closure its own number. Lambdas capturing i would share one
        // variable and, run after the loop, would all name their object "Level11". List position
        // and level number agree, so scene 3 is level 3.
        for (int i = 1; i <= 10; i++) { int k = i; scenes.Add(_ => new GameObject("Level" + k)); }
        return TestHost.ScenesWith(options, scenes.ToArray());
    }

    /// <summary>
    /// Binds by component type name and method name, so a method string that matches nothing still
    /// compiles. A null method gives a button without bindings: it can lie on the screen and be
    /// hit, but calls nothing.
    /// </summary>
    static UIButton Button(string name, GameObject? parent, float x, float y, GameObject target, string? method)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        var b = go.AddComponent<UIButton>();
        b.anchor = new Rect(x, y, 0.08f, 0.08f);
        b.onClick = method == null ? Array.Empty<UIBinding>() : new[] { new UIBinding(target, nameof(gamemanagernew), method) };
        return b;
    }

    /// <summary>
    /// The manager object comes first because the bindings need it as their target, and the two
    /// pages come before the buttons that are parented to them. The manager's own fields are filled
    /// last, from objects that exist by then.
    /// </summary>
    static void Build(Screen s)
    {
        var managerGo = new GameObject("Manager");
        s.Manager = managerGo.AddComponent<gamemanagernew>();
        s.Start = new GameObject("Start");
        s.Levels = new GameObject("Levels");
        s.Rifles = new[]
        {
            Button("Rifle1", s.Start, 0.1f, 0.3f, managerGo, "gun1"),
            Button("Rifle2", s.Start, 0.3f, 0.3f, managerGo, "gun2"),
            Button("Rifle3", s.Start, 0.5f, 0.3f, managerGo, "gun3"),
        };
        s.Share = Button("Share", s.Start, 0.7f, 0.3f, managerGo, "share");
        s.More = Button("More", s.Start, 0.8f, 0.3f, managerGo, "more");
        s.Back = Button("Back", s.Levels, 0.1f, 0.8f, managerGo, "back");
        s.Manager.start = s.Start;
        s.Manager.level = s.Levels;
        // Ten buttons in a row at steps of 0.09 with a width of 0.08, so neighbours do not
        // overlap: level 1 starts at 0.05 and level 10 at 0.86.
        s.Manager.butt = Enumerable.Range(0, 10).Select(k => Button("Level" + (k + 1), s.Levels, 0.05f + 0.09f * k, 0.5f, managerGo, "level" + (k + 1))).ToArray();
        // Each cover has the same rectangle as its level button, so a click on that place reaches
        // whichever of the two is open.
        s.Manager.lockbutt = Enumerable.Range(0, 10).Select(k => Button("Locked" + (k + 1), s.Levels, 0.05f + 0.09f * k, 0.5f, managerGo, null)).ToArray();
    }

    /// <summary>
    /// IsOpen and IsLocked are not opposites: a button that is enabled on an inactive object
    /// satisfies neither. The component flag and the object flag must therefore change together.
    /// </summary>
    static bool IsOpen(UIButton b) => b.enabled && b.gameObject.activeSelf;
    static bool IsLocked(UIButton b) => !b.enabled && !b.gameObject.activeSelf;

    /// <summary>
    /// The number of open levels is the stored value plus one, capped at the ten buttons: 5 opens 6
    /// and 12 opens 10. A stored 0 is first raised to 2, which opens 3. The value 12 is left as
    /// stored, so the cap applies to the buttons and not to the preference.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(5, 6, 5)]
    [InlineData(12, 10, 12)]
    public void Level_buttons_open_up_to_the_stored_progress(int stored, int open, int storedAfter)
    {
        var s = new Screen();
        using var host = Front(s);
        host.World.Prefs.SetInt("levelunlock", stored);
        host.Step();

        for (int k = 0; k < 10; k++)
        {
            if (k < open) { Assert.True(IsOpen(s.Manager.butt[k]), $"level {k + 1} open"); Assert.True(IsLocked(s.Manager.lockbutt[k])); }
            else { Assert.True(IsLocked(s.Manager.butt[k]), $"level {k + 1} locked"); Assert.True(IsOpen(s.Manager.lockbutt[k])); }
        }
        Assert.Equal(storedAfter, host.Int("levelunlock"));
        Assert.True(s.Start.activeSelf);
        Assert.False(s.Levels.activeSelf);
    }

    /// <summary>
    /// The stored number is not the button's index throughout: the third rifle, index 2, stores 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void A_rifle_button_stores_the_rifle_and_opens_the_levels_and_a_level_button_starts_it(int rifle, int gunSelect)
    {
        var s = new Screen();
        using var host = Front(s);
        // 9 is none of the expected results, so even the expected 0 for the first rifle proves
        // that the click wrote the key.
        host.World.Prefs.SetInt("GunSelect", 9);
        host.Step();

        host.ClickAndStep(s.Rifles[rifle].PixelRect);
        Assert.Equal(gunSelect, host.Int("GunSelect"));
        Assert.False(s.Start.activeSelf);
        Assert.True(s.Levels.activeSelf);

        host.ClickAndStep(s.Back.PixelRect);
        Assert.True(s.Start.activeSelf);
        Assert.False(s.Levels.activeSelf);

        // Back has hidden the level page, so a rifle must be chosen again before a level button
        // can be hit. No progress was stored here, which leaves levels 1 to 3 open.
        host.ClickAndStep(s.Rifles[rifle].PixelRect);
        host.ClickAndStep(s.Manager.butt[3].PixelRect); // level 4 is still locked: its cover takes the click
        Assert.Equal(0, host.Scene());
        host.ClickAndStep(s.Manager.butt[2].PixelRect);
        Assert.Equal(3, host.Scene());
    }

    [Fact]
    public void Share_copies_the_configured_text_and_more_without_an_address_only_tells_the_player()
    {
        var s = new Screen();
        using var host = Front(s, o => o.ContentRoot = TestHost.ContentRoot);
        // Stands in for a real browser and reports success, so an opened page would show up in
        // OpenedUrls without leaving the test.
        host.World.System.Browser = _ => true;
        host.Step();

        host.ClickAndStep(s.Share.PixelRect);
        // Comparing the whole list also proves that one click copies the text once.
        Assert.Equal(new[] { GameSettings.DefaultShareText }, ((NullBackend)host.Backend).Clipboard);

        host.ClickAndStep(s.More.PixelRect);
        Assert.Empty(host.World.System.OpenedUrls);
        Assert.Contains(host.World.System.Notices, n => n.Text == GameSettings.NoAddressNotice);
    }

    /// <summary>
    /// A key given by the player replaces that one setting and the others keep their shipped
    /// values: the first case changes the page but not the text, the second the reverse. A null
    /// page means that nothing may be opened.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": \"https://example.com/more\" }", "https://example.com/more", GameSettings.DefaultShareText)]
    [InlineData("{ \"shareText\": \"Come hunt: https://example.com/wyrmshot\" }", null, "Come hunt: https://example.com/wyrmshot")]
    [InlineData("{ \"storePage\": ", null, GameSettings.DefaultShareText)] // broken: ignored
    public void A_settings_file_in_the_players_folder_overrides_the_shipped_settings(string userFile, string? opened, string shared)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), userFile);
        var s = new Screen();
        using var host = Front(s, o =>
        {
            o.ContentRoot = TestHost.ContentRoot;
            // The earlier Setup is kept in a local and called first, so the host's own preparation
            // still runs. Reading o.Setup inside the lambda instead would make it call itself
            // without end.
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.System.DataFolder = data.Path; w.System.Browser = _ => true; };
        });
        host.Step();

        host.ClickAndStep(s.More.PixelRect);
        host.ClickAndStep(s.Share.PixelRect);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, host.World.System.OpenedUrls);
        Assert.Equal(new[] { shared }, ((NullBackend)host.Backend).Clipboard);
    }
}
