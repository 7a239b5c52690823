/*
 * Generates four-legged animals from numbers: a QuadSpec describes proportions, colours and gait,
 * and Build turns it into a ModelDef with meshes, a part tree and clips. The tree starts at the
 * body, with neck, tail and upper legs on it, the head on the neck, the jaw on the head and the
 * shins on the legs. Animal-specific shapes and markings enter through the spec's delegates, which
 * Build and its helpers call with the mesh or paint of that part. AddClips runs last and addresses
 * the parts by name, so the names in Build, Legs, Shins and the clip methods must agree.
 */
using System.Numerics;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Models.Wave;

namespace Wyrmshot.Assets.Models;

/// <summary>The shape, colours and gait of one four-legged animal (metres; the animal stands on y = 0 facing +z).</summary>
internal sealed class QuadSpec
{
    /// <summary>
    /// Key names the model and also picks the attack style: Attack compares it with fixed strings,
    /// so a renamed animal falls back to biting.
    /// </summary>
    public required string Key, RootName;
    /// <summary>
    /// ShoulderH is the height of the torso's top line, because BodyY is taken half a body height
    /// below it. BodyW and BodyH are full sizes, which Build halves for its rings.
    /// </summary>
    public float ShoulderH = 1f, BodyLen = 1.5f, BodyW = 0.5f, BodyH = 0.6f;
    /// <summary>Torso outline from rump (0) to chest front (1): (position 0..1, width, depth, centre height) as fractions of the body size.</summary>
    public (float z, float w, float h, float y)[] Profile =
    {
        (0.00f, 0.45f, 0.50f, 0.04f), (0.08f, 0.86f, 0.86f, 0.03f), (0.28f, 0.96f, 0.92f, 0.02f),
        (0.50f, 0.88f, 0.82f, 0.06f), (0.72f, 0.98f, 1.00f, -0.02f), (0.90f, 0.86f, 0.94f, 0.02f), (1.00f, 0.50f, 0.60f, 0.10f),
    };
    /// <summary>
    /// Radii in metres, except that FootLen sets the height of a hoof or paw and, for paws, also
    /// the length.
    /// </summary>
    public float LegTopR = 0.08f, LegKneeR = 0.05f, LegFootR = 0.04f, ThighR = 0.14f, FootLen = 0.08f;
    /// <summary>
    /// LegSpread is a fraction of body width measured from the centre line, LegInset a fraction of
    /// body length measured from each end. HindThigh multiplies ThighR for the hind legs only.
    /// </summary>
    public float LegSpread = 0.30f, LegInset = 0.17f, HindThigh = 1.25f;
    /// <summary>
    /// NeckAngle is in degrees above the horizontal, and a negative value lowers the head, as on
    /// the rhino. NeckDepth stretches the neck's vertical radius over its sideways one.
    /// </summary>
    public float NeckLen = 0.5f, NeckAngle = 40f, NeckR = 0.12f, NeckDepth = 1.5f;
    public float HeadLen = 0.45f, HeadW = 0.22f, HeadH = 0.22f;
    /// <summary>
    /// Widths and heights are fractions of the head's, 0 at the root and 1 at the tip. SnoutDrop is
    /// how far the tip sinks as a fraction of HeadH, SnoutLen the length as a fraction of HeadLen.
    /// BuildJaw reads the same values, so the jaw follows the snout.
    /// </summary>
    public float SnoutW0 = 0.8f, SnoutH0 = 0.8f, SnoutW1 = 0.45f, SnoutH1 = 0.45f, SnoutDrop = 0.2f, SnoutLen = 0.65f;
    public float EarLen = 0.12f, EarW = 0.07f, EarTilt = 20f;
    /// <summary>
    /// TailDroop is in degrees: 0 points straight back, 90 straight down. TailBush at 1 or below
    /// gives a plain taper; above 1 it swells the middle.
    /// </summary>
    public float TailLen = 0.3f, TailR = 0.04f, TailDroop = 60f, TailBush = 1f;
    /// <summary>
    /// Ear and Muzzle count as not given when their alpha is 0; the ears then take Back, and the
    /// muzzle takes Belly.
    /// </summary>
    public Color Back, Side, Belly, Leg, Foot, Nose = new(0.08f, 0.07f, 0.07f), Eye = new(0.05f, 0.04f, 0.03f), Ear, TailTip, Muzzle;
    public float CoatNoise = 0.10f, CoatNoiseScale = 6f;
    public bool Hooves = true;
    /// <summary>
    /// Scales the standard eyes; 0 leaves them out, for a head whose extras bring their own.
    /// </summary>
    public float EyeSize = 1f;
    /// <summary>Extra colouring of the torso (rump patch, chest blaze): gets the plain coat paint, returns the final one.</summary>
    public Func<Paint, Paint>? BodyPaint;
    /// <summary>
    /// Wraps the head's coat in the same way, for skull and snout. The jaw has its own paint and
    /// does not pass through here.
    /// </summary>
    public Func<Paint, Paint>? HeadPaint;
    /// <summary>
    /// Called after the part's standard shapes, with the same builder, so coordinates are in that
    /// part's axes and the added geometry moves with the part.
    /// </summary>
    public Action<MeshBuilder, QuadSpec>? HeadExtras, BodyExtras, JawExtras;
    // gait
    public float WalkPeriod = 1.1f, RunPeriod = 0.55f, WalkSwing = 22f, RunSwing = 38f, Bob = 0.03f;
    /// <summary>
    /// Picks the idle clip: grazing with the head down, or looking round.
    /// </summary>
    public bool Grazer;
    public float IdleSpeed = 1f;

    // derived
    public float BodyY => ShoulderH - BodyH * 0.5f;
    /// <summary>
    /// Slightly below the body's centre, so the leg tops start inside the torso. It is also the leg
    /// length. For the stag: BodyY = 1.45 - 0.36 = 1.09, less 0.08 * 0.72, gives 1.032.
    /// </summary>
    public float HipY => BodyY - BodyH * 0.08f;
}

/// <summary>The six game animals: fox, stag, wolf, boar, rhino and hippo.</summary>
internal static class Quadrupeds
{
    /// <summary>
    /// The order is part of the contract: index 0 and 1 are front, even is left. Build and Gait
    /// derive both facts from the index, and Shins must keep the same order.
    /// </summary>
    public static readonly string[] Legs = { "FrontLegL", "FrontLegR", "HindLegL", "HindLegR" };
    public static readonly string[] Shins = { "FrontShinL", "FrontShinR", "HindShinL", "HindShinR" };

    // ---------------------------------------------------------------- the animals
    public static QuadSpec Fox() => new()
    {
        Key = "fox", RootName = "Fox",
        ShoulderH = 0.40f, BodyLen = 0.62f, BodyW = 0.19f, BodyH = 0.22f,
        LegTopR = 0.032f, LegKneeR = 0.02f, LegFootR = 0.017f, ThighR = 0.055f, FootLen = 0.05f, Hooves = false,
        NeckLen = 0.16f, NeckAngle = 35f, NeckR = 0.05f, EyeSize = 0.8f,
        HeadLen = 0.19f, HeadW = 0.11f, HeadH = 0.09f, SnoutW1 = 0.28f, SnoutH1 = 0.3f, SnoutLen = 0.75f, SnoutDrop = 0.25f,
        EarLen = 0.075f, EarW = 0.05f, EarTilt = 12f,
        TailLen = 0.40f, TailR = 0.055f, TailDroop = 35f, TailBush = 1.6f,
        Back = new(0.72f, 0.30f, 0.08f), Side = new(0.86f, 0.42f, 0.12f), Belly = new(0.95f, 0.92f, 0.86f),
        Leg = new(0.10f, 0.08f, 0.07f), Foot = new(0.06f, 0.05f, 0.05f), Ear = new(0.12f, 0.08f, 0.06f),
        TailTip = new(0.97f, 0.96f, 0.93f), Muzzle = new(0.96f, 0.94f, 0.90f),
        CoatNoise = 0.06f, CoatNoiseScale = 18f,
        WalkPeriod = 0.6f, RunPeriod = 0.34f, WalkSwing = 24f, RunSwing = 42f, Bob = 0.012f,
        BodyPaint = coat => (p, n) =>
        {
            // white throat and chest at the front of the torso
            var c = coat(p, n);
            // The edges are in metres in body axes. The fox's torso ends at z = 0.31, so the white
            // fades in from 0.15 and is complete at 0.27. The second factor limits it to faces
            // that turn downward. A new BodyLen needs new edges.
            float chest = Paints.Step(0.15f, 0.27f, p.Z) * Paints.Step(0.2f, -0.5f, n.Y + n.Z * 0.3f);
            return Color.Lerp(c, new Color(0.96f, 0.94f, 0.9f), chest);
        },
    };

