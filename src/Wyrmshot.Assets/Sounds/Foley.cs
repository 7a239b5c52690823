namespace Wyrmshot.Assets.Sounds;

/// <summary>Building blocks for short physical sounds: metal clicks, scrapes, grains and thumps.</summary>
internal static class Foley
{
    /// <summary>A struck metal part: a bright noise tick plus a few ringing modes.</summary>
    public static void Click(float[] b, int sr, Rng rng, float at, float gain, float[] modes, float ring = 0.03f, float bright = 3000f)
    {
        int start = (int)(at * sr);
        int len = (int)(sr * (ring * 6f + 0.01f));
        var hp = Biquad.HighPass(bright, 0.7f, sr);
        var amps = new float[modes.Length];
        var phases = new float[modes.Length];
        for (int m = 0; m < modes.Length; m++)
        {
            amps[m] = rng.Range(0.5f, 1f) / (1f + m * 0.5f);
            phases[m] = rng.Float();
        }
        for (int i = 0; i < len && start + i < b.Length; i++)
        {
            float t = i / (float)sr;
            float tick = hp.Process(rng.Noise()) * Dsp.Perc(t, 0.0003f, 0.0015f);
            float tone = 0f;
            for (int m = 0; m < modes.Length; m++)
                tone += amps[m] * MathF.Sin(Dsp.TwoPi * (modes[m] * t + phases[m])) * Dsp.Perc(t, 0.0004f, ring / (1f + m * 0.35f));
            b[start + i] += gain * (tick * 0.9f + tone * 0.45f);
        }
    }

    /// <summary>A dull knock: a short falling sine, for parts seating into wood or a receiver.</summary>
    public static void Thunk(float[] b, int sr, float at, float gain, float fromHz, float toHz, float decay)
    {
        int start = (int)(at * sr);
        int len = (int)(sr * decay * 7f);
        float phase = 0f;
        for (int i = 0; i < len && start + i < b.Length; i++)
        {
            float t = i / (float)sr;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / 0.015f);
            phase += f / sr;
            b[start + i] += gain * MathF.Sin(Dsp.TwoPi * phase) * Dsp.Perc(t, 0.001f, decay);
        }
    }

    /// <summary>Metal sliding on metal: band-passed noise sweeping between two centres, grainy in level.</summary>
    public static void Slide(float[] b, int sr, Rng rng, float at, float length, float fromHz, float toHz, float gain)
    {
        int start = (int)(at * sr);
        int len = (int)(length * sr);
        var bp = new Biquad();
        var bp2 = new Biquad();
        var grit = new OnePole(90f, sr);
        for (int i = 0; i < len && start + i < b.Length; i++)
        {
            float u = i / (float)len;
            if ((i & 15) == 0)
            {
                float f = fromHz * MathF.Pow(toHz / fromHz, u);
                bp.SetBandPass(f, 2.5f, sr);
                bp2.SetBandPass(f * 2.3f, 4f, sr);
            }
            float n = rng.Noise();
            float g = 0.55f + 2.2f * MathF.Abs(grit.Low(rng.Noise()));
            float env = MathF.Sin(MathF.PI * u);
            b[start + i] += gain * env * g * (bp.Process(n) + 0.5f * bp2.Process(n));
        }
    }

    /// <summary>A tiny windowed burst of band-passed noise: one leaf, grit or debris grain.</summary>
    public static void Grain(float[] b, int sr, Rng rng, float at, float length, float centre, float q, float gain, bool wrap = false)
    {
        int start = (int)(at * sr);
        int len = Math.Max(2, (int)(length * sr));
        var bp = Biquad.BandPass(centre, q, sr);
        for (int i = 0; i < len; i++)
        {
            int j = start + i;
            if (wrap) j %= b.Length;
            else if (j >= b.Length) break;
            float u = i / (float)len;
            float w = u < 0.15f ? u / 0.15f : MathF.Exp(-(u - 0.15f) * 5f);
            b[j] += gain * w * bp.Process(rng.Noise());
        }
    }

    /// <summary>Noise burst through a low-pass, for thuds, body hits and wing beats.</summary>
    public static void Thump(float[] b, int sr, Rng rng, float at, float attack, float decay, float cutoff, float gain)
    {
        int start = (int)(at * sr);
        int len = (int)(sr * (attack + decay * 7f));
        var lp = Biquad.LowPass(cutoff, 0.8f, sr);
        for (int i = 0; i < len && start + i < b.Length; i++)
        {
            float t = i / (float)sr;
            b[start + i] += gain * lp.Process(rng.Noise()) * Dsp.Perc(t, attack, decay);
        }
    }
}
