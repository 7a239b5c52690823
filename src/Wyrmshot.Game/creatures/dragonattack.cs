using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// The single-shot attacker: flies straight at the player until closer than <see cref="Range"/>, breathes fire once,
/// burns the player 1.5 s later and after 5 s hands the dragon back to its patrol. One attack at a time across all
/// dragons: the shared <see cref="attackk"/> is spent by the attack and re-armed when an attacker first starts.
/// </summary>
public class dragonattack : GameBehaviour
{
    /// <summary>Attack range: the fire starts closer than this.</summary>
    public const float Range = 30f;
    /// <summary>Share of <see cref="playerdemage"/> the player loses.</summary>
    public const float DamageFactor = 0.7f;

    /// <summary>0: the strike clip on reaching range; 1: the fire-breathing clip.</summary>
    public AnimationClip?[] patrolAttackAnimationList = Array.Empty<AnimationClip?>();
    public GameObject? target;
    public GameObject? dragon1;
    public float playerdemage;
    public int attackrandom;
    public float value;
    /// <summary>The fire-breath effect, shown during the attack.</summary>
    public GameObject? fire;
    /// <summary>Approach speed, units per second.</summary>
    public float speed;

    /// <summary>1 while an attack with fire is under way.</summary>
    public static int count;
    /// <summary>The attack is armed.</summary>
    public static bool attackk = true;
    public static bool healthbool;

    float dist;
    readonly FireBreath _fire = new();

    [ResetStatics]
    static void ResetStatics() { count = 0; attackk = true; healthbool = false; }

    /// <summary>Distance to the target measured in the last frame.</summary>
    public float Distance => dist;

    protected override void Start()
    {
        attackk = true;
        _fire.Hide(fire);
        count = 0;
    }

    protected override void Update()
    {
        if (!target.Exists()) return;
        dist = Vector3.Distance(transform.position, target.transform.position);
        if (dist >= Range)
        {
            move();
            return;
        }
        if (!attackk) return;
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Entry(patrolAttackAnimationList, 0));
        attackk = false;
        if (count == 0)
        {
            count = 1;
            PlayRandomAttackAnimation();
            Invoke(nameof(attackdemage), 1.5f);
            Invoke(nameof(firefalse), 5f);
        }
    }

    /// <summary>Turns to the target and flies at it, never past it.</summary>
    public void move()
    {
        if (!target.Exists()) return;
        CreatureKit.FlyAt(transform, target.transform.position, speed * Time.deltaTime);
    }

    /// <summary>Shows the fire and fades to the fire-breathing clip.</summary>
    public void PlayRandomAttackAnimation()
    {
        _fire.Show(fire, transform);
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Entry(patrolAttackAnimationList, 1));
    }

    /// <summary>The fire reaches the player.</summary>
    public void attackdemage() => PlayerDamage.Burn(playerdemage * -DamageFactor);

    /// <summary>The fire dies down and the dragon goes back to its patrol.</summary>
    public void firefalse()
    {
        switchdragon.switch1 = true;
        _fire.Hide(fire);
        Invoke(nameof(falsecount), 2f);
    }

    public void falsecount()
    {
        _fire.Hide(fire);
        PatrolBehavior.fun();
    }

    protected override void OnDestroy() => _fire.Hide(null);
}
