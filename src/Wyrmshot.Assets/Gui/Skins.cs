/*
 * Describes the game's GUI skins as tables of numbered style slots and turns a table into a live
 * engine skin on request. BuildAll fills the tables once, when the class is first used, and ByName
 * indexes them; SkinLibrary.Register looks a name up there and hands the definition to Build with
 * a callback into the world's assets. Build first applies DefaultLook for the built-in styles and
 * then lays the slots over blank custom styles, returning a new GUISkin on each call. PicturesOf
 * answers which pictures a definition leads to without building it, so it has to stay in step with
 * Build and DefaultLook. The definitions are shared by the worlds of a program run, while built
 * skins are not.
 */
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Gui;

/// <summary>One custom style slot: what it shows and how its text sits.</summary>
internal sealed record Slot(int Index, string Name, string? Picture, bool Pressable, TextAnchor Align, Color TextColor, RectOffset? Border = null);

/// <summary>A skin: its name, the number of custom style slots its component needs, and the slots it fills.</summary>
internal sealed record SkinDef(string Name, int Count, Slot[] Slots);

/// <summary>The game's skins, one per component (or family of components whose slots mean the same).</summary>
internal static class Skins
{
    /// <summary>
    /// Static fields initialise from top to bottom, and BuildAll reads these three colours while it
    /// fills All. They have to stay above All, or the slots would capture colours that are not set
    /// yet.
    /// </summary>
    static readonly Color White = new(1, 1, 1, 1);
    /// <summary>
    /// Also used for the heading and value texts of skin.settings, so a change here recolours more
    /// than the timer clock.
    /// </summary>
    static readonly Color ClockGold = new(1f, 0.93f, 0.62f, 1f);
    static readonly Color BankGold = new(1f, 0.86f, 0.45f, 1f);

    /// <summary>
    /// Pressable is true, so Build also asks for the picture's ".hover" and ".active" variants; a
    /// button picture needs art under all three names.
    /// </summary>
    static Slot Btn(int i, string name, string picture) => new(i, name, picture, true, TextAnchor.MiddleCenter, White);
    /// <summary>
    /// Not pressable: Build asks for the one picture and leaves the hover and active backgrounds
    /// alone. Pass a border when the picture is to be stretched as a nine-slice.
    /// </summary>
    static Slot Pic(int i, string name, string picture, RectOffset? border = null) => new(i, name, picture, false, TextAnchor.MiddleCenter, White, border);
    /// <summary>
    /// With no picture, Build sets no background, and the alignment also decides whether the text
    /// wraps.
    /// </summary>
    static Slot Text(int i, string name, TextAnchor align, Color color) => new(i, name, null, false, align, color);
    /// <summary>
    /// The kind may itself contain dots: B("music.on", "t") gives "tex.button.music.on.t".
    /// </summary>
    static string B(string kind, string shape) => $"tex.button.{kind}.{shape}";

    /// <summary>
    /// The shape applies to MENU, RESTART, NEXT and MORE GAMES; both PLAY slots stay on "w"
    /// whichever shape is passed. The highest slot is 61, which is why the count is 62.
    /// </summary>
    static SkinDef Timer(string name, string shape) => new(name, 62,
    [
        Btn(1, "play", B("play", "w")), Btn(8, "play", B("play", "w")),
        Btn(9, "menu", B("menu", shape)), Btn(10, "restart", B("restart", shape)), Btn(11, "next", B("next", shape)),
        Text(15, "clock text", TextAnchor.UpperLeft, ClockGold),
        Btn(18, "more games", B("more", shape)),
        Btn(61, "promotion", "tex.promo"),
    ]);

    /// <summary>
    /// A null animal gives the general skin; otherwise the animal's name is built into the picture
    /// names of the markers, the HUNT button and the locked hunt, while the tab, the next arrow and
    /// the caption are shared.
    /// </summary>
    static SkinDef Hunt(string name, string? animal)
    {
        // This is a prefix that the hunt number is added to: for "fox", hunt 3 becomes
        // "tex.hunt.fox.badge3", and with null it becomes "tex.hunt.badge3".
        string badge = animal == null ? "tex.hunt.badge" : $"tex.hunt.{animal}.badge";
        // Slot 8 is not filled, so Build leaves its blank placeholder there.
        return new(name, 10,
        [
            new Slot(0, "back", "tex.hunt.tab.left", true, TextAnchor.MiddleCenter, White, new RectOffset(124, 58, 0, 0)),
            Btn(1, "next", "tex.hunt.next"),
            Btn(2, "hunt 1", badge + "1"), Btn(3, "hunt 2", badge + "2"), Btn(4, "hunt 3", badge + "3"), Btn(5, "hunt 4", badge + "4"),
            Btn(6, "hunt", animal == null ? B("hunt", "b") : $"tex.button.hunt.{animal}.b"),
            Pic(7, "locked hunt", animal == null ? "tex.hunt.badge.locked" : $"tex.hunt.{animal}.locked"),
            Pic(9, "caption", "tex.hunt.caption"),
        ]);
    }

