using System.Numerics;

namespace Wyrmshot.Engine.Gui;

/// <summary>
/// Pad and keyboard navigation of the immediate-mode GUI: a ring around one button. The D-pad, the left stick and the
/// arrow keys move it by place on the screen (down goes to the nearest button below, right to the nearest on the
/// right); Tab and Shift+Tab step through the buttons in reading order (rows from the top, left to right in a row);
/// A, Enter and Space press the button it is on, exactly as a click at its centre would. Only the top layer of buttons takes part: the buttons drawn at the
/// lowest depth and those up to <see cref="LayerBand"/> above it (an advertisement or a settings screen drawn far above
/// the rest keeps the ring to itself). The ring works while the pointer is free (menus and pause screens), not while
/// the cursor is locked for play; it shows from the first pad press and hides when the mouse moves.
/// </summary>
public sealed class FocusRing
{
    /// <summary>Depth units above the top layer that still count as the same layer (retained buttons draw at 10).</summary>
    public const int LayerBand = 10;
    /// <summary>The finger the pad's presses use, so they never disturb the mouse's or a touch's pressed button.</summary>
    public const int PadFinger = -2;
    const float StickOn = 0.6f, StickOff = 0.35f, FirstRepeat = 0.4f, Repeat = 0.15f;

    readonly World _world;
    readonly List<Entry> _drawn = new(), _ready = new(), _order = new();
    // sorted as spans: a list's sort wraps its comparison in a new object on every call, several times a frame
    static readonly Comparison<Entry> s_byRow = static (a, b) => a.Rect.center.Y.CompareTo(b.Rect.center.Y);
    static readonly Comparison<Entry> s_byColumn = static (a, b) => a.Rect.x.CompareTo(b.Rect.x);
    long _focus;
    bool _pressing;
    KeyCode _pressKey;
    Vector2 _pressAt;
    int _stickDir;
    Vector2 _lastMouse;
    double _stickNext;

    internal readonly record struct Entry(long Key, Rect Rect, int Depth, GameBehaviour? Owner, string Style);
    readonly List<PressableControl> _pressables = new();

    /// <summary>While set (a key being rebound), keyboard keys do not move the ring or press; the pad still does.</summary>
    public bool KeysHeld { get; set; }

    internal FocusRing(World w) => _world = w;

    /// <summary>The ring is drawn and A presses (set by the first pad press, cleared by the mouse).</summary>
    public bool Shown { get; private set; }
    /// <summary>The rectangle of the button the ring is on (in the last drawn frame), if any.</summary>
    public Rect? FocusedRect { get { foreach (var e in _order) if (e.Key == _focus) return e.Rect; return null; } }
    /// <summary>How many buttons the ring moves between now.</summary>
    public int Count => _order.Count;

    bool Active => _world.Screen.lockState != CursorLockMode.Locked;

    /// <summary>A button was drawn (repaint pass): it may take the ring.</summary>
    internal void Note(long key, Rect r, GameBehaviour? owner, string style)
    {
        if (r.width <= 0 || r.height <= 0) return;
        _drawn.Add(new Entry(key, r, GUI.depth, owner, style));
    }

    /// <summary>The buttons of the last repaint pass.</summary>
    internal IReadOnlyList<PressableControl> Drawn => _pressables;

