using Wyrmshot.Engine;

namespace Wyrmshot.Tests.Frontend;

/// <summary>Small helpers for the menu tests: a skin whose styles draw named pictures, screen places, builds of marker scenes.</summary>
public static class MenuRig
{
    /// <summary>A skin of 70 custom styles; style N draws a 1×1 picture named "style N", so the display list shows which styles were drawn.</summary>
    public static GUISkin Skin()
    {
        var s = new GUISkin("test", 70);
        for (int i = 0; i < 70; i++) s.customStyles[i].normal.background = new Texture2D("style " + i, 1, 1);
        return s;
    }

    public static Rect Rel(this GameHost h, float x, float y, float w, float hh) =>
        new(x * h.ScreenWidth, y * h.ScreenHeight, w * h.ScreenWidth, hh * h.ScreenHeight);

    /// <summary>Clicks the middle of a rectangle given in screen fractions and runs that frame.</summary>
    public static void ClickRel(this GameHost h, float x, float y, float w, float hh)
    {
        h.Click(h.Rel(x, y, w, hh));
        h.Step();
    }

    /// <summary>Presses in one frame and releases in the next (a real click; screens that react to a key or press going down see only the press frame).</summary>
    public static void SlowClickRel(this GameHost h, float x, float y, float w, float hh) => h.SlowClick(h.Rel(x, y, w, hh));

    /// <summary>Presses the middle of a rectangle in screen pixels in one frame and releases it in the next.</summary>
    public static void SlowClick(this GameHost h, Rect r)
    {
        h.Input.MoveMouseTo(r.center);
        h.Input.MouseDown(0);
        h.Step();
        h.Input.MouseUp(0);
        h.Step();
    }

    public static bool Drew(this GameHost h, int style) => h.Gui.HasTexture("style " + style);
    public static int CountDrawn(this GameHost h, int style) => h.Gui.All.Count(c => c.Texture?.Name == "style " + style);

    /// <summary>A build of <paramref name="count"/> scenes, each holding one object named "Scene i"; <paramref name="build"/> adds to the chosen ones.</summary>
    public static Action<World>[] Scenes(int count, Func<int, Action<World>?> build) =>
        Enumerable.Range(0, count).Select(i => (Action<World>)(w => { new GameObject("Scene " + i); build(i)?.Invoke(w); })).ToArray();
}
