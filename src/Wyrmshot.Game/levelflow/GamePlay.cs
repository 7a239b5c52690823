using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The in-level HUD: a top bar with a pause button, the pause dialog (resume, restart, menu) and a health bar.
/// It freezes the player's controls and the game's time around the pause and keeps the best score.
/// </summary>
public class GamePlay : GameBehaviour
{
    /// <summary>True while the pause dialog is open.</summary>
    public static bool isPause;
    /// <summary>Drives the health bar; 1000 at level start.</summary>
    public static float playerHealth = 1000f;
    /// <summary>Compared with "bestscore" while the pause dialog is open.</summary>
    public static int score;

    [ResetStatics]
    static void ResetStatics()
    {
        isPause = false;
        playerHealth = 1000f;
        score = 0;
    }

    // ---- scene inputs ----
    public GUISkin? guiSkin;
    /// <summary>Top bar of the HUD.</summary>
    public Texture2D? clockBG;
    /// <summary>Picture of the pause button.</summary>
    public Texture2D? texPause;
    /// <summary>Background of the pause dialog.</summary>
    public Texture2D? gamePause;
    /// <summary>The health bar.</summary>
    public Texture2D? clockFG;
    public FirstPersonController? fpsController;
    public FPSInputController? fpsInputController;
    public GunHanddle? gunHandle;

    // ---- own state ----
    /// <summary>Last health value shown by the bar.</summary>
    public float currentHealth = 1000f;
    float SW, SH;
    float btnHealthWidth, btnHealthHeight;
    float newBarWidth;

    static float W => Screen.width;
    static float H => Screen.height;

    protected override void Awake()
    {
        SW = Screen.width;
        SH = Screen.height;
    }

    protected override void Start()
    {
        Prefs.SetInt("paused", 0);
        Prefs.SetInt("Pause", 0);
        Prefs.SetInt("GameOver", 0);
        Time.timeScale = 1f;
        score = 0;
        playerHealth = 1000f;
        currentHealth = 1000f;
        btnHealthWidth = 0.1f * W;
        btnHealthHeight = 0.1f * H;
        if (Prefs.GetString("SoundOn") == "False") AudioListener.volume = 0f;
        else
        {
            Prefs.SetString("SoundOn", "True");
            AudioListener.volume = 1f;
        }
        isPause = false;
    }

    GUIStyle Style(int index) => FlowCalls.Style(guiSkin, index);

    protected override void OnGUI()
    {
        if (guiSkin != null) GUI.skin = guiSkin;
        if (!isPause && playerHealth > 0f)
        {
            GUI.depth = 0;
            DrawHud();
        }
        if (isPause && playerHealth > 0f)
        {
            FlowCalls.ShowCursor();
            DrawPauseDialog();
        }
        if (guiSkin != null) guiSkin.customStyles[1].fontSize = (int)W / 30;
        // in play the pointer stays hidden; an outcome screen drawn beside the HUD keeps it on show for its buttons
        if (!isPause && !FlowCalls.OutcomeShowing) Cursor.visible = false;
        if (playerHealth > 0f)
        {
            float value;
            if (playerHealth != 1000f) { currentHealth = playerHealth; value = playerHealth; }
            else value = currentHealth;
            newBarWidth = value / 100f * btnHealthWidth / 3.25f;
        }
        // The bar's height is negative: it covers the band just above 0.1H.
        if (!isPause && playerHealth > 0f)
            GUI.DrawTexture(new Rect(0.11f * W, 0.1f * H, newBarWidth, btnHealthHeight - 1.32f * btnHealthHeight), clockFG);
    }

    void DrawHud()
    {
        GUI.DrawTexture(new Rect(0.01f * W, 0.01f * H, 0.95f * W, 0.1f * H), clockBG);
        // The pause button keeps the screen size of the moment the HUD was created; its x is a fraction of the height.
        // no pause under a completion, failure or objective screen: its own buttons are the way on
        if (FlowCalls.OutcomeShowing) return;
        if (GUI.Button(new Rect(0.06f * SH, 0.0225f * SH, 0.05f * SW, 0.08f * SH), texPause, Style(0)) || Input.GetKeyDown(KeyCode.Escape) || Controls.Down(GameAction.Pause))
        {
            Prefs.SetInt("paused", 1);
            isPause = true;
            FlowCalls.ShowCursor();
            FlowCalls.SetEnabled(fpsController, false);
            FlowCalls.SetEnabled(fpsInputController, false);
            FlowCalls.SetEnabled(gunHandle, false);
            Prefs.SetInt("Pause", 1);
            Prefs.SetInt("ShowAds", 1);
            Debug.Log("Pause");
            FlowCalls.ShowCursor();
        }
    }

    void DrawPauseDialog()
    {
        Time.timeScale = 0f;
        // Sizes sliders drawn with this skin elsewhere; the dialog itself draws none.
        if (guiSkin != null)
        {
            guiSkin.horizontalSlider.fixedWidth = btnHealthWidth;
            guiSkin.horizontalSlider.fixedHeight = btnHealthHeight;
            guiSkin.horizontalSliderThumb.fixedWidth = 0.1f * btnHealthWidth;
            guiSkin.horizontalSliderThumb.fixedHeight = btnHealthHeight;
        }
        GUI.DrawTexture(new Rect(0.1f * W, 0.1f * H, 0.4f * W, 0.7f * H), gamePause);
        Time.timeScale = 0f;
        FlowCalls.ShowCursor();

        if (GUI.Button(new Rect(0.2f * W, 0.35f * H, 0.35f * W, 0.1f * H), "", Style(4)) || Input.GetKeyDown(KeyCode.R) || Controls.Down(GameAction.Resume))
        {
            Prefs.SetInt("paused", 0);
            FlowCalls.LockCursor();
            AudioListener.volume = 1f;
            isPause = false;
            Time.timeScale = 1f;
            FlowCalls.SetEnabled(fpsController, true);
            FlowCalls.SetEnabled(fpsInputController, true);
            FlowCalls.SetEnabled(gunHandle, true);
        }
        if (GUI.Button(new Rect(0.2f * W, 0.475f * H, 0.2f * W, 0.1f * H), "", Style(5)))
        {
            FlowCalls.RequestInterstitial();
            Time.timeScale = 1f;
            AudioListener.volume = 1f;
            isPause = false;
            Debug.Log("Restart");
            FlowCalls.ReloadLevel();
        }
        if (GUI.Button(new Rect(0.2f * SW, 0.6f * SH, 0.2f * SW, 0.1f * SH), "", Style(6)))
        {
            SceneManager.LoadScene(0);
            isPause = false;
            Time.timeScale = 1f;
        }
        if (score >= Prefs.GetInt("bestscore"))
        {
            Prefs.SetInt("bestscore", score);
            Prefs.Save();
        }
    }
}
