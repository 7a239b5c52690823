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
