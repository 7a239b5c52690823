using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Wyrmshot.Assets.Sounds;

/// <summary>Every sound of the game, synthesised on demand. Each recipe uses its own seeded noise,
/// so a name always gives the same samples; a made sound is kept and handed out again.
/// Callers share the cached sample arrays and must not write to them.</summary>
public static class SoundLibrary
{
    private const int Sfx = 22050;
    private const int Music = 44100;

    private sealed record Recipe(string Name, int SampleRate, bool Loop, Func<int, float[]> Render);

    private static readonly Recipe[] Recipes =
    [
        new("rifle_hunting", Sfx, false, Weapons.RifleHunting),
        new("rifle_semi", Sfx, false, Weapons.RifleSemi),
        new("rifle_sniper", Sfx, false, Weapons.RifleSniper),
        new("bolt_start", Sfx, false, Weapons.BoltStart),
        new("bolt_end", Sfx, false, Weapons.BoltEnd),
        new("reload_start", Sfx, false, Weapons.ReloadStart),
        new("reload_end", Sfx, false, Weapons.ReloadEnd),
        new("shell_drop", Sfx, false, Weapons.ShellDrop),
        new("bullet_whoosh", Sfx, false, Weapons.BulletWhoosh),
        new("bullet_impact", Sfx, false, Weapons.BulletImpact),
        new("hit_body", Sfx, false, Weapons.HitBody),
        new("hit_head", Sfx, false, Weapons.HitHead),
        new("hit_marker", Sfx, false, Interface.HitMarker),
        new("dragon_roar", Sfx, false, Creatures.DragonRoar),
        new("dragon_fire", Sfx, false, Creatures.DragonFire),
        new("dragon_wings", Sfx, false, Creatures.DragonWings),
        new("fox_call", Sfx, false, Creatures.FoxCall),
        new("stag_call", Sfx, false, Creatures.StagCall),
        new("wolf_howl", Sfx, false, Creatures.WolfHowl),
        new("boar_grunt", Sfx, false, Creatures.BoarGrunt),
        new("rhino_snort", Sfx, false, Creatures.RhinoSnort),
        new("hippo_grunt", Sfx, false, Creatures.HippoGrunt),
        new("chaser_growl", Sfx, false, Creatures.ChaserGrowl),
        new("footstep_grass", Sfx, false, Creatures.FootstepGrass),
        new("ambient_wind", Sfx, true, Ambience.Wind),
        new("ambient_birds", Sfx, true, Ambience.Birds),
        new("ambient_forest", Sfx, true, Ambience.Forest),
        new("ambient_night", Sfx, true, Ambience.Night),
        new("ambient_river", Sfx, true, Ambience.River),
        new("low_time_warning", Sfx, false, Interface.LowTimeWarning),
        new("threat_cue", Sfx, false, Interface.ThreatCue),
        new("button_click", Sfx, false, Interface.ButtonClick),
        new("menu_music", Music, true, MenuMusic.Render),
        new("level_complete", Music, false, Interface.LevelComplete),
        new("level_fail", Music, false, Interface.LevelFail),
        new("explosion", Sfx, false, Weapons.Explosion),
    ];

    private static readonly Dictionary<string, Recipe> ByName = Recipes.ToDictionary(r => r.Name, StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<SoundData>> Cache = new(StringComparer.Ordinal);

    /// <summary>All sound names, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(r => r.Name).ToArray());

    /// <summary>The sound called <paramref name="name"/>; made on first use, then cached.</summary>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public static SoundData Make(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ByName.ContainsKey(name)) throw new ArgumentException($"There is no sound called \"{name}\".", nameof(name));
        return Cache.GetOrAdd(name, n => new Lazy<SoundData>(() => Generate(n))).Value;
    }

    /// <summary>Forgets the made sound (the audio device has its copy): asked for again, it is made again, the same.</summary>
    public static void LetGo(string name)
    {
        OnDevice[name] = true;
        Cache.TryRemove(name, out _);
    }

    private static readonly ConcurrentDictionary<string, bool> OnDevice = new(StringComparer.Ordinal);

    /// <summary>Makes the sound ahead of its first use, unless the audio device already took it (and it was let go).</summary>
    public static void MakeAhead(string name)
    {
        if (!OnDevice.ContainsKey(name)) Make(name);
    }

    /// <summary>Whether the sound is made and kept.</summary>
    public static bool IsKept(string name) => Cache.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>Every sound, in the order of <see cref="Names"/>.</summary>
    public static IEnumerable<SoundData> All() => Names.Select(Make);

    /// <summary>Renders a sound afresh, bypassing the cache.</summary>
    internal static SoundData Generate(string name)
    {
        Recipe r = ByName[name];
        return new SoundData(r.Name, r.SampleRate, r.Render(r.SampleRate), r.Loop);
    }

    /// <summary>The sound as a 16-bit PCM mono WAV file.</summary>
    public static byte[] ToWav(SoundData s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int dataBytes = s.Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        Span<byte> h = wav;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], s.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], s.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);          // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        Span<byte> data = h[44..];
        for (int i = 0; i < s.Samples.Length; i++)
        {
            float x = s.Samples[i];
            if (float.IsNaN(x)) x = 0f;
            short v = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], v);
        }
        return wav;
    }
}
