using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The arrow that floats before the player and turns toward the next objective: a pyramid head and a square shaft on
/// edge, one metre from tail to tip along +z; the scene flattens it so it reads from above. Bright orange with a glow of its own, so it
/// stands out in the shade and at dusk; the top faces are lighter than the sides, which gives it its depth.
/// </summary>
internal static class ObjectiveArrow
{
    static readonly Color Face = Col(1.00f, 0.62f, 0.12f), Side = Col(0.78f, 0.30f, 0.05f), Rim = Col(0.45f, 0.14f, 0.02f);

    static Color Col(float r, float g, float b) => new(r, g, b, 1f);

    public static ModelDef Make()
    {
        var m = new ModelDef("arrow", "Arrow");
        var mat = m.NewMaterial("mat", Color.White, new Color(0.35f, 0.16f, 0.02f, 1f));
        // lit from above: the flat top bright, the sides darker, the underside darkest
        Paint paint = (_, n) => n.Y > 0.25f ? Face : n.Y < -0.25f ? Rim : Side;
        var b = new MeshBuilder();
        // four-sided: the head a pyramid, the shaft a square bar, both set on edge so a ridge runs along the top
        // (the scene flattens it)
        b.Tube(new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0f, 0.06f), 0.12f, 0.12f, paint, 4, 0f, Vector3.UnitY);
        b.Tube(new Vector3(0f, 0f, 0.04f), new Vector3(0f, 0f, 0.5f), 0.32f, 0f, paint, 4, 0f, Vector3.UnitY);
        m.Part("Body", null, Vector3.Zero, b, mat);
        m.DefaultClip = "";
        return m;
    }
}