    /// <summary>
    /// Has to stay below the colours it uses and above ByName, which is made from it.
    /// </summary>
    public static readonly SkinDef[] All = BuildAll();
    /// <summary>
    /// Names match case-sensitively. Two skins with the same name would make ToDictionary throw
    /// while the class initialises, and the whole class would then be unusable.
    /// </summary>
    public static readonly Dictionary<string, SkinDef> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>
    /// Collects the definitions in the order SkinLibrary.SkinNames reports them. In each one the
    /// count must be greater than the highest slot index, because Build stores slots by index into
    /// that many custom styles. If an index appears twice, the later slot wins.
    /// </summary>
    static SkinDef[] BuildAll()
    {
        var list = new List<SkinDef>
        {
            new("skin.GamePlay", 7,
            [
                Btn(0, "pause", "tex.hud.pause.disc"),
                Text(1, "label", TextAnchor.MiddleCenter, White),
                Btn(4, "resume", B("resume", "xw")), Btn(5, "restart", B("restart", "m")), Btn(6, "menu", B("menu", "m")),
            ]),
            Timer("skin.timer", "b"),
            Timer("skin.timer.wide", "w"),
            new("skin.mission", 15, [Btn(10, "menu", B("menu", "b")), Btn(11, "restart", B("restart", "b")), Btn(14, "next", B("next", "b"))]),
            new("skin.Menucomplete", 61,
            [
                Btn(1, "play", B("play", "t")), Btn(2, "help", "tex.button.help.round"), Btn(3, "more games", B("more", "t")),
                Btn(6, "music on", "tex.button.music.on.round"), Btn(7, "music off", "tex.button.music.off.round"),
                Btn(8, "play", B("play", "w")), Btn(9, "back", B("back", "w")),
                Btn(12, "keep playing", B("stay", "w")), Btn(13, "quit", B("quit", "w")),
                Text(15, "bank text", TextAnchor.MiddleLeft, BankGold),
                Pic(17, "level 2 locked", "tex.card.level2.locked"),
                Btn(18, "store", B("store", "t")),
                Btn(19, "level 1", "tex.card.level1"),
                Btn(20, "back", B("back", "t")),
                Btn(21, "level 2", "tex.card.level2"), Btn(22, "level 3", "tex.card.level3"), Btn(23, "level 4", "tex.card.level4"),
                Btn(24, "level 5", "tex.card.level5"), Btn(25, "level 6", "tex.card.level6"),
                Btn(36, "hunting rifle", "tex.card.rifle1"), Btn(37, "semi-auto", "tex.card.rifle2"), Btn(38, "sniper rifle", "tex.card.rifle3"),
                Pic(39, "semi-auto locked", "tex.card.rifle2.locked"), Pic(40, "sniper rifle locked", "tex.card.rifle3.locked"),
                Pic(41, "level 3 locked", "tex.card.level3.locked"), Pic(42, "level 4 locked", "tex.card.level4.locked"),
                Pic(43, "level 5 locked", "tex.card.level5.locked"), Pic(44, "level 6 locked", "tex.card.level6.locked"),
                Btn(60, "more games", B("more", "w")),
            ]),
            Hunt("skin.hunt_choice", null),
        };
        // One more skin per animal, named for example "skin.hunt_choice.fox". An animal added to
        // Pictures.Animals gets its skin here without further change, but needs art under the
        // names Hunt puts together.
        foreach (var a in Art.Pictures.Animals) list.Add(Hunt("skin.hunt_choice." + a, a));
        // Definitions with a count of 0, such as skin.HowTo and skin.default, have no custom slots
        // and consist of what DefaultLook sets.
        list.AddRange(
        [
            new("skin.MainMenuUI", 35,
            [
                Btn(1, "play", B("play", "ml")), Btn(2, "more games", B("more", "ml")), Btn(3, "settings", B("settings", "ml")), Btn(4, "help", B("help", "ml")),
                Pic(5, "tray", "tex.mainmenu.tray"),
                Pic(6, "dragon 1", "tex.mainmenu.dragon1"), Pic(9, "dragon 2", "tex.mainmenu.dragon2"), Pic(7, "dragon 3", "tex.mainmenu.dragon3"),
                Pic(10, "dragon 4", "tex.mainmenu.dragon4"), Pic(8, "dragon 5", "tex.mainmenu.dragon5"),
                Pic(12, "frame", "tex.mainmenu.frame"), Pic(13, "pillar", "tex.mainmenu.pillar"),
                Pic(15, "settings panel", "tex.mainmenu.settings.panel"),
                Btn(16, "music off", B("music.off", "t")), Btn(17, "music on", B("music.on", "t")),
                Btn(18, "sound on", B("sound.on", "t")), Btn(19, "sound off", B("sound.off", "t")),
                Btn(20, "back", B("back", "t")),
                Pic(21, "quit panel", "tex.mainmenu.quit.panel"),
                Btn(22, "quit", B("quit", "t")), Btn(23, "keep playing", B("stay", "t")),
                Pic(24, "level number", "tex.mainmenu.level.badge"),
                Pic(25, "lock", "tex.icon.lock"),
                Btn(26, "play", "tex.button.play.round"), Btn(27, "next page", "tex.mainmenu.next"), Btn(28, "previous page", "tex.mainmenu.prev"),
                Pic(30, "title", "tex.mainmenu.title"),
                Btn(31, "back", B("back", "w")),
                Text(32, "small text", TextAnchor.MiddleCenter, White), Text(33, "text", TextAnchor.MiddleCenter, White), Text(34, "text", TextAnchor.MiddleCenter, White),
            ]),
            new("skin.Score", 32,
            [
                Btn(9, "menu", B("menu", "b")), Btn(10, "restart", B("restart", "b")),
                Text(15, "kills text", TextAnchor.UpperLeft, White),
                Btn(30, "resume", B("resume", "b")), Btn(31, "pause", "tex.button.pause.round"),
            ]),
            new("skin.touch", 5,
            [
                Pic(0, "move", "tex.touch.stick.base"), Pic(1, "aim", "tex.touch.aim"), Pic(2, "shoot", "tex.touch.fire"),
                Pic(3, "zoom", "tex.touch.zoom"), Pic(4, "knob", "tex.touch.stick.knob"),
            ]),
            new("skin.HowTo", 0, []),
            new("skin.ads", 5,
            [
                Btn(0, "close", "tex.button.close.round"), Btn(1, "play now", B("playnow", "b")),
                Text(2, "countdown", TextAnchor.MiddleCenter, White),
                Pic(3, "frame", "tex.ads.frame", new RectOffset(28, 28, 28, 28)), Pic(4, "badge", "tex.ads.badge"),
            ]),
            new("skin.animm", 46, [Btn(45, "skip", B("skip", "m"))]),
            // the player's settings and key bindings screens (and the SETTINGS button that opens them)
            new("skin.settings", 8,
            [
                Pic(0, "panel", "tex.default.box", new RectOffset(18, 18, 18, 18)),
                Text(1, "heading", TextAnchor.MiddleCenter, ClockGold),
                Text(2, "label", TextAnchor.MiddleLeft, White),
                Text(3, "value", TextAnchor.MiddleCenter, ClockGold),
                Text(4, "warning", TextAnchor.MiddleLeft, new Color(1f, 0.45f, 0.35f, 1f)),
                Btn(5, "settings", B("settings", "b")),
                Text(6, "column", TextAnchor.MiddleLeft, new Color(0.75f, 0.8f, 0.88f, 1f)),
                Text(7, "hint", TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.88f, 1f)),
            ]),
            new("skin.default", 0, []),
        ]);
        return list.ToArray();
    }

    /// <summary>Every picture a skin shows, hovered and pressed looks included.</summary>
    public static IEnumerable<string> PicturesOf(SkinDef def)
    {
        // These are the names DefaultLook asks for, written out by hand; a picture added or
        // renamed there has to be changed here too.
        string[] look = ["tex.default.box", "tex.default.button", "tex.default.button.hover", "tex.default.button.active", "tex.default.field",
            "tex.default.slider", "tex.default.thumb", "tex.default.thumb.hover", "tex.default.thumb.active"];
        foreach (var n in look) yield return n;
        // A name can come out more than once: skin.settings uses "tex.default.box" as its panel,
        // which the list above has already returned, and the timer skins show the same PLAY
        // picture in slots 1 and 8.
        foreach (var s in def.Slots)
        {
            if (s.Picture == null) continue;
            yield return s.Picture;
            // The same suffixes and the same Pressable test as in Build.
            if (s.Pressable) { yield return s.Picture + ".hover"; yield return s.Picture + ".active"; }
        }
    }

    /// <summary>Builds a fresh skin; pictures come from the world's assets.</summary>
    public static GUISkin Build(SkinDef def, Func<string, Texture2D?> tex)
    {
        var skin = new GUISkin(def.Name, def.Count);
        DefaultLook(skin, tex);
        // Puts a style in each slot first, so that indexes the definition skips are not left
        // unset. This must come before the loop below, which replaces the placeholders of the
        // filled slots.
        for (int i = 0; i < def.Count; i++) skin.customStyles[i] = new GUIStyle { name = "unused " + i, alignment = TextAnchor.MiddleCenter };
        foreach (var s in def.Slots)
        {
            // Text without a picture wraps unless it is aligned upper left or middle left. So
            // centred labels and hints can break into lines, while the clock, bank and kill count
            // texts stay on one line.
            var st = new GUIStyle
            {
                name = s.Name,
                alignment = s.Align,
                fontStyle = FontStyle.Bold,
                wordWrap = s.Picture == null && s.Align != TextAnchor.UpperLeft && s.Align != TextAnchor.MiddleLeft,
            };
            // Set for the three states alike, so the text keeps its colour when hovered or
            // pressed.
            st.normal.textColor = st.hover.textColor = st.active.textColor = s.TextColor;
            if (s.Picture != null)
            {
                // In a registered world this callback asks the assets for the texture, which comes
                // back through the provider in SkinLibrary.Register. A null result leaves the slot
                // without a background.
                st.normal.background = tex(s.Picture);
                if (s.Pressable)
                {
                    st.hover.background = tex(s.Picture + ".hover");
                    st.active.background = tex(s.Picture + ".active");
                }
            }
            // The definition is shared by later builds, so the style gets its own copy; otherwise
            // a component changing the border in one world would change it for skins built
            // afterwards.
            if (s.Border != null) st.border = s.Border.Clone();
            skin.customStyles[s.Index] = st;
        }
        return skin;
    }

    /// <summary>The game's look for the built-in styles of a skin.</summary>
    static void DefaultLook(GUISkin s, Func<string, Texture2D?> tex)
    {
        var white = new Color(1, 1, 1, 1);
        // Gives a built-in style its picture, borders, padding and white text. With states true it
        // also takes the ".hover" and ".active" pictures, so those must exist. Callers pass new
        // RectOffset objects, because the style keeps the very object it is given.
        void Set(GUIStyle st, string? picture, bool states, RectOffset border, RectOffset padding)
        {
            st.normal.background = picture == null ? null : tex(picture);
            if (states && picture != null) { st.hover.background = tex(picture + ".hover"); st.active.background = tex(picture + ".active"); }
            st.border = border; st.padding = padding;
            st.normal.textColor = st.hover.textColor = st.active.textColor = white;
        }
        Set(s.box, "tex.default.box", false, new RectOffset(18, 18, 18, 18), new RectOffset(10, 10, 8, 8));
        s.box.fontStyle = FontStyle.Bold;
        Set(s.button, "tex.default.button", true, new RectOffset(26, 26, 22, 30), new RectOffset(14, 14, 6, 12));
        s.button.fontStyle = FontStyle.Bold;
        // The toggle borrows the button's pictures and measures, so new button art changes both.
        Set(s.toggle, "tex.default.button", true, new RectOffset(26, 26, 22, 30), new RectOffset(14, 14, 6, 12));
        s.toggle.alignment = TextAnchor.MiddleCenter;
        // A null picture clears the label's background, leaving plain text.
        Set(s.label, null, false, new RectOffset(), new RectOffset(2, 2, 2, 2));
        Set(s.textArea, "tex.default.field", false, new RectOffset(18, 18, 18, 18), new RectOffset(10, 10, 8, 8));
        Set(s.textField, "tex.default.field", false, new RectOffset(18, 18, 18, 18), new RectOffset(8, 8, 4, 4));
        s.textField.alignment = TextAnchor.MiddleLeft;
        // Shares the box picture, with different padding.
        Set(s.window, "tex.default.box", false, new RectOffset(18, 18, 18, 18), new RectOffset(10, 10, 24, 10));
        Set(s.horizontalSlider, "tex.default.slider", false, new RectOffset(14, 14, 0, 0), new RectOffset());
        s.horizontalSlider.fixedHeight = 0;
        Set(s.horizontalSliderThumb, "tex.default.thumb", true, new RectOffset(), new RectOffset());
        s.horizontalSliderThumb.fixedWidth = 0; s.horizontalSliderThumb.fixedHeight = 0;
    }
}
