using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

// Player input; the full component comes with the combat code.
public class FPSInputController : GameBehaviour
{
    /// <summary>The creatures' alarm: true one second after the first shot.</summary>
    public static bool attack;
    public static float slider;

    [ResetStatics]
    static void ResetStatics() { attack = false; slider = 0f; }
}
