using System.Numerics;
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
    public List<(Vector2 Centre, float Radius)> Clearings = new();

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

    public required RenderSettings Render;
}

/// <summary>The game's map looks.</summary>
static class MapLooks
{
    public static readonly string[] Names = { "valley", "forest", "hills", "ridge", "savanna", "delta", "night", "highland" };

    static RenderSettings Sky(Color top, Color horizon, Color groundAmb, Color skyAmb, Color sun, Vector3 sunDir, float fogStart, float fogEnd, Color? fog = null, bool stars = false)
        => new()
        {
            skyTop = top, skyHorizon = horizon, groundAmbient = groundAmb, skyAmbient = skyAmb, sunColor = sun,
            sunDirection = Vector3.Normalize(sunDir), fogColor = fog ?? horizon, fogStart = fogStart, fogEnd = fogEnd, fog = true, stars = stars,
        };

    static Color C(uint rgb) => Color.Hex(rgb);

    static Palette Temperate() => new()
    {
        Grass = C(0x5E8C34), GrassLush = C(0x4A7E2A), GrassDry = C(0x9A9A4A), ForestFloor = C(0x4A5228), Dirt = C(0x7A6446),
        Rock = C(0x8A867C), RockDark = C(0x5E5A54), Sand = C(0xC2B48A), Mud = C(0x6B5A40), Snow = C(0xDCE3EC),
        WaterShallow = new Color(0.36f, 0.62f, 0.58f, 0.55f), WaterDeep = new Color(0.10f, 0.30f, 0.36f, 0.88f),
        Foliage = C(0x5A8A32), FoliageDark = C(0x3C6424), Bark = C(0x5A4632), Needles = C(0x2F5A2E), Leaves = C(0x4E8A30),
        RockScenery = C(0x8C8880), Termite = C(0xA0643A), Reed = C(0x8A9A48),
    };

    public static LookDefinition Get(string name) => name switch
    {
        "valley" => Valley(),
        "forest" => Forest(),
        "hills" => Hills(),
        "ridge" => Ridge(),
        "savanna" => Savanna(),
        "delta" => Delta(),
        "night" => Night(),
        "highland" => Highland(),
        _ => throw new ArgumentException($"no map look named \"{name}\" (looks: {string.Join(", ", Names)})", nameof(name)),
    };

