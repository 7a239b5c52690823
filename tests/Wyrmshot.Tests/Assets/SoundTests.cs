using System.Buffers.Binary;
using System.Text;
using Wyrmshot.Assets.Sounds;
using Xunit;

namespace Wyrmshot.Tests.Assets;

/// <summary>The synthesised sound library: every clip the game asks for exists, is playable,
/// starts and stops cleanly (or loops without a seam), comes out the same every time, and
/// exports as a valid WAV file.</summary>
public sealed class SoundTests
{
    private static readonly string[] Expected =
    [
        "rifle_hunting", "rifle_semi", "rifle_sniper", "bolt_start", "bolt_end", "reload_start", "reload_end",
        "shell_drop", "bullet_whoosh", "bullet_impact", "hit_body", "hit_head", "hit_marker",
        "dragon_roar", "dragon_fire", "dragon_wings", "fox_call", "stag_call", "wolf_howl", "boar_grunt",
        "rhino_snort", "hippo_grunt", "chaser_growl", "footstep_grass",
        "ambient_wind", "ambient_birds", "ambient_forest", "ambient_night", "ambient_river",
        "low_time_warning", "threat_cue", "button_click", "menu_music", "level_complete", "level_fail", "explosion",
    ];

    public static TheoryData<string> AllNames() => new(Expected);

    [Fact]
    public void Library_offers_exactly_the_sounds_the_game_uses()
    {
        Assert.Equal(Expected.Order(StringComparer.Ordinal), SoundLibrary.Names.Order(StringComparer.Ordinal));
        Assert.Equal(SoundLibrary.Names, SoundLibrary.All().Select(s => s.Name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_is_playable_and_normalised(string name)
    {
        SoundData s = SoundLibrary.Make(name);

        Assert.Equal(name, s.Name);
        Assert.Contains(s.SampleRate, new[] { 22050, 44100 });
        Assert.Equal(name.StartsWith("ambient_", StringComparison.Ordinal) || name == "menu_music", s.Loop);
        float seconds = s.Samples.Length / (float)s.SampleRate;
        Assert.InRange(seconds, s.Loop ? 5f : 0.05f, 60f);
        Assert.All(s.Samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f, $"sample {x}"));
        Assert.InRange(s.Samples.Max(MathF.Abs), 0.8f, 0.95f);
        Assert.InRange(s.Samples.Average(x => (double)x), -0.01, 0.01);
    }

    /// <summary>A one-shot must fade in and out; a loop's last sample must flow into its first
    /// no harder than the signal moves from sample to sample on either side of the join.</summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_has_no_click_at_its_ends(string name)
    {
        SoundData s = SoundLibrary.Make(name);
        float[] x = s.Samples;
        int ms = s.SampleRate / 1000;
        if (!s.Loop)
        {
            Assert.True(x.Take(ms).Max(MathF.Abs) < 0.05f, "first millisecond is not quiet");
            Assert.True(x.TakeLast(ms).Max(MathF.Abs) < 0.01f, "last millisecond is not silent");
            return;
        }
        float neighbour = 0f;
        for (int i = 0; i < 32; i++)
        {
            neighbour = MathF.Max(neighbour, MathF.Abs(x[i + 1] - x[i]));
            neighbour = MathF.Max(neighbour, MathF.Abs(x[^(i + 1)] - x[^(i + 2)]));
        }
        float seam = MathF.Abs(x[0] - x[^1]);
        Assert.True(seam <= 1.5f * neighbour + 1e-3f, $"loop seam jumps {seam:F4}, neighbouring steps at most {neighbour:F4}");
        // and the loop does not dip in level at the join (as it would if its ends were faded)
        double Rms(IEnumerable<float> v) => Math.Sqrt(v.Average(a => (double)a * a));
        int w = s.SampleRate / 20;
        double whole = Rms(x);
        Assert.True(Rms(x.Take(w)) > 0.25 * whole && Rms(x.TakeLast(w)) > 0.25 * whole, "loop dips in level at its ends");
    }

    [Theory]
    [InlineData("hit_marker", 0.02, 0.2)]
    [InlineData("button_click", 0.02, 0.2)]
    [InlineData("rifle_semi", 0.4, 1.2)]
    [InlineData("rifle_hunting", 1.2, 2.5)]
    [InlineData("rifle_sniper", 2.5, 5.0)]
    [InlineData("bullet_whoosh", 1.3, 2.0)]
    [InlineData("low_time_warning", 0.8, 1.2)]
    [InlineData("dragon_roar", 1.8, 4.0)]
    [InlineData("dragon_fire", 2.2, 4.0)]
    [InlineData("ambient_wind", 7.5, 10.5)]
    [InlineData("menu_music", 30.0, 60.0)]
    public void Sound_lasts_as_long_as_its_use_needs(string name, double min, double max)
    {
        SoundData s = SoundLibrary.Make(name);
        Assert.InRange(s.Samples.Length / (double)s.SampleRate, min, max);
    }

    [Theory]
    [InlineData("rifle_hunting")]
    [InlineData("ambient_birds")]
    [InlineData("menu_music")]   // rendered part by part in parallel
    public void Make_is_deterministic_and_cached(string name)
    {
        SoundData first = SoundLibrary.Make(name);
        SoundData fresh = SoundLibrary.Generate(name);

        Assert.Same(first, SoundLibrary.Make(name));
        Assert.NotSame(first.Samples, fresh.Samples);
        Assert.Equal(first.Samples, fresh.Samples);
    }

    [Fact]
    public void A_clip_the_audio_device_took_lets_its_samples_go_and_brings_the_same_back()
    {
        // a sound no other test plays
        const string name = "explosion";
        var world = new Wyrmshot.Engine.World();
        SoundAssets.Register(world);
        var clip = world.Assets.Get<Wyrmshot.Engine.AudioClip>(name)!;
        var samples = clip.Samples.ToArray();
        float length = clip.length;

        clip.ReleaseSamples(); // as the device does once it holds its copy
        Assert.False(clip.HasSamples);
        Assert.False(SoundLibrary.IsKept(name));
        Assert.Equal(length, clip.length); // the length stays known without them
        Assert.Equal(samples.Length, clip.SampleCount);

        Assert.Equal(samples, clip.Samples); // read again: made again, the same

        // a clip made from samples alone has nowhere to fetch them from, so it keeps them
        var own = new Wyrmshot.Engine.AudioClip("own", 8000, [0.5f, -0.5f]);
        own.ReleaseSamples();
        Assert.True(own.HasSamples);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Rifle_Hunting")]
    [InlineData("rifle_hunting ")]
    public void Make_rejects_unknown_names(string name) =>
        Assert.Throws<ArgumentException>(() => SoundLibrary.Make(name));

    [Fact]
    public void ToWav_writes_a_16_bit_mono_pcm_file()
    {
        var s = new SoundData("probe", 8000, [0f, 0.5f, -0.5f, 1f, -1f, 2f, -2f, float.NaN], false);

        byte[] wav = SoundLibrary.ToWav(s);

        int data = s.Samples.Length * 2;
        Assert.Equal(44 + data, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(36 + data, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // mono
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));      // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));     // bits
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(data, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = Enumerable.Range(0, s.Samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, pcm);
    }
}
