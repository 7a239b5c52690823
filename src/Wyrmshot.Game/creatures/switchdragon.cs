using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// Switches one dragon between its patrol and its single-shot attacker through the shared <see cref="switch1"/>:
/// true keeps it patrolling in its flight clip; false sends it to attack <see cref="countvar3"/> seconds later.
/// </summary>
public class switchdragon : GameBehaviour
{
    /// <summary>Patrol of the switched dragon (shared by all switchers).</summary>
    public static PatrolBehavior? pb1;
    /// <summary>Attacker of the switched dragon (shared by all switchers).</summary>
    public static dragonattack? da1;
    public GameObject? dragon1;
    /// <summary>True: the dragon patrols; false: it is sent to attack.</summary>
    public static bool switch1 = true;
    /// <summary>Seconds between the order to attack and the attack.</summary>
    public int countvar3;
    public int i;

    [ResetStatics]
    static void ResetStatics() { pb1 = null; da1 = null; switch1 = true; }

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (!dragon1.Exists()) return;
        pb1 = dragon1.GetComponent<PatrolBehavior>();
        da1 = dragon1.GetComponent<dragonattack>();
    }

    protected override void Update()
    {
        if (!dragon1.Exists()) return;
        Refresh();
        if (switch1) back();
        else Invoke(nameof(attackkk), countvar3);
    }

    /// <summary>Patrol on, attacker off, in the flight clip.</summary>
    public void back()
    {
        if (!pb1.Exists() || !da1.Exists()) return;
        if (dragon1.Exists()) CreatureKit.AnimationOf(dragon1)?.Play("fly");
        pb1.enabled = true;
        da1.enabled = false;
    }

    /// <summary>Patrol off, attacker on.</summary>
    public void attackkk()
    {
        if (!pb1.Exists() || !da1.Exists()) return;
        pb1.enabled = false;
        da1.enabled = true;
    }
}
