using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// What the player takes from a creature's blow ("PlayerDamage"): the health fill drops by a hundredth of the amount
/// and the view shakes. A chaser's bite of 5 costs 0.05 of a full bar.
/// </summary>
public static class PlayerDamage
{
    /// <summary>Health fill lost per point of damage.</summary>
    public const float PerPoint = 0.01f;

    /// <summary>The player receives a blow of <paramref name="amount"/> points.</summary>
    public static void Apply(float amount)
    {
        health.hp -= amount * PerPoint;
        CreatureKit.ShakeView();
    }

    /// <summary>Fire or claws of a dragon: the fill changes by <paramref name="change"/> (negative) and the view shakes.</summary>
    internal static void Burn(float change)
    {
        health.hp = health.hp + change;
        CreatureKit.ShakeView(0.6f);
    }
}
