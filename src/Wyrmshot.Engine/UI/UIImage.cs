namespace Wyrmshot.Engine;

/// <summary>
/// A retained picture at a place given as fractions of the screen (x, y, width, height from the top-left), tinted by
/// <see cref="color"/> and filled from the left by <see cref="fillAmount"/>: a fill of 0.25 shows the left quarter
/// of the picture in the left quarter of the rectangle (health bars). Drawn at GUI depth 10, under immediate-mode screens.
/// </summary>
public class UIImage : GameBehaviour
{
    public Rect anchor = new(0f, 0f, 0.2f, 0.05f);
    public Texture2D? image;
    public Color color = Color.White;
    [SceneField] float fill = 1f;

    /// <summary>Part of the picture shown, from the left; kept within 0 to 1 (not a number counts as 0).</summary>
    public float fillAmount
    {
        get => float.IsNaN(fill) ? 0f : Mathx.Clamp01(fill);
        set => fill = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>The full rectangle in pixels on the current screen.</summary>
    public Rect PixelRect => new(anchor.x * Screen.width, anchor.y * Screen.height, anchor.width * Screen.width, anchor.height * Screen.height);

    protected internal override void OnGUI()
    {
        GUI.depth = UIButton.Depth;
        float f = fillAmount;
        if (image == null || f <= 0f) return;
        var r = PixelRect;
        GUI.color = color;
        GUI.DrawTextureWithTexCoords(new Rect(r.x, r.y, r.width * f, r.height), image, new Rect(0f, 0f, f, 1f));
        GUI.color = Color.White;
    }
}