    /// <summary>
    /// The one grazer among these animals. Its profile narrows to 0.76 of the height at mid-body
    /// and returns to 1.00 at the chest, which gives the tucked-up belly of a runner.
    /// </summary>
    public static QuadSpec Stag() => new()
    {
        Key = "stag", RootName = "Stag",
        ShoulderH = 1.45f, BodyLen = 1.75f, BodyW = 0.52f, BodyH = 0.72f,
        Profile = new[]
        {
            (0.00f, 0.45f, 0.55f, 0.06f), (0.08f, 0.86f, 0.88f, 0.05f), (0.28f, 0.95f, 0.90f, 0.04f),
            (0.50f, 0.82f, 0.76f, 0.10f), (0.72f, 0.96f, 1.00f, -0.02f), (0.90f, 0.84f, 0.96f, 0.03f), (1.00f, 0.48f, 0.62f, 0.14f),
        },
        LegTopR = 0.085f, LegKneeR = 0.045f, LegFootR = 0.035f, ThighR = 0.17f, FootLen = 0.07f,
        NeckLen = 0.75f, NeckAngle = 52f, NeckR = 0.13f, NeckDepth = 1.6f,
        HeadLen = 0.50f, HeadW = 0.20f, HeadH = 0.21f, SnoutW1 = 0.55f, SnoutH1 = 0.5f, SnoutLen = 0.7f, SnoutDrop = 0.35f,
        EarLen = 0.20f, EarW = 0.09f, EarTilt = 55f,
        TailLen = 0.16f, TailR = 0.045f, TailDroop = 70f,
        Back = new(0.36f, 0.20f, 0.11f), Side = new(0.55f, 0.32f, 0.17f), Belly = new(0.80f, 0.70f, 0.56f),
        Leg = new(0.40f, 0.26f, 0.15f), Foot = new(0.10f, 0.08f, 0.07f), Ear = new(0.45f, 0.30f, 0.19f),
        TailTip = new(0.30f, 0.18f, 0.10f), Muzzle = new(0.22f, 0.16f, 0.12f),
        WalkPeriod = 1.15f, RunPeriod = 0.6f, WalkSwing = 20f, RunSwing = 38f, Bob = 0.03f, Grazer = true,
        BodyPaint = coat => (p, n) =>
        {
            // pale rump patch, a darker shaggy neck base
            var c = coat(p, n);
            // The three factors are multiplied, so the patch needs all of them: the last stretch
            // before the rear end at z = -0.875, a normal that does not face down, and one that
            // faces back.
            float rump = Paints.Step(-0.62f, -0.80f, p.Z) * Paints.Step(-0.6f, 0.1f, n.Y) * Paints.Step(-0.2f, -0.6f, n.Z);
            c = Color.Lerp(c, new Color(0.86f, 0.78f, 0.62f), rump);
            // The dark neck base covers the front of the torso from z = 0.55 on, on faces turned
            // up. It is mixed in at 0.8 at most, so some coat remains visible.
            float mane = Paints.Step(0.55f, 0.85f, p.Z) * Paints.Step(-0.2f, 0.4f, n.Y);
            return Color.Lerp(c, new Color(0.30f, 0.19f, 0.11f), mane * 0.8f);
        },
        HeadExtras = StagAntlers,
    };

    /// <summary>
    /// The deep chest comes from the profile: at 0.72 the torso has its full height of 0.40, at
    /// mid-body only 0.74 of it, about 0.30.
    /// </summary>
    public static QuadSpec Wolf() => new()
    {
        Key = "wolf", RootName = "Wolf",
        ShoulderH = 0.80f, BodyLen = 1.05f, BodyW = 0.30f, BodyH = 0.40f,
        Profile = new[]
        {
            (0.00f, 0.45f, 0.50f, 0.06f), (0.08f, 0.84f, 0.82f, 0.05f), (0.28f, 0.88f, 0.80f, 0.06f),
            (0.50f, 0.84f, 0.74f, 0.10f), (0.72f, 1.00f, 1.00f, -0.03f), (0.90f, 0.92f, 0.98f, 0.02f), (1.00f, 0.58f, 0.66f, 0.10f),
        },
        LegTopR = 0.05f, LegKneeR = 0.032f, LegFootR = 0.028f, ThighR = 0.09f, FootLen = 0.08f, Hooves = false,
        NeckLen = 0.30f, NeckAngle = 30f, NeckR = 0.10f, NeckDepth = 1.4f, EyeSize = 0.7f,
        HeadLen = 0.32f, HeadW = 0.17f, HeadH = 0.15f, SnoutW1 = 0.36f, SnoutH1 = 0.38f, SnoutLen = 0.7f, SnoutDrop = 0.22f,
        EarLen = 0.10f, EarW = 0.065f, EarTilt = 10f,
        TailLen = 0.48f, TailR = 0.05f, TailDroop = 55f, TailBush = 1.4f,
        Back = new(0.30f, 0.29f, 0.28f), Side = new(0.52f, 0.50f, 0.47f), Belly = new(0.80f, 0.78f, 0.74f),
        Leg = new(0.58f, 0.55f, 0.50f), Foot = new(0.30f, 0.28f, 0.26f), Ear = new(0.35f, 0.33f, 0.31f),
        TailTip = new(0.15f, 0.14f, 0.14f), Muzzle = new(0.80f, 0.78f, 0.74f),
        CoatNoise = 0.14f, CoatNoiseScale = 10f,
        WalkPeriod = 0.85f, RunPeriod = 0.42f, WalkSwing = 24f, RunSwing = 42f, Bob = 0.02f,
    };

