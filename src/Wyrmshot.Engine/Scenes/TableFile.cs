using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Wyrmshot.Engine;

/// <summary>A row key that must be given.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class TableRequiredAttribute : Attribute { }

/// <summary>
/// Reads a content table: a JSON object whose one key holds an array of rows, each row an object whose keys are the
/// row class's settable properties in camel case ("startTime" sets StartTime). A key the row class does not have, a
/// value of the wrong kind or a missing required key is a <see cref="SceneFileException"/> naming the file, the row
/// ("levels[2]") and the key, like the scene files' errors.
/// </summary>
public static class TableFile
{
    /// <summary>The game's own content folder (beside the game unless the executable finds another); tables of a host's content folder without the file come from here.</summary>
    public static string DefaultContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static List<TRow> Read<TRow>(string file, string rowsKey) where TRow : new()
    {
        using var doc = SceneFile.Parse(file);
        return SceneFile.Guard(file, () => ReadRows<TRow>(file, rowsKey, doc.RootElement));
    }

    static List<TRow> ReadRows<TRow>(string file, string rowsKey, JsonElement root) where TRow : new()
    {
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, null, null, $"a table is a JSON object with \"{rowsKey}\"");
        JsonElement rows = default;
        bool found = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != rowsKey) throw new SceneFileException(file, null, p.Name, $"unknown table key (known: {rowsKey})");
            rows = p.Value;
            found = true;
        }
        if (!found || rows.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, null, rowsKey, "expected an array of rows");
        var props = Columns(typeof(TRow));
        var list = new List<TRow>();
        int i = 0;
        foreach (var r in rows.EnumerateArray())
        {
            string where = $"{rowsKey}[{i++}]";
            if (r.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, where, null, "a row is a JSON object");
            var row = new TRow();
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in r.EnumerateObject())
            {
                if (!props.TryGetValue(p.Name, out var prop))
                    throw new SceneFileException(file, where, p.Name, "unknown key (known: " + string.Join(", ", props.Keys) + ")");
                if (!given.Add(p.Name)) throw new SceneFileException(file, where, p.Name, "given twice");
                prop.SetValue(row, Value(p.Value, prop.PropertyType, file, where, p.Name));
            }
            foreach (var (key, prop) in props)
                if (!given.Contains(key) && prop.GetCustomAttribute<TableRequiredAttribute>() != null)
                    throw new SceneFileException(file, where, key, "missing");
            list.Add(row);
        }
        return list;
    }

    static Dictionary<string, PropertyInfo> Columns(Type t)
    {
        var d = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.CanWrite) d[char.ToLowerInvariant(p.Name[0]) + p.Name[1..]] = p;
        return d;
    }

    static object? Value(JsonElement v, Type t, string file, string where, string key)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null && (under != null || !t.IsValueType)) return null;
        t = under ?? t;
        SceneFileException Bad(string expected) => new(file, where, key, "expected " + expected);
        if (t == typeof(string)) return SceneFile.Text(v, file, where, key, "expected a text");
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw Bad("a whole number");
        if (t == typeof(float))
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Bad("a number");
        if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad("true or false") };
        if (t.IsEnum)
        {
            var names = Enum.GetNames(t);
            string known = string.Join(", ", names.Select(n => char.ToLowerInvariant(n[0]) + n[1..]));
            if (v.ValueKind != JsonValueKind.String) throw Bad("one of " + known);
            var s = SceneFile.Text(v, file, where, key);
            var name = names.FirstOrDefault(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase)) ?? throw Bad($"one of {known}, not \"{s}\"");
            return Enum.Parse(t, name);
        }
        if (t == typeof(float[]))
        {
            if (v.ValueKind != JsonValueKind.Array) throw Bad("an array of numbers");
            var a = new List<float>();
            foreach (var e in v.EnumerateArray())
                a.Add(e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var x) && float.IsFinite(x) ? x : throw Bad("an array of numbers"));
            return a.ToArray();
        }
        throw new SceneFileException(file, where, key, string.Create(CultureInfo.InvariantCulture, $"a {t.Name} cannot be read from a table"));
    }
}

/// <summary>
/// A content table read once per content folder. A scene built in code (no content folder) or a folder without the
/// file takes the table of <see cref="TableFile.DefaultContentRoot"/>; without the file there either, the table is empty.
/// </summary>
public sealed class TableCache<T> where T : class
{
    readonly string _fileName;
    readonly Func<string, T> _read;
    readonly Func<string, T> _empty;
    readonly Dictionary<string, T> _byRoot = new(StringComparer.Ordinal);
    readonly Dictionary<string, T> _byPath = new(StringComparer.Ordinal);
    readonly object _lock = new();

    /// <param name="fileName">the table's file in the content folder</param>
    /// <param name="read">reads the table from its file's path</param>
    /// <param name="empty">the table for a path without a file</param>
    public TableCache(string fileName, Func<string, T> read, Func<string, T> empty) { _fileName = fileName; _read = read; _empty = empty; }

    public T Of(string? contentRoot)
    {
        var key = contentRoot ?? "";
        lock (_lock)
        {
            if (_byRoot.TryGetValue(key, out var t)) return t;
            var root = contentRoot != null && File.Exists(Path.Combine(contentRoot, _fileName)) ? contentRoot : TableFile.DefaultContentRoot;
            var path = Path.GetFullPath(Path.Combine(root, _fileName));
            if (!_byPath.TryGetValue(path, out t))
            {
                t = File.Exists(path) ? _read(path) : _empty(path);
                _byPath[path] = t;
            }
            _byRoot[key] = t;
            return t;
        }
    }

    /// <summary>The table of the running world's content folder.</summary>
    public T Current => Of(World.CurrentOrNull?.Scenes.Library.ContentRoot);

    /// <summary>Forgets the tables read, so the next use reads the files again.</summary>
    public void Clear() { lock (_lock) { _byRoot.Clear(); _byPath.Clear(); } }
}
