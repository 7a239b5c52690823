using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The round the kill camera follows ("model.bullet.killcam"): a pointed spitzer slug, its copper jacket from the
/// cannelure to the tip over a brass boat-tail base, and behind it a faint trail of disturbed air that thins to
/// nothing. Nose toward +z, life size (the kill camera draws it larger).
/// </summary>
internal static class KillCamRound
{
    public const string Key = "bullet.killcam";
    static readonly Color Copper = new(0.78f, 0.43f, 0.25f), Brass = new(0.86f, 0.68f, 0.3f);
    /// <summary>Where the brass base gives way to the copper jacket (the cannelure), metres along the slug.</summary>
    const float Cannelure = -0.005f;
    /// <summary>Length of the trail behind the base, metres; its opacity at the base.</summary>
    public const float TrailLength = 0.3f, TrailAlpha = 0.1f;

    public static ModelDef Build()
    {
        var m = new ModelDef(Key, "Round");
        var metal = m.NewMaterial("metal", Color.White);
        var slug = new MeshBuilder();
        // polished metal: lit from above, a bright band along the top, the cannelure a dark ring
        Paint paint = (p, n) =>
        {
            var c = p.Z < Cannelure ? Brass : Copper;
            if (MathF.Abs(p.Z - Cannelure) < 0.0006f) c = Paints.Shade(c, 0.55f);
            float light = 0.7f + 0.35f * MathF.Max(0f, n.Y) + 0.25f * MathF.Pow(MathF.Max(0f, n.Y), 8f);
            return Paints.Shade(c, light);
        };
        slug.Loft(new[]
        {
            new Section(0, 0, -0.016f, 0.0031f, 0.0031f),   // boat tail
            new Section(0, 0, -0.012f, 0.0039f, 0.0039f),
            new Section(0, 0, -0.0056f, 0.0039f, 0.0039f),
            new Section(0, 0, -0.005f, 0.0036f, 0.0036f),   // cannelure
            new Section(0, 0, -0.0044f, 0.0039f, 0.0039f),
            new Section(0, 0, 0.003f, 0.0039f, 0.0039f),    // bearing surface, then the ogive
            new Section(0, 0, 0.008f, 0.0035f, 0.0035f),
            new Section(0, 0, 0.0115f, 0.0027f, 0.0027f),
            new Section(0, 0, 0.0145f, 0.0016f, 0.0016f),
            new Section(0, 0, 0.0168f, 0.0006f, 0.0006f),
            new Section(0, 0, 0.0175f, 0f, 0f),
        }, Vector3.UnitY, paint, 12, 2f, 0.1f);
        m.Part("Slug", null, Vector3.Zero, slug, metal);

        // the trail: pale, see-through, unlit, fading from the base to its end
        var air = m.NewMaterial("trail", new Color(0.92f, 0.9f, 0.86f, 1f));
        air.blend = BlendMode.Transparent;
        air.unlit = true;
        air.doubleSided = true;
        var trail = new MeshBuilder();
        const float start = -0.016f;
        Paint fade = (p, _) =>
        {
            float t = Math.Clamp((start - p.Z) / TrailLength, 0f, 1f);
            // out of nothing just behind the base, thinning away to nothing at the end
            float rise = Math.Clamp(t / 0.08f, 0f, 1f);
            return new Color(1f, 1f, 1f, TrailAlpha * rise * (1f - t) * (1f - t));
        };
        trail.Loft(new[]
        {
            new Section(0, 0, start, 0.0012f, 0.0012f),
            new Section(0, 0, start - 0.08f * TrailLength, 0.0014f, 0.0014f),
            new Section(0, 0, start - 0.5f * TrailLength, 0.001f, 0.001f),
            new Section(0, 0, start - TrailLength, 0.0003f, 0.0003f),
        }, Vector3.UnitY, fade, 8, 2f, 0f);
        m.Part("Trail", null, Vector3.Zero, trail, air);
        m.DefaultClip = "";
        return m;
    }
}
