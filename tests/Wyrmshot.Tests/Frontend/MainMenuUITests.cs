/*
 * Runs the main menu inside a GameHost and checks its screens, its camera handover, its click
 * sounds and the settings it stores. Start builds six scenes with the menu in one of them, steps
 * one frame and returns the host together with a Rig that holds the objects made by the scene
 * setup. Tests then tap relative screen rectangles or keys and read drawn styles, textures,
 * preferences and sounding voices. A change of screen is usually visible only after another Step,
 * since a frame has to be drawn with the new state; the same rectangle can also mean different
 * buttons on different screens.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend;
using Xunit;

namespace Wyrmshot.Tests.Frontend;

public class MainMenuUITests
{
    /// <summary>
    /// The fields stay null until the scene setup has run, so they are usable only once Start has
    /// returned.
    /// </summary>
    sealed class Rig
    {
        public MainMenuUI menu = null!;
        public Camera mainCamera = null!;
        public GameObject[] flyBys = null!;
        public GameObject musicOff = null!, ad = null!;
        /// <summary>
        /// Thirty seconds long, so that a click is still among the sounding voices when a test
        /// counts it.
        /// </summary>
        public AudioClip click = new("click", 8000, new float[8000 * 30]);
    }

    static (GameHost, Rig) Start(int scene = 0, Action<World>? prefs = null)
    {
        var rig = new Rig();
        var scenes = MenuRig.Scenes(6, i => i == scene ? (w =>
        {
            // Stored before the menu exists, so its start already sees these values.
            prefs?.Invoke(w);
            var go = new GameObject("Menu");
            go.AddComponent<AudioSource>().playOnAwake = false;
            var m = rig.menu = go.AddComponent<MainMenuUI>();
            m.mySkin = MenuRig.Skin();
            m.mainMenuBG = new Texture2D("mainMenuBG", 1, 1);
            m.mainMenuBG1 = new Texture2D("mainMenuBG1", 1, 1);
            m.helpText = new Texture2D("helpText", 1, 1);
            // Page 0 shows level1 and page 3 shows level4; the array length matches the four
            // fly-by objects below.
            m.leve1s = Enumerable.Range(1, 4).Select(n => (Texture2D?)new Texture2D("level" + n, 1, 1)).ToArray();
            m.btn_click = rig.click;
            rig.mainCamera = m.MainCamera = new GameObject("MenuCam").AddComponent<Camera>();
            rig.flyBys = Enumerable.Range(1, 4).Select(n => new GameObject("Fly" + n)).ToArray();
            m.Anim_Camera = rig.flyBys[0]; m.Anim_Camera2 = rig.flyBys[1]; m.Anim_Camera3 = rig.flyBys[2]; m.Anim_Camera4 = rig.flyBys[3];
            m.musicOff = rig.musicOff = new GameObject("MusicOff");
            // Starts inactive, while the Ad object made next starts active, so a test can tell
            // that the menu itself changed either of them.
            rig.musicOff.SetActive(false);
            m.Ad_Intestritial = rig.ad = new GameObject("Ad");
        }) : null);
        var host = TestHost.ScenesWith(o => o.Scene = scene, scenes);
        host.Step();
        return (host, rig);
    }

    /// <summary>
    /// Counts voices that are sounding now, told apart by clip and volume. Opening a screen may
    /// click as well, so most tests take a count first and compare against it.
    /// </summary>
    static int Clicks(GameHost host, Rig rig) => host.World.Audio.Voices.Count(v => v.Clip == rig.click && v.Volume == 20f);

    /// <summary>
    /// Taps a main screen button, so the main screen must be showing.
    /// </summary>
    static void OpenLevels(GameHost host) => host.ClickRel(0.001f, 0.001f, 0.4f, 0.25f);

    [Fact]
    public void Start_switches_sound_on_hides_the_advertising_object_and_shows_the_main_screen()
    {
        var (host, rig) = Start();
        using (host)
        {
            Assert.Equal("True", host.World.Prefs.GetString("Sound Status"));
            // A clean store shows that the new value was saved and not merely set.
            Assert.False(host.World.Prefs.IsDirty);
            Assert.False(rig.ad.activeSelf);
            Assert.True(host.Gui.HasTexture("mainMenuBG"));
            Assert.True(host.Drew(1) && host.Drew(2) && host.Drew(3) && host.Drew(4));
            Assert.True(host.Drew(6));                         // animated picture, frame 1
        }
    }

    [Fact]
    public void The_level_screen_takes_over_from_the_menu_camera_and_back_gives_it_back()
    {
        var (host, rig) = Start();
        using (host)
        {
            OpenLevels(host);
            Assert.False(rig.mainCamera.enabled);
            Assert.True(rig.ad.activeSelf);
            Assert.Equal(1, Clicks(host, rig));
            Assert.True(host.Gui.HasTexture("level1"));
            Assert.True(host.Gui.HasText("1"));
            // Exactly one fly-by object is active, the one of the current page; paging forward
            // moves it from index 0 to 1.
            Assert.Equal(new[] { true, false, false, false }, rig.flyBys.Select(f => f.activeSelf));
            Assert.False(host.Gui.HasTexture("mainMenuBG"));
            host.ClickRel(0.935f, 0.4f, 0.04f, 0.11f);          // next page
            Assert.Equal(new[] { false, true, false, false }, rig.flyBys.Select(f => f.activeSelf));
            host.ClickRel(0.75f, 0.04f, 0.2f, 0.09f);            // back
            Assert.True(rig.mainCamera.enabled);
            Assert.All(rig.flyBys, f => Assert.False(f.activeSelf));
            // The camera and fly-by objects change with the tap itself, but the main picture needs
            // a new frame to be drawn.
            host.Step();
            Assert.True(host.Gui.HasTexture("mainMenuBG"));
        }
    }

    /// <summary>
    /// Page p is level p + 1 and plays when p is 0 or LevelSel equals p + 1. LevelSel 3 therefore
    /// opens page 2, but neither page 1 below it nor page 3 above it: the test is for equality, not
    /// for progress reached.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 3, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    public void A_page_plays_its_level_only_when_it_is_level_one_or_LevelSel_names_it(int levelSel, int page, bool playable)
    {
        var (host, rig) = Start(prefs: w => w.Prefs.SetInt("LevelSel", levelSel));
        using (host)
        {
            // Set directly, so the test does not depend on the paging buttons.
            rig.menu.i = page;
            OpenLevels(host);
            host.Step();
            Assert.Equal(playable, host.Drew(26));
            Assert.Equal(!playable, host.Drew(25));
            host.ClickRel(0.45f, 0.4f, 0.06f, page == 0 ? 0.1f : 0.07f);
            // A playable page loads the scene with its level number; a locked one leaves the host
            // in scene 0, where it started.
            Assert.Equal(playable ? page + 1 : 0, host.World.Scenes.CurrentIndex);
        }
    }

    /// <summary>
    /// The first two rows press against the ends, where the page stays but the click still sounds.
    /// </summary>
    [Theory]
    [InlineData(3, "next", 3)]
    [InlineData(0, "previous", 0)]
    [InlineData(1, "next", 2)]
    [InlineData(2, "previous", 1)]
    public void Paging_stays_within_the_four_levels_and_always_clicks(int page, string button, int after)
    {
        var (host, rig) = Start();
        using (host)
        {
            rig.menu.i = page;
            OpenLevels(host);
            // Counted after the level screen was opened, because that tap clicks too.
            int before = Clicks(host, rig);
            if (button == "next") host.ClickRel(0.935f, 0.4f, 0.04f, 0.11f);
            else host.ClickRel(0.006f, 0.4f, 0.04f, 0.11f);
            Assert.Equal(after, rig.menu.i);
            Assert.Equal(before + 1, Clicks(host, rig));
        }
    }

    [Fact]
    public void Escape_opens_and_closes_the_quit_screen_in_a_level_scene()
    {
        var (host, rig) = Start(scene: 2);
        using (host)
        {
            Assert.Equal(0, host.Gui.Count);                   // a level scene shows nothing but the quit screen
            host.TapKey(KeyCode.Escape);
            host.Step();
            Assert.True(host.Drew(21) && host.Drew(22) && host.Drew(23));
            Assert.True(host.Gui.HasTexture("mainMenuBG"));
            Assert.Equal(1, Clicks(host, rig));
            host.TapKey(KeyCode.Escape);
            host.Step();
            Assert.Equal(0, host.Gui.Count);
            // Opening and closing click once each, which makes two.
            Assert.Equal(2, Clicks(host, rig));
        }
    }

    [Fact]
    public void The_quit_screen_hides_the_rest_and_its_buttons_stay_or_quit()
    {
        var (host, _) = Start();
        using (host)
        {
            host.TapKey(KeyCode.Escape);
            host.Step();
            // Style 1 belongs to the main screen, so its absence shows that the quit screen
            // replaced it.
            Assert.False(host.Drew(1));
            host.ClickRel(0.272f, 0.64f, 0.4f, 0.24f);          // stay
            host.Step();
            Assert.True(host.Drew(1));
            host.TapKey(KeyCode.Escape);
            host.Step();
            host.ClickRel(0.285f, 0.29f, 0.4f, 0.25f);          // quit
            Assert.True(host.Quit);
        }
    }

    /// <summary>
    /// A stored "False" survives the menu's start, although a missing key becomes "True". The click
    /// follows the new state: switching sound on is heard, switching it off is silent.
    /// </summary>
    [Theory]
    [InlineData("False", 19, "True", 1)]
    [InlineData("True", 18, "False", 0)]
    public void The_sound_switch_clicks_only_when_it_switches_sound_on(string before, int style, string after, int clicks)
    {
        var (host, rig) = Start(prefs: w => w.Prefs.SetString("Sound Status", before));
        using (host)
        {
            host.ClickRel(0.001f, 0.499f, 0.4f, 0.25f);         // settings
            host.Step();
            Assert.True(host.Gui.HasTexture("mainMenuBG1"));
            Assert.False(host.Drew(1));                         // the main screen's buttons are not drawn under the settings
            Assert.True(host.Drew(style));
            int c0 = Clicks(host, rig);
            // The quit screen has its stay button in this same rectangle, so the settings must be
            // open for the tap to reach the sound switch.
            host.ClickRel(0.272f, 0.64f, 0.4f, 0.24f);
            Assert.Equal(after, host.World.Prefs.GetString("Sound Status"));
            Assert.Equal(c0 + clicks, Clicks(host, rig));
        }
    }

    /// <summary>
    /// An empty value counts as off: it draws the same style 16 as "False" and the tap turns it
    /// into "True".
    /// </summary>
    [Theory]
    [InlineData("True", 17, "False", true)]
    [InlineData("False", 16, "True", false)]
    [InlineData("", 16, "True", false)]
    public void The_music_switch_flips_Music_On_and_shows_the_off_sign_while_off(string before, int style, string after, bool offShown)
    {
        var (host, rig) = Start(prefs: w => w.Prefs.SetString("Music On", before));
        using (host)
        {
            host.ClickRel(0.001f, 0.499f, 0.4f, 0.25f);
            host.Step();
            Assert.True(host.Drew(style));
            host.ClickRel(0.3f, 0.14f, 0.4f, 0.25f);
            Assert.Equal(after, host.World.Prefs.GetString("Music On"));
            Assert.Equal(offShown, rig.musicOff.activeSelf);
            host.ClickRel(0.285f, 0.39f, 0.4f, 0.25f);          // back
            host.Step();
            Assert.True(host.Drew(1));
        }
    }

    [Fact]
    public void The_help_picture_goes_back_to_the_main_screen_on_the_next_press()
    {
        var (host, rig) = Start();
        using (host)
        {
            host.SlowClickRel(0.001f, 0.749f, 0.4f, 0.26f);
            Assert.True(host.Gui.HasTexture("helpText"));
            Assert.False(host.Drew(1));
            int c0 = Clicks(host, rig);
            host.TapKey(KeyCode.Space);
            // This frame takes the key press and gives the click; the main screen is checked one
            // frame later.
            host.Step();
            Assert.Equal(c0 + 1, Clicks(host, rig));
            host.Step();
            Assert.False(host.Gui.HasTexture("helpText"));
            Assert.True(host.Drew(1));
        }
    }

    /// <summary>
    /// The counter moves in each GUI pass of a frame whose number is a multiple of 19, and such a
    /// frame has two passes. From 1 it reaches 3 at frame 19 and 5 at frame 38.
    /// </summary>
    [Fact]
    public void The_animated_picture_steps_once_per_GUI_pass_of_every_nineteenth_frame()
    {
        var (host, rig) = Start();
        using (host)
        {
            host.RunUntil(() => Time.frameCount == 18);
            Assert.Equal(1, rig.menu.imagecount);
            host.Step();                                        // frame 19: a layout and a repaint pass
            Assert.Equal(3, rig.menu.imagecount);
            // Style 6 is the first picture and style 7 the second, so the second is on screen
            // while the counter already stands at 3.
            Assert.True(host.Drew(7));
            host.RunUntil(() => Time.frameCount == 38);
            Assert.Equal(5, rig.menu.imagecount);
            host.RunUntil(() => Time.frameCount == 57);
            Assert.Equal(2, rig.menu.imagecount);               // 5 wraps to 1, then 2
        }
    }
}
