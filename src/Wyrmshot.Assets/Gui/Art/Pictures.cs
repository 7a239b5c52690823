using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>What a button says and how it looks.</summary>
internal sealed record ButtonKind(string Name, Theme Theme, Func<Icon>? Icon, string? Caption);

/// <summary>
/// A named picture: its size and how to make its RGBA bytes. A recipe may build on other pictures (a hovered
/// button on its normal look); it asks for them through the resolver it is given.
/// </summary>
internal sealed record Recipe(string Name, int W, int H, Func<Func<string, byte[]>, byte[]> Make);

/// <summary>
/// Every picture of the game's interface, by name. Painting is deterministic: a name always gives the same pixels.
/// </summary>
internal static partial class Pictures
{
    static readonly string[] s_animals = ["fox", "stag", "wolf", "boar", "rhino", "hippo"];
    public static IReadOnlyList<string> Animals => s_animals;

    /// <summary>The level with that card number.</summary>
    static LevelCardFacts LevelOf(int number) =>
        CardFacts.Levels.FirstOrDefault(l => l.Number == number) ?? throw new ArgumentException($"no level numbered {number}", nameof(number));

    /// <summary>The levels that have cards, by number.</summary>
    static IEnumerable<LevelCardFacts> NumberedLevels => CardFacts.Levels.Where(l => l.Number > 0).OrderBy(l => l.Number);

    /// <summary>The landscape a level's card names (dusk for a name the painter does not know).</summary>
    static Vista VistaOf(LevelCardFacts level) => Vista.Levels.FirstOrDefault(v => v.Name == level.Card) ?? Vista.Dusk;

    /// <summary>A level's start time as the cards and briefings show it, "m:ss".</summary>
    static string ClockText(LevelCardFacts level)
    {
        int seconds = (int)level.StartTime;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    static Dictionary<string, Recipe>? s_all;
    public static IReadOnlyDictionary<string, Recipe> All => s_all ??= Build();

    static Dictionary<string, Recipe> Build()
    {
        var b = new RecipeBook();
        AddButtons(b);
        AddCards(b);
        AddHuntChoice(b);
        AddMenus(b);
        AddBriefing(b);
        AddOutcome(b);
        AddHud(b);
        AddMainMenu(b);
        AddAds(b);
        AddDefaults(b);
        return b.Recipes;
    }

    /// <summary>The recipes being gathered, with the ways a picture is added.</summary>
    sealed class RecipeBook
    {
        public Dictionary<string, Recipe> Recipes { get; } = new(StringComparer.Ordinal);

        public void Add(string name, int w, int h, Func<Canvas> f) => Recipes[name] = new Recipe(name, w, h, _ => f().ToBytes());

        /// <summary>A picture painted over another one.</summary>
        public void On(string name, string under, Action<Canvas> paint)
        {
            var (w, h) = (Recipes[under].W, Recipes[under].H);
            Recipes[name] = new Recipe(name, w, h, get => { var c = Canvas.FromBytes(w, h, get(under)); paint(c); return c.ToBytes(); });
        }

        /// <summary>A picture under another name.</summary>
        public void Same(string name, string other)
        {
            var o = Recipes[other];
            Recipes[name] = new Recipe(name, o.W, o.H, get => get(other));
        }

        /// <summary>A button picture with its hovered and pressed looks.</summary>
        public void AddStates(string name, int w, int h, Func<Canvas> f, bool pressable = true)
        {
            Add(name, w, h, f);
            if (!pressable) return;
            Recipes[name + ".hover"] = new Recipe(name + ".hover", w, h, get => Hover(get(name)));
            Recipes[name + ".active"] = new Recipe(name + ".active", w, h, get => Pressed(get(name), w, h));
        }
    }

    /// <summary>The hovered look: every colour a little lighter.</summary>
    static byte[] Hover(byte[] src)
    {
        var b = (byte[])src.Clone();
        for (int i = 0; i < b.Length; i += 4)
            for (int k = 0; k < 3; k++) b[i + k] = (byte)(b[i + k] + (255 - b[i + k]) * 36 / 255);
        return b;
    }

    /// <summary>The pressed look: darker, and sunk a little.</summary>
    static byte[] Pressed(byte[] src, int w, int h)
    {
        int shift = Math.Max(1, h / 50);
        var b = new byte[src.Length];
        int stride = w * 4;
        Array.Copy(src, 0, b, shift * stride, src.Length - shift * stride);
        for (int i = 0; i < shift * stride; i += 4) { b[i] = src[i]; b[i + 1] = src[i + 1]; b[i + 2] = src[i + 2]; b[i + 3] = 0; }
        for (int i = 0; i < b.Length; i += 4)
            for (int k = 0; k < 3; k++) b[i + k] = (byte)(b[i + k] * 205 / 255);
        return b;
    }

    static void Caption(Canvas c, string text, float cx, float cy, float maxW, float maxCap, Color edge) => Widgets.Caption(c, text, cx, cy, maxW, maxCap, edge);
}