    /// <summary>
    /// The bulk sits forward: the profile peaks at 1.04 of the body height at position 0.82, and
    /// the neck rises only 5 degrees, so the head continues the line of the shoulders.
    /// </summary>
    public static QuadSpec Boar() => new()
    {
        Key = "boar", RootName = "Boar",
        ShoulderH = 0.90f, BodyLen = 1.35f, BodyW = 0.46f, BodyH = 0.62f,
        Profile = new[]
        {
            (0.00f, 0.50f, 0.55f, 0.00f), (0.10f, 0.86f, 0.86f, 0.00f), (0.35f, 0.92f, 0.92f, 0.02f),
            (0.60f, 0.98f, 0.98f, 0.03f), (0.82f, 1.00f, 1.04f, 0.04f), (0.95f, 0.86f, 0.96f, 0.05f), (1.00f, 0.62f, 0.74f, 0.06f),
        },
        LegTopR = 0.07f, LegKneeR = 0.045f, LegFootR = 0.035f, ThighR = 0.15f, FootLen = 0.06f, LegSpread = 0.28f,
        NeckLen = 0.22f, NeckAngle = 5f, NeckR = 0.20f, NeckDepth = 1.2f, EyeSize = 0.55f,
        HeadLen = 0.50f, HeadW = 0.28f, HeadH = 0.30f, SnoutW0 = 0.75f, SnoutH0 = 0.75f, SnoutW1 = 0.42f, SnoutH1 = 0.38f, SnoutLen = 0.72f, SnoutDrop = 0.45f,
        EarLen = 0.12f, EarW = 0.09f, EarTilt = 35f,
        TailLen = 0.22f, TailR = 0.02f, TailDroop = 75f,
        Back = new(0.13f, 0.09f, 0.06f), Side = new(0.27f, 0.19f, 0.13f), Belly = new(0.33f, 0.26f, 0.20f),
        Leg = new(0.16f, 0.12f, 0.09f), Foot = new(0.07f, 0.06f, 0.05f), Ear = new(0.18f, 0.13f, 0.10f),
        TailTip = new(0.10f, 0.08f, 0.06f), Muzzle = new(0.36f, 0.27f, 0.24f), Nose = new(0.45f, 0.33f, 0.31f),
        CoatNoise = 0.22f, CoatNoiseScale = 14f,
        WalkPeriod = 0.8f, RunPeriod = 0.4f, WalkSwing = 20f, RunSwing = 34f, Bob = 0.02f,
        BodyExtras = BoarBristles,
        HeadExtras = BoarTusks,
    };

    /// <summary>
    /// With NeckAngle at -12 the head hangs low: over a neck of 0.45 it drops about 0.09 below the
    /// neck's base.
    /// </summary>
    public static QuadSpec Rhino() => new()
    {
        Key = "rhino", RootName = "Rhino",
        ShoulderH = 1.70f, BodyLen = 2.9f, BodyW = 1.15f, BodyH = 1.10f,
        Profile = new[]
        {
            (0.00f, 0.50f, 0.55f, 0.02f), (0.08f, 0.86f, 0.86f, 0.02f), (0.30f, 0.98f, 0.98f, 0.00f),
            (0.55f, 1.00f, 1.00f, -0.02f), (0.78f, 0.96f, 1.00f, 0.00f), (0.92f, 0.84f, 0.92f, 0.06f), (1.00f, 0.60f, 0.70f, 0.10f),
        },
        LegTopR = 0.19f, LegKneeR = 0.15f, LegFootR = 0.15f, ThighR = 0.33f, FootLen = 0.10f, LegSpread = 0.30f, LegInset = 0.16f,
        NeckLen = 0.45f, NeckAngle = -12f, NeckR = 0.36f, NeckDepth = 1.3f, EyeSize = 0.45f,
        HeadLen = 0.95f, HeadW = 0.48f, HeadH = 0.48f, SnoutW0 = 0.85f, SnoutH0 = 0.85f, SnoutW1 = 0.62f, SnoutH1 = 0.55f, SnoutLen = 0.62f, SnoutDrop = 0.55f,
        EarLen = 0.17f, EarW = 0.10f, EarTilt = 30f,
        TailLen = 0.45f, TailR = 0.04f, TailDroop = 80f,
        Back = new(0.40f, 0.39f, 0.38f), Side = new(0.52f, 0.51f, 0.49f), Belly = new(0.44f, 0.42f, 0.40f),
        Leg = new(0.47f, 0.46f, 0.44f), Foot = new(0.30f, 0.29f, 0.28f), Ear = new(0.45f, 0.44f, 0.42f),
        TailTip = new(0.20f, 0.19f, 0.18f), Muzzle = new(0.48f, 0.47f, 0.45f),
        CoatNoise = 0.12f, CoatNoiseScale = 5f, Hooves = true,
        WalkPeriod = 1.4f, RunPeriod = 0.7f, WalkSwing = 18f, RunSwing = 30f, Bob = 0.05f, IdleSpeed = 0.8f,
        HeadExtras = RhinoHorns,
    };

    /// <summary>
    /// The snout widens toward the tip, since SnoutW1 is above SnoutW0: half of 0.66 times 1.12
    /// gives a half width of 0.37 there. EyeSize 0 turns off the standard eyes because HippoHead
    /// sets its own on raised bumps.
    /// </summary>
    public static QuadSpec Hippo() => new()
    {
        Key = "hippo", RootName = "Hippo",
        ShoulderH = 1.50f, BodyLen = 3.2f, BodyW = 1.40f, BodyH = 1.15f,
        Profile = new[]
        {
            (0.00f, 0.55f, 0.60f, 0.00f), (0.08f, 0.90f, 0.90f, -0.02f), (0.30f, 1.00f, 1.00f, -0.04f),
            (0.55f, 1.02f, 1.02f, -0.05f), (0.78f, 0.98f, 1.00f, -0.03f), (0.92f, 0.86f, 0.92f, 0.02f), (1.00f, 0.62f, 0.72f, 0.06f),
        },
        LegTopR = 0.22f, LegKneeR = 0.17f, LegFootR = 0.17f, ThighR = 0.38f, FootLen = 0.12f, LegSpread = 0.32f, LegInset = 0.15f,
        NeckLen = 0.45f, NeckAngle = 0f, NeckR = 0.45f, NeckDepth = 1.15f, EyeSize = 0f,
        HeadLen = 1.05f, HeadW = 0.66f, HeadH = 0.55f, SnoutW0 = 1.0f, SnoutH0 = 0.95f, SnoutW1 = 1.12f, SnoutH1 = 0.72f, SnoutLen = 0.62f, SnoutDrop = 0.18f,
        EarLen = 0.09f, EarW = 0.07f, EarTilt = 20f,
        TailLen = 0.32f, TailR = 0.05f, TailDroop = 80f,
        Back = new(0.34f, 0.27f, 0.33f), Side = new(0.46f, 0.37f, 0.43f), Belly = new(0.74f, 0.52f, 0.52f),
        Leg = new(0.42f, 0.34f, 0.39f), Foot = new(0.28f, 0.22f, 0.25f), Ear = new(0.55f, 0.40f, 0.44f),
        TailTip = new(0.25f, 0.20f, 0.22f), Muzzle = new(0.60f, 0.45f, 0.47f), Nose = new(0.25f, 0.18f, 0.2f),
        CoatNoise = 0.07f, CoatNoiseScale = 4f,
        WalkPeriod = 1.5f, RunPeriod = 0.8f, WalkSwing = 16f, RunSwing = 26f, Bob = 0.05f, IdleSpeed = 0.7f,
        HeadPaint = p => (pos, n) =>
        {
            // pink around the lips and under the jaw
            var c = p(pos, n);
            // Only the normal decides, so the pink appears wherever the head curves under, with a
            // share of up to 0.8.
            return Color.Lerp(c, new Color(0.80f, 0.55f, 0.55f), Paints.Step(-0.05f, -0.45f, n.Y) * 0.8f);
        },
        HeadExtras = HippoHead,
        JawExtras = HippoTusks,
    };

