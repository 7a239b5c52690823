/*
 * Synthesizes rifle reports, gun handling noises, bullet sounds and an explosion as mono float
 * arrays at the sample rate passed in. The three rifle methods only choose a Shot and hand it to
 * Gunshot; the others build their own sound from Foley hits or a per-sample loop. Whatever the
 * route, a buffer is filled first, then given reverb, and finished last by Dsp.FinishOneShot, so a
 * new layer belongs before the reverb. No state is shared between calls: each render makes its own
 * Rng from a fixed string. Draws come from that one stream in code order, so adding, removing or
 * moving one changes the noise that follows.
 */
namespace Wyrmshot.Assets.Sounds;

/// <summary>Rifles, their handling noises, bullets and what bullets hit.</summary>
internal static class Weapons
{
    /// <summary>Shape of one rifle report. A shot is three layers: the supersonic crack (an N-wave and a
    /// few ms of bright noise), the muzzle boom (a falling low sine and a burst of dark noise), and
    /// the tail the landscape throws back (rumble, discrete echoes off far slopes, and reverb).</summary>
    private sealed record Shot(
        float Length, float CrackGain, float CrackDecay,
        float BoomFrom, float BoomTo, float BoomSweep, float BoomDecay,
        float BlastCutoff, float BlastDecay,
        float TailGain, float TailDecay, float TailCutoff,
        (float Delay, float Gain)[] Echoes, float Wet, float Room, float Drive);

    /// <summary>
    /// The boom glides from 150 Hz towards 48 Hz with a time constant of 0.035 s, so 35 ms into the
    /// shot it is at about 48 + 102 × 0.37 = 85 Hz.
    /// </summary>
    public static float[] RifleHunting(int sr) => Gunshot(sr, "rifle_hunting", new Shot(
        1.9f, 1.0f, 0.004f, 150f, 48f, 0.035f, 0.12f, 3200f, 0.08f, 0.32f, 0.38f, 900f,
        [(0.23f, 0.32f), (0.47f, 0.18f), (0.78f, 0.1f)], 0.35f, 0.82f, 2.6f));

    /// <summary>
    /// Shortest and driest of the three rifles: 0.95 s long, only two echoes, and the lowest reverb
    /// amount, so shots in quick succession blur less.
    /// </summary>
    public static float[] RifleSemi(int sr) => Gunshot(sr, "rifle_semi", new Shot(
        0.95f, 0.95f, 0.003f, 180f, 62f, 0.025f, 0.065f, 3800f, 0.045f, 0.18f, 0.16f, 1100f,
        [(0.16f, 0.18f), (0.33f, 0.08f)], 0.22f, 0.72f, 2.2f));

    /// <summary>
    /// The last echo starts 2.2 s in, which is why the buffer is 3.4 s long; shortening it would
    /// cut into the echoes.
    /// </summary>
    public static float[] RifleSniper(int sr) => Gunshot(sr, "rifle_sniper", new Shot(
        3.4f, 1.0f, 0.006f, 115f, 33f, 0.06f, 0.22f, 2400f, 0.15f, 0.42f, 0.65f, 700f,
        [(0.34f, 0.45f), (0.71f, 0.32f), (1.12f, 0.2f), (1.63f, 0.12f), (2.2f, 0.07f)], 0.45f, 0.9f, 3.2f));

