using System.Numerics;
using Wyrmshot.Engine;
using ClipAnimation = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Game.Creatures;

/// <summary>The two steps of a waypoint patrol.</summary>
public enum PatrolBehaviorState : int
{
    MovingToNextPatrolPoint = 0,
    WaitingForNextMove = 1,
}

/// <summary>
/// The waypoint patrol both patrols run: fly or walk to the next point of the route, wait there a random while,
/// go on to the next one, round and round. Under the alarm the creature goes 2.5 times as fast. While the game is
/// paused it stands still with its body free; while it waits at a point its body is frozen.
/// </summary>
public abstract class PatrolMachine : GameBehaviour
{
    /// <summary>Arrival distance at a waypoint.</summary>
    public const float ArriveDistance = 0.1f;
    /// <summary>Extra speed under the alarm, on top of the walking speed.</summary>
    public const float AlarmExtra = 1.5f;

    public Transform?[] patrolPoints = Array.Empty<Transform?>();
    public float patrolWalkSpeed;
    public AnimationClip?[] patrolWalkAnimationList = Array.Empty<AnimationClip?>();
    public AnimationClip?[] patrolIdleAnimationList = Array.Empty<AnimationClip?>();
    public float delayAtPatrolPointMin;
    public float delayAtPatrolPointMax;
    protected PatrolBehaviorState patrolBehaviorState;
    protected int patrolPointIndex;
    protected float timeToWaitBeforeNextMove;
    public GameObject? dragon;

    /// <summary>The current step (for tools and tests).</summary>
    public PatrolBehaviorState State => patrolBehaviorState;
    /// <summary>The waypoint being approached.</summary>
    public int PointIndex => patrolPointIndex;
    /// <summary>Seconds of waiting left.</summary>
    public float WaitLeft => timeToWaitBeforeNextMove;

    protected void BeginPatrol(float wait)
    {
        patrolBehaviorState = PatrolBehaviorState.MovingToNextPatrolPoint;
        patrolPointIndex = 0;
        timeToWaitBeforeNextMove = wait;
        PlayRandomWalkAnimation();
    }

    /// <summary>One frame of the patrol, after the member's own first work.</summary>
    protected void PatrolFrame()
    {
        var body = GetComponent<Rigidbody>();
        FreeBody(body);
        if (CreatureKit.Paused) return;
        switch (patrolBehaviorState)
        {
            case PatrolBehaviorState.MovingToNextPatrolPoint:
                MoveStep();
                FreeBody(body);
                break;
            case PatrolBehaviorState.WaitingForNextMove:
                WaitStep(body);
                break;
        }
    }

    static void FreeBody(Rigidbody? body)
    {
        if (!body.Exists()) return;
        body.constraints = RigidbodyConstraints.None;
        body.useGravity = false;
    }

    void MoveStep()
    {
        if (!HasPoint(patrolPointIndex)) return;
        var destination = GetCurrentDestination();
        var t = transform;
        var to = destination - t.position;
        if (to != Vector3.Zero) t.rotation = Rot.LookRotation(to);
        Advance(t, destination, patrolWalkSpeed * Time.deltaTime);
        if (CreatureKit.Alarm) Advance(t, destination, patrolWalkSpeed * AlarmExtra * Time.deltaTime);
        if (Vector3.Distance(t.position, destination) < ArriveDistance)
        {
            timeToWaitBeforeNextMove = Rng.Range(delayAtPatrolPointMin, delayAtPatrolPointMax);
            patrolBehaviorState = PatrolBehaviorState.WaitingForNextMove;
            PlayRandomIdleAnimation();
        }
    }

    // Along the creature's own forward axis; a leg ends at its waypoint rather than overshooting it and circling back.
    static void Advance(Transform t, Vector3 destination, float step)
    {
        if (!(step > 0f)) return;
        float left = Vector3.Distance(t.position, destination);
        t.position += t.forward * MathF.Min(step, left);
    }

