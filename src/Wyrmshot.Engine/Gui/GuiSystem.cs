using System.Numerics;

namespace Wyrmshot.Engine.Gui;

/// <summary>
/// Runs the immediate-mode GUI of a frame: a layout pass, one pass per input event (press, release, drag, key, scroll)
/// and a repaint pass that fills the display list. Lower <see cref="GUI.depth"/> is drawn on top and sees events first.
/// </summary>
public sealed class GuiSystem
{
    readonly World _world;
    public GuiDisplayList DisplayList { get; } = new();
    internal Event CurrentEvent { get; } = new();
    internal GameBehaviour? CurrentOwner;
    internal int ControlCounter;
    readonly Dictionary<int, long> _hot = new(); // finger (-1 mouse) → control key
    internal long KeyboardControl;
    readonly List<GameBehaviour> _order = new();
    readonly List<(EventType Type, Vector2 Pos, int Button, KeyCode Key, char Ch, float Scroll, int Finger)> _events = new();
    public GUISkin DefaultSkin { get; set; }
    /// <summary>While set, only components for which this returns true get input events (an advertisement over the game).</summary>
    public Func<GameBehaviour, bool>? InputFilter { get; set; }
    internal bool Drawing => CurrentEvent.type == EventType.Repaint;
    public int PassCount { get; private set; }
    /// <summary>The gamepad's focus ring over the buttons.</summary>
    public FocusRing Focus { get; }
    /// <summary>How wide text is drawn: the window's faces, or their metrics in a headless run.</summary>
    public ITextMeasure TextMeasure { get; set; } = FontMetrics.Shared;
    /// <summary>The buttons drawn in the last repaint pass: their rectangles, depths and owners (the layout tests read them).</summary>
    public IReadOnlyList<PressableControl> Pressables => Focus.Drawn;
    /// <summary>The player's interface scale as this frame's passes place the controls.</summary>
    internal GuiScale Scale { get; } = new();

    public GuiSystem(World w)
    {
        _world = w;
        DefaultSkin = DefaultSkins.Make();
        Focus = new FocusRing(w);
    }

    internal long Key(int id) => ((CurrentOwner?._seq ?? 0) << 20) | (uint)id;
    internal int NextId() => ++ControlCounter;
    internal bool IsHot(long key, int finger) => _hot.TryGetValue(finger, out var k) && k == key;
    internal bool IsHotAny(long key) { foreach (var v in _hot.Values) if (v == key) return true; return false; }
    internal void SetHot(long key, int finger) => _hot[finger] = key;
    internal void ClearHot(int finger) => _hot.Remove(finger);

    internal void RunPasses(List<GameBehaviour> behaviours)
    {
        DisplayList.Clear();
        _order.Clear();
        foreach (var b in behaviours)
            if ((b._hooks & BehaviourHooks.OnGUI) != 0 && b.IsAlive && b._started && b._enabled && b.gameObject.activeInHierarchy) _order.Add(b);
        PassCount = 0;

        // events of this frame, in the order they happened
        _events.Clear();
        foreach (var e in _world.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case RawEventKind.MouseDown: if (!_world.Input.Raw.MouseIsTouch || e.Button != 0) _events.Add((EventType.MouseDown, e.Position, e.Button, e.Key, '\0', 0, -1)); break;
                case RawEventKind.MouseUp: if (!_world.Input.Raw.MouseIsTouch || e.Button != 0) _events.Add((EventType.MouseUp, e.Position, e.Button, e.Key, '\0', 0, -1)); break;
                case RawEventKind.KeyDown: _events.Add((EventType.KeyDown, e.Position, 0, e.Key, '\0', 0, -1)); break;
                case RawEventKind.KeyUp: _events.Add((EventType.KeyUp, e.Position, 0, e.Key, '\0', 0, -1)); break;
                case RawEventKind.Char: _events.Add((EventType.KeyDown, e.Position, 0, KeyCode.None, e.Char, 0, -1)); break;
                case RawEventKind.Scroll: _events.Add((EventType.ScrollWheel, e.Position, 0, KeyCode.None, '\0', e.Scroll, -1)); break;
                case RawEventKind.TouchBegan: _events.Add((EventType.MouseDown, e.Position, 0, KeyCode.Mouse0, '\0', 0, e.Finger)); break;
                case RawEventKind.TouchMoved: _events.Add((EventType.MouseDrag, e.Position, 0, KeyCode.Mouse0, '\0', 0, e.Finger)); break;
                case RawEventKind.TouchEnded: _events.Add((EventType.MouseUp, e.Position, 0, KeyCode.Mouse0, '\0', 0, e.Finger)); break;
            }
        }
        var mouse = _world.Input.MousePositionTopLeft;
        if (_world.Input.MouseDelta != Vector2.Zero && _hot.ContainsKey(-1))
            _events.Add((EventType.MouseDrag, mouse, 0, KeyCode.Mouse0, '\0', 0, -1));

