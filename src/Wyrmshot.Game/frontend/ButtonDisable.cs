using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend;

/// <summary>A member of the ButtonDisable family: the end condition read from its level clock.</summary>
public interface IButtonDisableMember
{
    static abstract bool MissionEnded { get; }
}

/// <summary>
/// Shows a HUD object while a level runs and hides it for good once the paired level clock reports the end of the
/// mission. Each member closes this over itself and names its clock's end condition.
/// </summary>
public abstract class ButtonDisableMachine<TMember> : GameBehaviour where TMember : ButtonDisableMachine<TMember>, IButtonDisableMember
{
    /// <summary>The HUD object to show and hide.</summary>
    public GameObject? ScoreDisable;

    protected override void Start()
    {
        MenuCalls.SetActive(ScoreDisable, true);
    }

    protected override void Update()
    {
        if (TMember.MissionEnded) MenuCalls.SetActive(ScoreDisable, false);
    }
}

/// <summary>Hides its object when the quick hunt of TimerClass is completed.</summary>
public class ButtonDisable : ButtonDisableMachine<ButtonDisable>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass.MissionComplete_bool; }

public class ButtonDisable1 : ButtonDisableMachine<ButtonDisable1>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass1.MissionComplete_bool; }

public class ButtonDisable2 : ButtonDisableMachine<ButtonDisable2>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass2.MissionComplete_bool; }

/// <summary>From here on a failed level hides the object too.</summary>
public class ButtonDisable3 : ButtonDisableMachine<ButtonDisable3>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass3.MissionComplete_bool || TimerClass3.GameOver_bool; }

public class ButtonDisable4 : ButtonDisableMachine<ButtonDisable4>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass4.MissionComplete_bool || TimerClass4.GameOver_bool; }

public class ButtonDisable5 : ButtonDisableMachine<ButtonDisable5>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass5.MissionComplete_bool || TimerClass5.GameOver_bool; }

public class ButtonDisable6 : ButtonDisableMachine<ButtonDisable6>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass6.MissionComplete_bool || TimerClass6.GameOver_bool; }

public class ButtonDisable7 : ButtonDisableMachine<ButtonDisable7>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass7.MissionComplete_bool || TimerClass7.GameOver_bool; }

public class ButtonDisable8 : ButtonDisableMachine<ButtonDisable8>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass8.MissionComplete_bool || TimerClass8.GameOver_bool; }

public class ButtonDisable9 : ButtonDisableMachine<ButtonDisable9>, IButtonDisableMember
{ public static bool MissionEnded => TimerClass9.MissionComplete_bool || TimerClass9.GameOver_bool; }
