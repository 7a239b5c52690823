/*
 * Proves that LayoutLint reports faults and stays quiet on good screens, by drawing a tiny screen
 * whose rectangles each test chooses. Lint builds the scene with one Planted object, runs it and
 * returns the check's messages. Each faulty case breaks one rule and keeps the other shapes
 * harmless, so exactly one message is expected. A last test checks the font measurements that such
 * text checks depend on.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Gui;
using Xunit;

namespace Wyrmshot.Tests.Layout;

/// <summary>The lint finds what it is for: text too long for its box, a picture off the window's edge, buttons on top of each other.</summary>
public class LayoutLintFaultTests
{
    sealed class Planted : GameBehaviour
    {
        public string text = "";
        public Rect box, picture, first, second;
        protected internal override void OnGUI()
        {
            // The size asked for is 40, but the lint measures at the size recorded with the drawn
            // text, so a caption that was shrunk to fit passes.
            var style = new GUIStyle { name = "planted", fontSize = 40 };
            GUI.Label(box, text, style);
            GUI.DrawTexture(picture, new Texture2D("planted picture", 4, 4));
            GUI.Button(first, "one");
            GUI.Button(second, "two");
        }
    }

    static List<string> Lint(string text, Rect box, Rect picture, Rect first, Rect second)
    {
        using var h = TestHost.ScenesWith(o => { o.Width = 800; o.Height = 600; }, w =>
        {
            var p = new GameObject("planted").AddComponent<Planted>();
            p.text = text; p.box = box; p.picture = picture; p.first = first; p.second = second;
        });
        // The lint reads the display list and buttons of the last drawn frame, so frames must run
        // before the check.
        h.RunFrames(2);
        return LayoutLint.Check(h, "planted");
    }

    /// <summary>
    /// Harmless places in the 800 by 600 window: One ends at y = 50 and Two starts at y = 60, so
    /// they stay apart.
    /// </summary>
    static readonly Rect Clear = new(500, 500, 50, 50), One = new(10, 10, 100, 40), Two = new(10, 60, 100, 40);

    [Fact]
    public void A_clean_screen_has_no_faults_and_a_long_text_is_drawn_smaller_to_fit()
    {
        Assert.Empty(Lint("PLAY", new Rect(200, 200, 300, 60), Clear, One, Two));
        Assert.Empty(Lint("A LONG CAPTION THAT NEEDS ROOM", new Rect(200, 200, 300, 60), Clear, One, Two));
    }

    /// <summary>
    /// The picture case ends at x = 840, past the window's 800 and its one pixel of give. The
    /// button case shares x 60 to 110 and y 30 to 50.
    /// </summary>
    public static readonly TheoryData<string, Rect, Rect, Rect, string> Faults = new()
    {
        // far too long to fit even at the smallest size
        { new string('W', 200), Clear, One, Two, "text \"WWW" },
        // a picture hanging off the right edge
        { "ok", new Rect(760, 100, 80, 40), One, Two, "picture \"planted picture\" (760, 100, 80×40) is not inside the window (0, 0, 800×600)" },
        // two buttons sharing a strip
        { "ok", Clear, One, new Rect(60, 30, 100, 40), "buttons \"button\" of Planted (10, 10, 100×40) and \"button\" of Planted (60, 30, 100×40) overlap" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_reported_with_the_screen_the_shape_and_the_rectangles(string text, Rect picture, Rect first, Rect second, string expected)
    {
        var faults = Lint(text, new Rect(200, 200, 120, 30), picture, first, second);
        // Single also catches a planted fault that sets off a second, unrelated message.
        var f = Assert.Single(faults);
        Assert.StartsWith("planted at 800x600: ", f);
        Assert.Contains(expected, f);
    }

    [Fact]
    public void The_headless_measure_reads_the_faces_the_window_draws_with()
    {
        var m = FontMetrics.Shared;
        Assert.True(m.HasTrueType, "no TrueType face found (fonts-dejavu-core installs the one the window draws with)");
        float w1 = m.Width("WWWW", 0, 4, 20, FontStyle.Normal), i1 = m.Width("iiii", 0, 4, 20, FontStyle.Normal);
        // A fixed-width face would give a ratio of 1, so this fails if every letter gets the same
        // advance.
        Assert.True(w1 > 2.5f * i1, $"W {w1} against i {i1}: proportional widths");
        Assert.True(m.Width("BANK", 0, 4, 20, FontStyle.Bold) > m.Width("BANK", 0, 4, 20, FontStyle.Normal));
        // a doubled size is about twice as wide (each size tier rounds its own advances)
        Assert.InRange(m.Width("Seconds Added", 0, 13, 40, FontStyle.Normal) / m.Width("Seconds Added", 0, 13, 20, FontStyle.Normal), 1.9f, 2.1f);
    }
}
