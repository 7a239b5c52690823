/*
 * Builds a two-legged predator in code as a tree of named mesh parts, painted by functions of
 * position and normal, plus the clips that move those parts. Build is the entry point: it adds
 * each part after the one it hangs from, takes the skull and lower jaw from BuildHead and
 * BuildJaw, and calls AddClips last. The clip methods reach the parts through the same name
 * strings, so renaming a part in Build means renaming it in the clips as well. Each clip method
 * fills one ClipMaker and closes it with Done. The static fields are fixed names, sizes and
 * colours, and Build makes a new ModelDef per call.
 */
using System.Numerics;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Models.Wave;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The chaser: a fast two-legged predator about 6 m long, hips 1.9 m up, a big toothed head and a long balancing tail.
/// </summary>
internal static class Chaser
{
    /// <summary>
    /// Ordered from base to tip. Build chains the segments in this order and the clips use the
    /// index as distance along the tail, so a fourth name would also need longer r and len arrays
    /// and higher loop limits.
    /// </summary>
    public static readonly string[] Tails = { "Tail1", "Tail2", "Tail3" };
    /// <summary>
    /// Height of the Body pivot over y = 0. The foot length in Build and the final drop in Death
    /// are both derived from it; at 2.0 the foot would grow from 0.29 to 0.39 while thigh and shin
    /// kept their lengths.
    /// </summary>
    const float HipY = 1.9f;
    static readonly Color Back = new(0.30f, 0.33f, 0.17f), Side = new(0.50f, 0.50f, 0.28f), Belly = new(0.86f, 0.80f, 0.62f);
    static readonly Color Stripe = new(0.20f, 0.16f, 0.10f), Claw = new(0.14f, 0.12f, 0.10f), Tooth = new(0.95f, 0.93f, 0.86f), Crest = new(0.62f, 0.20f, 0.10f);

    /// <summary>Olive back with dark bands across it, a cream belly.</summary>
    static Paint Hide(float bandEvery = 0.42f, Vector3? bandOffset = null) => (p, n) =>
    {
        var c = Paints.Coat(Back, Side, Belly, 0.1f, 5f, -0.25f, 0.35f)(p, n);
        // The cut-off equals the lower end of the n.Y ramp below, so the bands fade out before the
        // belly instead of stopping at a hard edge.
        if (n.Y > -0.1f)
        {
            // Each part is painted in its own local coordinates, so the offset moves the pattern
            // to about where the part sits along the body. Without it the bands would restart at
            // every joint; null leaves the local position unchanged.
            var q = p + (bandOffset ?? Vector3.Zero);
            // The sine turns positive once per two bandEvery, so the default 0.42 gives one dark
            // band each 0.84 units. The noise shifts the phase from place to place and makes the
            // edges ragged.
            float band = MathF.Sin(q.Z / bandEvery * MathF.PI + Noise.Value(q * 3f) * 1.5f);
            float k = Paints.Step(0.55f, 0.85f, band) * Paints.Step(-0.1f, 0.5f, n.Y);
            c = Color.Lerp(c, Stripe, k * 0.85f);
        }
        return c;
    };

