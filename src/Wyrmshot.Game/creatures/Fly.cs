using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>Holds a dragon's patrol until the alarm, then lets it fly (not while paused).</summary>
public class Fly : GameBehaviour
{
    public PatrolBehavior? pbehavior;

    protected override void Start() => CreatureKit.Enable(pbehavior, false);

    protected override void Update()
    {
        if (!CreatureKit.Paused && CreatureKit.Alarm) CreatureKit.Enable(pbehavior, true);
    }
}

/// <summary>Shows the scripted approach flight until the alarm, then hands the dragon to its patrol.</summary>
public class FlyFire : GameBehaviour
{
    public PatrolBehavior? pbehavior;
    public animationScript? anim;

    protected override void Start()
    {
        CreatureKit.Enable(pbehavior, false);
        CreatureKit.Enable(anim, true);
    }

    protected override void Update()
    {
        if (CreatureKit.Paused || !CreatureKit.Alarm) return;
        CreatureKit.Enable(pbehavior, true);
        CreatureKit.Enable(anim, false);
    }
}
