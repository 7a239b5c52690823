namespace Wyrmshot.Assets.Sounds;

/// <summary>The small orchestra behind the menu music and the level stings. Every instrument adds
/// one note into a buffer at a time in seconds; with wrap set, a note that runs past the end of
/// the buffer carries on from its start, which is how the music loop closes on itself.</summary>
internal sealed class Instruments(int sampleRate, Rng rng)
{
    private readonly int _sr = sampleRate;
    private readonly Rng _rng = rng;

    private void Put(float[] dst, int index, float value, bool wrap)
    {
        if ((uint)index < (uint)dst.Length) dst[index] += value;
        else if (wrap) dst[((index % dst.Length) + dst.Length) % dst.Length] += value;
    }

    private static float Adsr(float t, float hold, float a, float d, float s, float r)
    {
        float on = t < a ? t / a : s + (1f - s) * MathF.Exp(-(t - a) / d);
        if (t <= hold) return on;
        float atRelease = hold < a ? hold / a : s + (1f - s) * MathF.Exp(-(hold - a) / d);
        return atRelease * MathF.Exp(-(t - hold) / (r * 0.3f)) * MathF.Max(0f, 1f - (t - hold) / r);
    }

    /// <summary>Closes the last fifth of a note's render window so no note is ever cut off mid-wave.</summary>
    private static float Tail(int i, int len)
    {
        float u = i / (float)len;
        if (u < 0.8f) return 1f;
        float v = (u - 0.8f) * 5f;
        return 1f - v * v * (3f - 2f * v);
    }