    static LookDefinition Valley() => new()
    {
        Name = "valley", Seed = 1101,
        BaseHeight = 8f, HillAmp = 9f, HillScale = 200f, DetailAmp = 1.6f,
        RidgeAmp = 70f, RidgeScale = 360f, MountainStart = 0.55f, MountainEnd = 1.0f, NorthBias = 0.3f,
        RimHeight = 30f, RimStart = 0.62f,
        Water = WaterKind.River, WaterLevel = 4f, RiverZ = -165f, RiverWidth = 13f, RiverDepth = 3.2f, RiverBank = 30f, RiverMeander = 50f,
        Stand = new(0, -300), StandRaise = 2f, StandHill = 30f, StandHillRadius = 150f,
        Colors = Temperate(), SnowLine = 170f, Dryness = 0.25f,
        GrassDensity = 3.5f, ReedDensity = 0.6f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Conifer, Density = 100, PatchScale = 160, PatchThreshold = 0.0f, MinHeight = 13, MaxHeight = 150, MaxSlope = 38 },
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 90, PatchScale = 120, PatchThreshold = 0.1f, MaxHeight = 40, MaxSlope = 26, ScaleMin = 1.0f, ScaleMax = 1.45f },
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 1.5f, MaxHeight = 30, MaxSlope = 22, ScaleMin = 1.0f, ScaleMax = 1.4f },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 30, PatchScale = 90, PatchThreshold = -0.2f, MaxHeight = 90, MaxStandDistance = 420 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 10, PatchScale = 70, PatchThreshold = 0f, MaxSlope = 45, MaxStandDistance = 480 },
            new ScatterRule { Kind = ScatterKind.Boulder, Density = 2.5f, MinSlope = 8, MaxSlope = 50, ScaleMin = 0.9f, ScaleMax = 1.8f },
        },
        RingAmp = 200f, RingStart = 700f, RingPeakRadius = 1100f, RingSnowLine = 270f,
        CloudCover = 0.45f,
        Render = Sky(C(0x3F74C8), C(0xBFD6EA), C(0x4A4636), C(0x8FA6C4), new Color(1f, 0.95f, 0.84f), new(0.75f, -0.5f, -0.3f), 200f, 1600f, C(0xA9C0DA)),
    };

    static LookDefinition Night()
    {
        var d = Valley();
        d.Name = "night";
        d.CloudCover = 0.25f;
        d.CloudColor = new Color(0.42f, 0.48f, 0.62f, 1f);
        d.Moon = true;
        // moonlight: the same valley, its colours drained towards a cold grey-blue
        d.Colors = d.Colors.Map(c =>
        {
            float grey = c.r * 0.3f + c.g * 0.55f + c.b * 0.15f;
            return new Color((grey + (c.r - grey) * 0.6f) * 0.8f, (grey + (c.g - grey) * 0.6f) * 0.9f, (grey + (c.b - grey) * 0.6f) * 1.1f, c.a);
        });
        d.Render = Sky(C(0x040918), C(0x1A2B4E), C(0x0E121E), C(0x2C3C62), new Color(0.62f, 0.70f, 0.92f), new(0.45f, -0.5f, -0.74f), 140f, 1500f, C(0x15233F), stars: true);
        return d;
    }

    static LookDefinition Forest() => new()
    {
        Name = "forest", Seed = 2207,
        BaseHeight = 22f, HillAmp = 16f, HillScale = 240f, DetailAmp = 2.2f, DetailScale = 55f,
        RidgeAmp = 60f, RidgeScale = 280f, MountainStart = 0.55f, MountainEnd = 1.0f, NorthBias = 0.3f,
        RimHeight = 45f, RimStart = 0.6f,
        Water = WaterKind.Lake, WaterLevel = 14f, LakeCenter = new(70, -70), LakeRadii = new(62, 40), LakeDepth = 4f,
        Stand = new(-10, -310), StandRaise = 3f, StandHill = 34f, StandHillRadius = 150f,
        Clearings = { (new(-70, -200), 34), (new(40, -190), 30), (new(-30, -110), 42), (new(-150, -130), 36), (new(150, -180), 32), (new(-90, -20), 40), (new(10, 20), 36), (new(170, -40), 34) },
        Colors = ForestPalette(), Dryness = 0.15f, SnowLine = float.MaxValue,
        GrassDensity = 2.5f, GrassReach = 240f, ReedDensity = 0.8f,
        Scatter =
        {
            // the woods fill everything but the clearings (the patch noise's low spots)
            new ScatterRule { Kind = ScatterKind.Conifer, Density = 70, PatchScale = 110, PatchThreshold = -0.12f, MaxSlope = 40 },
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 30, PatchScale = 110, PatchThreshold = -0.05f, MaxSlope = 32 },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 40, PatchScale = 80, PatchThreshold = -0.35f, MaxStandDistance = 420 },
            new ScatterRule { Kind = ScatterKind.Snag, Density = 1.2f, MaxSlope = 30, MaxStandDistance = 500 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 6, PatchScale = 60, PatchThreshold = 0.1f, MaxSlope = 45, MaxStandDistance = 450 },
        },
        RingAmp = 200f, RingStart = 660f, RingPeakRadius = 1050f, RingSnowLine = 260f,
        CloudCover = 0.55f,
        Render = Sky(C(0x4A78BE), C(0xC4D4DC), C(0x3C4230), C(0x88A0B4), new Color(1f, 0.93f, 0.80f), new(0.55f, -0.6f, 0.35f), 180f, 1500f, C(0xB8CCD2)),
    };

    static Palette ForestPalette()
    {
        var p = Temperate();
        p.Grass = C(0x54802E); p.GrassLush = C(0x3E6E26); p.GrassDry = C(0x8C8E44); p.ForestFloor = C(0x3E4422);
        p.Needles = C(0x28502C); p.Leaves = C(0x447E2C);
        return p;
    }

    static LookDefinition Hills() => new()
    {
        Name = "hills", Seed = 3313,
        BaseHeight = 18f, HillAmp = 26f, HillScale = 260f, DetailAmp = 1.8f, DetailScale = 60f,
        RidgeAmp = 40f, RidgeScale = 340f, MountainStart = 0.6f, MountainEnd = 1.0f, NorthBias = 0.2f,
        RimHeight = 30f, RimStart = 0.65f, Warp = 60f,
        Water = WaterKind.None,
        Stand = new(0, -290), StandRaise = 2f, StandHill = 20f, StandHillRadius = 130f,
        Colors = HillsPalette(), Dryness = 0.55f,
        GrassDensity = 5f, GrassReach = 280f, TuftHeight = 0.9f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 5, PatchScale = 150, PatchThreshold = 0.15f, MaxSlope = 24, ScaleMin = 0.9f, ScaleMax = 1.3f },
            new ScatterRule { Kind = ScatterKind.Conifer, Density = 6, PatchScale = 120, PatchThreshold = 0.25f, MaxSlope = 30 },
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 0.8f, MaxSlope = 20 },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 14, PatchScale = 70, PatchThreshold = 0f, MaxStandDistance = 450 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 6, PatchScale = 50, PatchThreshold = 0.2f, MaxSlope = 45, MaxStandDistance = 450 },
            new ScatterRule { Kind = ScatterKind.Boulder, Density = 1.2f, MaxSlope = 40, ScaleMin = 0.8f, ScaleMax = 1.5f },
        },
        RingAmp = 160f, RingStart = 680f, RingPeakRadius = 1100f, RingSnowLine = 400f,
        CloudCover = 0.5f,
        Render = Sky(C(0x4F7FC4), C(0xE2D8C4), C(0x4A4230), C(0x94A2B4), new Color(1f, 0.88f, 0.70f), new(0.72f, -0.42f, 0.22f), 220f, 1700f, C(0xD8D2C2)),
    };

    static Palette HillsPalette()
    {
        var p = Temperate();
        p.Grass = C(0x7A9438); p.GrassLush = C(0x5C8430); p.GrassDry = C(0xB0A458); p.Dirt = C(0x86704C);
        p.Foliage = C(0x6E8E34); p.Leaves = C(0x5E8A30);
        return p;
    }

    static LookDefinition Ridge() => new()
    {
        Name = "ridge", Seed = 4421,
        BaseHeight = 24f, HillAmp = 14f, HillScale = 200f, DetailAmp = 3.5f, DetailScale = 35f,
        RidgeAmp = 60f, RidgeScale = 260f, MountainStart = 0.35f, MountainEnd = 0.95f, NorthBias = 0.35f,
        RimHeight = 35f, RimStart = 0.6f, TerraceStep = 7f, Warp = 30f,
        Water = WaterKind.None,
        Stand = new(20, -290), StandRaise = 2f, StandHill = 24f, StandHillRadius = 130f,
        Colors = RidgePalette(), Dryness = 0.7f, RockSlope = 23f, SnowLine = float.MaxValue,
        GrassDensity = 2.5f, GrassReach = 240f, TuftHeight = 0.7f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Conifer, Density = 12, PatchScale = 100, PatchThreshold = 0.05f, MaxSlope = 34, ScaleMin = 0.6f, ScaleMax = 1.0f },
            new ScatterRule { Kind = ScatterKind.Snag, Density = 2, MaxSlope = 36, MaxStandDistance = 520 },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 22, PatchScale = 60, PatchThreshold = -0.2f, MaxSlope = 38, MaxStandDistance = 450 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 30, PatchScale = 70, PatchThreshold = -0.3f, MaxSlope = 55, MaxStandDistance = 500 },
            new ScatterRule { Kind = ScatterKind.Boulder, Density = 9, PatchScale = 90, PatchThreshold = -0.1f, MaxSlope = 55, ScaleMin = 0.9f, ScaleMax = 2.2f },
            new ScatterRule { Kind = ScatterKind.Outcrop, Density = 2.2f, PatchScale = 120, PatchThreshold = -0.1f, MaxSlope = 40, ScaleMin = 0.8f, ScaleMax = 1.5f, StandClearance = 40 },
        },
        RingAmp = 200f, RingStart = 640f, RingPeakRadius = 1000f, RingSnowLine = 260f,
        CloudCover = 0.35f,
        Render = Sky(C(0x4A7CC8), C(0xD6DCE0), C(0x4C4436), C(0x90A0B6), new Color(1f, 0.92f, 0.78f), new(0.5f, -0.55f, 0.45f), 200f, 1600f, C(0xCCD4DA)),
    };

    static Palette RidgePalette()
    {
        var p = Temperate();
        p.Grass = C(0x7C8A40); p.GrassLush = C(0x667E36); p.GrassDry = C(0xA89A5C); p.Dirt = C(0x8A7050);
        p.Rock = C(0x9A8E7E); p.RockDark = C(0x6A6056); p.RockScenery = C(0x9C9282); p.Needles = C(0x34582E); p.Foliage = C(0x6A7E36);
        return p;
    }

    static LookDefinition Savanna() => new()
    {
        Name = "savanna", Seed = 5519,
        BaseHeight = 12f, HillAmp = 6f, HillScale = 320f, DetailAmp = 1.2f, DetailScale = 50f,
        RidgeAmp = 40f, RidgeScale = 300f, MountainStart = 0.8f, MountainEnd = 1.05f, NorthBias = 0f,
        RimHeight = 8f, RimStart = 0.8f, Warp = 50f,
        Water = WaterKind.Lake, WaterLevel = 9f, LakeCenter = new(60, -130), LakeRadii = new(46, 30), LakeDepth = 2.5f,
        Stand = new(-20, -300), StandRaise = 3f, StandHill = 11f, StandHillRadius = 90f,
        Colors = SavannaPalette(), Dryness = 0.85f,
        GrassDensity = 6f, GrassReach = 300f, TuftHeight = 1.1f, ReedDensity = 0.5f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Acacia, Density = 3.5f, PatchScale = 220, PatchThreshold = -0.25f, MaxSlope = 20, ScaleMin = 0.8f, ScaleMax = 1.3f },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 8, PatchScale = 90, PatchThreshold = -0.1f, MaxStandDistance = 480 },
            new ScatterRule { Kind = ScatterKind.TermiteMound, Density = 1.8f, MaxSlope = 18, MaxStandDistance = 600 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 2, PatchScale = 80, PatchThreshold = 0.3f, MaxStandDistance = 450 },
            new ScatterRule { Kind = ScatterKind.Boulder, Density = 0.5f, PatchScale = 120, PatchThreshold = 0.2f, ScaleMin = 1.2f, ScaleMax = 2.4f },
        },
        RingAmp = 70f, RingStart = 800f, RingPeakRadius = 1200f, RingSnowLine = 430f, BigPeakYaw = 20f, BigPeakHeight = 560f,
        CloudCover = 0.3f,
        Render = Sky(C(0x5A8ACC), C(0xEED8B0), C(0x5A4A30), C(0xA0A8B0), new Color(1f, 0.86f, 0.64f), new(0.70f, -0.40f, 0.30f), 240f, 2000f, C(0xE4D2B0)),
    };

    static Palette SavannaPalette()
    {
        var p = Temperate();
        p.Grass = C(0xB89C4C); p.GrassLush = C(0x8E9040); p.GrassDry = C(0xD2B466); p.Dirt = C(0xA8744A); p.ForestFloor = C(0x9A8448);
        p.Sand = C(0xC8A870); p.Mud = C(0x7A5E3C); p.Rock = C(0x9C8670); p.RockDark = C(0x6E5C4A); p.RockScenery = C(0x9A8672);
        p.Foliage = C(0x7A8A3A); p.FoliageDark = C(0x56682A); p.Leaves = C(0x6A8A32); p.Bark = C(0x5C4634);
        p.WaterShallow = new Color(0.48f, 0.58f, 0.46f, 0.6f); p.WaterDeep = new Color(0.20f, 0.32f, 0.30f, 0.9f);
        return p;
    }

    static LookDefinition Delta() => new()
    {
        Name = "delta", Seed = 6637,
        BaseHeight = 4.2f, HillAmp = 2.2f, HillScale = 160f, DetailAmp = 0.7f, DetailScale = 40f,
        RidgeAmp = 30f, RidgeScale = 260f, MountainStart = 0.75f, MountainEnd = 1.05f, NorthBias = 0.3f,
        RimHeight = 10f, RimStart = 0.78f, Warp = 35f,
        Water = WaterKind.Delta, WaterLevel = 2.5f, RiverWidth = 30f, RiverDepth = 2.8f, RiverBank = 14f, FloorAboveWater = false,
        Stand = new(0, -320), StandRaise = 3f, StandHill = 24f, StandHillRadius = 120f, RockSlope = 42f,
        Colors = DeltaPalette(), Dryness = 0.2f,
        GrassDensity = 4f, GrassReach = 260f, TuftHeight = 1.0f, ReedDensity = 3f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Palm, Density = 6, PatchScale = 120, PatchThreshold = -0.1f, MaxSlope = 25, MinAboveWater = 0.7f },
            new ScatterRule { Kind = ScatterKind.Broadleaf, Density = 7, PatchScale = 140, PatchThreshold = 0.05f, MaxSlope = 22, MinAboveWater = 1.2f },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 20, PatchScale = 70, PatchThreshold = -0.2f, MinAboveWater = 0.5f, MaxStandDistance = 450 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 1.5f, MaxStandDistance = 400 },
        },
        RingAmp = 110f, RingStart = 760f, RingPeakRadius = 1150f, RingSnowLine = 500f,
        CloudCover = 0.55f,
        Render = Sky(C(0x5284C0), C(0xD4DECE), C(0x44483A), C(0x8CA4B4), new Color(1f, 0.92f, 0.76f), new(0.6f, -0.5f, 0.35f), 180f, 1500f, C(0xC8D4C8)),
    };

    static Palette DeltaPalette()
    {
        var p = Temperate();
        p.Grass = C(0x6A9034); p.GrassLush = C(0x4E8430); p.GrassDry = C(0x9CA04E); p.Mud = C(0x6E5638); p.Sand = C(0x9C8658);
        p.WaterShallow = new Color(0.42f, 0.56f, 0.44f, 0.55f); p.WaterDeep = new Color(0.16f, 0.30f, 0.28f, 0.88f);
        p.Reed = C(0x9AA450); p.Leaves = C(0x4C8A2E);
        return p;
    }

    static LookDefinition Highland() => new()
    {
        Name = "highland", Seed = 7741,
        BaseHeight = 30f, HillAmp = 12f, HillScale = 220f, DetailAmp = 2.8f, DetailScale = 40f,
        RidgeAmp = 110f, RidgeScale = 320f, MountainStart = 0.45f, MountainEnd = 0.95f, NorthBias = 0.45f,
        RimHeight = 50f, RimStart = 0.6f, Warp = 45f,
        Water = WaterKind.Lake, WaterLevel = 24f, LakeCenter = new(-50, -90), LakeRadii = new(70, 45), LakeDepth = 5f,
        Stand = new(30, -310), StandRaise = 2f, StandHill = 24f, StandHillRadius = 140f,
        Colors = HighlandPalette(), SnowLine = 140f, Dryness = 0.45f, RockSlope = 28f,
        GrassDensity = 2.5f, GrassReach = 220f, TuftHeight = 0.6f, ReedDensity = 0.3f,
        Scatter =
        {
            new ScatterRule { Kind = ScatterKind.Conifer, Density = 18, PatchScale = 110, PatchThreshold = 0.05f, MaxHeight = 105, MaxSlope = 34 },
            new ScatterRule { Kind = ScatterKind.Snag, Density = 1.5f, MaxHeight = 100, MaxSlope = 36 },
            new ScatterRule { Kind = ScatterKind.Bush, Density = 10, PatchScale = 60, PatchThreshold = 0f, MaxHeight = 85, MaxStandDistance = 420 },
            new ScatterRule { Kind = ScatterKind.Rock, Density = 24, PatchScale = 60, PatchThreshold = -0.2f, MaxSlope = 55, MaxStandDistance = 500 },
            new ScatterRule { Kind = ScatterKind.Boulder, Density = 6, PatchScale = 90, PatchThreshold = -0.1f, MaxSlope = 55, ScaleMin = 1.0f, ScaleMax = 2.4f },
            new ScatterRule { Kind = ScatterKind.Outcrop, Density = 1.2f, PatchScale = 120, PatchThreshold = 0f, MaxSlope = 40, ScaleMin = 0.8f, ScaleMax = 1.4f, StandClearance = 40 },
        },
        RingAmp = 300f, RingStart = 640f, RingPeakRadius = 1020f, RingSnowLine = 230f,
        CloudCover = 0.5f, CloudColor = new Color(0.96f, 0.97f, 1f, 1f),
        Render = Sky(C(0x3A66B4), C(0xC8D6E6), C(0x444A52), C(0x98AAC8), new Color(1f, 0.96f, 0.90f), new(0.62f, -0.5f, -0.2f), 180f, 1450f, C(0xBCCADC)),
    };

    static Palette HighlandPalette()
    {
        var p = Temperate();
        p.Grass = C(0x6A7E44); p.GrassLush = C(0x566E3A); p.GrassDry = C(0x9A9266); p.Dirt = C(0x6E6050); p.Rock = C(0x8A8A88); p.RockDark = C(0x56585C);
        p.Snow = C(0xE4EAF2); p.RockScenery = C(0x8E8E8C); p.Needles = C(0x2C4C34); p.Foliage = C(0x5E7040);
        p.WaterShallow = new Color(0.40f, 0.62f, 0.70f, 0.55f); p.WaterDeep = new Color(0.12f, 0.28f, 0.42f, 0.9f);
        return p;
    }
}
