using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>
/// Keeps one dragon of <see cref="dragons"/> on the attack and the others on patrol; when the attacker is killed the
/// next one in the list takes over.
/// </summary>
public class enemydragon : GameBehaviour
{
    /// <summary>The dragons in attack order.</summary>
    public GameObject?[] dragons = Array.Empty<GameObject?>();
    int i;

    /// <summary>Index of the current attacker.</summary>
    public int Current => i;

    protected override void Start() => switchdragon.switch1 = true;

    protected override void Update()
    {
        if (dragons == null || i < 0 || i >= dragons.Length) return;
        if (!dragons[i].Exists())
        {
            i++;
            if (i < dragons.Length && dragons[i].Exists())
            {
                CreatureKit.Enable(dragons[i]!.GetComponent<PatrolBehavior>(), false);
                CreatureKit.Enable(dragons[i]!.GetComponent<dragonattack>(), true);
            }
            return;
        }
        for (int j = 0; j < dragons.Length; j++)
        {
            if (j == i) { switchdragon.switch1 = false; continue; }
            var d = dragons[j];
            if (!d.Exists()) continue;
            CreatureKit.Enable(d.GetComponent<PatrolBehavior>(), true);
            CreatureKit.Enable(d.GetComponent<dragonattack>(), false);
        }
    }
}
