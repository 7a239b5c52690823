using System.Text.Json;
using System.Text.Json.Serialization;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;

namespace Wyrmshot.Game.Frontend.Journal;

/// <summary>What the journal keeps for one level or hunt, over every attempt at it.</summary>
public sealed class LevelRecord
{
    public int attempts, completions;
    /// <summary>Most seconds left on the clock at a completion (-1: never completed).</summary>
    public float bestTimeLeft = -1f;
    public int shots, hits, headShots, kills;
    /// <summary>Longest kill, metres from the muzzle to the impact.</summary>
    public float longestKill;
    public Dictionary<string, int> killsByAnimal = new(StringComparer.Ordinal);
    /// <summary>Dates (yyyy-MM-dd) of the first and the latest completion.</summary>
    public string? firstCompleted, lastCompleted;
    /// <summary>Seconds left at the end of each finished attempt, oldest first (0: the clock ran out).</summary>
    public List<float> timeLeft = new();

    public float Accuracy => shots > 0 ? Math.Min(1f, (float)hits / shots) : 0f;
}

/// <summary>What the journal keeps for one kind of animal, over every level.</summary>
public sealed class AnimalRecord
{
    public int kills, headShots;
    public float longestKill;
}

/// <summary>
/// The hunting journal: records per level and hunt (by scene) and per animal, and the picture of the longest shot.
/// It is the player's own history, kept in journal.json beside the options file, never in the preference keys.
/// </summary>
public sealed class JournalData
{
    public const int MaxAttemptsPlotted = 40, MaxEntries = 256;

    public Dictionary<string, LevelRecord> levels = new(StringComparer.Ordinal);
    public Dictionary<string, AnimalRecord> animals = new(StringComparer.Ordinal);
    /// <summary>Picture of the longest kill (a file in the screenshots folder), its length and where it was.</summary>
    public string? bestShotPhoto;
    public float bestShotMetres;
    public string? bestShotLevel;

    public LevelRecord Level(string scene)
    {
        if (!levels.TryGetValue(scene, out var r)) levels[scene] = r = new LevelRecord();
        return r;
    }

    public AnimalRecord Animal(string name)
    {
        if (!animals.TryGetValue(name, out var r)) animals[name] = r = new AnimalRecord();
        return r;
    }

    /// <summary>The longest kill of every level.</summary>
    public float LongestKill => levels.Values.Select(l => l.longestKill).DefaultIfEmpty(0f).Max();

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public byte[] Serialize() => JsonSerializer.SerializeToUtf8Bytes(this, s_json);

    public const int MaxFileBytes = 1 << 20;

    /// <summary>The journal in the file, or null when the file is not a journal (damaged).</summary>
    public static JournalData? Parse(byte[] data)
    {
        if (data.Length == 0 || data.Length > MaxFileBytes) return null;
        try
        {
            var j = JsonSerializer.Deserialize<JournalData>(BoundedFile.WithoutBom(data).Span, s_json);
            if (j == null || j.levels == null || j.animals == null) return null;
            j.Clean();
            return j;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException) { return null; }
    }

    /// <summary>Keeps a hand-edited file sane: no negative counts, no missing tables, hits never above shots, lists bounded.</summary>
    void Clean()
    {
        levels = new Dictionary<string, LevelRecord>(levels.Where(p => p.Value != null).Take(MaxEntries), StringComparer.Ordinal);
        animals = new Dictionary<string, AnimalRecord>(animals.Where(p => p.Value != null).Take(MaxEntries), StringComparer.Ordinal);
        foreach (var r in levels.Values)
        {
            r.attempts = Math.Max(0, r.attempts); r.completions = Math.Max(0, r.completions);
            r.shots = Math.Max(0, r.shots); r.hits = Math.Clamp(r.hits, 0, r.shots); r.headShots = Math.Clamp(r.headShots, 0, r.hits);
            r.kills = Math.Max(0, r.kills);
            r.longestKill = Sane(r.longestKill);
            if (!float.IsFinite(r.bestTimeLeft) || r.bestTimeLeft < 0f) r.bestTimeLeft = -1f;
            r.killsByAnimal = new Dictionary<string, int>((r.killsByAnimal ?? new()).Where(p => p.Value > 0).Take(MaxEntries), StringComparer.Ordinal);
            r.timeLeft = (r.timeLeft ?? new()).Select(Sane).TakeLast(MaxAttemptsPlotted).ToList();
        }
        foreach (var a in animals.Values)
        {
            a.kills = Math.Max(0, a.kills); a.headShots = Math.Clamp(a.headShots, 0, a.kills);
            a.longestKill = Sane(a.longestKill);
        }
        bestShotMetres = Sane(bestShotMetres);
    }

    static float Sane(float v) => float.IsFinite(v) && v > 0f ? Math.Min(v, 100000f) : 0f;
}

/// <summary>
/// The journal file: loaded once, saved the durable way of the preferences (atomic replace, a backup, a damaged file
/// kept aside and reported in one line). Without a file (tests, in-memory preferences) it lives in memory only.
/// </summary>
public sealed class JournalStore
{
    public const string FileName = "journal.json";

    public string? Path { get; }
    public JournalData Data { get; private set; }
    readonly Action<string>? _warn;
    bool _failing;

    JournalStore(string? path, JournalData data, Action<string>? warn) { Path = path; Data = data; _warn = warn; }

    public static JournalStore InMemory() => new(null, new JournalData(), null);

    public static JournalStore Open(string path, Action<string>? warn)
    {
        var data = DurableFile.LoadWithRecovery(path, JournalData.Parse, warn) ?? new JournalData();
        return new JournalStore(path, data, warn) { _failing = DurableFile.IsLeftAlone(path) };
    }

    /// <summary>The journal beside the options file (in memory when the options have no file).</summary>
    public static string? PathBeside(string? optionsPath) =>
        optionsPath == null ? null : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(optionsPath))!, FileName);

    /// <summary>The journal's contents put back as <see cref="JournalData.Serialize"/> gave them (a level watched again, and after it).</summary>
    public void PutBack(byte[] data) { if (JournalData.Parse(data) is { } d) Data = d; }

    /// <summary>Writes the journal; false (warned once per failure streak) when it could not.</summary>
    public bool Save()
    {
        // a level watched again changes nothing the player keeps
        if (Path == null || LevelReplay.WatchingNow) return true;
        try
        {
            DurableFile.WriteAtomic(Path, Data.Serialize());
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _warn?.Invoke($"could not save the hunting journal to {Path}: {e.Message}");
            _failing = true;
            return false;
        }
    }

    static JournalStore? s_current;
    static World? s_world;

    [ResetStatics]
    static void ResetStatics() { s_current = null; s_world = null; }

    /// <summary>The running world's journal, opened beside its options file on first use.</summary>
    public static JournalStore Current
    {
        get
        {
            var w = World.Current;
            if (s_current == null || s_world != w)
            {
                var path = PathBeside(w.Settings.Path);
                s_current = path == null ? InMemory() : Open(path, s => Log.Warn(s));
                s_world = w;
            }
            return s_current;
        }
    }
}
