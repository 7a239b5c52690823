using System.Text.Json;

namespace Wyrmshot.Engine;

/// <summary>Finds scenes and templates by name: scenes built by code first, then JSON files in the content folder.</summary>
public sealed class SceneLibrary
{
    readonly Dictionary<string, Action<World>> _codeScenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<World, GameObject>> _codeTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, JsonElement>> _parameters = new(StringComparer.Ordinal);
    readonly List<string> _extraObjectsForScene = new();
    /// <summary>The content folder (scenes/, templates/, builds/).</summary>
    public string? ContentRoot { get; set; }

    public void RegisterScene(string name, Action<World> build) => _codeScenes[name] = build;
    public void RegisterTemplate(string name, Func<World, GameObject> build) => _codeTemplates[name] = build;
    readonly List<string> _extending = new();
    public bool HasScene(string name) => _codeScenes.ContainsKey(name) || (ScenePath(name) is { } p && File.Exists(p));
    /// <summary>The scene file of that name, or null when there is no content folder or the name leads out of its folder.</summary>
    public string? ScenePath(string name) => ContentPath("scenes", name);
    public string? TemplatePath(string name) => ContentPath("templates", name);
    public string? BuildPath(string name) => ContentPath("builds", name);

    /// <summary>
    /// A content file by name. Names are file names without ".json" (dots allowed, as in "hunt.boar1"): a name with a
    /// folder separator, "..", a drive or a rooted path would read JSON from outside the content folder and names none.
    /// </summary>
    string? ContentPath(string folder, string name) => ContentRoot == null || !IsContentName(name) ? null : Path.Combine(ContentRoot, folder, name + ".json");

    /// <summary>True for a name that stays inside its content folder.</summary>
    public static bool IsContentName(string name) =>
        name.Length is > 0 and <= 200 && name != "." && name != ".." && !name.StartsWith('.') && name.IndexOfAny(s_badNameChars) < 0 && !Path.IsPathRooted(name);
    static readonly char[] s_badNameChars = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();
    public IEnumerable<string> CodeTemplateNames => _codeTemplates.Keys;
    public IEnumerable<string> CodeSceneNames => _codeScenes.Keys;

    /// <summary>Builds the scene's objects into the world (a scene file may add objects to a shared scene through "extends").</summary>
    public void Instantiate(string name, World world)
    {
        world.BeginBatch();
        try
        {
            if (_codeScenes.TryGetValue(name, out var build)) build(world);
            else
            {
                var path = ScenePath(name);
                if (path == null || !File.Exists(path)) throw new SceneFileException(path ?? name, null, null, $"no scene named \"{name}\"");
                SceneFile.LoadScene(path, world, this);
            }
        }
        finally { world.EndBatch(); }
    }

    /// <summary>
    /// Builds the scene a scene file <c>extends</c> (its objects come first). A scene that extends itself, directly or
    /// through others, is an error that names the loop.
    /// </summary>
    internal void Extend(string name, string file, World world)
    {
        string target = ScenePath(name) is { } p ? Path.GetFullPath(p) : name;
        bool outermost = _extending.Count == 0;
        if (outermost) _extending.Add(Path.GetFullPath(file));
        try
        {
            if (_extending.Contains(target))
            {
                var loop = _extending.Skip(_extending.IndexOf(target)).Select(f => Path.GetFileNameWithoutExtension(f)).Append(name);
                throw new SceneFileException(file, null, "extends", $"the scenes extend each other in a loop: {string.Join(" → ", loop)}");
            }
            _extending.Add(target);
            try { Instantiate(name, world); }
            finally { _extending.RemoveAt(_extending.Count - 1); }
        }
        finally { if (outermost) _extending.Clear(); }
    }

