/*
 * Builds the first-person weapon props in code, as trees of named parts with meshes and keyframe
 * clips. A public method creates a ModelDef and its material, fills MeshBuilders with lofts, tubes
 * and boxes, and hangs them on parts that name their parent. Colour comes from Paint functions of
 * position and normal, made from the fixed colours at the top. The rifle methods end in
 * RifleClips, which finds its targets by part name, so the parts are added first and their names
 * must match. Hands makes clips with the same names and lengths, so the two models can be played
 * in step. Shell and Bullet are plain meshes without clips.
 */
using System.Numerics;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Models.Wave;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The player's rig: three rifles, the gloved hands that hold them, the brass case a bolt throws out and the bullet.
/// Rifles and hands share one frame: the origin at the right hand's grip, +z along the barrel, +y up, metres.
/// Every rifle has a "Model" part that the clips kick and tilt (the rifle's root is left to the gun's own sway),
/// with "Bolt", "Magazine", "Muzzle" (at the barrel tip, for the flash) and "ShellSpawn" (the ejection port) under it.
/// </summary>
internal static class Props
{
    static readonly Color Walnut = new(0.42f, 0.23f, 0.11f), WalnutDark = new(0.26f, 0.13f, 0.06f);
    static readonly Color Blued = new(0.13f, 0.14f, 0.16f), Steel = new(0.55f, 0.56f, 0.58f), Black = new(0.08f, 0.08f, 0.09f);
    static readonly Color Polymer = new(0.16f, 0.16f, 0.15f), Tan = new(0.55f, 0.48f, 0.34f), Olive = new(0.30f, 0.32f, 0.22f);
    static readonly Color Brass = new(0.85f, 0.65f, 0.25f), Copper = new(0.75f, 0.42f, 0.24f);
    static readonly Color Glove = new(0.16f, 0.15f, 0.13f), GloveLight = new(0.30f, 0.27f, 0.22f), Sleeve = new(0.28f, 0.31f, 0.22f);

    static Paint Wood => (p, n) =>
    {
        // grain along the stock
        float g = MathF.Sin(p.Z * 90f + Noise.Value(p * 30f) * 6f) * 0.5f + 0.5f;
        // The sine above is remapped to 0..1, so grain shifts the blend toward the dark walnut by
        // at most half. The second term adds up to 0.3 as the normal turns downward, which keeps
        // the underside of the stock darker than its top.
        return Color.Lerp(Walnut, WalnutDark, g * 0.5f + Paints.Step(0.2f, -0.6f, n.Y) * 0.3f);
    };
    /// <summary>
    /// The brightness follows the normal only: 0.85 on sides and undersides, where n.Y is clamped
    /// to 0, rising to 1.15 on a face that looks straight up. The shading is therefore fixed to the
    /// part's own axes.
    /// </summary>
    static Paint Metal(Color c) => (p, n) => Paints.Shade(c, 0.85f + 0.3f * MathF.Max(0f, n.Y));

