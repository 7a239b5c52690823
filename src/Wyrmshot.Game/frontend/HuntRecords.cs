using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// The hunt records of the hunt choice menu: one integer key per animal and hunt 2 to 4 ("Fox2" … "Hippo4"), 1 when
/// that hunt is open. Winning hunt k of an animal opens its hunt k + 1, so the hunts open one after another.
/// Hunt k of animal a (fox 0, stag 1, wolf 2, boar 3, rhino 4, hippo 5) is scene 7 + 4a + (k − 1).
/// </summary>
public static class HuntRecords
{
    public static readonly IReadOnlyList<string> Animals = new[] { "Fox", "Stag", "Wolf", "Boar", "Rhino", "Hippo" };
    public const int FirstHuntScene = 7;
    public const int LastHuntScene = FirstHuntScene + 6 * 4 - 1;

    /// <summary>The record key of an animal's hunt (2 to 4), for example "Wolf4".</summary>
    public static string Key(int animal, int hunt) => Animals[animal] + hunt;

    /// <summary>Scene index of an animal's hunt (1 to 4).</summary>
    public static int HuntScene(int animal, int hunt) => FirstHuntScene + 4 * animal + (hunt - 1);

    /// <summary>The animal and hunt of a hunt scene, or null for any other scene.</summary>
    public static (int Animal, int Hunt)? HuntOf(int sceneIndex)
    {
        if (sceneIndex < FirstHuntScene || sceneIndex > LastHuntScene) return null;
        int k = sceneIndex - FirstHuntScene;
        return (k / 4, k % 4 + 1);
    }

    /// <summary>Records a won hunt: the animal's next hunt opens (nothing after hunt 4 or outside the hunt scenes).</summary>
    public static void Completed(int huntSceneIndex)
    {
        var of = HuntOf(huntSceneIndex);
        if (of == null || of.Value.Hunt >= 4) return;
        Prefs.SetInt(Key(of.Value.Animal, of.Value.Hunt + 1), 1);
        Prefs.Save();
    }
}

/// <summary>
/// Put into a hunt scene beside its level clock: when the clock reports the hunt completed, the animal's next hunt
/// opens. <see cref="timer"/> names the clock (0 for TimerClass, 1 to 9 for TimerClass1 … TimerClass9); −1 watches all
/// ten. Only a completion that happens while the scene runs counts, not a flag left over from an earlier level.
/// </summary>
public class HuntRecord : GameBehaviour
{
    public int timer = -1;

    readonly bool[] _seen = new bool[LevelTimers.Count];
    bool _armed, _written;

    protected override void Update()
    {
        if (_written) return;
        for (int m = 0; m < LevelTimers.Count; m++)
        {
            if (timer >= 0 && m != timer) continue;
            bool done = LevelTimers.MissionComplete(m);
            if (_armed && done && !_seen[m])
            {
                _written = true;
                HuntRecords.Completed(SceneManager.CurrentIndex);
                return;
            }
            _seen[m] = done;
        }
        _armed = true;
    }
}