    void WaitStep(Rigidbody? body)
    {
        if (body.Exists()) body.constraints = RigidbodyConstraints.FreezeAll;
        timeToWaitBeforeNextMove -= Time.deltaTime;
        if (timeToWaitBeforeNextMove < 0f)
        {
            ChooseNextDestination();
            patrolBehaviorState = PatrolBehaviorState.MovingToNextPatrolPoint;
            PlayRandomWalkAnimation();
        }
    }

    bool HasPoint(int i) => patrolPoints != null && i >= 0 && i < patrolPoints.Length && patrolPoints[i].Exists();

    /// <summary>Where the current leg goes: the waypoint being approached.</summary>
    public Vector3 GetCurrentDestination() => HasPoint(patrolPointIndex) ? patrolPoints[patrolPointIndex]!.position : transform.position;

    /// <summary>The next waypoint, back to the first after the last.</summary>
    public void ChooseNextDestination()
    {
        int n = patrolPoints?.Length ?? 0;
        patrolPointIndex = patrolPointIndex + 1 >= n ? 0 : patrolPointIndex + 1;
    }

    public void PlayRandomWalkAnimation() => CrossFadeRandom(patrolWalkAnimationList);
    public void PlayRandomIdleAnimation() => CrossFadeRandom(patrolIdleAnimationList);

    void CrossFadeRandom(AnimationClip?[]? list)
    {
        if (list == null || list.Length == 0) return;
        CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Pick(list));
    }

    protected ClipAnimation? Anim => CreatureKit.AnimationOf(this);
}

/// <summary>
/// The patrol of the dragons (and of the animals before the alarm): the waypoint route with random walk and idle clips.
/// </summary>
public class PatrolBehavior : PatrolMachine
{
    /// <summary>Kept for the scenes' sake; nothing reads it.</summary>
    public static bool attackk;
    public float countvar;
    /// <summary>The last patrolling instance's <see cref="countvar"/>.</summary>
    public static float countvar2;

    [ResetStatics]
    static void ResetStatics() { attackk = false; countvar2 = 0f; }

    protected override void Start() => BeginPatrol(0f);

    protected override void Update()
    {
        countvar2 = countvar;
        PatrolFrame();
    }

    /// <summary>Ends a fire attack's lock: the single-shot attackers may breathe fire again.</summary>
    public static void fun() => dragonattack.count = 0;

    /// <summary>Sends the switched dragon to attack and re-arms the single-shot attack (for animation events and scene messages).</summary>
    public void switch11()
    {
        switchdragon.switch1 = false;
        dragonattack.attackk = true;
    }
}

/// <summary>
/// The second patrol: the same route, and <see cref="countvar"/> seconds after it is switched on it hands its dragon
/// over to the repeating attacker for good.
/// </summary>
public class PatrolBehavior1 : PatrolMachine
{
    dragonsattackmore? da;
    PatrolBehavior1? pb;
    /// <summary>Kept for the scenes' sake; nothing reads it.</summary>
    public static bool attackk;
    public float countvar;
    /// <summary>The hand-over delay last scheduled.</summary>
    public static float countvar2;

    [ResetStatics]
    static void ResetStatics() { attackk = false; countvar2 = 0f; }

    public PatrolBehavior1() => patrolWalkSpeed = 15f;

    protected override void Start()
    {
        if (dragon.Exists())
        {
            da = dragon.GetComponent<dragonsattackmore>();
            pb = dragon.GetComponent<PatrolBehavior1>();
        }
        CreatureKit.Enable(da, false);
        CreatureKit.Enable(pb, true);
        BeginPatrol(-1f);
    }

    protected override void Update()
    {
        countvar2 = countvar;
        Invoke(nameof(switch11), countvar2);
        PatrolFrame();
    }

    /// <summary>The hand-over: the repeating attacker on, this patrol off.</summary>
    public void switch11()
    {
        CreatureKit.Enable(da, true);
        CreatureKit.Enable(pb, false);
    }
}
