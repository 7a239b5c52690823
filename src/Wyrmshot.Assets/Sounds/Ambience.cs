namespace Wyrmshot.Assets.Sounds;

/// <summary>Looping outdoor beds. Continuous noise is rendered past the loop length and cross-faded
/// over the head; every slow modulation has a whole number of cycles per loop; single events
/// (chirps, bubbles, hoots) are written round the end of the buffer back onto its start; and reverb
/// is run over the loop twice. So each bed plays round with no seam.</summary>
internal static class Ambience
{
    private const float Overlap = 0.6f;

    /// <summary>Cosine LFO with k whole cycles per loop of `period` seconds.</summary>
    private static float Lfo(float t, float period, int k, float phase = 0f) => MathF.Sin(Dsp.TwoPi * (k * t / period + phase));

    /// <summary>Wind through open country: low-passed noise whose brightness and strength follow slow
    /// gusts, with a faint whistle riding the strongest of them.</summary>
    private static float[] WindBed(int sr, Rng rng, float period, float strength)
    {
        int n = (int)(period * sr);
        var bed = new float[n + (int)(Overlap * sr)];
        var lp = new Biquad();
        var lp2 = new Biquad();
        var whistle = new Biquad();
        var rumble = Biquad.LowPass(90f, 0.7f, sr);
        for (int i = 0; i < bed.Length; i++)
        {
            float t = i / (float)sr;
            float gust = 0.6f + 0.22f * Lfo(t, period, 1) + 0.12f * Lfo(t, period, 2, 0.3f) + 0.06f * Lfo(t, period, 5, 0.7f);
            if ((i & 31) == 0)
            {
                float c = 280f + 520f * gust * gust;
                lp.SetLowPass(c, 0.7f, sr);
                lp2.SetLowPass(c * 1.6f, 0.6f, sr);
                whistle.SetBandPass(620f + 260f * Lfo(t, period, 3, 0.1f), 9f, sr);
            }
            float x = rng.Noise();
            float w = lp2.Process(lp.Process(x)) * gust;
            float wh = whistle.Process(rng.Noise()) * MathF.Max(0f, gust - 0.65f) * 2.2f;
            bed[i] = strength * (w + wh + 1.8f * rumble.Process(rng.Noise()) * gust);
        }
        return Dsp.CloseLoop(bed, n);
    }

    public static float[] Wind(int sr)
    {
        var b = WindBed(sr, new Rng("ambient_wind"), 8f, 1f);
        return Dsp.FinishLoop(b);
    }

    /// <summary>Daytime birdsong over soft wind: a few different birds near and far.</summary>
    public static float[] Birds(int sr)
    {
        var rng = new Rng("ambient_birds");
        const float period = 8f;
        var b = WindBed(sr, rng, period, 0.35f);
        var birds = new float[b.Length];
        // (time, kind, distance 0 near … 1 far)
        (float At, int Kind, float Far)[] calls =
        [
            (0.3f, 0, 0.2f), (1.1f, 2, 0.6f), (1.9f, 1, 0.1f), (2.7f, 0, 0.5f), (3.4f, 3, 0.3f),
            (4.2f, 0, 0.2f), (4.9f, 1, 0.7f), (5.5f, 2, 0.3f), (6.3f, 0, 0.6f), (7.0f, 1, 0.15f), (7.6f, 3, 0.8f),
        ];
        foreach (var (at, kind, far) in calls)
            Bird(birds, sr, rng, at + rng.Range(-0.1f, 0.1f), kind, far);
        var wet = Dsp.LoopReverb(birds, sr, 0.8f, 0.4f);
        for (int i = 0; i < b.Length; i++) b[i] += birds[i] + 0.3f * wet[i];
        return Dsp.FinishLoop(b);
    }

    /// <summary>One bird call. Kinds: 0 a burst of quick chirps, 1 a two-note whistle,
    /// 2 a fast trill, 3 a warble.</summary>
    private static void Bird(float[] b, int sr, Rng rng, float at, int kind, float far)
    {
        float gain = 0.5f * (1f - 0.7f * far);
        float pitch = rng.Range(0.9f, 1.12f);
        switch (kind)
        {
            case 0:
                int count = 2 + rng.Int(4);
                for (int k = 0; k < count; k++)
                    Tweet(b, sr, at + k * rng.Range(0.08f, 0.12f), rng.Range(0.035f, 0.06f), 5200f * pitch, 3300f * pitch, 0f, gain, far);
                break;
            case 1:
                Tweet(b, sr, at, 0.16f, 3100f * pitch, 3300f * pitch, 0.01f, gain, far);
                Tweet(b, sr, at + 0.22f, 0.24f, 2600f * pitch, 2300f * pitch, 0.015f, gain * 0.9f, far);
                break;
            case 2:
                for (int k = 0; k < 14; k++)
                    Tweet(b, sr, at + k * 0.042f, 0.028f, (4700f - k * 40f) * pitch, (4200f - k * 40f) * pitch, 0f, gain * (0.6f + 0.4f * MathF.Sin(MathF.PI * k / 13f)), far);
                break;
            default:
                Tweet(b, sr, at, 0.45f, 2900f * pitch, 3100f * pitch, 0.14f, gain * 0.8f, far, 23f);
                break;
        }
    }

