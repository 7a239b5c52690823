/*
 * Tests the immediate-mode GUI through a running host: presses on a button, the list of drawn
 * commands, depth order, rectangles and the order of Start and OnGUI. Small behaviours placed in a
 * scene do the drawing and count or record what happens to them. A test builds the scene, feeds
 * pointer input to the host, steps frames so that OnGUI runs, then reads the behaviour's fields or
 * the host's display list. Input counts once a frame has run, so the assertions come after a step
 * or RunFrames.
 */
using System.Globalization;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public sealed class OneButton : GameBehaviour
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 180, so the gestures' points (150, 120) and (160, 130) lie
    /// inside and (500, 500) outside. Moving it means changing those points too.
    /// </summary>
    public static readonly Rect Area = new(100, 100, 200, 80);
    public int presses;
    public GUISkin? skin;
    /// <summary>
    /// A negative value takes the skin's own button style; zero or more is an index into
    /// customStyles.
    /// </summary>
    public int style = -1;
    protected internal override void OnGUI()
    {
        // The skin must be in place before the next line, which looks the style up in GUI.skin.
        if (skin != null) GUI.skin = skin;
        var st = style >= 0 ? GUI.skin.customStyles[style] : GUI.skin.button;
        if (GUI.Button(Area, "Play", st)) presses++;
    }
}

public class GuiTests
{
    /// <summary>
    /// The callback assigns b while the scene is built, and setup runs there too, so skin and style
    /// are set before the first OnGUI. The caller owns the host and must dispose it.
    /// </summary>
    static (GameHost host, OneButton b) Make(Action<OneButton>? setup = null)
    {
        OneButton? b = null;
        var host = TestHost.Scenes(w => { b = new GameObject("ui").AddComponent<OneButton>(); setup?.Invoke(b); });
        host.Step();
        return (host, b!);
    }

    /// <summary>
    /// Each row is a name, a list of steps and the expected count of presses. Without a "step"
    /// between them, a press and its release reach the same frame, and both must still be seen.
    /// </summary>
    public static IEnumerable<object[]> Gestures => new[]
    {
        new object[] { "press and release inside, same frame", new[] { "down 150 120", "up 160 130" }, 1 },
        new object[] { "press inside, release inside next frame", new[] { "down 150 120", "step", "up 160 130" }, 1 },
        new object[] { "press inside, release outside", new[] { "down 150 120", "step", "up 500 500" }, 0 },
        new object[] { "press outside, release inside", new[] { "down 500 500", "step", "up 150 120" }, 0 },
        new object[] { "held, no release", new[] { "down 150 120", "step", "step" }, 0 },
        new object[] { "tap by a finger", new[] { "tap 150 120" }, 1 },
        new object[] { "two clicks", new[] { "down 150 120", "up 150 120", "step", "down 150 120", "up 150 120" }, 2 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_acts_once_on_a_release_that_follows_a_press_inside(string name, string[] steps, int expected)
    {
        _ = name;
        var (host, b) = Make();
        using (host)
        {
            foreach (var s in steps)
            {
                var p = s.Split(' ');
                switch (p[0])
                {
                    case "down": host.Input.MoveMouseTo(new(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture))); host.Input.MouseDown(0); break;
                    case "up": host.Input.MoveMouseTo(new(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture))); host.Input.MouseUp(0); break;
                    case "tap": host.Tap(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture)); break;
                    case "step": host.Step(); break;
                }
            }
            // Runs frames after the last input so that it is handled, and so that a press counted
            // again on a later frame would show up in the total.
            host.RunFrames(2);
            Assert.Equal(expected, b.presses);
        }
    }

    [Fact]
    public void The_display_list_holds_the_buttons_picture_and_caption_in_its_rectangle()
    {
        var (host, _) = Make();
        using (host)
        {
            var text = host.Gui.FindText("Play");
            Assert.NotNull(text);
            Assert.True(OneButton.Area.Contains(text!.Value.Rect.center));
            Assert.Contains(host.Gui.All, c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Texture && c.Rect == OneButton.Area);
        }
    }

    [Fact]
    public void A_style_index_the_skin_lacks_draws_nothing_never_acts_and_is_logged_once()
    {
        var warnings = new List<string>();
        void Capture(string level, string t) { if (level == "warn") warnings.Add(t); }
        // Log.Written is static and outlives the test, so the handler is taken off in the finally
        // block even when an assertion fails.
        Log.Written += Capture;
        try
        {
            var (host, b) = Make(x => { x.skin = new GUISkin("small", 3); x.style = 9; });
            using (host)
            {
                // The click and the extra frames run OnGUI many times over, which is what gives
                // Assert.Single its meaning: a warning on each pass would fail it.
                host.Click(150, 120);
                host.RunFrames(3);
                Assert.Equal(0, b.presses);
                Assert.Null(host.Gui.FindText("Play"));
                Assert.Single(warnings, w => w.Contains("small") && w.Contains("style 9"));
            }
        }
        finally { Log.Written -= Capture; }
    }

    sealed class DepthPair : GameBehaviour
    {
        public int depth; public string tag2 = "";
        protected internal override void OnGUI() { GUI.depth = depth; GUI.Label(new Rect(0, 0, 10, 10), tag2); }
    }

    [Fact]
    public void Lower_depth_is_drawn_on_top()
    {
        using var host = TestHost.Scenes(w =>
        {
            // The object meant to be on top is created first, so plain creation order would give
            // "top", "bottom" and fail the test.
            var a = new GameObject("a").AddComponent<DepthPair>(); a.depth = -5; a.tag2 = "top";
            var b = new GameObject("b").AddComponent<DepthPair>(); b.depth = 5; b.tag2 = "bottom";
        });
        host.RunFrames(2);
        var texts = host.Gui.Texts.ToList();
        Assert.Equal(new[] { "bottom", "top" }, texts);
    }

    [Fact]
    public void A_negative_height_covers_the_band_it_spans()
    {
        var r = new Rect(10, 100, 50, -32);
        // The band runs from 100 + (-32) = 68 up to 100, so y 80 is inside and y 101 is not.
        Assert.Equal(new Rect(10, 68, 50, 32), r.Normalized);
        Assert.True(r.Contains(new(20, 80)));
        Assert.False(r.Contains(new(20, 101)));
    }

    sealed class StartsThenDraws : GameBehaviour
    {
        public readonly List<string> calls = new();
        protected internal override void Start() => calls.Add("start");
        /// <summary>
        /// OnGUI is called for other event types as well; recording Repaint alone keeps the list to
        /// passes that draw.
        /// </summary>
        protected internal override void OnGUI() { if (Event.current.type == EventType.Repaint) calls.Add("gui"); }
    }

    sealed class Switcher : GameBehaviour
    {
        public GameObject? target;
        protected internal override void Start() => Invoke(nameof(On), 0.1f);
        void On() => target!.SetActive(true);
    }

    [Fact]
    public void An_object_switched_on_by_a_scheduled_call_starts_before_its_first_GUI_pass()
    {
        StartsThenDraws? panel = null;
        using var host = TestHost.Scenes(w =>
        {
            var go = new GameObject("panel");
            panel = go.AddComponent<StartsThenDraws>();
            // Switched off before a frame has run, so Start is still owed when Switcher turns the
            // panel on 0.1 s into the run.
            go.SetActive(false);
            new GameObject("switch").AddComponent<Switcher>().target = go;
        });
        host.RunFrames(30);
        Assert.Equal("start", panel!.calls[0]);
        Assert.Contains("gui", panel.calls);
    }
}
