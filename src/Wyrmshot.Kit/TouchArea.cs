using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// An on-screen area for one finger: a move stick, an aim pad or a button. The finger that goes down inside the area
/// belongs to it until it lifts, wherever it wanders; other fingers are ignored. The state is read from the frame's
/// touches once per frame (in its own update, or earlier on the first question), so any component may ask in Update.
/// </summary>
public class TouchArea : GameBehaviour
{
    /// <summary>The area as fractions of the screen (x, y, width, height) from the top-left corner.</summary>
    public Rect rect = new(0f, 0f, 0.2f, 0.2f);
    /// <summary>Picture drawn over the area; without one the skin's style is drawn.</summary>
    public Texture2D? image;
    /// <summary>Picture of the finger's spot while held (a stick's knob); nothing when empty.</summary>
    public Texture2D? thumbImage;
    /// <summary>Custom style of the current skin drawn when there is no picture; −1: the skin's box.</summary>
    public int styleIndex = -1;
    /// <summary>Caption drawn in the style (button areas).</summary>
    public string caption = "";
    /// <summary>Opacity while no finger holds the area.</summary>
    public float idleAlpha = 0.55f;
    /// <summary>Draw a small knob where the finger is (the move stick).</summary>
    public bool showThumb;

    int _finger = -1;
    Vector2 _pos, _pressPos, _delta;   // GUI pixels (top-left)
    bool _pressed, _released;
    int _frame = -1;
    readonly HashSet<int> _seen = new(), _seenNow = new();

    /// <summary>The area in GUI pixels (from the top-left) for the current screen.</summary>
    public Rect PixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    /// <summary>
    /// The finger's movement in GUI pixels (x right, y down). With <paramref name="fixedDrag"/> true: this frame's movement
    /// (an aim pad); false: the offset from where the finger went down. Zero without a finger.
    /// </summary>
    public Vector2 DragDirection(bool fixedDrag)
    {
        Refresh();
        if (_finger < 0) return Vector2.Zero;
        return fixedDrag ? _delta : _pos - _pressPos;
    }

    /// <summary>
    /// Where the finger is, −1…1 on each axis (x right, y up: forward for a move stick). With <paramref name="fixedDrag"/>
    /// false it is measured from the area's centre; true: from where the finger went down (a stick that forms under the
    /// thumb). Zero without a finger.
    /// </summary>
    public Vector2 TouchDirection(bool fixedDrag)
    {
        Refresh();
        if (_finger < 0) return Vector2.Zero;
        var r = PixelRect;
        var centre = fixedDrag ? _pressPos : r.center;
        float hx = MathF.Max(1f, r.width * 0.5f), hy = MathF.Max(1f, r.height * 0.5f);
        return new Vector2(Mathx.Clamp((_pos.X - centre.X) / hx, -1f, 1f), Mathx.Clamp((centre.Y - _pos.Y) / hy, -1f, 1f));
    }

    /// <summary>True in the frame a finger went down inside the area.</summary>
    public bool Pressed() { Refresh(); return _pressed; }
    /// <summary>True in the frame the area's finger lifted (wherever it was by then).</summary>
    public bool Released() { Refresh(); return _released; }
    /// <summary>True while the area's finger is down.</summary>
    public bool IsHeld { get { Refresh(); return _finger >= 0; } }
    /// <summary>The finger that holds the area, or −1.</summary>
    public int FingerId { get { Refresh(); return _finger; } }

    // Every frame is read, asked or not, so a press in a frame nobody asked about is not lost.
    protected override void Update() => Refresh();

    void Refresh()
    {
        int frame = Time.frameCount;
        if (frame == _frame) return;
        _frame = frame;
        _pressed = _released = false;
        _delta = Vector2.Zero;
        _seenNow.Clear();
        var area = PixelRect;
        int h = Screen.height;
        bool ownerSeen = false;
        foreach (var t in World.Current.Input.Touches)
        {
            var p = new Vector2(t.position.X, h - t.position.Y);
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!ended) _seenNow.Add(t.fingerId);
            if (t.fingerId == _finger)
            {
                ownerSeen = true;
                _delta = new Vector2(t.deltaPosition.X, -t.deltaPosition.Y);
                _pos = p;
                if (ended) { _released = true; _finger = -1; }
                continue;
            }
            if (_finger >= 0 || !area.Contains(p)) continue;
            if (t.phase == TouchPhase.Began)
            {
                _finger = t.fingerId; _pressed = true; _pos = _pressPos = p;
                ownerSeen = true;
            }
            else if (ended && !_seen.Contains(t.fingerId))
            {
                // down and up within one frame: a tap
                _pressed = _released = true; _pos = _pressPos = p;
            }
        }
        if (_finger >= 0 && !ownerSeen) { _released = true; _finger = -1; }
        _seen.Clear();
        foreach (var f in _seenNow) _seen.Add(f);
    }

    /// <summary>Draws the area with the current GUI skin (call from OnGUI).</summary>
    public void Draw()
    {
        bool held = IsHeld;
        var r = PixelRect;
        var old = GUI.color;
        GUI.color = old.WithAlpha(old.a * (held ? 1f : idleAlpha));
        if (image != null) GUI.DrawTexture(r, image);
        else
        {
            var skin = GUI.skin;
            GUI.Box(r, caption, styleIndex >= 0 ? skin.customStyles[styleIndex] : skin.box);
        }
        if (held && showThumb)
        {
            float s = MathF.Min(r.width, r.height) * 0.35f;
            var c = new Vector2(Mathx.Clamp(_pos.X, r.xMin, r.xMax), Mathx.Clamp(_pos.Y, r.yMin, r.yMax));
            var tr = new Rect(c.X - s / 2, c.Y - s / 2, s, s);
            if (thumbImage != null) GUI.DrawTexture(tr, thumbImage);
            else GUI.DrawRect(tr, new Color(1f, 1f, 1f, 0.35f));
        }
        GUI.color = old;
    }
}
