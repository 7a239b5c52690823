using Wyrmshot.Engine;
using Wyrmshot.Engine.Gui;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>A screen of labelled buttons at fixed rectangles (pixels of a 1280×720 window), counting presses.</summary>
public sealed class ButtonBoard : GameBehaviour
{
    public (string Text, Rect Area)[] buttons = [];
    public Rect? backdrop, panel;
    public int depth;
    public bool scaledByGame = true;
    public readonly Dictionary<string, int> presses = new();
    protected internal override void OnGUI()
    {
        GUI.depth = depth;
        GUI.scaled = scaledByGame;
        if (backdrop is { } b) GUI.DrawRect(b, Color.Black);
        if (panel is { } p) GUI.Box(p, "");
        foreach (var (text, area) in buttons)
            if (GUI.Button(area, text)) presses[text] = presses.GetValueOrDefault(text) + 1;
    }
}

public class GuiScaleTests
{
    /// <summary>A centred menu column: three buttons on a panel.</summary>
    static readonly (string, Rect)[] Column =
    [
        ("PLAY", new Rect(490, 220, 300, 80)), ("OPTIONS", new Rect(490, 320, 300, 80)), ("QUIT", new Rect(490, 420, 300, 80)),
    ];

    /// <summary>A HUD: a pause button in the top-left corner and a zoom button in the bottom-right one.</summary>
    static readonly (string, Rect)[] Corners = [("PAUSE", new Rect(10, 10, 80, 60)), ("ZOOM", new Rect(1170, 630, 100, 80))];

    static GameHost Board(float scale, out ButtonBoard board, params (string, Rect)[] buttons)
    {
        ButtonBoard b = null!;
        var host = TestHost.ScenesWith(o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.PlayerSettings.interfaceScale = scale; };
        }, w => { b = new GameObject("board").AddComponent<ButtonBoard>(); b.buttons = buttons; });
        host.Start();
        host.RunFrames(2);
        board = b;
        return host;
    }

    static Rect Drawn(GameHost h, string text) => h.World.Gui.Pressables.Single(p => h.Gui.All.Any(c => c.Text == text && Inside(c.Rect, p.Rect))).Rect;
    static bool Inside(Rect inner, Rect outer) => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void A_menu_column_grows_about_its_centre_keeping_its_order_and_gaps_and_a_click_lands_where_it_is_drawn(float scale)
    {
        using var h = Board(scale, out var board, Column);
        var rects = Column.Select(c => Drawn(h, c.Item1)).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var laid = Column[i].Item2;
            Assert.Equal(laid.width * scale, rects[i].width, 2);
            Assert.Equal(laid.height * scale, rects[i].height, 2);
            // the column's middle stays the window's middle, and every button keeps its place in it
            Assert.Equal(640f, rects[i].center.X, 2);
            Assert.Equal(360f + (laid.center.Y - 360f) * scale, rects[i].center.Y, 2);
        }
        var caption = h.Gui.FindText("PLAY")!.Value;
        Assert.Equal(Math.Max(12, (int)MathF.Round(720 / 40f)) * scale, caption.FontSize, 0);
        // a click goes where the button is drawn: the corner of a grown button presses it, though it lies outside the
        // button as laid out; the corner as laid out misses a shrunk one
        var corner = scale >= 1f ? rects[0] : Column[0].Item2;
        h.Click(new Rect(corner.x + 2f, corner.y + 2f, 1f, 1f));
        h.RunFrames(2);
        Assert.Equal(scale >= 1f ? 1 : 0, board.presses.GetValueOrDefault("PLAY"));
    }

    [Fact]
    public void Corner_buttons_grow_away_from_their_corners_and_stay_in_the_window()
    {
        using var h = Board(1.5f, out _, Corners);
        var pause = Drawn(h, "PAUSE");
        var zoom = Drawn(h, "ZOOM");
        Assert.Equal((120f, 90f), (pause.width, pause.height));
        Assert.True(pause.x >= 0f && pause.x < 10f && pause.y >= 0f && pause.y < 10f, $"pause at {pause}");
        Assert.Equal((150f, 120f), (zoom.width, zoom.height));
        Assert.True(zoom.xMax <= 1280f && zoom.xMax > 1260f && zoom.yMax <= 720f && zoom.yMax > 700f, $"zoom at {zoom}");
    }

    public static TheoryData<string, (string, Rect)[], Rect?> Crowded => new()
    {
        // a column almost as tall as the window grows only as far as the window lets it
        { "tall column", [("A", new Rect(500, 20, 280, 330)), ("B", new Rect(500, 370, 280, 330))], null },
        // two groups side by side with a small gap: both grow, less, and never meet
        { "neighbours", [("LEFT", new Rect(100, 300, 400, 100)), ("RIGHT", new Rect(780, 300, 400, 100))], null },
        // a backdrop over the whole window stays as it is and does not hold the buttons back
        { "backdrop", [("OK", new Rect(540, 320, 200, 80))], new Rect(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Crowded))]
    public void Crowded_buttons_grow_as_far_as_the_window_and_each_other_let_them(string name, (string, Rect)[] buttons, Rect? backdrop)
    {
        _ = name;
        ButtonBoard b = null!;
        using var h = TestHost.ScenesWith(o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.PlayerSettings.interfaceScale = 1.5f; };
        }, w => { b = new GameObject("board").AddComponent<ButtonBoard>(); b.buttons = buttons; b.backdrop = backdrop; });
        h.Start();
        h.RunFrames(2);
        var drawn = buttons.Select(x => Drawn(h, x.Item1)).ToArray();
        var window = new Rect(0, 0, 1280, 720);
        foreach (var r in drawn) Assert.True(Inside(r, window), $"{r} leaves the window");
        for (int i = 0; i < drawn.Length; i++)
        {
            Assert.True(drawn[i].width > buttons[i].Item2.width * 1.02f, $"{buttons[i].Item1} did not grow: {drawn[i]}");
            for (int j = i + 1; j < drawn.Length; j++)
                Assert.False(drawn[i].x < drawn[j].xMax && drawn[j].x < drawn[i].xMax && drawn[i].y < drawn[j].yMax && drawn[j].y < drawn[i].yMax, $"{drawn[i]} meets {drawn[j]}");
        }
        if (backdrop != null) Assert.Equal(backdrop.Value, h.Gui.All.Single(c => c.Kind == GuiCommandKind.Fill).Rect);
    }

    [Fact]
    public void Buttons_on_a_panel_as_big_as_the_window_keep_their_places_on_it()
    {
        ButtonBoard b = null!;
        using var h = TestHost.ScenesWith(o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); w.PlayerSettings.interfaceScale = 1.5f; };
        }, w => { b = new GameObject("board").AddComponent<ButtonBoard>(); b.buttons = Corners; b.panel = new Rect(0, 0, 1280, 720); });
        h.Start();
        h.RunFrames(2);
        // the panel is not a backdrop: the buttons on it are one group with it, which has no room to grow
        Assert.Equal(Corners[0].Item2, Drawn(h, "PAUSE"));
        Assert.Equal(Corners[1].Item2, Drawn(h, "ZOOM"));
    }

    [Fact]
    public void A_layer_that_keeps_its_own_layout_is_drawn_as_laid_out()
    {
        using var h = Board(1.5f, out var board, Column);
        board.scaledByGame = false;
        h.RunFrames(1);
        Assert.Equal(Column[0].Item2, Drawn(h, "PLAY"));
    }
}
