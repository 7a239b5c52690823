/*
 * Builds animal and dragon outlines as single Shape values, and paints rifles straight onto a
 * Canvas part by part. The animal properties assemble their shape afresh on each read, folding the
 * soft parts through U and adding crisp details with a plain union; Animal matches lower-case keys
 * and gives the fox for anything else. Dragon does the same and adds two results of Wing, one for
 * each side. Creature shapes stay in unit coordinates for the caller to place, whereas Rifle
 * places its parts itself from cx, cy and s. No state is kept between calls.
 */
using System.Numerics;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>
/// Side-view silhouettes of the game's creatures and rifles, facing right, in a unit box (x from -1 to 1,
/// y down, feet near 0.6). Bodies are soft unions of ellipses and tapered limbs.
/// </summary>
internal static class Silhouettes
{
    /// <summary>
    /// Folds the parts from left to right, blending each into the result so far with radius k; a k
    /// of zero or less gives a plain union with hard seams. At least one part is required, because
    /// parts[0] seeds the fold.
    /// </summary>
    static Shape U(float k, params Shape[] parts)
    {
        var s = parts[0];
        for (int i = 1; i < parts.Length; i++) s = k > 0 ? s.SmoothWith(parts[i], k) : s | parts[i];
        return s;
    }
    /// <summary>
    /// Two tapers meet at the joint (x1, y1) with the same radius, the mean of both ends, so the
    /// limb has no step there. The fox's front leg goes from 0.065 to 0.03 and is 0.0475 thick at
    /// the joint.
    /// </summary>
    static Shape Leg(float x0, float y0, float r0, float x1, float y1, float x2, float y2, float r2) =>
        Taper(x0, y0, r0, x1, y1, (r0 + r2) * 0.5f) | Taper(x1, y1, (r0 + r2) * 0.5f, x2, y2, r2);

    /// <summary>
    /// The trunk comes first and the limbs, ears and tail are blended onto it. The paws end at y
    /// 0.5 plus their radius 0.03, so the lowest point is about 0.53.
    /// </summary>
    public static Shape Fox => U(0.04f,
        Ellipse(-0.05f, 0.0f, 0.42f, 0.16f, -2f),
        Ellipse(0.28f, 0.0f, 0.16f, 0.17f),
        Ellipse(-0.36f, -0.01f, 0.15f, 0.16f),
        Taper(0.32f, -0.04f, 0.13f, 0.48f, -0.2f, 0.1f),
        Ellipse(0.53f, -0.22f, 0.13f, 0.1f, 5f),
        Taper(0.58f, -0.2f, 0.08f, 0.82f, -0.13f, 0.025f),
        Poly(0.44f, -0.27f, 0.47f, -0.5f, 0.56f, -0.3f),
        Poly(0.53f, -0.3f, 0.6f, -0.49f, 0.64f, -0.26f),
        Leg(0.3f, 0.1f, 0.065f, 0.32f, 0.3f, 0.33f, 0.5f, 0.03f),
        Leg(0.22f, 0.1f, 0.065f, 0.2f, 0.3f, 0.15f, 0.5f, 0.03f),
        Leg(-0.34f, 0.06f, 0.1f, -0.27f, 0.28f, -0.36f, 0.5f, 0.03f),
        Leg(-0.24f, 0.08f, 0.08f, -0.15f, 0.3f, -0.2f, 0.5f, 0.03f),
        Taper(-0.46f, -0.05f, 0.07f, -0.74f, 0.08f, 0.13f),
        Ellipse(-0.84f, 0.12f, 0.2f, 0.11f, 12f));