    public static ModelDef Build()
    {
        var m = new ModelDef("chaser", "Chaser");
        var skin = m.NewMaterial("skin", Color.White);

        // torso: hips at the pivot, chest forward and a little lower
        var body = new MeshBuilder();
        body.Loft(new[]
        {
            new Section(0, 0.05f, -0.75f, 0.30f, 0.32f),
            new Section(0, 0.02f, -0.35f, 0.40f, 0.45f),
            new Section(0, -0.04f, 0.25f, 0.44f, 0.55f),
            new Section(0, -0.06f, 0.85f, 0.40f, 0.52f),
            new Section(0, 0.02f, 1.35f, 0.30f, 0.40f),
            new Section(0, 0.12f, 1.65f, 0.22f, 0.28f),
        }, Vector3.UnitY, Hide(), 14, 2f, 0.4f, 3);
        m.Part("Body", null, new Vector3(0, HipY, 0), body, skin);

        // neck rising from the chest, head level at its end
        var nd = Vector3.Normalize(new Vector3(0, 0.75f, 1f));
        // The direction normalises to (0, 0.6, 0.8), a climb of about 37 degrees. The first ring
        // starts 0.15 behind the pivot, inside the chest, so no gap opens when the neck turns.
        var neck = new MeshBuilder();
        neck.Loft(new[]
        {
            new Section(-nd * 0.15f, 0.24f, 0.3f),
            new Section(nd * 0.4f, 0.2f, 0.24f),
            new Section(nd * 0.85f, 0.17f, 0.2f),
        }, Vector3.UnitY, Hide(0.3f, new Vector3(0, 0, 1.5f)), 10, 2f, 0.4f);
        m.Part("Neck", "Body", new Vector3(0, 0.15f, 1.5f), neck, skin);

        var head = new MeshBuilder();
        BuildHead(head);
        // The pivot lies on the last neck ring, at (0, 0.51, 0.68) from the neck's own pivot, so
        // the head turns about the end of the neck. Changing the 0.85 here means changing that
        // ring too.
        m.Part("Head", "Neck", nd * 0.85f, head, skin);
        var jaw = new MeshBuilder();
        BuildJaw(jaw);
        m.Part("Jaw", "Head", new Vector3(0, -0.14f, 0.1f), jaw, skin);

        // small arms with claws
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            // Shapes are written for the left side, which is negative X, and the scale of -1
            // reflects them for the right. It acts on the mesh only, so the part offset below
            // needs its own sign.
            var b = new MeshBuilder { Transform = left ? Matrix4x4.Identity : Matrix4x4.CreateScale(-1, 1, 1) };
            b.Chain(new[] { new Vector3(0.02f, 0.02f, 0), new Vector3(-0.06f, -0.22f, 0.1f), new Vector3(-0.05f, -0.34f, 0.3f) }, new[] { 0.08f, 0.05f, 0.035f }, Hide(), 6);
            for (int k = 0; k < 2; k++)
            {
                var f = new Vector3(-0.05f + k * 0.03f, -0.36f, 0.32f);
                b.Chain(new[] { f, f + new Vector3(0, -0.04f, 0.08f), f + new Vector3(0, -0.1f, 0.1f) }, new[] { 0.02f, 0.012f, 0f }, Paints.Solid(Claw), 4);
            }
            m.Part(left ? "ArmL" : "ArmR", "Body", new Vector3(left ? -0.3f : 0.3f, -0.22f, 1.2f), b, skin);
        }

        // legs: thigh down and forward, shin down and back, a long foot down to the toes
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            string s = left ? "L" : "R";
            var mirror = left ? Matrix4x4.Identity : Matrix4x4.CreateScale(-1, 1, 1);
            // Knee and ankle serve twice, as the ends of the thigh and shin shapes and as the
            // offsets of the next part, which keeps mesh and joint together. Both have X = 0 and
            // need no mirroring.
            var knee = new Vector3(0, -0.78f, 0.28f);
            var ankle = new Vector3(0, -0.78f, -0.3f);
            var thigh = new MeshBuilder { Transform = mirror };
            thigh.Loft(new[]
            {
                new Section(-0.02f, 0.3f, -0.05f, 0.28f, 0.34f),
                new Section(-0.05f, -0.25f, 0.08f, 0.28f, 0.32f),
                new Section(0f, knee.Y + 0.05f, knee.Z - 0.02f, 0.13f, 0.15f),
                new Section(0f, knee.Y - 0.05f, knee.Z, 0.11f, 0.12f),
            }, Vector3.UnitZ, Hide(), 10, 2f, 0.3f, 2);
            m.Part("Thigh" + s, "Body", new Vector3(left ? -0.36f : 0.36f, -0.05f, 0f), thigh, skin);

            var shin = new MeshBuilder { Transform = mirror };
            shin.Chain(new[] { new Vector3(0, 0.05f, 0.02f), new Vector3(0, -0.4f, -0.15f), ankle }, new[] { 0.12f, 0.09f, 0.07f }, Hide(), 8);
            m.Part("Shin" + s, "Thigh" + s, knee, shin, skin);

