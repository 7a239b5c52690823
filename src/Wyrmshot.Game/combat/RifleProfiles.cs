using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>The values one rifle differs in: its <see cref="Gun"/> fields and its bullet's.</summary>
/// <param name="Name">the player's name for it</param>
/// <param name="Model">the rifle model's template</param>
/// <param name="BulletDamage">damage of its bullet (a head zone triples it; targets have 100 hit points)</param>
/// <param name="BulletHitForce">push of its bullet</param>
/// <param name="BulletSpeed">metres per second</param>
public sealed record RifleProfile(
    string Name, string Model, bool SemiAuto, float FireRate, float CooldownTime, float BoltTime, float KickPower,
    int ClipSize, int AmmoPack, int BulletNum, int Spread, float MouseSensitive, float[] ZoomFOVLists,
    int BulletDamage, int BulletHitForce, float BulletSpeed)
{
    /// <summary>Gives a gun these values and a full magazine with a cartridge chambered.</summary>
    public void Apply(Gun g)
    {
        g.SemiAuto = SemiAuto;
        g.FireRate = FireRate;
        g.CooldownTime = CooldownTime;
        g.BoltTime = BoltTime;
        g.KickPower = KickPower;
        g.ClipSize = ClipSize;
        g.Clip = ClipSize;
        g.AmmoIn = 1;
        g.AmmoPack = AmmoPack;
        g.BulletNum = BulletNum;
        g.Spread = Spread;
        g.MouseSensitive = MouseSensitive;
        g.ZoomFOVLists = (float[])ZoomFOVLists.Clone();
        g.InfinityAmmo = true;
    }

    /// <summary>Gives a bullet (template) these values.</summary>
    public void Apply(Bullet b)
    {
        b.damage = BulletDamage;
        b.hitForce = BulletHitForce;
        b.speed = BulletSpeed;
    }
}

/// <summary>
/// The three rifles of the game, for scenes to copy onto their <see cref="Gun"/> components and bullet templates:
/// <code>
///                    hunting (slot 0)   semi-automatic (1)   sniper (2)
/// model              rifle.hunting      rifle.semi           rifle.sniper
/// action             bolt               semi-auto            bolt
/// FireRate (s)       0.2                0.3                  0.2
/// CooldownTime (s)   0.35               —                    0.6
/// BoltTime           0.35               0.35                 0.35
/// KickPower          9                  5                    15
/// ClipSize           5                  15                   5
/// AmmoPack           40                 120                  30
/// Spread             0                  3                    0
/// ZoomFOVLists       —                  —                    32, 18, 10, 6
/// bullet damage      34                 25                   50
/// bullet hit force   30                 20                   45
/// bullet speed       320                300                  600
/// </code>
/// The hunting rifle kills with one head shot (3 × 34 = 102) or three body shots and needs about 1.3 s between
/// shots (cool-down, then the 1 s bolt clip to 90 %). The semi-automatic fires as fast as 0.3 s with a slight spread
/// and a larger magazine but needs four body shots or two head shots. The sniper rifle zooms through four steps, kills
/// with two body shots or any head shot, kicks hard and cycles slowly (about 1.5 s); its long shots at a living target
/// may be followed by the kill camera.
/// </summary>
public static class RifleProfiles
{
    public static readonly RifleProfile Hunting = new(
        "Hunting rifle", "model.rifle.hunting", SemiAuto: false, FireRate: 0.2f, CooldownTime: 0.35f, BoltTime: 0.35f, KickPower: 9f,
        ClipSize: 5, AmmoPack: 40, BulletNum: 1, Spread: 0, MouseSensitive: 1f, ZoomFOVLists: [],
        BulletDamage: 34, BulletHitForce: 30, BulletSpeed: 320f);

    public static readonly RifleProfile SemiAuto = new(
        "Semi-automatic rifle", "model.rifle.semi", SemiAuto: true, FireRate: 0.3f, CooldownTime: 0f, BoltTime: 0.35f, KickPower: 5f,
        ClipSize: 15, AmmoPack: 120, BulletNum: 1, Spread: 3, MouseSensitive: 1f, ZoomFOVLists: [],
        BulletDamage: 25, BulletHitForce: 20, BulletSpeed: 300f);

    public static readonly RifleProfile Sniper = new(
        "Sniper rifle", "model.rifle.sniper", SemiAuto: false, FireRate: 0.2f, CooldownTime: 0.6f, BoltTime: 0.35f, KickPower: 15f,
        ClipSize: 5, AmmoPack: 30, BulletNum: 1, Spread: 0, MouseSensitive: 1f, ZoomFOVLists: [32f, 18f, 10f, 6f],
        BulletDamage: 50, BulletHitForce: 45, BulletSpeed: 600f);

    /// <summary>The rifles by slot ("GunSelect" 0, 1, 2).</summary>
    public static IReadOnlyList<RifleProfile> BySlot { get; } = [Hunting, SemiAuto, Sniper];
}
