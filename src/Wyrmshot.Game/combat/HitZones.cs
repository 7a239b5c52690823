using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// A hit zone on a target's body (a collider's object under the target's root): a bullet that strikes it damages the
/// target's health on the root, a zone of a timed level adds seconds to its level clock, and then the kit's own hit
/// handling (sound, impact effect, hit marker) runs. The members differ only in their values:
/// <code>
/// zone        health   damage      corpse index   time bonus
/// Hit_Body    Status5  bullet      random 0 or 1  —
/// Hit_Head    Status5  3 × bullet  2              —
/// Hit_Body1   Status1  bullet      random 0 or 1  TimerClass3
/// Hit_Body2   Status1  bullet      random 0 or 1  TimerClass4
/// Hit_Body3   Status1  bullet      random 0 or 1  TimerClass6
/// Hit_Body4   Status1  bullet      random 0 or 1  TimerClass7
/// Hit_Body5   Status1  bullet      random 0 or 1  TimerClass8
/// </code>
/// A time bonus is the bonusSeconds of the running level's row in the levels table.
/// </summary>
public abstract class HitZone : HitReceiver
{
    /// <summary>The target's health on its root, or null.</summary>
    public abstract TargetHealth? Health { get; }
    /// <summary>The damage this zone does for a bullet's damage.</summary>
    public virtual int DamageFor(int bulletDamage) => bulletDamage;
    /// <summary>The corpse index this zone hands to the damage.</summary>
    protected virtual int DeadIndex() => Rng.Range(0, 2);
    /// <summary>Adds the zone's seconds to its level clock (zones of timed levels).</summary>
    protected virtual void TimeBonus() { }

    /// <summary>The target this zone belongs to is there and alive.</summary>
    public bool TargetAlive => Health is { } h && h.IsLiving;

    /// <summary>A bullet of this damage striking this zone would kill its living target.</summary>
    public bool WouldKill(int bulletDamage) => Health is { } h && h.IsLiving && DamageFor(bulletDamage) >= h.hp;

    public override void OnHit(RaycastHit hit, Bullet bullet)
    {
        var h = Health;
        if (h != null)
        {
            bool wasAlive = h.IsLiving;
            var force = bullet.transform.forward * bullet.hitForce;
            h.ApplyDamage(DamageFor(bullet.damage), force, DeadIndex());
            TimeBonus();
            if (wasAlive && !h.IsLiving && showMarker && bullet.fromPlayer) HitMarker.Show(HitMarkerKind.Kill);
            if (wasAlive) Frontend.Journal.HuntLog.OnHit(this, h, bullet, hit, !h.IsLiving);
        }
        AddAudio(hit.point);
        base.OnHit(hit, bullet);
    }
}

/// <summary>A body zone of a <see cref="Status5"/> target.</summary>
public class Hit_Body : HitZone
{
    public override TargetHealth? Health => Root.GetComponent<Status5>();
}

/// <summary>The head of a <see cref="Status5"/> target: three times the bullet's damage.</summary>
public class Hit_Head : HitZone
{
    public Hit_Head() { markerKind = HitMarkerKind.Head; }
    public override TargetHealth? Health => Root.GetComponent<Status5>();
    public override int DamageFor(int bulletDamage) => 3 * bulletDamage;
    protected override int DeadIndex() => 2;
}

/// <summary>A body zone of a <see cref="Status1"/> animal in a timed hunt: every hit buys seconds on that hunt's clock.</summary>
public abstract class TimedBodyZone<TTimer> : HitZone where TTimer : HuntTimer<TTimer>
{
    /// <summary>Seconds a hit adds to the clock (the running level's row of the levels table).</summary>
    public static float BonusSeconds => HuntTimer<TTimer>.Row.BonusSeconds;
    public override TargetHealth? Health => Root.GetComponent<Status1>();

    protected override void TimeBonus()
    {
        HuntTimer<TTimer>.myTimer += BonusSeconds;
        HuntTimer<TTimer>.min = true;
    }
}

public class Hit_Body1 : TimedBodyZone<TimerClass3>;
public class Hit_Body2 : TimedBodyZone<TimerClass4>;
public class Hit_Body3 : TimedBodyZone<TimerClass6>;
public class Hit_Body4 : TimedBodyZone<TimerClass7>;
public class Hit_Body5 : TimedBodyZone<TimerClass8>;

/// <summary>Scenery that a bullet may strike: the hit sound and the kit's own handling, no damage.</summary>
public class Hit_Normal : HitReceiver
{
    public override void OnHit(RaycastHit hit, Bullet bullet)
    {
        AddAudio(hit.point);
        base.OnHit(hit, bullet);
    }
}
