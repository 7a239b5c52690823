using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>Plays four clips in a fixed cycle on the spot: 1 s, 1 s, 1 s, then 3 s of the fourth, and again.</summary>
public class walkidle : GameBehaviour
{
    /// <summary>Entries 0 to 3 are the clips of the cycle.</summary>
    public AnimationClip?[] patrolWalkAnimationList = Array.Empty<AnimationClip?>();
    public Transform?[] patrolPoints = Array.Empty<Transform?>();
    /// <summary>A new cycle starts in the next frame.</summary>
    public bool idle11 = true;

    protected override void Update()
    {
        if (!idle11) return;
        idle11 = false;
        idle();
    }

    void Step(int entry) => CreatureKit.CrossFade(CreatureKit.AnimationOf(this), CreatureKit.Entry(patrolWalkAnimationList, entry));

    public void idle() { Step(0); Invoke(nameof(walk), 1f); }
    public void walk() { Step(1); Invoke(nameof(run), 1f); }
    public void run() { Step(2); Invoke(nameof(fly), 1f); }
    public void fly() { Step(3); Invoke(nameof(idell), 3f); }
    public void idell() => idle11 = true;
}
