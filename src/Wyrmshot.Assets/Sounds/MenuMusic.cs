namespace Wyrmshot.Assets.Sounds;

/// <summary>The title-screen theme: a slow, adventurous piece in D minor, 16 bars at 90 beats a
/// minute (about 43 s), that loops. The first eight bars state the tune softly on a flute over
/// strings and bass; the second eight bring in horns, a harp, frame drums and timpani, and a
/// timpani roll on the dominant leads back round to the top. Every note is written with wrap-round,
/// and the reverb runs over the loop twice, so the last bar rings on into the first.</summary>
internal static class MenuMusic
{
    private const int Bpm = 90;
    private const int Bars = 16;

    private sealed record Chord(int Root, int[] Tones);

    private static readonly Chord Dm = new(2, [2, 5, 9]);
    private static readonly Chord Bb = new(10, [10, 2, 5]);
    private static readonly Chord F = new(5, [5, 9, 0]);
    private static readonly Chord C = new(0, [0, 4, 7]);
    private static readonly Chord Gm = new(7, [7, 10, 2]);
    private static readonly Chord A = new(9, [9, 1, 4]);

    private static readonly Chord[] Progression =
    [
        Dm, Bb, F, C,   Dm, Bb, Gm, A,
        Bb, F, C, Dm,   Gm, Bb, A, A,
    ];

    /// <summary>The tune, bar by bar: (beat in bar, length in beats, MIDI note).</summary>
    private static readonly (float Beat, float Beats, int Note)[][] Melody =
    [
        [(0, 2, 74), (2, 1, 69), (3, 0.5f, 74), (3.5f, 0.5f, 76)],
        [(0, 3, 77), (3, 1, 74)],
        [(0, 2, 72), (2, 1, 69), (3, 1, 72)],
        [(0, 3, 67), (3, 0.5f, 69), (3.5f, 0.5f, 72)],
        [(0, 1.5f, 74), (1.5f, 0.5f, 76), (2, 2, 77)],
        [(0, 1, 79), (1, 1, 77), (2, 2, 74)],
        [(0, 1, 70), (1, 1, 74), (2, 1, 79), (3, 1, 77)],
        [(0, 3, 76), (3, 1, 73)],
        [(0, 2, 74), (2, 1, 77), (3, 1, 82)],
        [(0, 3, 81), (3, 0.5f, 79), (3.5f, 0.5f, 77)],
        [(0, 2, 76), (2, 1, 79), (3, 1, 76)],
        [(0, 2, 77), (2, 1, 76), (3, 1, 74)],
        [(0, 1, 74), (1, 2, 79), (3, 1, 81)],
        [(0, 2, 82), (2, 1, 81), (3, 1, 79)],
        [(0, 2, 81), (2, 1, 76), (3, 1, 73)],
        [(0, 2, 76), (2, 2, 73)],
    ];

    /// <summary>The MIDI note of pitch class pc lying in [lo, lo + 12).</summary>
    private static int Place(int pc, int lo) => lo + (((pc - lo) % 12) + 12) % 12;

    private const float Beat = 60f / Bpm;

    public static float[] Render(int sr)
    {
        int n = (int)Math.Round(Bars * 4 * Beat * sr);
        // Each part plays from its own seeded noise, so the parts can be rendered side by side
        // and still come out the same every time.
        (string Name, Action<Instruments, float[], int, float> Bar)[] parts =
        [
            ("strings", Strings), ("bass", BassLine), ("tune", Tune), ("harp", Harp), ("timpani", Timpani), ("drums", Drums),
        ];
        var buses = new float[parts.Length][];
        Parallel.For(0, parts.Length, k =>
        {
            var bus = new float[n];
            var play = new Instruments(sr, new Rng("menu_music/" + parts[k].Name));
            for (int bar = 0; bar < Bars; bar++) parts[k].Bar(play, bus, bar, bar * 4 * Beat);
            buses[k] = bus;
        });
        float[] dryGain = [1f, 1f, 1f, 1f, 1f, 1f];
        float[] sendGain = [0.6f, 0.05f, 0.5f, 0.6f, 0.3f, 0.3f];
        var mix = new float[n];
        var send = new float[n];
        for (int k = 0; k < buses.Length; k++)
        {
            float[] bus = buses[k];
            for (int i = 0; i < n; i++)
            {
                mix[i] += dryGain[k] * bus[i];
                send[i] += sendGain[k] * bus[i];
            }
        }
        var wet = Dsp.LoopReverb(send, sr, 0.87f, 0.35f, 1.2f);
        for (int i = 0; i < n; i++) mix[i] += 0.55f * wet[i];
        return Dsp.FinishLoop(mix, 1.2f);
    }

