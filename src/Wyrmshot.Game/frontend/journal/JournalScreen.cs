using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend.Journal;

/// <summary>
/// The hunting journal's screen, over whatever menu opened it: a table of records for the campaign's levels, one for
/// the hunts played, one per animal, and under the table a small plot of the seconds left in each attempt at the
/// chosen level (and the picture of the longest shot, when there is one). While it is open the menus under it get
/// no presses; Esc or BACK closes it.
/// </summary>
public class JournalScreen : GameBehaviour
{
    public const int Depth = SettingsScreen.Depth;
    public enum Page { Closed, Levels, Hunts, Animals }

    public Page page;
    /// <summary>The level or hunt (scene) whose attempts the plot shows.</summary>
    public string? chosen;
    /// <summary>Rows of the table skipped (a long list of hunts shows a page at a time).</summary>
    public int firstRow;
    public GUISkin? skin;

    public const int RowsPerPage = 10;

    SettingsLook? _look;

    public bool IsOpen => page != Page.Closed;

    public void Open(Page p = Page.Levels) { page = p; firstRow = 0; }
    public void Close() { page = Page.Closed; World.Current.Input.BlockGameInput = false; }

    protected override void Update()
    {
        if (IsOpen) { World.Current.Input.BlockGameInput = true; Cursor.lockState = CursorLockMode.None; Cursor.visible = true; }
    }

    protected override void OnDisable()
    {
        if (World.CurrentOrNull is { } w && IsOpen) w.Input.BlockGameInput = false;
    }

    static JournalData J => JournalStore.Current.Data;

    protected override void OnGUI()
    {
        if (!IsOpen) return;
        skin ??= World.Current.Assets.Get<GUISkin>("skin.settings");
        if (skin != null) GUI.skin = skin;
        _look ??= new SettingsLook(GUI.skin);
        _look.Fit(Screen.width, Screen.height);
        GUI.depth = Depth;
        var e = Event.current;
        if (e.type == EventType.KeyDown && e.keyCode is KeyCode.Escape or KeyCode.JoystickB) { e.Use(); Close(); return; }
        Draw(_look);
        if (e.type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag or EventType.ScrollWheel) e.Use();
    }

    /// <summary>A level or hunt as the journal names it: "Level 3" from the levels table, else "Wolf hunt 2" from a hunt's scene.</summary>
    public static string Title(string scene)
    {
        if (LevelTable.Current.ForScene(scene) is { Number: > 0 } row) return "Level " + row.Number.ToString(CultureInfo.InvariantCulture);
        var name = scene.StartsWith("hunt.", StringComparison.Ordinal) ? scene[5..] : scene;
        int cut = name.Length;
        while (cut > 0 && char.IsDigit(name[cut - 1])) cut--;
        if (cut == 0) return scene;
        var beast = char.ToUpperInvariant(name[0]) + name[1..cut];
        return cut < name.Length ? beast + " hunt " + name[cut..] : beast + " hunt";
    }

    /// <summary>The scenes of a page's table: the campaign's levels in order, or the other scenes the journal holds.</summary>
    public static List<string> Scenes(Page p)
    {
        var table = LevelTable.Current;
        if (p == Page.Levels) return table.Numbered.Select(r => r.Scene).ToList();
        return J.levels.Keys.Where(s => table.ForScene(s) is not { Number: > 0 }).OrderBy(s => s, StringComparer.Ordinal).ToList();
    }

