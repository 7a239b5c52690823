/*
 * Synthesises one-shot dragon, animal and footstep sounds as mono float buffers. Voice.Render
 * turns time functions for pitch, gain and formants into samples; the recipes in Creatures build
 * those functions with Curve, Const, Pulses and PulseAge, or shape filtered noise in a loop of
 * their own. Each recipe seeds one Rng from a fixed name, so the result depends on the exact order
 * and number of random draws, and an added draw changes everything after it. The mixed buffer may
 * be clipped or echoed, then takes AddReverb and ends in FinishOneShot, which sets the fades and
 * peak and so must come last.
 */
namespace Wyrmshot.Assets.Sounds;

/// <summary>A simple source–filter animal voice: a band-limited buzz (the vocal folds) with pitch
/// drift, an optional sub-octave and a rough growl tremolo, plus breath noise, shaped by a set of
/// moving formant band-passes (the throat and mouth).</summary>
internal sealed class Voice
{
    /// <summary>
    /// Maps seconds from the start of the voice to a frequency in Hz; called once per sample.
    /// </summary>
    public required Func<float, float> Pitch { get; init; }
    /// <summary>
    /// Linear gain over the same time base, applied after the filters, so a return of 0 gives true
    /// silence even while they still ring.
    /// </summary>
    public required Func<float, float> Amp { get; init; }
    /// <summary>
    /// Freq is read again every 32 samples, whereas Q and Gain are constants. With no entries only
    /// the Body path is heard.
    /// </summary>
    public (Func<float, float> Freq, float Q, float Gain)[] Formants { get; init; } = [];
    /// <summary>Random pitch wander, as a fraction of the pitch.</summary>
    public float Jitter { get; init; } = 0.01f;
    /// <summary>Level of the buzz an octave below: a growl's chesty undertone.</summary>
    public float Sub { get; init; }
    /// <summary>Depth of the growl tremolo (0 smooth, 1 fully chopped).</summary>
    public float Rough { get; init; }
    /// <summary>
    /// Tremolo speed in Hz; it has no effect while Rough is 0.
    /// </summary>
    public float RoughRate { get; init; } = 30f;
    /// <summary>
    /// Level of white noise mixed in ahead of the filters, so breath takes on the same formant
    /// colour as the buzz.
    /// </summary>
    public float Breath { get; init; } = 0.05f;
    /// <summary>0 a buzzy saw, 1 a pure tone (howls).</summary>
    public float Sine { get; init; }
    /// <summary>Level of the unfiltered, low-passed source under the formants.</summary>
    public float Body { get; init; } = 0.3f;
    public float BodyCutoff { get; init; } = 700f;

