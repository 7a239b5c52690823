/*
 * Paints the game's own square advertisements and the frame and badge that go with them. AddAds
 * gives the recipe book a name, a size and a painting callback for each; the size given there must
 * agree with the canvas the callback makes. The advertisements share one path in HouseAd: a
 * landscape, dark figures over it, then a vignette.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// House advertisements.
internal static partial class Pictures
{
    static void AddAds(RecipeBook b)
    {
        foreach (var key in HouseAdKeys) b.Add("ad." + key, 640, 640, () => HouseAd(key));
        b.Add("tex.ads.frame", 512, 512, AdFrame);
        b.Add("tex.ads.badge", 160, 96, AdBadge);
    }

    /// <summary>The game's own advertisements that have a picture ("ad." + key).</summary>
    public static readonly string[] HouseAdKeys = ["rifle", "dragons", "wolves", "breath"];

    /// <summary>
    /// Needs at least ten entries in Vista.Levels, since it picks landscapes by index up to 9.
    /// </summary>
    static Canvas HouseAd(string key)
    {
        const int n = 640;
        var c = new Canvas(n, n);
        var full = new RectF(0, 0, n, n);
        switch (key)
        {
            case "rifle":
                Scenery.Landscape(c, full, Vista.Levels[8], 0, 0.6f);
                // A dark veil at 35 percent, laid over the landscape only, so that the rifle
                // painted next stands out.
                c.Fill(Box(0, 0, n, n), new Color(0.02f, 0.03f, 0.06f, 0.35f));
                Silhouettes.Rifle(c, 2, n / 2f, n * 0.55f, n * 0.46f);
                break;
            case "dragons":
                Scenery.Landscape(c, full, Vista.Levels[9], 0, 0.6f);
                c.Fill(Silhouettes.Dragon(0.85f).Place(n * 0.5f, n * 0.36f, n * 0.36f, -8f), Col.Hex(0x0C0606));
                c.Fill(Silhouettes.Dragon(-0.4f).Place(n * 0.8f, n * 0.16f, n * 0.12f, 6f), Col.Hex(0x200C0A));
                break;
            case "wolves":
                Scenery.Landscape(c, full, Vista.Levels[6], 0, 0.6f);
                c.Fill(Silhouettes.Wolf.Place(n * 0.36f, n * 0.74f, n * 0.22f), Col.Hex(0x05070E));
                c.Fill(Silhouettes.Wolf.Place(n * 0.7f, n * 0.8f, n * 0.17f), Col.Hex(0x05070E));
                break;
            // Paints "breath", and also any key without a case, so a new entry in HouseAdKeys
            // needs a case of its own.
            default:
            {
                Scenery.Landscape(c, full, Vista.Levels[1], 0, 0.6f);
                c.Fill(Silhouettes.Stag.Place(n * 0.5f, n * 0.62f, n * 0.16f), Col.Hex(0x10200C));
                float cx = n / 2f, cy = n * 0.52f, r = n * 0.4f;
                // Blacks out all outside the scope. The outer radius is 768 pixels and the
                // farthest corner is about 462 from the centre, so no corner stays uncovered. The
                // stag must be painted before this to be cut off by the scope's edge.
                c.Fill(Circle(cx, cy, r * 3f) - Circle(cx, cy, r), new Color(0, 0, 0, 1));
                c.Fill(Ring(cx, cy, r, 6), Col.Hex(0x000000));
                c.Fill(Box(cx - 1.5f, cy - r, 3, r * 2) | Box(cx - r, cy - 1.5f, r * 2, 3), new Color(0, 0, 0, 0.85f));
                break;
            }
        }
        Vignette(c, 0.4f);
        return c;
    }

    static Canvas AdFrame()
    {
        var c = new Canvas(512, 512);
        Widgets.Panel(c, new RectF(8, 8, 504, 504), 6);
        return c;
    }

    static Canvas AdBadge()
    {
        var c = new Canvas(160, 96);
        Widgets.Plate(c, new RectF(8, 10, 152, 82), Theme.Gold, 3, 16);
        Caption(c, "AD", 80, 45, 100, 34, Theme.Gold.Edge);
        return c;
    }
}
