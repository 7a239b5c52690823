/*
 * Holds the look of a scene as public fields with default values; scene files write these fields
 * by name through reflection, so renaming one changes what a scene file may say.
 */
namespace Wyrmshot.Engine.Rendering;

/// <summary>Scene-wide look: sky, ambient light, fog. Scene files set it under "render".</summary>
public sealed class RenderSettings
{
    public Color skyTop = new(0.30f, 0.52f, 0.86f);
    public Color skyHorizon = new(0.75f, 0.84f, 0.93f);
    public Color groundAmbient = new(0.32f, 0.30f, 0.26f);
    public Color skyAmbient = new(0.55f, 0.62f, 0.75f);
    public Color sunColor = new(1f, 0.95f, 0.85f);
    public System.Numerics.Vector3 sunDirection = new(-0.4f, -0.8f, 0.45f);
    public Color fogColor = new(0.72f, 0.80f, 0.88f);
    public float fogStart = 120f, fogEnd = 900f;
    public bool fog = true;
    public bool stars;

    public void ResetToDefaults()
    {
        var d = new RenderSettings();
        // Goes over the public fields of a fresh instance, so a newly added field is reset too.
        foreach (var f in typeof(RenderSettings).GetFields()) f.SetValue(this, f.GetValue(d));
    }
}
