using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// Takes up the rifle the player chose in the front end ("GunSelect": 0, 1, 2, and 3 for the level select's third
/// rifle button) and passes the player's commands to it.
/// </summary>
public class ChangeWeapon : RifleCommands
{
    public GameObject? Gun1, Gun2, Gun3;
    /// <summary>The rifles' guns by slot (first, second, third).</summary>
    public Gun[] Guns = Array.Empty<Gun>();

    protected override void Start()
    {
        int stored = RifleChoice.Stored;
        int slot = RifleChoice.SlotOf(stored);
        // a value no button writes still takes a gun when the list is that long, but switches no rifle
        int index = slot >= 0 ? slot : stored;
        CurrentGun = Guns != null && index >= 0 && index < Guns.Length ? Guns[index] : null;
        switch (slot)
        {
            case 0: Show(Gun1, true); Show(Gun2, false); Show(Gun3, false); break;
            case 1: Show(Gun2, true); Show(Gun1, false); Show(Gun3, false); break;
            case 2: Show(Gun3, true); Show(Gun2, false); Show(Gun1, false); break;
        }
    }

    static void Show(GameObject? go, bool active)
    {
        if (go.Exists()) go.SetActive(active);
    }
}