    /// <summary>
    /// The tail is two tapers that share the point (-0.68, 0.1) and the radius 0.1; change both
    /// together or the tail breaks. The paws reach about 0.585, lower than the fox's, so the
    /// animals do not share one exact ground line.
    /// </summary>
    public static Shape Wolf => U(0.04f,
        Ellipse(-0.05f, -0.02f, 0.46f, 0.18f, -3f),
        Ellipse(0.28f, -0.03f, 0.2f, 0.22f),
        Ellipse(-0.38f, -0.04f, 0.16f, 0.17f),
        Taper(0.3f, -0.08f, 0.19f, 0.46f, -0.18f, 0.13f),
        Ellipse(0.54f, -0.2f, 0.15f, 0.12f, 5f),
        Taper(0.6f, -0.17f, 0.09f, 0.86f, -0.1f, 0.05f),
        Poly(0.44f, -0.27f, 0.48f, -0.47f, 0.56f, -0.29f),
        Poly(0.53f, -0.29f, 0.6f, -0.47f, 0.64f, -0.25f),
        Leg(0.32f, 0.1f, 0.075f, 0.35f, 0.32f, 0.36f, 0.55f, 0.035f),
        Leg(0.22f, 0.1f, 0.075f, 0.2f, 0.32f, 0.15f, 0.55f, 0.035f),
        Leg(-0.36f, 0.04f, 0.11f, -0.28f, 0.3f, -0.38f, 0.55f, 0.035f),
        Leg(-0.24f, 0.06f, 0.09f, -0.14f, 0.32f, -0.2f, 0.55f, 0.035f),
        Taper(-0.5f, -0.1f, 0.07f, -0.68f, 0.1f, 0.1f),
        Taper(-0.68f, 0.1f, 0.1f, -0.74f, 0.32f, 0.04f));

    public static Shape Stag
    {
        get
        {
            // Only the body goes through the soft blend. The hooves reach 0.62 plus 0.025, about
            // 0.645, the lowest of the animals here.
            var body = U(0.04f,
                Ellipse(-0.04f, 0.0f, 0.44f, 0.17f, -2f),
                Ellipse(0.27f, 0.0f, 0.17f, 0.19f),
                Ellipse(-0.36f, -0.02f, 0.15f, 0.17f),
                Taper(0.3f, -0.06f, 0.13f, 0.45f, -0.36f, 0.08f),
                Ellipse(0.5f, -0.4f, 0.1f, 0.07f, 28f),
                Taper(0.52f, -0.38f, 0.065f, 0.68f, -0.28f, 0.04f),
                Poly(0.45f, -0.43f, 0.32f, -0.52f, 0.44f, -0.47f),
                Leg(0.3f, 0.1f, 0.06f, 0.32f, 0.36f, 0.32f, 0.62f, 0.025f),
                Leg(0.22f, 0.1f, 0.06f, 0.2f, 0.36f, 0.16f, 0.62f, 0.025f),
                Leg(-0.34f, 0.06f, 0.1f, -0.26f, 0.34f, -0.34f, 0.62f, 0.025f),
                Leg(-0.24f, 0.08f, 0.08f, -0.14f, 0.36f, -0.2f, 0.62f, 0.025f),
                Taper(-0.48f, -0.1f, 0.04f, -0.54f, -0.02f, 0.025f));
            // Two long beams, each followed by its side tines, which start on or close to a beam:
            // (0.57, -0.6) is a point of the second beam. When a beam moves, its tines must move
            // with it.
            var antlers = Strokes(0.028f, new[]
            {
                Shapes.ToPts([0.47f, -0.45f, 0.43f, -0.6f, 0.35f, -0.74f, 0.24f, -0.84f]),
                Shapes.ToPts([0.44f, -0.58f, 0.55f, -0.66f]),
                Shapes.ToPts([0.38f, -0.7f, 0.43f, -0.85f]),
                Shapes.ToPts([0.29f, -0.8f, 0.29f, -0.93f]),
                Shapes.ToPts([0.52f, -0.46f, 0.57f, -0.6f, 0.54f, -0.76f, 0.47f, -0.88f]),
                Shapes.ToPts([0.57f, -0.6f, 0.67f, -0.66f]),
                Shapes.ToPts([0.545f, -0.74f, 0.63f, -0.84f]),
            });
            // A plain union keeps the antlers thin and their forks open; blending them in U would
            // thicken the joints.
            return body | antlers;
        }
    }