    // ---------------------------------------------------------------- rifles
    public static ModelDef HuntingRifle()
    {
        // The "Model" part has no mesh; it exists so that a clip can move the whole rifle while
        // the root stays free. "Muzzle" and "ShellSpawn" are also empty parts that only mark a
        // position.
        var m = new ModelDef("rifle.hunting", "HuntingRifle");
        var mat = m.NewMaterial("mat", Color.White);
        m.Part("Model", null, Vector3.Zero);

        // A section gives a centre and then half the width and half the height. The first ring is
        // thus 0.042 wide and 0.15 tall, and the recoil pad box below, which takes full sizes,
        // matches it with 0.044 by 0.15.
        var stock = new MeshBuilder();
        // butt and wrist
        stock.Loft(new[]
        {
            new Section(0, -0.055f, -0.42f, 0.021f, 0.075f),
            new Section(0, -0.045f, -0.30f, 0.02f, 0.06f),
            new Section(0, -0.03f, -0.14f, 0.017f, 0.036f),
            new Section(0, -0.02f, -0.04f, 0.018f, 0.03f),
            new Section(0, -0.012f, 0.06f, 0.022f, 0.026f),
            new Section(0, -0.012f, 0.34f, 0.019f, 0.02f),
            new Section(0, -0.006f, 0.40f, 0.014f, 0.014f),
        }, Vector3.UnitY, Wood, 10, 2.6f, 0.3f);
        // pistol grip under the wrist, dark recoil pad
        stock.Tube(new Vector3(0, -0.04f, -0.06f), new Vector3(0, -0.1f, -0.09f), 0.016f, 0.017f, Wood, 8);
        // The pad is 0.02 deep and centred at z = -0.43, so its front face lands at -0.42, exactly
        // where the stock's first ring starts. Move both together if the stock length changes.
        stock.RoundedBox(new Vector3(0, -0.06f, -0.43f), new Vector3(0.044f, 0.15f, 0.02f), Paints.Solid(Black), 0.4f, 8);
        m.Part("Stock", "Model", Vector3.Zero, stock, mat);

        var receiver = new MeshBuilder();
        // Receiver tube, barrel, bolt and muzzle marker share the axis y = 0.018. The receiver
        // ends at z = 0.12 and the barrel starts at 0.1, so the two overlap by 2 cm and show no
        // gap.
        receiver.Tube(new Vector3(0, 0.018f, -0.1f), new Vector3(0, 0.018f, 0.12f), 0.016f, 0.016f, Metal(Blued), 10);
        receiver.RoundedBox(new Vector3(0, -0.005f, -0.02f), new Vector3(0.028f, 0.03f, 0.1f), Metal(Blued), 0.3f, 8); // trigger guard area
        receiver.Tube(new Vector3(0, -0.03f, -0.04f), new Vector3(0, -0.045f, -0.03f), 0.004f, 0.003f, Metal(Black), 6); // trigger
        m.Part("Receiver", "Model", Vector3.Zero, receiver, mat);

        var barrel = new MeshBuilder();
        barrel.Tube(new Vector3(0, 0.018f, 0.1f), new Vector3(0, 0.018f, 0.68f), 0.012f, 0.008f, Metal(Blued), 10);
        barrel.RoundedBox(new Vector3(0, 0.03f, 0.655f), new Vector3(0.006f, 0.012f, 0.012f), Metal(Black), 0.3f, 6); // front sight
        barrel.RoundedBox(new Vector3(0, 0.033f, 0.2f), new Vector3(0.016f, 0.008f, 0.014f), Metal(Black), 0.3f, 6); // rear sight
        m.Part("Barrel", "Model", Vector3.Zero, barrel, mat);

        // The part's origin lies on the bolt's own axis, so the roll in the "Bolt" clip swings the
        // handle round while the body turns in place. With a length of 0.09 it covers z = -0.105
        // to -0.015.
        m.Part("Bolt", "Model", new Vector3(0, 0.018f, -0.06f), BoltMesh(Steel, 0.09f), mat);
        var mag = new MeshBuilder();
        // The mesh is in the magazine part's axes, not the rifle's. Its centre at y = -0.02 plus
        // the part's -0.03 puts it at -0.05 on the rifle. Clip offsets start from that seated
        // place.
        mag.RoundedBox(new Vector3(0, -0.02f, 0f), new Vector3(0.024f, 0.045f, 0.075f), Metal(Blued), 0.3f, 8);
        m.Part("Magazine", "Model", new Vector3(0, -0.03f, 0.06f), mag, mat);
        // The marker sits 1 cm beyond the end of the barrel at 0.68, so what is placed there
        // starts clear of the metal. It must follow any change of barrel length.
        m.Part("Muzzle", "Model", new Vector3(0, 0.018f, 0.69f));
        m.Part("ShellSpawn", "Model", new Vector3(0.02f, 0.03f, 0.02f));
        RifleClips(m, boltAction: true, kick: 1f);
        m.DefaultClip = "Idle";
        return m;
    }

