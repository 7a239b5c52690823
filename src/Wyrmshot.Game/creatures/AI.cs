/*
 * Steers one creature by its distance to the player. Awake sets up the clips and Start looks up
 * the player once, by tag; without a player Update does nothing. Each frame, Update measures the
 * distance before moving and uses that one value to choose speed and clip, to move and bite while
 * chasing, and then to start or drop the chase.
 */
using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// A chaser: idles until the player comes within <see cref="chaseRange"/>, then walks after them, turning toward
/// them, stands off at <see cref="dontComeCloserRange"/>, bites below <see cref="attackRange"/> at most every
/// <see cref="attackRepeatTime"/> seconds, and gives up beyond <see cref="giveUpRange"/>.
/// </summary>
public class AI : GameBehaviour
{
    public Transform? target;
    public int moveSpeed = 3;
    public int rotationSpeed = 3;
    public int attackRange = 3;
    public int chaseRange = 10;
    public int giveUpRange = 20;
    public float attackRepeatTime = 1.5f;
    /// <summary>The object whose clip animation shows the creature.</summary>
    public GameObject? anim;
    /// <summary>Damage sent with each bite.</summary>
    public float maximumHitPoints = 5f;
    public float hitPoints = 5f;
    /// <summary>Bite sound.</summary>
    public AudioClip? attack;
    bool chasing;
    float attackTime;
    public bool checkRay;
    public string idleAnim = "idle";
    public string walkAnim = "walk";
    public string attackAnim = "attack";
    public int dontComeCloserRange = 4;
    Transform? myTransform;

    /// <summary>True while the creature chases the player.</summary>
    public bool Chasing => chasing;

    /// <summary>
    /// Searched anew on each read. Once anim is set, a missing clip animation below it gives null,
    /// with no fallback to this object.
    /// </summary>
    Wyrmshot.Engine.Animation? Clips => anim.Exists() ? CreatureKit.AnimationOf(anim) : CreatureKit.AnimationOf(this);

    protected override void Awake()
    {
        myTransform = transform;
        var a = Clips;
        if (!a.Exists()) return;
        a.wrapMode = WrapMode.Loop;
        var bite = a[attackAnim];
        if (bite != null)
        {
            // The bite is the exception to the loop, on a layer apart from the walk and idle clips
            // that Update fades in again every frame.
            bite.wrapMode = WrapMode.Once;
            bite.layer = 2;
        }
        a.Stop();
    }

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        target = player.Exists() ? player.transform : null;
    }

    protected override void Update()
    {
        if (!target.Exists() || myTransform == null) return;
        var me = myTransform;
        var a = Clips;
        float distance = (target.position - me.position).Length();

        if (distance >= dontComeCloserRange)
        {
            // Redrawn each frame as 4 or 5 (the upper bound is excluded), so a speed set in the
            // scene does not last.
            moveSpeed = Rng.Range(4, 6);
            a?.CrossFade(walkAnim);
        }
        else
        {
            moveSpeed = 0;
            Idle(a);
        }

        if (chasing)
        {
            me.position += me.forward * moveSpeed * Time.deltaTime;
            var look = Rot.LookRotation(target.position - me.position);
            var turned = Rot.Slerp(me.rotation, look, rotationSpeed * Time.deltaTime);
            // Only the yaw is kept, so the creature stays upright and its forward axis level when
            // the player is higher or lower.
            me.rotation = Rot.Euler(0f, Rot.ToEuler(turned).Y, 0f);

            // Between chaseRange and giveUpRange the state holds: with 10 and 20, a player at 15
            // is still chased but does not start a chase.
            if (distance > giveUpRange) chasing = false;
            if (distance < attackRange && Time.time > attackTime)
            {
                var bite = CreatureKit.State(a, attackAnim);
                if (bite != null) bite.speed = 2f;
                a?.CrossFade(attackAnim);
                PlayerDamage.Apply(maximumHitPoints);
                // A bite at 10 s allows the next after 11.5 s; attackTime starts at 0, so the
                // first needs no wait.
                attackTime = Time.time + attackRepeatTime;
                var source = GetComponent<AudioSource>();
                // The scale cancels the source's own volume (0.5 × 2 = 1); the check above zero
                // prevents a division by zero.
                if (source.Exists() && attack != null && source.volume > 0f) source.PlayOneShot(attack, 1f / source.volume);
            }
        }
        if (!chasing)
        {
            // Comes after the walk fade above, so a creature that is not chasing ends the frame
            // fading to idle at any distance.
            Idle(a);
            if (distance < chaseRange) chasing = true;
        }
    }

    void Idle(Wyrmshot.Engine.Animation? a)
    {
        var idle = CreatureKit.State(a, idleAnim);
        if (idle != null) idle.speed = 0.4f;
        a?.CrossFade(idleAnim);
    }
}