    public static Shape Boar
    {
        get
        {
            var body = U(0.05f,
                Ellipse(-0.08f, 0.0f, 0.45f, 0.22f, -6f),
                Ellipse(0.22f, -0.04f, 0.24f, 0.26f),
                Ellipse(-0.38f, 0.04f, 0.17f, 0.19f),
                Taper(0.34f, 0.0f, 0.2f, 0.7f, 0.18f, 0.085f),
                Ellipse(0.76f, 0.2f, 0.04f, 0.08f),
                Poly(0.36f, -0.14f, 0.34f, -0.33f, 0.47f, -0.17f),
                Taper(0.24f, 0.16f, 0.07f, 0.26f, 0.5f, 0.04f),
                Taper(0.12f, 0.16f, 0.07f, 0.1f, 0.5f, 0.04f),
                Taper(-0.4f, 0.16f, 0.08f, -0.4f, 0.5f, 0.04f),
                Taper(-0.28f, 0.18f, 0.07f, -0.26f, 0.5f, 0.04f),
                Taper(-0.54f, -0.02f, 0.02f, -0.6f, 0.12f, 0.015f));
            // Collects the bristle outline as x, y pairs, running from the rump towards the head.
            var ridge = new List<float>();
            // Thirteen points, with the even ones raised by 0.055, give seven spikes and six
            // notches. An even last index makes the row end on a spike, as it starts.
            for (int i = 0; i <= 12; i++)
            {
                float t = i / 12f, x = -0.34f + 0.62f * t;
                // The sine runs from 0.2 to about 3.03 radians, so the ridge arches to about -0.31
                // near the middle and drops at both ends. At i = 0 it gives -0.222, and the spike
                // lifts that to -0.277.
                float top = -0.2f - 0.11f * MathF.Sin(t * MathF.PI * 0.9f + 0.2f);
                ridge.Add(x); ridge.Add(top - (i % 2 == 0 ? 0.055f : 0f));
            }
            // Closes the polygon along y = -0.1, inside the body, so its straight base is hidden.
            // The right corner must come first, since the ridge ended on the right; swapped, the
            // outline would cross itself.
            ridge.AddRange([0.28f, -0.1f, -0.34f, -0.1f]);
            var bristles = Poly(ridge.ToArray());
            var tusk = Line(0.024f, 0.64f, 0.22f, 0.69f, 0.12f, 0.66f, 0.05f);
            return body | bristles | tusk;
        }
    }

    /// <summary>
    /// The legs are single tapers without a joint, which keeps them columnar. The horns are
    /// polygons inside the blend, so their roots flow into the snout; the wider radius 0.06 suits
    /// the heavier masses.
    /// </summary>
    public static Shape Rhino => U(0.06f,
        Ellipse(-0.06f, 0.0f, 0.52f, 0.27f, -2f),
        Ellipse(0.26f, -0.04f, 0.26f, 0.27f),
        Ellipse(-0.4f, 0.0f, 0.2f, 0.24f),
        Taper(0.42f, 0.0f, 0.2f, 0.78f, 0.1f, 0.11f),
        Ellipse(0.8f, 0.14f, 0.06f, 0.07f),
        Poly(0.72f, 0.04f, 0.88f, -0.36f, 0.86f, 0.06f),
        Poly(0.6f, -0.04f, 0.66f, -0.2f, 0.7f, -0.02f),
        Poly(0.44f, -0.17f, 0.4f, -0.36f, 0.51f, -0.22f),
        Taper(0.28f, 0.18f, 0.11f, 0.3f, 0.52f, 0.09f),
        Taper(0.12f, 0.18f, 0.1f, 0.1f, 0.52f, 0.09f),
        Taper(-0.42f, 0.16f, 0.12f, -0.42f, 0.52f, 0.09f),
        Taper(-0.26f, 0.18f, 0.1f, -0.24f, 0.52f, 0.09f),
        Taper(-0.58f, -0.04f, 0.025f, -0.64f, 0.12f, 0.02f));

