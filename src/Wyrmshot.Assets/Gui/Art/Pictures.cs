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

    // level goals shown on cards and objective pages: kills to make (0: every dragon) and seconds on the clock
    static readonly (int Kills, int Seconds, string Brief)[] s_goals =
    [
        (0, 500, "SHOOT DOWN EVERY DRAGON"),
        (12, 135, "HUNT 12 BEASTS BEFORE TIME RUNS OUT"),
        (18, 150, "HUNT 18 BEASTS BEFORE TIME RUNS OUT"),
        (24, 180, "HUNT 24 BEASTS - EACH HIT ADDS TIME"),
        (30, 210, "HUNT 30 BEASTS - EACH HIT ADDS TIME"),
        (40, 260, "HUNT 40 BEASTS BEFORE TIME RUNS OUT"),
        (30, 100, "HUNT BY MOONLIGHT: 30 BEASTS"),
        (2, 30, "QUICK HUNT: 2 STAGS"),
        (4, 65, "QUICK HUNT: 4 DRAGONS"),
        (3, 50, "QUICK HUNT: 3 RAPTORS"),
    ];
    // the creature shown for each level
    static readonly string[] s_levelCreature = ["dragon", "stag", "wolf", "boar", "rhino", "hippo", "wolf", "stag", "dragon", "wolf"];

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
