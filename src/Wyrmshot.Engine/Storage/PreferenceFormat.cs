/*
 * Turns the preference dictionary into JSON bytes and back, and fixes the form of the strings kept
 * in it. PreferenceStore runs Serialize inside Save and gives the bytes to DurableFile; on
 * opening, it passes Parse to DurableFile.LoadWithRecovery, which takes a null result as damage
 * and turns to the backup. Parsing is all or nothing: one bad entry rejects the whole file. The
 * store passes keys and texts through Canonical before they enter the dictionary, and Serialize
 * relies on that because it does not normalise them itself.
 */
using System.Text;
using System.Text.Json;

namespace Wyrmshot.Engine.Storage;

/// <summary>
/// Int is zero, so default(PreferenceValue) is the integer 0; failed lookups and parses hand that
/// out together with false.
/// </summary>
internal enum PreferenceKind : byte { Int, Float, Text }

/// <summary>One stored value with its type; floats compare by their bits so NaN and -0 keep their identity.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    /// <summary>
    /// The factories leave the fields of the other kinds at 0 or null. GetHashCode mixes in all
    /// four fields, so equal values hash alike only while that holds.
    /// </summary>
    private PreferenceValue(PreferenceKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, 0f, value);

    public object Boxed => Kind switch
    {
        PreferenceKind.Int => Int,
        PreferenceKind.Float => Float,
        _ => Text!,
    };

    /// <summary>
    /// PreferenceStore.Set skips a write when this returns true. Comparing bits means storing the
    /// same NaN twice does not mark the store dirty, while changing 0 to -0 does, although == would
    /// say the opposite in both cases.
    /// </summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), Text);
}

/// <summary>
/// The preference file: <c>{"version":1,"values":{"key":{"i":2},"vol":{"f":0.5},"MusicOn":{"s":"True"}}}</c>.
/// Each value object holds exactly one tag: "i" (32-bit integer), "f" (float; NaN and the infinities
/// as the texts "NaN", "Infinity", "-Infinity") or "s" (text). Anything else is rejected as damaged.
/// </summary>
internal static class PreferenceFormat
{
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes existing files load as damaged unless
    /// ParseRoot also learns to read the old version.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// A valid file nests three deep: root, "values", then one object per key. Anything deeper than
    /// four levels throws JsonException, which Parse turns into null.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 4,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            // Ordinal sorting makes the bytes depend only on the contents, not on the order in
            // which keys were set.
            foreach (string key in values.Keys.Order(StringComparer.Ordinal))
            {
                PreferenceValue value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("i", value.Int);
                        break;
                    // The guard must come before the plain Float case: WriteNumber throws for NaN
                    // and the infinities, which JSON numbers cannot express.
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("f", value.Float);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("f", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString("s", value.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // Read only after the writer's using block has closed, because disposing the writer
        // flushes its last bytes into the buffer.
        return buffer.ToArray();
    }

    /// <summary>Returns the values, or null when the bytes are not exactly a preference file.</summary>
    public static Dictionary<string, PreferenceValue>? Parse(byte[] bytes)
    {
        try
        {
            // The document is disposed on return, so ParseRoot must copy out strings and numbers
            // and let no JsonElement escape.
            using var doc = JsonDocument.Parse(BoundedFile.WithoutBom(bytes), ReadOptions);
            return ParseRoot(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    private static Dictionary<string, PreferenceValue>? ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return null;
        JsonElement? values = null;
        bool versionOk = false;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            // The two properties may come in either order. An unknown name, a second "values", or
            // a "version" after one was accepted reaches the last branch and rejects the file.
            if (property.NameEquals("version") && !versionOk)
                versionOk = property.Value.ValueKind == JsonValueKind.Number
                    && property.Value.TryGetInt32(out int version) && version == Version;
            else if (property.NameEquals("values") && values is null)
                values = property.Value;
            else
                return null;
        }
        if (!versionOk || values is not { ValueKind: JsonValueKind.Object } entries)
            return null;

        // An empty "values" object gives an empty dictionary, not null, so it counts as a good
        // load.
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            // TryAdd fails on a repeated key, so the file is rejected instead of one of the two
            // values silently winning.
            if (!TryParseValue(entry.Value, out PreferenceValue value) || !result.TryAdd(entry.Name, value))
                return null;
        }
        return result;
    }

    private static bool TryParseValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return false;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
            return false;
        JsonProperty tagged = properties.Current;
        // Exactly one property may be present: {} fails at the first MoveNext, and {"i":1,"s":"x"}
        // fails here.
        if (properties.MoveNext())
            return false;
        JsonElement v = tagged.Value;
        switch (tagged.Name)
        {
            // With 2.5 or 3000000000 TryGetInt32 returns false, the guard fails and the switch
            // ends in the default case.
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.OfInt(i);
                return true;
            // The tag decides the type, not the look of the number: {"f":2} loads as the float 2,
            // so GetInt on that key returns its default.
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                value = PreferenceValue.OfFloat(f);
                return true;
            case "f" when v.ValueKind == JsonValueKind.String:
                switch (v.GetString())
                {
                    case "NaN": value = PreferenceValue.OfFloat(float.NaN); return true;
                    case "Infinity": value = PreferenceValue.OfFloat(float.PositiveInfinity); return true;
                    case "-Infinity": value = PreferenceValue.OfFloat(float.NegativeInfinity); return true;
                    default: return false;
                }
            case "s" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.OfText(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The form a text takes after a round trip through the file: lone UTF-16 surrogates cannot be
    /// written as UTF-8 and become U+FFFD. Keys and texts are stored in this form from the start, so a
    /// value reads the same before and after a restart and two keys never collide in the file.
    /// </summary>
    public static string Canonical(string text)
    {
        // a plain loop: the generic range search boxes its bounds, and keys are looked up on every GUI pass
        bool surrogates = false;
        foreach (char c in text)
            if (char.IsSurrogate(c)) { surrogates = true; break; }
        if (!surrogates)
            return text;
        // Well-formed pairs, as in emoji, survive UTF-8 unchanged, so the original string is
        // returned without re-encoding.
        if (IsValidUtf16(text))
            return text;
        // Each lone surrogate becomes U+FFFD, so keys that differ only in such a character become
        // one key already in memory.
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }

    private static bool IsValidUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A high half followed by a low half is skipped as a pair: for D83D DE00, i goes from
            // 0 to 2 and the loop ends. A high half at the end, or DE00 before D83D, falls to the
            // next test and returns false.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
