using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Xunit;

using static Wyrmshot.Tests.Playthrough.ContentScenes;

namespace Wyrmshot.Tests.Combat;

/// <summary>The player template's rifles carry no values of their own: each takes its row of the rifles table as it wakes.</summary>
public class RifleValuesTests
{
    [Fact]
    public void Each_rifle_in_the_hunters_hands_has_its_rows_gun_and_bullet_values()
    {
        using var host = Open("range");
        var rows = RifleTable.Current.Rows;
        foreach (var (path, key) in new[] { ("HuntingRifle", "hunting"), ("SemiRifle", "semi"), ("SniperRifle", "sniper") })
        {
            var gun = Obj(host, "Player/FPSCamera/GunView/Guns/" + path).GetComponent<Gun>()!;
            var row = rows.Single(r => r.Key == key);
            Assert.Equal((row.SemiAuto, row.FireRate, row.CooldownTime, row.KickPower, row.ClipSize, row.AmmoPack, row.Spread),
                (gun.SemiAuto, gun.FireRate, gun.CooldownTime, gun.KickPower, gun.ClipSize, gun.AmmoPack, gun.Spread));
            Assert.Equal(row.ZoomFOVLists, gun.ZoomFOVLists);
            var bullet = gun.Bullets!.GetComponent<Bullet>()!;
            Assert.Equal((row.BulletDamage, row.BulletHitForce, row.BulletSpeed), (bullet.damage, bullet.hitForce, bullet.speed));
        }
        // the rifles differ, so a rifle that missed its row would show
        Assert.Equal(rows.Count, rows.Select(r => (r.BulletDamage, r.ClipSize)).Distinct().Count());
    }
}