    /// <summary>A single sweeping sine note with a trace of its octave, softened with distance.
    /// `wobble` is frequency modulation depth (fraction) at `rate` Hz.</summary>
    private static void Tweet(float[] b, int sr, float at, float length, float from, float to, float wobble, float gain, float far, float rate = 9f)
    {
        int start = (int)(at * sr);
        int len = (int)(length * sr);
        var lp = new OnePole(9000f - 6000f * far, sr);
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float u = i / (float)len;
            float t = i / (float)sr;
            float f = from + (to - from) * u;
            f *= 1f + wobble * MathF.Sin(Dsp.TwoPi * rate * t);
            phase += f / sr;
            float env = MathF.Sin(MathF.PI * u);
            env *= env;
            float s = MathF.Sin(Dsp.TwoPi * phase) + 0.15f * MathF.Sin(2f * Dsp.TwoPi * phase);
            int j = (start + i) % b.Length;
            if (j < 0) j += b.Length;
            b[j] += gain * env * lp.Low(s);
        }
    }

    /// <summary>Inside a wood: leaves rustling in the canopy over a low wind, a woodpecker, a distant
    /// cuckoo and now and then a twig snapping.</summary>
    public static float[] Forest(int sr)
    {
        var rng = new Rng("ambient_forest");
        const float period = 10f;
        int n = (int)(period * sr);
        var wind = WindBed(sr, rng, period, 0.6f);
        var bed = new float[n + (int)(Overlap * sr)];
        var hp = Biquad.HighPass(1400f, 0.7f, sr);
        var lp = Biquad.LowPass(5000f, 0.7f, sr);
        var flutter = new OnePole(6f, sr);
        for (int i = 0; i < bed.Length; i++)
        {
            float t = i / (float)sr;
            float sway = 0.5f + 0.35f * Lfo(t, period, 1, 0.6f) + 0.15f * Lfo(t, period, 3);
            float leaf = 0.3f + 8f * MathF.Abs(flutter.Low(rng.Noise()));
            bed[i] = 0.25f * lp.Process(hp.Process(rng.Noise())) * sway * sway * leaf;
        }
        var leaves = Dsp.CloseLoop(bed, n);
        var events = new float[n];
        // woodpecker: a quick roll of knocks on hollow wood
        for (int k = 0; k < 16; k++)
        {
            float at = 2.1f + k * (0.052f + k * 0.0012f);
            Foley.Grain(events, sr, rng, at, 0.01f, 1150f, 4f, 0.7f * (1f - k / 20f), wrap: true);
        }
        // distant cuckoo, twice
        foreach (float at in new[] { 5.2f, 6.1f })
        {
            Tweet(events, sr, at, 0.18f, 740f, 720f, 0f, 0.22f, 0.8f);
            Tweet(events, sr, at + 0.24f, 0.3f, 600f, 585f, 0f, 0.2f, 0.8f);
        }
        Bird(events, sr, rng, 8.4f, 0, 0.75f);
        Bird(events, sr, rng, 9.7f, 1, 0.85f);   // runs over the seam on purpose
        // twig snap
        Foley.Grain(events, sr, rng, 3.9f, 0.004f, 3000f, 1.2f, 0.4f, wrap: true);
        Foley.Grain(events, sr, rng, 3.915f, 0.006f, 1800f, 1.5f, 0.25f, wrap: true);
        var send = new float[n];
        for (int i = 0; i < n; i++) send[i] = events[i] + 0.3f * leaves[i];
        var wet = Dsp.LoopReverb(send, sr, 0.86f, 0.4f, 1.2f);
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = wind[i] + leaves[i] + events[i] + 0.35f * wet[i];
        return Dsp.FinishLoop(b);
    }

    /// <summary>A warm night: crickets chirping at their own steady rates, a tree cricket's trill,
    /// a breath of wind and a far owl.</summary>
    public static float[] Night(int sr)
    {
        var rng = new Rng("ambient_night");
        const float period = 8f;
        int n = (int)(period * sr);
        var b = WindBed(sr, rng, period, 0.18f);
        var bugs = new float[n];
        // (carrier Hz, chirps per loop, pulses per chirp, level); whole chirps per loop keep the rhythm seamless
        (float Hz, int Chirps, int Pulses, float Gain)[] crickets = [(4400f, 15, 3, 0.35f), (4850f, 11, 4, 0.22f), (5200f, 19, 3, 0.14f)];
        foreach (var (hz, chirps, pulses, gain) in crickets)
        {
            float every = period / chirps;
            float offset = rng.Range(0f, every);
            for (int c = 0; c < chirps; c++)
                for (int p = 0; p < pulses; p++)
                {
                    float at = offset + c * every + p * 0.032f;
                    int start = (int)(at * sr);
                    int len = (int)(0.018f * sr);
                    float f = hz * rng.Range(0.995f, 1.005f);
                    for (int i = 0; i < len; i++)
                    {
                        float u = i / (float)len;
                        float env = MathF.Sin(MathF.PI * u);
                        bugs[(start + i) % n] += gain * env * env * MathF.Sin(Dsp.TwoPi * f * i / sr);
                    }
                }
        }
        // tree cricket: a soft, steady trill, 50 pulses a second, swelling slowly
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float am = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * 50f * t);
            float swell = 0.6f + 0.4f * Lfo(t, period, 1, 0.25f);
            bugs[i] += 0.06f * am * am * swell * MathF.Sin(Dsp.TwoPi * 3150f * t);
        }
        // owl far off: hoo … hoo-hoo
        foreach (var (at, len) in new[] { (5.0f, 0.35f), (5.6f, 0.16f), (5.8f, 0.42f) })
            Tweet(bugs, sr, at, len, 410f, 380f, 0.004f, 0.18f, 0.9f, 6f);
        var wet = Dsp.LoopReverb(bugs, sr, 0.82f, 0.45f);
        for (int i = 0; i < n; i++) b[i] += bugs[i] + 0.35f * wet[i];
        return Dsp.FinishLoop(b);
    }

    /// <summary>A river running over stones: a broad rush of water and, on top, the babble of
    /// countless small bubbles, each a short rising ping.</summary>
    public static float[] River(int sr)
    {
        var rng = new Rng("ambient_river");
        const float period = 8f;
        int n = (int)(period * sr);
        var bed = new float[n + (int)(Overlap * sr)];
        var rush = Biquad.BandPass(650f, 0.6f, sr);
        var soften = Biquad.LowPass(1800f, 0.7f, sr);
        var spray = Biquad.BandPass(2600f, 0.8f, sr);
        var gurgle = Biquad.LowPass(160f, 0.8f, sr);
        var swirl = new OnePole(3f, sr);
        for (int i = 0; i < bed.Length; i++)
        {
            float t = i / (float)sr;
            float x = rng.Noise();
            float s = 0.8f + 5f * swirl.Low(rng.Noise());
            float surge = 0.85f + 0.15f * Lfo(t, period, 2, 0.2f);
            bed[i] = surge * (0.8f * soften.Process(rush.Process(x)) + 0.06f * spray.Process(rng.Noise()) + 1.2f * gurgle.Process(rng.Noise()) * s);
        }
        var b = Dsp.CloseLoop(bed, n);
        // bubbles: log-uniform pitch, rising as they resonate, spread evenly round the loop
        int count = (int)(period * 90);
        for (int k = 0; k < count; k++)
        {
            float at = rng.Range(0f, period);
            float f0 = 300f * MathF.Pow(5f, rng.Float());
            float decay = rng.Range(0.008f, 0.03f) * 600f / (f0 + 300f) * 2f;
            float g = 0.12f * MathF.Pow(rng.Float(), 2f) + 0.015f;
            int start = (int)(at * sr);
            int len = (int)(decay * 5f * sr);
            float phase = 0f;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)sr;
                phase += f0 * (1f + 0.7f * t / (decay * 5f)) / sr;
                b[(start + i) % n] += g * MathF.Sin(Dsp.TwoPi * phase) * Dsp.Perc(t, 0.001f, decay);
            }
        }
        var wet = Dsp.LoopReverb(b, sr, 0.7f, 0.5f, 0.8f);
        for (int i = 0; i < n; i++) b[i] += 0.2f * wet[i];
        return Dsp.FinishLoop(b);
    }
}