    public static ModelDef SemiRifle()
    {
        // The fixed pieces of this rifle go into one mesh on "Receiver"; only the bolt and the
        // magazine get parts of their own, because the clips have to move them separately.
        var m = new ModelDef("rifle.semi", "SemiAutoRifle");
        var mat = m.NewMaterial("mat", Color.White);
        m.Part("Model", null, Vector3.Zero);

        var body = new MeshBuilder();
        // upper receiver with a flat top rail, lower with the pistol grip, skeleton stock on a buffer tube
        body.RoundedBox(new Vector3(0, 0.02f, 0.0f), new Vector3(0.034f, 0.045f, 0.22f), Metal(Black), 0.25f, 10);
        body.RoundedBox(new Vector3(0, 0.05f, 0.02f), new Vector3(0.024f, 0.014f, 0.26f), Metal(Polymer), 0.2f, 8);
        // Ten ribs, 0.024 apart, run from z = -0.09 to 0.126 and stay within the rail, which
        // covers -0.11 to 0.15. Centred at y = 0.059, they start just under the rail's top at
        // 0.057 and stand about 4 mm proud of it.
        for (int i = 0; i < 10; i++) body.RoundedBox(new Vector3(0, 0.059f, -0.09f + i * 0.024f), new Vector3(0.026f, 0.005f, 0.01f), Metal(Black), 0.2f, 6);
        body.RoundedBox(new Vector3(0, -0.015f, -0.03f), new Vector3(0.03f, 0.03f, 0.14f), Metal(Polymer), 0.3f, 8);
        // The grip runs mainly down y, so the reference up vector is z here; y would be almost
        // parallel to the path. Lofts along the barrel use y for the same reason, and the curved
        // magazine uses z.
        body.Loft(new[] { new Section(0, -0.03f, -0.05f, 0.014f, 0.018f), new Section(0, -0.07f, -0.075f, 0.014f, 0.019f), new Section(0, -0.11f, -0.1f, 0.013f, 0.017f) }, Vector3.UnitZ, Metal(Polymer), 8, 3f, 0.4f);
        body.Tube(new Vector3(0, 0.015f, -0.11f), new Vector3(0, 0.015f, -0.33f), 0.014f, 0.014f, Metal(Black), 8);
        body.RoundedBox(new Vector3(0, -0.005f, -0.33f), new Vector3(0.03f, 0.11f, 0.05f), Metal(Polymer), 0.3f, 8);
        body.RoundedBox(new Vector3(0, 0.02f, -0.27f), new Vector3(0.026f, 0.03f, 0.12f), Metal(Polymer), 0.4f, 8);
        // handguard and barrel with a flash hider
        body.Loft(new[] { new Section(0, 0.02f, 0.11f, 0.022f, 0.024f), new Section(0, 0.02f, 0.38f, 0.021f, 0.023f) }, Vector3.UnitY, Metal(Polymer), 10, 6f, 0.1f);
        body.Tube(new Vector3(0, 0.02f, 0.38f), new Vector3(0, 0.02f, 0.56f), 0.009f, 0.008f, Metal(Black), 8);
        body.Tube(new Vector3(0, 0.02f, 0.56f), new Vector3(0, 0.02f, 0.6f), 0.011f, 0.011f, Metal(Blued), 8);
        // red-dot sight on the rail
        body.RoundedBox(new Vector3(0, 0.075f, 0.0f), new Vector3(0.03f, 0.035f, 0.06f), Metal(Black), 0.45f, 8);
        body.Ellipsoid(new Vector3(0, 0.08f, 0.031f), new Vector3(0.011f, 0.011f, 0.003f), Paints.Solid(new Color(0.7f, 0.1f, 0.1f)), 8, 4);
        m.Part("Receiver", "Model", Vector3.Zero, body, mat);

        // the charging handle / bolt carrier: pulled straight back
        var bolt = new MeshBuilder();
        // The plate spans x = 0.015 to 0.021 while the receiver's side is at 0.017, so 4 mm of it
        // stays visible. The knob below sits further out and is what the eye follows when the clip
        // pulls the part back.
        bolt.RoundedBox(new Vector3(0.018f, 0f, 0.0f), new Vector3(0.006f, 0.014f, 0.05f), Metal(Steel), 0.3f, 6);
        bolt.RoundedBox(new Vector3(0.024f, 0f, -0.018f), new Vector3(0.012f, 0.012f, 0.012f), Metal(Black), 0.4f, 6);
        m.Part("Bolt", "Model", new Vector3(0, 0.025f, 0.01f), bolt, mat);

        // a long curved box magazine
        var mag = new MeshBuilder();
        var pts = new List<Section>();
        for (int i = 0; i <= 4; i++)
        {
            float f = i / 4f;
            // Depth falls evenly while the forward offset grows with the square of f, so the curve
            // is gentle at the top and strong at the bottom: f = 0.5 gives y = -0.09, z = 0.0175,
            // and f = 1 gives y = -0.19, z = 0.07.
            pts.Add(new Section(new Vector3(0, 0.01f - f * 0.2f, f * f * 0.07f), 0.013f, 0.03f));
        }
        mag.Loft(pts, Vector3.UnitZ, Metal(Black), 8, 6f, 0.1f);
        m.Part("Magazine", "Model", new Vector3(0, -0.02f, 0.05f), mag, mat);
        m.Part("Muzzle", "Model", new Vector3(0, 0.02f, 0.61f));
        m.Part("ShellSpawn", "Model", new Vector3(0.022f, 0.03f, 0.02f));
        RifleClips(m, boltAction: false, kick: 0.6f);
        m.DefaultClip = "Idle";
        return m;
    }

