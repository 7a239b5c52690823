using System.Numerics;
using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// Reads the outcome of a level from its clocks: every level clock class (TimerClass … TimerClass9 and any later
/// one) keeps its own completion and failure flags, raised on the first pass of its completion or failure screen.
/// </summary>
public static class LevelOutcome
{
    static readonly Lazy<(FieldInfo complete, FieldInfo over)[]> s_flags = new(() =>
        typeof(LevelTimer<>).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && LevelTimerBase(t) != null)
            .Select(t => LevelTimerBase(t)!)
            .Distinct()
            .Select(b => (b.GetField("MissionComplete_bool")!, b.GetField("GameOver_bool")!))
            .ToArray());

    /// <summary>The type is a level clock class.</summary>
    public static bool IsClock(Type t) => LevelTimerBase(t) != null;

    static Type? LevelTimerBase(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(LevelTimer<>)) return b;
        return null;
    }

    /// <summary>Some level clock's completion screen showed (or a clock in the scene reports its level completed).</summary>
    public static bool Completed(World w) => s_flags.Value.Any(f => (bool)f.complete.GetValue(null)!);

    /// <summary>Some level clock's failure screen showed.</summary>
    public static bool Failed(World w) => s_flags.Value.Any(f => (bool)f.over.GetValue(null)!);

    /// <summary>
    /// The completion screen of a clock of this scene showed. The flags are statics of each clock class, raised for the
    /// rest of the program run once shown; a run that plays several levels asks only the clocks of the scene loaded.
    /// </summary>
    public static bool CompletedInScene(World w) => SceneFlags(w, complete: true);

    /// <summary>The failure screen of a clock of this scene showed.</summary>
    public static bool FailedInScene(World w) => SceneFlags(w, complete: false);

    static bool SceneFlags(World w, bool complete)
    {
        foreach (var c in w.FindObjectsOfType<GameBehaviour>())
        {
            var b = LevelTimerBase(c.GetType());
            if (b != null && (bool)b.GetField(complete ? "MissionComplete_bool" : "GameOver_bool")!.GetValue(null)!) return true;
        }
        return false;
    }

    /// <summary>The level clocks in the scene showing their objective page, with the page's PLAY button (screen pixels).</summary>
    public static IEnumerable<(Component timer, Rect play)> ObjectivePages(World w)
    {
        foreach (var c in EngineObject.FindObjectsOfType<GameBehaviour>())
        {
            if (!c.isActiveAndEnabled || LevelTimerBase(c.GetType()) == null) continue;
            var f = c.GetType().GetField("level_second");
            if (f?.GetValue(c) is not true) continue;
            // where the page lays its button out, or where the interface scale put it: the clock's button nearest there
            var laid = new Rect(0.4f * Screen.width, 0.6f * Screen.height, 0.26f * Screen.width, 0.11f * Screen.height);
            var drawn = w.Gui.Pressables.Where(p => p.Owner == c).Select(p => p.Rect).OrderBy(r => Vector2.Distance(r.center, laid.center)).ToList();
            yield return (c, drawn.Count > 0 ? drawn[0] : laid);
        }
    }
}
