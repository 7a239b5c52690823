/*
 * Turns JSON content into live objects. A load first parses the text, then builds the objects and
 * their components, and only then converts and sets the component fields, because a reference may
 * point at something further down; a scene finally puts its grounded objects on the terrain. The
 * state of one load travels through these steps in a Ctx. Templates are fetched through the
 * SceneLibrary, with parameter values gathered from the file and the object that asks. Mistakes in
 * the content are thrown as SceneFileException with the file and, where known, the object path and
 * field.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Wyrmshot.Engine;

/// <summary>
/// Reads scene and template files: JSON (comments and trailing commas allowed) describing objects, their children,
/// components and component field values by name. See docs/engine.md for the mapping.
/// </summary>
public static class SceneFile
{
    /// <summary>
    /// Nesting deeper than 64 levels fails in the parser, which also bounds how deep the recursive
    /// builders and converters below can go within one document.
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };
    /// <summary>The largest scene, template or build file read.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>Numbers beyond this size (positions, sizes, speeds) are mistakes, not places on a map.</summary>
    public const double MaxMagnitude = 1e9;

    /// <summary>
    /// BuildObject rejects a key that is not listed here, so a misspelt key is an error and not a
    /// silent loss. A new object key must be added here as well as read there; "comment" is
    /// accepted and ignored.
    /// </summary>
    static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    { "name", "tag", "layer", "active", "keep", "position", "rotation", "scale", "template", "with", "ground", "components", "children", "comment" };
    /// <summary>
    /// Checked at the top level of a scene before anything is built. Here "with" holds parameter
    /// values for the templates of the whole scene, while the "with" of an object serves that
    /// object alone.
    /// </summary>
    static readonly HashSet<string> s_sceneKeys = new(StringComparer.Ordinal) { "name", "objects", "render", "comment", "extends", "with" };
    static readonly IReadOnlyDictionary<string, JsonElement> s_noValues = new Dictionary<string, JsonElement>();

    /// <summary>
    /// The state of one load, made anew by each LoadScene, LoadTemplate and ReadObject call. A
    /// template loaded in the middle of a scene therefore has its own roots and deferred values,
    /// and cannot disturb those of the scene.
    /// </summary>
    sealed class Ctx
    {
        public required string File;
        public required World World;
        public required SceneLibrary Library;
        /// <summary>
        /// Field values queued by BuildComponent and set by ResolveDeferred in the order they were
        /// read. The JSON values are clones, and ObjPath serves the error messages.
        /// </summary>
        public readonly List<(Component Comp, FieldInfo Field, JsonElement Value, string ObjPath)> Deferred = new();
        /// <summary>
        /// Top-level objects, where ResolveRef looks after the ancestors and StandOnGround looks
        /// for terrain. With "extends" the objects of the base scene are put in first.
        /// </summary>
        public readonly List<GameObject> Roots = new();
        /// <summary>The object whose field is being resolved: a reference looks among its own ancestors first.</summary>
        public GameObject? Resolving;
        public JsonDocument? Doc;
        /// <summary>Parameter values for every template the file builds from (a scene's "with", a template's own values).</summary>
        public IReadOnlyDictionary<string, JsonElement> With = s_noValues;
        /// <summary>A scene file (objects may stand on its terrain), not a template.</summary>
        public bool Scene;
        /// <summary>Objects that stand on the terrain, with their height above it (the y of their position).</summary>
        public readonly List<(GameObject Obj, float Rise, string Path)> Grounded = new();
    }

    /// <summary>Parses a content file (or the text given for it); every failure is a <see cref="SceneFileException"/> naming the file.</summary>
    public static JsonDocument Parse(string file, string? text = null)
    {
        // When text is given, the disk is not touched and the file name serves only to name the
        // source in errors.
        if (text == null)
        {
            try { text = Storage.BoundedFile.ReadText(file, MaxFileBytes); }
            catch (FileNotFoundException) { throw new SceneFileException(file, null, null, "file not found"); }
            catch (DirectoryNotFoundException) { throw new SceneFileException(file, null, null, "file not found"); }
            catch (Storage.FileTooLargeException e) { throw new SceneFileException(file, null, null, "file is too large: " + e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SceneFileException(file, null, null, "cannot read it: " + e.Message); }
        }
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e) { throw new SceneFileException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}"); }
    }
    static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }

    /// <summary>
    /// A text value of the file. JSON may hold escapes of lone surrogates ("\ud800") that are no text at all: those are
    /// named as an error of that field.
    /// </summary>
    public static string Text(JsonElement v, string file, string? path, string field, string expected = "expected a text")
    {
        // The kind is tested first because GetString also throws InvalidOperationException for a
        // number or an object, which would then be reported as bad Unicode, and gives null for a
        // JSON null.
        if (v.ValueKind != JsonValueKind.String) throw new SceneFileException(file, path, field, expected);
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw new SceneFileException(file, path, field, NotUnicode); }
    }
    /// <summary>
    /// Tells an InvalidOperationException thrown inside the JSON reader from one thrown by engine
    /// code, by the namespace of the method that threw it. An unknown throwing method counts as not
    /// from the reader.
    /// </summary>
    static bool FromJsonReader(Exception e) => e.TargetSite?.DeclaringType?.Namespace?.StartsWith("System.Text.Json", StringComparison.Ordinal) == true;

    /// <summary>A key of a JSON object, checked like a text value.</summary>
    static string KeyName(JsonProperty p, string file, string? path)
    {
        // The name is decoded when it is read, not when the document is parsed, so a broken escape
        // in a key first shows here.
        try { return p.Name; }
        catch (InvalidOperationException) { throw new SceneFileException(file, path, "(a key)", NotUnicode); }
    }
    internal const string NotUnicode = "not a valid text (it holds a lone surrogate escape such as \\ud800)";

    /// <summary>Runs a reader over a parsed document; a key name that is not valid text becomes an error naming the file.</summary>
    internal static T Guard<T>(string file, Func<T> read)
    {
        // Readers below use p.Name and TryGetProperty directly in places, and this catch covers
        // them. ObjectDisposedException is a kind of InvalidOperationException, but it means the
        // document was used after disposal, so it passes through unchanged, as do errors from
        // outside the JSON reader.
        try { return read(); }
        catch (InvalidOperationException e) when (e is not ObjectDisposedException && FromJsonReader(e))
        {
            throw new SceneFileException(file, null, null, NotUnicode);
        }
    }

    /// <summary>
    /// Reads a data file into a plain class by the mapping of component fields (public fields by name; numbers,
    /// texts, enums, colours, vectors, lists and nested plain classes as in scene files). Mistakes throw a
    /// <see cref="SceneFileException"/> naming the file and the field.
    /// </summary>
    public static T ReadObject<T>(string file, string? text = null) where T : class
    {
        using var doc = Parse(file, text);
        return Guard(file, () =>
        {
            // The conversion needs a context but no scene, so it gets a scratch world and an empty
            // library. The assets of the current world are borrowed, so asset names resolve as
            // they do in a scene. There are no roots and no resolving object, so a "ref" in such a
            // file ends in an error.
            var ctx = new Ctx { File = file, World = new World { Assets = World.CurrentOrNull?.Assets ?? new AssetRegistry() }, Library = new SceneLibrary(), Doc = doc };
            // Tested before converting, because ConvertValue would turn a top-level null into a
            // null result, and this method promises an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, null, null, $"expected an object of {typeof(T).Name} fields");
            return (T)ConvertValue(doc.RootElement, typeof(T), ctx, null!, typeof(T).Name)!;
        });
    }

    /// <summary>Loads a scene file into the world (the caller batches activation).</summary>
    public static void LoadScene(string file, World world, SceneLibrary library, string? text = null)
    {
        // The document stays open until the whole load has ended, since the build steps read its
        // elements directly.
        using var doc = Parse(file, text);
        Guard(file, () => { LoadScene(doc, file, world, library); return 0; });
    }

    /// <summary>
    /// The order of steps matters. Parameter values come first because building objects asks for
    /// templates; the base scene comes before this scene's own settings and objects; fields are set
    /// once the objects exist; and grounding comes last, because the terrain components get their
    /// field values in ResolveDeferred.
    /// </summary>
    static void LoadScene(JsonDocument doc, string file, World world, SceneLibrary library)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, null, null, "a scene is a JSON object with \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (!s_sceneKeys.Contains(p.Name)) throw new SceneFileException(file, null, p.Name, "unknown scene key");
        var ctx = new Ctx { File = file, World = world, Library = library, Doc = doc, Scene = true };
        // Worked out for the whole chain of base scenes at once. The set holds the names already
        // followed, so each search starts with an empty one.
        ctx.With = SceneValues(root, file, library, new HashSet<string>(StringComparer.Ordinal));
        if (root.TryGetProperty("extends", out var ext))
        {
            // After the base scene is in the world, its parentless objects of the current scene
            // generation are taken as roots. References in this scene and its grounded objects can
            // then reach them, while objects of other generations stay out of the search.
            library.Extend(Text(ext, file, null, "extends", "expected the name of a scene"), file, world);
            foreach (var go in world.Objects) if (go.transform.parent == null && go._sceneGeneration == world.Scenes.Generation) ctx.Roots.Add(go);
        }
        // Comes after the base scene, so a setting named here is written last and one left out
        // keeps the value it has.
        if (root.TryGetProperty("render", out var render)) ApplyRender(render, world.Render, ctx);
        if (root.TryGetProperty("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, null, "objects", "expected an array of objects");
            foreach (var o in objs.EnumerateArray()) ctx.Roots.Add(BuildObject(o, null, ctx, ""));
        }
        // These two calls must stay in this order: a terrain has its field values only after the
        // first, and the second asks it for heights.
        ResolveDeferred(ctx);
        StandOnGround(ctx);
    }

    /// <summary>
    /// Puts the objects that asked for it on the terrain of the scene (the field under their x and z, from this file
    /// or the scene it extends), raised by the y of their position.
    /// </summary>
    static void StandOnGround(Ctx ctx)
    {
        if (ctx.Grounded.Count == 0) return;
        // Collected once for the whole scene, so each grounded object costs only a search through
        // this list.
        var fields = ctx.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<TerrainCollider>(true)).ToList();
        foreach (var (go, rise, path) in ctx.Grounded)
        {
            // The world x and z pick the terrain and are kept, while the world y is replaced. With
            // ground at 35.5 and a position y of 2 in the file, the object ends at 37.5.
            // BuildObject lists a parent before its children, so moving the parent cannot shift a
            // child that is already placed.
            var p = go.transform.position;
            // Where terrains overlap, the first one in root order wins.
            var field = fields.Find(f => f.Contains(p.X, p.Z))
                ?? throw Err(ctx, path, "ground", string.Create(CultureInfo.InvariantCulture, $"no terrain of this scene under x {p.X:0.##}, z {p.Z:0.##}"));
            go.transform.position = new Vector3(p.X, field.HeightAt(p.X, p.Z) + rise, p.Z);
        }
    }

    /// <summary>
    /// A scene's template parameter values: those of the scenes it extends, then its own "with" over them.
    /// </summary>
    static Dictionary<string, JsonElement> SceneValues(JsonElement root, string file, SceneLibrary library, HashSet<string> seen)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Follows the chain down to its first scene before adding anything. seen.Add returns false
        // for a name already met, so two scenes that extend each other end the recursion. A base
        // that cannot be found adds no values here, and an "extends" that is not a text is
        // reported by LoadScene afterwards.
        if (root.TryGetProperty("extends", out var ext) && ext.ValueKind == JsonValueKind.String && seen.Add(ext.GetString()!)
            && library.ScenePath(ext.GetString()!) is { } basePath && System.IO.File.Exists(basePath))
        {
            // Closed when this block ends, while the values live on in the result; that works
            // because Values clones them.
            using var baseDoc = Parse(basePath);
            if (baseDoc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var (k, v) in SceneValues(baseDoc.RootElement, basePath, library, seen)) values[k] = v;
        }
        // Written over the base values: with 10 for a name in the base and 25 here, the result
        // holds 25.
        if (root.TryGetProperty("with", out var with))
            foreach (var (k, v) in Values(with, file, null, "with")) values[k] = v;
        return values;
    }

    /// <summary>A "with" object: parameter names and their JSON values.</summary>
    static Dictionary<string, JsonElement> Values(JsonElement with, string file, string? path, string field)
    {
        if (with.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, field, "expected an object of template parameters and their values");
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Clone detaches the value from its document, which callers close while the values are
        // still in use. A name given twice keeps its last value.
        foreach (var p in with.EnumerateObject()) d[p.Name] = p.Value.Clone();
        return d;
    }

    /// <summary>
    /// The template of that name with its parameters given: an object's own "with" (every name in it must be a
    /// parameter of the template), over the file's values.
    /// </summary>
    static GameObject? Template(string name, JsonElement? with, Ctx ctx, string path, string field)
    {
        // The declared parameters decide which values are passed on. A null result means the
        // library gave no template, and each caller turns that into an "unknown template" error at
        // its own place.
        var declared = ctx.Library.ParametersOf(name);
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Values for the whole file are meant for many templates, so those this template does not
        // declare are left out without an error. The object's own "with" below is stricter,
        // because it addresses this one template.
        foreach (var (k, v) in ctx.With) if (declared.ContainsKey(k)) values[k] = v;
        if (with is { } w)
            foreach (var (k, v) in Values(w, ctx.File, path, field + ".with"))
            {
                if (!declared.ContainsKey(k))
                    throw Err(ctx, path, field + ".with", declared.Count == 0 ? $"template \"{name}\" takes no parameters"
                        : $"template \"{name}\" has no parameter \"{k}\" (it has: {string.Join(", ", declared.Keys)})");
                values[k] = v;
            }
        // A null default marks a required parameter. A name given as null in "with" still counts
        // as given, since only the presence of the key is tested. A parameter left to its non-null
        // default is not added to the values passed on.
        foreach (var (k, def) in declared)
            if (!values.ContainsKey(k) && def.ValueKind == JsonValueKind.Null)
                throw Err(ctx, path, field, $"template \"{name}\" needs a value for its parameter \"{k}\" (give it in \"with\")");
        if (declared.Count == 0) return ctx.Library.GetTemplate(name, ctx.World);
        // a mistake inside the template may come from the values given here: the error names both places
        try { return ctx.Library.GetTemplate(name, ctx.World, values); }
        catch (SceneFileException e)
        {
            var given = string.Join(", ", values.Select(p => p.Key + "=" + p.Value.GetRawText()));
            throw Err(ctx, path, field, $"template \"{name}\" with {given}: {e.Message}");
        }
    }

    /// <summary>
    /// A template file's text with its parameters put in: a text that is exactly "{name}" becomes the value itself
    /// (a number stays a number), and "{name}" inside a longer text becomes the value's text. The "parameters"
    /// list is left out.
    /// </summary>
    internal static string Substitute(string file, IReadOnlyDictionary<string, JsonElement> values)
    {
        // Reads the template from disk and writes a changed copy as text, leaving the file alone.
        // Values go in as JSON before objects are built, so the builder needs no knowledge of
        // parameters.
        using var doc = Parse(file);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            // Walks the document and writes it out again. The root flag is true for the outermost
            // value alone, so a field called "parameters" deeper down is kept. Property names are
            // copied unchanged; only text values take parameters.
            void Write(JsonElement e, bool root)
            {
                switch (e.ValueKind)
                {
                    case JsonValueKind.Object:
                        writer.WriteStartObject();
                        foreach (var p in e.EnumerateObject())
                        {
                            if (root && p.Name == "parameters") continue;
                            writer.WritePropertyName(p.Name);
                            Write(p.Value, false);
                        }
                        writer.WriteEndObject();
                        break;
                    case JsonValueKind.Array:
                        writer.WriteStartArray();
                        foreach (var x in e.EnumerateArray()) Write(x, false);
                        writer.WriteEndArray();
                        break;
                    case JsonValueKind.String:
                        var s = e.GetString()!;
                        // With count given as 5, the text "{count}" is written as the number 5,
                        // and an object or array is put in whole. A text such as "{a}{b}" also
                        // starts and ends with braces, but the name looked up is then "a}{b",
                        // which normally is no parameter, so it goes on to the replacement below.
                        if (s.Length > 2 && s[0] == '{' && s[^1] == '}' && values.TryGetValue(s[1..^1], out var whole)) { whole.WriteTo(writer); break; }
                        // "Wave {n}" with n given as 3 becomes "Wave 3". A text value goes in
                        // without its quotes and other kinds as their raw JSON. Braces around a
                        // name that has no value stay as they are.
                        foreach (var (k, v) in values)
                            if (s.Contains('{'))
                                s = s.Replace("{" + k + "}", v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText(), StringComparison.Ordinal);
                        writer.WriteStringValue(s);
                        break;
                    default:
                        e.WriteTo(writer);
                        break;
                }
            }
            Write(doc.RootElement, true);
        }
        // Read only after the writer's block has closed, because disposing the writer flushes its
        // last bytes into the stream.
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A template file's declared parameters with their defaults (JSON null: the user must give one).</summary>
    internal static Dictionary<string, JsonElement> DeclaredParameters(string file)
    {
        // Absent parameters, or a root that is not an object, give an empty set, so a plain
        // template needs no entry. The defaults are clones and outlive this document.
        using var doc = Parse(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("parameters", out var ps))
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (ps.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(file, null, "parameters", "expected an object of parameter names and their defaults (null: no default)");
        return Values(ps, file, null, "parameters");
    }

    /// <summary>Loads a template file: one object (with children) kept outside the scene.</summary>
    public static GameObject LoadTemplate(string file, World world, SceneLibrary library, string? text = null)
        => LoadTemplate(file, world, library, text, s_noValues);

    /// <summary>The same, for a template given its parameter values (passed on to the templates it builds from).</summary>
    internal static GameObject LoadTemplate(string file, World world, SceneLibrary library, string? text, IReadOnlyDictionary<string, JsonElement> with)
    {
        // The text, when given, stands in for the file's content, for instance after Substitute
        // has put the values in.
        using var doc = Parse(file, text);
        return Guard(file, () => LoadTemplate(doc, file, world, library, with));
    }

    static GameObject LoadTemplate(JsonDocument doc, string file, World world, SceneLibrary library, IReadOnlyDictionary<string, JsonElement> with)
    {
        // Scene stays false, so "ground": true is refused inside a template. The values become the
        // file-wide ones, from which templates nested in this one take those they declare.
        var ctx = new Ctx { File = file, World = world, Library = library, Doc = doc, With = with };
        world.BeginBatch();
        GameObject root;
        try
        {
            // The root is the only entry in Roots, so references in a template reach objects
            // inside it and nothing in the scene that uses it.
            root = BuildObject(doc.RootElement, null, ctx, "");
            ctx.Roots.Add(root);
            ResolveDeferred(ctx);
            // Must stay inside the batch and after the fields are set. If building fails before
            // this point, the finally block still closes the batch.
            SceneLibrary.MakeTemplate(root); // out of the scene before the batch ends: a template never wakes
        }
        finally { world.EndBatch(); }
        return root;
    }

    /// <summary>Parses and checks a file without keeping anything (the content lint).</summary>
    public static void Check(string file, SceneLibrary library, bool template)
    {
        // Loads for real into a scratch world, so the checks are the same as those of the game. It
        // shares the asset registry, so asset names resolve, but objects go into the scratch
        // world.
        var w = new World { Assets = World.CurrentOrNull?.Assets ?? new AssetRegistry() };
        var prev = World.CurrentOrNull;
        // Code that asks for World.Current during the load must see the scratch world. The batch
        // is closed while that world is still current, and the earlier one, which may be null, is
        // put back even when the load throws.
        World.SetCurrent(w);
        try
        {
            w.BeginBatch();
            try { if (template) LoadTemplate(file, w, library); else LoadScene(file, w, library); }
            finally { w.EndBatch(); }
        }
        finally { World.SetCurrent(prev); }
    }

    /// <summary>
    /// The names of the templates a scene or template file builds from (objects' "template" and
    /// <c>{"template": …}</c> values), added to <paramref name="into"/>, without building anything. Returns the scene
    /// the file extends, or null.
    /// </summary>
    public static string? TemplateNames(string file, ISet<string> into)
    {
        // Gives the names written in this one file and does not open the templates it finds or the
        // scene it extends; a caller wanting the full set must repeat this for each.
        using var doc = Parse(file);
        return Guard(file, () => TemplateNames(doc.RootElement, into));
    }

    static string? TemplateNames(JsonElement root, ISet<string> into)
    {
        if (root.ValueKind != JsonValueKind.Object) return null;
        // A file with an "objects" array is read as a scene; otherwise the root itself is read as
        // one object, the form of a template.
        if (root.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Array)
            foreach (var o in objs.EnumerateArray()) ObjectTemplates(o, into);
        else ObjectTemplates(root, into);
        return root.TryGetProperty("extends", out var ext) && ext.ValueKind == JsonValueKind.String ? ext.GetString() : null;
    }

    /// <summary>
    /// Looks at the object's own template, at the values of its components and then at its
    /// children. Entries of the wrong shape are passed over, since this walk only collects names
    /// and the loader reports such mistakes.
    /// </summary>
    static void ObjectTemplates(JsonElement o, ISet<string> into)
    {
        if (o.ValueKind != JsonValueKind.Object) return;
        if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String) into.Add(t.GetString()!);
        if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object)
                    foreach (var p in c.EnumerateObject()) ValueTemplates(p.Value, into);
        if (o.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array)
            foreach (var c in ch.EnumerateArray()) ObjectTemplates(c, into);
    }

    /// <summary>
    /// Searches lists and nested objects to any depth, because a component field may hold a list of
    /// settings that name templates. The other keys beside "template", such as "with", are searched
    /// too.
    /// </summary>
    static void ValueTemplates(JsonElement v, ISet<string> into)
    {
        if (v.ValueKind == JsonValueKind.Array)
            foreach (var e in v.EnumerateArray()) ValueTemplates(e, into);
        else if (v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject())
                if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
                else ValueTemplates(p.Value, into);
    }

    /// <summary>
    /// Builds one object and everything below it, and returns it; callers at the top level add it
    /// to Roots. Name, activity and transform are set at once, while component fields are only
    /// queued, so the object is not complete until ResolveDeferred has run.
    /// </summary>
    static GameObject BuildObject(JsonElement o, Transform? parent, Ctx ctx, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new SceneFileException(ctx.File, parentPath == "" ? null : parentPath, null, "an object entry must be a JSON object");
        foreach (var p in o.EnumerateObject()) KeyName(p, ctx.File, parentPath == "" ? null : parentPath); // looking a key up reads every key
        string name = o.TryGetProperty("name", out var n) ? Text(n, ctx.File, parentPath == "" ? null : parentPath, "name") : "GameObject";
        // The path names the object in errors, such as "Castle/Gate" for a child named Gate.
        string path = parentPath == "" ? name : parentPath + "/" + name;
        // A second pass over the keys, now that the object's own path is known for the message.
        foreach (var p in o.EnumerateObject())
            if (!s_objectKeys.Contains(KeyName(p, ctx.File, path))) throw new SceneFileException(ctx.File, path, p.Name, "unknown object key (known: " + string.Join(", ", s_objectKeys) + ")");

        GameObject go;
        if (o.TryGetProperty("template", out var tpl))
        {
            var tplName = Text(tpl, ctx.File, path, "template", "expected a template name");
            JsonElement? with = o.TryGetProperty("with", out var w) ? w : null;
            var t = Template(tplName, with, ctx, path, "template") ?? throw new SceneFileException(ctx.File, path, "template", $"unknown template \"{tplName}\"");
            // Copies the template, so changes made by the keys below stay with this object. The
            // active flag is then taken from the template, and an "active" key may still change
            // it.
            go = ObjectCopier.Copy(t, ctx.World);
            go._activeSelf = t._activeSelf;
            // An object without a name takes the template's. The second test tells a missing name
            // from one written as "GameObject", which is kept. The path is built again below
            // because the name may have changed.
            go.name = name == "GameObject" && !o.TryGetProperty("name", out _) ? t.name : name;
            if (parent != null) go.transform.SetParent(parent, false);
            path = parentPath == "" ? go.name : parentPath + "/" + go.name;
        }
        else
        {
            if (o.TryGetProperty("with", out _)) throw new SceneFileException(ctx.File, path, "with", "parameters are for an object made from a template");
            go = new GameObject(name, ctx.World, template: false);
            if (parent != null) go.transform.SetParent(parent, false);
        }
        if (o.TryGetProperty("tag", out var tag)) go.tag = Text(tag, ctx.File, path, "tag");
        // TryGetInt32 refuses fractions, so 2.5 is an error and is not rounded.
        if (o.TryGetProperty("layer", out var layer)) go.layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var li) && li is >= 0 and <= 31 ? li : throw new SceneFileException(ctx.File, path, "layer", "expected a layer number from 0 to 31");
        if (o.TryGetProperty("active", out var act)) go._activeSelf = act.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new SceneFileException(ctx.File, path, "active", "expected true or false") };
        if (o.TryGetProperty("keep", out var keep) && keep.ValueKind == JsonValueKind.True) go._keepOnLoad = true;
        if (o.TryGetProperty("ground", out var ground))
        {
            if (ground.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFileException(ctx.File, path, "ground", "expected true or false");
            if (ground.ValueKind == JsonValueKind.True && !ctx.Scene) throw new SceneFileException(ctx.File, path, "ground", "only an object of a scene can stand on its terrain");
        }
        // These three are relative to the parent attached above. One that is left out keeps the
        // template's value, or the default of a new object.
        if (o.TryGetProperty("position", out var pos)) go.transform.localPosition = (Vector3)ConvertValue(pos, typeof(Vector3), ctx, path, "position")!;
        if (o.TryGetProperty("rotation", out var rot)) go.transform.localRotation = (Quaternion)ConvertValue(rot, typeof(Quaternion), ctx, path, "rotation")!;
        // A single number scales all axes alike: 2 means [2, 2, 2].
        if (o.TryGetProperty("scale", out var sc))
            go.transform.localScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(Number(sc, ctx, path, "scale")) : (Vector3)ConvertValue(sc, typeof(Vector3), ctx, path, "scale")!;
        // Stands after the position is set, because the local y is the height above ground:
        // position [10, 2, 30] records a rise of 2. Without a "ground" key the element has the
        // kind Undefined, so the test is false.
        if (ground.ValueKind == JsonValueKind.True) ctx.Grounded.Add((go, go.transform.localPosition.Y, path));

        // Components are attached before the children are built, and "extend" can find those that
        // came with the template copy.
        if (o.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new SceneFileException(ctx.File, path, "components", "expected an array");
            foreach (var c in comps.EnumerateArray()) BuildComponent(c, go, ctx, path);
        }
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new SceneFileException(ctx.File, path, "children", "expected an array");
            foreach (var ch in children.EnumerateArray()) BuildObject(ch, go.transform, ctx, path);
        }
        return go;
    }

    /// <summary>
    /// Attaches a component, or picks an existing one to extend, and checks its field names at
    /// once. The values themselves wait in Deferred, so a wrong name is reported before any wrong
    /// value in the file.
    /// </summary>
    static void BuildComponent(JsonElement c, GameObject go, Ctx ctx, string path)
    {
        if (c.ValueKind == JsonValueKind.Object) foreach (var p in c.EnumerateObject()) KeyName(p, ctx.File, path);
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new SceneFileException(ctx.File, path, "components", "a component entry is an object with a \"type\"");
        string typeName = Text(typeEl, ctx.File, path, "type");
        var type = ComponentTypes.Find(typeName) ?? throw new SceneFileException(ctx.File, path, "type", $"unknown component type \"{typeName}\"");
        // "extend": true sets fields on the component of this type that the object (from its template) already has.
        Component? comp = null;
        if (c.TryGetProperty("extend", out var ex) && ex.ValueKind == JsonValueKind.True)
            comp = go.GetComponent(type) ?? throw new SceneFileException(ctx.File, path, "extend", $"the object has no {typeName} to extend");
        if (comp == null)
        {
            if (type == typeof(Transform)) throw new SceneFileException(ctx.File, path, "type", "the transform is set with position, rotation and scale");
            // nonPublic allows component types whose parameterless constructor is not public.
            comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            // Callbacks are deferred because the component's fields still hold their defaults
            // here; the values from the file arrive in ResolveDeferred.
            go.AddComponent(comp, deferCallbacks: true);
        }
        var fields = SceneFields.Of(type);
        foreach (var p in c.EnumerateObject())
        {
            // These keys belong to the entry itself, so a component field with one of these names
            // cannot be set from a file.
            if (KeyName(p, ctx.File, path) is "type" or "extend" or "comment") continue;
            if (p.Name == "enabled")
            {
                // Set at once and not queued, since it needs no other object. Only a Behaviour has
                // this flag, so another kind of component gets an error.
                if (comp is Behaviour b) b._enabled = p.Value.ValueKind == JsonValueKind.True ? true : p.Value.ValueKind == JsonValueKind.False ? false : throw new SceneFileException(ctx.File, path, "enabled", "expected true or false");
                else throw new SceneFileException(ctx.File, path, "enabled", $"{typeName} cannot be disabled");
                continue;
            }
            var f = Array.Find(fields, fi => fi.Name == p.Name) ?? throw new SceneFileException(ctx.File, path, $"{typeName}.{p.Name}", "unknown field");
            // Values are set once the whole file is built, so references may point at objects further down.
            ctx.Deferred.Add((comp, f, p.Value.Clone(), path));
        }
    }

    /// <summary>
    /// Runs when the objects of the file exist. Values are set in reading order, so when an
    /// "extend" entry sets a field again, the later value stays.
    /// </summary>
    static void ResolveDeferred(Ctx ctx)
    {
        foreach (var (comp, f, value, path) in ctx.Deferred)
        {
            // Makes ResolveRef start from the object that owns the field, so the same reference
            // text in two creatures leads to each one's own body.
            ctx.Resolving = comp.gameObject;
            f.SetValue(comp, ConvertValue(value, f.FieldType, ctx, path, $"{comp.GetType().Name}.{f.Name}"));
        }
        ctx.Resolving = null;
        ctx.Deferred.Clear();
    }

    static SceneFileException Err(Ctx ctx, string path, string field, string msg) => new(ctx.File, path, field, msg);

    /// <summary>
    /// Picks the conversion by the type of the field and calls itself for list elements and nested
    /// fields. The order of the tests matters: vectors, colours, objects, components and assets are
    /// classes or structs too, and must be recognised before the general field-by-field case near
    /// the end. The result is boxed for FieldInfo.SetValue.
    /// </summary>
    static object? ConvertValue(JsonElement v, Type t, Ctx ctx, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for classes and Nullable types, where it clears the field; for a
            // plain value type such as int it is an error.
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw Err(ctx, path, field, $"null is not a {t.Name}");
            return null;
        }
        try
        {
            if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Err(ctx, path, field, "expected true or false") };
            // Fractions and numbers beyond the range of int fail here: 2.5 and 3000000000 both
            // give "expected an integer".
            if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Err(ctx, path, field, "expected an integer");
            if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Err(ctx, path, field, "expected an integer");
            if (t == typeof(float)) return Number(v, ctx, path, field);
            if (t == typeof(double)) return Real(v, ctx, path, field);
            if (t == typeof(string)) return Text(v, ctx.File, path, field);
            if (t.IsEnum)
            {
                // Enum.TryParse also accepts digits in a text, such as "99", so IsDefined is
                // needed to refuse values that have no name. Names must match in case.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, Text(v, ctx.File, path, field), ignoreCase: false, out var e) && Enum.IsDefined(t, e!)) return e;
                // Enum.ToObject accepts undefined numbers too, so the value is checked before it
                // is used.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var ei) && Enum.IsDefined(t, Enum.ToObject(t, ei))) return Enum.ToObject(t, ei);
                throw Err(ctx, path, field, $"expected one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { var a = Floats(v, 2, 2, ctx, path, field); return new Vector2(a[0], a[1]); }
            if (t == typeof(Vector3)) { var a = Floats(v, 3, 3, ctx, path, field); return new Vector3(a[0], a[1], a[2]); }
            if (t == typeof(Vector4)) { var a = Floats(v, 4, 4, ctx, path, field); return new Vector4(a[0], a[1], a[2], a[3]); }
            // Three numbers are angles for Rot.Euler; four are x, y, z, w of a quaternion. The
            // latter is normalised because rounded numbers are rarely of unit length: [0, 0.7, 0,
            // 0.7] has a length of about 0.99.
            if (t == typeof(Quaternion)) { var a = Floats(v, 3, 4, ctx, path, field); return a.Length == 3 ? Rot.Euler(a[0], a[1], a[2]) : Quaternion.Normalize(new Quaternion(a[0], a[1], a[2], a[3])); }
            if (t == typeof(Rect)) { var a = Floats(v, 4, 4, ctx, path, field); return new Rect(a[0], a[1], a[2], a[3]); }
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    // The leading # may be left out. With eight digits the last two are alpha:
                    // "#336699cc" gives the colour 336699 from the shift by 8, and alpha 204 / 255
                    // = 0.8 from the low byte.
                    var s = Text(v, ctx.File, path, field).TrimStart('#');
                    if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
                        return s.Length == 6 ? Color.Hex(hex) : Color.Hex(hex >> 8, (hex & 0xFF) / 255f);
                    throw Err(ctx, path, field, "expected a colour \"#rrggbb\" or [r, g, b, a]");
                }
                // With three numbers the colour is opaque, as alpha is then 1.
                var a = Floats(v, 3, 4, ctx, path, field); return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
            }
            // "ref" gives an object of this load, and "template" gives the template itself, not a
            // copy as BuildObject makes. If both are present, "ref" is used.
            if (t == typeof(GameObject))
            {
                if (v.ValueKind != JsonValueKind.Object) throw Err(ctx, path, field, "expected {\"ref\": \"path\"} or {\"template\": \"name\"}");
                if (v.TryGetProperty("ref", out var r)) return ResolveRef(r, ctx, path, field);
                if (v.TryGetProperty("template", out var tn))
                {
                    var name = Text(tn, ctx.File, path, field, "expected a template name");
                    return Template(name, v.TryGetProperty("with", out var w) ? w : null, ctx, path, field) ?? throw Err(ctx, path, field, $"unknown template \"{name}\"");
                }
                throw Err(ctx, path, field, "expected {\"ref\": \"path\"} or {\"template\": \"name\"}");
            }
            // Finds the object in the same two ways and then takes its component of the field's
            // type. A target without one is an error, so the field is not quietly left null.
            if (typeof(Component).IsAssignableFrom(t))
            {
                GameObject target;
                if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var r)) target = ResolveRef(r, ctx, path, field);
                else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String)
                {
                    var tName = Text(tn, ctx.File, path, field);
                    target = Template(tName, v.TryGetProperty("with", out var w) ? w : null, ctx, path, field) ?? throw Err(ctx, path, field, $"unknown template \"{tName}\"");
                }
                else throw Err(ctx, path, field, "expected {\"ref\": \"path\"}");
                return target.GetComponent(t) ?? throw Err(ctx, path, field, $"object \"{target.transform.PathFromRoot()}\" has no {t.Name}");
            }
            // The registry looks among its assets and then asks its providers, so naming an asset
            // here may be what makes it. A name that yields nothing is an error.
            if (AssetRegistry.IsAssetType(t))
            {
                var name = Text(v, ctx.File, path, field, $"expected the name of a {t.Name}");
                return ctx.World.Assets.Get(t, name) ?? throw Err(ctx, path, field, $"unknown {t.Name} \"{name}\"");
            }
            if (t.IsArray)
            {
                if (v.ValueKind != JsonValueKind.Array) throw Err(ctx, path, field, "expected an array");
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int k = 0;
                // Each element is converted like a field of its own, and its index goes into the
                // error text, so the third one is named as "field[2]".
                foreach (var item in v.EnumerateArray()) { arr.SetValue(ConvertValue(item, et, ctx, path, $"{field}[{k}]"), k); k++; }
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.ValueKind != JsonValueKind.Array) throw Err(ctx, path, field, "expected an array");
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                int k = 0;
                foreach (var item in v.EnumerateArray()) list.Add(ConvertValue(item, et, ctx, path, $"{field}[{k++}]"));
                return list;
            }
            // A class needs a public constructor without parameters; a value type passes without
            // one, since Activator can make it with default values.
            if ((t.IsClass || (t.IsValueType && !t.IsPrimitive)) && t.GetConstructor(Type.EmptyTypes) != null || t.IsValueType)
            {
                // A plain settings class or struct: its public fields by name.
                if (v.ValueKind != JsonValueKind.Object) throw Err(ctx, path, field, $"expected an object for {t.Name}");
                // For a struct this is a boxed copy. SetValue writes into that same box and the
                // box is returned, so it must stay typed as object until the end: unboxing it
                // earlier would lose the later writes.
                var inst = Activator.CreateInstance(t)!;
                foreach (var p in v.EnumerateObject())
                {
                    if (p.Name == "comment") continue;
                    // Only public instance fields can be named. Those left out keep what the
                    // constructor gave them.
                    var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public) ?? throw Err(ctx, path, field + "." + p.Name, "unknown field");
                    f.SetValue(inst, ConvertValue(p.Value, f.FieldType, ctx, path, field + "." + p.Name));
                }
                return inst;
            }
        }
        catch (SceneFileException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            // Failures of the reader or of a conversion are given the field's place here. A
            // SceneFileException passes unchanged through the catch above, so an error in a nested
            // value keeps its most exact field name.
            throw Err(ctx, path, field, $"bad value for {t.Name}: {e.Message}");
        }
        // Reached by types that none of the cases took, such as an interface or a class without a
        // public parameterless constructor.
        throw Err(ctx, path, field, $"fields of type {t.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Reads a fixed or limited count of numbers for vectors, rectangles, rotations and colours.
    /// The result has as many entries as the file gave, so callers with a range look at its length.
    /// </summary>
    static float[] Floats(JsonElement v, int min, int max, Ctx ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Err(ctx, path, field, $"expected an array of {min}{(max != min ? "–" + max : "")} numbers");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Err(ctx, path, field, $"expected {min}{(max != min ? "–" + max : "")} numbers, found {n}");
        var a = new float[n]; int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Err(ctx, path, field, "expected numbers");
            a[i++] = Number(x, ctx, path, field);
        }
        return a;
    }

    /// <summary>A finite number of sensible size (<see cref="MaxMagnitude"/>); as a float unless asked otherwise.</summary>
    static float Number(JsonElement v, Ctx ctx, string path, string field) => (float)Real(v, ctx, path, field);
    static double Real(JsonElement v, Ctx ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Err(ctx, path, field, "expected a number");
        // A literal such as 1e999 can be read as infinity and not as a failure, so finiteness is
        // tested as well. The limit itself is allowed: 1e9 passes. Since this check comes before
        // Number's cast, the float stays finite too.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > MaxMagnitude) throw Err(ctx, path, field, $"the number {Storage.BoundedFile.Excerpt(v.GetRawText(), 24)} is out of range (at most {MaxMagnitude:0e0} either way)");
        return d;
    }

    /// <summary>
    /// Searches from the inside out and then across the roots. The first name of the path is
    /// matched against an object and the rest is looked up below it.
    /// </summary>
    static GameObject ResolveRef(JsonElement r, Ctx ctx, string path, string field)
    {
        var refPath = Text(r, ctx.File, path, field, "a reference is a path text");
        var parts = refPath.Split('/');
        // Several copies of one creature in a file each name their own body: the nearest ancestor of that name wins
        for (var a = ctx.Resolving?.transform; a != null; a = a.parent)
        {
            if (a.gameObject.name != parts[0]) continue;
            // For a field on Jaw inside Dragon/Body, the path "Body/Head" skips Jaw, matches Body
            // and looks for Head below it. If the rest is not found there, the search goes on
            // upward.
            var t = parts.Length == 1 ? a : a.Find(string.Join('/', parts.Skip(1)));
            if (t != null) return t.gameObject;
        }
        // Roots are tried in order and destroyed ones skipped, so among equal names the first that
        // also has the rest of the path wins.
        foreach (var root in ctx.Roots)
        {
            if (root.name != parts[0] || !root.IsAlive) continue;
            var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts.Skip(1)));
            if (t != null) return t.gameObject;
        }
        // Failing here keeps a misspelt path from becoming a null field that would show up only
        // later in play.
        throw Err(ctx, path, field, $"no object \"{refPath}\" in this file");
    }

    /// <summary>
    /// Sets the named fields on the world's existing settings at once, without the deferred queue.
    /// Errors give "(scene)" as the path because no object is involved.
    /// </summary>
    static void ApplyRender(JsonElement r, Rendering.RenderSettings settings, Ctx ctx)
    {
        if (r.ValueKind != JsonValueKind.Object) throw Err(ctx, "(scene)", "render", "expected an object");
        foreach (var p in r.EnumerateObject())
        {
            if (p.Name == "comment") continue;
            // Settings are found by their field names, so a new public field in RenderSettings can
            // be used in scene files without a change here, provided ConvertValue handles its
            // type.
            var f = typeof(Rendering.RenderSettings).GetField(p.Name, BindingFlags.Instance | BindingFlags.Public) ?? throw Err(ctx, "(scene)", "render." + p.Name, "unknown render setting");
            f.SetValue(settings, ConvertValue(p.Value, f.FieldType, ctx, "(scene)", "render." + p.Name));
        }
    }
}
