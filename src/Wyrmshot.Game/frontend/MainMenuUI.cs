using Wyrmshot.Engine;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// The second, older main menu. In the front-end scene: a main screen of four picture buttons (levels, store page,
/// settings, help) with an animated picture, a settings screen with music and sound switches, a help picture, and a
/// level screen paging through four levels with a camera fly-by each. In level scenes 1 to 4 only its quit screen,
/// which Escape opens and closes in every scene. Every press clicks when "Sound Status" is on.
/// </summary>
public class MainMenuUI : GameBehaviour
{
    // ---- screens (scene code does not set them) ----
    internal bool isMainMenu = true;
    internal bool isGamePlay;
    internal bool isMainMenuHelp;
    internal bool isMissionSelection;
    internal bool isQuit;
    internal bool Set_Bool;

    // ---- scene inputs ----
    /// <summary>An advertising object of the scene: inactive at start, activated when the level screen opens.</summary>
    public GameObject? Ad_Intestritial;
    /// <summary>Background of the main and quit screens.</summary>
    public Texture2D? mainMenuBG;
    /// <summary>Background of the settings screen.</summary>
    public Texture2D? mainMenuBG1;
    public Texture2D? helpText;
    public GUISkin? mySkin;
    /// <summary>Page of the level screen, 0 to 3 (levels 1 to 4).</summary>
    public int i;
    /// <summary>One full-screen picture per level page.</summary>
    public Texture2D?[] leve1s = Array.Empty<Texture2D?>();
    /// <summary>Shown while the music is switched off.</summary>
    public GameObject? musicOff;
    public AudioClip? btn_click;
    /// <summary>Frame of the animated picture, 1 to 5.</summary>
    public int imagecount = 1;
    /// <summary>The menu camera, off while the level screen shows.</summary>
    public Camera? MainCamera;
    /// <summary>Fly-by cameras of levels 1 to 4.</summary>
    public GameObject? Anim_Camera, Anim_Camera2, Anim_Camera3, Anim_Camera4;

    AudioSource? _audio;