    public static ModelDef SniperRifle()
    {
        var m = new ModelDef("rifle.sniper", "SniperRifle");
        var mat = m.NewMaterial("mat", Color.White);
        // The glass has a material of its own because the second colour, a faint glow, applies to
        // the whole material; on "mat" it would light up the stock and barrel as well.
        var lens = m.NewMaterial("lens", new Color(0.25f, 0.35f, 0.5f), new Color(0.05f, 0.08f, 0.12f));
        m.Part("Model", null, Vector3.Zero);

        // a tan thumbhole stock with a cheek rest
        var stock = new MeshBuilder();
        // Same scheme as Metal, with fine noise added. Taking 0.5 from the noise centres it, so
        // the speckle both lightens and darkens the tan instead of only brightening it.
        Paint tan = (p, n) => Paints.Shade(Tan, 0.85f + 0.2f * MathF.Max(0f, n.Y) + (Noise.Value(p * 60f) - 0.5f) * 0.08f);
        stock.Loft(new[]
        {
            new Section(0, -0.06f, -0.48f, 0.022f, 0.08f),
            new Section(0, -0.05f, -0.36f, 0.022f, 0.07f),
            new Section(0, -0.035f, -0.18f, 0.019f, 0.045f),
            new Section(0, -0.02f, -0.04f, 0.02f, 0.03f),
            new Section(0, -0.012f, 0.08f, 0.026f, 0.03f),
            new Section(0, -0.014f, 0.42f, 0.024f, 0.026f),
            new Section(0, -0.01f, 0.46f, 0.018f, 0.02f),
        }, Vector3.UnitY, tan, 10, 3f, 0.3f);
        stock.RoundedBox(new Vector3(0, 0.0f, -0.32f), new Vector3(0.03f, 0.03f, 0.14f), tan, 0.45f, 8);
        stock.Tube(new Vector3(0, -0.04f, -0.06f), new Vector3(0, -0.105f, -0.1f), 0.017f, 0.018f, tan, 8);
        stock.RoundedBox(new Vector3(0, -0.065f, -0.49f), new Vector3(0.046f, 0.16f, 0.022f), Paints.Solid(Black), 0.4f, 8);
        m.Part("Stock", "Model", Vector3.Zero, stock, mat);

        var receiver = new MeshBuilder();
        receiver.Tube(new Vector3(0, 0.02f, -0.12f), new Vector3(0, 0.02f, 0.12f), 0.018f, 0.018f, Metal(Olive), 10);
        receiver.RoundedBox(new Vector3(0, -0.01f, -0.02f), new Vector3(0.03f, 0.03f, 0.1f), Metal(Black), 0.3f, 8);
        receiver.Tube(new Vector3(0, -0.03f, -0.04f), new Vector3(0, -0.046f, -0.03f), 0.004f, 0.003f, Metal(Black), 6);
        // scope rings
        receiver.RoundedBox(new Vector3(0, 0.05f, -0.06f), new Vector3(0.032f, 0.04f, 0.016f), Metal(Black), 0.3f, 6);
        // Each ring box spans y = 0.03 to 0.07. That reaches from inside the receiver, whose top
        // is at 0.038, into the scope tube, whose underside is at 0.056, so the scope is visibly
        // carried.
        receiver.RoundedBox(new Vector3(0, 0.05f, 0.08f), new Vector3(0.032f, 0.04f, 0.016f), Metal(Black), 0.3f, 6);
        m.Part("Receiver", "Model", Vector3.Zero, receiver, mat);

        var barrel = new MeshBuilder();
        barrel.Tube(new Vector3(0, 0.02f, 0.1f), new Vector3(0, 0.02f, 0.86f), 0.015f, 0.012f, Metal(Black), 10);
        // muzzle brake with ports
        barrel.RoundedBox(new Vector3(0, 0.02f, 0.89f), new Vector3(0.034f, 0.028f, 0.07f), Metal(Blued), 0.35f, 8);
        m.Part("Barrel", "Model", Vector3.Zero, barrel, mat);

        var scope = new MeshBuilder();
        // Points are relative to the scope part at (0, 0.072, 0.02). The thin middle, z = -0.1 to
        // 0.1 here, is where the two rings grip; on the rifle they stand at -0.06 and 0.08, which
        // is -0.08 and 0.06 in these axes.
        scope.Loft(new[]
        {
            new Section(0, 0, -0.2f, 0.024f, 0.024f), new Section(0, 0, -0.14f, 0.024f, 0.024f), new Section(0, 0, -0.1f, 0.016f, 0.016f),
            new Section(0, 0, 0.1f, 0.016f, 0.016f), new Section(0, 0, 0.16f, 0.03f, 0.03f), new Section(0, 0, 0.24f, 0.031f, 0.031f),
        }, Vector3.UnitY, Metal(Black), 12, 2f, 0.05f);
        // Both turrets start on the scope's axis and reach out 0.03. The tube's radius is 0.016,
        // so 14 mm shows and the open start is hidden inside.
        scope.Tube(new Vector3(0, 0, 0f), new Vector3(0, 0.03f, 0f), 0.012f, 0.011f, Metal(Black), 8); // elevation turret
        scope.Tube(new Vector3(0, 0, 0f), new Vector3(0.03f, 0, 0f), 0.011f, 0.01f, Metal(Black), 8);  // windage turret
        m.Part("Scope", "Model", new Vector3(0, 0.072f, 0.02f), scope, mat);
        var glass = new MeshBuilder();
        glass.Ellipsoid(new Vector3(0, 0, 0.242f), new Vector3(0.027f, 0.027f, 0.004f), Paints.Solid(new Color(0.3f, 0.45f, 0.6f)), 10, 4);
        glass.Ellipsoid(new Vector3(0, 0, -0.202f), new Vector3(0.02f, 0.02f, 0.003f), Paints.Solid(new Color(0.2f, 0.3f, 0.4f)), 10, 4);
        // Being a child of "Scope", the glass uses scope axes and moves with it. The ellipsoids
        // are centred 2 mm beyond the tube's ends at 0.24 and -0.2, so they bulge out and are not
        // buried by the end faces.
        m.Part("ScopeLens", "Scope", Vector3.Zero, glass, lens);

        // folding bipod under the fore-end, legs down
        var bipod = new MeshBuilder();
        bipod.RoundedBox(Vector3.Zero, new Vector3(0.05f, 0.02f, 0.03f), Metal(Black), 0.3f, 6);
        // Stepping by 2 visits only -1 and 1, so s mirrors one leg and its foot to both sides.
        for (int s = -1; s <= 1; s += 2)
        {
            bipod.Tube(new Vector3(s * 0.02f, -0.005f, 0), new Vector3(s * 0.07f, -0.2f, 0.04f), 0.007f, 0.006f, Metal(Black), 6);
            bipod.Ellipsoid(new Vector3(s * 0.07f, -0.205f, 0.04f), new Vector3(0.01f, 0.008f, 0.012f), Paints.Solid(Black), 6, 4);
        }
        m.Part("Bipod", "Model", new Vector3(0, -0.04f, 0.4f), bipod, mat);

        m.Part("Bolt", "Model", new Vector3(0, 0.02f, -0.08f), BoltMesh(Steel, 0.1f), mat);
        var mag = new MeshBuilder();
        mag.RoundedBox(new Vector3(0, -0.03f, 0f), new Vector3(0.026f, 0.07f, 0.08f), Metal(Black), 0.3f, 8);
        m.Part("Magazine", "Model", new Vector3(0, -0.03f, 0.06f), mag, mat);
        // The brake is 0.07 long around z = 0.89 and so ends at 0.925; the marker lies 5 mm in
        // front of it.
        m.Part("Muzzle", "Model", new Vector3(0, 0.02f, 0.93f));
        m.Part("ShellSpawn", "Model", new Vector3(0.022f, 0.035f, 0.02f));
        RifleClips(m, boltAction: true, kick: 1.3f);
        m.DefaultClip = "Idle";
        return m;
    }

