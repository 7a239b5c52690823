using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// The machine of a dragon resting on the ground until the player's first shot, when it takes off and hands over to
/// its flight component on <see cref="dragonground11"/>. The alarm flags are one set per member class: each member
/// listens to the shot alarm, which raises them for every bullet.
/// </summary>
public abstract class GroundTakeOff<TSelf, TFlight> : GameBehaviour where TSelf : GroundTakeOff<TSelf, TFlight> where TFlight : Behaviour
{
    TFlight? da1;
    /// <summary>The player has shot.</summary>
    public static bool onground;
    /// <summary>The dragon is still on the ground.</summary>
    public static bool idle = true;
    /// <summary>A shot is pending for the take-off.</summary>
    public static bool firee;
    /// <summary>The dragon that carries the flight component.</summary>
    public GameObject? dragonground11;
    public AnimationClip? walk;
    public AnimationClip? fly;
    public AnimationClip? idle1;
    /// <summary>Bullets fired since the component started.</summary>
    public static int count;

    [ResetStatics]
    static void ResetStatics()
    {
        onground = false; idle = true; firee = false; count = 0;
        // every bullet the rifle fires wakes the family's dragons
        Combat.ShotAlarm.Listen(typeof(TSelf).Name, () => { onground = true; firee = true; count++; });
    }

    protected override void Start()
    {
        count = 0;
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), idle1);
    }

    protected override void Update()
    {
        da1 = dragonground11.Exists() ? dragonground11!.GetComponent<TFlight>() : null;
        if (!onground && idle && !firee) CreatureKit.CrossFade(CreatureKit.AnimationOf(this), idle1);
        if (onground && firee && count == 1)
        {
            CreatureKit.CrossFade(CreatureKit.AnimationOf(this), fly);
            idle = false;
            CreatureKit.Enable(da1, true);
        }
    }
}

/// <summary>A dragon resting on the ground that takes off at the player's first shot and flies at them with the repeating attacker.</summary>
public class dragonground1 : GroundTakeOff<dragonground1, dragonsattackmore>;

/// <summary>A dragon resting on the ground that takes off at the player's first shot onto its patrol.</summary>
public class patrol22 : GroundTakeOff<patrol22, PatrolBehavior>;

/// <summary>
/// A dragon resting on the ground that, at the player's first shot, walks off on its patrol for 1.5 s and then takes
/// off at the player with its single-shot attacker.
/// </summary>
public class dragonground : GameBehaviour
{
    dragonattack? da1;
    PatrolBehavior? pb1;
    public static bool onground;
    public static bool idle = true;
    public static bool firee;
    /// <summary>The dragon that carries the attacker and the patrol.</summary>
    public GameObject? dragonground1;
    /// <summary>The walk before the take-off.</summary>
    public AnimationClip? walk;
    public AnimationClip? fly;
    public AnimationClip? idle1;
    public static int count;

    [ResetStatics]
    static void ResetStatics()
    {
        onground = false; idle = true; firee = false; count = 0;
        // the walking take-off dragons listen to the same shot, or they would idle for the whole level
        Combat.ShotAlarm.Listen(nameof(dragonground), () => { onground = true; firee = true; count++; });
    }

    protected override void Start()
    {
        count = 0;
        if (dragonground1.Exists())
        {
            da1 = dragonground1!.GetComponent<dragonattack>();
            pb1 = dragonground1.GetComponent<PatrolBehavior>();
        }
        CreatureKit.Enable(da1, false);
        CreatureKit.Enable(pb1, false);
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), walk);
    }

    protected override void Update()
    {
        if (!onground && idle && !firee) CreatureKit.CrossFade(CreatureKit.AnimationOf(this), idle1);
        if (onground && firee && count == 1)
        {
            idle = false;
            CreatureKit.CrossFade(CreatureKit.AnimationOf(this), walk);
            walk1();
        }
    }

    /// <summary>Starts the walk before the take-off.</summary>
    public void walk1()
    {
        firee = false;
        CreatureKit.Enable(da1, false);
        CreatureKit.Enable(pb1, true);
        Invoke(nameof(attaack), 1.5f);
    }

    /// <summary>The take-off: the attacker on, the patrol off, in the flight clip.</summary>
    public void attaack()
    {
        CreatureKit.Enable(da1, true);
        CreatureKit.Enable(pb1, false);
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), fly);
    }
}

/// <summary>Keeps a dragon in its idle clip.</summary>
public class dragonidle : GameBehaviour
{
    /// <summary>Entry 0 is played.</summary>
    public AnimationClip?[] patrolIdleAnimationList = Array.Empty<AnimationClip?>();

    protected override void Update() => idle();

    public void idle() => CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Entry(patrolIdleAnimationList, 0));
}

/// <summary>A dragon's corpse: falls in its death clip from the moment it appears.</summary>
public class dragonDeath : GameBehaviour
{
    public Wyrmshot.Engine.Animation? Anim;
    public AnimationClip? deathanim;

    protected override void Start()
    {
        Anim = CreatureKit.AnimationOf(this);
        Fall();
    }

    public void Fall() => CreatureKit.CrossFade(Anim, deathanim);
}
