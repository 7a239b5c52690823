using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Rendering;

namespace Wyrmshot.Assets.WorldGen;

enum WaterKind { None, River, Lake, Delta }

/// <summary>What a scatter rule puts on the ground.</summary>
enum ScatterKind { Conifer, Broadleaf, Acacia, Snag, Palm, Rock, Boulder, Bush, TermiteMound, Outcrop }

/// <summary>Where and how densely one kind of scenery grows.</summary>
sealed class ScatterRule
{
    public ScatterKind Kind;
    /// <summary>Objects per 10 000 square units where the patch mask is full.</summary>
    public float Density;
    public float MinAboveWater = 0.8f;
    public float MaxHeight = float.MaxValue;
    public float MinHeight = float.MinValue;
    public float MaxSlope = 30f;
    public float MinSlope;
    /// <summary>Size of the patches (woods, rock fields); 0 spreads evenly.</summary>
    public float PatchScale;
    /// <summary>Patch-noise level above which the rule grows (−1 everywhere, 0.3 rare patches).</summary>
    public float PatchThreshold = -1f;
    public float ScaleMin = 0.8f, ScaleMax = 1.2f;
    /// <summary>Kept this far from the stand.</summary>
    public float StandClearance = 28f;
    /// <summary>Only this close to the stand (short scenery is not worth drawing far off).</summary>
    public float MaxStandDistance = float.MaxValue;
    /// <summary>Grows only near water (reeds, palms): metres from the shore, 0 = anywhere.</summary>
    public float NearWater;
}

/// <summary>Colours of the ground for one look.</summary>
sealed class Palette
{
    public Color Grass, GrassLush, GrassDry, ForestFloor, Dirt, Rock, RockDark, Sand, Mud, Snow;
    public Color WaterShallow, WaterDeep;
    public Color Foliage, FoliageDark, Bark, Needles, Leaves, RockScenery, Termite, Reed;

    /// <summary>A copy with every colour changed the same way (a night version of a day palette).</summary>
    public Palette Map(Func<Color, Color> change)
    {
        var p = new Palette();
        foreach (var f in typeof(Palette).GetFields()) f.SetValue(p, change((Color)f.GetValue(this)!));
        return p;
    }
}

/// <summary>Everything that makes one map look: ground shape, water, colours, scenery, sky and light.</summary>
sealed class LookDefinition
{
    public required string Name;
    public int Seed;

    // ground shape (heights in metres)
    public float BaseHeight = 10f;
    public float HillAmp = 8f, HillScale = 220f;
    public float DetailAmp = 1.5f, DetailScale = 45f;
    public float RidgeAmp, RidgeScale = 260f;
    public float MountainStart = 0.45f, MountainEnd = 0.95f;
    /// <summary>Extra mountain weight towards +z (the far side as seen from the stand): −1 … 1.</summary>
    public float NorthBias;
    public float RimHeight = 20f, RimStart = 0.7f;
    public float TerraceStep;
    public float Warp = 40f;
    public bool FloorAboveWater = true;

    // water
    public WaterKind Water;
    public float WaterLevel = float.NegativeInfinity;
    public float RiverZ = -120f, RiverWidth = 16f, RiverDepth = 3f, RiverBank = 26f, RiverMeander = 55f;
    public Vector2 LakeCenter, LakeRadii = new(50, 35);
    public float LakeDepth = 4f;

    // the player's stand
    public Vector2 Stand = new(0, -300);
    public float StandYaw;
    public float StandRaise = 2.5f;
    /// <summary>A broad hill just behind the stand (its height, its radius), so the stand overlooks the ground in front.</summary>
    public float StandHill = 12f, StandHillRadius = 120f;
    /// <summary>Open glades kept free of trees (centre, radius): where the game likes to be watched.</summary>
    public List<Clearing> Clearings = new();

    // colours and scenery
    public required Palette Colors;
    public float SnowLine = float.MaxValue;
    /// <summary>How much of the grass is dry (0 lush … 1 all dry).</summary>
    public float Dryness = 0.3f;
    public float RockSlope = 34f;
    public List<ScatterRule> Scatter = new();
    /// <summary>Grass tufts per 100 square units next to the stand (fewer further off).</summary>
    public float GrassDensity = 4f;
    public float GrassReach = 260f;
    public float ReedDensity;
    public float TuftHeight = 0.8f;

    // horizon
    public float RingAmp = 220f, RingStart = 700f, RingPeakRadius = 1050f;
    public float RingSnowLine = 240f;
    /// <summary>One great peak on the horizon (direction in degrees of yaw, height; 0 height = none).</summary>
    public float BigPeakYaw, BigPeakHeight;
    public float CloudCover = 0.45f;
    public Color CloudColor = new(1f, 1f, 1f, 1f);
    public bool Moon;
    /// <summary>A change of every colour of the palette (the night's drained moonlight), or none.</summary>
    public ColorShift? ColorShift;

