using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>Colours the ground by height, slope, wetness and cover: grass, dry grass, dirt, rock, sand, mud, snow.</summary>
sealed class GroundPainter
{
    readonly LookDefinition _d;
    readonly Palette _p;
    readonly Noise2 _patch;
    readonly Func<float, float, float> _cover;
    readonly bool _muddyShore;

    public GroundPainter(LookDefinition d, Func<float, float, float> cover)
    {
        _d = d; _p = d.Colors; _cover = cover;
        _patch = new Noise2(d.Seed * 31 + 7);
        _muddyShore = d.Water == WaterKind.Delta || d.Name == "savanna";
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>The ground colour at (x, z) with height h and normal n; <paramref name="concavity"/> is positive in hollows.</summary>
    public Color ColorAt(float x, float z, float h, Vector3 n, float concavity, float snowLine)
    {
        var p = _p;
        concavity = Math.Clamp(concavity, -1.5f, 1.5f);
        float big = _patch.Fbm(x / 150f, z / 150f, 3);
        float mid = _patch.Fbm(x / 38f + 19f, z / 38f - 11f, 3);
        float fine = _patch.Sample(x / 7f + 3f, z / 7f + 9f);

        // grass: lush in hollows and patches, dry on crests and open flats
        float dry = Math.Clamp(_d.Dryness + 0.45f * big + 0.22f * mid - concavity * 0.12f, 0f, 1f);
        float lush = Math.Clamp(0.5f + 0.6f * mid + concavity * 0.15f - _d.Dryness * 0.5f, 0f, 1f);
        var c = Mix(p.Grass, p.GrassLush, lush * 0.7f);
        c = Mix(c, p.GrassDry, Smooth.Step(0.25f, 0.85f, dry));

        // woods darken the ground under them
        float cover = _cover(x, z);
        if (cover > 0) c = Mix(c, p.ForestFloor, Math.Clamp(cover, 0f, 1f) * 0.75f);

        // bare dirt and rock on slopes
        float slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
        float rs = _d.RockSlope + mid * 5f;
        float dirt = Smooth.Step(rs - 14f, rs - 5f, slope);
        c = Mix(c, p.Dirt, dirt * 0.75f);
        var rock = Mix(p.Rock, p.RockDark, Math.Clamp(0.5f + big * 0.8f + fine * 0.6f, 0f, 1f));
        float rockT = Smooth.Step(rs - 4f, rs + 5f, slope);
        // high ground turns to scree and stone even where it is not steep
        if (snowLine < float.MaxValue) rockT = MathF.Max(rockT, Smooth.Step(snowLine * 0.78f, snowLine * 0.97f, h + mid * 10f) * 0.85f);
        c = Mix(c, rock, rockT);

        // shores: sand or mud just above the water, darker where wet
        if (_d.Water != WaterKind.None)
        {
            float above = h - _d.WaterLevel;
            var shore = _muddyShore ? Mix(p.Mud, p.Sand, 0.35f + 0.3f * mid) : Mix(p.Sand, p.Mud, 0.25f + 0.3f * mid);
            float shoreT = 1f - Smooth.Step(0.5f, 2.2f + mid * 0.8f, above);
            if (_d.Water == WaterKind.Delta) shoreT = MathF.Max(shoreT, (1f - Smooth.Step(0.9f, 1.9f, above)) * 0.8f);
            c = Mix(c, shore, shoreT * (1f - rockT * 0.5f));
            if (above < 0.3f) c = Mix(c, Mix(p.Mud, shore, 0.4f), Smooth.Step(0.3f, -1.5f, above) * 0.6f);
        }

        // snow on the peaks, thinner on steep faces
        if (snowLine < float.MaxValue)
        {
            float snow = Smooth.Step(snowLine - 8f, snowLine + 6f, h + big * 14f + fine * 3f) * Smooth.Step(0.42f, 0.7f, n.Y);
            c = Mix(c, p.Snow, snow);
        }

        // hollows a touch darker, crests a touch lighter: reads depth at a distance
        float ao = 1f - concavity * 0.06f;
        float grain = 0.95f + 0.05f * fine;
        return new Color(Math.Clamp(c.r * ao * grain, 0, 1), Math.Clamp(c.g * ao * grain, 0, 1), Math.Clamp(c.b * ao * grain, 0, 1), 1f);
    }
}
