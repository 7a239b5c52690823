using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The hit points of a target (an animal, a dragon): the hit zones on its body damage it; the hit that kills it
/// counts the kill for the score and every level clock, puts a corpse in its place in its pose and removes it.
/// <see cref="Status1"/> and <see cref="Status5"/> are this machine with their own values.
/// </summary>
public abstract class TargetHealth : GameBehaviour
{
    /// <summary>Corpse templates; entry 0 is the one a counted kill uses.</summary>
    public GameObject[] deadbody = Array.Empty<GameObject>();
    public int hp = 100;

    Vector3 velositydamage;
    ActionCamera? actioncam;
    RagdollReplace? ragdollReplace;

    /// <summary>Force of the last hit taken.</summary>
    public Vector3 LastHitForce => velositydamage;
    public bool IsLiving => hp > 0;

    /// <summary>Seconds the corpse stays.</summary>
    protected abstract float CorpseLifetime { get; }
    /// <summary>The corpse takes the target's pose whatever the scene holds, and the kit's action camera is turned to it.</summary>
    protected abstract bool WatchesCorpse { get; }
    /// <summary>One more kill of this class.</summary>
    protected abstract void CountDeath();

    /// <summary>Damage from a hit zone: a kill is counted for the score and the level clocks.</summary>
    public void ApplyDamage(int damage, Vector3 velosity, int deadIndex)
    {
        if (!Damage(damage, velosity)) return;
        CountDeath();
        Score.score += 5;
        CountKillForClocks();
        Score.kills++;
        Score.previousscore += 10;
        Dead(0);
    }

    /// <summary>Damage from anything else: a kill leaves a random corpse and is not counted.</summary>
    public void ApplyDamage(int damage, Vector3 velosity)
    {
        if (!Damage(damage, velosity)) return;
        Dead(Rng.Range(0, deadbody?.Length ?? 0));
    }

    /// <summary>Takes the damage; true when it killed the target.</summary>
    bool Damage(int damage, Vector3 velosity)
    {
        if (hp <= 0) return false;
        velositydamage = velosity;
        hp -= damage;
        return hp <= 0;
    }

    /// <summary>Every kill goal moves on, whatever the level (the quick hunt of <see cref="TimerClass2"/> included).</summary>
    static void CountKillForClocks() => LevelTimers.CountKill();

    /// <summary>Replaces the target by corpse <paramref name="index"/> (nothing when there is no such template).</summary>
    public void Dead(int index)
    {
        var bodies = deadbody;
        if (bodies == null || index < 0 || index >= bodies.Length || bodies[index] == null) return;
        var corpse = Instantiate(bodies[index], transform.position, Quaternion.Identity);
        ragdollReplace = corpse.GetComponent<RagdollReplace>() ?? corpse.GetComponentInChildren<RagdollReplace>(true);
        actioncam = ActionCamera.Find();
        if (WatchesCorpse)
        {
            if (actioncam != null) actioncam.lookAtTarget = corpse;
            CopyTransformsRecurse(transform, corpse.transform);
        }
        else if (actioncam != null) CopyTransformsRecurse(transform, corpse.transform);
        Destroy(corpse, CorpseLifetime);
        Destroy(gameObject);
    }

    /// <summary>Gives <paramref name="dst"/> and its children, matched by name level by level, the pose of <paramref name="src"/>'s tree.</summary>
    public void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.position = src.position;
        dst.rotation = src.rotation;
        if (WatchesCorpse && actioncam != null && actioncam.lookAtRoot == gameObject && ragdollReplace != null)
            actioncam.lookAtTarget = ragdollReplace.LookAtObject;
        foreach (var c in dst.Children)
        {
            var s = ChildNamed(src, c.name);
            if (s != null) CopyTransformsRecurse(s, c);
        }
    }

    static Transform? ChildNamed(Transform parent, string name)
    {
        foreach (var c in parent.Children) if (c.name == name) return c;
        return null;
    }
}

/// <summary>A target machine with its own kill count: <see cref="died"/> is one value per member class.</summary>
public abstract class TargetHealth<TSelf> : TargetHealth where TSelf : TargetHealth<TSelf>
{
    /// <summary>Kills of targets of this class since a component of the class last started.</summary>
    public static int died;

    [ResetStatics]
    static void ResetStatics() { died = 0; }

    protected override void Start() { died = 0; }
    protected override void CountDeath() => died++;
}

/// <summary>
/// Health of the hunt levels' animals (hit through <see cref="Hit_Body1"/> … <see cref="Hit_Body5"/>). Its corpse stays
/// 5 seconds, always takes the animal's pose and is watched by the kit's action camera.
/// </summary>
public class Status1 : TargetHealth<Status1>
{
    protected override float CorpseLifetime => 5f;
    protected override bool WatchesCorpse => true;
}

/// <summary>
/// Health of the targets counted by the quick-hunt clocks (hit through <see cref="Hit_Body"/> and <see cref="Hit_Head"/>).
/// Its corpse stays 3 seconds and takes the target's pose only where the kit's action camera is in the scene.
/// </summary>
public class Status5 : TargetHealth<Status5>
{
    protected override float CorpseLifetime => 3f;
    protected override bool WatchesCorpse => false;
}