    /// <summary>
    /// The three small circles stick out only slightly above the head and muzzle, about 0.045 for
    /// the first, so the blend turns them into low bumps on the outline.
    /// </summary>
    public static Shape Hippo => U(0.06f,
        Ellipse(-0.08f, 0.0f, 0.58f, 0.3f, -1f),
        Ellipse(-0.48f, 0.02f, 0.2f, 0.26f),
        Ellipse(0.5f, 0.0f, 0.22f, 0.24f),
        Ellipse(0.76f, 0.08f, 0.2f, 0.19f),
        Circle(0.47f, -0.24f, 0.045f),
        Circle(0.6f, -0.2f, 0.055f),
        Circle(0.84f, -0.08f, 0.05f),
        Taper(0.26f, 0.22f, 0.12f, 0.27f, 0.48f, 0.11f),
        Taper(0.1f, 0.24f, 0.11f, 0.1f, 0.48f, 0.1f),
        Taper(-0.44f, 0.22f, 0.12f, -0.44f, 0.48f, 0.11f),
        Taper(-0.28f, 0.24f, 0.11f, -0.27f, 0.48f, 0.1f),
        Taper(-0.66f, -0.04f, 0.025f, -0.72f, 0.06f, 0.02f));

    /// <summary>The animal of a hunt-choice screen by its key word ("Fox", "Stag", …).</summary>
    public static Shape Animal(string name) => name switch
    {
        "fox" => Fox,
        "stag" => Stag,
        "wolf" => Wolf,
        "boar" => Boar,
        "rhino" => Rhino,
        "hippo" => Hippo,
        _ => Fox,
    };

    /// <summary>
    /// A dragon in flight. <paramref name="flap"/> goes from 1 (wings high) to -1 (wings low); the far wing
    /// follows a little behind.
    /// </summary>
    public static Shape Dragon(float flap = 0.7f)
    {
        // Neck and tail are chains of tapers in which each starts at the point and radius where
        // the previous one ended. Keep these pairs equal when reshaping, or the outline gets a
        // step.
        var body = U(0.05f,
            Ellipse(0f, 0f, 0.34f, 0.13f, -8f),
            Taper(0.24f, -0.05f, 0.11f, 0.46f, -0.2f, 0.07f),
            Taper(0.46f, -0.2f, 0.07f, 0.6f, -0.27f, 0.055f),
            Ellipse(0.68f, -0.27f, 0.1f, 0.06f, 12f),
            Taper(0.7f, -0.25f, 0.05f, 0.86f, -0.2f, 0.025f),
            Taper(-0.26f, 0.04f, 0.1f, -0.56f, 0.12f, 0.06f),
            Taper(-0.56f, 0.12f, 0.06f, -0.82f, 0.06f, 0.035f),
            Taper(-0.82f, 0.06f, 0.035f, -0.98f, -0.06f, 0.015f),
            Leg(-0.12f, 0.06f, 0.07f, -0.2f, 0.22f, -0.08f, 0.3f, 0.02f),
            Leg(0.16f, 0.05f, 0.05f, 0.2f, 0.18f, 0.3f, 0.2f, 0.018f));
        var horns = Taper(0.66f, -0.31f, 0.025f, 0.55f, -0.44f, 0.006f) | Taper(0.7f, -0.31f, 0.022f, 0.63f, -0.45f, 0.006f);
        // The tail tip overlaps the last tail taper, which ends at (-0.98, -0.06), so the two stay
        // joined.
        var spade = Poly(-0.95f, -0.06f, -1.08f, -0.16f, -1.04f, 0.02f).Grow(0.01f);
        var spikes = Poly(0.02f, -0.12f, 0.06f, -0.2f, 0.1f, -0.11f) | Poly(-0.12f, -0.1f, -0.08f, -0.18f, -0.04f, -0.1f) | Poly(-0.28f, -0.06f, -0.24f, -0.14f, -0.2f, -0.05f);
        var near = Wing(0.06f, -0.06f, flap, 0.82f);
        // The far wing is smaller, set further forward and lags the beat: a flap of 1 becomes 0.6,
        // 0.7 becomes 0.345, and -1 becomes -1.1, slightly beyond the near wing's range.
        var far = Wing(0.16f, -0.1f, flap * 0.85f - 0.25f, 0.66f);
        return far | body | horns | spade | spikes | near;
    }

