namespace Wyrmshot.Assets.Sounds;

/// <summary>Small seeded generator (SplitMix64) so every sound comes out the same on every run.</summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public Rng(string name) : this(Hash(name)) { }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform white noise in [-1, 1).</summary>
    public float Noise() => Float() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    public int Int(int count) => (int)((Next() >> 33) % (ulong)count);

    /// <summary>FNV-1a; string.GetHashCode changes from run to run, this does not.</summary>
    public static ulong Hash(string text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return h;
    }
}

/// <summary>One-pole smoother: low-pass, and high-pass as its complement.</summary>
internal struct OnePole
{
    private float _y;
    private float _a;

    public OnePole(float cutoff, int sampleRate) : this() => Set(cutoff, sampleRate);

    public void Set(float cutoff, int sampleRate) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>Biquad in transposed direct form II with the usual cookbook low/high/band-pass shapes.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float freq, float q, int sr) { var f = new Biquad(); f.SetLowPass(freq, q, sr); return f; }
    public static Biquad HighPass(float freq, float q, int sr) { var f = new Biquad(); f.SetHighPass(freq, q, sr); return f; }
    public static Biquad BandPass(float freq, float q, int sr) { var f = new Biquad(); f.SetBandPass(freq, q, sr); return f; }

    public void SetLowPass(float freq, float q, int sr)
    {
        Prepare(freq, q, sr, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b1 = (1f - cos) / a0;
        _b0 = _b2 = _b1 * 0.5f;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void SetHighPass(float freq, float q, int sr)
    {
        Prepare(freq, q, sr, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = _b2 = (1f + cos) * 0.5f / a0;
        _b1 = -(1f + cos) / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    /// <summary>Band-pass with 0 dB at the centre, so formants and resonances keep their level as Q changes.</summary>
    public void SetBandPass(float freq, float q, int sr)
    {
        Prepare(freq, q, sr, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static void Prepare(float freq, float q, int sr, out float cos, out float alpha)
    {
        float w = 2f * MathF.PI * Math.Clamp(freq, 10f, sr * 0.45f) / sr;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }
}

/// <summary>Mono Schroeder–Moorer reverb: eight damped combs into four all-passes.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="room">comb feedback, 0.7 (small) to 0.95 (huge)</param>
    /// <param name="damp">0 bright to 0.7 dark tail</param>
    /// <param name="size">stretches the delay lengths</param>
    public Reverb(int sampleRate, float room, float damp, float size = 1f)
    {
        float scale = sampleRate / 44100f * size;
        _combs = CombLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPasses = AllPassLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _allPassPos = new int[_allPasses.Length];
        _feedback = room;
        _damp = damp;
    }

    public float Process(float x)
    {
        float input = x * 0.03f;
        float sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int p = _combPos[c];
            float y = line[p];
            _combLow[c] = y + (_combLow[c] - y) * _damp;
            line[p] = input + _combLow[c] * _feedback;
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int p = _allPassPos[a];
            float held = line[p];
            line[p] = sum + held * 0.5f;
            sum = held - sum;
            _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
        }
        return sum;
    }
}

/// <summary>Buffer helpers shared by every sound recipe.</summary>
internal static class Dsp
{
    public const float TwoPi = 2f * MathF.PI;

    private static readonly float[] SineTable = Enumerable.Range(0, 4097).Select(i => MathF.Sin(TwoPi * i / 4096f)).ToArray();

    /// <summary>Table sine of a phase in cycles, [0, 1); for oscillator banks where MathF.Sin is the cost.</summary>
    public static float Sine(float phase)
    {
        float x = phase * 4096f;
        if (!(x >= 0f && x < 4096f)) x -= MathF.Floor(phase) * 4096f;
        int i = Math.Min((int)x, 4095);
        float frac = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static float[] Seconds(int sr, float seconds) => new float[(int)(sr * seconds)];

    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Instant-ish attack then exponential decay; silent before t = 0.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Smooth 0→1 ramp over [a, b].</summary>
    public static float Ramp(float t, float a, float b)
    {
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float x = (t - a) / (b - a);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Rises over attack, holds, and falls over release so it reaches 0 at length.</summary>
    public static float Swell(float t, float length, float attack, float release) =>
        Ramp(t, 0f, attack) * (1f - Ramp(t, length - release, length));

    /// <summary>Band-limited sawtooth correction (PolyBLEP) for phase in [0,1) and step dt.</summary>
    public static float Blep(float phase, float dt)
    {
        if (phase < dt) { float x = phase / dt; return x + x - x * x - 1f; }
        if (phase > 1f - dt) { float x = (phase - 1f) / dt; return x * x + x + x + 1f; }
        return 0f;
    }

    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    /// <summary>Adds src into dst at offset; samples past the end wrap to the start when wrap is set (loops), else drop.</summary>
    public static void Add(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) { j %= n; if (j < 0) j += n; }
            else if ((uint)j >= (uint)n) continue;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Raised-cosine fades so a one-shot neither starts nor stops with a click.</summary>
    public static void Fade(float[] b, int sr, float inMs, float outMs)
    {
        int fi = Math.Min(b.Length, (int)(sr * inMs / 1000f));
        int fo = Math.Min(b.Length, (int)(sr * outMs / 1000f));
        for (int i = 0; i < fi; i++) b[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) b[b.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        if (b.Length > 0) { b[0] = 0f; b[^1] = 0f; }
    }

    public static void Normalize(float[] b, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float x in b) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
    }

    /// <summary>tanh saturation, scaled so a full-scale input stays full-scale.</summary>
    public static void SoftClip(float[] b, float drive)
    {
        float max = 0f;
        foreach (float x in b) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-9f) return;
        float k = drive / max;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * k) * norm * max;
    }

    /// <summary>20 Hz high-pass for one-shots.</summary>
    public static void RemoveDc(float[] b, int sr)
    {
        var hp = new OnePole(20f, sr);
        for (int i = 0; i < b.Length; i++) b[i] = hp.High(b[i]);
    }

    /// <summary>Subtracts the mean: the loop-safe way to centre a looping buffer.</summary>
    public static void RemoveMean(float[] b)
    {
        double sum = 0;
        foreach (float x in b) sum += x;
        float mean = (float)(sum / Math.Max(1, b.Length));
        for (int i = 0; i < b.Length; i++) b[i] -= mean;
    }

    /// <summary>Mixes a reverb of the buffer back in (one-shots; the buffer needs room for the tail).</summary>
    public static void AddReverb(float[] b, int sr, float wet, float room, float damp, float size = 1f)
    {
        var rev = new Reverb(sr, room, damp, size);
        for (int i = 0; i < b.Length; i++) b[i] += wet * rev.Process(b[i]);
    }

    /// <summary>Reverb for a loop: the buffer is fed twice and the second pass kept, so the tail of the
    /// end rings on into the start exactly as it would when the loop plays round.</summary>
    public static float[] LoopReverb(float[] send, int sr, float room, float damp, float size = 1f)
    {
        var rev = new Reverb(sr, room, damp, size);
        // warm up on the end of the loop; the tail has died away long before eight seconds
        for (int i = Math.Max(0, send.Length - 8 * sr); i < send.Length; i++) rev.Process(send[i]);
        var wet = new float[send.Length];
        for (int i = 0; i < send.Length; i++) wet[i] = rev.Process(send[i]);
        return wet;
    }

    /// <summary>Feedback echo (distant slap-back off hills or trees), each repeat darker than the last.</summary>
    public static void Echo(float[] b, int sr, float delaySeconds, float feedback, float cutoff)
    {
        int d = Math.Max(1, (int)(delaySeconds * sr));
        var lp = new OnePole(cutoff, sr);
        for (int i = d; i < b.Length; i++) b[i] += feedback * lp.Low(b[i - d]);
    }

    /// <summary>Turns a bed rendered a little longer than the loop into a seamless loop of length n:
    /// the overrun is cross-faded (equal power) over the head, so the last sample flows into the first.</summary>
    public static float[] CloseLoop(float[] bed, int n)
    {
        int x = bed.Length - n;
        if (x <= 0) throw new ArgumentException("Bed must be longer than the loop.", nameof(bed));
        var loop = new float[n];
        Array.Copy(bed, loop, n);
        for (int i = 0; i < x && i < n; i++)
        {
            float w = (i + 0.5f) / x;
            loop[i] = bed[i] * MathF.Sin(w * MathF.PI * 0.5f) + bed[n + i] * MathF.Cos(w * MathF.PI * 0.5f);
        }
        return loop;
    }

    /// <summary>Finishing steps of every one-shot: centre, saturate gently, fade the ends, peak at 0.9.</summary>
    public static float[] FinishOneShot(float[] b, int sr, float drive = 0f, float fadeInMs = 2f, float fadeOutMs = 30f)
    {
        RemoveDc(b, sr);
        if (drive > 0f) SoftClip(b, drive);
        Fade(b, sr, fadeInMs, fadeOutMs);
        Normalize(b);
        return b;
    }

    /// <summary>Finishing steps of a loop: centre and peak at 0.9, with no fades (the seam is already joined).</summary>
    public static float[] FinishLoop(float[] b, float drive = 0f)
    {
        RemoveMean(b);
        if (drive > 0f) SoftClip(b, drive);
        Normalize(b);
        return b;
    }
}
