using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// The title menu: title screen with its help picture, rifle choice paid from the bank, level choice for levels 1 to 6
/// and the objective panels a scene asks for. Every screen is a flag; each GUI pass tests the flags in a fixed order,
/// so a flag set by a button shows its screen in that same pass. A level loads by a call scheduled 2 seconds after the
/// tap. The music plays from the audio source on the same object.
/// </summary>
public class Menucomplete : GameBehaviour
{
    int _shownBank;
    string? _bankText;

    // ---- scene inputs ----
    public GUISkin? guiSkin;
    /// <summary>Full-screen background behind every screen.</summary>
    public Texture2D? BG2;
    /// <summary>Title banner.</summary>
    public Texture2D? BG;
    public Texture2D? helpimage;
    /// <summary>Heading of the rifle choice.</summary>
    public Texture2D? BG3;
    /// <summary>Coin beside the banked score.</summary>
    public Texture2D? Dollar;
    /// <summary>Heading of the level choice.</summary>
    public Texture2D? BG1;
    /// <summary>Frame of every objective panel.</summary>
    public Texture2D? objective;
    public Texture2D? objective1, objective2, objective3, objective4, objective5, objective6, objective7, objective8, objective9, objective10;
    /// <summary>The quit dialog's frame and its last picture.</summary>
    public Texture2D? Quit, p;
    /// <summary>Default button look of the quit dialog's last picture.</summary>
    public GUIStyle? play;

    // ---- screens ----
    public bool first = true;
    public bool help;
    public bool gun;
    public bool level;
    public bool start, start1, start2, start3, start4, start5, start6, start7, start8, start9;

    /// <summary>True while the quit dialog shows (it replaces every other screen).</summary>
    public static bool isQuit1;

    [ResetStatics]
    static void ResetStatics() { isQuit1 = false; }

    AudioSource? _music;

    protected override void Start()
    {
        _music = GetComponent<AudioSource>();
        first = true;
        if (Prefs.GetString("MusicOn") == "False")
        {
            SetMusic(false);
            Prefs.SetString("MusicOn", "False");
        }
        else
        {
            Prefs.SetString("MusicOn", "True");
            SetMusic(true);
        }
        Prefs.Save();
        Prefs.SetString("SoundOn", Prefs.GetString("SoundOn") == "False" ? "False" : "True");
        Prefs.Save();
    }

    void SetMusic(bool on)
    {
        if (_music.Exists()) _music.enabled = on;
    }

    /// <summary>Closing the window from the title menu asks first; a second close while the dialog shows quits.</summary>
    protected override bool OnQuitRequested()
    {
        if (isQuit1) return false;
        isQuit1 = true;
        return true;
    }

    protected override void OnGUI()
    {
        GUI.skin = guiSkin!;
        if (isQuit1)
        {
            QuitDialog();
            return;
        }
        float W = Screen.width, H = Screen.height;
        DrawTexture(new Rect(0, 0, W, H), BG2);
        if (KeyDown(KeyCode.Escape)) Application.Quit();

        if (first) TitleScreen();
        if (gun) RifleChoice();
        ObjectivePanel(ref start, objective1, "asp");
        ObjectivePanel(ref start1, objective2, "asd");
        ObjectivePanel(ref start2, objective3, "asd1");
        ObjectivePanel(ref start3, objective4, "asd2");
        ObjectivePanel(ref start4, objective5, "asd3");
        ObjectivePanel(ref start5, objective6, "asd4");
        ObjectivePanel(ref start6, objective7, "asd5");
        ObjectivePanel(ref start7, objective8, "asd6");
        ObjectivePanel(ref start8, objective9, "asd7");
        ObjectivePanel(ref start9, objective10, "asd8");
        if (level) LevelChoice();
    }

