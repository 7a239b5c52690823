using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// The machine of a dragon resting on the ground until the player's first shot, when it takes off and hands over to
/// its flight component <typeparamref name="TFlight"/> on its dragon object. The alarm flags are one set per member
/// class: each member listens to the shot alarm, which raises them for every bullet.
/// </summary>
public abstract class GroundTakeOff<TSelf, TFlight> : GameBehaviour where TSelf : GroundTakeOff<TSelf, TFlight> where TFlight : Behaviour
{
    /// <summary>The flight component on the dragon object.</summary>
    protected TFlight? da1;
    /// <summary>The player has shot.</summary>
    public static bool onground;
    /// <summary>The dragon is still on the ground.</summary>
    public static bool idle = true;
    /// <summary>A shot is pending for the take-off.</summary>
    public static bool firee;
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

    /// <summary>The object that carries the flight component (each member names it with its own field).</summary>
    protected abstract GameObject? Dragon { get; }

    protected T? OnDragon<T>() where T : Component => Dragon.Exists() ? Dragon.GetComponent<T>() : null;

    protected void CrossFade(AnimationClip? clip) => CreatureKit.CrossFade(CreatureKit.AnimationOf(this), clip);

    protected override void Start()
    {
        count = 0;
        Settle();
    }

    /// <summary>How the dragon waits when the level starts: in its idle clip.</summary>
    protected virtual void Settle() => CrossFade(idle1);

    protected override void Update()
    {
        Track();
        if (!onground && idle && !firee) CrossFade(idle1);
        if (onground && firee && count == 1) TakeOff();
    }

    /// <summary>Finds the flight component again every frame (the dragon object may gain or lose it).</summary>
    protected virtual void Track() => da1 = OnDragon<TFlight>();

    /// <summary>Straight into the flight clip with the flight component on (every frame of the take-off).</summary>
    protected virtual void TakeOff()
    {
        CrossFade(fly);
        idle = false;
        CreatureKit.Enable(da1, true);
    }
}

/// <summary>A member that takes off straight into its flight, its dragon object named <see cref="dragonground11"/>.</summary>
public abstract class DirectTakeOff<TSelf, TFlight> : GroundTakeOff<TSelf, TFlight> where TSelf : DirectTakeOff<TSelf, TFlight> where TFlight : Behaviour
{
    /// <summary>The dragon that carries the flight component.</summary>
    public GameObject? dragonground11;

    protected override GameObject? Dragon => dragonground11;
}

/// <summary>A dragon resting on the ground that takes off at the player's first shot and flies at them with the repeating attacker.</summary>
public class dragonground1 : DirectTakeOff<dragonground1, dragonsattackmore>;

/// <summary>A dragon resting on the ground that takes off at the player's first shot onto its patrol.</summary>
public class patrol22 : DirectTakeOff<patrol22, PatrolBehavior>;

/// <summary>
/// A dragon resting on the ground that, at the player's first shot, walks off on its patrol for 1.5 s and then takes
/// off at the player with its single-shot attacker.
/// </summary>
public class dragonground : GroundTakeOff<dragonground, dragonattack>
{
    PatrolBehavior? pb1;
    /// <summary>The dragon that carries the attacker and the patrol.</summary>
    public GameObject? dragonground1;

    protected override GameObject? Dragon => dragonground1;

    /// <summary>Attacker and patrol found once and both switched off; the dragon stands in its walk clip.</summary>
    protected override void Settle()
    {
        da1 = OnDragon<dragonattack>();
        pb1 = OnDragon<PatrolBehavior>();
        CreatureKit.Enable(da1, false);
        CreatureKit.Enable(pb1, false);
        CrossFade(walk);
    }

    protected override void Track() { }

    protected override void TakeOff()
    {
        idle = false;
        CrossFade(walk);
        walk1();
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
        CrossFade(fly);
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