    /// <summary>
    /// Returns one wing whose root sits at (sx, sy). The outline is built in its own units for a
    /// fully raised wing, then scaled, flattened by the beat, tilted and moved into place.
    /// </summary>
    static Shape Wing(float sx, float sy, float flap, float size)
    {
        // shoulder, elbow, wrist, then the finger tips with the membrane sagging between them
        var wrist = new Vector2(0.1f, -0.9f);
        Vector2[] tips = [new(-0.36f, -1.06f), new(-0.78f, -0.8f), new(-0.98f, -0.4f), new(-0.72f, -0.06f), new(-0.18f, 0.03f)];
        // The order matters: the bones and the claw below pick points by index, with shoulder,
        // elbow, wrist and first tip at 0, 1, 2 and 4.
        var outline = new List<Vector2> { new(0.1f, -0.04f), new(0.32f, -0.46f), wrist, new(-0.1f, -0.99f), tips[0] };
        for (int i = 0; i + 1 < tips.Length; i++)
        {
            var mid = (tips[i] + tips[i + 1]) * 0.5f;
            // Pulls the control point three quarters of the way to the wrist, so the edge curves
            // inwards between two tips. For the first pair the midpoint (-0.57, -0.93) gives a
            // control point near (-0.07, -0.91).
            var ctrl = mid + (wrist - mid) * 0.75f;
            var curve = Shapes.Bezier(tips[i], ctrl, tips[i + 1], 10);
            // The first point of each curve is the tip that already ends the outline, so it is
            // skipped to avoid a duplicate.
            outline.AddRange(curve.Skip(1));
        }
        // the wing swings about the body's long axis: seen from the side its height goes with the cosine of
        // the beat angle (0° high, 150° low); a little sweep follows the beat
        float phi = (1f - flap) * 0.5f * 150f * MathF.PI / 180f;
        // Flap 1 gives 1, 0.7 gives about 0.92, 0 gives about 0.26 and -1 gives about -0.87; a
        // negative factor turns the wing below its root.
        float k = MathF.Cos(phi);
        // Keeps the wing from collapsing to a line when seen edge-on, at flap values from about
        // -0.08 to -0.32. It also keeps k away from zero, so the claw's MathF.Sign(k) is always 1
        // or -1.
        if (MathF.Abs(k) < 0.16f) k = k < 0 ? -0.16f : 0.16f;
        float ang = (1f - flap) * 6f;
        float a = ang * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var pts = new float[outline.Count * 2];
        for (int i = 0; i < outline.Count; i++)
        {
            // Moves the root (0.1, -0.02) to the origin first, so that scaling, flattening and the
            // tilt all leave it fixed at the shoulder position.
            float x = (outline[i].X - 0.1f) * size, y = (outline[i].Y + 0.02f) * size * k;
            pts[i * 2] = sx + x * cos - y * sin;
            pts[i * 2 + 1] = sy + x * sin + y * cos;
        }
        var membrane = Poly(pts);
        var bones = Line(0.024f * size, pts[0], pts[1], pts[2], pts[3], pts[4], pts[5], pts[8], pts[9]);
        // the claw at the wrist
        var claw = Poly(pts[4], pts[5], pts[4] + 0.09f * size, pts[5] - 0.08f * size * MathF.Sign(k), pts[4] + 0.03f * size, pts[5] + 0.02f * size);
        return membrane | bones | claw;
    }