    /// <summary>Animated picture styles for frames 1 to 5.</summary>
    static readonly int[] s_frames = { 6, 9, 7, 10, 8 };

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        Prefs.SetString("Sound Status", Prefs.GetString("Sound Status") == "False" ? "False" : "True");
        Prefs.Save();
        SetActive(Ad_Intestritial, false);
        int scene = SceneManager.CurrentIndex;
        if (scene == 0)
        {
            isMainMenu = true;
            isGamePlay = isMainMenuHelp = isMissionSelection = false;
        }
        else if (scene is >= 1 and <= 4)
        {
            isMainMenu = false;
            isGamePlay = true;
            isMainMenuHelp = isMissionSelection = false;
        }
        LoadMyResources();
    }

    public void LoadMyResources() { }

    protected override void Update()
    {
        if (KeyDown(KeyCode.Escape))
        {
            isQuit = !isQuit;
            click();
        }
    }

    /// <summary>Advances the animated picture every 19th frame (once per GUI pass of such a frame).</summary>
    public void countincrement()
    {
        if (Time.frameCount % 19 == 0) imagecount = imagecount == 5 ? 1 : imagecount + 1;
    }

    /// <summary>The click sound, at volume scale 20, when "Sound Status" is on.</summary>
    public void click()
    {
        if (Prefs.GetString("Sound Status") == "True" && _audio.Exists()) _audio.PlayOneShot(btn_click, 20f);
    }

    protected override void OnGUI()
    {
        GUI.skin = mySkin!;
        int W = Screen.width;
        var styles = GUI.skin.customStyles;
        styles[13].fontSize = W / 20;
        styles[32].fontSize = W / 60;
        styles[33].fontSize = W / 30;
        styles[34].fontSize = W / 34;
        // the level number sits in the badge's ring, below the middle of its box, as large as the ring allows
        int H = Screen.height;
        styles[24].fontSize = Math.Min(H / 18, W / 32);
        styles[24].fontStyle = FontStyle.Bold;
        styles[24].padding.top = H / 25;
        // the player's SETTINGS button shares the main screen's top-right corner, not the other screens'
        Settings.SettingsButtonPlace.Hidden = isQuit || Set_Bool || !isMainMenu;
        if (isQuit)
        {
            QuitScreen();
            return;
        }
        if (isMainMenuHelp) HelpScreen();
        if (Set_Bool) SettingsScreen();
        if (isMainMenu) MainScreen();
        if (isMissionSelection) LevelScreen();
    }

    // The settings and quit panels start a thousandth of the screen down and end at its foot (not a thousandth past
    // it); the store button ends where the settings button starts and the help button at the screen's foot, so no
    // two buttons share a strip and none runs off the screen.
    const float PanelHeight = 0.999f;

    void Box(Rect r, int style) => GUI.Box(r, "", Style(mySkin, style));

    void QuitScreen()
    {
        DrawTexture(new Rect(0, 0, Screen.width, Screen.height), mainMenuBG);
        Box(Rel(0.26f, 0.001f, 0.46f, PanelHeight), 21);
        if (Button(Rel(0.285f, 0.29f, 0.4f, 0.25f), mySkin, 22))
        {
            Application.Quit();
            click();
        }
        if (Button(Rel(0.272f, 0.64f, 0.4f, 0.24f), mySkin, 23))
        {
            isQuit = false;
            click();
        }
    }

    void HelpScreen()
    {
        DrawTexture(new Rect(0, 0, Screen.width, Screen.height), helpText);
        if (!KeysPaused && Input.anyKeyDown)
        {
            isMainMenu = true;
            isMainMenuHelp = false;
            click();
        }
    }

    void SettingsScreen()
    {
        DrawTexture(new Rect(0, 0, Screen.width, Screen.height), mainMenuBG1);
        Box(Rel(0.26f, 0.001f, 0.46f, PanelHeight), 15);
        bool music = Prefs.GetString("Music On") == "True";
        if (Button(Rel(0.3f, 0.14f, 0.4f, 0.25f), mySkin, music ? 17 : 16))
        {
            if (music)
            {
                Prefs.SetString("Music On", "False");
                SetActive(musicOff, true);
            }
            else
            {
                Prefs.SetString("Music On", "True");
                SetActive(musicOff, false);
            }
            click();
        }
        bool sound = Prefs.GetString("Sound Status") == "True";
        if (Button(Rel(0.272f, 0.64f, 0.4f, 0.24f), mySkin, sound ? 18 : 19))
        {
            Prefs.SetString("Sound Status", sound ? "False" : "True");
            click();
        }
        if (Button(Rel(0.285f, 0.39f, 0.4f, 0.25f), mySkin, 20))
        {
            Set_Bool = false;
            click();
        }
    }

    void MainScreen()
    {
        if (!Set_Bool)
        {
            DrawTexture(new Rect(0, 0, Screen.width, Screen.height), mainMenuBG);
            Box(Rel(0.6f, 0.038f, 0.2f, 0.14f), 30);
            Box(Rel(0.15f, 0.03f, 0.68f, 0.6f), 12);
            Box(Rel(0.15f, 0.04f, 0.008f, 0.6f), 13);
            Box(Rel(0.82f, 0.04f, 0.008f, 0.6f), 13);
            Box(Rel(0.01f, 0.64f, 0.965f, 0.31f), 5);
            TrayCaption();
            if (Button(Rel(0.001f, 0.001f, 0.4f, 0.25f), mySkin, 1))
            {
                isMissionSelection = true;
                isMainMenu = false;
                if (MainCamera.Exists()) MainCamera.enabled = false;
                click();
                SetActive(Ad_Intestritial, true);
            }
            if (Button(Rel(0.001f, 0.251f, 0.4f, 0.248f), mySkin, 2))
            {
                OpenStorePage();
                click();
            }
            if (Button(Rel(0.001f, 0.499f, 0.4f, 0.25f), mySkin, 3))
            {
                Set_Bool = true;
                click();
            }
            if (Button(Rel(0.001f, 0.749f, 0.4f, 0.25f), mySkin, 4))
            {
                isMainMenu = false;
                isMissionSelection = false;
                isMainMenuHelp = true;
                click();
            }
        }
        countincrement();
        if (!Set_Bool && imagecount is >= 1 and <= 5) Box(Rel(0.16f, 0.21f, 0.13f, 0.36f), s_frames[imagecount - 1]);
    }

    string? _valleys;

    /// <summary>
    /// Words on the tray under the frame, right of the button column that covers its left part: what the menu offers,
    /// in the text styles whose sizes each pass sets (33 the heading, 34 the valleys' names, 32 the hint).
    /// </summary>
    void TrayCaption()
    {
        _valleys ??= string.Join("  ·  ", LevelFlow.LevelTable.Current.Rows.Where(r => r.Number is >= 1 and <= 4).OrderBy(r => r.Number)
            // a name breaks between valleys, never inside one
            .Select(r => System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(r.Card).Replace(' ', '\u00A0')));
        GUI.Label(Rel(0.42f, 0.665f, 0.54f, 0.09f), "FOUR VALLEYS, ONE RIFLE", Style(mySkin, 33));
        GUI.Label(Rel(0.42f, 0.755f, 0.54f, 0.07f), _valleys, Style(mySkin, 34));
        GUI.Label(Rel(0.42f, 0.835f, 0.54f, 0.08f), "Pick a valley, watch the fly-over, press play. Esc asks before you quit.", Style(mySkin, 32));
    }

    GameObject? FlyBy(int n) => n switch { 1 => Anim_Camera, 2 => Anim_Camera2, 3 => Anim_Camera3, 4 => Anim_Camera4, _ => null };

    void LevelScreen()
    {
        int n = i + 1;
        int unlocked = Prefs.GetInt("LevelSel");
        if (leve1s != null && i >= 0 && i < leve1s.Length) DrawTexture(new Rect(0, 0, Screen.width, Screen.height), leve1s[i]);
        if (Button(Rel(0.75f, 0.04f, 0.2f, 0.09f), mySkin, 31))
        {
            isMainMenuHelp = false;
            isMissionSelection = false;
            if (MainCamera.Exists()) MainCamera.enabled = true;
            for (int k = 1; k <= 4; k++) SetActive(FlyBy(k), false);
            isMainMenu = true;
            click();
        }
        if (isMissionSelection)
        {
            GUI.Label(Rel(0.25f, 0.01f, 0.2f, 0.2f), n.ToString(System.Globalization.CultureInfo.InvariantCulture), Style(mySkin, 24));
            for (int k = 1; k <= 4; k++) if (k != n) SetActive(FlyBy(k), false);
            SetActive(FlyBy(n), true);
        }
        bool open = n == 1 || unlocked == n;
        if (!open) Button(Rel(0.45f, 0.4f, 0.045f, 0.1f), mySkin, 25);
        if (open && Button(Rel(0.45f, 0.4f, 0.06f, n == 1 ? 0.1f : 0.07f), mySkin, 26)) SceneManager.LoadScene(n);
        if (Button(Rel(0.006f, 0.4f, 0.04f, 0.11f), mySkin, 28))
        {
            i = Math.Max(0, i - 1);
            click();
        }
        if (Button(Rel(0.935f, 0.4f, 0.04f, 0.11f), mySkin, 27))
        {
            i = Math.Min(3, i + 1);
            click();
        }
    }
}