    /// <summary>A bolt body along z with its handle sticking out to the right and a round knob.</summary>
    static MeshBuilder BoltMesh(Color c, float len)
    {
        // The body is centred on the origin so that it turns about its own axis. The handle's
        // position along z scales with len, but its reach to the side does not: the knob is at x =
        // 0.055 for either length.
        var b = new MeshBuilder();
        b.Tube(new Vector3(0, 0, -len * 0.5f), new Vector3(0, 0, len * 0.5f), 0.009f, 0.009f, Metal(c), 8);
        b.Tube(new Vector3(0.004f, 0, -len * 0.35f), new Vector3(0.05f, -0.02f, -len * 0.4f), 0.005f, 0.004f, Metal(c), 6);
        b.Ellipsoid(new Vector3(0.055f, -0.022f, -len * 0.41f), new Vector3(0.011f, 0.011f, 0.011f), Metal(Black), 8, 5);
        return b;
    }

    /// <summary>
    /// Keys are offsets from each part's rest pose, so zero means "as built", and clips begin and
    /// end there. The kick factor scales the shot's peak at 0.04 s: 1.3 gives 0.078 back and 9.1
    /// degrees of pitch, 0.6 gives 0.036 and 4.2. boltAction decides whether the bolt is worked in
    /// "Reload" and which motion "Bolt" gets.
    /// </summary>
    static void RifleClips(ModelDef m, bool boltAction, float kick)
    {
        // idle: a slow breathing sway
        new ClipMaker(m, "Idle", 4f, WrapMode.Loop)
            .Cycle("Model", 12, p => V(0.6f * Sin(p), 0.4f * Sin(p, 0.25f), 0.3f * Sin(p * 2f)))
            .CyclePos("Model", 12, p => new Vector3(0.001f * Sin(p, 0.25f), 0.002f * Sin(p), 0))
            .Done();

        // shot: kick back and up, settle
        new ClipMaker(m, "Shoot", 0.4f, WrapMode.Once)
            .PosKeys("Model", (0f, Vector3.Zero), (0.04f, new Vector3(0, 0.01f * kick, -0.06f * kick)), (0.16f, new Vector3(0, 0.004f, -0.015f * kick)), (0.4f, Vector3.Zero))
            .Keys("Model", (0f, V(0)), (0.04f, V(-7f * kick, 0, 1.5f * kick)), (0.18f, V(-2f * kick)), (0.4f, V(0)))
            .Done();

        // reload: tilt the rifle, drop the magazine out of sight, bring a full one up and seat it
        var r = new ClipMaker(m, "Reload", 2.2f, WrapMode.ClampForever);
        // The equal keys at 0.35 and 1.7 hold the rifle tilted while the magazine is changed. The
        // position track below holds over the same span, so a change of timing belongs in both.
        r.Keys("Model", (0f, V(0)), (0.35f, V(8, -10, 28)), (1.7f, V(8, -10, 28)), (1.9f, V(4, -6, 20)), (2.2f, V(0)));
        r.PosKeys("Model", (0f, Vector3.Zero), (0.35f, new Vector3(0.02f, -0.04f, 0.02f)), (1.7f, new Vector3(0.02f, -0.04f, 0.02f)), (2.2f, Vector3.Zero));
        // The old magazine leaves at 0.45 and is 0.35 down by 0.85. The new one rises from 1.15,
        // overshoots its seat by 4 mm at 1.6 and drops to zero at 1.65, which reads as a click
        // into place.
        r.PosKeys("Magazine", (0f, Vector3.Zero), (0.45f, Vector3.Zero), (0.6f, new Vector3(0, -0.05f, 0)), (0.85f, new Vector3(0, -0.35f, -0.02f)),
            (1.15f, new Vector3(0, -0.35f, 0.01f)), (1.45f, new Vector3(0, -0.06f, 0.005f)), (1.6f, new Vector3(0, 0.004f, 0)), (1.65f, Vector3.Zero), (2.2f, Vector3.Zero));
        // One part plays both magazines. Scale falls to zero between 0.84 and 0.86 and returns
        // between 1.0 and 1.02, while the part is at its lowest; the key pairs 0.02 s apart act as
        // a switch, not as visible shrinking.
        r.Scale("Magazine", 0f, Vector3.One).Scale("Magazine", 0.84f, Vector3.One).Scale("Magazine", 0.86f, Vector3.Zero)
         .Scale("Magazine", 1.0f, Vector3.Zero).Scale("Magazine", 1.02f, Vector3.One).Scale("Magazine", 2.2f, Vector3.One);
        // Straight interpolation suits the held stretches and close key pairs, where a smoothed
        // curve could run past its keys.
        r.Linear("Magazine");
        // The semi-automatic chambers its round inside the reload: the bolt goes back 0.06 at 1.9
        // and is home at 2.0, after the magazine has seated at 1.65. The bolt-action rifles leave
        // this to their "Bolt" clip.
        if (!boltAction)
            r.PosKeys("Bolt", (0f, Vector3.Zero), (1.8f, Vector3.Zero), (1.9f, new Vector3(0, 0, -0.06f)), (2.0f, Vector3.Zero), (2.2f, Vector3.Zero));
        r.Done();

        // bolt: lift the handle, draw back (the case flies out), drive home, turn down
        var b = new ClipMaker(m, "Bolt", 1.0f, WrapMode.ClampForever);
        if (boltAction)
        {
            // a short, brisk throw: the rifle sits a hand's breadth from the eye, so a full-length pull would swing
            // the handle across the corner of the view
            b.Keys("Bolt", (0f, V(0)), (0.12f, V(0)), (0.24f, V(0, 0, 25)), (0.52f, V(0, 0, 25)), (0.66f, V(0, 0, 25)), (0.8f, V(0)), (1.0f, V(0)));
            // The slide happens only while the handle is raised: lifted by 0.24, back by 0.36,
            // held to 0.52, home at 0.66, and turned down after that. Shifting these keys without
            // the rotation keys above would drag a locked bolt.
            b.PosKeys("Bolt", (0f, Vector3.Zero), (0.24f, Vector3.Zero), (0.36f, new Vector3(0, 0, -0.035f)), (0.52f, new Vector3(0, 0, -0.035f)), (0.66f, Vector3.Zero), (1.0f, Vector3.Zero));
            b.Linear("Bolt");
            b.Keys("Model", (0f, V(0)), (0.2f, V(2, 0, 10)), (0.7f, V(2, 0, 12)), (1.0f, V(0)));
        }
        else
        {
            // This bolt slides 0.07 back and returns without any roll, as it has no handle to
            // lift.
            b.PosKeys("Bolt", (0f, Vector3.Zero), (0.2f, Vector3.Zero), (0.33f, new Vector3(0, 0, -0.07f)), (0.46f, new Vector3(0, 0, -0.07f)), (0.56f, Vector3.Zero), (1.0f, Vector3.Zero));
            b.Linear("Bolt");
            b.Keys("Model", (0f, V(0)), (0.2f, V(1, 0, 6)), (0.6f, V(0, 0, 4)), (1.0f, V(0)));
        }
        b.Done();
    }

