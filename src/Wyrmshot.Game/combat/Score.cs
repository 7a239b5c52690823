using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The level's score keeper and its pause panel. It keeps the score and the kill count (raised by the kills of the
/// targets' health), shows the kill icon with the count, offers a pause button (or Escape) that opens a panel with
/// restart, resume and menu, and banks the score ("Sscore"), which opens the title menu's second rifle at 310 and the
/// third at 520. Every level starts its score from the bank, so banking never loses what was earned before.
/// </summary>
public class Score : GameBehaviour
{
    /// <summary>True while the score panel's pause dialog is open: clocks, patrols and flights stand still.</summary>
    public static bool isPausee;
    /// <summary>True at level start; the panel's pause button is drawn only while true. Failure screens clear it.</summary>
    public static bool haha = true;
    public static int score, kills, previousscore;

    [ResetStatics]
    static void ResetStatics() { isPausee = false; haha = true; score = 0; kills = 0; previousscore = 0; }

    public const string BankKey = "Sscore";

    /// <summary>Background of the pause panel.</summary>
    public Texture2D? pas;
    /// <summary>Kill icon.</summary>
    public Texture2D? kill;
    /// <summary>Custom styles 9 (menu), 10 (restart), 15 (kill label), 30 (resume), 31 (pause button).</summary>
    public GUISkin? guiSkin;

    static float W => Screen.width;
    static float H => Screen.height;
    GUIStyle Style(int index) => FlowCalls.Style(guiSkin, index);

    protected override void Start()
    {
        isPausee = false;
        haha = true;
        Prefs.SetInt("paused", 0);
        previousscore = 0;
        score = Prefs.GetInt(BankKey);
        kills = 0;
        // the score keepers of the last three scene indexes clear their clocks' restart flags as they start
        if (SceneManager.CurrentIndex >= 9) ClockOfScene()?.SetLevelRestart(false);
    }

    protected override void OnGUI()
    {
        if (!isPausee)
        {
            // no pause under a completion, failure or objective screen: its own buttons are the way on
            if (haha && !FlowCalls.OutcomeShowing && (GUI.Button(OnScreen(new Rect(0.92f * W, 0.03f * H, 0.09f * H, 0.09f * H)), "", Style(31)) || Controls.Down(GameAction.Pause)))
            {
                isPausee = true;
                FlowCalls.ShowCursor();
                Prefs.SetInt("paused", 1);
                Prefs.SetInt("Pause", 1);
                Prefs.SetInt("ShowAds", 1);
            }
            // 0.11H high; on a window taller than 4:3 no more than 0.0825W, so the plate stays in its corner
            // instead of reaching into the outcome panels in the middle
            float icon = MathF.Min(0.11f * H, 0.0825f * W);
            var given = new Rect(0.825f * W, 0.135f * H, 2.33f * icon, icon);
            var plate = OnScreen(given);
            float shift = plate.x - given.x; // the count moves with its plate
            GUI.DrawTexture(plate, kill);
            if (kills != _shownKills || _killText == null) { _shownKills = kills; _killText = " " + kills.ToString(CultureInfo.InvariantCulture); }
            GUI.Label(new Rect(0.9f * W + shift, 0.135f * H + icon / 3.3f, 0.1f * W, 0.1f * H), _killText, Style(15));
        }
        Bank();
        if (isPausee) DrawPausePanel();
    }

    int _shownKills = -1;
    string? _killText;

    /// <summary>
    /// The HUD's pause button and kill plate are sized by the screen's height and placed by its width: on a window
    /// narrower than 16:9 they would run past the right edge, so they are moved back inside it (16:9 and wider keep
    /// their places).
    /// </summary>
    static Rect OnScreen(Rect r)
    {
        float over = r.xMax - 0.995f * W;
        return over > 0f ? new Rect(r.x - over, r.y, r.width, r.height) : r;
    }

    /// <summary>Banks the score while any level clock is at or below 0 (a clock that has not run this program run reads 0).</summary>
    static void Bank()
    {
        if (!AnyClockOut()) return;
        Prefs.SetInt(BankKey, score);
        Prefs.Save();
        // each rifle that a banked score opens, as the rifles table gives it
        var rifles = RifleTable.Current.Rows;
        for (int i = 0; i < rifles.Count; i++) // by index: this runs on every GUI pass while a clock is out
        {
            var rifle = rifles[i];
            if (rifle.OpensAtScore <= 0 || rifle.OpenKey == null || Prefs.GetInt(BankKey) < rifle.OpensAtScore) continue;
            Prefs.SetInt(rifle.OpenKey, rifle.OpenValue);
            Prefs.Save();
        }
    }

    static bool AnyClockOut() => LevelTimers.AnyClockOut();

    /// <summary>Widest the pause panel's buttons get, as a fraction of W: from 0.4W they end 0.02W inside the panel.</summary>
    public const float PauseButtonsMaxWidth = 0.28f;

    void DrawPausePanel()
    {
        FlowCalls.ShowCursor();
        GUI.DrawTexture(new Rect(0.3f * W, 0.13f * H, 0.4f * W, 0.8f * H), pas);
        // 2.35 × 0.13H wide; on a window much taller than it is wide that runs past the panel's right edge (the panel
        // is 0.4W wide), so the buttons keep their shape and shrink to end inside it
        float bw = MathF.Min(2.35f * 0.13f * H, PauseButtonsMaxWidth * W), bh = bw / 2.35f;
        // R is the panel's key for restart and resume alike: a press restarts (the reload comes at the end of the frame) and resumes
        bool r = Controls.Down(GameAction.Resume);
        if (GUI.Button(new Rect(0.4f * W, 0.51f * H, bw, bh), "", Style(10)) || r)
        {
            FlowCalls.RequestInterstitial();
            Invoke(nameof(Slow), 2f);
            MarkRestart();
            SceneManager.LoadScene(SceneManager.CurrentIndex);
        }
        if (GUI.Button(new Rect(0.4f * W, 0.34f * H, bw, bh), "", Style(30)) || r)
        {
            Prefs.SetInt("paused", 0);
            isPausee = false;
            FlowCalls.LockCursor();
        }
        if (GUI.Button(new Rect(0.4f * W, 0.68f * H, bw, bh), "", Style(9)) || Input.GetKeyDown(KeyCode.M))
            SceneManager.LoadScene(0);
    }

    /// <summary>Restarts the level (only runs if this component outlives the restart's scene load).</summary>
    public void Slow()
    {
        MarkRestart();
        SceneManager.LoadScene(SceneManager.CurrentIndex);
        Invoke(nameof(Slow), 2f);
        SceneManager.LoadScene(SceneManager.CurrentIndex);
    }

    /// <summary>Tells the current level's clock that the level is being restarted.</summary>
    static void MarkRestart() => ClockOfScene()?.SetLevelRestart(true);

    /// <summary>
    /// The clock class of the loaded scene index as the score keeper counts: index 3 is TimerClass1, each index after
    /// it the next class, up to index 11 (TimerClass9); other indexes have none.
    /// </summary>
    static LevelTimers.Member? ClockOfScene()
    {
        int index = SceneManager.CurrentIndex;
        return index is >= 3 and <= 11 ? LevelTimers.ByNumber(index - 2) : null;
    }
}
