using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The shooting range's rifle rack: the number keys 1, 2 and 3 take up the hunting, semi-automatic and sniper rifle.
/// The choice is stored as the front end stores it ("GunSelect") and the range starts again with it, so the rifle is
/// taken up exactly as a level takes it up.
/// </summary>
public class RifleRack : GameBehaviour
{
    static readonly KeyCode[] Keys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3];

    protected override void Update()
    {
        for (int slot = 0; slot < Keys.Length; slot++)
        {
            if (!Input.GetKeyDown(Keys[slot])) continue;
            Take(slot);
            return;
        }
    }

    /// <summary>Stores the rifle of <paramref name="slot"/> (0, 1, 2) and starts the range again with it.</summary>
    public void Take(int slot)
    {
        Prefs.SetInt(RifleChoice.Key, slot);
        Prefs.Save();
        SceneManager.LoadScene(SceneManager.CurrentIndex);
    }
}