    /// <summary>
    /// Every template a scene builds from, read from the files without building anything: through the scenes it
    /// extends and the template files those templates build from in turn. Scenes and templates made in code add
    /// only their names. A damaged file gives a <see cref="SceneFileException"/> naming it.
    /// </summary>
    public IReadOnlyCollection<string> TemplatesOf(string scene)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        for (string? s = scene; s != null && scenes.Add(s) && !_codeScenes.ContainsKey(s) && ScenePath(s) is { } p && File.Exists(p);)
            s = SceneFile.TemplateNames(p, names);
        var read = new HashSet<string>(StringComparer.Ordinal);
        for (bool more = true; more;)
        {
            more = false;
            foreach (var t in names.ToArray())
                if (read.Add(t) && !_codeTemplates.ContainsKey(t) && TemplatePath(t) is { } p && File.Exists(p))
                {
                    SceneFile.TemplateNames(p, names);
                    more = true;
                }
        }
        return names;
    }

    /// <summary>
    /// The parameters a template file declares (its "parameters": names and defaults, JSON null for none), empty
    /// for a template without parameters or made in code.
    /// </summary>
    public IReadOnlyDictionary<string, JsonElement> ParametersOf(string name)
    {
        if (_parameters.TryGetValue(name, out var known)) return known;
        var found = !_codeTemplates.ContainsKey(name) && TemplatePath(name) is { } path && File.Exists(path)
            ? SceneFile.DeclaredParameters(path) : new Dictionary<string, JsonElement>();
        return _parameters[name] = found;
    }

    /// <summary>The template of that name, built once per world and kept outside the scene.</summary>
    public GameObject? GetTemplate(string name, World world) => GetTemplate(name, world, null);

    /// <summary>
    /// The template of that name made with these parameter values (names it does not declare are ignored; its
    /// defaults fill the rest), built once per world and set of values.
    /// </summary>
    public GameObject? GetTemplate(string name, World world, IReadOnlyDictionary<string, JsonElement>? with)
    {
        var declared = ParametersOf(name);
        var values = new SortedDictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (k, def) in declared)
        {
            var v = with != null && with.TryGetValue(k, out var given) ? given : def;
            if (v.ValueKind == JsonValueKind.Null)
                throw new SceneFileException(TemplatePath(name) ?? name, null, "parameters", $"no value for the parameter \"{k}\"");
            values[k] = v;
        }
        // a value may name another parameter: "clips": "{animal}" plays the animal's own clips unless told otherwise
        foreach (var k in values.Keys.ToArray())
        {
            if (values[k].ValueKind != JsonValueKind.String || values[k].GetString() is not { } text || !text.Contains('{')) continue;
            foreach (var (other, v) in values)
                if (other != k && v.ValueKind == JsonValueKind.String) text = text.Replace("{" + other + "}", v.GetString(), StringComparison.Ordinal);
            values[k] = JsonSerializer.SerializeToElement(text);
        }
        string key = values.Count == 0 ? name : name + "(" + string.Join(", ", values.Select(p => p.Key + "=" + p.Value.GetRawText())) + ")";
        if (_templates.TryGetValue(key, out var t) && t.IsAlive && t._world == world) return t;
        if (!_loadingTemplates.Add(key)) throw new SceneFileException(TemplatePath(name) ?? name, null, null, $"template \"{name}\" refers to itself");
        try
        {
            GameObject? made = null;
            if (_codeTemplates.TryGetValue(name, out var f))
            {
                // Built inside a batch and moved out of the scene before the batch ends, so a template never wakes.
                world.BeginBatch();
                try { made = f(world); MakeTemplate(made); } finally { world.EndBatch(); }
            }
            else if (TemplatePath(name) is { } path && File.Exists(path))
                made = values.Count == 0 ? SceneFile.LoadTemplate(path, world, this)
                    : SceneFile.LoadTemplate(path, world, this, SceneFile.Substitute(path, values), values);
            if (made != null) _templates[key] = made;
            return made;
        }
        finally { _loadingTemplates.Remove(key); }
    }

    internal static void MakeTemplate(GameObject root)
    {
        // Move a just-built hierarchy out of the scene: it is never updated or drawn, only copied.
        var w = root._world;
        void Mark(GameObject g)
        {
            g._isTemplate = true;
            foreach (var ch in g.transform.Children) Mark(ch.gameObject);
        }
        Mark(root);
        w?.UnregisterTemplateObjects(root);
    }

    /// <summary>
    /// Whether a scene file places an object made from <paramref name="template"/> (anywhere in its objects, or in the
    /// scenes it extends). A scene built by code, a missing or unreadable file gives false: this only peeks, it never
    /// throws and never builds anything.
    /// </summary>
    public bool ScenePlaces(string scene, string template)
    {
        for (int depth = 0; depth < 8; depth++)   // a scene extending itself stops here
        {
            if (_codeScenes.ContainsKey(scene) || ScenePath(scene) is not { } path || !File.Exists(path)) return false;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), SceneFile.JsonOptions);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return false;
                if (root.TryGetProperty("objects", out var objs) && Places(objs, template)) return true;
                if (!root.TryGetProperty("extends", out var ext) || ext.ValueKind != JsonValueKind.String) return false;
                scene = ext.GetString()!;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return false; }
        }
        return false;
    }

    static bool Places(JsonElement objects, string template)
    {
        if (objects.ValueKind != JsonValueKind.Array) return false;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) continue;
            if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == template) return true;
            if (o.TryGetProperty("children", out var ch) && Places(ch, template)) return true;
        }
        return false;
    }

    public Build LoadBuild(string name)
    {
        var path = BuildPath(name);
        if (path == null || !File.Exists(path)) throw new SceneFileException(path ?? name, null, null, $"no build named \"{name}\"");
        using var doc = SceneFile.Parse(path);
        return SceneFile.Guard(path, () => ReadBuild(name, path, doc.RootElement));
    }

    static Build ReadBuild(string name, string path, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(path, null, "scenes", "a build holds \"scenes\": an array of scene names");
        var list = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            var field = $"scenes[{i++}]";
            var scene = SceneFile.Text(s, path, null, field, "scene names are texts");
            if (!IsContentName(scene)) throw new SceneFileException(path, null, field, $"\"{scene}\" is not a scene name (a file name in scenes/, without folders)");
            list.Add(scene);
        }
        return new Build(name, list);
    }
    public IEnumerable<string> BuildNames() =>
        ContentRoot == null || !Directory.Exists(Path.Combine(ContentRoot, "builds")) ? Array.Empty<string>() :
        Directory.GetFiles(Path.Combine(ContentRoot, "builds"), "*.json").Select(p => Path.GetFileNameWithoutExtension(p)!).OrderBy(n => n);
    internal void ForgetTemplates() => _templates.Clear();
}

/// <summary>A content file that could not be loaded: names the file, the object and the field.</summary>
public sealed class SceneFileException : Exception
{
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public SceneFileException(string file, string? objectPath, string? field, string message)
        : base(Compose(file, objectPath, field, message)) { File = file; ObjectPath = objectPath; Field = field; }
    /// <summary>Names taken from the file may be long or hold line breaks: the error stays one short line.</summary>
    static string Compose(string file, string? obj, string? field, string msg)
    {
        var s = Storage.BoundedFile.Excerpt(file, 200);
        if (obj != null) s += $": object \"{Storage.BoundedFile.Excerpt(obj, 120)}\"";
        if (field != null) s += $", field \"{Storage.BoundedFile.Excerpt(field, 80)}\"";
        return s + ": " + Storage.BoundedFile.Excerpt(msg, 240);
    }
}