    static string Seconds(float s) => s < 0f ? "-" : s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    static string Metres(float m) => m <= 0f ? "-" : m.ToString("0", CultureInfo.InvariantCulture) + " m";
    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    void Draw(SettingsLook look)
    {
        float W = Screen.width, H = Screen.height;
        float pw = MathF.Min(0.96f * W, 1.75f * H), ph = 0.94f * H;
        var panel = new Rect((W - pw) / 2f, (H - ph) / 2f, pw, ph);
        GUI.DrawRect(new Rect(0, 0, W, H), new Color(0f, 0f, 0f, 0.55f));
        GUI.Box(panel, "", look.Box);
        GUI.Label(new Rect(panel.x, panel.y + 0.012f * H, panel.width, 0.07f * H), "HUNTING JOURNAL", look.Custom(1));
        float m = 0.03f * panel.width;
        var area = new Rect(panel.x + m, panel.y + 0.1f * H, panel.width - 2f * m, 0f);
        float buttonsTop = panel.yMax - 0.072f * H - 0.025f * H;
        float tableBottom = panel.y + 0.1f * H + (buttonsTop - panel.y - 0.1f * H) * 0.62f;
        area.height = tableBottom - area.y;
        if (page == Page.Animals) AnimalTable(look, area);
        else RecordTable(look, area);
        var below = new Rect(area.x, tableBottom + 0.015f * H, area.width, buttonsTop - tableBottom - 0.03f * H);
        if (page != Page.Animals) Plot(look, below);
        else BestShot(look, below);

        var captions = new List<string> { "LEVELS", "HUNTS", "ANIMALS" };
        int rows = page == Page.Animals ? J.animals.Count : Scenes(page).Count;
        bool more = rows > RowsPerPage;
        if (more) captions.Add("MORE");
        captions.Add("BACK");
        var current = PageCaption(page);
        int pressed = SettingsPageBase.ButtonRow(panel, H, captions, 0.22f, c => c == current ? look.ButtonOn : look.Button);
        if (pressed < 0) return;
        switch (captions[pressed])
        {
            case "LEVELS": Open(Page.Levels); break;
            case "HUNTS": Open(Page.Hunts); break;
            case "ANIMALS": Open(Page.Animals); break;
            case "MORE": firstRow = firstRow + RowsPerPage >= rows ? 0 : firstRow + RowsPerPage; break;
            case "BACK": Close(); break;
        }
    }

    static string PageCaption(Page p) => p switch
    {
        Page.Levels => "LEVELS",
        Page.Hunts => "HUNTS",
        Page.Animals => "ANIMALS",
        _ => "",
    };

    static readonly string[] s_levelHeads = { "", "Tries", "Wins", "Best left", "Accuracy", "Heads", "Longest", "Kills", "First won", "Last won" };
    static readonly float[] s_levelWidths = { 1.3f, 0.7f, 0.7f, 1f, 1f, 0.7f, 0.9f, 0.7f, 1.25f, 1.25f };

    /// <summary>Column rectangles of one table row.</summary>
    static Rect[] Columns(Rect row, float[] weights)
    {
        float sum = weights.Sum(), x = row.x;
        var r = new Rect[weights.Length];
        for (int i = 0; i < weights.Length; i++) { float w = row.width * weights[i] / sum; r[i] = new Rect(x, row.y, w, row.height); x += w; }
        return r;
    }

    void RecordTable(SettingsLook look, Rect area)
    {
        var scenes = Scenes(page);
        float step = area.height / (RowsPerPage + 1), rh = step * 0.9f;
        var head = Columns(new Rect(area.x, area.y, area.width, rh), s_levelWidths);
        GUI.Label(head[0], page == Page.Levels ? "Level" : "Hunt", look.Custom(6));
        for (int c = 1; c < head.Length; c++) GUI.Label(head[c], s_levelHeads[c], look.Custom(6));
        if (scenes.Count == 0) { GUI.Label(new Rect(area.x, area.y + step, area.width, rh), "No hunts yet.", look.Custom(7)); return; }
        if (firstRow >= scenes.Count) firstRow = 0;
        chosen ??= scenes.FirstOrDefault(s => J.levels.ContainsKey(s)) ?? scenes[0];
        for (int i = firstRow; i < Math.Min(scenes.Count, firstRow + RowsPerPage); i++)
        {
            var scene = scenes[i];
            var r = J.levels.GetValueOrDefault(scene) ?? new LevelRecord();
            var col = Columns(new Rect(area.x, area.y + (i - firstRow + 1) * step, area.width, rh), s_levelWidths);
            var style = scene == chosen ? look.ButtonOn : look.Button;
            if (GUI.Button(col[0], Title(scene), look.Short(style, rh))) chosen = scene;
            var value = look.Custom(3);
            GUI.Label(col[1], Count(r.attempts), value);
            GUI.Label(col[2], Count(r.completions), value);
            GUI.Label(col[3], Seconds(r.bestTimeLeft), value);
            GUI.Label(col[4], r.shots > 0 ? (r.Accuracy * 100f).ToString("0", CultureInfo.InvariantCulture) + "%" : "-", value);
            GUI.Label(col[5], Count(r.headShots), value);
            GUI.Label(col[6], Metres(r.longestKill), value);
            GUI.Label(col[7], Count(r.kills), value);
            GUI.Label(col[8], r.firstCompleted ?? "-", value);
            GUI.Label(col[9], r.lastCompleted ?? "-", value);
        }
    }

