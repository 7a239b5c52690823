using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

// The player's health; the full component comes with the combat code.
public class health : GameBehaviour
{
    /// <summary>The player's health; its start value comes from the scene; dragon attacks lower it.</summary>
    public static float hp;

    [ResetStatics]
    static void ResetStatics() { hp = 0f; }
}