    // ---------------------------------------------------------------- building
    public static ModelDef Build(QuadSpec s)
    {
        var m = new ModelDef(s.Key, s.RootName);
        var skin = m.NewMaterial("skin", Color.White);
        var coat = Paints.Coat(s.Back, s.Side, s.Belly, s.CoatNoise, s.CoatNoiseScale);
        // A spec without BodyPaint uses the plain coat. Otherwise the delegate receives that coat
        // and can call it and paint over the result.
        var bodyPaint = s.BodyPaint?.Invoke(coat) ?? coat;
        float L = s.BodyLen, W = s.BodyW, H = s.BodyH;

        // torso along z, centre at the middle of the body
        var body = new MeshBuilder();
        // Profile positions 0..1 become z from -L/2 to L/2, and sizes are halved because a section
        // takes half extents. The stag's entry at 0.72 gives z = 0.385, half width 0.25 and half
        // height 0.36.
        var secs = s.Profile.Select(p => new Section(0, p.y * H, -L / 2 + p.z * L, p.w * W / 2, p.h * H / 2)).ToList();
        body.Loft(secs, Vector3.UnitY, bodyPaint, 16, 2.1f, 0.6f, 3);
        s.BodyExtras?.Invoke(body, s);
        // The body's origin is at its centre, BodyY above the ground. What hangs on it is placed
        // relative to that point, not to the ground.
        m.Part("Body", null, new Vector3(0, s.BodyY, 0), body, skin);

        // neck from the front top of the torso, head at its end (the head's own axes stay level)
        var neckBase = new Vector3(0, H * 0.22f, L * 0.36f);
        float a = s.NeckAngle * Mathx.Deg2Rad;
        // An angle of 0 points straight forward and positive angles tilt up; the stag's 52 degrees
        // give (0, 0.79, 0.62).
        var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var neck = new MeshBuilder();
        // The first ring lies behind and below the neck's origin, inside the torso, and the last
        // runs 2 percent past the neck's end into the head. These overlaps keep the joints closed
        // when the clips bend the neck.
        neck.Loft(new[]
        {
            new Section(-dir * (s.NeckR * 1.2f) + new Vector3(0, -s.NeckR * 0.6f, 0), s.NeckR * 1.25f, s.NeckR * s.NeckDepth * 1.15f),
            new Section(dir * (s.NeckLen * 0.35f), s.NeckR * 1.05f, s.NeckR * s.NeckDepth),
            new Section(dir * (s.NeckLen * 0.75f), s.NeckR * 0.92f, s.NeckR * s.NeckDepth * 0.88f),
            new Section(dir * (s.NeckLen * 1.02f), s.NeckR * 0.85f, s.NeckR * s.NeckDepth * 0.8f),
        }, Vector3.UnitY, Paints.Coat(s.Back, s.Side, s.Belly, s.CoatNoise, s.CoatNoiseScale, -0.3f, 0.3f), 12, 2f, 0.3f, 2);
        m.Part("Neck", "Body", neckBase, neck, skin);

        var head = new MeshBuilder();
        BuildHead(head, s);
        // Only an offset is given, no rotation, so HeadLen always runs along z whatever the neck
        // angle. For the stag the offset is about (0, 0.59, 0.46).
        m.Part("Head", "Neck", dir * s.NeckLen, head, skin);

        var jaw = new MeshBuilder();
        // The jaw's hinge, under the skull and a little forward. BuildJaw subtracts the same 0.22
        // and 0.18 to convert snout positions into jaw axes, so change both places together.
        var jawAt = new Vector3(0, -s.HeadH * 0.22f, s.HeadLen * 0.18f);
        BuildJaw(jaw, s);
        m.Part("Jaw", "Head", jawAt, jaw, skin);

        // tail
        float td = s.TailDroop * Mathx.Deg2Rad;
        var tdir = new Vector3(0, -MathF.Sin(td), -MathF.Cos(td));
        var tail = new MeshBuilder();
        // The dot product with the tail's direction gives the distance along it, and dividing by
        // TailLen makes it a fraction. The tip colour thus starts at 72 percent and is full at 85,
        // for any length or droop.
        var tailPaint = Paints.Mix(Paints.Coat(s.Back, s.Side, s.Belly, s.CoatNoise, s.CoatNoiseScale), Paints.Solid(s.TailTip),
            (p, _) => Paints.Step(0.72f, 0.85f, Vector3.Dot(p, tdir) / s.TailLen));
        var tpts = new List<Vector3>(); var trad = new List<float>();
        for (int i = 0; i <= 6; i++)
        {
            // The sine added below is zero at root and tip and greatest halfway, where it lifts
            // the tail by 12 percent of its length: 0.048 for the fox.
            float f = i / 6f;
            // a slight upward curve near the root
            tpts.Add(tdir * (s.TailLen * f) + new Vector3(0, 0.12f * s.TailLen * MathF.Sin(f * MathF.PI), 0));
            // The swelling starts at 1, so the root keeps TailR, and peaks a little before the
            // middle. For the fox at f = 0.5 the factor is 1.59, and with the taper of 0.725 the
            // radius is 0.063 against 0.055 at the root.
            float bush = s.TailBush > 1f ? 1f + (s.TailBush - 1f) * MathF.Sin(MathF.Min(1f, f * 1.3f) * MathF.PI * 0.85f) : 1f;
            trad.Add(i == 6 ? 0f : s.TailR * bush * (1f - 0.55f * f));
        }
        tail.Chain(tpts, trad, tailPaint, 8, Vector3.UnitY, 0.5f);
        m.Part("Tail", "Body", new Vector3(0, H * 0.28f, -L * 0.47f), tail, skin);

        // legs: upper part from the hip (partly inside the torso), shin from the knee down to the foot
        float legLen = s.HipY;
        // Upper leg and shin share HipY equally. The hip is at that height and the shin's mesh
        // ends at -lower, so a hoof's sole lands on y = 0 at rest.
        float upper = legLen * 0.5f, lower = legLen - upper;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            float x = (left ? -1 : 1) * W * s.LegSpread;
            // The inset is measured from each end toward the middle; for the stag that gives
            // 0.5775 in front and -0.5775 behind.
            float z = front ? L / 2 - L * s.LegInset : -L / 2 + L * s.LegInset;
            // Subtracting BodyY turns the hip's height above the ground into body axes, which the
            // part needs as a child of "Body".
            var hip = new Vector3(x, s.HipY - s.BodyY, z);
            float thigh = s.ThighR * (front ? 1f : s.HindThigh);
            var legPaint = LegPaint(s, lower);

            var ub = new MeshBuilder();
            // The top ring is 0.2 H above the hip, inside the torso, and the last goes 2 percent
            // past the knee, so both joints stay covered while the leg swings. LegPaint expects
            // shin axes, hence the added upper: the knee, at -upper here, becomes 0 and the colour
            // carries across the joint.
            ub.Loft(new[]
            {
                new Section(0, H * 0.2f, 0, thigh * 0.55f, thigh * 0.95f),
                new Section(0, -upper * 0.2f, front ? 0.01f : -thigh * 0.15f, thigh * 0.8f, thigh * 1.05f),
                new Section(0, -upper * 0.7f, 0, s.LegTopR, s.LegTopR * 1.15f),
                new Section(0, -upper * 1.02f, 0, s.LegKneeR * 1.05f, s.LegKneeR * 1.15f),
            }, Vector3.UnitZ, (p, n) => legPaint(p + new Vector3(0, upper, 0), n), 10, 2f, 0.3f, 2);
            m.Part(Legs[i], "Body", hip, ub, skin);

            var lb = new MeshBuilder();
            float foot = s.Hooves ? s.FootLen * 0.9f : s.FootLen * 0.6f;
            lb.Loft(new[]
            {
                new Section(0, 0.02f, 0, s.LegKneeR, s.LegKneeR * 1.1f),
                new Section(0, -lower * 0.55f, 0, s.LegFootR * 1.05f, s.LegFootR * 1.1f),
                new Section(0, -lower + foot, 0, s.LegFootR, s.LegFootR * 1.05f),
            }, Vector3.UnitZ, legPaint, 8, 2f, 0.3f, 2);
            // A hoof starts slightly above the shin's end, at 1.1 of the foot height, flares from
            // 1.05 to 1.3 times the ankle radius and is flat at the ground. A paw is an ellipsoid
            // shifted forward by a third of FootLen, so it points the way the animal faces.
            if (s.Hooves)
                lb.Loft(new[]
                {
                    new Section(0, -lower + foot * 1.1f, s.LegFootR * 0.1f, s.LegFootR * 1.05f, s.LegFootR * 1.1f),
                    new Section(0, -lower + foot * 0.3f, s.LegFootR * 0.1f, s.LegFootR * 1.25f, s.LegFootR * 1.4f),
                    new Section(0, -lower, s.LegFootR * 0.1f, s.LegFootR * 1.3f, s.LegFootR * 1.5f),
                }, Vector3.UnitZ, Paints.Solid(s.Foot), 8, 2.4f, 0.05f);
            else
                lb.Ellipsoid(new Vector3(0, -lower + foot * 0.5f, s.FootLen * 0.35f), new Vector3(s.LegFootR * 1.35f, foot * 0.55f, s.FootLen * 0.75f), Paints.Solid(s.Foot), 8, 6);
            // The shin's origin is the knee, so a rotation bends the leg there, and as a child it
            // follows the upper leg's swing.
            m.Part(Shins[i], Legs[i], new Vector3(0, -upper, 0), lb, skin);
        }