    /// <summary>Before the event passes: moves the ring and turns A into a press and release at the focused button.</summary>
    internal void Navigate(List<(EventType Type, Vector2 Pos, int Button, KeyCode Key, char Ch, float Scroll, int Finger)> events, Func<GameBehaviour, bool>? filter)
    {
        var mouse = _world.Input.MousePositionTopLeft;
        if (Vector2.DistanceSquared(mouse, _lastMouse) > 9f) Shown = false;
        _lastMouse = mouse;
        // in play (the cursor locked) the ring has nothing to do: no ordering of buttons every frame
        if (Active) BuildOrder(filter); else _order.Clear();
        if (_order.Count == 0)
        {
            if (_pressing) Release(events, events.Count);
            return;
        }
        if (IndexOfFocus() < 0) _focus = _order[0].Key;
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            if (e.Type == EventType.MouseDown && e.Finger == -1) Shown = false;
            if (e.Type == EventType.KeyDown)
            {
                var k = e.Key;
                if (KeysHeld && k < KeyCode.JoystickA) continue;
                switch (k)
                {
                    case KeyCode.JoystickDown: case KeyCode.DownArrow: Move(0, 1); break;
                    case KeyCode.JoystickUp: case KeyCode.UpArrow: Move(0, -1); break;
                    case KeyCode.JoystickRight: case KeyCode.RightArrow: Move(1, 0); break;
                    case KeyCode.JoystickLeft: case KeyCode.LeftArrow: Move(-1, 0); break;
                    case KeyCode.Tab: Step(_world.Input.GetKey(KeyCode.LeftShift) || _world.Input.GetKey(KeyCode.RightShift) ? -1 : +1); break;
                    case KeyCode.JoystickA:
                    case KeyCode.Return:
                    case KeyCode.KeypadEnter:
                    case KeyCode.Space:
                        if (!Shown) { Shown = true; _pressKey = k; break; }
                        int at = IndexOfFocus();
                        if (at >= 0 && !_pressing)
                        {
                            _pressing = true;
                            _pressKey = k;
                            _pressAt = _order[at].Rect.center;
                            events.Add((EventType.MouseDown, _pressAt, 0, KeyCode.Mouse0, '\0', 0, PadFinger));
                        }
                        break;
                }
            }
            else if (e.Type == EventType.KeyUp && e.Key == _pressKey && _pressing) Release(events, events.Count);
        }
        StickSteps();
    }

    void Release(List<(EventType, Vector2, int, KeyCode, char, float, int)> events, int at)
    {
        _pressing = false;
        events.Insert(at, (EventType.MouseUp, _pressAt, 0, KeyCode.Mouse0, '\0', 0, PadFinger));
    }

    void StickSteps()
    {
        var st = _world.Input.Raw.Gamepad[0];
        bool vertical = MathF.Abs(st.Y) >= MathF.Abs(st.X);
        float main = vertical ? -st.Y : st.X; // down and right are positive
        int sign = main > StickOn ? 1 : main < -StickOn ? -1 : MathF.Abs(main) < StickOff ? 0 : Math.Sign(_stickDir);
        int dir = sign == 0 ? 0 : sign * (vertical ? 2 : 1); // ±1 across, ±2 up and down
        double now = _world.TimeState.UnscaledTime;
        if (dir == 0) { _stickDir = 0; return; }
        if (dir != _stickDir) { _stickDir = dir; _stickNext = now + FirstRepeat; StickMove(dir); }
        else if (now >= _stickNext) { _stickNext = now + Repeat; StickMove(dir); }
    }

    void StickMove(int dir)
    {
        if (dir is 1 or -1) Move(dir, 0); else Move(0, dir / 2);
    }

    /// <summary>
    /// Moves the ring to the nearest button in a direction: among the buttons whose middle lies that way within 45°
    /// of it, the closest; failing that, any button that way, weighing the sideways distance twice. No button that
    /// way keeps the ring where it is.
    /// </summary>
    void Move(int dx, int dy)
    {
        if (!Shown) { Shown = true; return; }
        int i = IndexOfFocus();
        if (i < 0) { Step(dx + dy); return; }
        var from = _order[i].Rect;
        var c = from.center;
        int best = -1, bestWide = -1;
        float bestD = float.MaxValue, bestWideD = float.MaxValue;
        for (int k = 0; k < _order.Count; k++)
        {
            if (k == i) continue;
            var r = _order[k].Rect;
            var p = r.center;
            // the button lies that way when its near edge is past our middle; how far: middle to middle
            bool that = dx > 0 ? r.x >= c.X : dx < 0 ? r.xMax <= c.X : dy > 0 ? r.y >= c.Y : r.yMax <= c.Y;
            float along = dx != 0 ? (p.X - c.X) * dx : (p.Y - c.Y) * dy;
            if (!that || along <= 0.5f) continue;
            float across = MathF.Abs(dx != 0 ? p.Y - c.Y : p.X - c.X);
            // a button beside ours that overlaps it across the move counts as straight that way
            bool lined = dx != 0 ? r.y < from.yMax && r.yMax > from.y : r.x < from.xMax && r.xMax > from.x;
            float d = along * along + across * across;
            if ((lined || across <= along) && d < bestD) { bestD = d; best = k; }
            float wide = along + 2f * across;
            if (wide < bestWideD) { bestWideD = wide; bestWide = k; }
        }
        int to = best >= 0 ? best : bestWide;
        if (to >= 0) _focus = _order[to].Key;
    }

    void Step(int by)
    {
        if (!Shown) { Shown = true; return; } // the first press shows where the ring is
        int i = IndexOfFocus();
        int n = _order.Count;
        i = i < 0 ? (by > 0 ? 0 : n - 1) : ((i + by) % n + n) % n;
        _focus = _order[i].Key;
    }

    int IndexOfFocus()
    {
        for (int i = 0; i < _order.Count; i++) if (_order[i].Key == _focus) return i;
        return -1;
    }

    /// <summary>The buttons of the last drawn frame's top layer, in reading order.</summary>
    void BuildOrder(Func<GameBehaviour, bool>? filter)
    {
        _order.Clear();
        int top = int.MaxValue;
        foreach (var e in _ready) if ((filter == null || e.Owner == null || filter(e.Owner)) && e.Depth < top) top = e.Depth;
        foreach (var e in _ready)
            if (e.Depth <= top + LayerBand && (filter == null || e.Owner == null || filter(e.Owner))) _order.Add(e);
        // rows: a button whose middle lies within the first button of a row belongs to that row
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_order).Sort(s_byRow);
        int start = 0;
        while (start < _order.Count)
        {
            var first = _order[start].Rect;
            int end = start + 1;
            while (end < _order.Count && _order[end].Rect.center.Y <= first.y + first.height) end++;
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_order).Slice(start, end - start).Sort(s_byColumn);
            start = end;
        }
    }

    /// <summary>After the repaint pass: the buttons drawn become the next frame's ring; the ring is drawn on its button.</summary>
    internal void EndRepaint(GuiDisplayList list)
    {
        _ready.Clear();
        _ready.AddRange(_drawn);
        _drawn.Clear();
        _pressables.Clear();
        foreach (var e in _ready) _pressables.Add(new PressableControl(e.Rect, e.Depth, e.Owner, e.Style));
        if (!Shown || !Active) return;
        foreach (var e in _ready)
        {
            if (e.Key != _focus) continue;
            float t = MathF.Max(2f, MathF.Round(_world.Screen.height / 240f));
            var r = e.Rect;
            var c = new Color(1f, 0.84f, 0.3f, 1f);
            int d = e.Depth - 1;
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = new Rect(r.x - t, r.y - t, r.width + 2 * t, t), Color = c, Depth = d, Style = "focus" });
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = new Rect(r.x - t, r.yMax, r.width + 2 * t, t), Color = c, Depth = d, Style = "focus" });
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = new Rect(r.x - t, r.y, t, r.height), Color = c, Depth = d, Style = "focus" });
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = new Rect(r.xMax, r.y, t, r.height), Color = c, Depth = d, Style = "focus" });
            break;
        }
    }
}

/// <summary>A button drawn in the last repaint pass: where, at which GUI depth, by which component, in which style.</summary>
public readonly record struct PressableControl(Rect Rect, int Depth, GameBehaviour? Owner, string Style);
