using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// The closing screen after the last level: a gold panel with the campaign's end, the hunter's banked score, and a
/// menu button (or Enter, Space or Escape) that returns to the title. The scene behind it shows through.
/// </summary>
public class Finale : GameBehaviour
{
    /// <summary>Skin of the menu button and of the text.</summary>
    public GUISkin? guiSkin;
    /// <summary>The panel behind everything (a gold ribbon with stars).</summary>
    public Texture2D? panel;
    /// <summary>Plate under the ribbon.</summary>
    public Texture2D? banner;
    /// <summary>Drawn beside the banked score.</summary>
    public Texture2D? coin;
    /// <summary>Skin style of the menu button.</summary>
    public int menuStyle = 9;
    /// <summary>Skin style whose colour the text takes.</summary>
    public int textStyle = 15;
    public string title = "CAMPAIGN COMPLETE";
    /// <summary>The line under the title; left empty, it counts the levels of the levels table.</summary>
    public string message = "";
    /// <summary>Scene the button returns to.</summary>
    public int menuScene;

    /// <summary>True once the way back has been asked for.</summary>
    public bool Leaving { get; private set; }

    GUIStyle? _title, _text, _score, _source;

    protected override void Start()
    {
        Time.timeScale = 1f;
        FlowCalls.ShowCursor();
    }

    protected override void Update()
    {
        if (KeyDown(KeyCode.Return) || KeyDown(KeyCode.Space) || KeyDown(KeyCode.Escape)) Leave();
    }

    /// <summary>Returns to the title.</summary>
    public void Leave()
    {
        if (Leaving) return;
        Leaving = true;
        SceneManager.LoadScene(menuScene);
    }

    /// <summary>The banked score as the panel shows it.</summary>
    public static string BankedText => Prefs.GetInt(Combat.Score.BankKey).ToString(CultureInfo.InvariantCulture);

    /// <summary>The closing line for a campaign of that many levels ("All ten hunts are done. …").</summary>
    public static string ClosingLine(int levels)
    {
        string[] words = ["no", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve"];
        string count = levels >= 0 && levels < words.Length ? words[levels] : levels.ToString(CultureInfo.InvariantCulture);
        return levels == 1 ? "The one hunt is done. The wyrms have left the valleys." : $"All {count} hunts are done. The wyrms have left the valleys.";
    }

    string? _closing;
    string Message => message.Length > 0 ? message : _closing ??= ClosingLine(LevelTable.Current.Numbered.Count());

    protected override void OnGUI()
    {
        float W = Screen.width, H = Screen.height;
        MakeStyles(H);
        DrawTexture(Rel(0.29f, 0.05f, 0.42f, 0.9f), panel);
        DrawTexture(Rel(0.35f, 0.37f, 0.3f, 0.12f), banner);
        GUI.Label(Rel(0.3f, 0.5f, 0.4f, 0.07f), title, _title!);
        GUI.Label(Rel(0.33f, 0.565f, 0.34f, 0.08f), Message, _text!);
        // the coin and the banked score, centred together (digits are about 0.6 of the font size wide)
        float coinSide = 0.06f * H, gap = 0.3f * coinSide;
        string banked = BankedText;
        float width = coinSide + gap + banked.Length * 0.6f * _score!.fontSize;
        float x = 0.5f * W - 0.5f * width;
        DrawTexture(new Rect(x, 0.655f * H, coinSide, coinSide), coin);
        GUI.Label(new Rect(x + coinSide + gap, 0.65f * H, 0.25f * W, 0.07f * H), banked, _score);
        if (Button(Rel(0.4f, 0.75f, 0.2f, 0.1f), guiSkin, menuStyle)) Leave();
    }

    void MakeStyles(float H)
    {
        var source = Style(guiSkin, textStyle);
        if (!ReferenceEquals(source, _source) || _title == null)
        {
            _source = source;
            _title = new GUIStyle(source) { alignment = TextAnchor.MiddleCenter, wordWrap = false };
            _text = new GUIStyle(source) { alignment = TextAnchor.MiddleCenter, wordWrap = true };
            _text.normal.textColor = Color.White;
            _score = new GUIStyle(source) { alignment = TextAnchor.MiddleLeft, wordWrap = false };
            foreach (var s in new[] { _title, _text, _score }) s.normal.background = null;
        }
        _title.fontSize = (int)(H / 17f);
        _text!.fontSize = (int)(H / 34f);
        _score!.fontSize = (int)(H / 22f);
    }
}