    static readonly float[] s_animalWidths = { 1.4f, 1f, 1f, 1f };

    void AnimalTable(SettingsLook look, Rect area)
    {
        float step = area.height / (RowsPerPage + 1), rh = step * 0.9f;
        var head = Columns(new Rect(area.x, area.y, area.width, rh), s_animalWidths);
        string[] heads = { "Animal", "Kills", "Head shots", "Longest" };
        for (int c = 0; c < head.Length; c++) GUI.Label(head[c], heads[c], look.Custom(6));
        var animals = J.animals.OrderByDescending(p => p.Value.kills).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
        if (animals.Count == 0) { GUI.Label(new Rect(area.x, area.y + step, area.width, rh), "No kills yet.", look.Custom(7)); return; }
        if (firstRow >= animals.Count) firstRow = 0;
        for (int i = firstRow; i < Math.Min(animals.Count, firstRow + RowsPerPage); i++)
        {
            var (name, a) = (animals[i].Key, animals[i].Value);
            var col = Columns(new Rect(area.x, area.y + (i - firstRow + 1) * step, area.width, rh), s_animalWidths);
            GUI.Label(col[0], name, look.Custom(2));
            GUI.Label(col[1], Count(a.kills), look.Custom(3));
            GUI.Label(col[2], Count(a.headShots), look.Custom(3));
            GUI.Label(col[3], Metres(a.longestKill), look.Custom(3));
        }
    }

    /// <summary>Colours of the plot: a bar per attempt, gold for a completion, red for a clock run out.</summary>
    public static readonly Color WonBar = new(0.95f, 0.78f, 0.3f, 1f), LostBar = new(0.85f, 0.3f, 0.25f, 1f), PlotBack = new(0f, 0f, 0f, 0.35f);

    /// <summary>Seconds left in each attempt at the chosen level, oldest on the left, against its clock's start.</summary>
    void Plot(SettingsLook look, Rect area)
    {
        if (chosen == null) return;
        var r = J.levels.GetValueOrDefault(chosen);
        float labelH = area.height * 0.24f;
        string kills = r == null || r.killsByAnimal.Count == 0 ? ""
            : "   Kills: " + string.Join(", ", r.killsByAnimal.OrderByDescending(p => p.Value).Select(p => p.Key + " " + Count(p.Value)));
        var box = new Rect(area.x, area.y + labelH, area.width, area.height - labelH);
        float top = Math.Max(LevelTable.Current.ForScene(chosen)?.StartTime ?? 0f, r is { timeLeft.Count: > 0 } ? r.timeLeft.Max() : 0f);
        if (top <= 0f) top = 1f;
        // the bars' full height is the level's clock at its start (or the best run, if bonuses took it higher)
        GUI.Label(new Rect(area.x, area.y, area.width, labelH), "Time left per attempt, of " + Seconds(top) + ": " + Title(chosen) + kills, look.Custom(6));
        GUI.DrawRect(box, PlotBack);
        if (r == null || r.timeLeft.Count == 0) { GUI.Label(box, "No attempts finished yet.", look.Custom(7)); return; }
        int n = r.timeLeft.Count;
        float slot = box.width / JournalData.MaxAttemptsPlotted, bar = slot * 0.7f, floor = box.height * 0.04f;
        for (int i = 0; i < n; i++)
        {
            float t = r.timeLeft[i];
            float h = MathF.Max(floor, (box.height - 2f * floor) * t / top);
            GUI.DrawRect(new Rect(box.x + i * slot + (slot - bar) / 2f, box.yMax - floor - h, bar, h), t > 0f ? WonBar : LostBar);
        }
    }

