using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>
/// Keeps the running game in step with the player's settings: the master volume, the frame-rate cap, full screen
/// (F11 included, so the window comes back the way it was left), and the window losing focus. With "Pause" chosen,
/// losing focus in a level opens the level's own pause screen (as its pause key would) and mutes the game until the
/// window has the focus again (lost under a kill-camera flight or an advertisement, the pause comes as soon as that
/// ends); with "Keep running" the level goes on and keeps its sound.
/// </summary>
public class SettingsRuntime : GameBehaviour
{
    /// <summary>The game is silent because its window lost the focus.</summary>
    public bool mutedForFocus;

    static PlayerSettings P => World.Current.PlayerSettings;

    protected override void Start() { if (P.frameCap > 0) ApplyFrameCap(); }

    /// <summary>Focus was lost while the game's input was held (a kill-camera flight, an advertisement): the pause comes once it is let go.</summary>
    public bool pauseOwed;

    protected override void Update()
    {
        var w = World.Current;
        if (pauseOwed && !w.Input.GameInputBlocked)
        {
            pauseOwed = false;
            if (InLevel && !LevelPaused && !FlowCalls.OutcomeShowing) Controls.Press(GameAction.Pause);
        }
        w.Audio.MasterVolume = mutedForFocus ? 0f : P.masterVolume;
        if (w.Screen.RequestedResolution == null) P.fullscreen = w.Screen.fullScreen;
    }

    /// <summary>A level is on screen: it has a pause screen of its own.</summary>
    public static bool InLevel => FindObjectOfType<Score>() != null || FindObjectOfType<GamePlay>() != null;
    public static bool LevelPaused => Score.isPausee || GamePlay.isPause;

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) { mutedForFocus = false; World.Current.Audio.MasterVolume = P.masterVolume; return; }
        if (P.onFocusLoss != FocusLossMode.Pause) return;
        mutedForFocus = true;
        World.Current.Audio.MasterVolume = 0f;
        if (!InLevel || LevelPaused) return;
        // under a flight or an advertisement the pause key is held off with the rest of the game's input
        if (World.Current.Input.GameInputBlocked) pauseOwed = true;
        else Controls.Press(GameAction.Pause);
    }

    /// <summary>The player's frame-rate cap now (none: the level's uncapped rate, or the engine's default in menus).</summary>
    public static void ApplyFrameCap()
    {
        int cap = P.frameCap;
        Application.targetFrameRate = cap > 0 ? cap : FindObjectOfType<FPSInputController>() != null ? FPSInputController.UncappedFrameRate : -1;
    }
}
