using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// One level of the game as content/levels.json gives it: the scene, the timer class that runs its clock, the
/// clock's values and keys, and what its card and briefing show.
/// </summary>
public sealed class LevelRow
{
    /// <summary>The level's scene.</summary>
    [TableRequired] public string Scene { get; set; } = "";
    /// <summary>The timer class (component) on the level's scene.</summary>
    [TableRequired] public string Timer { get; set; } = "";
    /// <summary>Number on the level's card and briefing pictures (1 up); 0: the level has no card.</summary>
    public int Number { get; set; }
    /// <summary>Seconds on the clock at level start.</summary>
    [TableRequired] public float StartTime { get; set; }
    /// <summary>Kills that complete the level (0: the level's own goal, every dragon downed).</summary>
    public int KillGoal { get; set; }
    /// <summary>Status5 kill count at which a run-out clock does not fail the level (-1: none).</summary>
    public int ExemptCount { get; set; } = -1;
    /// <summary>Seconds a hit on a timed body zone adds to the clock.</summary>
    public float BonusSeconds { get; set; }
    /// <summary>Message shown while a time bonus was just granted, and its place in fractions of the screen.</summary>
    public string BonusText { get; set; } = "";
    public float BonusX { get; set; } = 0.3f;
    public float BonusY { get; set; } = 0.25f;
    /// <summary>Level number of the first-completion keys ("doneN", "max_levels"); 0: none.</summary>
    public int ProgressLevel { get; set; }
    /// <summary>Key set to 1 while the completion screen shows.</summary>
    [TableRequired] public string CompletionKey { get; set; } = "";
    /// <summary>Key the next-level step opens in the title menu (null: none, and no level-select progress).</summary>
    public string? NextLevelKey { get; set; }
    /// <summary>Value written under <see cref="NextLevelKey"/>.</summary>
    public int NextLevelValue { get; set; }
    /// <summary>Scene index the menu buttons load (where the build's scene 1 is itself a level, scene 0 instead).</summary>
    public int MenuScene { get; set; } = 1;
    /// <summary>Promotion button on the completion screen.</summary>
    public PromotionPlace Promotion { get; set; }
    /// <summary>The objective, as the briefing and its strips show it.</summary>
    public string Brief { get; set; } = "";
    /// <summary>The creature the briefing and the second menu show.</summary>
    public string Quarry { get; set; } = "dragon";
    /// <summary>Name of the landscape painted on the level's card and pictures.</summary>
    public string Card { get; set; } = "";
    /// <summary>Dragons flying over the card's landscape.</summary>
    public int CardDragons { get; set; }
}

/// <summary>
/// The levels table, content/levels.json, read once per content folder (see <see cref="TableCache{T}"/>).
/// </summary>
public sealed class LevelTable
{
    public const string FileName = "levels.json";

    public string File { get; }
    public IReadOnlyList<LevelRow> Rows { get; }
    readonly Dictionary<string, LevelRow> _byScene = new(StringComparer.Ordinal);
    readonly Dictionary<string, LevelRow> _byTimer = new(StringComparer.Ordinal);

    LevelTable(string file, List<LevelRow> rows)
    {
        File = file;
        Rows = rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (!_byScene.TryAdd(r.Scene, r)) throw new SceneFileException(file, $"levels[{i}]", "scene", $"\"{r.Scene}\" has a row already");
            if (r.StartTime <= 0f) throw new SceneFileException(file, $"levels[{i}]", "startTime", "expected more than 0 seconds");
            if (r.KillGoal < 0) throw new SceneFileException(file, $"levels[{i}]", "killGoal", "expected 0 or more");
            if (r.Number < 0 || r.Number > 99) throw new SceneFileException(file, $"levels[{i}]", "number", "expected 0 to 99");
            if (r.Number > 0 && rows.Take(i).Any(o => o.Number == r.Number))
                throw new SceneFileException(file, $"levels[{i}]", "number", $"level {r.Number} has a row already");
            // the first row of a timer class is its own; other levels may run the same machine with their values
            _byTimer.TryAdd(r.Timer, r);
        }
    }

    static readonly TableCache<LevelTable> s_tables = new(FileName, path => new LevelTable(path, TableFile.Read<LevelRow>(path, "levels")), path => new LevelTable(path, []));

    /// <summary>The table of that content folder.</summary>
    public static LevelTable Of(string? contentRoot) => s_tables.Of(contentRoot);

    /// <summary>The table of the running world's content folder.</summary>
    public static LevelTable Current => s_tables.Current;

    /// <summary>Forgets the tables read, so the next use reads the files again (after an edit).</summary>
    public static void Reload() => s_tables.Clear();

    /// <summary>
    /// Every row names one of these clock classes and every class has a row; otherwise a content error naming the
    /// file and the row (the game checks its table against the registered classes as a world is set up).
    /// </summary>
    public void CheckTimers(IReadOnlyCollection<string> classes)
    {
        if (classes.Count == 0) return;
        for (int i = 0; i < Rows.Count; i++)
            if (!classes.Contains(Rows[i].Timer))
                throw new SceneFileException(File, $"levels[{i}]", "timer", $"unknown timer class \"{Rows[i].Timer}\" (known: {string.Join(", ", classes)})");
        if (Rows.Count == 0) return;
        foreach (var c in classes)
            if (!_byTimer.ContainsKey(c)) throw new SceneFileException(File, null, null, $"no row runs the timer class {c} (each clock class needs one)");
    }

    public LevelRow? ForScene(string scene) => _byScene.GetValueOrDefault(scene);

    /// <summary>The level with that card number, or null.</summary>
    public LevelRow? ForNumber(int number) => number <= 0 ? null : Rows.FirstOrDefault(r => r.Number == number);

    /// <summary>The row a timer class runs: the loaded scene's when that scene is run by this class, else the class's own.</summary>
    public LevelRow For(string timer, string scene)
    {
        if (_byScene.TryGetValue(scene, out var r) && r.Timer == timer) return r;
        return _byTimer.GetValueOrDefault(timer) ?? throw new SceneFileException(File, null, null, $"no level row for the timer class {timer}");
    }

    /// <summary>The levels that have cards, by number.</summary>
    public IEnumerable<LevelRow> Numbered => Rows.Where(r => r.Number > 0).OrderBy(r => r.Number);
}
