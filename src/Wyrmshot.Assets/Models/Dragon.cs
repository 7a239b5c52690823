/*
 * Builds a winged quadruped in code, as a tree of painted mesh parts and a set of ground, air and
 * transition clips that address those parts by name. Build makes the body first, then the neck,
 * tail, leg and wing chains, each part after its parent, and ends with AddClips. Clips are
 * composed from shared helpers: Wings and WingKeys turn a WingPose into tracks for both sides,
 * Pair and PairKeys mirror right-hand rotations, and TailWave, QuadGait and FlightBody add
 * whole-body motion. The rest pose has open wings, so a ground clip has to fold them itself.
 * Takeoff and Land start and end on poses that match the looping clips around them.
 */
using System.Numerics;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Models.Wave;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The dragon: a four-legged winged beast about 12 m across the wings, standing on y = 0 facing +z.
/// Its rest pose has the wings spread; the ground clips fold them.
/// </summary>
internal static class Dragon
{
    public static readonly string[] Necks = { "Neck1", "Neck2", "Neck3" };
    public static readonly string[] Tails = { "Tail1", "Tail2", "Tail3", "Tail4", "Tail5" };
    /// <summary>
    /// The order is front left, front right, hind left, hind right, and Shins runs parallel to it.
    /// Build reads front from i &lt; 2 and left from an even i, and QuadGait assigns its phases by
    /// the same index, so both arrays must keep this order.
    /// </summary>
    public static readonly string[] Legs = { "FrontLegL", "FrontLegR", "HindLegL", "HindLegR" };
    public static readonly string[] Shins = { "FrontShinL", "FrontShinR", "HindShinL", "HindShinR" };

    /// <summary>
    /// Body pivot height and body dimensions. The joints and rings on the body are fractions of
    /// these, and the lower leg length and the resting height in Death are derived from BodyY, so a
    /// new value carries through.
    /// </summary>
    const float BodyY = 1.75f, BodyLen = 4.2f, BodyW = 1.35f, BodyH = 1.3f;
    static readonly Color Back = new(0.36f, 0.06f, 0.05f), Side = new(0.60f, 0.13f, 0.08f), Belly = new(0.86f, 0.64f, 0.30f);
    static readonly Color Horn = new(0.90f, 0.84f, 0.68f), HornTip = new(0.22f, 0.18f, 0.14f), Spine = new(0.16f, 0.04f, 0.03f);
    static readonly Color Membrane = new(0.50f, 0.14f, 0.10f), MembraneUnder = new(0.70f, 0.30f, 0.18f), Claw = new(0.12f, 0.10f, 0.09f);
    static readonly Color Tooth = new(0.95f, 0.93f, 0.85f), Mouth = new(0.45f, 0.08f, 0.08f);

    static Paint Scales(float stripeZ = 0.22f) => (p, n) =>
    {
        var c = Paints.Coat(Back, Side, Belly, 0.12f, 5f, -0.25f, 0.3f)(p, n);
        // belly plates: darker seams across the underside
        if (n.Y < -0.25f)
        {
            // The value falls to zero at each multiple of stripeZ, which places a seam every 0.22
            // units on the body and every 0.12 on the tail.
            float seam = MathF.Abs(MathF.Sin(p.Z / stripeZ * MathF.PI));
            // Multiplying by 3 and capping at 1 keeps the seam narrow: full brightness returns
            // once the sine passes 1/3, about 0.024 units from the line at the default spacing. On
            // the line itself the colour is scaled by 0.82.
            c = Paints.Shade(c, 0.82f + 0.18f * MathF.Min(1f, seam * 3f));
        }
        return c;
    };

