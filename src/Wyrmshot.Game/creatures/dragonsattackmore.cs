using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// The repeating attacker: flies at the player and, while closer than 30, breathes fire and burns them at once and
/// again every 5 seconds.
/// </summary>
public class dragonsattackmore : GameBehaviour
{
    public GameObject? target;
    /// <summary>Approach speed, units per second.</summary>
    public int speed;
    public float demage;
    /// <summary>Distance to the target measured in the last frame.</summary>
    public float dist;
    /// <summary>The next attack is armed.</summary>
    public bool attack = true;
    /// <summary>0: the attack clip.</summary>
    public AnimationClip?[] patrolAttackAnimationList = Array.Empty<AnimationClip?>();
    public GameObject? fire;

    readonly FireBreath _fire = new();

    protected override void Update()
    {
        if (!target.Exists()) return;
        dist = Vector3.Distance(transform.position, target.transform.position);
        if (dist >= dragonattack.Range)
        {
            _fire.Hide(fire);
            move();
        }
        else if (attack)
        {
            CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Entry(patrolAttackAnimationList, 0));
            attack = false;
            _fire.Show(fire, transform);
            PlayerDamage.Burn(demage * -dragonattack.DamageFactor);
            Invoke(nameof(falsecount), 5f);
        }
    }

    /// <summary>Turns to the target and flies at it, never past it.</summary>
    public void move()
    {
        if (!target.Exists()) return;
        CreatureKit.FlyAt(transform, target.transform.position, speed * Time.deltaTime);
    }

    public void falsecount()
    {
        _fire.Hide(fire);
        attack = true;
    }

    protected override void OnDestroy() => _fire.Hide(null);
}
