using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The shot alarm: raised once for every bullet the player's rifle fires. Creatures that wait for the first shot
/// hook in by adding their half of this partial class (same namespace) with a body for <see cref="OnShot"/>, for
/// example <c>static partial void OnShot() { dragonground1.onground = true; dragonground1.firee = true; dragonground1.count++; … }</c>.
/// </summary>
public static partial class ShotAlarm
{
    /// <summary>Bullets fired in this program run.</summary>
    public static int shots;

    [ResetStatics]
    static void ResetStatics() { shots = 0; }

    public static void Raise()
    {
        shots++;
        OnShot();
    }

    static partial void OnShot();
}