    public required RenderSettings Render;
}

/// <summary>An open glade kept free of trees.</summary>
sealed class Clearing
{
    public Vector2 Centre;
    public float Radius;

    public void Deconstruct(out Vector2 centre, out float radius) => (centre, radius) = (Centre, Radius);
}

/// <summary>A colour change for a whole palette: towards grey by the weights, then tinted per channel.</summary>
sealed class ColorShift
{
    /// <summary>How much of red, green and blue make the grey.</summary>
    public Vector3 GreyWeights = new(0.3f, 0.55f, 0.15f);
    /// <summary>How much colour is left: 1 keeps it, 0 is grey.</summary>
    public float Saturation = 1f;
    public Vector3 Tint = Vector3.One;

    public Color Apply(Color c)
    {
        float grey = c.r * GreyWeights.X + c.g * GreyWeights.Y + c.b * GreyWeights.Z;
        return new Color((grey + (c.r - grey) * Saturation) * Tint.X, (grey + (c.g - grey) * Saturation) * Tint.Y, (grey + (c.b - grey) * Saturation) * Tint.Z, c.a);
    }
}

/// <summary>
/// The game's map looks, one file each in content/looks (NAME.json; files under content/looks/base are parts that
/// looks start from, not looks). A file may start from another with "extends": its objects are merged key by key
/// over the other's, every other value replaces the other's. Values are the fields of <see cref="LookDefinition"/>
/// by name, read as scene files read component fields.
/// </summary>
static class MapLooks
{
    // The folder is chosen by whoever sets up a world (the game once, at start; a test for its own content copy) and
    // flows on to the work that world starts, maps made in the background included; two worlds of one process that
    // read different content folders never see each other's looks.
    static readonly AsyncLocal<string?> s_folder = new();
    static readonly ConcurrentDictionary<string, string[]> s_names = new(StringComparer.Ordinal);

    /// <summary>The looks folder: content/looks beside the program unless the game names another content folder.</summary>
    public static string Folder
    {
        get => s_folder.Value ?? Path.Combine(AppContext.BaseDirectory, "content", "looks");
        set { s_folder.Value = value; s_names.TryRemove(value, out _); }
    }

    /// <summary>Every look, by name.</summary>
    public static IReadOnlyList<string> Names => s_names.GetOrAdd(Folder, folder => Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>());

    /// <summary>A fresh copy of the look (the caller may change it). Unknown names throw, listing the looks.</summary>
    public static LookDefinition Get(string name)
    {
        if (!Names.Contains(name))
            throw new ArgumentException($"no map look named \"{name}\" (looks: {string.Join(", ", Names)})", nameof(name));
        var file = Path.Combine(Folder, name + ".json");
        var merged = Merged(file, new HashSet<string>(StringComparer.Ordinal));
        var d = SceneFile.ReadObject<LookDefinition>(file, merged.ToJsonString());
        if (d.Colors == null) throw new SceneFileException(file, null, "Colors", "a look needs its colours (or extends a look that has them)");
        if (d.Render == null) throw new SceneFileException(file, null, "Render", "a look needs its sky and light (or extends a look that has them)");
        d.Name = name;
        d.Render.sunDirection = Vector3.Normalize(d.Render.sunDirection);
        if (d.ColorShift is { } shift) d.Colors = d.Colors.Map(shift.Apply);
        return d;
    }

    /// <summary>The file's values over those of the file it extends (a loop of extends is an error naming the file).</summary>
    static JsonObject Merged(string file, HashSet<string> seen)
    {
        if (!seen.Add(Path.GetFullPath(file))) throw new SceneFileException(file, null, "extends", "the looks extend each other in a loop");
        if (!File.Exists(file)) throw new SceneFileException(file, null, null, "file not found");
        JsonNode? node;
        try { node = JsonNode.Parse(File.ReadAllText(file), documentOptions: SceneFile.JsonOptions); }
        catch (JsonException e) { throw new SceneFileException(file, null, null, $"not valid JSON (line {e.LineNumber + 1})"); }
        if (node is not JsonObject own) throw new SceneFileException(file, null, null, "a look is a JSON object of its values");
        if (!own.TryGetPropertyValue("extends", out var ext)) return own;
        own.Remove("extends");
        if (ext is not JsonValue v || !v.TryGetValue<string>(out var baseName) || baseName.Contains("..", StringComparison.Ordinal))
            throw new SceneFileException(file, null, "extends", "expected the name of a look file in content/looks");
        var merged = Merged(Path.Combine(Folder, baseName + ".json"), seen);
        Merge(merged, own);
        return merged;
    }

    static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (k, v) in from.ToArray())
        {
            from.Remove(k);
            if (v is JsonObject o && into[k] is JsonObject inner) Merge(inner, o);
            else into[k] = v;
        }
    }
}
