using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>The parts of a creature that head and body hit zones go on.</summary>
public sealed record HitZoneParts(IReadOnlyList<string> Head, IReadOnlyList<string> Body);

/// <summary>
/// Creature, rifle and prop models with their clips, as templates and assets.
/// Templates: "model.&lt;creature&gt;" and "corpse.&lt;creature&gt;" for every name in <see cref="Creatures"/>, and
/// "model.rifle.hunting", "model.rifle.semi", "model.rifle.sniper", "model.hands", "model.shell", "model.bullet",
/// "model.bullet.killcam" (the round the kill camera follows, with its trail), "model.arrow" (the objective arrow).
/// Assets (made on first use): meshes "&lt;model&gt;.&lt;Part&gt;", materials "&lt;model&gt;.skin" (rifles "…mat"),
/// clips "&lt;model&gt;.&lt;clip&gt;" ("dragon.fly"); each model's animation component holds its clips under their plain names ("fly", "Run").
/// </summary>
public static class ModelLibrary
{
    public static IReadOnlyList<string> Creatures { get; } = new[] { "dragon", "fox", "stag", "wolf", "boar", "rhino", "hippo", "chaser" };
    public static IReadOnlyList<string> PropModels { get; } = new[] { "rifle.hunting", "rifle.semi", "rifle.sniper", "hands", "shell", "bullet", KillCamRound.Key, "arrow" };

