namespace Wyrmshot.Assets.Sounds;

/// <summary>HUD and menu sounds, and the short stings that end a level.</summary>
internal static class Interface
{
    /// <summary>The crosshair's hit confirmation: a crisp, tiny metallic tick.</summary>
    public static float[] HitMarker(int sr)
    {
        var rng = new Rng("hit_marker");
        var b = Dsp.Seconds(sr, 0.09f);
        var hp = Biquad.HighPass(4000f, 0.7f, sr);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr - 0.001f;
            if (t < 0f) continue;
            float f = 2200f + 500f * MathF.Exp(-t / 0.004f);
            p1 += f / sr;
            p2 += f * 1.63f / sr;
            b[i] = Dsp.Perc(t, 0.0005f, 0.016f) * (MathF.Sin(Dsp.TwoPi * p1) + 0.5f * MathF.Sin(Dsp.TwoPi * p2))
                 + 0.6f * hp.Process(rng.Noise()) * Dsp.Perc(t, 0.0002f, 0.0015f);
        }
        return Dsp.FinishOneShot(b, sr, 0f, 0.3f, 15f);
    }

    /// <summary>Menu button: a soft click with a short falling blip.</summary>
    public static float[] ButtonClick(int sr)
    {
        var rng = new Rng("button_click");
        var b = Dsp.Seconds(sr, 0.1f);
        var hp = Biquad.HighPass(3000f, 0.7f, sr);
        float p = 0f, q = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr - 0.001f;
            if (t < 0f) continue;
            p += (900f + 700f * MathF.Exp(-t / 0.01f)) / sr;
            q += 380f / sr;
            b[i] = 0.8f * MathF.Sin(Dsp.TwoPi * p) * Dsp.Perc(t, 0.001f, 0.014f)
                 + 0.5f * MathF.Sin(Dsp.TwoPi * q) * Dsp.Perc(t, 0.001f, 0.01f)
                 + 0.5f * hp.Process(rng.Noise()) * Dsp.Perc(t, 0.0002f, 0.0015f);
        }
        return Dsp.FinishOneShot(b, sr, 0f, 0.3f, 20f);
    }

    /// <summary>Time running out: a double beep and two clock ticks, one second long and silent at both
    /// ends, so it can be played over and over to keep the alarm going.</summary>
    public static float[] LowTimeWarning(int sr)
    {
        var rng = new Rng("low_time_warning");
        var b = Dsp.Seconds(sr, 1.0f);
        foreach (var (at, hz) in new[] { (0.02f, 1320f), (0.2f, 1320f) })
        {
            int s0 = (int)(at * sr);
            int len = (int)(0.12f * sr);
            float phase = 0f;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)sr;
                phase += hz / sr;
                float x = Dsp.TwoPi * phase;
                // square-ish: the first odd harmonics
                float s = MathF.Sin(x) + MathF.Sin(3f * x) / 3f + MathF.Sin(5f * x) / 5f;
                b[s0 + i] += 0.6f * s * Dsp.Swell(t, 0.12f, 0.004f, 0.03f);
            }
        }
        foreach (float at in new[] { 0.5f, 0.75f })
        {
            Foley.Grain(b, sr, rng, at, 0.006f, 2600f, 5f, 0.8f);
            Foley.Thunk(b, sr, at, 0.35f, 2100f, 1800f, 0.008f);
        }
        return Dsp.FinishOneShot(b, sr, 0f, 1f, 30f);
    }

    /// <summary>Threat cue: two quick falling notes, a fifth apart, with a soft buzz (set apart from the low-time beeps).</summary>
    public static float[] ThreatCue(int sr)
    {
        var b = Dsp.Seconds(sr, 0.42f);
        foreach (var (at, hz) in new[] { (0.01f, 990f), (0.17f, 660f) })
        {
            int s0 = (int)(at * sr), len = (int)(0.2f * sr);
            float phase = 0f;
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)sr;
                phase += hz * (1f - 0.15f * t / 0.2f) / sr;
                float x = Dsp.TwoPi * phase;
                // a saw-ish edge so it cuts through wind and wings
                float s = MathF.Sin(x) + 0.45f * MathF.Sin(2f * x) + 0.25f * MathF.Sin(3f * x);
                b[s0 + i] += 0.55f * s * Dsp.Swell(t, 0.2f, 0.003f, 0.06f);
            }
        }
        return Dsp.FinishOneShot(b, sr, 0f, 0.4f, 20f);
    }

    /// <summary>Level complete: a bright horn fanfare in D major over strings, timpani and a cymbal.</summary>
    public static float[] LevelComplete(int sr)
    {
        var play = new Instruments(sr, new Rng("level_complete"));
        var b = Dsp.Seconds(sr, 3.4f);
        (float At, float Len, int Note)[] tune =
        [
            (0.05f, 0.1f, 74), (0.18f, 0.1f, 74), (0.31f, 0.1f, 74), (0.44f, 0.42f, 78),
            (0.9f, 0.12f, 76), (1.04f, 0.12f, 78), (1.18f, 1.3f, 81),
        ];
        foreach (var (at, len, note) in tune)
            play.Lead(b, at, len, note, 0.3f, 1f);
        play.Lead(b, 0.44f, 0.42f, 69, 0.16f, 0.8f);
        play.Lead(b, 1.18f, 1.3f, 74, 0.16f, 0.8f);
        play.Lead(b, 1.18f, 1.3f, 78, 0.14f, 0.8f);
        foreach (int note in new[] { 50, 57, 62, 66 })
            play.Strings(b, 1.18f, 1.3f, note, 0.12f, attack: 0.15f);
        play.Bass(b, 1.18f, 1.2f, 38, 0.35f);
        play.Timpani(b, 0.44f, 45, 0.3f);
        for (int k = 0; k < 6; k++) play.Timpani(b, 0.9f + k * 0.045f, 45, 0.08f + 0.03f * k, length: 1.2f);
        play.Timpani(b, 1.18f, 38, 0.45f);
        play.Cymbal(b, 1.18f, 0.12f, decay: 1.2f);
        var rev = new Reverb(sr, 0.85f, 0.35f, 1.2f);
        for (int i = 0; i < b.Length; i++) b[i] += 0.4f * rev.Process(b[i]);
        return Dsp.FinishOneShot(b, sr, 1.2f, 2f, 600f);
    }

    /// <summary>Level failed: a falling D-minor line on muted horns that sinks onto a low chord.</summary>
    public static float[] LevelFail(int sr)
    {
        var play = new Instruments(sr, new Rng("level_fail"));
        var b = Dsp.Seconds(sr, 3.0f);
        (float At, float Len, int Note)[] tune = [(0.05f, 0.26f, 74), (0.36f, 0.26f, 69), (0.67f, 0.26f, 65), (0.98f, 1.2f, 62)];
        foreach (var (at, len, note) in tune)
            play.Lead(b, at, len, note, 0.3f, 0.45f);
        play.Lead(b, 0.98f, 1.2f, 57, 0.14f, 0.4f);
        play.Lead(b, 0.98f, 1.2f, 53, 0.12f, 0.4f);
        foreach (int note in new[] { 38, 45, 50, 53 })
            play.Strings(b, 0.98f, 1.25f, note, 0.13f, attack: 0.25f);
        play.Bass(b, 0.98f, 1.2f, 26, 0.45f);
        play.Timpani(b, 0.98f, 38, 0.5f);
        var rev = new Reverb(sr, 0.85f, 0.4f, 1.2f);
        for (int i = 0; i < b.Length; i++) b[i] += 0.4f * rev.Process(b[i]);
        return Dsp.FinishOneShot(b, sr, 1.2f, 2f, 500f);
    }
}
