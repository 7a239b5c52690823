using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The rifle the player chose in the front end ("GunSelect"). The title menu writes 0, 1 or 2 for its three rifles;
/// the level select's third rifle button writes 3, which means the same third rifle: the scoped sniper rifle.
/// </summary>
public static class RifleChoice
{
    public const string Key = "GunSelect";
    /// <summary>Slot of the third rifle, the sniper rifle with the zoom list.</summary>
    public const int SniperSlot = 2;

    /// <summary>The stored value as it is.</summary>
    public static int Stored => Prefs.GetInt(Key);

    /// <summary>The rifle slot (0 first, 1 second, 2 third) a stored value stands for; −1 for a value no button writes.</summary>
    public static int SlotOf(int stored) => stored switch
    {
        >= 0 and <= 2 => stored,
        3 => SniperSlot,
        _ => -1,
    };

    /// <summary>The chosen rifle's slot, or −1.</summary>
    public static int Slot => SlotOf(Stored);
    /// <summary>The player carries the sniper rifle.</summary>
    public static bool IsSniper => Slot == SniperSlot;
    /// <summary>The stored value names one of the three rifles.</summary>
    public static bool HasRifle => Slot >= 0;
}
