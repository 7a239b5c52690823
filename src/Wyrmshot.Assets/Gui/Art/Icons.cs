/*
 * Builds the interface's pictograms from signed-distance shapes, joined with | and cut with -. The
 * properties hold no state: reading one builds a fresh Icon around the origin, and Icon.Place then
 * moves and scales it to where a painter wants it. In C# the minus binds tighter than |, so the
 * brackets decide whether a hole cuts the whole icon or one piece of it. Parts that need their own
 * colour go in Accent, as the "off" marks do; the rest is merged into Main and shares one paint.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>An icon: a main shape, and optionally a second part in its own colour (the red slash of "off").</summary>
internal sealed record Icon(Shape Main, Shape? Accent = null, Color? AccentColor = null)
{
    /// <summary>The icon placed with its unit box (-1…1) centred on (x, y) and scaled to half-size s.</summary>
    public Icon Place(float x, float y, float s) => new(Main.Place(x, y, s), Accent?.Place(x, y, s), AccentColor);
}

/// <summary>Icons drawn in a unit box from -1 to 1 (y down).</summary>
internal static class Icons
{
    static readonly Color SlashRed = Col.Hex(0xFF3B30);

    public static Icon Play => new(Poly(-0.5f, -0.72f, 0.78f, 0f, -0.5f, 0.72f).Grow(0.12f));
    public static Icon Pause => new(Box(-0.66f, -0.78f, 0.46f, 1.56f, 0.12f) | Box(0.2f, -0.78f, 0.46f, 1.56f, 0.12f));
    public static Icon Restart
    {
        // With y down, growing angles run clockwise on screen, so the arrow head goes at the arc's
        // larger angle, a1. The point there is (px, py), t is the direction of travel and n points
        // outward from the centre. At 250 degrees the point is about (-0.21, -0.51) and t about
        // (0.94, -0.34), which puts the tip near (0.19, -0.66).
        get
        {
            const float r = 0.6f, a1 = 250f;
            // The arc ends 14 degrees before a1, at 236, so that its thick end stays behind the
            // head instead of showing beside the tip.
            var arc = Arc(0, 0.05f, r, -35f, a1 - 14f, 0.3f);
            float a = a1 * MathF.PI / 180f;
            float px = r * MathF.Cos(a), py = 0.05f + r * MathF.Sin(a);
            float tx = -MathF.Sin(a), ty = MathF.Cos(a), nx = MathF.Cos(a), ny = MathF.Sin(a);
            // The tip lies 0.42 ahead along t; the two base corners lie 0.36 to either side along
            // n and 0.08 back. Changing r or a1 carries the head along.
            var head = Poly(px + tx * 0.42f, py + ty * 0.42f, px + nx * 0.36f - tx * 0.08f, py + ny * 0.36f - ty * 0.08f, px - nx * 0.36f - tx * 0.08f, py - ny * 0.36f - ty * 0.08f).Grow(0.05f);
            return new(arc | head);
        }
    }
    /// <summary>
    /// The outer brackets join roof, chimney and walls before the door is cut. The door runs to y
    /// 0.9, past the walls' foot at 0.84, so it is open at the bottom.
    /// </summary>
    public static Icon Home =>
        new((Poly(-0.98f, 0.0f, 0f, -0.86f, 0.98f, 0.0f).Grow(0.07f) | Box(0.42f, -0.78f, 0.22f, 0.5f, 0.04f) | Box(-0.66f, -0.12f, 1.32f, 0.96f, 0.08f))
            - Box(-0.2f, 0.3f, 0.4f, 0.6f, 0.06f));
    public static Icon ArrowRight => new(Box(-0.86f, -0.21f, 0.95f, 0.42f, 0.1f) | Poly(0.02f, -0.72f, 0.86f, 0f, 0.02f, 0.72f).Grow(0.07f));
    /// <summary>
    /// Mirrors only Main, which is enough because ArrowRight has no accent; a change to ArrowRight
    /// shows here too.
    /// </summary>
    public static Icon ArrowLeft => new(ArrowRight.Main.Mirror(0f));
    public static Icon ChevronRight => new(Line(0.2f, -0.35f, -0.7f, 0.35f, 0f, -0.35f, 0.7f));
    public static Icon ChevronLeft => new(Line(0.2f, 0.35f, -0.7f, -0.35f, 0f, 0.35f, 0.7f));
    public static Icon FastForward => new(Poly(-0.92f, -0.62f, 0.02f, 0f, -0.92f, 0.62f).Grow(0.07f) | Poly(0.02f, -0.62f, 0.92f, 0f, 0.02f, 0.62f).Grow(0.07f));
    public static Icon Question => new(StrokeFont.Centered("?", 0f, 0f, 1.55f, 1.1f));
    public static Icon Close => new(Seg(-0.58f, -0.58f, 0.58f, 0.58f, 0.17f) | Seg(0.58f, -0.58f, -0.58f, 0.58f, 0.17f));
    public static Icon Check => new(Line(0.16f, -0.68f, 0.02f, -0.22f, 0.5f, 0.72f, -0.52f));

    /// <summary>
    /// The speaker without its waves; dx slides it sideways to make room for what stands on its
    /// right.
    /// </summary>
    static Shape SpeakerBody(float dx) =>
        Poly(-0.86f + dx, -0.28f, -0.46f + dx, -0.28f, 0.04f + dx, -0.74f, 0.04f + dx, 0.74f, -0.46f + dx, 0.28f, -0.86f + dx, 0.28f).Grow(0.06f);
    public static Icon SpeakerOn => new(SpeakerBody(0f) | Arc(0.02f, 0f, 0.42f, -48f, 48f, 0.16f) | Arc(0.02f, 0f, 0.76f, -50f, 50f, 0.16f));
    /// <summary>
    /// The body moves 0.08 left to clear the cross, which is the accent and so takes SlashRed,
    /// while the waves of SpeakerOn belong to the main shape.
    /// </summary>
    public static Icon SpeakerOff => new(SpeakerBody(-0.08f), Seg(0.34f, -0.34f, 0.86f, 0.34f, 0.12f) | Seg(0.86f, -0.34f, 0.34f, 0.34f, 0.12f), SlashRed);

    /// <summary>
    /// Both stems end at the height of their note head's centre (-0.6 + 1.16 = 0.56 and -0.76 +
    /// 1.18 = 0.42), so moving a head means changing its stem's length as well.
    /// </summary>
    static Shape Notes =>
        Ellipse(-0.5f, 0.56f, 0.3f, 0.22f, -20f) | Ellipse(0.42f, 0.42f, 0.3f, 0.22f, -20f)
        | Box(-0.3f, -0.6f, 0.13f, 1.16f) | Box(0.62f, -0.76f, 0.13f, 1.18f)
        | Poly(-0.3f, -0.6f, 0.75f, -0.78f, 0.75f, -0.46f, -0.3f, -0.28f);
    public static Icon MusicOn => new(Notes);
    public static Icon MusicOff => new(Notes, Seg(-0.82f, -0.82f, 0.82f, 0.82f, 0.13f), SlashRed);

    /// <summary>
    /// The keyhole is cut here, before the callers add a shackle, so it can't bite into the
    /// shackle.
    /// </summary>
    static Shape LockBody => Box(-0.64f, -0.12f, 1.28f, 0.98f, 0.18f) - (Circle(0f, 0.26f, 0.15f) | Box(-0.065f, 0.28f, 0.13f, 0.36f, 0.05f));
    /// <summary>
    /// Angles 180 to 360 are the upper half of the circle because y points down. The legs pass 0.13
    /// and the arc 0.26; keep that ratio so that they join evenly.
    /// </summary>
    public static Icon Lock => new(LockBody | Line(0.13f, -0.4f, 0f, -0.4f, -0.38f) | Arc(0f, -0.38f, 0.4f, 180f, 360f, 0.26f) | Line(0.13f, 0.4f, -0.38f, 0.4f, 0f));
    /// <summary>
    /// The shackle of Lock raised by 0.24, from -0.38 to -0.62. Its left leg stops at -0.44, above
    /// the body's top at -0.12, which makes it read as open. The arc's centre line reaches -1.02,
    /// so this icon goes a little over the unit box.
    /// </summary>
    public static Icon Unlock => new(LockBody | Line(0.13f, 0.4f, 0f, 0.4f, -0.62f) | Arc(0f, -0.62f, 0.4f, 180f, 360f, 0.26f) | Line(0.13f, -0.4f, -0.62f, -0.4f, -0.44f));

    /// <summary>
    /// The three slots are cut from the basket inside its own brackets, so they leave the handle
    /// and the wheels whole.
    /// </summary>
    public static Icon Cart =>
        new((Poly(-0.72f, -0.46f, 0.9f, -0.46f, 0.68f, 0.24f, -0.54f, 0.24f).Grow(0.05f) - (Box(-0.46f, -0.32f, 0.18f, 0.42f, 0.05f) | Box(-0.09f, -0.32f, 0.18f, 0.42f, 0.05f) | Box(0.28f, -0.32f, 0.18f, 0.42f, 0.05f)))
            | Line(0.09f, -1.0f, -0.72f, -0.76f, -0.72f, -0.5f, 0.24f, -0.56f, 0.42f, 0.72f, 0.42f)
            | Circle(-0.42f, 0.66f, 0.16f) | Circle(0.56f, 0.66f, 0.16f));
    /// <summary>
    /// SmoothWith blends the grips into the body without a crease. The cross and the four buttons,
    /// set around (0.38, 0.02), are then cut out as holes.
    /// </summary>
    public static Icon Gamepad =>
        new((Box(-0.86f, -0.44f, 1.72f, 0.8f, 0.36f).SmoothWith(Circle(-0.56f, 0.34f, 0.34f), 0.1f).SmoothWith(Circle(0.56f, 0.34f, 0.34f), 0.1f))
            - (Box(-0.64f, -0.12f, 0.38f, 0.12f, 0.03f) | Box(-0.51f, -0.25f, 0.12f, 0.38f, 0.03f))
            - (Circle(0.38f, -0.16f, 0.1f) | Circle(0.6f, 0.02f, 0.1f) | Circle(0.38f, 0.2f, 0.1f) | Circle(0.16f, 0.02f, 0.1f)));
    public static Icon Gear => new(new GearShape(0.72f, 0.16f, 8) - Circle(0f, 0f, 0.3f));
    /// <summary>
    /// The arc covers 290 degrees and leaves a 70 degree gap from 235 to 305, centred on 270, which
    /// is straight up; the upright bar passes through it.
    /// </summary>
    public static Icon Power => new(Arc(0f, 0.08f, 0.64f, -55f, 235f, 0.22f) | Seg(0f, -0.9f, 0f, -0.12f, 0.12f));
    public static Icon Star => new(Shapes.Star(0f, 0.06f, 1f, 0.45f).Grow(0.04f));
    public static Icon Heart =>
        new(Circle(-0.4f, -0.26f, 0.44f).SmoothWith(Circle(0.4f, -0.26f, 0.44f), 0.05f) | Poly(-0.8f, -0.12f, 0.8f, -0.12f, 0f, 0.86f).Grow(0.04f));
    public static Icon Crosshair =>
        new(Ring(0f, 0f, 0.6f, 0.15f) | Seg(0f, -0.98f, 0f, -0.36f, 0.08f) | Seg(0f, 0.36f, 0f, 0.98f, 0.08f)
            | Seg(-0.98f, 0f, -0.36f, 0f, 0.08f) | Seg(0.36f, 0f, 0.98f, 0f, 0.08f) | Circle(0f, 0f, 0.11f));
    public static Icon Stopwatch =>
        new(Ring(0f, 0.12f, 0.68f, 0.17f) | Box(-0.17f, -0.98f, 0.34f, 0.18f, 0.06f) | Box(-0.07f, -0.84f, 0.14f, 0.2f)
            | Seg(0f, 0.12f, 0.26f, -0.22f, 0.08f) | Circle(0f, 0.12f, 0.12f) | Seg(0.5f, -0.62f, 0.66f, -0.46f, 0.07f));
    /// <summary>
    /// The links run from centre to centre, so their ends are hidden inside the dots.
    /// </summary>
    public static Icon Share =>
        new(Circle(0.5f, -0.55f, 0.25f) | Circle(-0.5f, 0f, 0.25f) | Circle(0.5f, 0.55f, 0.25f)
            | Seg(-0.5f, 0f, 0.5f, -0.55f, 0.08f) | Seg(-0.5f, 0f, 0.5f, 0.55f, 0.08f));
    /// <summary>
    /// Skull and jaw are blended first, then eyes, nose and tooth gaps are cut. The gaps reach
    /// below the jaw's edge at 0.82, so they open at the bottom.
    /// </summary>
    public static Icon Skull =>
        new((Circle(0f, -0.2f, 0.74f).SmoothWith(Box(-0.42f, 0.18f, 0.84f, 0.64f, 0.16f), 0.12f))
            - (Ellipse(-0.3f, -0.12f, 0.21f, 0.24f) | Ellipse(0.3f, -0.12f, 0.21f, 0.24f))
            - Poly(0f, 0.12f, -0.11f, 0.36f, 0.11f, 0.36f)
            - (Box(-0.17f, 0.56f, 0.07f, 0.3f) | Box(0.1f, 0.56f, 0.07f, 0.3f) | Box(-0.035f, 0.58f, 0.07f, 0.3f)));
    public static Icon Pin => new(Circle(0f, -0.3f, 0.6f).SmoothWith(Poly(-0.42f, 0.04f, 0.42f, 0.04f, 0f, 0.96f), 0.08f) - Circle(0f, -0.3f, 0.24f));
    /// <summary>
    /// The bars step by 0.51 from -0.66, which centres the three on zero.
    /// </summary>
    public static Icon Menu => new(Box(-0.78f, -0.66f, 1.56f, 0.3f, 0.15f) | Box(-0.78f, -0.15f, 1.56f, 0.3f, 0.15f) | Box(-0.78f, 0.36f, 1.56f, 0.3f, 0.15f));
    public static Icon Trophy =>
        new(Poly(-0.6f, -0.8f, 0.6f, -0.8f, 0.5f, -0.1f, 0.1f, 0.2f, 0.1f, 0.45f, -0.1f, 0.45f, -0.1f, 0.2f, -0.5f, -0.1f).Grow(0.06f)
            | Arc(-0.6f, -0.45f, 0.28f, 90f, 270f, 0.12f) | Arc(0.6f, -0.45f, 0.28f, -90f, 90f, 0.12f) | Box(-0.42f, 0.52f, 0.84f, 0.3f, 0.08f));
    public static Icon Exit =>
        new(Line(0.11f, 0.1f, -0.78f, -0.7f, -0.78f, -0.7f, 0.78f, 0.1f, 0.78f) | Box(-0.35f, -0.11f, 0.8f, 0.22f, 0.06f) | Poly(0.35f, -0.5f, 0.92f, 0f, 0.35f, 0.5f).Grow(0.05f));

    /// <summary>A cog: radius r with teeth of height t.</summary>
    sealed class GearShape(float r, float t, int teeth) : Shape
    {
        /// <summary>
        /// A tooth adds at most t to the radius, so this square holds the whole cog; Canvas.Fill
        /// paints nothing much beyond it.
        /// </summary>
        public override RectF Bounds => new(-r - t, -r - t, r + t, r + t);
        public override float D(float x, float y)
        {
            // The cosine peaks once per tooth around the turn; the scaling and clamp flatten it
            // into full teeth (1), gaps (0) and short slopes. With r 0.72, t 0.16 and 8 teeth, the
            // point (0.8, 0) faces a tooth and gives (0.8 - 0.88) * 0.8 = -0.064, inside; turned
            // by 22.5 degrees it faces a gap and gives +0.064, outside.
            float a = MathF.Atan2(y, x), l = MathF.Sqrt(x * x + y * y);
            float w = MathF.Cos(a * teeth);
            float tooth = Math.Clamp(w * 2.2f + 0.3f, 0f, 1f);
            // Measured along the radius, the distance is too large beside a tooth's slope. Scaling
            // by 0.8 lowers it without moving the edge, which matters because Canvas skips tiles
            // whose centre seems far outside.
            return (l - (r + t * tooth)) * 0.8f;
        }
    }
}
