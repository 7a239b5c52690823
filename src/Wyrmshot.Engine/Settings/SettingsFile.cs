using System.Text.Json;

namespace Wyrmshot.Engine;

/// <summary>
/// Reads a flat settings file (settings.json in the content folder or the player's data folder): one JSON object of
/// named values. Whatever the file holds, the reader warns in one line naming the file and goes on: an unreadable or
/// broken file gives null, an entry whose key or text is not valid Unicode is left out.
/// </summary>
public static class SettingsFile
{
    public const long MaxFileBytes = 1 << 20;
    static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>The file's entries in order (values detached from the file), or null when there is no usable file.</summary>
    public static List<KeyValuePair<string, JsonElement>>? Read(string path, Action<string> warn)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = Storage.BoundedFile.Read(path, MaxFileBytes);
            using var doc = JsonDocument.Parse(Storage.BoundedFile.WithoutBom(bytes), s_options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { warn($"{path}: settings are a JSON object; the file was ignored"); return null; }
            var entries = new List<KeyValuePair<string, JsonElement>>();
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { warn($"{path}: entry {index} has a key that is not valid text (a lone surrogate escape); ignored"); continue; }
                if (!IsValidText(p.Value)) { warn($"{path}: \"{Storage.BoundedFile.Excerpt(name)}\" holds a text that is not valid Unicode (a lone surrogate escape); ignored"); continue; }
                entries.Add(new(name, p.Value.Clone()));
            }
            return entries;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"{path}: could not read the settings ({Storage.BoundedFile.Excerpt(e.Message, 160)}); the file was ignored");
            return null;
        }
    }

    /// <summary>True when every text in the value (keys included) reads as a string.</summary>
    static bool IsValidText(JsonElement v)
    {
        try
        {
            switch (v.ValueKind)
            {
                case JsonValueKind.String: v.GetString(); return true;
                case JsonValueKind.Array: foreach (var x in v.EnumerateArray()) if (!IsValidText(x)) return false; return true;
                case JsonValueKind.Object: foreach (var p in v.EnumerateObject()) { _ = p.Name; if (!IsValidText(p.Value)) return false; } return true;
                default: return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }
}