    /// <summary>A rifle in its colours: parts painted one after another, for cards and pictures.</summary>
    public static void Rifle(Canvas c, int kind, float cx, float cy, float s, float dim = 0f)
    {
        // A dim of 0 leaves colours untouched; larger values grey them and darken them by half
        // that amount.
        Color Dim(Color x) => dim > 0 ? x.Grey(dim).Darker(dim * 0.5f) : x;
        Shape P(Shape sh) => sh.Place(cx, cy, s);
        var steelTop = Dim(Col.Hex(0x6C7682)); var steelBot = Dim(Col.Hex(0x22272E));
        var ink = Dim(Col.Hex(0x0A0C0F));
        // Paints a slightly grown ink copy and then the part over it, leaving a rim of 0.012 times
        // s, or 1.2 units at s = 100. The gradient spans the part's own bounds, so shapes joined
        // in one call share one rim and one shading.
        void Part(Shape sh, Color top, Color bottom)
        {
            var p = P(sh); var b = p.Bounds;
            c.Fill(p.Grow(s * 0.012f), ink);
            c.Fill(p, Canvas.Vertical(b.Y0, b.Y1, top, bottom));
        }
        // The highlight fades with dim: opacity is 0.22 at 0, 0.11 at 0.5 and nothing at 1.
        void Shine(Shape sh) => c.Fill(P(sh), new Color(1, 1, 1, 0.22f * (1 - dim)));
        // shadow under the whole rifle
        c.Fill(P(Box(-0.95f, -0.12f, 1.9f, 0.3f, 0.1f)).Move(0, s * 0.06f), new Color(0, 0, 0, 0.35f), s * 0.08f);
        // Within each case later parts cover earlier ones, so the order of calls is the depth
        // order. Any kind other than 0 or 1 draws the sniper.
        switch (kind)
        {
            case 0: // hunting rifle: walnut stock, blued barrel, small scope
            {
                var woodT = Dim(Col.Hex(0xB9733A)); var woodB = Dim(Col.Hex(0x5E3314));
                // The barrel goes first so that the stock covers its lower rear edge.
                Part(Box(-0.2f, -0.07f, 1.18f, 0.045f, 0.02f), steelTop, steelBot);
                Part(Poly(-0.98f, -0.07f, -0.62f, -0.02f, -0.4f, -0.03f, 0.5f, -0.03f, 0.52f, 0.02f, -0.22f, 0.03f, -0.28f, 0.1f, -0.34f, 0.16f, -0.4f, 0.15f, -0.4f, 0.06f, -0.62f, 0.06f, -0.98f, 0.16f).Grow(0.01f), woodT, woodB);
                Part(Box(-0.34f, -0.1f, 0.36f, 0.07f, 0.02f), steelTop, steelBot);
                Part(Line(0.014f, -0.12f, -0.05f, -0.08f, 0.05f) | Circle(-0.08f, 0.06f, 0.03f), steelTop, steelBot);
                Part(Arc(-0.2f, 0.05f, 0.07f, 20f, 160f, 0.02f), steelTop, steelBot);
                // The mounts precede the scope, which hides their upper ends.
                Part(Box(-0.26f, -0.16f, 0.04f, 0.07f) | Box(0.04f, -0.16f, 0.04f, 0.07f), steelTop, steelBot);
                Part(Box(-0.3f, -0.22f, 0.44f, 0.07f, 0.03f) | Poly(0.12f, -0.22f, 0.24f, -0.25f, 0.24f, -0.12f, 0.12f, -0.15f) | Poly(-0.28f, -0.22f, -0.38f, -0.24f, -0.38f, -0.13f, -0.28f, -0.15f), Dim(Col.Hex(0x3A4048)), Dim(Col.Hex(0x0E1114)));
                Shine(Box(-0.28f, -0.215f, 0.4f, 0.018f, 0.01f));
                Shine(Box(-0.9f, -0.055f, 0.5f, 0.014f, 0.007f));
                break;
            }
            case 1: // semi-automatic: synthetic stock, pistol grip, curved magazine, rail with red-dot
            {
                var polyT = Dim(Col.Hex(0x5B6B4A)); var polyB = Dim(Col.Hex(0x262D1E));
                Part(Box(0.2f, -0.06f, 0.78f, 0.04f, 0.02f), steelTop, steelBot);
                Part(Box(0.9f, -0.075f, 0.08f, 0.07f, 0.015f), steelTop, steelBot);
                Part(Poly(-0.02f, 0.02f, 0.12f, 0.02f, 0.18f, 0.3f, 0.06f, 0.32f), Dim(Col.Hex(0x3C4046)), Dim(Col.Hex(0x15171A)));
                Part(Poly(-0.96f, -0.08f, -0.5f, -0.06f, -0.5f, 0.04f, -0.96f, 0.14f).Grow(0.012f), polyT, polyB);
                Part(Box(-0.52f, -0.1f, 0.74f, 0.12f, 0.02f), steelTop, steelBot);
                // The three slots are cut out of the handguard, so the barrel painted earlier
                // shows through them.
                Part(Box(0.2f, -0.1f, 0.52f, 0.11f, 0.03f) - (Box(0.28f, -0.07f, 0.06f, 0.05f, 0.02f) | Box(0.4f, -0.07f, 0.06f, 0.05f, 0.02f) | Box(0.52f, -0.07f, 0.06f, 0.05f, 0.02f)), polyT, polyB);
                Part(Poly(-0.34f, 0.02f, -0.22f, 0.02f, -0.26f, 0.22f, -0.38f, 0.2f).Grow(0.01f), polyT, polyB);
                Part(Arc(-0.14f, 0.03f, 0.06f, 20f, 160f, 0.018f), steelTop, steelBot);
                Part(Box(-0.4f, -0.13f, 0.56f, 0.03f, 0.008f), steelTop, steelBot);
                Part(Box(-0.2f, -0.22f, 0.16f, 0.1f, 0.03f), Dim(Col.Hex(0x3A4048)), Dim(Col.Hex(0x0E1114)));
                // Filled directly rather than through Part, so the dot has no rim or gradient and
                // stays a flat spot of colour.
                c.Fill(P(Circle(-0.03f, -0.17f, 0.025f)), Dim(Col.Hex(0xFF3B30)));
                Shine(Box(-0.5f, -0.095f, 0.7f, 0.016f, 0.008f));
                break;
            }
            default: // sniper: long fluted barrel, muzzle brake, big scope, bipod, cheek rest
            {
                var polyT = Dim(Col.Hex(0x4B5560)); var polyB = Dim(Col.Hex(0x171B20));
                Part(Box(-0.12f, -0.05f, 1.06f, 0.035f, 0.017f), steelTop, steelBot);
                Part(Box(0.9f, -0.07f, 0.1f, 0.075f, 0.015f) - Box(0.93f, -0.06f, 0.02f, 0.055f), steelTop, steelBot);
                Part(Poly(-0.98f, -0.1f, -0.9f, -0.1f, -0.86f, -0.04f, -0.56f, -0.04f, -0.54f, -0.08f, -0.36f, -0.08f, -0.36f, -0.02f, 0.36f, -0.02f, 0.38f, 0.03f,
                    -0.24f, 0.04f, -0.3f, 0.16f, -0.38f, 0.16f, -0.38f, 0.06f, -0.6f, 0.06f, -0.9f, 0.16f, -0.98f, 0.16f).Grow(0.01f), polyT, polyB);
                Part(Box(-0.36f, -0.09f, 0.3f, 0.07f, 0.02f), steelTop, steelBot);
                Part(Line(0.014f, -0.1f, -0.04f, -0.05f, 0.05f) | Circle(-0.05f, 0.06f, 0.03f), steelTop, steelBot);
                Part(Box(0.0f, 0.02f, 0.1f, 0.09f, 0.015f), Dim(Col.Hex(0x3C4046)), Dim(Col.Hex(0x15171A)));
                // Both bipod legs start at (0.3, 0.03) and are joined before painting; as separate
                // parts, the second leg's rim would cut across the first.
                Part(Line(0.014f, 0.3f, 0.03f, 0.38f, 0.22f) | Line(0.014f, 0.3f, 0.03f, 0.24f, 0.22f), steelTop, steelBot);
                Part(Box(-0.3f, -0.13f, 0.03f, 0.05f) | Box(-0.02f, -0.13f, 0.03f, 0.05f), steelTop, steelBot);
                Part(Box(-0.34f, -0.22f, 0.52f, 0.09f, 0.04f) | Poly(0.14f, -0.22f, 0.32f, -0.27f, 0.32f, -0.09f, 0.14f, -0.14f) | Poly(-0.32f, -0.22f, -0.44f, -0.25f, -0.44f, -0.11f, -0.32f, -0.14f)
                    | Box(-0.12f, -0.27f, 0.06f, 0.06f, 0.01f), Dim(Col.Hex(0x30363D)), Dim(Col.Hex(0x0A0C0E)));
                // The lens lies over the front flare, which spans y -0.27 to -0.09 there; centred
                // at -0.18 with half height 0.07, it leaves 0.02 of housing at each end.
                c.Fill(P(Ellipse(0.31f, -0.18f, 0.012f, 0.07f)), Dim(Col.Hex(0x6FC3FF)));
                Shine(Box(-0.32f, -0.21f, 0.48f, 0.02f, 0.01f));
                // The barrel highlight stops at x 0.88, just short of the muzzle brake at 0.9.
                Shine(Box(-0.1f, -0.045f, 0.98f, 0.01f, 0.005f));
                break;
            }
        }
    }
}