    void TitleScreen()
    {
        // the banner's rectangle meets the top and right edges of the screen: the logo keeps a margin inside it,
        // so the dragon over the letters is not cut off by the window's edge
        var banner = Rel(0.6f, 0f, 0.4f, 0.2f);
        float m = 0.07f * banner.height;
        if (BG != null) GUI.DrawTexture(new Rect(banner.x + m, banner.y + m, banner.width - 2f * m, banner.height - 2f * m), BG, ScaleMode.ScaleToFit);
        if (Button(Rel(0.025f, 0.2f, 0.33f, 0.2f), guiSkin, 1))
        {
            gun = true;
            Prefs.SetInt("Load", 1);
        }
        if (Button(Rel(0.032f, 0.44f, 0.33f, 0.2f), guiSkin, 3))
        {
            if (Application.platform != RuntimePlatform.WindowsEditor) OpenStorePage();
        }
        if (Button(Rel(0.039f, 0.665f, 0.33f, 0.2f), guiSkin, 18)) OpenStorePage();
        if (Button(Rel(0.7f, 0.04f, 0.08f, 0.115f), guiSkin, 2)) help = true;
        var music = Rel(0.61f, 0.04f, 0.08f, 0.115f);
        if (Prefs.GetString("MusicOn") == "True")
        {
            if (Button(music, guiSkin, 6))
            {
                Prefs.SetString("MusicOn", "False");
                SetMusic(false);
            }
        }
        else if (Button(music, guiSkin, 7))
        {
            SetMusic(true);
            Prefs.SetString("MusicOn", "True");
        }
        if (help)
        {
            DrawTexture(new Rect(0, 0, Screen.width, Screen.height), helpimage);
            if (Input.anyKey) help = false;
        }
    }