    // ---------------------------------------------------------------- hands
    public static ModelDef Hands()
    {
        // The arms are roots, since the rifle is a separate model; they line up only through the
        // shared frame. Each hand hangs on its arm, so clips key the arm alone. In "Reload" the
        // left arm is lowest from 0.85 to 1.15, the same span as the rifle's magazine.
        var m = new ModelDef("hands", "Hands");
        var mat = m.NewMaterial("mat", Color.White);
        Paint glove = (p, n) => Color.Lerp(Glove, GloveLight, Paints.Step(0.2f, 1f, n.Y) * 0.5f + (Noise.Value(p * 80f) - 0.5f) * 0.1f);
        Paint sleeve = (p, n) => Paints.Shade(Sleeve, 0.8f + 0.25f * MathF.Max(0f, n.Y) + (Noise.Value(p * 40f) - 0.5f) * 0.15f);

        // right forearm from behind the grip back toward the shoulder, the hand wrapped round the grip
        var armR = new MeshBuilder();
        armR.Chain(new[] { new Vector3(0.015f, -0.09f, -0.1f), new Vector3(0.05f, -0.12f, -0.26f), new Vector3(0.1f, -0.16f, -0.42f) }, new[] { 0.035f, 0.045f, 0.05f }, sleeve, 10);
        m.Part("ArmR", null, Vector3.Zero, armR, mat);
        var handR = new MeshBuilder();
        handR.RoundedBox(new Vector3(0.006f, -0.075f, -0.085f), new Vector3(0.05f, 0.075f, 0.06f), glove, 0.5f, 10, new Vector3(20, 0, 0));
        // Four fingers stacked down the grip, 0.018 apart, from y = -0.05 to -0.104. Each chain
        // starts on the right side, passes in front of the grip and ends on the left at x = -0.02.
        for (int f = 0; f < 4; f++)
            handR.Chain(new[] { new Vector3(0.025f, -0.05f - f * 0.018f, -0.07f), new Vector3(0.02f, -0.052f - f * 0.018f, -0.04f), new Vector3(-0.02f, -0.055f - f * 0.018f, -0.045f) },
                new[] { 0.009f, 0.008f, 0.007f }, glove, 6);
        handR.Chain(new[] { new Vector3(-0.018f, -0.05f, -0.09f), new Vector3(-0.022f, -0.02f, -0.06f), new Vector3(-0.015f, 0.0f, -0.04f) }, new[] { 0.01f, 0.009f, 0.008f }, glove, 6);
        m.Part("HandR", "ArmR", Vector3.Zero, handR, mat);

        // left forearm reaching forward under the fore-end, the hand cupping it
        var armL = new MeshBuilder();
        armL.Chain(new[] { new Vector3(-0.03f, -0.06f, 0.2f), new Vector3(-0.09f, -0.1f, 0.05f), new Vector3(-0.16f, -0.15f, -0.1f) }, new[] { 0.035f, 0.045f, 0.05f }, sleeve, 10);
        m.Part("ArmL", null, Vector3.Zero, armL, mat);
        var handL = new MeshBuilder();
        handL.RoundedBox(new Vector3(-0.01f, -0.04f, 0.24f), new Vector3(0.06f, 0.03f, 0.08f), glove, 0.5f, 10, new Vector3(0, 0, -15));
        // The fore-end runs along z, so these fingers are spaced along z instead. Each passes
        // under it and curls up on the right side.
        for (int f = 0; f < 4; f++)
            handL.Chain(new[] { new Vector3(0.0f, -0.035f, 0.21f + f * 0.018f), new Vector3(0.026f, -0.02f, 0.215f + f * 0.018f), new Vector3(0.03f, 0.0f, 0.22f + f * 0.018f) },
                new[] { 0.008f, 0.007f, 0.006f }, glove, 6);
        handL.Chain(new[] { new Vector3(-0.03f, -0.025f, 0.24f), new Vector3(-0.03f, 0.0f, 0.27f), new Vector3(-0.025f, 0.01f, 0.29f) }, new[] { 0.009f, 0.008f, 0.007f }, glove, 6);
        m.Part("HandL", "ArmL", Vector3.Zero, handL, mat);

        // The arms use the same position wave as the rifle's "Model" part, so grip and hands drift
        // together.
        new ClipMaker(m, "Idle", 4f, WrapMode.Loop)
            .CyclePos("ArmR", 12, p => new Vector3(0.001f * Sin(p, 0.25f), 0.002f * Sin(p), 0))
            .CyclePos("ArmL", 12, p => new Vector3(0.001f * Sin(p, 0.25f), 0.002f * Sin(p), 0))
            .Done();
        // One pair of hands serves the rifles, so the recoil is fixed: the right arm's peak equals
        // the rifle's at kick = 1, at the same 0.04 s.
        new ClipMaker(m, "Shoot", 0.4f, WrapMode.Once)
            .PosKeys("ArmR", (0f, Vector3.Zero), (0.04f, new Vector3(0, 0.01f, -0.06f)), (0.4f, Vector3.Zero))
            .PosKeys("ArmL", (0f, Vector3.Zero), (0.04f, new Vector3(0, 0.015f, -0.055f)), (0.4f, Vector3.Zero))
            .Done();
        // the left hand leaves the fore-end for the magazine and back
        new ClipMaker(m, "Reload", 2.2f, WrapMode.ClampForever)
            .PosKeys("ArmL", (0f, Vector3.Zero), (0.4f, new Vector3(0.01f, -0.05f, -0.17f)), (0.85f, new Vector3(0.0f, -0.33f, -0.18f)), (1.15f, new Vector3(0.0f, -0.33f, -0.16f)),
                (1.6f, new Vector3(0.01f, -0.06f, -0.17f)), (2.0f, new Vector3(0, -0.01f, -0.02f)), (2.2f, Vector3.Zero))
            .Keys("ArmL", (0f, V(0)), (0.4f, V(10, 0, 20)), (1.6f, V(10, 0, 20)), (2.2f, V(0)))
            .Done();
        // The right arm's keys at 0.24, 0.36, 0.52 and 0.66 match those of the bolt-action slide
        // in RifleClips, so the hand goes back and forth with the handle. Change the two together.
        new ClipMaker(m, "Bolt", 1.0f, WrapMode.ClampForever)
            .PosKeys("ArmR", (0f, Vector3.Zero), (0.12f, new Vector3(0.04f, 0.01f, 0.02f)), (0.24f, new Vector3(0.05f, 0.05f, 0.0f)), (0.36f, new Vector3(0.05f, 0.05f, -0.085f)),
                (0.52f, new Vector3(0.05f, 0.05f, -0.085f)), (0.66f, new Vector3(0.05f, 0.05f, 0f)), (0.8f, new Vector3(0.04f, 0.01f, 0.02f)), (1.0f, Vector3.Zero))
            .Done();
        m.DefaultClip = "Idle";
        return m;
    }

