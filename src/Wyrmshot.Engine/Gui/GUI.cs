/*
 * Turns each control call a component makes into a reaction to the current event or into draw
 * commands. An input control takes an id from GuiSystem, maps its rectangle through Place, then
 * branches on the event type: presses and keys change state, and Repaint sends the look through
 * DrawStyle. Group offset, tints, depth and skin are static state shared by these calls, and
 * ResetForCall puts them back to their defaults. Place also sets the factor that Scaled reads, so
 * a control must be placed before its style is drawn. GUILayout only computes rectangles from a
 * running cursor and hands them to the same controls.
 */
using System.Numerics;
using Wyrmshot.Engine.Gui;

namespace Wyrmshot.Engine;

/// <summary>
/// The immediate-mode GUI as components call it from OnGUI. A button acts on the pass of the release that follows
/// a press inside its rectangle (or a tap); drawing happens in the repaint pass.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Looked up through World.Current on each use, so the static calls here follow whichever world
    /// is current.
    /// </summary>
    static GuiSystem Sys => World.Current.Gui;
    /// <summary>
    /// Null means the system's default skin. ResetForCall and EndCall both clear it, so a skin set
    /// by a component ends with its call.
    /// </summary>
    static GUISkin? s_skin;
    /// <summary>
    /// Holds the offsets of the enclosing groups, while s_offset is the running sum for the current
    /// one.
    /// </summary>
    static readonly Stack<Vector2> s_groups = new();
    static Vector2 s_offset;

    public static GUISkin skin { get => s_skin ?? Sys.DefaultSkin; set => s_skin = value; }
    /// <summary>
    /// Lower values lie nearer the top: FocusRing takes the lowest depth among the noted buttons as
    /// its top layer.
    /// </summary>
    public static int depth { get; set; }
    public static Color color { get; set; } = Color.White;
    public static Color backgroundColor { get; set; } = Color.White;
    public static Color contentColor { get; set; } = Color.White;
    public static bool enabled { get; set; } = true;
    /// <summary>
    /// Set by a clicked button, an edited text or a moved slider. The controls only ever raise it,
    /// so a component that wants to test one control must clear it first.
    /// </summary>
    public static bool changed { get; set; }
    /// <summary>
    /// Whether the player's interface scale applies to what this component draws (true unless it clears it, as an
    /// advertisement over the game does: it is laid out by its maker, not by the game).
    /// </summary>
    public static bool scaled { get; set; } = true;

    /// <summary>
    /// Clears what a component may have left behind, such as a tint, a disabled state or a group
    /// without its EndGroup, so that it cannot leak into the next call. The control scale is not
    /// listed because Place sets it on entry.
    /// </summary>
    internal static void ResetForCall()
    {
        s_skin = null; depth = 0; color = Color.White; backgroundColor = Color.White; contentColor = Color.White; enabled = true; changed = false; scaled = true;
        s_groups.Clear(); s_offset = Vector2.Zero;
        GUILayout.Reset();
    }
    internal static void EndCall() { s_skin = null; }

    /// <summary>The scale the control placed last takes for its text, padding and outline (1 at 100 %).</summary>
    static float s_k = 1f;

    /// <summary>Where the control being drawn goes: its rectangle inside the current group, at the interface scale.</summary>
    static Rect Place(Rect r, GUIContent? content = null, GUIStyle? style = null, bool picture = false)
    {
        // The group offset is added before scaling, so the interface scale works on whole-window
        // positions.
        var raw = new Rect(r.x + s_offset.X, r.y + s_offset.Y, r.width, r.height).Normalized;
        var sys = Sys;
        s_k = 1f;
        // With no active scale, or when the component cleared scaled, the rectangle goes through
        // untouched and the factor stays 1.
        if (!sys.Scale.Active || !scaled) return raw;
        // Controls drawn without a current owner share the number 0.
        long owner = sys.CurrentOwner?._seq ?? 0;
        // The Layout pass only reports where things lie at 100 % and gets its own rectangle back.
        // In other passes Scale.Place returns the rectangle to use together with the factor for
        // text and padding.
        if (sys.CurrentEvent.type == EventType.Layout) { sys.Scale.Note(owner, raw, Extent(raw, content, style), depth, picture); return raw; }
        return sys.Scale.Place(owner, raw, out s_k);
    }

    /// <summary>
    /// What a control shows of its rectangle: all of it, or for plain text (no picture behind it) the ink alone, so
    /// that a clock's digits written in a box as big as the window are grouped with the frame they sit in.
    /// </summary>
    static Rect Extent(Rect raw, GUIContent? content, GUIStyle? style)
    {
        // The whole rectangle counts when there is no text to measure, or when an image or a
        // background is shown with it.
        if (content == null || style == null || content.image != null || string.IsNullOrEmpty(content.text) || style.normal.background != null) return raw;
        var sys = Sys;
        // Takes the same steps as DrawStyle (padding off, then the fitted size) at 100 %, so the
        // measured ink matches the text that is drawn there. A change to one needs the same change
        // in the other.
        var inner = new Rect(raw.x + style.padding.left, raw.y + style.padding.top, raw.width - style.padding.left - style.padding.right, raw.height - style.padding.top - style.padding.bottom);
        int size = sys.FitSize(content.text, style.fontSize > 0 ? style.fontSize : sys.DefaultFontSize, style.fontStyle, style.wordWrap, inner);
        return TextLayout.Ink(sys.TextMeasure, content.text, inner, size, style.fontStyle, style.alignment, style.wordWrap);
    }

    /// <summary>
    /// Where a rectangle laid out in this pass is drawn at the player's interface scale (itself at 100 %): for what a
    /// component places outside the GUI beside its controls, such as a camera's viewport in a frame.
    /// </summary>
    public static Rect Placed(Rect r) => Place(r);

    /// <summary>
    /// Rounds to a whole font size and never goes below 1. MathF.Round takes halves to the even
    /// number: at 1.25, size 14 gives 17.5 and becomes 18, while size 10 gives 12.5 and becomes 12.
    /// </summary>
    static int Scaled(int size) => s_k == 1f ? size : Math.Max(1, (int)MathF.Round(size * s_k));
    static float Scaled(float v) => v * s_k;

    /// <summary>
    /// Offsets add up: a group at (100, 50) inside one at (20, 10) gives (120, 60), so a control at
    /// (5, 5) lands at (125, 65). The old offset is pushed first so that EndGroup can restore it
    /// exactly.
    /// </summary>
    public static void BeginGroup(Rect r) { s_groups.Push(s_offset); s_offset += new Vector2(r.Normalized.x, r.Normalized.y); }
    /// <summary>
    /// An EndGroup without a matching BeginGroup does nothing.
    /// </summary>
    public static void EndGroup() { if (s_groups.Count > 0) s_offset = s_groups.Pop(); }

    // ---------------------------------------------------------------- drawing helpers
    static void DrawStyle(Rect r, GUIContent? content, GUIStyle style, bool hover, bool active)
    {
        // Controls may call this in any pass; without drawing under way, or with a missing style,
        // no command is added.
        if (!Sys.Drawing || style.IsMissing) return;
        // Pressed wins over hovered, but a state counts only if it has its own background;
        // otherwise the normal one is used. The chosen state also gives the text colour, so a
        // hover colour without a hover background has no effect.
        var state = active && style.active.background != null ? style.active : hover && style.hover.background != null ? style.hover : style.normal;
        var tint = color;
        // Halving the alpha here fades background, image, text and outline together, because each
        // is multiplied by this tint.
        if (!enabled) tint = tint.WithAlpha(tint.a * 0.5f);
        if (state.background != null)
        {
            Sys.Add(new GuiCommand
            {
                Kind = GuiCommandKind.Texture, Rect = r, Texture = state.background, Uv = new Rect(0, 0, 1, 1),
                Border = new Vector4(style.border.left, style.border.top, style.border.right, style.border.bottom),
                Color = tint * backgroundColor, Depth = depth, Style = style.name,
            });
        }
        if (content == null) return;
        // The rectangle is already at the interface scale, so the padding must be scaled too, by
        // the factor the latest Place left.
        float pl = Scaled(style.padding.left), pr = Scaled(style.padding.right), pt = Scaled(style.padding.top), pb = Scaled(style.padding.bottom);
        var inner = new Rect(r.x + pl, r.y + pt, r.width - pl - pr, r.height - pt - pb);
        if (content.image != null)
        {
            var img = content.image;
            // The smaller ratio keeps the whole image visible in its proportions: a 64×32 image in
            // a 100×100 space gets 1.5625 and is drawn 100×50, centred.
            float k = MathF.Min(inner.width / img.width, inner.height / img.height);
            float w = img.width * k, h = img.height * k;
            var ir = new Rect(inner.x + (inner.width - w) / 2, inner.y + (inner.height - h) / 2, w, h);
            // With text beside it, the image moves to the left edge and is centred only
            // vertically.
            if (!string.IsNullOrEmpty(content.text)) ir = new Rect(inner.x, inner.y + (inner.height - h) / 2, w, h);
            Sys.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = ir, Texture = img, Uv = new Rect(0, 0, 1, 1), Color = tint * contentColor, Depth = depth, Style = style.name });
            // The text gets what is left after the image and a gap of 4. At scale 1, a 32×32 image
            // in a 200×40 space grows to 40×40, so the text starts 44 in and is 156 wide.
            if (!string.IsNullOrEmpty(content.text)) inner = new Rect(inner.x + w + Scaled(4f), inner.y, inner.width - w - Scaled(4f), inner.height);
        }
        if (!string.IsNullOrEmpty(content.text))
        {
            // text never spills out of its box: a text too long for it is drawn smaller
            int size = Sys.FitSize(content.text, Scaled(style.fontSize > 0 ? style.fontSize : Sys.DefaultFontSize), style.fontStyle, style.wordWrap, inner);
            Sys.Add(new GuiCommand
            {
                Kind = GuiCommandKind.Text, Rect = inner, Text = content.text, FontSize = size,
                FontStyle = style.fontStyle, Alignment = style.alignment, WordWrap = style.wordWrap, Color = state.textColor * tint * contentColor, Depth = depth, Style = style.name,
                Outline = Scaled(style.outline), OutlineColor = style.outlineColor * tint,
            });
        }
    }

    /// <summary>
    /// One instance reused by the overloads to avoid an allocation per control. Its content lasts
    /// only until the next Temp call, so it must be used at once and not kept; DrawStyle copies the
    /// text and image into its commands.
    /// </summary>
    static readonly GUIContent s_temp = new();
    /// <summary>
    /// Clears the image as well, or the picture of an earlier control would show beside this text.
    /// </summary>
    static GUIContent Temp(string? text) { s_temp.text = text ?? ""; s_temp.image = null; return s_temp; }
    static GUIContent Temp(Texture2D? image) { s_temp.text = ""; s_temp.image = image; return s_temp; }

    static bool Inside(Rect r, Vector2 p) => r.Contains(p);

    // ---------------------------------------------------------------- elements
    public static void Label(Rect r, string? text) => Label(r, Temp(text), skin.label);
    public static void Label(Rect r, string? text, GUIStyle style) => Label(r, Temp(text), style);
    public static void Label(Rect r, Texture2D? image) => Label(r, Temp(image), skin.label);
    public static void Label(Rect r, Texture2D? image, GUIStyle style) => Label(r, Temp(image), style);
    /// <summary>
    /// Content and style go to Place so that the Layout pass can measure the ink of plain text
    /// instead of the whole box.
    /// </summary>
    public static void Label(Rect r, GUIContent content, GUIStyle style) { Sys.NextId(); DrawStyle(Place(r, content, style), content, style, false, false); }

    public static void Box(Rect r, string? text) => Box(r, Temp(text), skin.box);
    public static void Box(Rect r, string? text, GUIStyle style) => Box(r, Temp(text), style);
    public static void Box(Rect r, Texture2D? image) => Box(r, Temp(image), skin.box);
    public static void Box(Rect r, Texture2D? image, GUIStyle style) => Box(r, Temp(image), style);
    public static void Box(Rect r, GUIContent content, GUIStyle style) { Sys.NextId(); DrawStyle(Place(r, content, style), content, style, false, false); }

    public static bool Button(Rect r, string? text) => Button(r, Temp(text), skin.button);
    public static bool Button(Rect r, string? text, GUIStyle style) => Button(r, Temp(text), style);
    public static bool Button(Rect r, Texture2D? image) => Button(r, Temp(image), skin.button);
    public static bool Button(Rect r, Texture2D? image, GUIStyle style) => Button(r, Temp(image), style);
    public static bool Button(Rect r, GUIContent content, GUIStyle style)
    {
        var sys = Sys;
        // The key ties the passes together: the press stores it as hot for a finger, and the
        // release and the repaint compare against it.
        long key = sys.Key(sys.NextId());
        // No content is passed, so the full rectangle is noted: all of it can be clicked, not only
        // its text.
        var rr = Place(r);
        // Comes after the id and the placing, so a button with a missing style still takes its id
        // and is still noted in the Layout pass.
        if (style.IsMissing) return false;
        var e = sys.CurrentEvent;
        switch (e.type)
        {
            case EventType.MouseDown:
                // Remembers the button per finger, so two fingers can hold two buttons at once.
                // The button does not act yet.
                if (enabled && e.button == 0 && Inside(rr, e.mousePosition)) { sys.SetHot(key, e.fingerId); e.Use(); }
                break;
            case EventType.MouseUp:
                // Only the button this finger pressed reacts to its release. The hot state is
                // cleared wherever the release falls, so sliding off before letting go cancels the
                // click.
                if (sys.IsHot(key, e.fingerId))
                {
                    sys.ClearHot(e.fingerId);
                    e.Use();
                    if (Inside(rr, e.mousePosition)) { changed = true; return true; }
                }
                break;
            case EventType.Repaint:
                // Hover is for a real mouse only: touches and a mouse position that comes from a
                // touch do not light the button.
                bool hover = enabled && e.fingerId < 0 && !World.Current.Input.Raw.MouseIsTouch && Inside(rr, e.mousePosition);
                DrawStyle(rr, content, style, hover, sys.IsHotAny(key));
                // Disabled buttons are not noted, so the focus ring cannot land on them. The
                // placed rectangle is passed because the ring presses at its centre, which must
                // fall inside the area tested above.
                if (enabled) sys.Focus.Note(key, rr, sys.CurrentOwner, style.name);
                break;
        }
        return false;
    }
    /// <summary>A button that acts every frame it is held down (used by on-screen fire buttons).</summary>
    public static bool RepeatButton(Rect r, string? text, GUIStyle? style = null)
    {
        var sys = Sys; long key = sys.Key(sys.NextId()); var rr = Place(r); style ??= skin.button;
        if (style.IsMissing) return false;
        var e = sys.CurrentEvent;
        if (e.type == EventType.MouseDown && enabled && Inside(rr, e.mousePosition)) { sys.SetHot(key, e.fingerId); e.Use(); }
        else if (e.type == EventType.MouseUp && sys.IsHot(key, e.fingerId)) { sys.ClearHot(e.fingerId); e.Use(); }
        else if (e.type == EventType.Repaint) { DrawStyle(rr, Temp(text), style, false, sys.IsHotAny(key)); if (enabled) sys.Focus.Note(key, rr, sys.CurrentOwner, style.name); }
        // True only in the repaint pass, so a held button does not act again for other events of
        // the frame. The position is not tested, so a finger that slides off keeps it held until
        // its release.
        return sys.IsHotAny(key) && e.type == EventType.Repaint;
    }

    /// <summary>
    /// Keeps no state: it returns the flipped value on the pass of the click and the given value
    /// otherwise, so the caller must store the result.
    /// </summary>
    public static bool Toggle(Rect r, bool value, string? text, GUIStyle? style = null) => Button(r, Temp((value ? "[x] " : "[ ] ") + text), style ?? skin.toggle) ? !value : value;

    public static void DrawTexture(Rect r, Texture2D? image) => DrawTexture(r, image, ScaleMode.StretchToFill);
    public static void DrawTexture(Rect r, Texture2D? image, ScaleMode mode, bool alphaBlend = true, float imageAspect = 0f)
    {
        // The id is taken before the null test, so an image that is absent does not change how
        // many ids this component uses.
        Sys.NextId();
        if (image == null) return;
        var rr = Place(r, picture: true);
        if (!Sys.Drawing) return;
        var uv = new Rect(0, 0, 1, 1);
        // A positive imageAspect replaces the image's own width to height ratio.
        float aspect = imageAspect > 0 ? imageAspect : (float)image.width / image.height;
        // The height test guards the division below; a rectangle without height skips both modes
        // and is drawn stretched.
        if (mode == ScaleMode.ScaleToFit && rr.height > 0)
        {
            float ra = rr.width / rr.height;
            // Shrinks the rectangle and centres it. A square image in 200×100 has aspect 1 against
            // 2, so it is drawn 100 wide, starting 50 in.
            if (ra > aspect) { float w = rr.height * aspect; rr = new Rect(rr.x + (rr.width - w) / 2, rr.y, w, rr.height); }
            else { float h = rr.width / aspect; rr = new Rect(rr.x, rr.y + (rr.height - h) / 2, rr.width, h); }
        }
        else if (mode == ScaleMode.ScaleAndCrop && rr.height > 0)
        {
            float ra = rr.width / rr.height;
            // Keeps the rectangle and trims the texture instead. A square image in 200×100 gives v
            // = 0.5, so the middle half of its height is shown, from 0.25 to 0.75.
            if (ra > aspect) { float v = aspect / ra; uv = new Rect(0, (1 - v) / 2, 1, v); }
            else { float u = ra / aspect; uv = new Rect((1 - u) / 2, 0, u, 1); }
        }
        Sys.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = rr, Texture = image, Uv = uv, Color = color, Depth = depth });
    }
    /// <summary>Draws part of a texture (uv in 0..1, top-left origin) — fill bars and sprite sheets.</summary>
    public static void DrawTextureWithTexCoords(Rect r, Texture2D? image, Rect uv)
    {
        Sys.NextId();
        if (image == null) return;
        var rr = Place(r, picture: true);
        if (!Sys.Drawing) return;
        Sys.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = rr, Texture = image, Uv = uv, Color = color, Depth = depth });
    }
    /// <summary>Fills a rectangle with a colour (tinted by <see cref="color"/>).</summary>
    public static void DrawRect(Rect r, Color fill)
    {
        Sys.NextId();
        var rr = Place(r, picture: true);
        if (!Sys.Drawing) return;
        Sys.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = rr, Color = fill * color, Depth = depth });
    }
    /// <summary>Draws what a camera sees into its pixel viewport now (a minimap inside the GUI).</summary>
    public static void RenderCamera(object camera)
    {
        // Adds a command rather than rendering here. It carries no rectangle, because the picture
        // goes to the camera's own viewport, which a component can line up with a frame through
        // Placed.
        Sys.NextId();
        if (!Sys.Drawing) return;
        Sys.Add(new GuiCommand { Kind = GuiCommandKind.Camera, Camera = camera, Depth = depth, Color = Color.White });
    }

    public static string TextArea(Rect r, string? text) => TextArea(r, text, skin.textArea);
    public static string TextArea(Rect r, string? text, GUIStyle style) => TextEdit(r, text ?? "", style, multiline: true);
    public static string TextField(Rect r, string? text) => TextEdit(r, text ?? "", skin.textField, multiline: false);
    public static string TextField(Rect r, string? text, GUIStyle style) => TextEdit(r, text ?? "", style, multiline: false);
    /// <summary>
    /// Keeps no text of its own: it returns the edited string, which the caller must pass in again
    /// next time. Typing and Backspace work at the end of the text. While focused, the repaint adds
    /// a "|" that is on for half a second and off for the next.
    /// </summary>
    static string TextEdit(Rect r, string text, GUIStyle style, bool multiline)
    {
        var sys = Sys; long key = sys.Key(sys.NextId()); var rr = Place(r);
        if (style.IsMissing) return text;
        var e = sys.CurrentEvent;
        // A press inside takes the keyboard. A press elsewhere gives it up without using the
        // event, so the control under the pointer can still react to it.
        if (e.type == EventType.MouseDown && enabled) { if (Inside(rr, e.mousePosition)) { sys.KeyboardControl = key; e.Use(); } else if (sys.KeyboardControl == key) sys.KeyboardControl = 0; }
        else if (e.type == EventType.KeyDown && sys.KeyboardControl == key && enabled)
        {
            // The order matters: Backspace and Return are handled before plain characters. In a
            // single-line field Return reaches the character test, which drops anything below a
            // space.
            if (e.keyCode == KeyCode.Backspace && text.Length > 0) { text = text[..^1]; changed = true; e.Use(); }
            else if (e.keyCode == KeyCode.Return && multiline) { text += "\n"; changed = true; e.Use(); }
            else if (e.character >= ' ') { text += e.character; changed = true; e.Use(); }
        }
        else if (e.type == EventType.Repaint) DrawStyle(rr, Temp(text + (sys.KeyboardControl == key && (int)(World.Current.TimeState.UnscaledTime * 2) % 2 == 0 ? "|" : "")), style, false, sys.KeyboardControl == key);
        return text;
    }
    public static bool HasKeyboardFocus(Rect r) => false;

    public static float HorizontalSlider(Rect r, float value, float leftValue, float rightValue) => HorizontalSlider(r, value, leftValue, rightValue, skin.horizontalSlider, skin.horizontalSliderThumb);
    public static float HorizontalSlider(Rect r, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb)
    {
        var sys = Sys; long key = sys.Key(sys.NextId());
        // Fixed sizes replace the caller's before placing, so the area that reacts is the one that
        // is drawn.
        if (slider.fixedWidth > 0) r.width = slider.fixedWidth;
        if (slider.fixedHeight > 0) r.height = slider.fixedHeight;
        var rr = Place(r);
        if (slider.IsMissing) return value;
        // Without a fixed width the thumb is as wide as the track is high, but at least 8.
        float thumbW = thumb.fixedWidth > 0 ? Scaled(thumb.fixedWidth) : MathF.Max(8f, rr.height);
        float thumbH = thumb.fixedHeight > 0 ? Scaled(thumb.fixedHeight) : rr.height;
        // The distance the thumb can travel; at least 1, so a track no wider than its thumb does
        // not divide by zero.
        float span = MathF.Max(1f, rr.width - thumbW);
        // Puts the thumb's middle under the pointer and clamps at both ends. With the track at 0,
        // width 210 and thumb 10, the span is 200; x = 55 gives t = 0.25, or 25 on a range of 0 to
        // 100. A left value above the right one works too.
        float ValueAt(float x) { float t = Mathx.Clamp01((x - rr.x - thumbW / 2) / span); return leftValue + (rightValue - leftValue) * t; }
        var e = sys.CurrentEvent;
        switch (e.type)
        {
            case EventType.MouseDown:
                // The value jumps to the pressed point at once, without waiting for a drag.
                if (enabled && Inside(rr, e.mousePosition)) { sys.SetHot(key, e.fingerId); value = ValueAt(e.mousePosition.X); changed = true; e.Use(); }
                break;
            case EventType.MouseDrag:
                // Follows the finger that pressed it even outside the track, where ValueAt clamps
                // to the nearer end.
                if (sys.IsHot(key, e.fingerId)) { value = ValueAt(e.mousePosition.X); changed = true; e.Use(); }
                break;
            case EventType.MouseUp:
                if (sys.IsHot(key, e.fingerId)) { sys.ClearHot(e.fingerId); e.Use(); }
                break;
            case EventType.Repaint:
                DrawStyle(rr, null, slider, false, false);
                // The reverse of ValueAt; equal ends would divide by zero, so the thumb then rests
                // at the left.
                float t = rightValue == leftValue ? 0 : Mathx.Clamp01((value - leftValue) / (rightValue - leftValue));
                var tr = new Rect(rr.x + t * span, rr.y + (rr.height - thumbH) / 2, thumbW, thumbH);
                DrawStyle(tr, null, thumb, false, sys.IsHotAny(key));
                break;
        }
        return value;
    }
}