            // What remains of the hip height after the 0.05 hip offset and the two 0.78 drops: 1.9
            // - 0.05 - 0.78 - 0.78 = 0.29. The literals repeat those of the thigh offset, knee and
            // ankle and must change with them, or the feet leave the ground.
            float footDrop = HipY - 0.05f - 0.78f - 0.78f;
            var foot = new MeshBuilder { Transform = mirror };
            foot.Chain(new[] { new Vector3(0, 0.04f, 0), new Vector3(0, -footDrop * 0.6f, 0.08f), new Vector3(0, -footDrop + 0.06f, 0.16f) }, new[] { 0.07f, 0.06f, 0.07f }, Hide(), 7);
            for (int t = -1; t <= 1; t++)
            {
                // The toe centre is 0.05 above the ground with a radius of 0.05, and its tip 0.03
                // above with a radius of 0.03, so the underside rests on y = 0 along its length.
                var toe = new Vector3(t * 0.06f, -footDrop + 0.05f, 0.18f);
                var tip = toe + new Vector3(t * 0.07f, -0.02f, 0.32f - MathF.Abs(t) * 0.06f);
                foot.Chain(new[] { toe, Vector3.Lerp(toe, tip, 0.6f), tip }, new[] { 0.05f, 0.04f, 0.03f }, Paints.Coat(Side, Side, Belly, 0.1f, 6f), 6);
                foot.Chain(new[] { tip - new Vector3(0, 0, 0.02f), tip + new Vector3(t * 0.01f, -0.02f, 0.1f) }, new[] { 0.03f, 0f }, Paints.Solid(Claw), 4);
            }
            m.Part("Foot" + s, "Shin" + s, ankle, foot, skin);
        }

        // tail: three tapering segments held out straight behind
        float[] r = { 0.3f, 0.2f, 0.12f, 0.03f };
        // There is one radius more than there are lengths, because segment i tapers from r[i] to
        // r[i + 1] and the next one starts with the radius where this one ended.
        float[] len = { 1.15f, 1.05f, 1.05f };
        string parent = "Body";
        var at = new Vector3(0, 0.08f, -0.7f);
        float z = -0.7f;
        for (int i = 0; i < 3; i++)
        {
            var d = Vector3.Normalize(new Vector3(0, i == 0 ? -0.08f : 0.02f, -1f));
            var tb = new MeshBuilder();
            // The rings reach past both joints: the first segment starts 0.18 before its pivot and
            // ends 0.06 beyond its length of 1.15. The overlap hides the seam when the tail bends.
            tb.Loft(new[]
            {
                new Section(-d * (r[i] * 0.6f), r[i] * 0.95f, r[i] * 1.05f),
                new Section(d * (len[i] * 0.5f), (r[i] + r[i + 1]) * 0.5f, (r[i] + r[i + 1]) * 0.55f),
                new Section(d * (len[i] + r[i + 1] * 0.3f), r[i + 1], r[i + 1] * 1.1f),
            }, Vector3.UnitY, Hide(0.42f, new Vector3(0, 0, z)), 10, 2f, 0.4f);
            m.Part(Tails[i], parent, at, tb, skin);
            parent = Tails[i];
            // The next pivot is the end of this segment, relative to this segment. In parallel z
            // follows the position along the body for the paint: -0.7, -1.85, -2.9.
            at = d * len[i];
            z -= len[i];
        }

        m.DefaultClip = "idle";
        AddClips(m);
        return m;
    }

    static void BuildHead(MeshBuilder b)
    {
        var hide = Hide(0.25f, new Vector3(0, 0, 2.4f));
        // deep skull, long box of a snout
        b.Loft(new[]
        {
            new Section(0, 0.02f, -0.2f, 0.16f, 0.2f),
            new Section(0, 0.04f, 0.02f, 0.22f, 0.26f),
            new Section(0, 0.02f, 0.3f, 0.19f, 0.24f),
            new Section(0, -0.02f, 0.62f, 0.15f, 0.19f),
            new Section(0, -0.04f, 0.85f, 0.12f, 0.15f),
        }, Vector3.UnitY, hide, 12, 2.6f, 0.4f, 2);
        // crests over the eyes, eyes
        for (int s = -1; s <= 1; s += 2)
        {
            b.Ellipsoid(new Vector3(s * 0.14f, 0.24f, 0.15f), new Vector3(0.05f, 0.07f, 0.12f), Paints.Solid(Crest), 8, 5, new Vector3(-15, 0, s * -15));
            b.Ellipsoid(new Vector3(s * 0.19f, 0.11f, 0.12f), new Vector3(0.04f, 0.045f, 0.05f), Paints.Solid(new Color(0.85f, 0.6f, 0.1f)), 6, 4);
            b.Ellipsoid(new Vector3(s * 0.205f, 0.11f, 0.13f), new Vector3(0.018f, 0.04f, 0.025f), Paints.Solid(new Color(0.05f, 0.03f, 0.02f)), 5, 3);
        }
        // Each tuple is base position, direction, length and base radius. The rows step inwards
        // from x = 0.15 to 0.10 because the snout narrows towards the front.
        var teeth = new List<(Vector3, Vector3, float, float)>();
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 6; k++)
                teeth.Add((new Vector3(s * (0.15f - k * 0.01f), -0.15f + k * 0.004f, 0.25f + k * 0.11f), new Vector3(0, -1f, 0.15f), 0.07f, 0.018f));
        b.Spikes(teeth, Paints.Solid(Tooth));
    }

    static void BuildJaw(MeshBuilder b)
    {
        var under = Paints.Coat(Side, Side, Belly, 0.06f, 8f, -0.1f, 0.6f);
        // Faces pointing mostly upwards are the floor of the mouth and turn red; the rest gets the
        // hide colours.
        Paint paint = (p, n) => n.Y > 0.6f ? new Color(0.5f, 0.15f, 0.14f) : under(p, n);
        b.Loft(new[]
        {
            new Section(0, 0f, -0.2f, 0.15f, 0.08f),
            new Section(0, -0.04f, 0.2f, 0.16f, 0.09f),
            new Section(0, -0.02f, 0.55f, 0.12f, 0.07f),
            new Section(0, 0f, 0.78f, 0.09f, 0.05f),
        }, Vector3.UnitY, paint, 10, 2.5f, 0.5f);
        var teeth = new List<(Vector3, Vector3, float, float)>();
        // With the jaw hinge at z = 0.1 these teeth stand at 0.28 to 0.76 in head space, and their
        // x of 0.12 to 0.08 keeps them inside the upper row when the mouth shuts.
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 5; k++)
                teeth.Add((new Vector3(s * (0.12f - k * 0.01f), 0.04f, 0.18f + k * 0.12f), new Vector3(0, 1f, 0.15f), 0.06f, 0.016f));
        b.Spikes(teeth, Paints.Solid(Tooth));
    }

    // ---------------------------------------------------------------- clips
    static void AddClips(ModelDef m)
    {
        Idle(m);
        Gait(m, "walk", 1.0f, 24f, 0.05f, 4f, 0.5f);
        // The same motion is registered under both spellings, and each pass builds a clip of its
        // own, so a change to the numbers reaches both.
        foreach (var n in new[] { "run", "Run" }) Gait(m, n, 0.55f, 40f, 0.12f, 14f, 1f);
        foreach (var n in new[] { "attack", "Allosaurus_Attack01" }) Attack(m, n);
        Death(m);
    }

    static void Idle(ModelDef m)
    {
        var c = new ClipMaker(m, "idle", 5f, WrapMode.Loop);
        c.CyclePos("Body", 10, p => new Vector3(0, 0.025f * Sin(p * 3f), 0));
        c.Cycle("Body", 10, p => V(1.5f * Sin(p * 3f, 0.2f)));
        // The first and last keys of each track are equal, so the loop closes without a jump. The
        // same holds for the keyed tracks in Attack.
        c.Keys("Neck", (0f, V(0)), (1.2f, V(-6, 16)), (2.2f, V(-4, 14)), (3.2f, V(8, -16)), (4.2f, V(6, -12)), (5f, V(0)));
        c.Keys("Head", (0f, V(0)), (1.2f, V(4, 10, 6)), (2.4f, V(2, 8)), (3.2f, V(-4, -8, -5)), (5f, V(0)));
        c.Keys("Jaw", (0f, V(2)), (2.6f, V(2)), (2.9f, V(22)), (3.3f, V(2)), (5f, V(2)));
        // The lambda captures k, a fresh copy per pass, since i is one variable shared by the
        // whole loop. The growing negative phase makes each segment trail the one before it, so a
        // wave runs to the tip.
        for (int i = 0; i < 3; i++) { int k = i; c.Cycle(Tails[i], 10, p => V(2f * Sin(p * 2f, -k * 0.1f), 6f * Sin(p, -k * 0.12f))); }
        c.Cycle("ArmL", 10, p => V(6f * Sin(p * 2f)));
        c.Cycle("ArmR", 10, p => V(6f * Sin(p * 2f, 0.3f)));
        c.Done();
    }

    static void Gait(ModelDef m, string name, float period, float swing, float bob, float lean, float effort)
    {
        var c = new ClipMaker(m, name, period, WrapMode.Loop);
        for (int side = 0; side < 2; side++)
        {
            string s = side == 0 ? "L" : "R";
            // Half a cycle between the legs, so one swings forward while the other pushes back.
            float o = side * 0.5f;
            // Positive pitch tips the body forward and swings a leg back. The thigh therefore
            // takes off 0.6 of the lean it inherits from Body; running gives 40 * sine - 8.4, from
            // -48.4 to 31.6 degrees.
            c.Cycle("Thigh" + s, 20, p => V(swing * Sin(p, o) - lean * 0.6f));
            // knee folds while the foot swings forward, the foot flexes at push-off
            c.Cycle("Shin" + s, 20, p => V(-swing * 1.2f * MathF.Max(0f, -Cos(p, o)) + lean * 0.3f));
            // The first term runs against the shin's fold, 26.4 degrees against 28.8 when walking,
            // so the foot keeps nearly the same slant while the leg comes forward.
            c.Cycle("Foot" + s, 20, p => V(swing * 1.1f * MathF.Max(0f, -Cos(p, o + 0.1f)) - swing * 0.3f * MathF.Max(0f, Sin(p, o)) + lean * 0.3f));
        }
        // Subtracting bob keeps the offset between -2 * bob and 0, so the body only sinks from its
        // built height, by up to 0.24 in a run. It dips twice per cycle, once for each step.
        c.CyclePos("Body", 20, p => new Vector3(0, bob * Cos(p * 2f) - bob, 0));
        c.Cycle("Body", 20, p => V(lean + 2f * effort * Sin(p * 2f, 0.1f), 4f * Sin(p), 3f * Sin(p)));
        // Neck and head take back 0.6 and 0.3 of the lean, which leaves the head nearly level: 14
        // - 8.4 - 4.2 = 1.4 degrees in a run. The three tail segments do likewise with 0.35 each.
        c.Cycle("Neck", 20, p => V(-lean * 0.6f - 3f * Sin(p * 2f, 0.2f), -3f * Sin(p)));
        c.Cycle("Head", 20, p => V(-lean * 0.3f + 3f * Sin(p * 2f, 0.3f)));
        c.Cycle("Jaw", 20, p => V(4f + 6f * effort * MathF.Max(0f, Sin(p * 2f))));
        for (int i = 0; i < 3; i++) { int k = i; c.Cycle(Tails[i], 20, p => V(-lean * 0.35f + 3f * Sin(p * 2f, -k * 0.1f), -8f * Sin(p, -k * 0.1f))); }
        // Half a cycle away from ArmR and from the left thigh, so each arm swings against the leg
        // on its own side.
        c.Cycle("ArmL", 20, p => V(10f * effort * Sin(p, 0.5f) - 10f * effort));
        c.Cycle("ArmR", 20, p => V(10f * effort * Sin(p) - 10f * effort));
        c.Done();
    }

    static void Attack(ModelDef m, string name)
    {
        float len = 1.2f;
        var c = new ClipMaker(m, name, len, WrapMode.Loop);
        // rear back, lunge with the jaws wide, snap shut
        c.PosKeys("Body", (0f, Vector3.Zero), (len * 0.3f, new Vector3(0, 0.05f, -0.25f)), (len * 0.5f, new Vector3(0, -0.2f, 0.5f)), (len * 0.7f, new Vector3(0, -0.15f, 0.35f)), (len, Vector3.Zero));
        c.Keys("Body", (0f, V(0)), (len * 0.3f, V(-8)), (len * 0.5f, V(14)), (len * 0.7f, V(10)), (len, V(0)));
        c.Keys("Neck", (0f, V(0)), (len * 0.3f, V(-15)), (len * 0.5f, V(10)), (len * 0.7f, V(5)), (len, V(0)));
        c.Keys("Head", (0f, V(0)), (len * 0.3f, V(-10)), (len * 0.5f, V(5)), (len, V(0)));
        // The jaws are widest at 0.576 s and shut at 0.672 s, either side of the furthest reach of
        // the lunge at 0.6 s. Moving the Body keys means moving these too, or the bite closes on
        // the way in or out.
        c.Keys("Jaw", (0f, V(4)), (len * 0.3f, V(38)), (len * 0.48f, V(45)), (len * 0.56f, V(2)), (len * 0.8f, V(10)), (len, V(4)));
        c.Keys("ThighL", (0f, V(0)), (len * 0.3f, V(-10)), (len * 0.5f, V(-30)), (len * 0.7f, V(-20)), (len, V(0)));
        c.Keys("ShinL", (0f, V(0)), (len * 0.5f, V(-20)), (len, V(0)));
        c.Keys("ThighR", (0f, V(0)), (len * 0.3f, V(5)), (len * 0.5f, V(25)), (len, V(0)));
        c.Keys("ShinR", (0f, V(0)), (len * 0.5f, V(10)), (len, V(0)));
        c.Keys("FootR", (0f, V(0)), (len * 0.5f, V(-25)), (len, V(0)));
        for (int i = 0; i < 3; i++) { int k = i; c.Keys(Tails[i], (0f, V(0)), (len * 0.3f, V(6, 8)), (len * 0.5f, V(-12 - 3 * k, -6)), (len, V(0))); }
        c.Keys("ArmL", (0f, V(0)), (len * 0.5f, V(-40)), (len, V(0)));
        c.Keys("ArmR", (0f, V(0)), (len * 0.5f, V(-45)), (len, V(0)));
        c.Done();
    }

    static void Death(ModelDef m)
    {
        float len = 1.6f;
        // The clip holds its last frame, so the final keys are the lying pose and do not return to
        // zero.
        var c = new ClipMaker(m, "death", len, WrapMode.ClampForever);
        // Offset that leaves the pivot 0.42 above the ground, close to the torso's half width of
        // 0.44, since the body ends on its side: 0.42 - 1.9 = -1.48.
        float lie = 0.42f - HipY;
        // The body comes down at 1.2 s, bounces 0.08 higher at 1.41 s and settles. The roll below
        // goes 84, 80, 86 at the same times, so height and roll must be retimed together.
        c.PosKeys("Body", (0f, Vector3.Zero), (len * 0.35f, new Vector3(0, -0.6f, 0.1f)), (len * 0.75f, new Vector3(-0.1f, lie + 0.04f, 0.2f)), (len * 0.88f, new Vector3(-0.1f, lie + 0.12f, 0.2f)), (len, new Vector3(-0.1f, lie, 0.2f)));
        c.Keys("Body", (0f, V(0)), (len * 0.35f, V(12, 0, 15)), (len * 0.75f, V(4, 0, 84)), (len * 0.88f, V(3, 0, 80)), (len, V(2, 0, 86)));
        // Once the body has rolled over, yaw moves the neck up and down instead of sideways; the
        // -35 lets it sag to the floor, as the positive yaw does for the tail.
        c.Keys("Neck", (0f, V(0)), (len * 0.5f, V(20, -10)), (len, V(25, -35)));
        c.Keys("Head", (0f, V(0)), (len * 0.5f, V(10)), (len, V(5, -15, 10)));
        c.Keys("Jaw", (0f, V(4)), (len * 0.6f, V(30)), (len, V(18)));
        c.Keys("ThighL", (0f, V(0)), (len * 0.4f, V(-35)), (len, V(-25)));
        c.Keys("ShinL", (0f, V(0)), (len * 0.4f, V(-45)), (len, V(-25)));
        c.Keys("ThighR", (0f, V(0)), (len * 0.4f, V(-20)), (len, V(-40, 0, -10)));
        c.Keys("ShinR", (0f, V(0)), (len * 0.4f, V(-60)), (len, V(-50)));
        c.Keys("FootL", (0f, V(0)), (len, V(30)));
        c.Keys("FootR", (0f, V(0)), (len, V(50)));
        for (int i = 0; i < 3; i++) { int k = i; c.Keys(Tails[i], (0f, V(0)), (len * 0.75f, V(-4, 4 + 2 * k)), (len, V(-2, 5 + 2 * k))); }
        c.Keys("ArmL", (0f, V(0)), (len, V(-30, 0, 20)));
        c.Keys("ArmR", (0f, V(0)), (len, V(-50)));
        c.Done();
    }
}