        Focus.Navigate(_events, InputFilter);
        Scale.BeginFrame(_world.PlayerSettings.interfaceScale);
        Pass(EventType.Layout, mouse, 0, KeyCode.None, '\0', 0, -1, byDepth: false);
        Scale.Solve(_world.Screen.width, _world.Screen.height);
        foreach (var e in _events) Pass(e.Type, e.Pos, e.Button, e.Key, e.Ch, e.Scroll, e.Finger, byDepth: true);
        Pass(EventType.Repaint, mouse, 0, KeyCode.None, '\0', 0, -1, byDepth: false);
        Focus.EndRepaint(DisplayList);
        _world.System.DrawNotices(DisplayList, _world);
        DisplayList.SortByDepth();
    }

    void Pass(EventType type, Vector2 pos, int button, KeyCode key, char ch, float scroll, int finger, bool byDepth)
    {
        PassCount++;
        var ev = CurrentEvent;
        if (byDepth) SortByDepth();
        // One event per pass: a control that uses it (a button that took the press) hides it from the components after it.
        ev.type = type; ev.rawType = type;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (!b.IsAlive || !b._enabled || !b.gameObject.activeInHierarchy) continue;
            if (byDepth && InputFilter != null && !InputFilter(b)) continue;
            ev.mousePosition = pos; ev.button = button; ev.keyCode = key; ev.character = ch;
            ev.delta = new Vector2(0, scroll); ev.fingerId = finger;
            CurrentOwner = b;
            ControlCounter = 0;
            GUI.ResetForCall();
            try { b.OnGUI(); }
            catch (Exception e) { _world.ReportFailure(b, BehaviourHooks.OnGUI, e); }
            finally { b._guiDepth = GUI.depth; GUI.EndCall(); }
        }
        CurrentOwner = null;
        ev.type = EventType.Ignore;
    }

    void SortByDepth()
    {
        // stable insertion sort: lowest depth first (it is on top and sees the event first)
        for (int i = 1; i < _order.Count; i++)
        {
            var x = _order[i]; int j = i - 1;
            while (j >= 0 && _order[j]._guiDepth > x._guiDepth) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = x;
        }
    }

    internal void Add(in GuiCommand c)
    {
        if (!Drawing) return;
        DisplayList.Items.Add(c);
    }

    readonly record struct FitKey(string Text, int Size, FontStyle Style, bool Wrap, int W, int H);
    const int FitCacheSize = 4096;
    // sized once: a clock's text is a new key every hundredth of a second, and a growing table would allocate in play
    readonly Dictionary<FitKey, int> _fitted = new(FitCacheSize + 1);

    /// <summary>The size a text is drawn at in a box: its own size, or smaller until it fits (remembered per text and box).</summary>
    internal int FitSize(string text, int size, FontStyle style, bool wrap, Rect box)
    {
        var key = new FitKey(text, size, style, wrap, (int)MathF.Floor(box.width), (int)MathF.Floor(box.height));
        if (_fitted.TryGetValue(key, out int fit)) return fit;
        if (_fitted.Count >= FitCacheSize) _fitted.Clear();
        fit = TextLayout.FitSize(TextMeasure, text, size, style, wrap, key.W, key.H);
        _fitted[key] = fit;
        return fit;
    }

    /// <summary>The font size a style's 0 means: it follows the window height.</summary>
    public int DefaultFontSize => Math.Max(12, (int)MathF.Round(_world.Screen.height / 40f));
}

/// <summary>The engine's plain built-in skin (the game brings its own art).</summary>
internal static class DefaultSkins
{
    public static GUISkin Make()
    {
        var s = new GUISkin("default");
        var panel = Rounded("default.box", new Color(0.08f, 0.09f, 0.11f, 0.82f), new Color(1, 1, 1, 0.25f));
        var btn = Rounded("default.button", new Color(0.20f, 0.24f, 0.28f, 0.95f), new Color(1, 1, 1, 0.35f));
        var btnHover = Rounded("default.button.hover", new Color(0.28f, 0.33f, 0.38f, 0.95f), new Color(1, 1, 1, 0.5f));
        var btnActive = Rounded("default.button.active", new Color(0.12f, 0.15f, 0.18f, 0.95f), new Color(1, 1, 1, 0.5f));
        s.box.normal.background = panel; s.box.border = new RectOffset(6, 6, 6, 6); s.box.padding = new RectOffset(6, 6, 6, 6);
        s.button.normal.background = btn; s.button.hover.background = btnHover; s.button.active.background = btnActive;
        s.button.border = new RectOffset(6, 6, 6, 6); s.button.padding = new RectOffset(6, 6, 3, 3);
        s.textArea.normal.background = panel; s.textArea.border = new RectOffset(6, 6, 6, 6); s.textArea.padding = new RectOffset(6, 6, 6, 6);
        s.textField.normal.background = panel; s.textField.border = new RectOffset(6, 6, 6, 6); s.textField.padding = new RectOffset(4, 4, 2, 2);
        s.horizontalSlider.normal.background = panel; s.horizontalSlider.border = new RectOffset(6, 6, 6, 6);
        s.horizontalSliderThumb.normal.background = btnHover; s.horizontalSliderThumb.border = new RectOffset(6, 6, 6, 6);
        return s;
    }
    static Texture2D Rounded(string name, Color fill, Color edge)
    {
        const int n = 16; const float r = 5f;
        var t = new Texture2D(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = Math.Max(0, Math.Max(r - x - 0.5f, x + 0.5f - (n - r))), dy = Math.Max(0, Math.Max(r - y - 0.5f, y + 0.5f - (n - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01(r - d);
                var c = d > r - 1.5f ? edge : fill;
                t.SetPixel(x, y, c.WithAlpha(c.a * a));
            }
        return t;
    }
}
