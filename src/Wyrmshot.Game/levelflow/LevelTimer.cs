using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// What every level clock has: the clock itself, the outcome flags that other parts of the game read, the scene
/// inputs of its screens and the clock split into minutes, seconds and hundredths. Each timer class closes this
/// over itself, so every class has statics of its own (TimerClass4.myTimer is not TimerClass5.myTimer); each class
/// registers them with <see cref="LevelTimers"/> as a program run begins.
/// </summary>
public abstract class LevelTimer<TSelf> : GameBehaviour where TSelf : LevelTimer<TSelf>
{
    /// <summary>Seconds left on this class's clock (0 until its component has run in this program run).</summary>
    public static float myTimer;
    /// <summary>Set by the failure screen's restart (and by the score panel's restart).</summary>
    public static bool levelRestart;
    /// <summary>True from the first pass of the completion screen on.</summary>
    public static bool MissionComplete_bool;
    /// <summary>True from the first pass of the failure screen on.</summary>
    public static bool GameOver_bool;
    /// <summary>Arms the one advertisement request of the failure screen.</summary>
    public static bool Death_Ad = true;

    [ResetStatics]
    static void ResetTimerStatics()
    {
        myTimer = 0f;
        levelRestart = false;
        MissionComplete_bool = false;
        GameOver_bool = false;
        Death_Ad = true;
        LevelTimers.Register(typeof(TSelf).Name, () => myTimer, () => MissionComplete_bool, () => GameOver_bool, () => levelRestart, v => levelRestart = v);
    }

    // ---- scene inputs ----
    /// <summary>The player's rig: active while the level runs, deactivated under an outcome screen.</summary>
    public GameObject? player;
    /// <summary>Backdrop camera shown under an outcome screen.</summary>
    public GameObject? cam;
    /// <summary>Frame behind the clock text.</summary>
    public Texture2D? time;
    public GUISkin? guiSkin;
    public Texture2D? missioncomplete;
    public Texture2D? levelfail;
    public Texture2D? objective_level2;
    public Texture2D? objective2;
    /// <summary>Shows the objective page while true.</summary>
    public bool level_second;

    // ---- own state ----
    /// <summary>The level is completed (the completion screen shows).</summary>
    public bool next;
    /// <summary>The clock text last formatted.</summary>
    public string textTime = "";
    protected int minutes, seconds, fraction;
    /// <summary>False until the first frame has run: the clock text is drawn only after that.</summary>
    protected bool isInMyTimer;

    static readonly string s_className = typeof(TSelf).Name;

    /// <summary>This class's values from the levels table: the loaded scene's row when this class runs it, else the class's own.</summary>
    public static LevelRow Row => LevelTable.Current.For(s_className, World.CurrentOrNull?.Scenes.CurrentName ?? "");

    protected static float W => Screen.width;
    protected static float H => Screen.height;
    /// <summary>A rectangle in fractions of the screen.</summary>
    protected static Rect Rel(float x, float y, float w, float h) => new(x * W, y * H, w * W, h * H);
    protected GUIStyle Style(int index) => FlowCalls.Style(guiSkin, index);

    /// <summary>Runs the clock down by the frame time unless the score panel has paused the game.</summary>
    protected static void CountDown()
    {
        // the clock stands while the score panel is paused or an advertisement covers the level
        if (!Score.isPausee && !Wyrmshot.Game.Ads.AdService.Showing) myTimer -= Time.deltaTime;
    }

    /// <summary>Splits the clock, cut toward zero: a clock below 0 gives zero or negative parts.</summary>
    protected void SplitClock()
    {
        int t = (int)myTimer;
        minutes = t / 60;
        seconds = t % 60;
        fraction = (int)(myTimer * 100f) % 100;
    }

    // the clock's text is made again only when one of its parts changed (the GUI runs several passes a frame)
    string _clock2 = "", _clock3 = "";
    (int, int) _parts2 = (int.MinValue, 0);
    (int, int, int) _parts3 = (int.MinValue, 0, 0);

    protected string TwoFieldClock()
    {
        if (_parts2 != (minutes, seconds))
        {
            _parts2 = (minutes, seconds);
            _clock2 = ClockTexts.Two(minutes, seconds);
        }
        return _clock2;
    }

    protected string ThreeFieldClock()
    {
        if (_parts3 != (minutes, seconds, fraction))
        {
            _parts3 = (minutes, seconds, fraction);
            _clock3 = ClockTexts.Three(minutes, seconds, fraction);
        }
        return _clock3;
    }

    /// <summary>Under an outcome screen the backdrop camera replaces the player's view.</summary>
    protected void ShowBackdrop()
    {
        FlowCalls.SetActive(cam, true);
        FlowCalls.SetActive(player, false);
    }

    protected void ShowPlayer()
    {
        FlowCalls.SetActive(player, true);
        FlowCalls.SetActive(cam, false);
    }
}
