using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The shot alarm: raised once for every bullet the player's rifle fires. Creatures that wait for the first shot
/// listen by class: the ground take-off family registers each member as a program run begins, so a new member is
/// woken without being named here.
/// </summary>
public static class ShotAlarm
{
    /// <summary>Bullets fired in this program run.</summary>
    public static int shots;

    static readonly Dictionary<string, Action> s_listeners = new(StringComparer.Ordinal);
    static Action[] s_calls = [];

    [ResetStatics]
    static void ResetStatics() { shots = 0; }

    /// <summary>Adds (or replaces) the listener of a creature class; it runs on every shot.</summary>
    public static void Listen(string name, Action onShot)
    {
        lock (s_listeners)
        {
            s_listeners[name] = onShot;
            s_calls = s_listeners.Values.ToArray();
        }
    }

    public static void Raise()
    {
        shots++;
        foreach (var call in s_calls) call();
    }
}