    /// <summary>Horn or flute lead. Harmonics are summed by the Chebyshev recurrence; `bright` 0 gives
    /// a soft flute-like tone, 1 a brassy horn that opens up as it sounds.</summary>
    public void Lead(float[] dst, float start, float length, float midi, float gain, float bright, bool wrap = false)
    {
        float f = Dsp.Hz(midi);
        int s0 = (int)(start * _sr);
        const float release = 0.35f;
        int len = (int)((length + release) * _sr);
        int harmonics = Math.Max(1, Math.Min(12, (int)(_sr * 0.4f / f)));
        float phase = _rng.Float();
        float vibPhase = _rng.Float();
        var amps = new float[harmonics + 1];
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            float env = Adsr(t, length, 0.05f + 0.04f * (1f - bright), 0.25f, 0.78f, release);
            float vib = 1f + 0.004f * Dsp.Ramp(t, 0.25f, 0.6f) * MathF.Sin(Dsp.TwoPi * (5.2f * t + vibPhase));
            phase += f * vib / _sr;
            if (phase >= 1f) phase -= 1f;
            if ((i & 63) == 0)
            {
                float open = bright * MathF.Min(1f, env * 1.2f);
                for (int k = 1; k <= harmonics; k++)
                    amps[k] = MathF.Pow(k, -1.2f) * MathF.Exp(-(k - 1) * (1.6f - 1.1f * open));
            }
            float x = Dsp.TwoPi * phase;
            float s1 = MathF.Sin(x), c2 = 2f * MathF.Cos(x);
            float prev = 0f, cur = s1, sum = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                sum += amps[k] * cur;
                float next = c2 * cur - prev;
                prev = cur;
                cur = next;
            }
            Put(dst, s0 + i, gain * env * sum, wrap);
        }
    }

    /// <summary>String section: three detuned saws per note through a soft two-pole low-pass, slow bow.</summary>
    public void Strings(float[] dst, float start, float length, float midi, float gain, bool wrap = false, float attack = 0.45f)
    {
        float f = Dsp.Hz(midi);
        int s0 = (int)(start * _sr);
        const float release = 0.7f;
        int len = (int)((length + release) * _sr);
        float[] detune = [0.9965f, 1f, 1.0037f];
        var phases = detune.Select(_ => _rng.Float()).ToArray();
        var lp = new OnePole(Math.Min(2.2f * f + 700f, 4500f), _sr);
        var lp2 = new OnePole(Math.Min(3f * f + 900f, 6000f), _sr);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            float env = t < length ? Dsp.Ramp(t, 0f, attack) : Dsp.Ramp(length, 0f, attack) * MathF.Exp(-(t - length) / (release * 0.3f)) * MathF.Max(0f, 1f - (t - length) / release);
            float vib = 1f + 0.002f * MathF.Sin(Dsp.TwoPi * 4.7f * t + midi);
            float x = 0f;
            for (int v = 0; v < 3; v++)
            {
                float dt = f * detune[v] * vib / _sr;
                phases[v] += dt;
                if (phases[v] >= 1f) phases[v] -= 1f;
                x += Dsp.Saw(phases[v], dt);
            }
            Put(dst, s0 + i, gain * env * lp2.Low(lp.Low(x)) * 0.4f, wrap);
        }
    }

    /// <summary>Harp-like pluck: harmonics that die away faster the higher they are.</summary>
    public void Pluck(float[] dst, float start, float midi, float gain, bool wrap = false, float decay = 1.1f)
    {
        float f = Dsp.Hz(midi);
        int s0 = (int)(start * _sr);
        int len = (int)(decay * 4f * _sr);
        int harmonics = Math.Max(1, Math.Min(8, (int)(_sr * 0.4f / f)));
        for (int k = 1; k <= harmonics; k++)
        {
            float a = MathF.Pow(k, -1.4f) * (k == 2 ? 0.8f : 1f);
            float tau = decay / (1f + 0.8f * (k - 1));
            float w = Dsp.TwoPi * f * k * (1f + 0.0005f * k * k) / _sr;
            // recursive sine oscillator: cheap and exact for a fixed frequency
            double c2 = 2.0 * Math.Cos(w), y1 = 0.0, y2 = -Math.Sin(w);
            float decayStep = MathF.Exp(-1f / (tau * _sr)), e = 1f;
            int kLen = Math.Min(len, (int)(tau * 5f * _sr));
            for (int i = 0; i < kLen; i++)
            {
                double y = c2 * y1 - y2;
                y2 = y1;
                y1 = y;
                float attack = i < 60 ? i / 60f : 1f;
                Put(dst, s0 + i, gain * a * e * attack * Tail(i, kLen) * (float)y, wrap);
                e *= decayStep;
            }
        }
    }

    /// <summary>Round, warm bass: a sine with a little second and third harmonic.</summary>
    public void Bass(float[] dst, float start, float length, float midi, float gain, bool wrap = false)
    {
        float f = Dsp.Hz(midi);
        int s0 = (int)(start * _sr);
        int len = (int)((length + 0.25f) * _sr);
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            float env = Adsr(t, length, 0.012f, 0.35f, 0.55f, 0.2f);
            phase += f / _sr;
            float x = Dsp.TwoPi * phase;
            float s = MathF.Sin(x) + 0.35f * MathF.Sin(2f * x) + 0.12f * MathF.Sin(3f * x) * env;
            Put(dst, s0 + i, gain * env * s, wrap);
        }
    }

    /// <summary>Timpani: the drum's inharmonic modes with a slight pitch drop on the strike and a felt mallet thud.</summary>
    public void Timpani(float[] dst, float start, float midi, float gain, bool wrap = false, float length = 2.5f)
    {
        float f = Dsp.Hz(midi);
        int s0 = (int)(start * _sr);
        int len = (int)(length * _sr);
        float[] ratio = [1f, 1.5f, 1.98f, 2.44f, 2.9f];
        float[] amp = [1f, 0.55f, 0.35f, 0.22f, 0.12f];
        float[] tau = [0.9f, 0.55f, 0.4f, 0.3f, 0.2f];
        var phases = new float[ratio.Length];
        var level = (float[])amp.Clone();
        var fall = tau.Select(x => MathF.Exp(-1f / (x * _sr))).ToArray();
        var mallet = Biquad.LowPass(900f, 0.7f, _sr);
        float bend = 0.035f, bendFall = MathF.Exp(-1f / (0.04f * _sr));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            float s = 0f;
            for (int m = 0; m < ratio.Length; m++)
            {
                phases[m] += f * ratio[m] * (1f + bend) / _sr;
                if (phases[m] >= 1f) phases[m] -= 1f;
                s += level[m] * Dsp.Sine(phases[m]);
                level[m] *= fall[m];
            }
            bend *= bendFall;
            float thud = mallet.Process(_rng.Noise()) * Dsp.Perc(t, 0.001f, 0.012f) * 1.5f;
            float atk = Math.Min(1f, t / 0.002f);
            Put(dst, s0 + i, gain * atk * Tail(i, len) * (s + thud), wrap);
        }
    }

    /// <summary>Big low frame drum: a dropping sine thump with a skin slap.</summary>
    public void Drum(float[] dst, float start, float gain, bool wrap = false)
    {
        int s0 = (int)(start * _sr);
        int len = (int)(1.2f * _sr);
        var slap = Biquad.BandPass(320f, 1.2f, _sr);
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            float f = 48f + 40f * MathF.Exp(-t / 0.04f);
            phase += f / _sr;
            float s = MathF.Sin(Dsp.TwoPi * phase) * Dsp.Perc(t, 0.002f, 0.28f)
                    + 0.6f * slap.Process(_rng.Noise()) * Dsp.Perc(t, 0.001f, 0.03f);
            Put(dst, s0 + i, gain * Tail(i, len) * s, wrap);
        }
    }

    /// <summary>Shaker: a short hiss of high noise.</summary>
    public void Shaker(float[] dst, float start, float gain, bool wrap = false)
    {
        int s0 = (int)(start * _sr);
        int len = (int)(0.12f * _sr);
        var bp = Biquad.BandPass(7500f, 1f, _sr);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            Put(dst, s0 + i, gain * bp.Process(_rng.Noise()) * Dsp.Perc(t, 0.006f, 0.022f), wrap);
        }
    }

    /// <summary>Soft suspended cymbal: high noise with a long, darkening decay.</summary>
    public void Cymbal(float[] dst, float start, float gain, bool wrap = false, float decay = 1.4f)
    {
        int s0 = (int)(start * _sr);
        int len = (int)(decay * 5f * _sr);
        var hp = Biquad.HighPass(3500f, 0.7f, _sr);
        var lp = new OnePole(12000f, _sr);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)_sr;
            if ((i & 255) == 0) lp.Set(3000f + 9000f * MathF.Exp(-t / decay), _sr);
            Put(dst, s0 + i, gain * Tail(i, len) * lp.Low(hp.Process(_rng.Noise())) * Dsp.Perc(t, 0.003f, decay), wrap);
        }
    }
}