    /// <summary>
    /// Draws three noise values per sample whatever the settings, so two voices sharing one rng
    /// depend on the order and length in which they are rendered.
    /// </summary>
    public float[] Render(int sr, float seconds, Rng rng)
    {
        var y = Dsp.Seconds(sr, seconds);
        var filters = new Biquad[Formants.Length];
        var body = new OnePole(BodyCutoff, sr);
        // Coefficient of a 5 Hz one-pole smoother, used below to turn white noise into slow drift.
        float coef = 1f - MathF.Exp(-Dsp.TwoPi * 5f / sr);
        // Smoothing shrinks the noise a great deal, so this scales it back to a standard deviation
        // of 1. Uniform noise in [-1, 1) has variance 1/3, and the one-pole multiplies that by
        // coef / (2 - coef). At 44,100 Hz coef is about 0.0007 and the scale about 92, which lets
        // Jitter read as a fraction of the pitch at any sample rate.
        float driftScale = 1f / MathF.Sqrt(coef / (2f - coef) / 3f);
        float phase = 0f, subPhase = 0f, roughPhase = 0f, drift = 0f, drift2 = 0f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)sr;
            // Formants move slowly enough to be retuned every 32 samples. Sample 0 is included,
            // because a Biquad that was never set has zero coefficients and outputs nothing.
            // Retuning leaves the filter's memory alone, so the sound carries on through each
            // change. Biquad is a struct: work on the array element, since a local copy would lose
            // its state.
            if ((i & 31) == 0)
                for (int k = 0; k < filters.Length; k++)
                    filters[k].SetBandPass(Formants[k].Freq(t), Formants[k].Q, sr);
            drift += (rng.Noise() - drift) * coef;
            // Four times the coefficient gives about twice the deviation, which the 0.5 in the
            // tremolo rate below cancels.
            drift2 += (rng.Noise() - drift2) * coef * 4f;
            float d = drift * driftScale;
            float f0 = Pitch(t) * (1f + Jitter * d);
            // Step in cycles per sample. The cap below 0.5 keeps the two correction zones of
            // Dsp.Blep, at the start and end of the cycle, from overlapping, and means one
            // subtraction is enough to wrap the phase.
            float dt = Math.Min(f0 / sr, 0.45f);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float buzz = Dsp.Saw(phase, dt);
            // Linear blend from saw to sine: at Sine = 0.8 a fifth of the saw remains, leaving
            // harmonics for the formants to pick out.
            float src = Sine > 0f ? buzz + (MathF.Sin(Dsp.TwoPi * phase) - buzz) * Sine : buzz;
            if (Sub > 0f)
            {
                // The sub-octave needs its own accumulator: halving phase would restart it at
                // every wrap and repeat at the original pitch.
                subPhase += dt * 0.5f;
                if (subPhase >= 1f) subPhase -= 1f;
                src += Sub * Dsp.Saw(subPhase, dt * 0.5f);
            }
            float am = 1f;
            if (Rough > 0f)
            {
                roughPhase += RoughRate * (1f + 0.25f * drift2 * driftScale * 0.5f) / sr;
                if (roughPhase >= 1f) roughPhase -= 1f;
                // Squaring the lobe narrows the dips. The gain runs between 1 and 1 - Rough, so
                // Rough = 0.55 dips to 0.45.
                float lobe = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * roughPhase);
                am = 1f - Rough * lobe * lobe;
            }
            // Breath follows the tremolo only in part: with am at 0.45 it still keeps 0.67 of its
            // level.
            float x = src * am + Breath * rng.Noise() * (0.4f + 0.6f * am);
            float s = Body * body.Low(x);
            for (int k = 0; k < filters.Length; k++) s += Formants[k].Gain * filters[k].Process(x);
            y[i] = s * Amp(t);
        }
        return y;
    }
}

/// <summary>Dragons, game animals and the hunter's own footsteps.</summary>
internal static class Creatures
{
    private static Func<float, float> Const(float v) => _ => v;

    /// <summary>Breakpoint curve: smooth interpolation through (time, value) pairs.</summary>
    private static Func<float, float> Curve(params (float T, float V)[] points) => t =>
    {
        // Needs at least one point, with times in ascending order; outside them the end values
        // hold. Dsp.Ramp makes each segment flat at both ends, so there is no kink at a
        // breakpoint. For the roar's pitch, t = 0.25 lies halfway from (0, 62) to (0.5, 108),
        // giving u = 0.5 and 85 Hz.
        if (t <= points[0].T) return points[0].V;
        for (int k = 1; k < points.Length; k++)
        {
            if (t <= points[k].T)
            {
                float u = Dsp.Ramp(t, points[k - 1].T, points[k].T);
                return points[k - 1].V + (points[k].V - points[k - 1].V) * u;
            }
        }
        return points[^1].V;
    };