    void RifleChoice()
    {
        first = false;
        DrawTexture(Rel(0.3f, 0.04f, 0.4f, 0.17f), BG3);
        // the bank's plate keeps its proportions (at 16:9 it fills 0.75W, 0.07H, 0.2W, 0.1H), and the sum sits on it
        // where it does at 16:9 (0.86W, 0.09H), so on a narrow window neither the plate's word nor the sum is squeezed
        var plate = AsAt16x9(Rel(0.75f, 0.07f, 0.2f, 0.1f));
        if (Dollar != null) GUI.DrawTexture(plate, Dollar);
        // the bank as it is stored: the score keeper's own count is 0 until a level has run in this program run, and
        // it does not see a rifle being paid for here
        int bank = Prefs.GetInt("Sscore");
        if (bank != _shownBank || _bankText == null) { _shownBank = bank; _bankText = " " + bank.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        GUI.Label(new Rect(plate.x + 0.55f * plate.width, plate.y + 0.2f * plate.height, 0.5f * plate.width, plate.height), _bankText, Style(guiSkin, 15));
        var rifles = RifleTable.Current.Rows;
        bool r2 = IsOpen(rifles[1]), r3 = IsOpen(rifles[2]);
        if (!r2) Button(Rel(0.355f, 0.3f, Card, 0.35f), guiSkin, 39);
        if (!r3) Button(Rel(0.67f, 0.3f, Card, 0.35f), guiSkin, 40);
        if (Button(Rel(0.04f, 0.3f, Card, 0.35f), guiSkin, 36))
        {
            Debug.Log("phla");
            gun = false;
            level = true;
            Prefs.SetInt("GunSelect", 0);
            Prefs.Save();
        }
        if (r2 && Button(Rel(0.35f, 0.3f, Card, 0.35f), guiSkin, 37))
        {
            Prefs.SetInt("GunSelect", 1);
            Prefs.Save();
            level = true;
            gun = false;
            Pay(rifles[1]);
        }
        if (r3 && Button(Rel(0.67f, 0.3f, Card, 0.35f), guiSkin, 38))
        {
            Prefs.SetInt("GunSelect", 2);
            Prefs.Save();
            gun = false;
            level = true;
            Pay(rifles[2]);
        }
        if (Button(Rel(0.04f, 0.8f, 0.2f, 0.12f), guiSkin, 20))
        {
            gun = false;
            first = true;
        }
    }

    /// <summary>The rifle is open in the title menu (its open key holds its open value).</summary>
    static bool IsOpen(RifleRow rifle) => rifle.OpenKey == null || Prefs.GetInt(rifle.OpenKey) == rifle.OpenValue;

    /// <summary>The largest rectangle centred in <paramref name="r"/> (given in fractions of the screen) of the shape <paramref name="r"/> has on a 16:9 screen.</summary>
    static Rect AsAt16x9(Rect r)
    {
        if (r.height <= 0 || Screen.height <= 0) return r;
        // fractions fw × fh of the screen are (fw / fh) × 16/9 wide for their height at 16:9
        float design = r.width / Screen.width / (r.height / Screen.height) * (16f / 9f);
        float w = r.width, h = r.height;
        if (w / h > design) w = h * design; else h = w / design;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }

    /// <summary>Takes a rifle's price from the bank when the bank holds at least its payFrom; otherwise the rifle is free.</summary>
    static void Pay(RifleRow rifle)
    {
        int bank = Prefs.GetInt(Score.BankKey);
        if (bank >= rifle.PayFrom)
        {
            Prefs.SetInt(Score.BankKey, bank - rifle.Price);
            Prefs.Save();
        }
    }

    void ObjectivePanel(ref bool flag, Texture2D? text, string method)
    {
        if (!flag) return;
        first = false;
        DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective);
        DrawTexture(Rel(0.33f, 0.4f, 0.3f, 0.04f), text);
        if (Button(Rel(0.4f, 0.6f, 0.26f, 0.11f), guiSkin, 8)) Invoke(method, 2f);
        if (Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), guiSkin, 9))
        {
            level = false;
            first = true;
            flag = false;
        }
    }

    /// <summary>
    /// Width of a rifle or level card: a little narrower than the 0.32 W the cards were first drawn at, which made
    /// neighbours (at 0.04, 0.35 and 0.67 W) overlap by a hundredth of the screen, so a press there hit two cards.
    /// </summary>
    const float Card = 0.30f;

    // the level buttons of levels 2 to 6; each level opens when the level before it has written its next-level key
    static readonly (float X, float Y, int Number, int Locked, int Open, string Method)[] s_levels =
    {
        (0.35f, 0.2f, 2, 17, 21, "asd"),
        (0.67f, 0.2f, 3, 41, 22, "asd1"),
        (0.04f, 0.55f, 4, 42, 23, "asd2"),
        (0.35f, 0.55f, 5, 43, 24, "asd3"),
        (0.67f, 0.55f, 6, 44, 25, "asd4"),
    };
    readonly bool[] _open = new bool[5];

    /// <summary>A level is open when the levels table's row before it has written its next-level key with this level's number.</summary>
    static bool LevelOpen(int number) =>
        LevelTable.Current.ForNumber(number - 1) is { NextLevelKey: { } key } before && Prefs.GetInt(key) == before.NextLevelValue;

    void LevelChoice()
    {
        first = false;
        DrawTexture(Rel(0.3f, 0.04f, 0.4f, 0.17f), BG1);
        for (int k = 0; k < s_levels.Length; k++) _open[k] = LevelOpen(s_levels[k].Number);
        for (int k = 0; k < s_levels.Length; k++)
            if (!_open[k]) Button(Rel(s_levels[k].X, s_levels[k].Y, Card, 0.3f), guiSkin, s_levels[k].Locked);
        if (Button(Rel(0.04f, 0.2f, Card, 0.3f), guiSkin, 19))
        {
            Debug.Log("play level 1");
            Invoke("asp", 2f);
        }
        for (int k = 0; k < s_levels.Length; k++)
        {
            var l = s_levels[k];
            if (_open[k] && Button(Rel(l.X, l.Y, Card, 0.3f), guiSkin, l.Open))
            {
                if (l.Number == 2) Debug.Log("play level 2");
                Invoke(l.Method, 2f);
            }
        }
        if (Button(Rel(0.04f, 0.85f, 0.2f, 0.12f), guiSkin, 20))
        {
            level = false;
            gun = true;
        }
    }

    void QuitDialog()
    {
        DrawTexture(Rel(0.3f, 0.1f, 0.4f, 0.7f), Quit);
        if (Prefs.GetInt("done") != 1 && Button(Rel(0.37f, 0.25f, 0.26f, 0.11f), guiSkin, 60))
        {
            OpenStorePage();
            Prefs.SetInt("done", 1);
            Prefs.Save();
        }
        if (Button(Rel(0.37f, 0.4f, 0.26f, 0.11f), guiSkin, 13)) Application.Quit();
        if (Button(Rel(0.37f, 0.57f, 0.26f, 0.11f), guiSkin, 12)) isQuit1 = false;
        if (play != null && guiSkin != null) guiSkin.button = play;
        GUILayout.Button(p);
    }

    // ---- scheduled loads ----
    public void asp() => SceneManager.LoadScene(1);
    public void asd() => SceneManager.LoadScene(2);
    public void asd1() => SceneManager.LoadScene(3);
    public void asd2() => SceneManager.LoadScene(4);
    public void asd3() => SceneManager.LoadScene(5);
    public void asd4() => SceneManager.LoadScene(6);
    /// <summary>Objective panels 7 to 10 play scenes 7 to 10 when the build has them.</summary>
    public void asd5() => LoadIfPresent(7);
    public void asd6() => LoadIfPresent(8);
    public void asd7() => LoadIfPresent(9);
    public void asd8() => LoadIfPresent(10);
    public void Load() { }
}