        AddClips(m, s);
        return m;
    }

    /// <summary>
    /// With the 0.3 shift taken out, the blend starts at p.Y = -0.1 * lower and is complete at -0.6
    /// * lower. The thigh has positive heights in these axes and therefore keeps the coat.
    /// </summary>
    static Paint LegPaint(QuadSpec s, float lower) => (p, n) =>
    {
        // p is in shin axes (y 0 at the knee); the coat colour fades into the leg colour down the leg
        float k = Paints.Step(lower * 0.2f, -lower * 0.3f, p.Y + lower * 0.3f);
        var top = Paints.Coat(s.Back, s.Side, s.Belly, s.CoatNoise, s.CoatNoiseScale)(p, n);
        return Color.Lerp(top, s.Leg, k);
    };

    /// <summary>
    /// Works in head axes, with the neck's end at the origin and the nose toward +z. Sizes are
    /// fractions of HeadLen, HeadW and HeadH, so the features keep their places when an animal is
    /// rescaled.
    /// </summary>
    static void BuildHead(MeshBuilder b, QuadSpec s)
    {
        float HL = s.HeadLen, HW = s.HeadW, HH = s.HeadH;
        // Muzzle takes the belly's role here, which lightens the underside of the head. The noise
        // is weaker and finer than on the body because the head is seen as a smaller surface.
        var baseCoat = Paints.Coat(s.Back, s.Side, s.Muzzle.a > 0 ? s.Muzzle : s.Belly, s.CoatNoise * 0.6f, s.CoatNoiseScale * 2f, -0.2f, 0.5f);
        var coat = s.HeadPaint?.Invoke(baseCoat) ?? baseCoat;
        // skull
        b.Ellipsoid(new Vector3(0, 0, HL * 0.22f), new Vector3(HW * 0.5f, HH * 0.5f, HL * 0.3f), coat, 12, 8);
        // snout, tapering forward and down
        float sl = HL * s.SnoutLen;
        var s0 = new Vector3(0, -HH * 0.05f, HL * 0.28f);
        // The snout's root is inside the skull, whose ellipsoid reaches z = 0.52 HL. For the stag
        // the tip comes out at z = 0.14 + 0.35 = 0.49 and 0.0735 below the head's axis.
        var s1 = new Vector3(0, -HH * s.SnoutDrop, HL * 0.28f + sl);
        // The muzzle colour comes in between 55 and 90 percent of HeadLen and never exceeds 0.6.
        // When Muzzle equals Side the weight is 0 and the coat is left as it is.
        var snoutPaint = Paints.Mix(coat, Paints.Solid(s.Muzzle), (p, n) => Paints.Step(HL * 0.55f, HL * 0.9f, p.Z) * (s.Muzzle == s.Side ? 0f : 0.6f));
        b.Loft(new[]
        {
            new Section(s0, HW * 0.5f * s.SnoutW0, HH * 0.5f * s.SnoutH0),
            new Section(Vector3.Lerp(s0, s1, 0.5f), HW * 0.5f * (s.SnoutW0 + s.SnoutW1) * 0.5f, HH * 0.5f * (s.SnoutH0 + s.SnoutH1) * 0.5f),
            new Section(s1, HW * 0.5f * s.SnoutW1, HH * 0.5f * s.SnoutH1),
        }, Vector3.UnitY, snoutPaint, 10, 2.2f, 0.5f, 2);
        // nose
        var noseAt = s1 + new Vector3(0, HH * 0.5f * s.SnoutH1 * 0.3f, HH * 0.5f * s.SnoutH1 * 0.45f);
        b.Ellipsoid(noseAt, new Vector3(HW * 0.5f * s.SnoutW1 * 0.55f, HH * 0.5f * s.SnoutH1 * 0.45f, HH * 0.5f * s.SnoutH1 * 0.35f), Paints.Solid(s.Nose), 8, 5);
        // eyes
        for (int side = -1; side <= 1 && s.EyeSize > 0f; side += 2)
        {
            // Reached only when EyeSize is above 0, as the loop's condition tests it. At 0.44 of
            // the head's width the centre is just inside the skull's half width of 0.5, so the eye
            // bulges out.
            var eye = new Vector3(side * HW * 0.44f, HH * 0.14f, HL * 0.32f);
            b.Ellipsoid(eye, new Vector3(HW * 0.09f, HW * 0.09f, HW * 0.1f) * s.EyeSize, Paints.Solid(s.Eye), 6, 4);
        }
        // ears: flattened cones pointing up and out
        for (int side = -1; side <= 1; side += 2)
        {
            float tilt = s.EarTilt * Mathx.Deg2Rad;
            var root = new Vector3(side * HW * 0.3f, HH * 0.36f, HL * 0.06f);
            // A tilt of 0 stands upright and 90 points sideways; the fixed -0.35 leans the ear
            // back. Normalising keeps EarLen the true length: the stag's 55 degrees give about
            // (0.77, 0.54, -0.33) on the right side.
            var edir = Vector3.Normalize(new Vector3(side * MathF.Sin(tilt), MathF.Cos(tilt), -0.35f));
            // The first ring is sunk by a tenth of the ear's length so that the base stays in the
            // skull, and the last has no size, which makes the point.
            b.Loft(new[]
            {
                new Section(root - edir * (s.EarLen * 0.1f), s.EarW * 0.5f, s.EarW * 0.22f),
                new Section(root + edir * (s.EarLen * 0.45f), s.EarW * 0.55f, s.EarW * 0.2f),
                new Section(root + edir * s.EarLen, 0f, 0f),
            }, Vector3.UnitZ, Paints.Solid(s.Ear.a > 0 ? s.Ear : s.Back), 6, 2f, 0.2f);
        }
        s.HeadExtras?.Invoke(b, s);
    }

    /// <summary>
    /// Works in jaw axes, where the origin is the hinge, so that a rotation of the part opens the
    /// mouth. The sections run just under the snout and taper with it.
    /// </summary>
    static void BuildJaw(MeshBuilder b, QuadSpec s)
    {
        float HL = s.HeadLen, HW = s.HeadW, HH = s.HeadH;
        // from the pivot (under the skull) forward, under the snout
        float reach = HL * (0.28f + s.SnoutLen) - HL * 0.18f - HH * 0.05f;
        // The snout tip's height, moved into jaw axes by +0.22 HH, then lowered by 0.7 of the
        // tip's half height so that the jaw lies beneath it. For the stag: -0.0735 + 0.0462 -
        // 0.0368 = -0.064.
        float dropEnd = -HH * s.SnoutDrop + HH * 0.22f - HH * 0.5f * s.SnoutH1 * 0.7f;
        b.Loft(new[]
        {
            new Section(0, -HH * 0.02f, -HL * 0.02f, HW * 0.34f, HH * 0.14f),
            new Section(0, dropEnd * 0.5f - HH * 0.04f, reach * 0.5f, HW * 0.5f * (s.SnoutW0 + s.SnoutW1) * 0.42f, HH * 0.11f),
            new Section(0, dropEnd, reach * 0.96f, HW * 0.5f * s.SnoutW1 * 0.8f, HH * 0.08f),
        }, Vector3.UnitY, Paints.Coat(s.Side, s.Side, s.Muzzle.a > 0 ? s.Muzzle : s.Belly, 0f, 1f, -0.1f, 0.6f), 8, 2.2f, 0.5f);
        s.JawExtras?.Invoke(b, s);
    }

    // ---------------------------------------------------------------- extras
    static void StagAntlers(MeshBuilder b, QuadSpec s)
    {
        var antler = new Color(0.62f, 0.50f, 0.34f);
        var tip = new Color(0.92f, 0.88f, 0.78f);
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * s.HeadW * 0.22f, s.HeadH * 0.42f, s.HeadLen * 0.14f);
            // The colour depends on the distance from the antler's root: it begins to pale at 0.52
            // and is fully light from 0.90. Beam and tines share this paint, so the high ends are
            // the light ones.
            Paint paint = (p, n) => Color.Lerp(antler, tip, Paints.Step(0.55f, 0.95f, (p - root).Length() / 0.95f));
            // main beam: out, up and back, curving forward at the top
            var pts = new List<Vector3>();
            for (int i = 0; i <= 6; i++)
            {
                float f = i / 6f;
                // Height grows evenly, while the squared terms bend the other two axes. Offsets
                // from the root are z = -0.09 at f = 0.5 and -0.04 at f = 1, so the beam goes back
                // first and then comes forward; x ends 0.31 out.
                pts.Add(root + new Vector3(side * (0.05f + 0.32f * f - 0.06f * f * f), 0.75f * f, -0.32f * f + 0.28f * f * f));
            }
            // One radius for each of the seven points, the last 0 for a pointed end. A different
            // number of points needs a list of matching length.
            b.Chain(pts, new[] { 0.03f, 0.027f, 0.024f, 0.021f, 0.018f, 0.014f, 0f }, paint, 6, Vector3.UnitZ);
            // tines, forward and up from the beam
            (int at, Vector3 d, float len)[] tines =
            {
                (1, new Vector3(side * 0.05f, 0.25f, 1f), 0.26f),
                (2, new Vector3(side * 0.05f, 0.45f, 1f), 0.22f),
                (4, new Vector3(side * 0.1f, 0.9f, 0.8f), 0.2f),
                (5, new Vector3(side * 0.35f, 1f, 0.1f), 0.16f),
                (5, new Vector3(side * -0.2f, 1f, 0.45f), 0.15f),
            };
            // The first field is an index into the beam's points, so tines stay attached when the
            // curve is changed. Two of them share point 5 and form the fork at the top.
            foreach (var (at, d, len) in tines)
            {
                var from = pts[at];
                var dir = Vector3.Normalize(d);
                var mid = from + dir * (len * 0.5f) + new Vector3(0, len * 0.12f, 0);
                // The chain starts 1 cm behind the beam's centre line to hide its root inside. The
                // end is raised by a quarter of the length, 0.065 for the longest tine, so it
                // points higher than d alone says.
                b.Chain(new[] { from - dir * 0.01f, mid, from + dir * len + new Vector3(0, len * 0.25f, 0) }, new[] { 0.016f, 0.011f, 0f }, paint, 5);
            }
        }
    }

    static void BoarBristles(MeshBuilder b, QuadSpec s)
    {
        // a bristly crest along the spine, tallest over the shoulders
        var spikes = new List<(Vector3, Vector3, float, float)>();
        var dark = new Color(0.07f, 0.05f, 0.04f);
        for (int i = 0; i < 22; i++)
        {
            float f = i / 21f;
            // The 22 rows cover f from 0 to 1, that is z = -0.567 to 0.648 on the boar.
            float z = -s.BodyLen * 0.42f + f * s.BodyLen * 0.9f;
            // Approximates the torso's upper edge, rising from about 0.29 at the rear to 0.33 in
            // front. The spikes start 0.03 lower, so their bases are hidden in the body.
            float top = s.BodyH * 0.5f * (0.88f + 0.14f * f) + s.BodyH * 0.03f;
            // The square keeps the crest short over most of the back: 0.043 at the rear, 0.118 at
            // the front. In each row the two outer spikes lean outward and have 0.7 of that
            // length.
            float len = s.BodyH * (0.07f + 0.12f * f * f);
            for (int k = -1; k <= 1; k++)
                spikes.Add((new Vector3(k * 0.035f, top - 0.03f - MathF.Abs(k) * 0.01f, z + k * 0.015f), new Vector3(k * 0.5f, 1f, -0.35f), len * (k == 0 ? 1f : 0.7f), 0.02f));
        }
        b.Spikes(spikes, Paints.Solid(dark), 4);
    }

    static void BoarTusks(MeshBuilder b, QuadSpec s)
    {
        var ivory = new Color(0.93f, 0.90f, 0.80f);
        float HL = s.HeadLen, HH = s.HeadH, HW = s.HeadW;
        for (int side = -1; side <= 1; side += 2)
        {
            // The tusks belong to the head's mesh, so they stay still when the jaw opens. From
            // here they curve outward by 0.06 and up by 0.12.
            var root = new Vector3(side * HW * 0.2f, -HH * 0.32f, HL * 0.78f);
            b.Chain(new[]
            {
                root,
                root + new Vector3(side * 0.035f, 0.02f, 0.03f),
                root + new Vector3(side * 0.06f, 0.075f, 0.035f),
                root + new Vector3(side * 0.06f, 0.12f, 0.0f),
            }, new[] { 0.018f, 0.015f, 0.01f, 0f }, Paints.Solid(ivory), 6);
        }
    }

    static void RhinoHorns(MeshBuilder b, QuadSpec s)
    {
        var horn = new Color(0.36f, 0.32f, 0.28f);
        var tip = new Color(0.20f, 0.18f, 0.16f);
        float HL = s.HeadLen, HH = s.HeadH;
        // The base is near the top of the snout's tip and 0.08 behind its end: about y = -0.15, z
        // = 0.775 in head axes. It is derived from the same snout values as BuildHead, so the horn
        // follows a reshaped snout.
        var front = new Vector3(0, -HH * s.SnoutDrop + HH * 0.5f * s.SnoutH1 * 0.85f, HL * (0.28f + s.SnoutLen) - 0.08f);
        // The darkening is measured by height above the front horn's base, from 0.1 to 0.55. The
        // rear horn uses the same scale and ends 0.26 above that base, so it stays lighter.
        Paint paint = (p, n) => Color.Lerp(horn, tip, Paints.Step(front.Y + 0.1f, front.Y + 0.55f, p.Y));
        b.Chain(new[] { front + new Vector3(0, -0.05f, 0), front + new Vector3(0, 0.18f, 0.02f), front + new Vector3(0, 0.38f, -0.02f), front + new Vector3(0, 0.58f, -0.12f) },
            new[] { 0.10f, 0.075f, 0.04f, 0f }, paint, 8);
        // Placed relative to the front horn, 0.3 behind and 0.06 higher; both chains begin 0.05
        // below their base point to sink into the skin.
        var rear = front + new Vector3(0, 0.06f, -0.3f);
        b.Chain(new[] { rear + new Vector3(0, -0.05f, 0), rear + new Vector3(0, 0.1f, 0), rear + new Vector3(0, 0.2f, -0.04f) },
            new[] { 0.075f, 0.05f, 0f }, paint, 7);
    }

    static void HippoHead(MeshBuilder b, QuadSpec s)
    {
        // raised eye bumps and nostril bumps on the top of the head
        float HL = s.HeadLen, HH = s.HeadH, HW = s.HeadW;
        var skin = Paints.Coat(s.Back, s.Side, s.Belly, 0.05f, 6f);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Ellipsoid(new Vector3(side * HW * 0.3f, HH * 0.42f, HL * 0.2f), new Vector3(HW * 0.12f, HH * 0.12f, HW * 0.12f), skin, 8, 5);
            // The eye is set above and ahead of its bump's centre, so it looks out of the top. Its
            // size depends on HeadW and not on EyeSize, which is 0 for this animal.
            b.Ellipsoid(new Vector3(side * HW * 0.32f, HH * 0.5f, HL * 0.24f), new Vector3(HW * 0.05f, HW * 0.05f, HW * 0.05f), Paints.Solid(s.Eye), 6, 4);
            b.Ellipsoid(new Vector3(side * HW * 0.16f, HH * 0.16f, HL * 0.84f), new Vector3(HW * 0.1f, HH * 0.08f, HW * 0.1f), Paints.Solid(s.Nose), 6, 4);
        }
    }

    static void HippoTusks(MeshBuilder b, QuadSpec s)
    {
        var ivory = new Color(0.94f, 0.92f, 0.84f);
        float HL = s.HeadLen, HH = s.HeadH, HW = s.HeadW;
        for (int side = -1; side <= 1; side += 2)
        {
            // Positions are in jaw axes, since this is called from BuildJaw; the tusks therefore
            // swing with the jaw in the gaping attack. The outer pair is 0.2 high, the inner pair
            // 0.08.
            var root = new Vector3(side * HW * 0.36f, -HH * 0.06f, HL * 0.62f);
            b.Chain(new[] { root, root + new Vector3(0, 0.1f, 0.02f), root + new Vector3(-side * 0.01f, 0.2f, 0.0f) }, new[] { 0.035f, 0.025f, 0f }, Paints.Solid(ivory), 6);
            var inner = new Vector3(side * HW * 0.14f, -HH * 0.04f, HL * 0.74f);
            b.Chain(new[] { inner, inner + new Vector3(0, 0.08f, 0.03f) }, new[] { 0.022f, 0f }, Paints.Solid(ivory), 5);
        }
    }

    // ---------------------------------------------------------------- clips
    static void AddClips(ModelDef m, QuadSpec s)
    {
        foreach (var name in new[] { "idle" }) Idle(m, s, name);
        foreach (var name in new[] { "walk" }) Walk(m, s, name);
        // The same motion is stored under two names that differ only in case, so a lookup by
        // either one finds a clip.
        foreach (var name in new[] { "run", "Run" }) Run(m, s, name);
        Attack(m, s, "attack");
        Death(m, s, "death");
    }

    static void Idle(ModelDef m, QuadSpec s, string name)
    {
        // Key times below are fractions of len, so IdleSpeed stretches the whole clip: 6 s at 1,
        // 7.5 s for the rhino at 0.8.
        float len = 6f / s.IdleSpeed;
        var c = new ClipMaker(m, name, len, WrapMode.Loop);
        // breathing
        c.CyclePos("Body", 12, ph => new Vector3(0, s.BodyH * 0.012f * Sin(ph * 4f), 0));
        // Positive pitch lowers the neck, so about 100 degrees bring the muzzle to the grass. The
        // head's and the leg's keys share the times 0.3 and 0.48, and the jaw's two chews fall
        // inside that span.
        if (s.Grazer)
        {
            // head down to graze, then up and looking round
            c.Keys("Neck", (0f, V(0)), (len * 0.12f, V(0)), (len * 0.3f, V(98, 5)), (len * 0.48f, V(100, -4)), (len * 0.62f, V(0, 0)), (len * 0.78f, V(-6, 22)), (len * 0.9f, V(-4, 10)), (len, V(0)));
            c.Keys("Head", (0f, V(0)), (len * 0.3f, V(30)), (len * 0.48f, V(28)), (len * 0.62f, V(0)), (len, V(0)));
            c.Keys("FrontLegL", (0f, V(0)), (len * 0.3f, V(-6)), (len * 0.48f, V(-6)), (len * 0.62f, V(0)), (len, V(0)));
            c.Keys("Jaw", (0f, V(0)), (len * 0.34f, V(8)), (len * 0.38f, V(0)), (len * 0.42f, V(8)), (len * 0.46f, V(0)), (len, V(0)));
        }
        else
        {
            c.Keys("Neck", (0f, V(0)), (len * 0.2f, V(-4, 18)), (len * 0.4f, V(-2, 18)), (len * 0.55f, V(6, -14)), (len * 0.8f, V(4, -16)), (len, V(0)));
            c.Keys("Head", (0f, V(0)), (len * 0.2f, V(0, 8, 4)), (len * 0.45f, V(0, 8, 4)), (len * 0.6f, V(8, -6)), (len * 0.8f, V(6, -8)), (len, V(0)));
            // One short opening of the mouth, 14 degrees at 70 percent, while the head is turned
            // aside.
            c.Keys("Jaw", (0f, V(0)), (len * 0.65f, V(0)), (len * 0.7f, V(14)), (len * 0.78f, V(0)), (len, V(0)));
        }
        // The two axes run 2 and 3 whole cycles per loop, so the tail's path looks irregular and
        // still closes at the end.
        c.Cycle("Tail", 12, ph => V(8f * Sin(ph * 2f), 14f * Sin(ph * 3f)));
        // a shift of weight
        c.Cycle("HindLegL", 6, ph => V(2f * Sin(ph)));
        c.Cycle("HindLegR", 6, ph => V(-2f * Sin(ph)));
        c.Done();
    }

    /// <summary>
    /// Shared by Walk and Run, which differ only in the numbers they pass. The phase offsets are
    /// fractions of one stride, one for each leg, and swing and knee are angles in degrees.
    /// </summary>
    static void Gait(ClipMaker c, float swing, float knee, (float fl, float fr, float hl, float hr) phase, float bob, float pitch)
    {
        float[] ph = { phase.fl, phase.fr, phase.hl, phase.hr };
        for (int i = 0; i < 4; i++)
        {
            float o = ph[i];
            bool front = i < 2;
            // The leg swings evenly about a small constant lean, -3 in front and 4 behind; a
            // negative angle brings the foot forward.
            c.Cycle(Legs[i], 16, p => V(swing * Sin(p, o) + (front ? -3f : 4f)));
            // The knee folds only where the cosine is negative, which is while the leg moves
            // forward, so the foot lifts then and the leg stays long on the push. Hind shins also
            // bend the other way during the push. For the fox's walk, with knee = 38.4, a front
            // shin peaks at 44 degrees and a hind shin ranges from about -14 to 31.
            c.Cycle(Shins[i], 16, p => V(knee * MathF.Max(0f, -Cos(p, o)) * (front ? 1.1f : 0.9f) + (front ? 2f : -4f) + (front ? 0f : -knee * 0.25f * MathF.Max(0f, Cos(p, o)))));
        }
        // The body rises and falls twice in a stride.
        c.CyclePos("Body", 16, p => new Vector3(0, bob * Cos(p * 2f), 0));
        c.Cycle("Body", 16, p => V(pitch * Sin(p, 0.1f), 0, 1.5f * Sin(p)));
        // The neck turns against the body's pitch by 0.8 of it, slightly later, which keeps the
        // head steadier than the torso.
        c.Cycle("Neck", 16, p => V(-pitch * 0.8f * Sin(p, 0.15f) + 2f * Sin(p * 2f, 0.2f), 2f * Sin(p)));
        c.Cycle("Head", 16, p => V(2f * Sin(p * 2f, 0.3f)));
        c.Cycle("Tail", 16, p => V(5f * Sin(p * 2f), 10f * Sin(p)));
    }

    static void Walk(ModelDef m, QuadSpec s, string name)
    {
        // The clip lasts one full stride, so WalkPeriod sets the leg speed. Nothing here moves the
        // animal forward.
        var c = new ClipMaker(m, name, s.WalkPeriod, WrapMode.Loop);
        // lateral sequence: left hind, left fore, right hind, right fore
        Gait(c, s.WalkSwing, s.WalkSwing * 1.6f, (0.25f, 0.75f, 0f, 0.5f), s.Bob, 1.5f);
        c.Done();
    }

    static void Run(ModelDef m, QuadSpec s, string name)
    {
        // The fore legs are half a stride from the hind legs, and left and right only 0.08 apart.
        // The bob is 2.5 times that of the walk, 0.075 for the stag.
        var c = new ClipMaker(m, name, s.RunPeriod, WrapMode.Loop);
        // gallop: hind legs nearly together, then the fore legs
        Gait(c, s.RunSwing, s.RunSwing * 1.5f, (0.5f, 0.58f, 0f, 0.08f), s.Bob * 2.5f, 5f);
        c.Done();
    }

    static void Attack(ModelDef m, QuadSpec s, string name)
    {
        float len = 1.1f;
        var c = new ClipMaker(m, name, len, WrapMode.Loop);
        // Three styles follow from the key: butting, the hippo's gape, and biting for the rest,
        // which here means fox and wolf. Body, legs and tail move alike in all of them.
        bool butts = s.Key is "stag" or "rhino" or "boar";
        bool gapes = s.Key == "hippo";
        // The lunge scales with the body: 0.126 for the wolf, 0.384 for the hippo. Its peak at
        // half the clip coincides with the forward reach of the front legs.
        float reach = s.BodyLen * 0.12f;
        // gather, lunge, recover
        c.PosKeys("Body", (0f, Vector3.Zero), (len * 0.3f, new Vector3(0, -s.BodyH * 0.06f, -reach * 0.3f)), (len * 0.5f, new Vector3(0, s.BodyH * 0.03f, reach)), (len * 0.75f, new Vector3(0, 0, reach * 0.6f)), (len, Vector3.Zero));
        c.Keys("Body", (0f, V(0)), (len * 0.3f, V(-4)), (len * 0.5f, V(3)), (len, V(0)));
        if (gapes)
        {
            // the hippo's threat: head thrown up, jaws wide open, then a snap
            c.Keys("Neck", (0f, V(0)), (len * 0.3f, V(-12)), (len * 0.5f, V(-18)), (len * 0.7f, V(8)), (len, V(0)));
            c.Keys("Head", (0f, V(0)), (len * 0.3f, V(-20)), (len * 0.5f, V(-30)), (len * 0.7f, V(5)), (len, V(0)));
            // The mouth is widest at 0.55 s and almost shut at 0.68 s; this short gap between keys
            // makes the snap.
            c.Keys("Jaw", (0f, V(0)), (len * 0.3f, V(55)), (len * 0.5f, V(70)), (len * 0.62f, V(4)), (len, V(0)));
        }
        else if (butts)
        {
            // The head goes down by half time and is thrown up by 62 percent, so horns, antlers or
            // tusks sweep upward just after the lunge peaks.
            c.Keys("Neck", (0f, V(0)), (len * 0.3f, V(25)), (len * 0.5f, V(30)), (len * 0.62f, V(-10)), (len, V(0)));
            c.Keys("Head", (0f, V(0)), (len * 0.3f, V(20)), (len * 0.5f, V(25)), (len * 0.62f, V(-15)), (len, V(0)));
            c.Keys("Jaw", (0f, V(0)), (len * 0.5f, V(4)), (len, V(0)));
        }
        else
        {
            c.Keys("Neck", (0f, V(0)), (len * 0.3f, V(-10)), (len * 0.5f, V(12)), (len * 0.7f, V(6)), (len, V(0)));
            c.Keys("Head", (0f, V(0)), (len * 0.3f, V(-8)), (len * 0.5f, V(6)), (len, V(0)));
            // Two bites: a hard one that closes at 58 percent and a smaller one that closes at 90.
            c.Keys("Jaw", (0f, V(0)), (len * 0.3f, V(26)), (len * 0.5f, V(30)), (len * 0.58f, V(2)), (len * 0.8f, V(20)), (len * 0.9f, V(2)), (len, V(0)));
        }
        c.Keys("FrontLegL", (0f, V(0)), (len * 0.3f, V(10)), (len * 0.5f, V(-30)), (len * 0.75f, V(-10)), (len, V(0)));
        c.Keys("FrontLegR", (0f, V(0)), (len * 0.3f, V(12)), (len * 0.5f, V(-26)), (len * 0.75f, V(-8)), (len, V(0)));
        c.Keys("HindLegL", (0f, V(0)), (len * 0.3f, V(-12)), (len * 0.5f, V(22)), (len, V(0)));
        c.Keys("HindLegR", (0f, V(0)), (len * 0.3f, V(-10)), (len * 0.5f, V(24)), (len, V(0)));
        c.Keys("Tail", (0f, V(0)), (len * 0.4f, V(-25)), (len * 0.6f, V(-30, 15)), (len, V(0)));
        c.Done();
    }

    static void Death(ModelDef m, QuadSpec s, string name)
    {
        float len = 1.4f;
        // The last pose is held after the clip ends, so the animal stays down instead of standing
        // up again.
        var c = new ClipMaker(m, name, len, WrapMode.ClampForever);
        // buckle, then roll onto the left side and settle on the ground
        float lie = s.BodyW * 0.46f - s.BodyY;
        c.PosKeys("Body", (0f, Vector3.Zero), (len * 0.3f, new Vector3(0, -s.BodyY * 0.25f, 0)), (len * 0.75f, new Vector3(-s.BodyW * 0.05f, lie + 0.02f, 0)), (len * 0.88f, new Vector3(-s.BodyW * 0.05f, lie + s.BodyH * 0.06f, 0)), (len, new Vector3(-s.BodyW * 0.05f, lie, 0)));
        // The roll reaches 86 degrees, springs back to 82 and settles at 88. The height track
        // above lifts the body at the same 88 percent mark, so the two read as one bounce.
        c.Keys("Body", (0f, V(0)), (len * 0.3f, V(4, 0, 12)), (len * 0.75f, V(2, 0, 86)), (len * 0.88f, V(1, 0, 82)), (len, V(0, 0, 88)));
        c.Keys("Neck", (0f, V(0)), (len * 0.3f, V(20)), (len * 0.75f, V(14, -16)), (len, V(10, -20)));
        c.Keys("Head", (0f, V(0)), (len * 0.5f, V(15)), (len, V(6, -10, 10)));
        c.Keys("Jaw", (0f, V(0)), (len * 0.6f, V(12)), (len, V(10)));
        c.Keys("FrontLegL", (0f, V(0)), (len * 0.3f, V(-10)), (len, V(-22)));
        // The right legs end up on the upper side, so they get a sideways turn of -8 degrees that
        // the left ones lack.
        c.Keys("FrontLegR", (0f, V(0)), (len * 0.3f, V(-5)), (len, V(-12, 0, -8)));
        c.Keys("HindLegL", (0f, V(0)), (len * 0.3f, V(15)), (len, V(20)));
        c.Keys("HindLegR", (0f, V(0)), (len * 0.3f, V(10)), (len, V(12, 0, -8)));
        // Front shins fold with positive angles and hind shins with negative ones, as the joints
        // bend in opposite directions. The uneven values keep the legs from lying parallel.
        c.Keys("FrontShinL", (0f, V(0)), (len * 0.4f, V(40)), (len, V(25)));
        c.Keys("FrontShinR", (0f, V(0)), (len * 0.4f, V(30)), (len, V(35)));
        c.Keys("HindShinL", (0f, V(0)), (len * 0.4f, V(-10)), (len, V(-8)));
        c.Keys("HindShinR", (0f, V(0)), (len * 0.4f, V(-20)), (len, V(-15)));
        c.Keys("Tail", (0f, V(0)), (len, V(30, 12)));
        c.Done();
    }
}
