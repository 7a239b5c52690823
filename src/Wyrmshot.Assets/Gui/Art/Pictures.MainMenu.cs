/*
 * Registers and draws the pictures of the second main menu: backdrops, level scenes, frames, the
 * flying dragon and the tall panels. AddMainMenu binds texture names to the drawing methods, which
 * each return a new canvas painted from back to front. Several methods write their canvas size
 * into their own body, so that size and the registered one have to be changed together. Vignette
 * and Logo are shared with the front-end pictures.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The second main menu.
internal static partial class Pictures
{
    static void AddMainMenu(RecipeBook b)
    {
        // Reuses the picture that AddMenus registers under tex.menu.background, so a change to
        // MenuBackground shows in both menus.
        b.Same("tex.mainmenu.background", "tex.menu.background");
        b.Add("tex.mainmenu.settings", 1280, 720, SettingsBackground);
        for (int n = 1; n <= 4; n++)
        {
            // A copy for each pass, since the lambda would otherwise share n and could see 5, its
            // value after the loop. The dragon frames below do the same with f.
            int level = n;
            b.Add($"tex.mainmenu.level{n}", 1280, 720, () => LevelPicture(level));
        }
        b.Add("tex.mainmenu.frame", 1024, 512, ShowcaseFrame);
        b.Add("tex.minimap.frame", 512, 512, MinimapFrame);
        b.Add("tex.mainmenu.pillar", 16, 512, Pillar);
        b.Add("tex.mainmenu.tray", 1408, 256, Tray);
        b.Add("tex.mainmenu.title", 640, 256, () => Plaque(640, 256));
        for (int f = 1; f <= 5; f++)
        {
            int frame = f;
            b.Add($"tex.mainmenu.dragon{f}", 232, 362, () => DragonFrame(232, 362, frame));
        }
        b.Add("tex.mainmenu.settings.panel", 756, 922, () => TallPanel(756, 922, "SETTINGS", Theme.Blue));
        b.Add("tex.mainmenu.quit.panel", 756, 922, () => TallPanel(756, 922, "QUIT GAME?", Theme.Red));
        b.Add("tex.mainmenu.level.badge", 384, 216, LevelBadge);
    }

    static Canvas SettingsBackground()
    {
        var c = new Canvas(1280, 720);
        // The index 7 needs at least eight entries in Vista.Levels. The dark wash and the vignette
        // follow the landscape because they work by covering it.
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Levels[7], 0, 0.6f);
        c.Fill(Box(0, 0, 1280, 720), new Color(0.03f, 0.05f, 0.08f, 0.45f));
        Vignette(c, 0.6f);
        return c;
    }

    static Canvas LevelPicture(int level)
    {
        var c = new Canvas(1280, 720);
        var row = LevelOf(level);
        var v = VistaOf(row);
        // Level 1 passes 2 where the other levels pass 0, the same value IntroPicture uses for its
        // first hunt.
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), v, level == 1 ? 2 : 0);
        string creature = row.Quarry;
        // Levels whose quarry is the dragon get no silhouette here. For the others the colour is
        // the vista's own ground mixed with black, so the animal fits the light of the scene.
        if (creature != "dragon") c.Fill(Silhouettes.Animal(creature).Place(900, 560, 150), Col.Mix(v.Ground, Col.Black, 0.7f));
        Vignette(c, 0.45f);
        var name = v.Name.ToUpperInvariant();
        // The plate runs from x 380 to 900 and from y 610 to 680, so its centre is (640, 645),
        // where the caption is placed. The caption's 460 leaves 30 pixels free on either side.
        // Both come after the vignette and so are not dimmed by it.
        var plate = new RectF(640 - 260, 610, 640 + 260, 680);
        Widgets.Plate(c, plate, Theme.Glass, 5);
        Caption(c, name, 640, 645, 460, 30, Widgets.Ink);
        return c;
    }

    static Canvas ShowcaseFrame()
    {
        var c = new Canvas(1024, 512);
        var b = new RectF(12, 12, 1012, 500);
        var outer = Box(b, 36);
        c.Fill(outer.Move(0, 6), new Color(0, 0, 0, 0.45f), 10);
        // Cutting the smaller box out of the larger one leaves a band 22 pixels wide.
        var ring = outer - Box(b.Grow(-22), 22);
        c.Fill(ring, Canvas.Vertical(b.Y0, b.Y1, (0f, Widgets.GoldLight), (0.5f, Col.Hex(0xE0A93A)), (1f, Widgets.GoldDark)));
        c.Fill(outer.Outline(3), Widgets.Ink);
        c.Fill(Box(b.Grow(-22), 22).Outline(3), Widgets.Ink);
        // The shadow was filled as a whole box, so it already darkens the middle, and this pane
        // adds more shade from 0.35 at the top to 0.55 at the bottom. Neither is opaque, so
        // whatever lies behind the frame still shows through.
        c.Fill(Box(b.Grow(-24), 20), Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.35f), Col.Hex(0x0A121A, 0.55f)));
        return c;
    }

    /// <summary>A gold ring round the minimap with a clear middle and a north mark, the map itself showing through.</summary>
    static Canvas MinimapFrame()
    {
        var c = new Canvas(512, 512);
        var b = new RectF(8, 8, 504, 504);
        // square outer corners: the map's square view must not peep out past the ring
        var outer = Box(b, 6);
        var inner = Box(b.Grow(-20), 26);
        // Only the band between the two boxes is filled, from 8 to 28 pixels in. There is no drop
        // shadow as in ShowcaseFrame, because a filled one would darken the map.
        c.Fill(outer - inner, Canvas.Vertical(b.Y0, b.Y1, (0f, Widgets.GoldLight), (0.5f, Col.Hex(0xE0A93A)), (1f, Widgets.GoldDark)));
        c.Fill(outer.Outline(3), Widgets.Ink);
        c.Fill(inner.Outline(3), Widgets.Ink);
        // a soft shade just inside the ring, so the map's edge reads as glass under the frame
        c.Fill(inner - Box(b.Grow(-34), 18), new Color(0, 0, 0, 0.25f), 8);
        // The top of the ring covers y 8 to 28, so a centre of 18 puts the letter in the middle of
        // the gold.
        Widgets.Text(c, StrokeFont.Centered("N", 256, 18, 15, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, 3f, 1f);
        return c;
    }

    static Canvas Pillar()
    {
        var c = new Canvas(16, 512);
        // The gradient runs over the same x 2 to 14 as the bar, with its brightest line at 2 + 0.4
        // * 12 = 6.8, which makes the flat bar look round. A corner radius of 6 is half the width
        // and gives fully rounded ends.
        c.Fill(Box(2, 0, 12, 512, 6), Canvas.Horizontal(2, 14, (0f, Widgets.GoldDark), (0.4f, Widgets.GoldLight), (1f, Widgets.GoldDark)));
        return c;
    }

    static Canvas Tray()
    {
        var c = new Canvas(1408, 256);
        var b = new RectF(8, 8, 1400, 244);
        var s = Box(b, 40);
        c.Fill(s.Move(0, 5), new Color(0, 0, 0, 0.45f), 8);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.8f), Col.Hex(0x0A121A, 0.9f)));
        c.Fill(s.Outline(4), Col.Hex(0xE0A93A, 0.85f));
        // The highlight is an outline clipped to the top 110 rows, so only the upper edge catches
        // light.
        c.Fill(s.Grow(-5).Outline(2) & Box(0, 0, 1408, 110), new Color(1, 1, 1, 0.16f));
        return c;
    }

    static Canvas Plaque(int w, int h)
    {
        var c = new Canvas(w, h);
        var b = new RectF(10, 20, w - 10, h - 24);
        Widgets.Plate(c, b, Theme.Glass, 5, 40);
        // The same box and the same 40 as the plate, so that the gold line follows its edge.
        c.Fill(Box(b, 40).Outline(4), Col.Hex(0xE0A93A));
        Logo(c, w / 2f, h / 2f - 6, 72, false);
        return c;
    }

    static Canvas DragonFrame(int w, int h, int frame)
    {
        var c = new Canvas(w, h);
        var b = new RectF(6, 6, w - 6, h - 6);
        var s = Box(b, 24);
        // The scene gets its own canvas because Draw can then clip it to the rounded card shape s.
        var scene = new Canvas(w, h);
        // The landscape is laid out 4.6 times as wide as the card, from -1.2 w to 3.4 w, and the
        // card shows only a slice of it. Each frame passes the same values here, so the dragon is
        // what changes between frames.
        Scenery.Landscape(scene, new RectF(-w * 1.2f, 0, w * 3.4f, h), Vista.Dusk, 0, 0.5f);
        c.Fill(s.Move(0, 5), new Color(0, 0, 0, 0.5f), 6);
        // Gold grown by 4 with ink grown by 1.5 on top leaves a gold rim 2.5 pixels wide.
        c.Fill(s.Grow(4), Col.Hex(0xE0A93A));
        c.Fill(s.Grow(1.5f), Widgets.Ink);
        c.Draw(scene, 0, 0, w, h, s);
        // one wing beat in five frames: high, half down, low, half up, high again
        float[] flap = [1f, 0.3f, -0.85f, -0.1f, 0.7f];
        float[] bob = [0f, 6f, 12f, 6f, 1f];
        // Frames count from 1 and the arrays from 0; a frame outside 1 to 5 throws. A larger bob
        // means lower on the canvas: frame 3 has the wings at -0.85 and the body 12 pixels down,
        // at about y 164 for a height of 362.
        c.Fill(Silhouettes.Dragon(flap[frame - 1]).Place(w / 2f, h * 0.42f + bob[frame - 1], w * 0.46f, -6f), Col.Hex(0x0A0812));
        return c;
    }

    static Canvas TallPanel(int w, int h, string title, Theme t)
    {
        var c = new Canvas(w, h);
        // Both panels share this layout and differ only in title and theme. At 756 wide the unit
        // is about 9.9.
        float unit = w / 76f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 2, w - unit * 2, h - unit * 2), unit);
        Widgets.Ribbon(c, w / 2f, h * 0.07f, w * 0.62f, unit * 8.5f, t, title, unit);
        return c;
    }

    static Canvas LevelBadge()
    {
        var c = new Canvas(384, 216);
        Widgets.Ribbon(c, 192, 62, 250, 62, Theme.Orange, "LEVEL", 5);
        float cx = 192, cy = 124, r = 58;
        // The disc is drawn after the ribbon and covers its lower part: it begins at y 66, while
        // the ribbon reaches down to about 93. Its dark centre is left empty, with no level number
        // in it.
        c.Fill(Circle(cx, cy + 5, r), new Color(0, 0, 0, 0.5f), 6);
        c.Fill(Circle(cx, cy, r + 3), Widgets.Ink);
        c.Fill(Circle(cx, cy, r), Canvas.Vertical(cy - r, cy + r, Widgets.GoldLight, Widgets.GoldDark));
        c.Fill(Circle(cx, cy, r * 0.78f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0x0A121A), Col.Hex(0x24364A)));
        return c;
    }
}
