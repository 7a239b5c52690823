using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Frontend.Journal;

/// <summary>The figures of the attempt in play (or the one just finished).</summary>
public sealed class RunFigures
{
    public string Scene = "";
    public int Shots, Hits, HeadShots, Kills;
    public float LongestKill, TimeLeft, StartTime;
    public bool Finished, Completed;
    /// <summary>The completion beat the best time left, or a kill beat the level's longest.</summary>
    public bool NewBestTime, NewLongestKill;

    public float Accuracy => Shots > 0 ? Math.Min(1f, (float)Hits / Shots) : 0f;

    public const float AccuracyStar = 0.6f, ClockStarShare = 1f / 3f;

    /// <summary>Stars earned: one for the goal, one for an accuracy of 60 % or more, one for a third of the clock left.</summary>
    public int Stars => !Completed ? 0 : 1 + (Accuracy >= AccuracyStar ? 1 : 0) + (StartTime > 0f && TimeLeft >= StartTime * ClockStarShare ? 1 : 0);
}

/// <summary>
/// Keeps the hunting journal up to date while the game runs: every level or hunt scene with a clock is an attempt;
/// the player's shots, hits, head shots and kills (with the bullet's flight in metres) are counted as they happen,
/// and the journal is saved on every kill and at the outcome. Kept across scene loads, created by the game.
/// </summary>
public class HuntLog : GameBehaviour
{
    /// <summary>The attempt in play, or the last one (null before the first level).</summary>
    public static RunFigures? Run { get; private set; }

    [ResetStatics]
    static void ResetStatics() { Run = null; s_active = null; }

    static HuntLog? s_active;
    LevelTimers.Member? _clock;
    int _shotsAtStart;
    long _generation = -1;
    int _lookedAt = -1;
    bool _armed;

    /// <summary>Today's date as the journal writes it (tests set a fixed day).</summary>
    public static Func<DateTime> Today = () => DateTime.Now;

    static JournalData J => JournalStore.Current.Data;

    protected override void Awake() { s_active = this; }

    protected override void LateUpdate()
    {
        var w = World.Current;
        if (w.Scenes.Generation != _generation) { _generation = w.Scenes.Generation; _clock = null; _lookedAt = -1; }
        // a level's clock may wake after its opening flight: looked for again whenever objects come or switch on
        if (_clock == null && w.ObjectsVersion != _lookedAt) { _lookedAt = w.ObjectsVersion; BeginScene(w); }
        if (_clock == null || Run == null || Run.Finished) return;
        bool done = _clock.MissionComplete(), over = _clock.GameOver();
        // a flag left over from an earlier level of the same clock does not count: it must be seen clear first
        if (!_armed) { _armed = !done && !over; if (_armed) Run.TimeLeft = _clock.MyTimer(); return; }
        if (done) Finish(true);
        else if (over) Finish(false);
        else Run.TimeLeft = Math.Max(0f, _clock.MyTimer());
        Run.Shots = ShotAlarm.shots - _shotsAtStart;
    }

    void BeginScene(World w)
    {
        _clock = ClockOfScene();
        _armed = false;
        if (_clock == null) return;
        string scene = w.Scenes.CurrentName;
        var row = LevelTable.Current.ForScene(scene);
        Run = new RunFigures { Scene = scene, StartTime = row?.StartTime ?? _clock.MyTimer() };
        _shotsAtStart = ShotAlarm.shots;
        J.Level(scene).attempts++;
        JournalStore.Current.Save();
    }

    /// <summary>The level clock running in this scene, or null (menus).</summary>
    static LevelTimers.Member? ClockOfScene()
    {
        foreach (var b in FindObjectsOfType<GameBehaviour>())
            if (LevelTimers.ByName(b.GetType().Name) is { } m) return m;
        return null;
    }

    void Finish(bool completed)
    {
        var run = Run!;
        run.Shots = ShotAlarm.shots - _shotsAtStart;
        run.Finished = true;
        run.Completed = completed;
        if (!completed) run.TimeLeft = 0f;
        var r = J.Level(run.Scene);
        r.shots += run.Shots;
        r.hits += run.Hits;
        r.headShots += run.HeadShots;
        r.hits = Math.Min(r.hits, r.shots);
        r.timeLeft.Add(run.TimeLeft);
        if (r.timeLeft.Count > JournalData.MaxAttemptsPlotted) r.timeLeft.RemoveRange(0, r.timeLeft.Count - JournalData.MaxAttemptsPlotted);
        if (completed)
        {
            r.completions++;
            var day = Today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            r.firstCompleted ??= day;
            r.lastCompleted = day;
            if (run.TimeLeft > r.bestTimeLeft) { run.NewBestTime = true; r.bestTimeLeft = run.TimeLeft; }
        }
        JournalStore.Current.Save();
    }

    /// <summary>A player's bullet struck a hit zone; <paramref name="killed"/> when that hit killed its target.</summary>
    public static void OnHit(HitZone zone, TargetHealth target, Bullet bullet, RaycastHit hit, bool killed)
    {
        var run = Run;
        if (!bullet.fromPlayer || run == null || run.Finished || s_active == null || s_active._clock == null) return;
        bool head = zone is Hit_Head;
        run.Hits++;
        if (head) run.HeadShots++;
        if (!killed) return;
        float metres = float.IsFinite(hit.distance) ? hit.distance : System.Numerics.Vector3.Distance(bullet.Origin, hit.point);
        run.Kills++;
        var j = J;
        var r = j.Level(run.Scene);
        float recordBefore = j.LongestKill;
        r.kills++;
        var animal = AnimalOf(target);
        r.killsByAnimal[animal] = r.killsByAnimal.GetValueOrDefault(animal) + 1;
        var a = j.Animal(animal);
        a.kills++;
        if (head) a.headShots++;
        a.longestKill = Math.Max(a.longestKill, metres);
        run.LongestKill = Math.Max(run.LongestKill, metres);
        if (metres > r.longestKill) { run.NewLongestKill |= r.longestKill > 0f; r.longestKill = metres; }
        bool record = metres > recordBefore;
        if (record) { j.bestShotMetres = metres; j.bestShotLevel = run.Scene; }
        // a new longest shot: the frame of its impact is kept as a picture (saved with the journal)
        if (record) BestShotPhoto.Take();
        else JournalStore.Current.Save();
    }

    /// <summary>The kind of animal a target is: its corpse's name without "corpse" ("Dragon corpse": Dragon), else its own name without numbers.</summary>
    public static string AnimalOf(TargetHealth? h)
    {
        if (h == null) return "Other";
        string name = h.deadbody is { Length: > 0 } d && d[0] != null ? d[0].name : h.gameObject.name;
        name = name.Replace("(Clone)", "").Replace("corpse", "", StringComparison.OrdinalIgnoreCase);
        name = new string(name.Where(c => !char.IsDigit(c)).ToArray()).Trim(' ', '.', '_', '-');
        if (name.Length == 0) return "Other";
        return char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();
    }

    /// <summary>Puts the journal keeper in the world: kept across scene loads.</summary>
    public static GameObject Install(World world)
    {
        var go = new GameObject("Hunting journal");
        go.AddComponent<HuntLog>();
        go.AddComponent<JournalScreen>();
        DontDestroyOnLoad(go);
        return go;
    }
}