    // ---------------------------------------------------------------- ammunition
    public static ModelDef Shell()
    {
        var m = new ModelDef("shell", "Shell");
        var mat = m.NewMaterial("mat", Color.White);
        var b = new MeshBuilder();
        // Same idea as Metal with more contrast, 0.8 to 1.15, so that such a small object still
        // looks round.
        Paint brass = (p, n) => Paints.Shade(Brass, 0.8f + 0.35f * MathF.Max(0f, n.Y));
        // case along z, centred: rim, body, shoulder, neck
        b.Loft(new[]
        {
            new Section(0, 0, -0.026f, 0.006f, 0.006f), new Section(0, 0, -0.0245f, 0.006f, 0.006f), new Section(0, 0, -0.023f, 0.0052f, 0.0052f),
            new Section(0, 0, 0.012f, 0.0058f, 0.0058f), new Section(0, 0, 0.017f, 0.0042f, 0.0042f), new Section(0, 0, 0.026f, 0.0042f, 0.0042f),
        }, Vector3.UnitY, brass, 10, 2f, 0.05f);
        // The case runs from z = -0.026 to 0.026, so the part's origin is its middle and a spin
        // turns it about its centre.
        m.Part("Case", null, Vector3.Zero, b, mat);
        m.DefaultClip = "";
        return m;
    }

    public static ModelDef Bullet()
    {
        var m = new ModelDef("bullet", "Bullet");
        var mat = m.NewMaterial("mat", Color.White);
        var b = new MeshBuilder();
        Paint copper = (p, n) => Paints.Shade(Copper, 0.8f + 0.35f * MathF.Max(0f, n.Y));
        // pointed nose toward +z
        b.Loft(new[]
        {
            new Section(0, 0, -0.014f, 0.0036f, 0.0036f), new Section(0, 0, -0.012f, 0.0039f, 0.0039f), new Section(0, 0, 0.002f, 0.0039f, 0.0039f),
            new Section(0, 0, 0.009f, 0.003f, 0.003f), new Section(0, 0, 0.014f, 0.0015f, 0.0015f), new Section(0, 0, 0.017f, 0f, 0f),
        }, Vector3.UnitY, copper, 10, 2f, 0.1f);
        // The last ring has zero radius, which closes the nose to a point at z = 0.017. The widest
        // ring, 0.0039, is narrower than the shell's neck at 0.0042.
        m.Part("Slug", null, Vector3.Zero, b, mat);
        m.DefaultClip = "";
        return m;
    }
}