    /// <summary>
    /// Builds the direct report sample by sample, then adds echoes made from a darkened copy, then
    /// reverb over both, so the echoes ring in the same space as the shot. The seed picks the
    /// noise, so two rifles with equal Shot values would still differ in detail.
    /// </summary>
    private static float[] Gunshot(int sr, string seed, Shot s)
    {
        var rng = new Rng(seed);
        var b = Dsp.Seconds(sr, s.Length);
        // Time zero of the shot sits 2 ms into the buffer. At 22050 Hz samples 0 to 44 have
        // negative t and are skipped, drawing no noise.
        const float t0 = 0.002f;
        var crackHp = Biquad.HighPass(2200f, 0.7f, sr);
        var blastLp = new Biquad();
        var tailLp = new Biquad();
        var tailLp2 = new OnePole(s.TailCutoff, sr);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr - t0;
            if (t < 0f) continue;
            if ((i & 15) == 0)
            {
                // The blast darkens fast: for the hunting rifle the cutoff starts at 3380 Hz, is
                // near 1360 Hz after 30 ms and settles towards 180 Hz. The tail filter below
                // closes far more slowly, over 1.5 times the tail's decay. Both are retuned every
                // 16th sample, about 0.7 ms at 22050 Hz, which spares an exponential and a filter
                // design per sample.
                blastLp.SetLowPass(180f + s.BlastCutoff * MathF.Exp(-t / 0.03f), 0.9f, sr);
                tailLp.SetLowPass(180f + s.TailCutoff * MathF.Exp(-t / (s.TailDecay * 1.5f)), 0.7f, sr);
            }
            float n = rng.Noise();
            // N-wave of the bullet's shock front, then the hiss of the crack itself.
            float nwave = t < 0.0007f ? 1f - 2f * t / 0.0007f : 0f;
            // The N-wave falls in a straight line from +1 to -1 within 0.7 ms, about 15 samples at
            // 22050 Hz, and bypasses the envelope that shapes the hiss.
            float crack = s.CrackGain * (0.8f * nwave + crackHp.Process(n) * Dsp.Perc(t, 0.0002f, s.CrackDecay));
            float f = s.BoomTo + (s.BoomFrom - s.BoomTo) * MathF.Exp(-t / s.BoomSweep);
            // Phase is summed in cycles because the frequency keeps changing; computing
            // sin(2π·f·t) from the current f would bend the pitch wrongly.
            phase += f / sr;
            float boom = MathF.Sin(Dsp.TwoPi * phase) * Dsp.Perc(t, 0.0015f, s.BoomDecay);
            float blast = blastLp.Process(rng.Noise()) * Dsp.Perc(t, 0.001f, s.BlastDecay) * 1.4f;
            // Blast and tail each draw fresh noise rather than reusing n, so the layers do not
            // move in step and blend as separate sounds.
            float tail = tailLp2.Low(tailLp.Process(rng.Noise())) * Dsp.Perc(t, 0.03f, s.TailDecay) * s.TailGain * 2.5f;
            b[i] = crack + 0.9f * boom + blast + tail;
        }
        // Far slopes answer with darker, later copies of the report.
        var dry = (float[])b.Clone();
        // Filtering happens on the clone, so the direct report in b keeps its brightness.
        var dark = Biquad.LowPass(1100f, 0.7f, sr);
        var dark2 = Biquad.LowPass(1600f, 0.6f, sr);
        for (int i = 0; i < dry.Length; i++) dry[i] = dark2.Process(dark.Process(dry[i]));
        // Each echo is taken from the same dry copy, never from b, so echoes do not spawn echoes
        // of their own. A delay of 0.23 s at 22050 Hz becomes 5071 whole samples.
        foreach (var (delay, gain) in s.Echoes)
            Dsp.Add(b, dry, (int)(delay * sr), gain);
        Dsp.AddReverb(b, sr, s.Wet, s.Room, 0.45f, 1.3f);
        return Dsp.FinishOneShot(b, sr, s.Drive, 0.5f, fadeOutMs: s.Length * 300f);   // last 30 % tapers the tail
    }

    public static float[] BoltStart(int sr)
    {
        var rng = new Rng("bolt_start");
        var b = Dsp.Seconds(sr, 0.45f);
        Foley.Click(b, sr, rng, 0.01f, 0.8f, [1850f, 2950f, 4700f, 6100f], 0.025f);   // handle lifts
        Foley.Slide(b, sr, rng, 0.07f, 0.19f, 1300f, 2700f, 0.45f);                    // bolt drawn back
        Foley.Click(b, sr, rng, 0.265f, 1.0f, [1350f, 2330f, 3950f, 5200f], 0.035f);  // hits the stop
        // Shares its 0.265 s start with the click above so the two fuse into one impact; move them
        // together.
        Foley.Thunk(b, sr, 0.265f, 0.35f, 320f, 190f, 0.025f);
        Dsp.AddReverb(b, sr, 0.08f, 0.6f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.3f, 1f, 40f);
    }

    public static float[] BoltEnd(int sr)
    {
        var rng = new Rng("bolt_end");
        var b = Dsp.Seconds(sr, 0.45f);
        Foley.Slide(b, sr, rng, 0.005f, 0.17f, 2600f, 1400f, 0.45f);                  // bolt pushed home
        Foley.Click(b, sr, rng, 0.18f, 1.0f, [950f, 1720f, 3100f, 4400f], 0.04f);     // round chambered
        // Low weight under the chambering click, at the same 0.18 s; a change to one time needs
        // the other changed too.
        Foley.Thunk(b, sr, 0.18f, 0.5f, 260f, 150f, 0.03f);
        Foley.Click(b, sr, rng, 0.3f, 0.75f, [2050f, 3300f, 5600f], 0.025f);           // handle turned down
        Dsp.AddReverb(b, sr, 0.08f, 0.6f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.3f, 1f, 40f);
    }

    public static float[] ReloadStart(int sr)
    {
        var rng = new Rng("reload_start");
        var b = Dsp.Seconds(sr, 0.55f);
        Foley.Click(b, sr, rng, 0.01f, 0.6f, [2500f, 4100f, 6200f], 0.02f);            // release catch
        Foley.Slide(b, sr, rng, 0.05f, 0.26f, 800f, 1500f, 0.35f);                      // magazine drawn out
        Foley.Click(b, sr, rng, 0.33f, 0.35f, [1500f, 2600f, 3900f], 0.03f, 1800f);    // rounds rattle in it
        Foley.Click(b, sr, rng, 0.37f, 0.2f, [1650f, 2750f], 0.025f, 1800f);
        // Belongs to the 0.33 s rattle although it is written after the 0.37 s click: calls stand
        // in code order, not time order, and that order decides which noise each one gets.
        Foley.Thump(b, sr, rng, 0.33f, 0.004f, 0.03f, 500f, 0.25f);
        Dsp.AddReverb(b, sr, 0.08f, 0.6f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.2f, 1f, 40f);
    }

    public static float[] ReloadEnd(int sr)
    {
        var rng = new Rng("reload_end");
        var b = Dsp.Seconds(sr, 0.6f);
        Foley.Slide(b, sr, rng, 0.01f, 0.2f, 1500f, 900f, 0.32f);                          // magazine slid in
        Foley.Click(b, sr, rng, 0.235f, 1.0f, [720f, 1530f, 2800f, 4500f], 0.045f, 2000f); // seated
        Foley.Thunk(b, sr, 0.235f, 0.6f, 220f, 120f, 0.04f);
        // Third layer of the seating hit: click, thunk and thump all start at 0.235 s.
        Foley.Thump(b, sr, rng, 0.235f, 0.002f, 0.03f, 900f, 0.5f);
        Foley.Click(b, sr, rng, 0.275f, 0.5f, [3050f, 5000f], 0.02f);                       // latch catches
        Dsp.AddReverb(b, sr, 0.08f, 0.6f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.4f, 1f, 40f);
    }

    /// <summary>An empty brass case bouncing a few times on hard ground and rolling to rest.</summary>
    public static float[] ShellDrop(int sr)
    {
        var rng = new Rng("shell_drop");
        var b = Dsp.Seconds(sr, 0.95f);
        float[] modes = [3150f, 4870f, 6930f, 8820f];
        // Gaps shrink from 185 ms to 27 ms, each roughly 0.7 of the one before, as a losing bounce
        // does. The rattle below starts at 0.57 s, just after the last entry, so keep it later if
        // bounces are added.
        float[] bounces = [0.02f, 0.205f, 0.335f, 0.425f, 0.485f, 0.525f, 0.552f];
        float gain = 1f;
        foreach (float at in bounces)
        {
            // One factor, within 1.5 % either way, scales all the modes of a bounce, so the pitch
            // varies while the ratios that make it sound like the same case stay put.
            float detune = rng.Range(0.985f, 1.015f);
            var m = modes.Select(f => f * detune).ToArray();
            Foley.Click(b, sr, rng, at, gain, m, 0.09f * MathF.Sqrt(gain) + 0.02f, 4000f);
            Foley.Thump(b, sr, rng, at, 0.001f, 0.006f, 1500f, 0.15f * gain);
            // Strength falls by a constant ratio: 1, 0.62, 0.38 and so on, to about 0.057 on the
            // seventh bounce.
            gain *= 0.62f;
        }
        // rolling to rest: a fast, fading rattle
        for (int k = 0; k < 14; k++)
            Foley.Click(b, sr, rng, 0.57f + k * 0.018f + rng.Range(0f, 0.006f), 0.05f * (1f - k / 14f), [modes[0] * 1.01f, modes[1]], 0.012f, 5000f);
        Dsp.AddReverb(b, sr, 0.12f, 0.65f, 0.4f, 0.6f);
        // Drive is 0 here, while the other sounds pass 1.2 or more.
        return Dsp.FinishOneShot(b, sr, 0f, 0.5f, 60f);
    }

    /// <summary>The slow-motion fly-by the bullet camera plays: the airy rush of a round passing close,
    /// rising in pitch as it comes and falling away after, with a faint spinning hum.</summary>
    public static float[] BulletWhoosh(int sr)
    {
        var rng = new Rng("bullet_whoosh");
        const float length = 1.6f, pass = 0.72f;
        var b = Dsp.Seconds(sr, length);
        var bp = new Biquad();
        var hiss = new Biquad();
        var air = new OnePole(400f, sr);
        float hum = 0f, wobble = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // Distance from the closest point in units of 0.13 s: -1 at 0.59 s, 0 at 0.72 s, +1 at
            // 0.85 s.
            float d = (t - pass) / 0.13f;
            // Slides from about 1.3 through 1 at the pass to about 0.7, so the main band moves
            // from some 1105 Hz down to 595 Hz. The pitch falls all the way; it is the loudness,
            // through near, that rises on approach.
            float doppler = 1f - 0.3f * MathF.Tanh(d);
            // Equals 1 at the pass and 0.74 one unit away, but is still about 0.09 at the first
            // sample, hence the extra ramp on the output.
            float near = 1f / (1f + 0.35f * d * d);
            if ((i & 15) == 0)
            {
                bp.SetBandPass(850f * doppler, 1.1f, sr);
                hiss.SetBandPass(3200f * doppler, 0.9f, sr);
            }
            float n = rng.Noise();
            // Moves 1 % of the way to a new noise value each sample, giving a slow drift that
            // keeps the hum from sounding like a steady tone.
            wobble += (rng.Noise() - wobble) * 0.01f;
            hum += 260f * doppler * (1f + 0.15f * wobble) / sr;
            float tone = MathF.Sin(Dsp.TwoPi * hum) * 0.12f;
            // The hiss is scaled by near here and again on output, so it fades with the square:
            // one unit away it is at 0.55 where the body is at 0.74.
            float body = bp.Process(n) * 0.7f + hiss.Process(rng.Noise()) * 0.35f * near + air.Low(rng.Noise()) * 0.4f;
            b[i] = near * (body + tone) * Dsp.Ramp(t, 0f, 0.35f);
        }
        Dsp.AddReverb(b, sr, 0.2f, 0.8f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.2f, 40f, 250f);
    }

    /// <summary>A round striking earth or timber: a hard thump, a crack, then debris pattering down.</summary>
    public static float[] BulletImpact(int sr)
    {
        var rng = new Rng("bullet_impact");
        var b = Dsp.Seconds(sr, 0.7f);
        Foley.Thunk(b, sr, 0.002f, 0.9f, 180f, 70f, 0.05f);
        Foley.Thump(b, sr, rng, 0.002f, 0.0008f, 0.025f, 2500f, 1.0f);
        Foley.Grain(b, sr, rng, 0.002f, 0.006f, 4500f, 0.8f, 1.0f);
        float at = 0.02f;
        for (int k = 0; k < 30; k++)
        {
            // Times accumulate, so grains stay in order, and the gaps widen: 3 to 20 ms for the
            // first, over three times that for the last.
            at += rng.Range(0.003f, 0.02f) * (1f + k * 0.08f);
            float g = 0.35f * MathF.Exp(-k / 12f) * rng.Range(0.4f, 1f);
            Foley.Grain(b, sr, rng, at, rng.Range(0.002f, 0.006f), rng.Range(1800f, 6500f), 2.5f, g);
        }
        // A faint bright spray under the separate grains, fading with them so the debris does not
        // sound like bare ticks.
        var hp = Biquad.HighPass(2500f, 0.7f, sr);
        for (int i = 0; i < b.Length; i++)
            b[i] += 0.12f * hp.Process(rng.Noise()) * Dsp.Perc(i / (float)sr, 0.005f, 0.12f);
        Dsp.AddReverb(b, sr, 0.18f, 0.75f, 0.45f);
        return Dsp.FinishOneShot(b, sr, 1.8f, 0.5f, 60f);
    }

    /// <summary>A round striking an animal's body: a heavy, wet, low thud.</summary>
    public static float[] HitBody(int sr)
    {
        var rng = new Rng("hit_body");
        var b = Dsp.Seconds(sr, 0.38f);
        Foley.Thunk(b, sr, 0.002f, 1.0f, 110f, 52f, 0.085f);
        Foley.Thump(b, sr, rng, 0.002f, 0.002f, 0.045f, 650f, 0.9f);
        Foley.Grain(b, sr, rng, 0.003f, 0.025f, 1300f, 1.2f, 0.7f);   // wet slap, so it carries on small speakers
        Foley.Grain(b, sr, rng, 0.002f, 0.04f, 500f, 1.5f, 0.6f);
        Dsp.AddReverb(b, sr, 0.1f, 0.7f, 0.5f);
        return Dsp.FinishOneShot(b, sr, 1.6f, 1f, 60f);
    }

    /// <summary>A head shot: a sharp bony crack over a tighter thud.</summary>
    public static float[] HitHead(int sr)
    {
        var rng = new Rng("hit_head");
        var b = Dsp.Seconds(sr, 0.4f);
        Foley.Grain(b, sr, rng, 0.001f, 0.005f, 4200f, 0.7f, 1.2f);
        Foley.Click(b, sr, rng, 0.002f, 0.6f, [1100f, 1870f, 2650f], 0.02f, 2500f);
        Foley.Thunk(b, sr, 0.002f, 0.8f, 150f, 68f, 0.055f);
        Foley.Thump(b, sr, rng, 0.002f, 0.001f, 0.03f, 1100f, 0.7f);
        // The random step is multiplied by k, not summed: the first chip always lands at 10 ms,
        // the last between 40 and 70 ms, and neighbours may swap places. Gains fall as 0.3, 0.15,
        // 0.1 down to 0.05.
        for (int k = 0; k < 6; k++)
            Foley.Grain(b, sr, rng, 0.01f + k * rng.Range(0.006f, 0.012f), 0.004f, rng.Range(2000f, 5000f), 2f, 0.3f / (1 + k));
        Dsp.AddReverb(b, sr, 0.12f, 0.72f, 0.45f);
        return Dsp.FinishOneShot(b, sr, 1.8f, 0.5f, 60f);
    }

    /// <summary>A dragon going up, a barrel bursting: crack, deep falling boom, rolling rumble and debris.</summary>
    public static float[] Explosion(int sr)
    {
        var rng = new Rng("explosion");
        var b = Dsp.Seconds(sr, 3.4f);
        var lp = new Biquad();
        var lp2 = new Biquad();
        var rumble = Biquad.LowPass(110f, 0.7f, sr);
        var flutter = new OnePole(7f, sr);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr - 0.003f;
            if (t < 0f) continue;
            if ((i & 15) == 0)
            {
                // Opens at 3740 Hz, is near 1460 Hz after 0.25 s and sinks towards 140 Hz, so the
                // roar loses its brightness before it loses its loudness.
                float c = 140f + 3600f * MathF.Exp(-t / 0.25f);
                lp.SetLowPass(c, 0.8f, sr);
                lp2.SetLowPass(c * 1.2f, 0.6f, sr);
            }
            float n = rng.Noise();
            // Falls from 94 Hz towards 24 Hz, passing about 50 Hz at 0.12 s.
            float f = 24f + 70f * MathF.Exp(-t / 0.12f);
            phase += f / sr;
            float boom = MathF.Sin(Dsp.TwoPi * phase) * Dsp.Perc(t, 0.004f, 0.45f);
            float roar = lp2.Process(lp.Process(n)) * Dsp.Perc(t, 0.003f, 0.55f) * 1.6f;
            // Slowly varying noise below about 7 Hz swells and dips the rumble, so it rolls
            // unevenly instead of fading smoothly.
            float roll = rumble.Process(rng.Noise()) * Dsp.Perc(t, 0.08f, 1.1f) * (1f + 2.5f * flutter.Low(rng.Noise())) * 2.5f;
            // Reuses the roar's noise sample n, unfiltered, and fades in a straight line to
            // nothing within 12 ms.
            float crack = t < 0.012f ? n * (1f - t / 0.012f) : 0f;
            b[i] = 1.1f * boom + roar + roll + 0.8f * crack;
        }
        float at = 0.05f;
        for (int k = 0; k < 45; k++)
        {
            at += rng.Range(0.005f, 0.05f) * (1f + k * 0.05f);
            // Widening gaps make the end time depend on the draws, so this stops new debris after
            // 2.6 s and leaves the last 0.8 s to the rumble and reverb.
            if (at > 2.6f) break;
            Foley.Grain(b, sr, rng, at, rng.Range(0.003f, 0.012f), rng.Range(900f, 5000f), 1.8f, 0.35f * MathF.Exp(-at / 0.9f) * rng.Range(0.3f, 1f));
        }
        // Must come before the reverb so that the repeat is reverberated along with the blast.
        Dsp.Echo(b, sr, 0.41f, 0.3f, 700f);
        Dsp.AddReverb(b, sr, 0.4f, 0.86f, 0.5f, 1.3f);
        return Dsp.FinishOneShot(b, sr, 3f, 1f, 400f);
    }
}
