using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The commands a holder of rifles passes on to the one in hand (<see cref="CurrentGun"/>): zoom, reload, zoom steps,
/// fire and breath hold. Both holders of the game offer them to the controls and to on-screen buttons.
/// </summary>
public abstract class RifleCommands : GameBehaviour
{
    /// <summary>The rifle in hand.</summary>
    public Gun? CurrentGun;

    Gun? Current => CurrentGun.Exists() ? CurrentGun : null;

    public void Zoom() => Current?.Zoom();
    public void Reload() => Current?.Reload();
    public void ZoomAdjust(int delta) => Current?.ZoomDelta(delta);
    public void Shoot() => Current?.Shoot();

    /// <summary>Sets the breath-hold target of the current gun's controller (0 steadies the aim).</summary>
    public void HoldBreath(int noiseMult)
    {
        var g = Current;
        if (g != null && g.FPSmotor.Exists()) g.FPSmotor.HoldBreath(noiseMult);
    }
}
