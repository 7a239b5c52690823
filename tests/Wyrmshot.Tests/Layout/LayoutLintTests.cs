using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Layout;

/// <summary>
/// The layout lint over every screen a player sees, at every window shape the game is laid out for, from the
/// screen tour. Headless: the text is measured with the faces' own metrics.
/// </summary>
public class LayoutLintTests
{
    public static readonly TheoryData<string, int, int> Cases = Make();

    static TheoryData<string, int, int> Make()
    {
        var d = new TheoryData<string, int, int>();
        (int, int)[] shapes = { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080), (1080, 1920) };
        foreach (var g in ScreenTour.Groups)
            foreach (var (w, h) in shapes) d.Add(g, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_keeps_its_art_inside_the_window_its_text_inside_its_boxes_and_its_buttons_apart(string group, int w, int h) =>
        Lint(group, w, h, null);

    /// <summary>The same at both ends of the player's interface scale, at a wide, a square-ish and a tall window.</summary>
    public static readonly TheoryData<string, int, int, float> ScaledCases = MakeScaled();

    static TheoryData<string, int, int, float> MakeScaled()
    {
        var d = new TheoryData<string, int, int, float>();
        (int, int)[] shapes = { (1280, 720), (1024, 768), (1080, 1920) };
        foreach (var g in ScreenTour.Groups)
            foreach (var (w, h) in shapes)
                foreach (float k in new[] { 0.75f, 1.5f }) d.Add(g, w, h, k);
        return d;
    }

    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void Every_screen_keeps_its_layout_at_the_smallest_and_largest_interface_scale(string group, int w, int h, float scale) =>
        Lint(group, w, h, o =>
        {
            var setup = o.Setup;
            o.Setup = world => { setup?.Invoke(world); world.PlayerSettings.interfaceScale = scale; };
            return new GameHost(o);
        });

    static void Lint(string group, int w, int h, Func<HostOptions, GameHost>? make)
    {
        var faults = new List<string>();
        var seen = new List<string>();
        ScreenTour.Visit(group, w, h, (host, screen) => { seen.Add(screen); faults.AddRange(LayoutLint.Check(host, screen)); }, make);
        Assert.NotEmpty(seen);
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

}
