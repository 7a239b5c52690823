using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The "N Seconds Added" message in the HUD's style: large bold gold letters with a dark rim, popping in a little
/// larger and settling, then fading out over the last half second of its three.
/// </summary>
internal sealed class BonusMessage
{
    const float Shown = 3f, Pop = 0.25f, Fade = 0.5f;
    GUIStyle? _style;
    double _since = -1;
    bool _was;

    /// <summary>Draws the message with its top-left corner at (x, y) while <paramref name="on"/> holds.</summary>
    public void Draw(bool on, string text, float x, float y, GUIStyle look)
    {
        double now = Time.time;
        if (on && !_was) _since = now;
        _was = on;
        if (!on) return;
        float t = (float)(now - _since), W = Screen.width, H = Screen.height;
        _style ??= new GUIStyle(look) { fontStyle = FontStyle.Bold, wordWrap = false, alignment = TextAnchor.UpperLeft };
        _style.normal.textColor = look.normal.textColor;
        // large as the HUD's headings, and a little larger still as it pops in
        float size = MathF.Min(H / 11f, W / 16f);
        float pop = t < Pop ? 1f + 0.3f * (1f - t / Pop) * (1f - t / Pop) : 1f;
        _style.fontSize = Math.Max(12, (int)(size * pop));
        _style.outline = MathF.Max(1.5f, _style.fontSize / 14f);
        _style.outlineColor = new Color(0.12f, 0.07f, 0.02f, 0.9f);
        float fade = Math.Clamp((Shown - t) / Fade, 0f, 1f);
        var before = GUI.color;
        GUI.color = before.WithAlpha(before.a * fade * fade);
        GUI.Label(new Rect(x, y, W - x - 0.01f * W, 0.25f * H), text, _style);
        GUI.color = before;
    }
}