    public static ModelDef Build()
    {
        var m = new ModelDef("dragon", "Dragon");
        var skin = m.NewMaterial("skin", Color.White);
        var eyes = m.NewMaterial("eyes", new Color(1f, 0.8f, 0.2f), new Color(1f, 0.62f, 0.08f));

        // ---- body
        var body = new MeshBuilder();
        body.Loft(new[]
        {
            new Section(0, 0.12f, -BodyLen * 0.5f, BodyW * 0.30f, BodyH * 0.32f),
            new Section(0, 0.05f, -BodyLen * 0.40f, BodyW * 0.42f, BodyH * 0.42f),
            new Section(0, 0.02f, -BodyLen * 0.22f, BodyW * 0.50f, BodyH * 0.48f),
            new Section(0, -0.02f, 0f, BodyW * 0.47f, BodyH * 0.46f),
            new Section(0, -0.06f, BodyLen * 0.22f, BodyW * 0.52f, BodyH * 0.52f),
            new Section(0, 0.02f, BodyLen * 0.40f, BodyW * 0.44f, BodyH * 0.46f),
            new Section(0, 0.18f, BodyLen * 0.5f, BodyW * 0.28f, BodyH * 0.30f),
        }, Vector3.UnitY, Scales(), 16, 2f, 0.5f, 3);
        // Nine spines between z = -1.89 and 1.89, one every 0.47 units. The height function
        // follows the top of the back at about 0.61 and adds 0.02 in the front half.
        body.Spikes(SpineRow(-BodyLen * 0.45f, BodyLen * 0.45f, 9, z => BodyH * 0.47f + (z > 0 ? 0.02f : 0f), 0.22f, 0.07f), Paints.Solid(Spine));
        m.Part("Body", null, new Vector3(0, BodyY, 0), body, skin);

        // ---- neck: three segments rising forward, the head level at the end
        float[] neckAngles = { 42f, 30f, 12f };
        // Four radii for three segments: each tapers from neckR[i] to neckR[i + 1], so neighbours
        // meet at equal width.
        float[] neckR = { 0.36f, 0.30f, 0.25f, 0.21f };
        float neckLen = 0.95f;
        string parent = "Body";
        // Pivot for the next part, always relative to its parent. It starts at the front of the
        // body, and after the loop it holds the end of the last segment, which is where the head
        // goes.
        Vector3 at = new(0, 0.30f, BodyLen * 0.44f);
        for (int i = 0; i < 3; i++)
        {
            float a = neckAngles[i] * Mathx.Deg2Rad;
            // The angle is measured from the horizontal and not from the previous segment, because
            // Part receives an offset and no rotation. The bend is built into the meshes, so a
            // clip rotation of zero gives this raised neck. The pivots climb from 2.05 to about
            // 3.36 above the ground at the head.
            var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            var nb = new MeshBuilder();
            nb.Loft(new[]
            {
                new Section(-d * (neckR[i] * 0.5f), neckR[i] * 1.02f, neckR[i] * 1.12f),
                new Section(d * (neckLen * 0.5f), (neckR[i] + neckR[i + 1]) * 0.5f, (neckR[i] + neckR[i + 1]) * 0.55f),
                new Section(d * (neckLen + neckR[i + 1] * 0.4f), neckR[i + 1], neckR[i + 1] * 1.1f),
            }, Vector3.UnitY, Scales(0.14f), 12, 2f, 0.4f, 2);
            nb.Spikes(new[] { (d * (neckLen * 0.5f) + new Vector3(0, neckR[i] * 1.0f, 0), new Vector3(0, 1f, -0.5f), 0.16f, 0.05f) }, Paints.Solid(Spine));
            m.Part(Necks[i], parent, at, nb, skin);
            parent = Necks[i];
            at = d * neckLen;
        }

        // ---- head, jaw, eyes
        var head = new MeshBuilder();
        BuildHead(head);
        // Relies on the value left in at by the neck loop, so this has to come before the tail
        // code reuses that variable.
        m.Part("Head", "Neck3", at, head, skin);
        var jaw = new MeshBuilder();
        BuildJaw(jaw);
        m.Part("Jaw", "Head", new Vector3(0, -0.14f, 0.05f), jaw, skin);
        var eye = new MeshBuilder();
        // Both eyes share one mesh in head coordinates. They form a part apart from the head
        // because they use the second material, and the zero offset makes them follow the head
        // exactly.
        for (int s = -1; s <= 1; s += 2)
            eye.Ellipsoid(new Vector3(s * 0.21f, 0.10f, 0.36f), new Vector3(0.05f, 0.045f, 0.07f), Paints.Solid(new Color(1f, 0.85f, 0.3f)), 8, 5, new Vector3(0, s * 20f, 0));
        m.Part("Eyes", "Head", Vector3.Zero, eye, eyes);

        // ---- tail: five segments tapering to a spade
        float[] tailR = { 0.42f, 0.32f, 0.23f, 0.15f, 0.09f, 0.04f };
        // Degrees below the horizontal for each segment; negative values rise. The tail sinks from
        // the body, levels out at the third segment and lifts a little towards the tip.
        float[] tailDroop = { 14f, 6f, 0f, -4f, -6f };
        float tailLen = 1.05f;
        parent = "Body";
        at = new Vector3(0, 0.12f, -BodyLen * 0.47f);
        for (int i = 0; i < 5; i++)
        {
            float a = tailDroop[i] * Mathx.Deg2Rad;
            var d = new Vector3(0, -MathF.Sin(a), -MathF.Cos(a));
            var tb = new MeshBuilder();
            tb.Loft(new[]
            {
                new Section(-d * (tailR[i] * 0.6f), tailR[i] * 1.02f, tailR[i] * 1.05f),
                new Section(d * (tailLen * 0.5f), (tailR[i] + tailR[i + 1]) * 0.5f, (tailR[i] + tailR[i + 1]) * 0.52f),
                new Section(d * (tailLen + tailR[i + 1] * 0.5f), tailR[i + 1], tailR[i + 1] * 1.05f),
            }, Vector3.UnitY, Scales(0.12f), 10, 2f, 0.4f, 2);
            // Two spines per segment, at 0.3 and 0.8 of its length, shrinking with the index: the
            // last segment has 0.4 of the length and 0.52 of the radius of the first.
            tb.Spikes(new[]
            {
                (d * (tailLen * 0.3f) + new Vector3(0, tailR[i] * 0.9f, 0), new Vector3(0, 1f, -0.6f), 0.12f * (1f - i * 0.15f), 0.045f * (1f - i * 0.12f)),
                (d * (tailLen * 0.8f) + new Vector3(0, (tailR[i] + tailR[i + 1]) * 0.45f, 0), new Vector3(0, 1f, -0.6f), 0.1f * (1f - i * 0.15f), 0.04f * (1f - i * 0.12f)),
            }, Paints.Solid(Spine));
            // Only the last segment carries the spade, as part of its own mesh, so the spade needs
            // no track. The index is tied to the five entries of Tails.
            if (i == 4)
            {
                // the spade at the tip
                var tip = d * tailLen;
                tb.Membrane(new[] { tip + new Vector3(0, 0, 0.1f), tip + new Vector3(-0.32f, 0.02f, -0.2f), tip + new Vector3(0, 0.02f, -0.62f), tip + new Vector3(0.32f, 0.02f, -0.2f) },
                    Paints.Solid(Spine), 0.03f);
            }
            m.Part(Tails[i], parent, at, tb, skin);
            parent = Tails[i];
            at = d * tailLen;
        }

        // ---- legs
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            // Leg shapes are drawn for the left side at negative X and reflected by the scale for
            // the right. The part offsets do not pass through this transform, so their sign is
            // chosen separately.
            var ub = new MeshBuilder { Transform = left ? Matrix4x4.Identity : Matrix4x4.CreateScale(-1, 1, 1) };
            var lb = new MeshBuilder { Transform = ub.Transform };
            // The lower leg takes whatever height is left under the hip: 1.75 - 0.22 - 0.78 = 0.75
            // in front and 0.71 behind. The 0.22 is the same drop as in the part offset below; the
            // two must stay equal for the feet to meet the ground.
            float upper = front ? 0.78f : 0.82f, lower = BodyY - 0.22f - upper;
            float thigh = front ? 0.26f : 0.36f;
            // The rings run downwards, so the reference axis is Z here, where the lofts along the
            // body use Y. An axis parallel to the path could not orient the rings.
            ub.Loft(new[]
            {
                new Section(-0.02f, 0.28f, front ? 0.05f : -0.05f, thigh * 0.9f, thigh * 1.2f),
                new Section(-0.04f, -upper * 0.3f, front ? 0.02f : -0.1f, thigh, thigh * 1.15f),
                new Section(0f, -upper * 0.8f, 0f, thigh * 0.55f, thigh * 0.65f),
                new Section(0f, -upper * 1.05f, 0f, thigh * 0.45f, thigh * 0.5f),
            }, Vector3.UnitZ, Scales(), 10, 2f, 0.3f);
            m.Part(Legs[i], "Body", new Vector3(left ? -0.5f : 0.5f, -0.22f, front ? BodyLen * 0.3f : -BodyLen * 0.3f), ub, skin);

            float r0 = thigh * 0.42f, r1 = thigh * 0.3f;
            lb.Loft(new[]
            {
                new Section(0, 0.04f, 0, r0, r0 * 1.1f),
                new Section(0, -lower * 0.6f, front ? 0f : -0.04f, r1 * 1.05f, r1 * 1.1f),
                new Section(0, -lower + 0.14f, 0.02f, r1, r1),
            }, Vector3.UnitZ, Scales(), 8, 2f, 0.3f);
            // foot: a pad with three clawed toes
            lb.Ellipsoid(new Vector3(0, -lower + 0.09f, 0.1f), new Vector3(r1 * 1.5f, 0.1f, 0.24f), Paints.Coat(Back, Side, Belly, 0.1f, 6f), 8, 5);
            for (int t = -1; t <= 1; t++)
            {
                // The toe starts 0.07 above the ground and the last claw point lies 0.07 lower
                // with radius 0, so the claws end exactly on y = 0.
                var toe = new Vector3(t * r1 * 0.9f, -lower + 0.07f, 0.28f);
                lb.Chain(new[] { toe, toe + new Vector3(t * 0.05f, -0.02f, 0.16f), toe + new Vector3(t * 0.07f, -0.07f, 0.26f) }, new[] { 0.055f, 0.035f, 0f }, Paints.Solid(Claw), 5);
            }
            m.Part(Shins[i], Legs[i], new Vector3(0, -upper, 0), lb, skin);
        }

