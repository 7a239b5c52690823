/*
 * Builds trees, rocks, mounds and plants by appending triangles to the caller's MeshBuilder, so
 * many objects can share one mesh. The tree methods size themselves from the height, crown and
 * trunk tables and build from two solids, the tapered Prism and the lumpy Blob; grass and reeds
 * use flat cards instead. Solid faces go through FlatTriangle, which needs a point behind the face
 * to know which way to turn it. The only shared state is the twenty-faced ball, filled once and
 * then only read. Variation comes from the WorldRandom passed in, so adding, removing or
 * reordering a draw changes what later draws from that stream produce.
 */
using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Low-poly scenery written straight into merged chunk meshes: trees, rocks, mounds (solid, flat-shaded)
/// and bushes, grass tufts and reeds (foliage, drawn from the foliage atlas).
/// Detail level 0 is for the hunting ground near the stand, 1 for the middle distance, 2 for the far side.
/// </summary>
static class SceneryShapes
{
    /// <summary>
    /// Twelve corner directions of unit length. The face table refers to them by position, so their
    /// order must not change without it.
    /// </summary>
    static readonly Vector3[] s_icoVerts;
    /// <summary>
    /// Twenty faces, three corner indices each. Their winding does not matter, because FlatTriangle
    /// turns each face away from the centre it is given.
    /// </summary>
    static readonly int[] s_icoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    static SceneryShapes()
    {
        // The golden ratio, about 1.618, makes the thirty edges of this solid equally long. After
        // normalising, the coordinates are 0, ±0.526 or ±0.851, so a corner's Y runs from -0.851
        // to 0.851, which the shading and moss steps rely on.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        s_icoVerts = v;
    }

    /// <summary>
    /// Height above the ground point, 0 for a kind that is not a tree. The shape methods read it
    /// too, so a new factor here also changes the mesh.
    /// </summary>
    public static float TreeHeight(ScatterKind kind, float scale) => kind switch
    {
        ScatterKind.Conifer => 13f * scale,
        ScatterKind.Broadleaf => 10.5f * scale,
        ScatterKind.Acacia => 7.5f * scale,
        ScatterKind.Snag => 8f * scale,
        ScatterKind.Palm => 10f * scale,
        _ => 0f,
    };

    /// <summary>Rough radius of the crown (for sight lines).</summary>
    public static float CrownRadius(ScatterKind kind, float scale) => kind switch
    {
        ScatterKind.Conifer => 2.9f * scale,
        ScatterKind.Broadleaf => 3.6f * scale,
        ScatterKind.Acacia => 4.6f * scale,
        ScatterKind.Palm => 3f * scale,
        ScatterKind.Snag => 0.6f * scale,
        _ => 0f,
    };

    /// <summary>
    /// Trunk radius at the foot. Palm draws its stem from its own factor of 0.28, so changing the
    /// palm entry here leaves its mesh as it is.
    /// </summary>
    public static float TrunkRadius(ScatterKind kind, float scale) => kind switch
    {
        ScatterKind.Conifer => 0.36f * scale,
        ScatterKind.Broadleaf => 0.42f * scale,
        ScatterKind.Acacia => 0.3f * scale,
        ScatterKind.Snag => 0.3f * scale,
        ScatterKind.Palm => 0.25f * scale,
        _ => 0f,
    };

