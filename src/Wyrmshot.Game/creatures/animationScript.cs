using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// The scripted approach flight: fly to <see cref="target"/>, then on to <see cref="target2"/>, hover there in the idle
/// clip and flap again a second later.
/// </summary>
public class animationScript : GameBehaviour
{
    public Transform? target;
    public Transform? target2;
    public float localSpeed = 4f;
    Transform? _me;
    int counter = 1;
    public float speed;
    public Transform? model;
    /// <summary>The clip of the first leg and of the end of each hover.</summary>
    public AnimationClip? deathAnim;
    public AnimationClip? fly;
    public AnimationClip? idle;

    /// <summary>1 flying to the first point, 2 to the second, 3 arrived, 4 after the pause.</summary>
    public int Stage => counter;

    protected override void Start()
    {
        if (_me == null) _me = transform;
    }

    static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    protected override void Update()
    {
        var t = transform;
        var anim = CreatureKit.AnimationOf(this);
        float step = speed * Time.deltaTime;
        if (counter == 1)
        {
            CreatureKit.Play(anim, deathAnim);
            if (target.Exists()) t.position = Vec.MoveTowards(t.position, target.position, step);
        }
        if (target.Exists() && Same(t.position, target.position))
        {
            CreatureKit.Stop(anim, deathAnim);
            CreatureKit.Play(anim, fly);
            counter = 2;
        }
        if (counter == 2)
        {
            CreatureKit.Play(anim, fly);
            if (target2.Exists()) t.position = Vec.MoveTowards(t.position, target2.position, step);
        }
        if (target2.Exists() && Same(t.position, target2.position))
        {
            CreatureKit.Stop(anim, fly);
            counter = 3;
            CreatureKit.Play(anim, idle);
            Invoke(nameof(delay), 1f);
        }
    }

    /// <summary>Ends the hover at the second point.</summary>
    public void delay()
    {
        counter = 4;
        CancelInvoke(nameof(delay));
        CreatureKit.Stop(CreatureKit.AnimationOf(this), fly);
        CreatureKit.Play(CreatureKit.AnimationOf(this), deathAnim);
    }
}