    /// <summary>A growling roar: a swelling buzz with a sub-octave, its mouth opening (formants rising)
    /// as the roar peaks and closing as it dies, over a second voice an octave down for weight.</summary>
    public static float[] DragonRoar(int sr)
    {
        var rng = new Rng("dragon_roar");
        const float len = 2.3f;
        // One mouth-opening curve drives the formants of both voices, so they open and close
        // together; at its peak the first formant climbs from 330 to 750 Hz.
        var open = Curve((0f, 0f), (0.45f, 1f), (1.3f, 0.85f), (2.1f, 0.1f));
        var pitch = Curve((0f, 62f), (0.5f, 108f), (1.2f, 92f), (2.2f, 52f));
        var amp = Curve((0f, 0f), (0.3f, 1f), (1.4f, 0.85f), (2.25f, 0f));
        var roar = new Voice
        {
            Pitch = pitch,
            Amp = amp,
            Jitter = 0.05f, Sub = 0.6f, Rough = 0.55f, RoughRate = 27f, Breath = 0.45f, Body = 0.35f,
            Formants =
            [
                (t => 330f + 420f * open(t), 4f, 1.0f),
                (t => 880f + 520f * open(t), 5f, 0.7f),
                (t => 2300f + 400f * open(t), 6f, 0.35f),
                (t => 3400f, 4f, 0.15f),
            ],
        }.Render(sr, len, rng);
        // Continues on the same rng after the roar, so its noise differs from the roar's, while
        // the shared pitch curve keeps it exactly an octave below apart from each voice's own
        // jitter.
        var chest = new Voice
        {
            Pitch = t => pitch(t) * 0.5f,
            Amp = amp,
            Jitter = 0.04f, Rough = 0.7f, RoughRate = 19f, Breath = 0.2f, Body = 0.8f, BodyCutoff = 300f,
            Formants = [(t => 220f + 150f * open(t), 3f, 0.8f)],
        }.Render(sr, len, rng);
        // The extra second holds the echo and reverb tails, since those helpers write only within
        // the buffer they are given.
        var b = new float[roar.Length + sr];
        Dsp.Add(b, roar, 0);
        Dsp.Add(b, chest, 0, 0.8f);
        // Clipping comes before echo and reverb so that the two voices distort as one source, and
        // the repeats are copies of the distorted sound.
        Dsp.SoftClip(b, 2.2f);
        Dsp.Echo(b, sr, 0.37f, 0.2f, 900f);
        Dsp.AddReverb(b, sr, 0.35f, 0.86f, 0.45f, 1.3f);
        return Dsp.FinishOneShot(b, sr, 1.5f, 5f, 500f);
    }

