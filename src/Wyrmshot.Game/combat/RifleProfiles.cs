using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>The values one rifle differs in: its <see cref="Gun"/> fields and its bullet's.</summary>
/// <param name="Name">the player's name for it</param>
/// <param name="Model">the rifle model's template</param>
/// <param name="BulletDamage">damage of its bullet (a head zone triples it; targets have 100 hit points)</param>
/// <param name="BulletHitForce">push of its bullet</param>
/// <param name="BulletSpeed">metres per second</param>
public sealed record RifleProfile(
    string Name, string Model, bool SemiAuto, float FireRate, float CooldownTime, float BoltTime, float KickPower,
    int ClipSize, int AmmoPack, int BulletNum, int Spread, float MouseSensitive, float[] ZoomFOVLists,
    int BulletDamage, int BulletHitForce, float BulletSpeed)
{
    /// <summary>Gives a gun these values and a full magazine with a cartridge chambered.</summary>
    public void Apply(Gun g)
    {
        g.SemiAuto = SemiAuto;
        g.FireRate = FireRate;
        g.CooldownTime = CooldownTime;
        g.BoltTime = BoltTime;
        g.KickPower = KickPower;
        g.ClipSize = ClipSize;
        g.Clip = ClipSize;
        g.AmmoIn = 1;
        g.AmmoPack = AmmoPack;
        g.BulletNum = BulletNum;
        g.Spread = Spread;
        g.MouseSensitive = MouseSensitive;
        g.ZoomFOVLists = (float[])ZoomFOVLists.Clone();
        g.InfinityAmmo = true;
    }

    /// <summary>Gives a bullet (template) these values.</summary>
    public void Apply(Bullet b)
    {
        b.damage = BulletDamage;
        b.hitForce = BulletHitForce;
        b.speed = BulletSpeed;
    }
}

/// <summary>
/// One rifle as content/rifles.json gives it: its gun and bullet values, its card and its price in the title menu,
/// and the banked score that opens it.
/// </summary>
public sealed class RifleRow
{
    /// <summary>The rifle's key: the player template's rifles name it in their <see cref="RifleValues"/>.</summary>
    [TableRequired] public string Key { get; set; } = "";
    [TableRequired] public string Name { get; set; } = "";
    /// <summary>The name on the rifle's card.</summary>
    [TableRequired] public string CardName { get; set; } = "";
    [TableRequired] public string Model { get; set; } = "";
    /// <summary>Score taken from the bank when the rifle is chosen (0: free)…</summary>
    public int Price { get; set; }
    /// <summary>…when the bank holds at least this much; below it the rifle is free.</summary>
    public int PayFrom { get; set; }
    /// <summary>Banked score at which the score keeper opens the rifle (0: open from the start).</summary>
    public int OpensAtScore { get; set; }
    /// <summary>Key and value that mark the rifle open in the title menu.</summary>
    public string? OpenKey { get; set; }
    public int OpenValue { get; set; }
    public bool SemiAuto { get; set; }
    public float FireRate { get; set; } = 0.2f;
    public float CooldownTime { get; set; }
    public float BoltTime { get; set; } = 0.35f;
    public float KickPower { get; set; }
    [TableRequired] public int ClipSize { get; set; }
    public int AmmoPack { get; set; }
    public int BulletNum { get; set; } = 1;
    public int Spread { get; set; }
    public float MouseSensitive { get; set; } = 1f;
    public float[] ZoomFOVLists { get; set; } = [];
    [TableRequired] public int BulletDamage { get; set; }
    public int BulletHitForce { get; set; }
    [TableRequired] public float BulletSpeed { get; set; }

    public RifleProfile Profile() => new(Name, Model, SemiAuto, FireRate, CooldownTime, BoltTime, KickPower, ClipSize, AmmoPack,
        BulletNum, Spread, MouseSensitive, ZoomFOVLists, BulletDamage, BulletHitForce, BulletSpeed);
}

/// <summary>The rifles table, content/rifles.json (one row per slot, "GunSelect" 0, 1, 2 …), read once per content folder.</summary>
public sealed class RifleTable
{
    public const string FileName = "rifles.json";

    public string File { get; }
    public IReadOnlyList<RifleRow> Rows { get; }
    public IReadOnlyList<RifleProfile> Profiles { get; }

    RifleTable(string file, List<RifleRow> rows)
    {
        File = file;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (rows.Take(i).Any(o => o.Key == r.Key)) throw new SceneFileException(file, $"rifles[{i}]", "key", $"\"{r.Key}\" has a row already");
            if (r.ClipSize <= 0) throw new SceneFileException(file, $"rifles[{i}]", "clipSize", "expected 1 or more");
            if (r.Price < 0 || r.PayFrom < 0 || r.OpensAtScore < 0) throw new SceneFileException(file, $"rifles[{i}]", null, "prices and scores are 0 or more");
            if (r.BulletSpeed <= 0f) throw new SceneFileException(file, $"rifles[{i}]", "bulletSpeed", "expected more than 0");
        }
        Rows = rows;
        Profiles = rows.Select(r => r.Profile()).ToArray();
    }

    static readonly TableCache<RifleTable> s_tables = new(FileName, path => new RifleTable(path, TableFile.Read<RifleRow>(path, "rifles")), path => new RifleTable(path, []));

    public static RifleTable Of(string? contentRoot) => s_tables.Of(contentRoot);
    public static RifleTable Current => s_tables.Current;

    public RifleRow? ByKey(string key) => Rows.FirstOrDefault(r => r.Key == key);
}

/// <summary>The game's rifles (rows of the rifles table), for scenes and tests to copy onto guns and bullet templates.</summary>
public static class RifleProfiles
{
    static RifleProfile Slot(int slot) => RifleTable.Current.Profiles is { } p && slot < p.Count
        ? p[slot] : throw new SceneFileException(RifleTable.Current.File, null, null, $"no rifle in slot {slot}");

    public static RifleProfile Hunting => Slot(0);
    public static RifleProfile SemiAuto => Slot(1);
    public static RifleProfile Sniper => Slot(2);

    /// <summary>The rifles by slot ("GunSelect" 0, 1, 2).</summary>
    public static IReadOnlyList<RifleProfile> BySlot => RifleTable.Current.Profiles;
}

/// <summary>
/// Gives the gun on its object, and that gun's bullet template, the values of one row of the rifles table as the
/// object wakes, so the player template carries no rifle values of its own.
/// </summary>
public class RifleValues : GameBehaviour
{
    /// <summary>The rifle's key in the rifles table.</summary>
    public string rifle = "";

    protected override void Awake()
    {
        var table = RifleTable.Current;
        var row = table.ByKey(rifle);
        if (row == null)
        {
            Log.Warn($"{table.File}: no rifle \"{rifle}\" (known: {string.Join(", ", table.Rows.Select(r => r.Key))}); {gameObject.name} keeps its own values");
            return;
        }
        var profile = row.Profile();
        if (GetComponent<Gun>() is { } gun)
        {
            profile.Apply(gun);
            if (gun.Bullets != null && gun.Bullets.GetComponent<Bullet>() is { } bullet) profile.Apply(bullet);
        }
    }
}