/// <summary>
/// One size request for a GUILayout element; a null side means it is not set by this option.
/// </summary>
public sealed class GUILayoutOption
{
    internal readonly float? Width, Height;
    internal GUILayoutOption(float? w, float? h) { Width = w; Height = h; }
}

/// <summary>A simple flowing layout: elements stack downwards from the current area's top-left.</summary>
public static class GUILayout
{
    /// <summary>
    /// Where the next element starts, before its margin. Only its Y moves as elements are added.
    /// </summary>
    static Vector2 s_cursor;
    static readonly Stack<Vector2> s_areas = new();
    internal static void Reset() { s_cursor = Vector2.Zero; s_areas.Clear(); }
    public static GUILayoutOption Width(float w) => new(w, null);
    public static GUILayoutOption Height(float h) => new(null, h);
    /// <summary>
    /// The cursor jumps to the area's own corner and is not added to an outer area's position. A
    /// GUI group's offset still applies later, in Place.
    /// </summary>
    public static void BeginArea(Rect r) { s_areas.Push(s_cursor); s_cursor = new Vector2(r.Normalized.x, r.Normalized.y); }
    /// <summary>
    /// The outer flow resumes where it stopped, so the height used inside the area does not push it
    /// down.
    /// </summary>
    public static void EndArea() { if (s_areas.Count > 0) s_cursor = s_areas.Pop(); }
    static Rect Next(GUIContent c, GUIStyle style, GUILayoutOption[] options)
    {
        float? w = null, h = null;
        // Options combine per side, and a later one wins over an earlier one for the same side.
        foreach (var o in options) { w = o.Width ?? w; h = o.Height ?? h; }
        int fs = style.fontSize > 0 ? style.fontSize : World.Current.Gui.DefaultFontSize;
        // An estimate rather than a measure of the text: "Play" at size 20 counts as 4 × 20 × 0.55
        // = 44 wide and 28 high.
        float cw = c.image != null ? c.image.width : c.text.Length * fs * 0.55f;
        float ch = c.image != null ? c.image.height : fs * 1.4f;
        // An option wins over the style's fixed size, which wins over the content with its
        // padding; padding is not added to the first two.
        float width = w ?? (style.fixedWidth > 0 ? style.fixedWidth : cw + style.padding.left + style.padding.right);
        float height = h ?? (style.fixedHeight > 0 ? style.fixedHeight : ch + style.padding.top + style.padding.bottom);
        var r = new Rect(s_cursor.X + style.margin.left, s_cursor.Y + style.margin.top, width, height);
        // Both margins count in full: a height of 30 with margins of 4 and 4 moves the cursor by
        // 38.
        s_cursor.Y += height + style.margin.top + style.margin.bottom;
        return r;
    }
    /// <summary>
    /// Next runs before the button looks at the event, so the cursor moves on in any pass and the
    /// elements below keep their places.
    /// </summary>
    public static bool Button(string text, params GUILayoutOption[] options) { var c = new GUIContent(text); return GUI.Button(Next(c, GUI.skin.button, options), c, GUI.skin.button); }
    public static bool Button(Texture2D? image, params GUILayoutOption[] options) { var c = new GUIContent(image); return GUI.Button(Next(c, GUI.skin.button, options), c, GUI.skin.button); }
    public static bool Button(Texture2D? image, GUIStyle style, params GUILayoutOption[] options) { var c = new GUIContent(image); return GUI.Button(Next(c, style, options), c, style); }
    public static void Label(string text, params GUILayoutOption[] options) { var c = new GUIContent(text); GUI.Label(Next(c, GUI.skin.label, options), c, GUI.skin.label); }
}