        // ---- wings: upper arm, forearm with the fingers; inner membrane on the arm, outer on the fingers
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var mirror = left ? Matrix4x4.Identity : Matrix4x4.CreateScale(-1, 1, 1);
            string sfx = left ? "L" : "R";
            // Written for the left wing and used both as the end of the arm mesh, which the
            // transform mirrors, and as the forearm's offset, which OnSide mirrors. Shoulder,
            // elbow, wrist and longest finger add up to 0.42 + 2.05 + 1.45 + 2.45 = 6.37 along X,
            // about 12.7 across both wings.
            var elbow = new Vector3(-2.05f, 0.22f, -0.25f);
            var arm = new MeshBuilder { Transform = mirror };
            arm.Chain(new[] { new Vector3(0.15f, -0.05f, 0.05f), new Vector3(-0.7f, 0.12f, 0.02f), new Vector3(-1.5f, 0.2f, -0.12f), elbow }, new[] { 0.2f, 0.15f, 0.11f, 0.09f }, Scales(), 8);
            m.Part("Wing" + sfx, "Body", new Vector3(left ? -0.42f : 0.42f, BodyH * 0.36f, BodyLen * 0.18f), arm, skin);

            var inner = new MeshBuilder { Transform = mirror };
            inner.Membrane(new[]
            {
                new Vector3(0.3f, 0f, 0.05f), new Vector3(-1.0f, 0.16f, 0.02f), elbow + new Vector3(0.05f, 0, 0.05f),
                elbow + new Vector3(0.15f, -0.02f, -1.15f), new Vector3(-1.2f, 0.05f, -1.55f), new Vector3(-0.5f, 0.0f, -1.75f), new Vector3(0.25f, -0.05f, -1.95f),
            }, MembranePaint(), 0.03f);
            // The inner membrane is a part of its own, with zero offset from the arm, so that the
            // clips can squeeze it along Z as the wing folds without squashing the arm.
            m.Part("WingMembrane" + sfx, "Wing" + sfx, Vector3.Zero, inner, skin);

            var wrist = new Vector3(-1.45f, 0.08f, 0.4f);
            var fore = new MeshBuilder { Transform = mirror };
            fore.Chain(new[] { Vector3.Zero, new Vector3(-0.7f, 0.05f, 0.22f), wrist }, new[] { 0.09f, 0.075f, 0.06f }, Scales(), 7);
            m.Part("WingForearm" + sfx, "Wing" + sfx, OnSide(elbow, left), fore, skin);

            // the hand at the wrist: a thumb claw and four long fingers carrying the outer membrane
            var hand = new MeshBuilder { Transform = mirror };
            hand.Chain(new[] { Vector3.Zero, new Vector3(-0.05f, 0.06f, 0.2f), new Vector3(-0.02f, 0.02f, 0.32f) }, new[] { 0.05f, 0.03f, 0f }, Paints.Solid(Claw), 5);
            // Finger ends in hand space, from the leading finger to the hindmost. The membrane
            // outline below visits them in this order; swapping two would make the outline cross
            // itself.
            Vector3[] tips = { new(-2.45f, -0.05f, -0.45f), new(-2.05f, -0.08f, -1.45f), new(-1.35f, -0.08f, -2.2f), new(-0.55f, -0.06f, -2.45f) };
            foreach (var tip in tips)
                hand.Chain(new[] { new Vector3(0.02f, 0, 0.02f), tip * 0.5f + new Vector3(0, 0.06f, 0), tip }, new[] { 0.055f, 0.035f, 0.012f }, Paints.Coat(Back, Side, Belly, 0.1f, 6f), 5);
            m.Part("WingHand" + sfx, "WingForearm" + sfx, OnSide(wrist, left), hand, skin);

