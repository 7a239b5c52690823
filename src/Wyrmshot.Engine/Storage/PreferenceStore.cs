using System.Collections.ObjectModel;

namespace Wyrmshot.Engine.Storage;

/// <summary>
/// The game's persisted state: progress keys, the banked score, the chosen rifle and the audio
/// switches. Integer, float and text values live under exact keys (case and blanks count). Values
/// change in memory; <see cref="Save"/> writes them durably, and only when something changed.
/// A store whose folder cannot be written keeps working from memory and retries on every save.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly Action<string>? _warn;
    private readonly object _gate = new();
    private bool _dirty;
    private bool _failing;

    private PreferenceStore(string? path, Dictionary<string, PreferenceValue> values, Action<string>? warn, bool dirty)
    {
        FilePath = path;
        _values = values;
        _warn = warn;
        _dirty = dirty;
    }

    /// <summary>A store that never touches the disk (tools, tests, a host without a data folder).</summary>
    public static PreferenceStore InMemory() => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), null, false);

    /// <summary>
    /// Opens the store kept at <paramref name="path"/>; the file is created by the first save that has
    /// something to write. A damaged file is kept aside and the backup is used (see
    /// <see cref="DurableFile.LoadWithRecovery{T}"/>); <paramref name="warn"/> receives one-line warnings
    /// about that and about saves that fail.
    /// </summary>
    public static PreferenceStore Open(string path, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        var loaded = DurableFile.LoadWithRecovery(full, PreferenceFormat.Parse, warn);
        // Values restored from the backup have no main file yet: write one at the next save so the
        // next start does not have to recover again.
        bool restored = loaded is not null && !File.Exists(full);
        // A read-only or unreadable file was warned about once already: its saves fail quietly and progress stays in memory.
        return new PreferenceStore(full, loaded ?? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), warn, restored)
        {
            _failing = DurableFile.IsLeftAlone(full),
        };
    }

    /// <summary>The player's saves file in the system's data folder (see <see cref="Platform.PlayerFolders"/>).</summary>
    public static string DefaultPath() => Platform.PlayerFolders.Current.SavesPath;

    /// <summary>The file behind this store (full path), or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while some change has not been written by a successful save.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Number of times this store wrote its file.</summary>
    internal int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out PreferenceValue v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfText(PreferenceFormat.Canonical(value)));
    }

    public bool HasKey(string key)
    {
        string k = Key(key);
        lock (_gate)
            return _values.ContainsKey(k);
    }

    public void DeleteKey(string key)
    {
        string k = Key(key);
        lock (_gate)
        {
            if (_values.Remove(k))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the values durably when they changed since the last successful save. Returns true when
    /// they are on disk (or there was nothing to do), false when the write failed: the values then stay
    /// in memory and dirty, the next call tries again, and only the first failure of a streak is warned.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty)
                return true;
            if (FilePath is null)
            {
                _dirty = false;
                return true;
            }
            try
            {
                byte[] data = PreferenceFormat.Serialize(_values);
                DurableFile.WriteAtomic(FilePath, data, keepBackup: true);
            }
            catch (Exception e)
            {
                // The game goes on without persistence; a crash here would lose more than the save.
                if (!_failing)
                {
                    _failing = true;
                    Warn($"Could not save preferences to {FilePath} ({e.Message}); keeping them in memory and retrying on the next save.");
                }
                return false;
            }
            WriteCount++;
            _dirty = false;
            _failing = false;
            return true;
        }
    }

    /// <summary>For the host to call once when the program ends.</summary>
    public void SaveOnExit() => Save();

    /// <summary>A copy of all values (int, float or string), for tests and tools.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate)
        {
            var copy = new Dictionary<string, object>(_values.Count, StringComparer.Ordinal);
            foreach (var (key, value) in _values)
                copy[key] = value.Boxed;
            return new ReadOnlyDictionary<string, object>(copy);
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        string k = Key(key);
        lock (_gate)
            return _values.TryGetValue(k, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        string k = Key(key);
        lock (_gate)
        {
            if (_values.TryGetValue(k, out PreferenceValue old) && old.Equals(value))
                return;
            _values[k] = value;
            _dirty = true;
        }
    }

    private static string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return PreferenceFormat.Canonical(key);
    }

    private void Warn(string line)
    {
        try
        {
            _warn?.Invoke(DurableFile.OneLine(line));
        }
        catch (Exception)
        {
            // Logging must not turn a failed save into a crash.
        }
    }
}