    /// <summary>
    /// Factors above 1 brighten, so each channel is held to 0..1: 0.9 at 1.22 gives 1.098 and is
    /// cut to 1. Alpha is set to 1 whatever the input had.
    /// </summary>
    static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), 1f);
    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    static Vector3 Yawed(Vector3 v, float yaw)
    {
        // A turn about the vertical axis that takes +Z to (sin yaw, 0, cos yaw), the same form the
        // shape methods use for their own directions. +X goes to (cos yaw, 0, -sin yaw).
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    /// <summary>A tapered prism between two points (trunks, branches), without caps.</summary>
    static void Prism(MeshBuilder b, Vector3 p0, Vector3 p1, float r0, float r1, int sides, Color c0, Color c1, float twist)
    {
        // The two ends must differ, since normalising a zero vector gives NaN, which would spread
        // to each corner.
        var axis = Vector3.Normalize(p1 - p0);
        // The cross product vanishes when the axis is parallel to the helper vector, so a nearly
        // upright trunk takes X in place of Y.
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(axis, side);
        // A point on the axis, within the prism, so FlatTriangle turns the walls outward.
        var mid = (p0 + p1) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + i * MathF.Tau / sides, a1 = twist + (i + 1) * MathF.Tau / sides;
            var d0 = side * MathF.Cos(a0) + side2 * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + side2 * MathF.Sin(a1);
            // The first digit is the end (0 at p0, 1 at p1), the second the edge of this wall. The
            // last wall ends a full turn from the first angle, which closes the ring.
            var q00 = p0 + d0 * r0; var q01 = p0 + d1 * r0; var q10 = p1 + d0 * r1; var q11 = p1 + d1 * r1;
            b.FlatTriangle(q00, q10, q11, c0, mid, Uv(q00), Uv(q10), Uv(q11), c1, c1);
            b.FlatTriangle(q00, q11, q01, c0, mid, Uv(q00), Uv(q11), Uv(q01), c1, c0);
        }
    }

    /// <summary>
    /// Taken from position and not from the shape, so the texture keeps its size on large and small
    /// objects: two units along X move it by one whole repeat.
    /// </summary>
    static Vector2 Uv(Vector3 p) => new(p.X * 0.5f + p.Z * 0.5f, p.Y * 0.35f);

    /// <summary>A lumpy ball (twenty faces), coloured dark underneath and light on top.</summary>
    static void Blob(MeshBuilder b, Vector3 centre, Vector3 radii, float yaw, WorldRandom r, Color dark, Color light, float jitter, bool atlas)
    {
        // Corners are moved once and then shared by the faces that meet there. Jittering per face
        // would tear the surface open.
        Span<Vector3> p = stackalloc Vector3[12];
        Span<float> shade = stackalloc float[12];
        for (int i = 0; i < 12; i++)
        {
            var v = s_icoVerts[i] * (1f + r.Range(-jitter, jitter));
            // The radii are applied before the turn, so a squashed or stretched ball turns as a
            // whole.
            p[i] = centre + Yawed(v * radii, yaw);
            // Shade follows the height of the unmoved corner: the top ones, at Y 0.851, get 0.925
            // and the lowest 0.075. The random part can push these past the ends, hence the clamp.
            shade[i] = Math.Clamp(s_icoVerts[i].Y * 0.5f + 0.5f + r.Range(-0.12f, 0.12f), 0f, 1f);
        }
        for (int f = 0; f < s_icoFaces.Length; f += 3)
        {
            int i0 = s_icoFaces[f], i1 = s_icoFaces[f + 1], i2 = s_icoFaces[f + 2];
            Vector2 u0, u1, u2;
            // Atlas coordinates use the unmoved directions, which keeps them inside the leaf area
            // whatever the jitter: u stays within about 0.54 to 0.96 and v within 0.11 to 0.89.
            if (atlas) { u0 = AtlasLeaf(s_icoVerts[i0]); u1 = AtlasLeaf(s_icoVerts[i1]); u2 = AtlasLeaf(s_icoVerts[i2]); }
            else { u0 = Uv(p[i0]); u1 = Uv(p[i1]); u2 = Uv(p[i2]); }
            b.FlatTriangle(p[i0], p[i1], p[i2], Mix(dark, light, shade[i0]), centre, u0, u1, u2, Mix(dark, light, shade[i1]), Mix(dark, light, shade[i2]));
        }
    }

    // leaf half of the foliage atlas
    static Vector2 AtlasLeaf(Vector3 dir) => new(0.53f + 0.44f * (dir.X * 0.35f + dir.Z * 0.35f + 0.5f), 0.04f + 0.92f * (0.5f - dir.Y * 0.5f));

    /// <summary>
    /// A short trunk under a stack of overlapping open cones, each narrower than the one below.
    /// Lower detail means fewer tiers and fewer sides, and so fewer random draws.
    /// </summary>
    public static void Conifer(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, Color tint, int lod)
    {
        float h = TreeHeight(ScatterKind.Conifer, scale);
        var needles = Mix(pal.Needles, tint, 0.25f);
        // The trunk starts half a unit below the ground point, to stay rooted on a slope, and ends
        // inside the lowest tier. At scale 1 it stops at 4.55, while that tier spans about 2.1 to
        // 7.5.
        Prism(b, at + new Vector3(0, -0.5f, 0), at + new Vector3(0, h * 0.35f, 0), TrunkRadius(ScatterKind.Conifer, scale), TrunkRadius(ScatterKind.Conifer, scale) * 0.55f, lod == 0 ? 5 : lod == 1 ? 4 : 3, Shade(pal.Bark, 0.8f), pal.Bark, yaw);
        int tiers = lod == 0 ? 4 : lod == 1 ? 3 : 2;
        int sides = lod == 0 ? 7 : lod == 1 ? 6 : 5;
        float crown = CrownRadius(ScatterKind.Conifer, scale);
        // Room for eight corners, and the finest level uses seven. More than eight sides would
        // index past the end and throw.
        Span<Vector3> rim = stackalloc Vector3[8];
        for (int t = 0; t < tiers; t++)
        {
            float f = t / (float)tiers;
            // With four tiers the bases lie at 0.16, 0.31, 0.46 and 0.61 of the height. Each tip
            // reaches above the next base, so no gap shows, and the last tip is set to the full
            // height.
            float y0 = h * (0.16f + 0.6f * f);
            float y1 = t == tiers - 1 ? h : y0 + h * (0.42f - 0.05f * t);
            float rad = crown * (1f - 0.62f * f) * r.Range(0.9f, 1.1f);
            var apex = at + new Vector3(r.Range(-0.15f, 0.15f) * scale, y1, r.Range(-0.15f, 0.15f) * scale);
            var inside = at + new Vector3(0, (y0 + y1) * 0.5f, 0);
            var under = at + new Vector3(0, y0 + rad * 0.12f, 0);
            for (int i = 0; i < sides; i++)
            {
                // The angle moves by at most 0.18 of a step, so neighbours stay at least 0.64 of a
                // step apart and the rim cannot fold over itself.
                float a = yaw + (i + r.Range(-0.18f, 0.18f)) * MathF.Tau / sides;
                float rr = rad * r.Range(0.85f, 1.08f);
                rim[i] = at + new Vector3(MathF.Sin(a) * rr, y0 - rad * 0.18f + r.Range(-0.25f, 0.25f), MathF.Cos(a) * rr);
            }
            var rimCol = Shade(needles, 0.72f); var topCol = Shade(needles, 1.18f + 0.06f * t);
            for (int i = 0; i < sides; i++)
            {
                var p0 = rim[i]; var p1 = rim[(i + 1) % sides];
                b.FlatTriangle(p0, p1, apex, rimCol, inside, Uv(p0), Uv(p1), Uv(apex), rimCol, topCol);
                // The dark underside. The reference point lies 3 above it, so these faces turn
                // downward; the far level leaves them out.
                if (lod < 2) b.FlatTriangle(p0, p1, under, Shade(needles, 0.45f), under + new Vector3(0, 3, 0));
            }
        }
    }

    /// <summary>
    /// A trunk topped by overlapping leaf balls: four near the stand, two at middle distance, one
    /// far off. Only the nearest level gets a side branch.
    /// </summary>
    public static void Broadleaf(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, Color tint, int lod)
    {
        float h = TreeHeight(ScatterKind.Broadleaf, scale);
        float tr = TrunkRadius(ScatterKind.Broadleaf, scale);
        var top = at + new Vector3(r.Range(-0.4f, 0.4f), h * 0.58f, r.Range(-0.4f, 0.4f));
        // Far off the trunk has three sides, which fill less of their circle than five do; the
        // factor 1.3 widens it to make up for some of that.
        Prism(b, at + new Vector3(0, -0.5f, 0), top, tr * (lod == 2 ? 1.3f : 1f), tr * 0.6f, lod == 2 ? 3 : 5, Shade(pal.Bark, 0.8f), pal.Bark, yaw);
        if (lod == 0)
        {
            var fork = Vector3.Lerp(at, top, 0.6f);
            var twig = fork + Yawed(new Vector3(1.9f * scale, 1.6f * scale, 0), yaw + 0.6f);
            Prism(b, fork, twig, tr * 0.45f, tr * 0.25f, 4, pal.Bark, pal.Bark, 0);
        }
        var leaves = Mix(pal.Leaves, tint, 0.3f);
        var dark = Shade(leaves, 0.55f); var light = Shade(leaves, 1.22f);
        float crown = CrownRadius(ScatterKind.Broadleaf, scale);
        // The crown's centre lies above the trunk's top (0.68 against 0.58 of the height), so the
        // open end of the trunk is hidden in leaves.
        var c = at + new Vector3(0, h * 0.68f, 0);
        if (lod == 2)
        {
            Blob(b, c, new Vector3(crown * 1.1f, crown * 0.85f, crown * 1.1f), yaw, r, dark, light, 0.18f, false);
            return;
        }
        int blobs = lod == 0 ? 4 : 2;
        for (int i = 0; i < blobs; i++)
        {
            float a = yaw + i * MathF.Tau / blobs + r.Range(-0.4f, 0.4f);
            // With four balls the first sits over the middle and the rest ring it. With two, both
            // move off centre, or the crown would lean to one side.
            float off = i == 0 && blobs > 2 ? 0f : crown * r.Range(0.35f, 0.55f);
            var bc = c + new Vector3(MathF.Sin(a) * off, (i == 0 ? crown * 0.25f : r.Range(-0.2f, 0.15f) * crown), MathF.Cos(a) * off);
            float rad = crown * (i == 0 ? 0.78f : r.Range(0.58f, 0.72f));
            Blob(b, bc, new Vector3(rad, rad * 0.82f, rad), a, r, dark, light, 0.2f, false);
        }
    }

    public static void Acacia(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, Color tint, int lod)
    {
        float h = TreeHeight(ScatterKind.Acacia, scale);
        float tr = TrunkRadius(ScatterKind.Acacia, scale);
        var bark = Shade(pal.Bark, 0.9f);
        var lean = Yawed(new Vector3(0.5f * scale, 0, 0), yaw);
        // The trunk leans to a fork at 42% of the height, where the arms start.
        var fork = at + lean + new Vector3(0, h * 0.42f, 0);
        Prism(b, at + new Vector3(0, -0.4f, 0), fork, tr, tr * 0.75f, lod == 2 ? 3 : 5, Shade(bark, 0.8f), bark, yaw);
        var leaves = Mix(pal.Foliage, tint, 0.3f);
        var dark = Shade(leaves, 0.5f); var light = Shade(leaves, 1.2f);
        float crown = CrownRadius(ScatterKind.Acacia, scale);
        float cy = h * 0.86f;
        int arms = lod == 0 ? 3 : 2;
        for (int i = 0; i < arms; i++)
        {
            float a = yaw + i * MathF.Tau / arms + r.Range(-0.5f, 0.5f);
            var end = at + new Vector3(MathF.Sin(a) * crown * 0.5f, cy - 0.3f, MathF.Cos(a) * crown * 0.5f);
            // The far level drops the thin arms, but their ends still place the leaf pads. Prism
            // draws no random numbers, so from the same stream state levels 1 and 2 get the same
            // crown.
            if (lod < 2) Prism(b, fork, end, tr * 0.55f, tr * 0.3f, 4, bark, bark, a);
            var bc = end + new Vector3(0, r.Range(0.1f, 0.5f), 0);
            float rad = crown * r.Range(0.55f, 0.7f);
            // Wide, thin pads: at scale 1 the radius is 2.5 to 3.2 and the half-height only about
            // a quarter of that.
            Blob(b, bc, new Vector3(rad, rad * 0.26f, rad), a, r, dark, light, 0.15f, false);
        }
        // a flat top tying the arms into one umbrella
        Blob(b, at + new Vector3(0, cy + 0.35f, 0), new Vector3(crown * 0.85f, crown * 0.2f, crown * 0.85f), yaw, r, dark, light, 0.12f, false);
    }

    public static void Snag(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, int lod)
    {
        float h = TreeHeight(ScatterKind.Snag, scale);
        float tr = TrunkRadius(ScatterKind.Snag, scale);
        var wood = Mix(pal.Bark, new Color(0.55f, 0.52f, 0.48f), 0.6f);
        var top = at + new Vector3(r.Range(-0.5f, 0.5f), h, r.Range(-0.5f, 0.5f));
        Prism(b, at + new Vector3(0, -0.4f, 0), top, tr, tr * 0.2f, lod == 0 ? 5 : 4, Shade(wood, 0.7f), wood, yaw);
        // Far off a bare leaning pole is enough, and the branch draws are skipped with the
        // branches.
        if (lod == 2) return;
        int n = lod == 0 ? 3 : 2;
        for (int i = 0; i < n; i++)
        {
            float y = h * r.Range(0.45f, 0.8f);
            // Interpolating along the leaning trunk, not straight up from the foot, keeps the
            // branch attached to the wood. The scale must be above zero, as the height is a
            // divisor here.
            var from = Vector3.Lerp(at, top, y / h);
            // Steps of 2.3 radians, about 132 degrees, spread up to three branches round the
            // trunk.
            float a = yaw + i * 2.3f;
            var to = from + new Vector3(MathF.Sin(a) * h * 0.2f, h * r.Range(0.08f, 0.18f), MathF.Cos(a) * h * 0.2f);
            Prism(b, from, to, tr * 0.35f, tr * 0.08f, 3, wood, wood, 0);
        }
    }

    public static void Palm(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, Color tint, int lod)
    {
        float h = TreeHeight(ScatterKind.Palm, scale);
        var bend = Yawed(new Vector3(1, 0, 0), yaw) * h * r.Range(0.12f, 0.25f);
        var trunkCol = Mix(pal.Bark, new Color(0.6f, 0.52f, 0.4f), 0.4f);
        int segs = lod == 0 ? 4 : 2;
        Vector3 prev = at + new Vector3(0, -0.4f, 0);
        for (int i = 1; i <= segs; i++)
        {
            float t = i / (float)segs;
            // The sideways part grows with the square of t, so the stem leaves the ground upright
            // and curves more toward the top: halfway up it has moved a quarter of the full bend.
            var p = at + bend * t * t + new Vector3(0, h * t, 0);
            // The lower radius equals the upper radius of the segment before, so the stem tapers
            // without steps. In the first segment the two 0.3 terms cancel and leave 0.28 times
            // the scale.
            Prism(b, prev, p, 0.28f * scale * (1 - 0.3f * t + 0.3f / segs), 0.28f * scale * (1 - 0.3f * t), lod == 2 ? 4 : 5, Shade(trunkCol, 0.85f + 0.1f * (i % 2)), trunkCol, yaw);
            prev = p;
        }
        var crownTop = prev;
        var green = Mix(pal.Leaves, tint, 0.3f);
        int fronds = lod == 0 ? 8 : lod == 1 ? 6 : 5;
        float len = CrownRadius(ScatterKind.Palm, scale) * 1.3f;
        for (int f = 0; f < fronds; f++)
        {
            float a = yaw + f * MathF.Tau / fronds + r.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0, -dir.X);
            int steps = lod == 0 ? 3 : 2;
            Vector3 pc = crownTop; float prevW = 0.1f;
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                // The frond rises slightly, then droops. With three steps and a length of 3.9 its
                // points lie at about +0.13, -0.39 and -1.56 from the crown top.
                var pn = crownTop + dir * len * t + new Vector3(0, len * (0.35f * t - 0.75f * t * t), 0);
                // Half the leaf's width, widest in the middle. Capping the angle at half a turn
                // leaves 0.05 at the tip; without the cap the sine would go negative there and
                // cross the leaf's edges.
                float w = len * 0.22f * MathF.Sin(MathF.PI * MathF.Min(t + 0.15f, 1f)) + 0.05f;
                var col = Shade(green, 0.75f + 0.4f * (1 - t));
                var a0 = pc - side * prevW; var a1 = pc + side * prevW; var b0 = pn - side * w; var b1 = pn + side * w;
                // both faces: the leaf is seen from above and below
                var up = (pc + pn) * 0.5f + new Vector3(0, 2, 0); var down = (pc + pn) * 0.5f - new Vector3(0, 2, 0);
                // The point below turns this pair upward, and the point above turns the next,
                // darker pair downward. FlatTriangle swaps the corners where needed, so both pairs
                // can list them in the same order.
                b.FlatTriangle(a0, b0, b1, col, down); b.FlatTriangle(a0, b1, a1, col, down);
                b.FlatTriangle(a0, b0, b1, Shade(col, 0.7f), up); b.FlatTriangle(a0, b1, a1, Shade(col, 0.7f), up);
                // The next step starts from this edge, which joins the pieces into one strip.
                pc = pn; prevW = w;
            }
        }
    }

    /// <summary>A boulder or stone, sunk a little into the ground, with moss on its top in damp looks.</summary>
    public static void Rock(MeshBuilder b, Vector3 at, float size, float yaw, WorldRandom r, Palette pal, Color moss, float mossAmount)
    {
        var radii = new Vector3(size * r.Range(0.9f, 1.35f), size * r.Range(0.5f, 0.8f), size * r.Range(0.85f, 1.15f));
        // The centre is raised by less than half the vertical radius, which leaves the lower
        // corners below ground level.
        var centre = at + new Vector3(0, radii.Y * 0.45f, 0);
        var baseCol = Mix(pal.RockScenery, pal.RockDark, r.Range(0f, 0.35f));
        Span<Vector3> p = stackalloc Vector3[12];
        Span<Color> c = stackalloc Color[12];
        for (int i = 0; i < 12; i++)
        {
            var v = s_icoVerts[i] * (1f + r.Range(-0.22f, 0.18f));
            p[i] = centre + Yawed(v * radii, yaw);
            float up = s_icoVerts[i].Y;
            var col = Shade(baseCol, 0.78f + 0.3f * (up * 0.5f + 0.5f) + r.Range(-0.05f, 0.05f));
            // Only the four upper corners pass 0.4. At full moss the two highest, at 0.851, take
            // about 63% of the moss colour and the two at 0.526 about 18%, so it fades down the
            // sides.
            if (up > 0.4f && mossAmount > 0) col = Mix(col, moss, mossAmount * (up - 0.4f) * 1.4f);
            c[i] = col;
        }
        for (int f = 0; f < s_icoFaces.Length; f += 3)
        {
            int i0 = s_icoFaces[f], i1 = s_icoFaces[f + 1], i2 = s_icoFaces[f + 2];
            b.FlatTriangle(p[i0], p[i1], p[i2], c[i0], centre, Uv(p[i0]), Uv(p[i1]), Uv(p[i2]), c[i1], c[i2]);
        }
    }

    /// <summary>A heap of big boulders breaking through the turf (a few metres across), each sitting on the ground under it.</summary>
    public static void Outcrop(MeshBuilder b, Heightmap ground, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal, Color moss, float mossAmount)
    {
        // The upper bound is exclusive, so this gives three to five boulders. The first is the
        // largest and sits in the middle.
        int n = r.Range(3, 6);
        for (int i = 0; i < n; i++)
        {
            float a = yaw + i * 2.1f + r.Range(-0.4f, 0.4f);
            float off = i == 0 ? 0f : r.Range(1.5f, 3.5f) * scale;
            float x = at.X + MathF.Sin(a) * off, z = at.Z + MathF.Cos(a) * off;
            float size = (i == 0 ? r.Range(2.6f, 3.4f) : r.Range(1.2f, 2.4f)) * scale;
            // Each boulder asks for the ground height at its own spot, so the heap follows a slope
            // and at.Y plays no part. For size 3 the foot drops 1.05 and Rock lifts the centre by
            // 0.68 to 1.08, which buries about half.
            Rock(b, new Vector3(x, ground.HeightAt(x, z) - size * 0.35f, z), size, a, r, pal, moss, mossAmount);
        }
    }

    public static void TermiteMound(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Palette pal)
    {
        // One spire: four rings of seven corners joined by three bands. It draws from the
        // enclosing method's random stream, so the order of the calls below affects the shapes.
        void Spire(Vector3 foot, float h, float rad)
        {
            const int sides = 7;
            // The lowest ring lies 0.3 under the foot, and the top ring shrinks to 6% of the base
            // radius, so the open top is hardly seen.
            float[] ys = { -0.3f, h * 0.35f, h * 0.7f, h };
            float[] rs = { rad, rad * 0.68f, rad * 0.36f, rad * 0.06f };
            var rings = new Vector3[4, sides];
            for (int k = 0; k < 4; k++)
                for (int i = 0; i < sides; i++)
                {
                    float a = yaw + (i + r.Range(-0.2f, 0.2f)) * MathF.Tau / sides;
                    float rr = rs[k] * r.Range(0.8f, 1.15f);
                    rings[k, i] = foot + new Vector3(MathF.Sin(a) * rr, ys[k] + r.Range(-0.1f, 0.1f) * h * 0.1f, MathF.Cos(a) * rr);
                }
            for (int k = 0; k < 3; k++)
            {
                var inside = foot + new Vector3(0, (ys[k] + ys[k + 1]) * 0.5f, 0);
                // The top shade of a band equals the bottom shade of the next (0.78, 0.88, 0.98,
                // 1.08), so no colour edge shows where bands meet.
                var c0 = Shade(pal.Termite, 0.78f + 0.1f * k); var c1 = Shade(pal.Termite, 0.88f + 0.1f * k);
                for (int i = 0; i < sides; i++)
                {
                    int j = (i + 1) % sides;
                    b.FlatTriangle(rings[k, i], rings[k + 1, i], rings[k + 1, j], c0, inside, Uv(rings[k, i]), Uv(rings[k + 1, i]), Uv(rings[k + 1, j]), c1, c1);
                    b.FlatTriangle(rings[k, i], rings[k + 1, j], rings[k, j], c0, inside, Uv(rings[k, i]), Uv(rings[k + 1, j]), Uv(rings[k, j]), c1, c0);
                }
            }
        }
        float height = 2.6f * scale;
        Spire(at, height, 1.2f * scale);
        int extra = r.Range(1, 3);
        for (int i = 0; i < extra; i++)
        {
            float a = yaw + i * 2.4f + 0.5f;
            // One or two lesser spires stand 0.9 from the centre, inside the main base radius of
            // 1.2 (both times the scale), so they merge into one mound.
            Spire(at + new Vector3(MathF.Sin(a) * 0.9f * scale, 0, MathF.Cos(a) * 0.9f * scale), height * r.Range(0.4f, 0.7f), 0.7f * scale);
        }
    }

    /// <summary>A leafy mound: a big lump with one or two smaller ones beside it near the stand, the big one alone further off.</summary>
    public static void Bush(MeshBuilder b, Vector3 at, float scale, float yaw, WorldRandom r, Color leaves, int lod)
    {
        var dark = Shade(leaves, 0.42f); var light = Shade(leaves, 0.95f);
        float rad = 0.9f * scale;
        // The last argument selects leaf coordinates from the atlas, so the builder passed in must
        // belong to a mesh drawn with the foliage atlas.
        Blob(b, at + new Vector3(0, rad * 0.4f, 0), new Vector3(rad, rad * 0.7f, rad * 0.85f), yaw, r, dark, light, 0.3f, true);
        int extra = lod > 0 ? 0 : scale > 0.95f ? 2 : 1;
        for (int i = 0; i < extra; i++)
        {
            // The side lumps lie closer to the centre than the main radius, so they grow out of
            // the big one.
            var off = Yawed(new Vector3(rad * r.Range(0.55f, 0.85f), 0, 0), yaw + 1.3f + i * 2.4f);
            float s = r.Range(0.5f, 0.75f);
            Blob(b, at + off + new Vector3(0, rad * 0.3f, 0), new Vector3(rad * s, rad * s * 0.8f, rad * s), yaw + i, r, dark, light, 0.3f, true);
        }
    }

    /// <summary>Crossed cards of grass blades (cut out of the atlas; two, or one far off), lit like the ground they stand on.</summary>
    public static void GrassTuft(MeshBuilder b, Vector3 at, float height, float width, float yaw, WorldRandom r, Color ground, Color tip, int cards = 2)
    {
        // A random strip a quarter of the atlas wide. It ends below 0.49, clear of the leaf area,
        // which begins at 0.53.
        float u0 = r.Range(0f, 0.24f), u1 = u0 + 0.25f;
        var bottom = Shade(ground, 0.78f);
        for (int k = 0; k < cards; k++)
        {
            float a = yaw + k * MathF.PI / 2f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (width * 0.5f);
            // Only the upper corners get this lean, at most 15% of the height along each axis, so
            // the roots stay in place.
            var lean = new Vector3(r.Range(-0.15f, 0.15f), 0, r.Range(-0.15f, 0.15f)) * height;
            var p0 = at - d + new Vector3(0, -0.08f, 0); var p3 = at + d + new Vector3(0, -0.08f, 0);
            var p1 = at - d + lean + new Vector3(0, height, 0); var p2 = at + d + lean + new Vector3(0, height, 0);
            // Corners run root, tip, tip, root, the order in which Card gives out its bottom and
            // top colours. The upward normal makes the blades take light as flat ground does.
            b.Card(p0, p1, p2, p3, Vector3.UnitY, bottom, tip, new Vector2(u0, 0.01f), new Vector2(u0, 0.98f), new Vector2(u1, 0.98f), new Vector2(u1, 0.01f));
        }
    }

    /// <summary>A clump of tall reeds (three crossed cards).</summary>
    public static void Reeds(MeshBuilder b, Vector3 at, float height, float yaw, WorldRandom r, Color reed)
    {
        // Steps of 60 degrees cover a half turn, which is enough because each card is seen from
        // both sides.
        for (int k = 0; k < 3; k++)
        {
            float a = yaw + k * MathF.PI / 3f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.6f;
            // One offset moves both upper corners, so the card leans without changing width. Each
            // card draws its own, which leaves the clump uneven.
            var top = new Vector3(0, height * r.Range(0.85f, 1.1f), 0) + new Vector3(r.Range(-0.2f, 0.2f), 0, r.Range(-0.2f, 0.2f));
            var p0 = at - d + new Vector3(0, -0.3f, 0); var p3 = at + d + new Vector3(0, -0.3f, 0);
            float u0 = r.Range(0f, 0.3f), u1 = u0 + 0.2f;
            b.Card(p0, p0 + top, p3 + top, p3, Vector3.UnitY, Shade(reed, 0.7f), Shade(reed, 1.15f), new Vector2(u0, 0.01f), new Vector2(u0, 0.98f), new Vector2(u1, 0.98f), new Vector2(u1, 0.01f));
        }
    }
}