    private static int Root(int bar) => Place(Progression[bar].Root, 38);

    /// <summary>Close triad round middle C; cellos join on the root in the second half.</summary>
    private static void Strings(Instruments play, float[] bus, int bar, float t0)
    {
        bool full = bar >= 8;
        foreach (int pc in Progression[bar].Tones)
            play.Strings(bus, t0, 4 * Beat, Place(pc, 53), full ? 0.13f : 0.11f, wrap: true);
        if (full) play.Strings(bus, t0, 4 * Beat, Root(bar) + 12, 0.1f, wrap: true, attack: 0.3f);
    }

    /// <summary>Held notes for four bars, then a walking figure on root and fifth.</summary>
    private static void BassLine(Instruments play, float[] bus, int bar, float t0)
    {
        int root = Root(bar);
        if (bar < 4)
            play.Bass(bus, t0, 3.8f * Beat, root, 0.32f, wrap: true);
        else
            foreach (var (b, len, step) in new[] { (0f, 1.4f, 0), (1.5f, 0.4f, 0), (2f, 1.4f, 0), (3.5f, 0.4f, 7) })
                play.Bass(bus, t0 + b * Beat, len * Beat, root + step, 0.32f, wrap: true);
    }

    /// <summary>The tune: on a flute the first time, on horns doubled an octave down the second.</summary>
    private static void Tune(Instruments play, float[] bus, int bar, float t0)
    {
        bool full = bar >= 8;
        foreach (var (b, len, note) in Melody[bar])
        {
            float at = t0 + b * Beat;
            float dur = len * Beat * 0.92f;
            if (!full) play.Lead(bus, at, dur, note, 0.32f, 0.2f, wrap: true);
            else
            {
                play.Lead(bus, at, dur, note, 0.34f, 0.9f, wrap: true);
                play.Lead(bus, at, dur, note - 12, 0.13f, 0.7f, wrap: true);
            }
        }
    }

    /// <summary>Harp arpeggio in eighths from bar 5.</summary>
    private static void Harp(Instruments play, float[] bus, int bar, float t0)
    {
        if (bar < 4) return;
        int[] chordTones = Progression[bar].Tones;
        var tones = Enumerable.Range(60, 20).Where(m => chordTones.Contains(m % 12)).ToArray();
        int[] pattern = [0, 2, 1, 3, 2, 4, 3, 1];
        for (int k = 0; k < 8; k++)
            play.Pluck(bus, t0 + k * 0.5f * Beat, tones[Math.Min(pattern[k], tones.Length - 1)], k % 2 == 0 ? 0.1f : 0.075f, wrap: true, decay: 0.9f);
    }

    /// <summary>Timpani on every downbeat, and a roll on the dominant at the end of each half.</summary>
    private static void Timpani(Instruments play, float[] bus, int bar, float t0)
    {
        play.Timpani(bus, t0, Place(Progression[bar].Root, 40), 0.3f, wrap: true);
        if (bar == 7 || bar == 15)
            for (int k = 0; k < 8; k++)
                play.Timpani(bus, t0 + (2f + k * 0.25f) * Beat, 45, 0.06f + 0.04f * k, wrap: true, length: 1.2f);
    }

    /// <summary>Frame drums and shaker, soft at first, driving in the second half; a cymbal opens each half.</summary>
    private static void Drums(Instruments play, float[] bus, int bar, float t0)
    {
        if (bar >= 8 && bar < 15)
            foreach (var (b, g) in new[] { (0f, 0.5f), (1.5f, 0.22f), (2f, 0.42f), (3f, 0.35f), (3.5f, 0.2f) })
                play.Drum(bus, t0 + b * Beat, g, wrap: true);
        else if (bar >= 4)
            foreach (float b in new[] { 0f, 2f })
                play.Drum(bus, t0 + b * Beat, 0.28f, wrap: true);
        if (bar >= 4)
            for (int k = 0; k < 8; k++)
                play.Shaker(bus, t0 + k * 0.5f * Beat, k % 2 == 0 ? 0.05f : 0.08f, wrap: true);
        if (bar == 0) play.Cymbal(bus, t0, 0.1f, wrap: true);
        if (bar == 8) play.Cymbal(bus, t0, 0.14f, wrap: true, decay: 2f);
    }
}
