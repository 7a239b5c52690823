/*
 * Fills numbered spawn points from templates and refills a point once its creature is gone. The
 * base class runs the loop: Start tries each point once, and Update repeats the attempt for points
 * whose creature no longer exists. Subclasses supply the number of points and map each index to a
 * template field and a live-creature field, which is the only state the loop relies on.
 */
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>Keeps one live creature at each named spawn point: template k always goes to "Enemy_Origin_pt" + k.</summary>
public abstract class SpawnKeeper : GameBehaviour
{
    /// <summary>Spawn point k (1-based) is the scene object of this name + k.</summary>
    public const string PointName = "Enemy_Origin_pt";

    /// <summary>
    /// Highest k the loops reach; Template, Live and SetLive each need a case for 1 up to this
    /// number.
    /// </summary>
    protected abstract int Points { get; }
    protected abstract GameObject? Template(int k);
    protected abstract GameObject? Live(int k);
    protected abstract void SetLive(int k, GameObject? creature);

    protected override void Start()
    {
        for (int k = 1; k <= Points; k++) Spawn(k);
    }

    protected override void Update()
    {
        // There is no respawn delay: a lost creature is replaced on the next Update that finds its
        // slot empty.
        for (int k = 1; k <= Points; k++)
            if (!Live(k).Exists()) Spawn(k);
    }

    void Spawn(int k)
    {
        var template = Template(k);
        var point = GameObject.Find(PointName + k);
        // With the template or the point missing, the slot stays empty, so Update tries again next
        // frame and a point added later still gets its creature.
        if (!template.Exists() || !point.Exists()) return;
        SetLive(k, EngineObject.Instantiate(template, point.transform.position, System.Numerics.Quaternion.Identity));
    }

    /// <summary>The live creature of spawn point k (1-based), or null.</summary>
    public GameObject? Creature(int k) => Live(k).Exists() ? Live(k) : null;
}

/// <summary>Three spawn points.</summary>
[ComponentName("Enemy Instantiate_me")]
public class Enemy_Instantiate_me : SpawnKeeper
{
    public GameObject? enemy1, enemy2, enemy3;
    GameObject? enemyIns1, enemyIns2, enemyIns3;
    public bool startInsTopEnemy;

    protected override int Points => 3;

    /// <summary>
    /// For k = 2, enemy2 is copied at "Enemy_Origin_pt2" and the copy is kept in enemyIns2.
    /// </summary>
    protected override GameObject? Template(int k) => k switch { 1 => enemy1, 2 => enemy2, 3 => enemy3, _ => null };

    protected override GameObject? Live(int k) => k switch { 1 => enemyIns1, 2 => enemyIns2, 3 => enemyIns3, _ => null };

    protected override void SetLive(int k, GameObject? creature)
    {
        switch (k)
        {
            case 1: enemyIns1 = creature; break;
            case 2: enemyIns2 = creature; break;
            case 3: enemyIns3 = creature; break;
        }
    }
}

/// <summary>Five spawn points.</summary>
[ComponentName("Enemy Instantiate_me1")]
public class Enemy_Instantiate_me1 : SpawnKeeper
{
    public GameObject? enemy1, enemy2, enemy3, enemy4, enemy5;
    GameObject? enemyIns1, enemyIns2, enemyIns3, enemyIns4, enemyIns5;
    public bool startInsTopEnemy;

    protected override int Points => 5;

    protected override GameObject? Template(int k) => k switch { 1 => enemy1, 2 => enemy2, 3 => enemy3, 4 => enemy4, 5 => enemy5, _ => null };

    protected override GameObject? Live(int k) => k switch { 1 => enemyIns1, 2 => enemyIns2, 3 => enemyIns3, 4 => enemyIns4, 5 => enemyIns5, _ => null };

    /// <summary>
    /// Must store into the field Live reads for the same k; otherwise the slot looks empty and
    /// Update spawns another copy every frame.
    /// </summary>
    protected override void SetLive(int k, GameObject? creature)
    {
        switch (k)
        {
            case 1: enemyIns1 = creature; break;
            case 2: enemyIns2 = creature; break;
            case 3: enemyIns3 = creature; break;
            case 4: enemyIns4 = creature; break;
            case 5: enemyIns5 = creature; break;
        }
    }
}