            var outer = new MeshBuilder { Transform = mirror };
            // The point is given relative to the elbow, and subtracting the wrist moves it into
            // hand space: (1.6, -0.1, -1.5). That puts it 0.05 from the matching corner of the
            // inner membrane.
            var trailing = new Vector3(0.15f, -0.02f, -1.1f) - wrist;   // by the elbow, where the inner membrane ends
            var outline = new List<Vector3> { Vector3.Zero };
            for (int k = 0; k < tips.Length; k++)
            {
                outline.Add(tips[k]);
                // After the last finger the edge runs on to the inner end of the membrane instead
                // of to another tip.
                var next = k + 1 < tips.Length ? tips[k + 1] : trailing;
                // scalloped trailing edge between the fingers
                var mid = Vector3.Lerp(tips[k], next, 0.5f);
                // The midpoint is pulled 0.35 towards the wrist, which is the origin of this
                // space. Between the first two fingers its distance drops from about 2.44 to 2.09.
                outline.Add(mid - Vector3.Normalize(mid) * 0.35f);
            }
            outline.Add(trailing);
            // Closes the outline near the elbow, on the line of the forearm. The outline has 11
            // points in all: the wrist, four pairs of tip and scallop, and the two inner ends.
            outline.Add(new Vector3(0.05f, 0f, 0.02f) - wrist);
            outer.Membrane(outline, MembranePaint(), 0.03f);
            m.Part("WingTip" + sfx, "WingHand" + sfx, Vector3.Zero, outer, skin);
        }

        m.DefaultClip = "idle";
        AddClips(m);
        return m;
    }

    /// <summary>
    /// Reflects a joint offset for the right side, doing for part positions what the builder's
    /// transform does for meshes. Applying both to the same point would put it back on the left.
    /// </summary>
    static Vector3 OnSide(Vector3 leftSide, bool left) => left ? leftSide : new Vector3(-leftSide.X, leftSide.Y, leftSide.Z);

    static Paint MembranePaint() => (p, n) =>
    {
        // darker on top, warmer underneath, with faint veins
        var c = n.Y >= 0 ? Membrane : MembraneUnder;
        // Y is left out of the sample point, so the upper and lower skin at the same spot get the
        // same vein pattern. Brightness goes from 0.85 at a noise value of 0 to 1.10 at 1.
        float vein = Noise.Value(new Vector3(p.X * 2.5f, 0, p.Z * 2.5f));
        return Paints.Shade(c, 0.85f + 0.25f * vein);
    };

    static List<(Vector3, Vector3, float, float)> SpineRow(float z0, float z1, int count, Func<float, float> topAt, float len, float rad)
    {
        var r = new List<(Vector3, Vector3, float, float)>();
        for (int i = 0; i < count; i++)
        {
            // With a single spine the divisor would be zero and the position NaN, so that case
            // takes z0. Otherwise the first and last spines fall exactly on z0 and z1.
            float z = count == 1 ? z0 : z0 + (z1 - z0) * i / (count - 1);
            // The base sits 0.02 below the given height, so the spine grows out of the skin and
            // shows no gap under it.
            r.Add((new Vector3(0, topAt(z) - 0.02f, z), new Vector3(0, 1f, -0.5f), len, rad));
        }
        return r;
    }

    static void BuildHead(MeshBuilder b)
    {
        var scales = Paints.Coat(Back, Side, Belly, 0.1f, 8f, -0.3f, 0.3f);
        // skull and long snout
        b.Loft(new[]
        {
            new Section(0, 0.02f, -0.18f, 0.16f, 0.16f),
            new Section(0, 0.05f, 0.05f, 0.26f, 0.22f),
            new Section(0, 0.05f, 0.32f, 0.24f, 0.20f),
            new Section(0, 0.0f, 0.62f, 0.18f, 0.15f),
            new Section(0, -0.03f, 0.95f, 0.15f, 0.12f),
            new Section(0, -0.03f, 1.12f, 0.12f, 0.10f),
        }, Vector3.UnitY, scales, 12, 2.2f, 0.5f, 2);
        // brow ridges over the eyes
        for (int s = -1; s <= 1; s += 2)
            b.Ellipsoid(new Vector3(s * 0.19f, 0.17f, 0.33f), new Vector3(0.07f, 0.05f, 0.16f), Paints.Solid(Back), 8, 5, new Vector3(-8f, s * 12f, 0));
        // nostrils
        for (int s = -1; s <= 1; s += 2)
            b.Ellipsoid(new Vector3(s * 0.07f, 0.06f, 1.14f), new Vector3(0.035f, 0.03f, 0.04f), Paints.Solid(new Color(0.1f, 0.02f, 0.02f)), 6, 4);
        // horns: a long pair swept back, a short pair below them
        Paint horn = (p, n) => Color.Lerp(Horn, HornTip, Paints.Step(-0.3f, -0.95f, p.Z));
        // The horn paint goes by depth in head space and not by distance along the horn. The long
        // pair reaches back to z = -0.83 and turns mostly dark, while the short pair stops at
        // -0.38, barely past the start of the ramp at -0.3.
        for (int s = -1; s <= 1; s += 2)
        {
            var root = new Vector3(s * 0.14f, 0.16f, 0.02f);
            b.Chain(new[] { root, root + new Vector3(s * 0.1f, 0.12f, -0.25f), root + new Vector3(s * 0.16f, 0.22f, -0.55f), root + new Vector3(s * 0.14f, 0.36f, -0.85f) },
                new[] { 0.07f, 0.055f, 0.035f, 0f }, horn, 7);
            var r2 = new Vector3(s * 0.2f, 0.0f, -0.02f);
            b.Chain(new[] { r2, r2 + new Vector3(s * 0.1f, 0.0f, -0.18f), r2 + new Vector3(s * 0.14f, 0.05f, -0.36f) }, new[] { 0.045f, 0.03f, 0f }, horn, 6);
        }
        // upper teeth along the snout
        var teeth = new List<(Vector3, Vector3, float, float)>();
        // Five teeth per side from z = 0.45 to 1.01. They move inwards from x = 0.15 to about 0.10
        // to follow the tapering snout.
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 5; k++)
            {
                float z = 0.45f + k * 0.14f;
                teeth.Add((new Vector3(s * (0.15f - k * 0.012f), -0.08f, z), new Vector3(0, -1f, 0.1f), 0.07f, 0.02f));
            }
        b.Spikes(teeth, Paints.Solid(Tooth));
        // spines down the back of the head
        b.Spikes(new[] { (new Vector3(0, 0.2f, -0.1f), new Vector3(0, 1f, -0.7f), 0.18f, 0.05f), (new Vector3(0, 0.22f, 0.12f), new Vector3(0, 1f, -0.6f), 0.12f, 0.04f) }, Paints.Solid(Spine));
    }

    static void BuildJaw(MeshBuilder b)
    {
        var under = Paints.Coat(Side, Side, Belly, 0.08f, 8f, -0.1f, 0.6f);
        // the top of the jaw (the mouth) is dark red
        Paint paint = (p, n) => n.Y > 0.6f ? Mouth : under(p, n);
        b.Loft(new[]
        {
            new Section(0, 0f, -0.12f, 0.18f, 0.07f),
            new Section(0, -0.03f, 0.3f, 0.19f, 0.08f),
            new Section(0, -0.02f, 0.75f, 0.14f, 0.06f),
            new Section(0, 0.0f, 1.02f, 0.1f, 0.05f),
        }, Vector3.UnitY, paint, 10, 2.5f, 0.5f);
        var teeth = new List<(Vector3, Vector3, float, float)>();
        // The hinge is at z = 0.05, so the lower teeth stand between 0.43 and 0.95 in head space.
        // Being about 0.02 further in than the upper ones, they pass inside them when the jaw
        // closes.
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 5; k++)
                teeth.Add((new Vector3(s * (0.13f - k * 0.012f), 0.03f, 0.38f + k * 0.13f), new Vector3(0, 1f, 0.1f), 0.06f, 0.018f));
        b.Spikes(teeth, Paints.Solid(Tooth));
    }

    // ---------------------------------------------------------------- clips
    /// <summary>A rotation for the right-hand part and its mirror for the left one.</summary>
    static void Pair(ClipMaker c, string baseName, int samples, Func<float, Vector3> right)
    {
        c.Cycle(baseName + "R", samples, right);
        // Both sides use the same phase and differ only by the reflection, so they move together.
        // A gait, where the sides alternate, cannot be built with this helper.
        c.Cycle(baseName + "L", samples, p => Mirror(right(p)));
    }
    static void PairKeys(ClipMaker c, string baseName, params (float t, Vector3 right)[] keys)
    {
        c.Keys(baseName + "R", keys);
        c.Keys(baseName + "L", keys.Select(k => (k.t, Mirror(k.right))).ToArray());
    }
    /// <summary>
    /// Reflection across the X = 0 plane keeps pitch and reverses yaw and roll: (-42, 12, 60) on
    /// the right wing becomes (-42, -12, -60) on the left.
    /// </summary>
    static Vector3 Mirror(Vector3 e) => new(e.X, -e.Y, -e.Z);

    /// <summary>A pose of one wing (the right one; the left mirrors it): upper arm, forearm and hand rotations.</summary>
    readonly record struct WingPose(Vector3 Arm, Vector3 Fore, Vector3 Hand, float Pleat = 1f);

    // folded against the flank: elbow up and back, forearm forward along it, fingers back down the side
    static readonly WingPose Folded = new(V(-42f, 12f, 60f), V(0f, -126f, -24f), V(-30f, 162f, -12f), 0.45f);
    // half open, held out for balance
    static readonly WingPose Half = new(V(-24f, 6f, 36f), V(0f, -54f, -24f), V(-54f, 60f, 36f), 0.8f);
    // hanging limp (a dead dragon)
    static readonly WingPose Limp = new(V(42f, 6f, -54f), V(0f, -84f, 12f), V(0f, 54f, -30f), 0.7f);

    /// <summary>One wing beat per cycle: up, then a strong down stroke with the forearm and hand lagging behind.</summary>
    static WingPose Beat(float p, float amp = 1f) => new(
        V(-4f * Sin(p, 0.25f), 8f * Sin(p, 0.1f), (10f + 42f * Sin(p, 0.25f)) * amp),
        V(0, -12f * MathF.Max(0f, Sin(p, 0.05f)), (6f + 26f * Sin(p, 0.12f)) * amp),
        V(0, -14f * MathF.Max(0f, Sin(p, 0.0f)), (4f + 16f * Sin(p, 0.02f)) * amp));

    /// <summary>
    /// Adds to the upper arm only, on a copy, so shared poses such as Half stay as they are and
    /// forearm, hand and pleat carry over.
    /// </summary>
    static WingPose Add(WingPose a, Vector3 arm) => a with { Arm = a.Arm + arm };

    /// <summary>
    /// Samples a continuous pose, where p runs from 0 to 1 over the clip. The pose function is
    /// evaluated separately for each joint and again for the pleat, so it should depend on p alone.
    /// </summary>
    static void Wings(ClipMaker c, int samples, Func<float, WingPose> pose)
    {
        Pair(c, "Wing", samples, p => pose(p).Arm);
        Pair(c, "WingForearm", samples, p => pose(p).Fore);
        Pair(c, "WingHand", samples, p => pose(p).Hand);
        // the inner membrane pleats up along the arm as the wing folds
        for (int i = 0; i <= samples; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. The loop
            // includes i = samples, so 24 samples write 25 scale keys and the last falls on the
            // end of the clip.
            float ph = i / (float)samples;
            // Only Z shrinks, the depth of the membrane behind the arm. Scale has no left or
            // right, so both sides take the same vector without mirroring.
            var sc = new Vector3(1f, 1f, pose(ph).Pleat);
            c.Scale("WingMembraneL", ph * c.Length, sc).Scale("WingMembraneR", ph * c.Length, sc);
        }
    }
    /// <summary>
    /// The keyed counterpart of Wings, with times in seconds and not as a fraction of the clip.
    /// Arm, forearm, hand and pleat share their key times, so the membrane folds in step with the
    /// bones.
    /// </summary>
    static void WingKeys(ClipMaker c, params (float t, WingPose pose)[] keys)
    {
        PairKeys(c, "Wing", keys.Select(k => (k.t, k.pose.Arm)).ToArray());
        PairKeys(c, "WingForearm", keys.Select(k => (k.t, k.pose.Fore)).ToArray());
        PairKeys(c, "WingHand", keys.Select(k => (k.t, k.pose.Hand)).ToArray());
        foreach (var (t, pose) in keys)
        {
            var sc = new Vector3(1f, 1f, pose.Pleat);
            c.Scale("WingMembraneL", t, sc).Scale("WingMembraneR", t, sc);
        }
    }
    /// <summary>
    /// Two equal keys at the start and end hold the wings shut for the whole clip.
    /// </summary>
    static void FoldWings(ClipMaker c) => WingKeys(c, (0f, Folded), (c.Length, Folded));

    static void AddClips(ModelDef m)
    {
        Idle(m); Walk(m); Run(m);
        foreach (var name in new[] { "fly", "Fly" }) Fly(m, name);
        Attack(m); Fire(m); Takeoff(m); Land(m); Death(m);
    }

    static void TailWave(ClipMaker c, float yaw, float pitch, float speed = 1f, float lag = 0.12f)
    {
        for (int i = 0; i < 5; i++)
        {
            // A copy per pass for the lambda, because the loop variable is shared between all of
            // them.
            int k = i;
            // Yaw grows from 0.6 of the given value at the base to 1.2 at the tip, while pitch is
            // the same throughout. With the default lag the tip runs 0.48 of a cycle behind the
            // base.
            c.Cycle(Tails[i], 16, p => V(pitch * Sin(p * speed, -k * lag), yaw * Sin(p * speed, -k * lag) * (0.6f + 0.15f * k)));
        }
    }

    static void Idle(ModelDef m)
    {
        var c = new ClipMaker(m, "idle", 6f, WrapMode.Loop);
        FoldWings(c);
        c.CyclePos("Body", 12, p => new Vector3(0, 0.02f * Sin(p * 3f), 0));
        // Each look to the side is divided over three neck segments and the head, so no joint
        // bends much: at 1.5 s the yaws add up to 10 + 8 + 6 + 4 = 28 degrees, and at 4.5 s to
        // -34.
        c.Keys("Neck1", (0f, V(0)), (1.5f, V(-4, 10)), (3f, V(2, -6)), (4.5f, V(-2, -14)), (6f, V(0)));
        c.Keys("Neck2", (0f, V(0)), (1.5f, V(-4, 8)), (3f, V(4, -4)), (4.5f, V(0, -8)), (6f, V(0)));
        c.Keys("Neck3", (0f, V(0)), (1.5f, V(4, 6)), (3f, V(4)), (4.5f, V(2, -6)), (6f, V(0)));
        c.Keys("Head", (0f, V(0)), (1.5f, V(6, 4, 5)), (3f, V(8)), (4.5f, V(0, -6, -4)), (6f, V(0)));
        c.Keys("Jaw", (0f, V(0)), (3.6f, V(0)), (3.9f, V(18)), (4.3f, V(0)), (6f, V(0)));
        TailWave(c, 10f, 2f, 1f);
        c.Done();
    }

    /// <summary>
    /// Lays down legs, body, neck and head for a four-legged gait. The phases are fractions of a
    /// cycle; wings and tail are left to the caller.
    /// </summary>
    static void QuadGait(ClipMaker c, float swing, (float fl, float fr, float hl, float hr) phase, float bob, float pitch)
    {
        float[] ph = { phase.fl, phase.fr, phase.hl, phase.hr };
        for (int i = 0; i < 4; i++)
        {
            float o = ph[i];
            bool front = i < 2;
            c.Cycle(Legs[i], 16, p => V(swing * Sin(p, o)));
            // Max cuts off half of the cycle, so the lower leg bends only during its swing and is
            // straight otherwise. Front and hind legs bend in opposite directions, the hind ones
            // by 0.6 as much: 28.6 and -17.2 degrees at a walk.
            c.Cycle(Shins[i], 16, p => V(swing * 1.3f * MathF.Max(0f, -Cos(p, o)) * (front ? 1f : -0.6f)));
        }
        c.CyclePos("Body", 16, p => new Vector3(0, bob * Cos(p * 2f), 0));
        c.Cycle("Body", 16, p => V(pitch * Sin(p, 0.1f), 2f * Sin(p), 2f * Sin(p)));
        // Takes back half of the body's pitch, slightly later, so the head rocks less than the
        // trunk.
        c.Cycle("Neck1", 16, p => V(-pitch * 0.5f * Sin(p, 0.15f), -3f * Sin(p)));
        c.Cycle("Neck2", 16, p => V(2f * Sin(p * 2f, 0.2f), -2f * Sin(p)));
        c.Cycle("Head", 16, p => V(2f * Sin(p * 2f, 0.3f)));
    }

    static void Walk(ModelDef m)
    {
        var c = new ClipMaker(m, "walk", 1.6f, WrapMode.Loop);
        FoldWings(c);
        // The four phases are a quarter of a cycle apart, so the legs move one at a time: the left
        // side and then the right, with the hind and front leg of a side next to each other.
        QuadGait(c, 22f, (0.25f, 0.75f, 0f, 0.5f), 0.05f, 2f);
        TailWave(c, 14f, 2f);
        c.Done();
    }

    static void Run(ModelDef m)
    {
        foreach (var name in new[] { "run", "Run" })
        {
            var c = new ClipMaker(m, name, 0.8f, WrapMode.Loop);
            // wings half open for balance, flicking with the stride
            Wings(c, 16, p => Add(Half, V(0, 0, 6f * Sin(p))));
            // The hind legs work almost together, 0.1 apart, and the front pair half a cycle from
            // them, which gives a bounding run where Walk steps evenly.
            QuadGait(c, 36f, (0.5f, 0.6f, 0f, 0.1f), 0.12f, 5f);
            TailWave(c, 8f, 6f, 1f, 0.1f);
            c.Done();
        }
    }

    /// <summary>
    /// Everything but wings and tail for cruising flight. Takeoff ends and Land begins on these
    /// held angles, so a change here has to be repeated in the keys of both.
    /// </summary>
    static void FlightBody(ClipMaker c, float bob)
    {
        // neck stretched forward, head level, legs tucked back
        c.Hold("Neck1", V(27f)); c.Hold("Neck2", V(-2f)); c.Hold("Neck3", V(-13f));
        c.Cycle("Head", 16, p => V(-12f + 3f * Sin(p, 0.4f)));
        c.CyclePos("Body", 16, p => new Vector3(0, bob * Sin(p, -0.1f), 0));
        c.Cycle("Body", 16, p => V(-3f + 2f * Sin(p, 0.3f)));
        c.Hold("FrontLegL", V(55f)); c.Hold("FrontLegR", V(55f));
        c.Hold("FrontShinL", V(-70f)); c.Hold("FrontShinR", V(-70f));
        // Upper and lower hind leg add up to 62 + 28 = 90 degrees, so the shin trails straight
        // back. These are pure pitch, which a mirror leaves unchanged, so left and right can share
        // a value.
        c.Hold("HindLegL", V(62f)); c.Hold("HindLegR", V(62f));
        c.Hold("HindShinL", V(28f)); c.Hold("HindShinR", V(28f));
    }

    static void Fly(ModelDef m, string name)
    {
        var c = new ClipMaker(m, name, 1.2f, WrapMode.Loop);
        // Beat rolls the arm between 52 degrees raised and 32 lowered. Forearm and hand use
        // smaller phase offsets, so they reach their peaks later and the wing bends through the
        // stroke.
        Wings(c, 24, p => Beat(p));
        FlightBody(c, 0.18f);
        TailWave(c, 4f, 6f, 1f, 0.15f);
        c.Done();
    }

    static void Attack(ModelDef m)
    {
        // hovering: a bite and a rake of the hind claws between wing beats
        var c = new ClipMaker(m, "attack", 1.2f, WrapMode.Loop);
        // An amplitude of 1.1 enlarges the roll of arm, forearm and hand; the other terms of Beat
        // are not scaled. The arm then goes from 57.2 to -35.2 degrees.
        Wings(c, 24, p => Beat(p, 1.1f));
        c.CyclePos("Body", 16, p => new Vector3(0, 0.15f * Sin(p, -0.1f), 0));
        c.Keys("Body", (0f, V(-14)), (0.5f, V(-20)), (0.75f, V(-8)), (1.2f, V(-14)));
        // Read the neck and head tracks together: their pitches add up to 0 at the start, -10 when
        // the head is drawn back at 0.45 s and 20 at the bite at 0.65 s. A change to one track
        // shifts where the head points.
        c.Keys("Neck1", (0f, V(27)), (0.45f, V(15)), (0.65f, V(45)), (0.9f, V(35)), (1.2f, V(27)));
        c.Keys("Neck2", (0f, V(-2)), (0.45f, V(-10)), (0.65f, V(5)), (0.9f, V(0)), (1.2f, V(-2)));
        c.Keys("Neck3", (0f, V(-13)), (0.45f, V(-10)), (0.65f, V(-5)), (0.9f, V(-10)), (1.2f, V(-13)));
        c.Keys("Head", (0f, V(-12)), (0.45f, V(-5)), (0.65f, V(-25)), (0.9f, V(-15)), (1.2f, V(-12)));
        // The mouth is widest while the neck is drawn back and shuts at 0.62 s, just before the
        // neck is at full stretch.
        c.Keys("Jaw", (0f, V(5)), (0.45f, V(40)), (0.62f, V(2)), (0.8f, V(20)), (1.2f, V(5)));
        // The negative key brings the hind legs forward and up, and the quick change to 10 by 0.7
        // s is the downward rake. PairKeys moves both legs at once.
        PairKeys(c, "HindLeg", (0f, V(-10)), (0.45f, V(-45)), (0.7f, V(10)), (1.2f, V(-10)));
        PairKeys(c, "HindShin", (0f, V(10)), (0.45f, V(-20)), (0.7f, V(30)), (1.2f, V(10)));
        PairKeys(c, "FrontLeg", (0f, V(-20)), (0.5f, V(-50)), (0.75f, V(10)), (1.2f, V(-20)));
        PairKeys(c, "FrontShin", (0f, V(-30)), (0.5f, V(-10)), (1.2f, V(-30)));
        TailWave(c, 6f, 10f, 1f, 0.15f);
        c.Done();
    }

    static void Fire(ModelDef m)
    {
        // fire breath while hovering: neck and head thrust forward, jaw wide open
        var c = new ClipMaker(m, "fire", 1.4f, WrapMode.Loop);
        // A smaller beat than in flight, with every arm yawed by 6 degrees through the stroke; the
        // yaw is mirrored on the left, so the wings stay symmetric.
        Wings(c, 24, p => Add(Beat(p, 0.85f), V(0, -6f)));
        c.CyclePos("Body", 16, p => new Vector3(0, 0.1f * Sin(p, -0.1f), 0));
        c.Hold("Body", V(-6f));
        // The mean pitches of the neck and head add up to 32 + 3 - 8 - 7 = 20 degrees downwards,
        // and the body gives back 6, so the mouth points about 14 degrees below the horizontal.
        c.Cycle("Neck1", 16, p => V(32f + 2f * Sin(p)));
        c.Cycle("Neck2", 16, p => V(3f + 2f * Sin(p, 0.1f), 3f * Sin(p * 2f)));
        c.Cycle("Neck3", 16, p => V(-8f, 3f * Sin(p * 2f, 0.1f)));
        c.Cycle("Head", 16, p => V(-7f + 2f * Sin(p * 2f), 2f * Sin(p * 2f, 0.2f)));
        // The jaw trembles between 34 and 42 degrees, three times per loop, and never closes, so
        // the clip can repeat for as long as the breath lasts.
        c.Cycle("Jaw", 16, p => V(38f + 4f * Sin(p * 3f)));
        c.Hold("FrontLegL", V(40f)); c.Hold("FrontLegR", V(40f));
        c.Hold("FrontShinL", V(-60f)); c.Hold("FrontShinR", V(-60f));
        c.Hold("HindLegL", V(30f)); c.Hold("HindLegR", V(30f));
        c.Hold("HindShinL", V(20f)); c.Hold("HindShinR", V(20f));
        TailWave(c, 4f, 5f, 1f, 0.15f);
        c.Done();
    }

    static void Takeoff(ModelDef m)
    {
        // Plays once and holds. The final keys equal the angles held in FlightBody and the wings
        // end on Beat(0), the pose with which Fly starts, so the change to the loop shows no jump
        // in the limbs.
        var c = new ClipMaker(m, "takeoff", 2.0f, WrapMode.ClampForever);
        // crouch with the wings raised, spring, then beat up into flight
        WingKeys(c, (0f, Folded), (0.35f, new WingPose(V(0, 10f, 60f), V(0, -20f, 20f), V(0, -10f, 10f))), (0.6f, Beat(0.5f)), (0.95f, Beat(0f)), (1.3f, Beat(0.5f)),
            (1.65f, Beat(0f)), (2.0f, Beat(0f)));
        // The body dips 0.45, springs to 0.3 and returns to 0, so the clip itself ends with no
        // gain in height.
        c.PosKeys("Body", (0f, Vector3.Zero), (0.35f, new Vector3(0, -0.45f, 0)), (0.6f, new Vector3(0, 0.3f, 0.2f)), (2.0f, new Vector3(0, 0f, 0)));
        c.Keys("Body", (0f, V(0)), (0.35f, V(6)), (0.6f, V(-12)), (2.0f, V(-3)));
        c.Keys("Neck1", (0f, V(0)), (0.35f, V(10)), (0.6f, V(15)), (2.0f, V(27)));
        c.Keys("Neck2", (0f, V(0)), (0.6f, V(0)), (2.0f, V(-2)));
        c.Keys("Neck3", (0f, V(0)), (0.6f, V(-6)), (2.0f, V(-13)));
        c.Keys("Head", (0f, V(0)), (0.35f, V(-5)), (0.6f, V(-10)), (2.0f, V(-12)));
        PairKeys(c, "FrontLeg", (0f, V(0)), (0.35f, V(-20)), (0.6f, V(20)), (1.2f, V(50)), (2.0f, V(55)));
        PairKeys(c, "FrontShin", (0f, V(0)), (0.35f, V(30)), (0.6f, V(-20)), (2.0f, V(-70)));
        PairKeys(c, "HindLeg", (0f, V(0)), (0.35f, V(-30)), (0.6f, V(30)), (1.2f, V(55)), (2.0f, V(62)));
        PairKeys(c, "HindShin", (0f, V(0)), (0.35f, V(35)), (0.6f, V(0)), (2.0f, V(28)));
        c.Keys("Tail1", (0f, V(0)), (0.35f, V(-8)), (0.6f, V(10)), (2.0f, V(0)));
        c.Keys("Tail2", (0f, V(0)), (0.6f, V(8)), (2.0f, V(0)));
        c.Done();
    }

    static void Land(ModelDef m)
    {
        // Runs the other way from Takeoff: the first keys are the flight pose and the last are
        // zero with Folded wings, which is how the ground clips begin.
        var c = new ClipMaker(m, "land", 2.0f, WrapMode.ClampForever);
        // flare the wings, reach down with the legs, take the weight, fold up
        WingKeys(c, (0f, Beat(0f)), (0.4f, new WingPose(V(-20f, -10f, 50f), V(0, 0, 20f), V(0, 0, 10f))), (0.8f, new WingPose(V(-25f, -15f, 20f), V(0, 0, 10f), V(0, -10f, 0))),
            (1.1f, new WingPose(V(-10f, 0f, 40f), V(0, -20f, 10f), V(0, -10f, 10f))), (1.6f, Half), (2.0f, Folded));
        // The lowest point, at 1.1 s, coincides with the bent legs in the tracks below, so the
        // body appears to be caught by them. These times belong together.
        c.PosKeys("Body", (0f, Vector3.Zero), (0.8f, new Vector3(0, 0.25f, 0)), (1.1f, new Vector3(0, -0.35f, 0)), (1.5f, new Vector3(0, 0.02f, 0)), (2.0f, Vector3.Zero));
        c.Keys("Body", (0f, V(-3)), (0.8f, V(-16)), (1.1f, V(4)), (2.0f, V(0)));
        c.Keys("Neck1", (0f, V(27)), (0.8f, V(5)), (1.1f, V(15)), (2.0f, V(0)));
        c.Keys("Neck2", (0f, V(-2)), (1.1f, V(2)), (2.0f, V(0)));
        c.Keys("Neck3", (0f, V(-13)), (2.0f, V(0)));
        c.Keys("Head", (0f, V(-12)), (0.8f, V(-8)), (1.1f, V(-5)), (2.0f, V(0)));
        PairKeys(c, "FrontLeg", (0f, V(55)), (0.5f, V(-10)), (0.8f, V(-25)), (1.1f, V(-5)), (2.0f, V(0)));
        PairKeys(c, "FrontShin", (0f, V(-70)), (0.5f, V(0)), (1.1f, V(20)), (2.0f, V(0)));
        PairKeys(c, "HindLeg", (0f, V(62)), (0.5f, V(0)), (0.8f, V(-20)), (1.1f, V(-25)), (2.0f, V(0)));
        PairKeys(c, "HindShin", (0f, V(28)), (0.8f, V(5)), (1.1f, V(30)), (2.0f, V(0)));
        c.Done();
    }

    static void Death(ModelDef m)
    {
        var c = new ClipMaker(m, "death", 1.8f, WrapMode.ClampForever);
        // wings crumple, the body rolls onto its left side, neck and tail fall limp
        float lie = BodyW * 0.48f - BodyY;
        c.PosKeys("Body", (0f, Vector3.Zero), (0.5f, new Vector3(0, -0.5f, 0)), (1.2f, new Vector3(-0.1f, lie + 0.05f, 0)), (1.45f, new Vector3(-0.1f, lie + 0.15f, 0)), (1.8f, new Vector3(-0.1f, lie, 0)));
        // The roll follows the same key times as the height: 84 degrees on impact, back to 80 in
        // the 0.15 bounce at 1.45 s, then 86 at rest.
        c.Keys("Body", (0f, V(0)), (0.5f, V(6, 0, 10)), (1.2f, V(3, 0, 84)), (1.45f, V(2, 0, 80)), (1.8f, V(2, 0, 86)));
        // Starts from the folded pose of the ground clips. Limp is keyed twice so that the wings
        // are still from the impact on.
        WingKeys(c, (0f, Folded), (0.5f, Half), (1.2f, Limp), (1.8f, Limp));
        // With the body on its side, yaw acts up and down, so the growing negative yaw along the
        // neck lets it sink to the ground.
        c.Keys("Neck1", (0f, V(0)), (0.5f, V(15)), (1.2f, V(20, -25)), (1.8f, V(25, -30)));
        c.Keys("Neck2", (0f, V(0)), (0.8f, V(15, -10)), (1.8f, V(20, -20)));
        c.Keys("Neck3", (0f, V(0)), (1.8f, V(10, -15)));
        c.Keys("Head", (0f, V(0)), (1.0f, V(10, -10)), (1.8f, V(5, -20, 15)));
        c.Keys("Jaw", (0f, V(0)), (0.7f, V(25)), (1.8f, V(16)));
        PairKeys(c, "FrontLeg", (0f, V(0)), (0.6f, V(-20)), (1.8f, V(-25, 0, 8)));
        PairKeys(c, "HindLeg", (0f, V(0)), (0.6f, V(20)), (1.8f, V(25, 0, 8)));
        PairKeys(c, "FrontShin", (0f, V(0)), (1.8f, V(-35)));
        PairKeys(c, "HindShin", (0f, V(0)), (1.8f, V(30)));
        // The final yaw rises by 1.5 degrees per segment, from 5 at the base to 11 at the tip, so
        // the tail curls more towards its end.
        for (int i = 0; i < 5; i++) c.Keys(Tails[i], (0f, V(0)), (1.2f, V(-3, 4f + 1.5f * i)), (1.8f, V(-2, 5f + 1.5f * i)));
        c.Done();
    }
}