    /// <summary>The longest shot of the journal and its picture, small.</summary>
    void BestShot(SettingsLook look, Rect area)
    {
        var j = J;
        float labelH = area.height * 0.24f;
        string text = j.bestShotMetres > 0f ? "Longest shot: " + Metres(j.bestShotMetres) + (j.bestShotLevel != null ? ", " + Title(j.bestShotLevel) : "") : "No kills yet.";
        GUI.Label(new Rect(area.x, area.y, area.width, labelH), text, look.Custom(6));
        var tex = Photo(j.bestShotPhoto);
        if (tex == null) return;
        float h = area.height - labelH, w = MathF.Min(area.width, h * tex.width / Math.Max(1, tex.height));
        GUI.DrawTexture(new Rect(area.x, area.y + labelH, w, h), tex, ScaleMode.ScaleToFit);
    }

    Texture2D? _photo;
    string? _photoPath;
    int _photoTried = -1000;

    /// <summary>The best-shot picture, read once (and again a little later while its file is still being written).</summary>
    Texture2D? Photo(string? path)
    {
        if (path == _photoPath && (_photo != null || Time.frameCount - _photoTried < 120)) return _photo;
        _photoPath = path;
        _photoTried = Time.frameCount;
        _photo = path == null ? null : BestShotPhoto.Load(path);
        return _photo;
    }
}

/// <summary>The JOURNAL button of a menu (the title, the hunt splash): opens the journal screen, kept across loads.</summary>
public class JournalButton : GameBehaviour
{
    /// <summary>Where the button sits, in fractions of the screen; a zero width puts it under the SETTINGS button.</summary>
    public Rect place;
    public GUISkin? skin;
    SettingsLook? _look;

    public Rect ButtonRect
    {
        get
        {
            float W = Screen.width, H = Screen.height;
            if (place.width > 0f) return new Rect(place.x * W, place.y * H, place.width * W, place.height * H);
            var s = SettingsScreen.ButtonRect;
            return new Rect(s.x, s.yMax + 0.008f * H, s.width, s.height);
        }
    }

    /// <summary>The pointer is on a journal button, or the journal is open: a press there is the journal's.</summary>
    public static bool Holds
    {
        get
        {
            if (FindObjectOfType<JournalScreen>() is { IsOpen: true }) return true;
            var b = FindObjectOfType<JournalButton>();
            if (b == null || FindObjectOfType<JournalScreen>() == null || !SettingsScreen.ButtonShown) return false;
            var m = World.Current.Input.MousePositionTopLeft;
            return b.ButtonRect.Contains(m);
        }
    }

    protected override void OnGUI()
    {
        var screen = FindObjectOfType<JournalScreen>();
        // it sits under the SETTINGS button and goes when that goes (a quit dialog or a screen of the menu's own over the corner)
        if (screen == null || screen.IsOpen || !SettingsScreen.ButtonShown || FindObjectOfType<SettingsScreen>() is { page: not SettingsScreen.Page.Closed }) return;
        skin ??= World.Current.Assets.Get<GUISkin>("skin.settings");
        if (skin != null) GUI.skin = skin;
        _look ??= new SettingsLook(GUI.skin);
        _look.Fit(Screen.width, Screen.height);
        if (GUI.Button(ButtonRect, "JOURNAL", _look.Button)) screen.Open();
    }
}
