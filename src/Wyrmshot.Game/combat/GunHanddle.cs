using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// A rifle switcher: takes up one <see cref="Gun"/> of its list and passes commands to it. The switch-rifle key (Q)
/// switches by "GunSelect" (1, 2, 3: the first, second, third gun; anything else: the gun after the current one).
/// The HUD disables it while paused.
/// </summary>
public class GunHanddle : RifleCommands
{
    /// <summary>Index of the gun last taken up.</summary>
    public static int GunIndex;

    [ResetStatics]
    static void ResetStatics() { GunIndex = 0; }

    public Camera? FPScamera;
    public Gun[] Guns = Array.Empty<Gun>();

    protected override void Start()
    {
        if (Guns == null || Guns.Length == 0) Guns = GetComponentsInChildren<Gun>(true);
        foreach (var g in Guns)
        {
            if (!g.Exists() || !FPScamera.Exists()) continue;
            g.NormalCamera = FPScamera;
            g.fovTemp = FPScamera.fieldOfView;
        }
        SwitchGun(0);
    }

    protected override void Update()
    {
        if (Controls.Down(GameAction.SwitchRifle)) SwitchGun();
    }

    public void SwitchGun(int index)
    {
        if (FPScamera.Exists() && !FPScamera.enabled) return;
        foreach (var g in Guns) if (g.Exists()) g.SetActive(false);
        if (index < 0 || index >= Guns.Length || !Guns[index].Exists()) return;
        GunIndex = index;
        CurrentGun = Guns[index];
        CurrentGun.SetActive(true);
    }

    public void SwitchGun()
    {
        int index = RifleChoice.Stored switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            _ => GunIndex + 1,
        };
        SwitchGun(index);
    }
}