    /// <summary>Flame breath: a roaring column of filtered noise that wavers with turbulence, a low
    /// rumble under it and the crackle of burning air.</summary>
    public static float[] DragonFire(int sr)
    {
        var rng = new Rng("dragon_fire");
        const float len = 2.6f;
        // The flame envelope reaches 0 at len; the 0.4 s beyond it is left for the reverb.
        var b = Dsp.Seconds(sr, len + 0.4f);
        var core = new Biquad();
        var core2 = new Biquad();
        var ignite = new Biquad();
        var rumble = Biquad.LowPass(130f, 0.8f, sr);
        var hiss = Biquad.HighPass(3500f, 0.7f, sr);
        var crackleHp = Biquad.HighPass(1500f, 0.7f, sr);
        var turb = new OnePole(9f, sr);
        var turbSlow = new OnePole(1.5f, sr);
        var env = Curve((0f, 0f), (0.14f, 1f), (0.5f, 0.85f), (1.9f, 0.8f), (len, 0f));
        float crackle = 0f, crackleDecay = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            float n = rng.Noise();
            // Low-passed noise is tiny, about 0.015 in deviation for 9 Hz at 44,100 Hz, so the
            // factor 9 lifts it to about 0.13. The slower 1.5 Hz drift needs 20 to reach a similar
            // size.
            float w = turb.Low(rng.Noise()) * 9f;
            float slow = turbSlow.Low(rng.Noise()) * 20f;
            if ((i & 15) == 0)
            {
                // Both wobbles scale one cutoff, so the low-pass and band-pass move together; the
                // floors below stop a deep swing from pushing either too low.
                float c = 950f * (1f + 0.35f * slow) * (1f + 0.2f * w);
                core.SetLowPass(Math.Max(250f, c), 0.9f, sr);
                core2.SetBandPass(Math.Max(300f, c * 0.6f), 1.2f, sr);
                // The ignition band sweeps from 300 Hz up to 2900 Hz at 0.3 s, then back to 1700
                // Hz by 0.7 s, when the whoosh has faded out.
                ignite.SetBandPass(300f + 2600f * Dsp.Ramp(t, 0f, 0.3f) - 1200f * Dsp.Ramp(t, 0.3f, 0.7f), 1.5f, sr);
            }
            float e = env(t);
            float flame = (core.Process(n) * 1.2f + core2.Process(n) * 0.8f) * (0.75f + 0.25f * w);
            float whoosh = ignite.Process(rng.Noise()) * (1f - Dsp.Ramp(t, 0.1f, 0.7f)) * 1.2f;
            float low = rumble.Process(rng.Noise()) * 3.2f * (0.8f + 0.2f * slow);
            float air = hiss.Process(rng.Noise()) * 0.12f * (0.6f + 0.4f * w);
            // Crackle: sparse, random pops, thicker while the flame is at full roar.
            if (rng.Float() < 40f * e / sr)
            {
                // The test passes with probability 40 * e / sr per sample, so about 40 pops a
                // second at full flame and none once e is 0. Squaring the level turns 0.3 to 1
                // into 0.09 to 1, making quiet pops more common than loud ones.
                crackle = rng.Range(0.3f, 1f);
                crackle *= crackle;
                // Per-sample multiplier for an exponential decay with a time constant of 0.5 to
                // 2.5 ms.
                crackleDecay = MathF.Exp(-1f / (sr * rng.Range(0.0005f, 0.0025f)));
            }
            float pop = crackleHp.Process(crackle * rng.Noise()) * 1.1f;
            crackle *= crackleDecay;
            // The whoosh stays outside the flame envelope because it has its own fade-out; the 50
            // ms ramp softens its start.
            b[i] = e * (flame + low + air + pop) + whoosh * Dsp.Ramp(t, 0f, 0.05f);
        }
        Dsp.SoftClip(b, 1.6f);
        Dsp.AddReverb(b, sr, 0.25f, 0.8f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 0f, 10f, 300f);
    }

    /// <summary>One beat of great leathery wings: a heavy downstroke whump with the membrane
    /// fluttering, then a lighter swish as the wing recovers.</summary>
    public static float[] DragonWings(int sr)
    {
        var rng = new Rng("dragon_wings");
        var b = Dsp.Seconds(sr, 1.0f);
        var low = Biquad.LowPass(380f, 0.9f, sr);
        var skin = Biquad.BandPass(620f, 1.0f, sr);
        var swish = Biquad.BandPass(1300f, 1.1f, sr);
        float pressure = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            float n = rng.Noise();
            float down = Dsp.Perc(t - 0.03f, 0.09f, 0.16f);
            // The phase 32t + 4t² gives a flutter rate of 32 + 8t Hz, so it quickens from 32 to 40
            // Hz over the second.
            float flap = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * (32f * t + 4f * t * t));
            float up = Dsp.Perc(t - 0.45f, 0.14f, 0.13f);
            pressure += 42f / sr;
            float push = MathF.Sin(Dsp.TwoPi * pressure) * Dsp.Perc(t - 0.05f, 0.05f, 0.1f);
            // The whump and the membrane share one noise value, so they move as a single stroke,
            // while the recovery swish draws its own.
            b[i] = 2.6f * low.Process(n) * down
                 + 0.8f * skin.Process(n) * down * (0.4f + 0.6f * flap)
                 + 0.9f * push
                 + 0.35f * swish.Process(rng.Noise()) * up;
        }
        Dsp.AddReverb(b, sr, 0.15f, 0.75f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.2f, 2f, 80f);
    }

    /// <summary>A red fox's bark: three rasping, high yaps.</summary>
    public static float[] FoxCall(int sr)
    {
        var rng = new Rng("fox_call");
        float[] starts = [0.02f, 0.31f, 0.6f];
        const float yap = 0.17f;
        // Time since the latest yap began, or -1 before the first. The last match wins, so starts
        // must ascend: at t = 0.4 the result is 0.09, from the yap at 0.31.
        float Local(float t)
        {
            float best = -1f;
            foreach (float s in starts) if (t >= s) best = t - s;
            return best;
        }
        // Between yaps the pitch function is clamped to its end value and the gain is 0, so the
        // jump back to the starting pitch happens in silence.
        var v = new Voice
        {
            Pitch = t => { float u = Math.Clamp(Local(t) / yap, 0f, 1f); return 640f + 380f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)) - 80f * u; },
            Amp = t => { float u = Local(t); return u < 0f || u > yap ? 0f : Dsp.Swell(u, yap, 0.02f, 0.1f); },
            Jitter = 0.03f, Rough = 0.3f, RoughRate = 70f, Breath = 0.3f, Body = 0.15f,
            Formants = [(Const(1050f), 3f, 1f), (Const(2250f), 4f, 0.6f), (Const(3500f), 5f, 0.3f)],
        }.Render(sr, 1.2f, rng);
        // No longer buffer is needed here: the last yap ends at 0.77 s of 1.2 s, leaving the rest
        // for the tail.
        Dsp.AddReverb(v, sr, 0.3f, 0.8f, 0.5f);
        return Dsp.FinishOneShot(v, sr, 1.3f, 2f, 150f);
    }

    /// <summary>A rutting stag's bellow: a long, throaty roar that rises, holds and sinks.</summary>
    public static float[] StagCall(int sr)
    {
        var rng = new Rng("stag_call");
        var open = Curve((0f, 0.1f), (0.35f, 1f), (1.2f, 0.8f), (1.8f, 0.2f));
        var v = new Voice
        {
            Pitch = Curve((0f, 95f), (0.3f, 158f), (0.9f, 140f), (1.4f, 120f), (1.85f, 85f)),
            Amp = Curve((0f, 0f), (0.18f, 0.9f), (0.5f, 1f), (1.3f, 0.85f), (1.9f, 0f)),
            Jitter = 0.035f, Sub = 0.3f, Rough = 0.4f, RoughRate = 23f, Breath = 0.3f, Body = 0.3f,
            Formants =
            [
                (t => 300f + 260f * open(t), 4f, 1f),
                (t => 820f + 300f * open(t), 5f, 0.6f),
                (Const(2250f), 6f, 0.25f),
            ],
        }.Render(sr, 2.0f, rng);
        var b = new float[v.Length + sr];
        Dsp.Add(b, v, 0);
        Dsp.SoftClip(b, 1.5f);
        Dsp.Echo(b, sr, 0.45f, 0.22f, 1000f);
        Dsp.AddReverb(b, sr, 0.35f, 0.86f, 0.5f, 1.2f);
        return Dsp.FinishOneShot(b, sr, 0f, 5f, 500f);
    }

    /// <summary>A lone wolf's howl: nearly pure, gliding up, holding with vibrato and sliding down.</summary>
    public static float[] WolfHowl(int sr)
    {
        var rng = new Rng("wolf_howl");
        var open = Curve((0f, 0f), (0.8f, 1f), (2.4f, 0.8f), (3.1f, 0.2f));
        var glide = Curve((0f, 360f), (0.75f, 560f), (1.8f, 590f), (2.5f, 560f), (3.1f, 400f));
        // Vibrato at 5.3 Hz fades in between 0.7 and 1.2 s, once the upward glide is nearly done.
        // Its depth of 1.2% is about 7 Hz either way at 590 Hz.
        var v = new Voice
        {
            Pitch = t => glide(t) * (1f + 0.012f * Dsp.Ramp(t, 0.7f, 1.2f) * MathF.Sin(Dsp.TwoPi * 5.3f * t)),
            Amp = Curve((0f, 0f), (0.4f, 0.85f), (1.5f, 1f), (2.5f, 0.85f), (3.15f, 0f)),
            Jitter = 0.006f, Sine = 0.8f, Breath = 0.05f, Body = 0.6f, BodyCutoff = 1200f,
            Formants = [(t => 700f + 350f * open(t), 2f, 0.8f), (Const(1550f), 3f, 0.35f)],
        }.Render(sr, 3.2f, rng);
        // Two spare seconds rather than one, as the 0.9 comb feedback and stretched delays make a
        // longer tail.
        var b = new float[v.Length + sr * 2];
        Dsp.Add(b, v, 0);
        Dsp.Echo(b, sr, 0.6f, 0.25f, 1500f);
        Dsp.AddReverb(b, sr, 0.5f, 0.9f, 0.4f, 1.4f);
        return Dsp.FinishOneShot(b, sr, 0f, 10f, 800f);
    }

    /// <summary>Buzz bursts: a helper for grunting animals that call in short pulses.</summary>
    private static Func<float, float> Pulses((float Start, float Length)[] pulses, float attack, float release) => t =>
    {
        // The first pulse containing t wins, so pulses should not overlap. Swell brings each one
        // to 0 at its end, which joins it to the silence without a step.
        foreach (var (s, l) in pulses)
            if (t >= s && t <= s + l) return Dsp.Swell(t - s, l, attack, release);
        return 0f;
    };

    /// <summary>
    /// Progress through the latest pulse from 0 to 1, held at 1 in the gap after it. Pulses must be
    /// in ascending order with lengths above zero. For the boar, t = 0.12 gives 0.11 / 0.22 = 0.5
    /// and a pitch of 86 Hz; the return to 100 Hz falls at the next start, where the gain is 0.
    /// </summary>
    private static float PulseAge((float Start, float Length)[] pulses, float t)
    {
        float u = 0f;
        foreach (var (s, l) in pulses) if (t >= s) u = Math.Min(1f, (t - s) / l);
        return u;
    }

    /// <summary>A wild boar's rough, nasal grunts.</summary>
    public static float[] BoarGrunt(int sr)
    {
        var rng = new Rng("boar_grunt");
        (float, float)[] grunts = [(0.01f, 0.22f), (0.34f, 0.17f), (0.6f, 0.3f)];
        var v = new Voice
        {
            Pitch = t => 100f - 28f * PulseAge(grunts, t),
            Amp = Pulses(grunts, 0.025f, 0.1f),
            Jitter = 0.05f, Sub = 0.4f, Rough = 0.75f, RoughRate = 42f, Breath = 0.45f, Body = 0.3f,
            Formants = [(Const(460f), 3f, 1f), (Const(1150f), 4f, 0.55f), (Const(2400f), 5f, 0.2f)],
        }.Render(sr, 1.1f, rng);
        Dsp.SoftClip(v, 1.6f);
        Dsp.AddReverb(v, sr, 0.15f, 0.75f, 0.5f);
        return Dsp.FinishOneShot(v, sr, 0f, 2f, 80f);
    }

    /// <summary>A rhino's snort: a quick snuffle in, then a blast of air through the nostrils,
    /// fluttering as it goes, with a little voice behind it.</summary>
    public static float[] RhinoSnort(int sr)
    {
        var rng = new Rng("rhino_snort");
        var b = Dsp.Seconds(sr, 1.1f);
        var sniff = Biquad.BandPass(1600f, 2f, sr);
        var nose = Biquad.BandPass(620f, 2.5f, sr);
        var nose2 = Biquad.BandPass(1850f, 3f, sr);
        var low = Biquad.LowPass(250f, 0.8f, sr);
        var flutter = new OnePole(45f, sr);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            float n = rng.Noise();
            // Rectified slow noise on a base of 0.5 makes the airflow flutter without ever cutting
            // out.
            float f = 0.5f + 6f * MathF.Abs(flutter.Low(rng.Noise()));
            float inhale = Dsp.Swell(t - 0.02f, 0.16f, 0.1f, 0.04f) * (t > 0.02f && t < 0.18f ? 1f : 0f);
            float blast = Dsp.Perc(t - 0.27f, 0.012f, 0.22f);
            b[i] = 0.3f * sniff.Process(n) * inhale
                 + blast * f * (1.0f * nose.Process(n) + 0.5f * nose2.Process(n) + 1.2f * low.Process(rng.Noise()));
        }
        var voice = new Voice
        {
            Pitch = t => 75f - 15f * Dsp.Ramp(t, 0f, 0.5f),
            Amp = t => 0.3f * Dsp.Perc(t, 0.02f, 0.15f),
            Rough = 0.9f, RoughRate = 38f, Breath = 0.2f, Body = 0.6f,
            Formants = [(Const(500f), 3f, 0.6f)],
        }.Render(sr, 0.7f, rng);
        // The voice's own time starts at 0, so it is shifted by 0.27 s to land on the blast. Move
        // both together; at 0.7 s long it ends inside the 1.1 s buffer.
        Dsp.Add(b, voice, (int)(0.27f * sr));
        Dsp.SoftClip(b, 1.4f);
        Dsp.AddReverb(b, sr, 0.15f, 0.75f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 0f, 2f, 80f);
    }

    /// <summary>A hippo's deep, honking grunts, coming quicker as it warms up.</summary>
    public static float[] HippoGrunt(int sr)
    {
        var rng = new Rng("hippo_grunt");
        (float, float)[] honks = [(0.01f, 0.3f), (0.42f, 0.24f), (0.72f, 0.2f), (0.95f, 0.17f), (1.15f, 0.34f)];
        // The base pitch steps from 70 to 82 Hz at 0.9 s, inside the last 20 ms of the third honk,
        // where the release has already cut the gain to about 0.07.
        var v = new Voice
        {
            Pitch = t => (t > 0.9f ? 82f : 70f) - 16f * PulseAge(honks, t),
            Amp = Pulses(honks, 0.03f, 0.12f),
            Jitter = 0.04f, Sub = 0.5f, Rough = 0.35f, RoughRate = 24f, Breath = 0.25f, Body = 0.5f, BodyCutoff = 400f,
            Formants = [(Const(330f), 3f, 1f), (Const(720f), 4f, 0.5f), (Const(1900f), 5f, 0.15f)],
        }.Render(sr, 1.6f, rng);
        var b = new float[v.Length + sr / 2];
        Dsp.Add(b, v, 0);
        Dsp.SoftClip(b, 1.7f);
        Dsp.AddReverb(b, sr, 0.3f, 0.82f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 0f, 2f, 200f);
    }

    /// <summary>The low, menacing rolling growl of a predator about to charge.</summary>
    public static float[] ChaserGrowl(int sr)
    {
        var rng = new Rng("chaser_growl");
        // The swell length equals the rendered 1.6 s, so the gain reaches 0 just as the voice
        // ends; change both together. Pitch, gain and first formant sway at 0.7, 1.1 and 1.3 Hz,
        // so the growl does not pulse in step.
        var v = new Voice
        {
            Pitch = t => 60f + 9f * MathF.Sin(Dsp.TwoPi * 0.7f * t),
            Amp = t => Dsp.Swell(t, 1.6f, 0.2f, 0.35f) * (0.8f + 0.2f * MathF.Sin(Dsp.TwoPi * 1.1f * t)),
            Jitter = 0.05f, Sub = 0.7f, Rough = 0.85f, RoughRate = 17f, Breath = 0.35f, Body = 0.35f,
            Formants =
            [
                (t => 400f + 120f * MathF.Sin(Dsp.TwoPi * 1.3f * t), 3f, 1f),
                (Const(1000f), 4f, 0.5f),
                (Const(2600f), 5f, 0.25f),
            ],
        }.Render(sr, 1.6f, rng);
        var b = new float[v.Length + sr / 2];
        Dsp.Add(b, v, 0);
        Dsp.SoftClip(b, 2f);
        Dsp.AddReverb(b, sr, 0.2f, 0.78f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 0f, 5f, 200f);
    }

    /// <summary>A boot coming down in grass: soft thump, swish of blades and the crunch of stems.</summary>
    public static float[] FootstepGrass(int sr)
    {
        var rng = new Rng("footstep_grass");
        var b = Dsp.Seconds(sr, 0.36f);
        Foley.Thump(b, sr, rng, 0.005f, 0.012f, 0.035f, 450f, 0.8f);
        var swish = Biquad.BandPass(3000f, 0.9f, sr);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // The swish peaks from 0.03 to 0.05 s and is gone by 0.17 s.
            b[i] += 0.12f * swish.Process(rng.Noise()) * Dsp.Swell(t, 0.17f, 0.03f, 0.12f);
        }
        float at = 0.01f;
        for (int k = 0; k < 22; k++)
        {
            // Gaps of 2 to 11 ms add up over 22 grains to at most 0.252 s, so each one starts
            // within the 0.36 s buffer. The level factor falls from 1 to about 0.19 at the last
            // grain.
            at += rng.Range(0.002f, 0.011f);
            Foley.Grain(b, sr, rng, at, rng.Range(0.001f, 0.004f), rng.Range(2500f, 7000f), 2f, rng.Range(0.15f, 0.5f) * (1f - k / 26f));
        }
        Dsp.AddReverb(b, sr, 0.06f, 0.6f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 0f, 1f, 60f);
    }
}