    static readonly string[] QuadBody =
        { "Body", "Neck", "Tail", "FrontLegL", "FrontLegR", "HindLegL", "HindLegR", "FrontShinL", "FrontShinR", "HindShinL", "HindShinR" };
    static readonly Dictionary<string, HitZoneParts> s_zones = new(StringComparer.Ordinal)
    {
        ["dragon"] = new(new[] { "Head", "Jaw", "Eyes" }, new[]
        {
            "Body", "Neck1", "Neck2", "Neck3", "Tail1", "Tail2", "Tail3", "Tail4", "Tail5",
            "FrontLegL", "FrontLegR", "HindLegL", "HindLegR", "FrontShinL", "FrontShinR", "HindShinL", "HindShinR",
            "WingL", "WingR", "WingForearmL", "WingForearmR", "WingHandL", "WingHandR", "WingMembraneL", "WingMembraneR", "WingTipL", "WingTipR",
        }),
        ["fox"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["stag"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["wolf"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["boar"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["rhino"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["hippo"] = new(new[] { "Head", "Jaw" }, QuadBody),
        ["chaser"] = new(new[] { "Head", "Jaw" }, new[]
        {
            "Body", "Neck", "Tail1", "Tail2", "Tail3", "ThighL", "ThighR", "ShinL", "ShinR", "FootL", "FootR", "ArmL", "ArmR",
        }),
    };

    /// <summary>The head and body part names of a creature (for hit-zone colliders); unknown names give empty lists.</summary>
    public static HitZoneParts HitZones(string creature) =>
        s_zones.TryGetValue(creature, out var z) ? z : new HitZoneParts(Array.Empty<string>(), Array.Empty<string>());
    public static IReadOnlyList<string> HeadParts(string creature) => HitZones(creature).Head;
    public static IReadOnlyList<string> BodyParts(string creature) => HitZones(creature).Body;

    /// <summary>Registers every model template, the lazy asset maker and the gallery scenes with a world.</summary>
    public static void Register(World world)
    {
        var lib = world.Scenes.Library;
        foreach (var c in Creatures)
        {
            string key = c;
            lib.RegisterTemplate("model." + key, w => Set(w).Creature(key));
            lib.RegisterTemplate("corpse." + key, w => Set(w).Corpse(key));
        }
        foreach (var p in PropModels)
        {
            string key = p;
            lib.RegisterTemplate("model." + key, w => Set(w).Prop(key));
        }
        var set = Set(world);
        world.Assets.AddProvider(set.Provide);
        Gallery.Register(world);
    }

    /// <summary>The clip names a model's animation component holds (builds the model for this world if needed).</summary>
    public static IReadOnlyList<string> ClipNames(World world, string model) => Set(world).Def(model).Clips.Select(c => c.name).ToArray();
    /// <summary>Triangles drawn for one whole model.</summary>
    public static int TriangleCount(World world, string model) => Set(world).Def(model).TriangleCount;

    internal static ModelSet Set(World w) => w.Services.GetOrAdd(() => new ModelSet(w));
}

/// <summary>The models of one world, built on first use; their meshes, materials and clips go into the world's assets.</summary>
internal sealed class ModelSet
{
    readonly World _world;
    readonly Dictionary<string, ModelDef> _defs = new(StringComparer.Ordinal);

    public ModelSet(World world) => _world = world;

    public ModelDef Def(string key)
    {
        if (_defs.TryGetValue(key, out var d)) return d;
        d = key switch
        {
            "dragon" => Dragon.Build(),
            "fox" => Quadrupeds.Build(Quadrupeds.Fox()),
            "stag" => Quadrupeds.Build(Quadrupeds.Stag()),
            "wolf" => Quadrupeds.Build(Quadrupeds.Wolf()),
            "boar" => Quadrupeds.Build(Quadrupeds.Boar()),
            "rhino" => Quadrupeds.Build(Quadrupeds.Rhino()),
            "hippo" => Quadrupeds.Build(Quadrupeds.Hippo()),
            "chaser" => Chaser.Build(),
            "rifle.hunting" => Props.HuntingRifle(),
            "rifle.semi" => Props.SemiRifle(),
            "rifle.sniper" => Props.SniperRifle(),
            "hands" => Props.Hands(),
            "shell" => Props.Shell(),
            "bullet" => Props.Bullet(),
            KillCamRound.Key => KillCamRound.Build(),
            "arrow" => ObjectiveArrow.Make(),
            _ => throw new KeyNotFoundException($"no model \"{key}\""),
        };
        _defs[key] = d;
        foreach (var p in d.Parts) if (p.Mesh != null) _world.Assets.Add(p.Mesh.Name, p.Mesh);
        foreach (var m in d.Materials) _world.Assets.Add(m.Name, m);
        foreach (var c in d.Clips) _world.Assets.Add(c.Name, c);
        return d;
    }

    /// <summary>Makes the model an asset name belongs to ("stag.walk", "rifle.sniper.Scope") when it is first asked for.</summary>
    public object? Provide(Type type, string name)
    {
        string? key = null;
        foreach (var k in ModelLibrary.Creatures.Concat(ModelLibrary.PropModels))
            if (name.StartsWith(k + ".", StringComparison.Ordinal) && (key == null || k.Length > key.Length)) key = k;
        if (key == null || _defs.ContainsKey(key)) return null;
        Def(key);
        return _world.Assets.Get(type, name);
    }

    public GameObject Creature(string key)
    {
        var d = Def(key);
        var root = d.Build(d.RootName, batched: true);
        d.Animate(root, d.Clips, d.DefaultClip);
        return root;
    }

    /// <summary>A corpse: the same parts, falling into the death pose from whatever pose it was given.</summary>
    public GameObject Corpse(string key)
    {
        var d = Def(key);
        var root = d.Build(d.RootName + "Corpse", batched: true);
        var death = d.Clip("death")!;
        var anim = d.Animate(root, new[] { death }, null);
        anim.clip = death;
        anim.playAutomatically = false;
        root.AddComponent<CorpseFall>();
        return root;
    }

    public GameObject Prop(string key)
    {
        var d = Def(key);
        var root = d.Build(d.RootName, batched: true);
        if (d.Clips.Count > 0)
        {
            var a = d.Animate(root, d.Clips, d.DefaultClip);
            // the rifle in hand keeps cycling its bolt while the view hides it
            a.cullingType = AnimationCullingType.AlwaysAnimate;
        }
        return root;
    }
}

/// <summary>Lets a corpse fall: cross-fades its animation from the pose it was given into its death clip.</summary>
public sealed class CorpseFall : GameBehaviour
{
    public string clipName = "death";
    public float fadeLength = 0.25f;

    protected override void Start()
    {
        var a = GetComponent<Wyrmshot.Engine.Animation>();
        if (a.Exists() && !a.IsPlaying(clipName)) a.CrossFade(clipName, fadeLength, PlayMode.StopAll);
    }
}
