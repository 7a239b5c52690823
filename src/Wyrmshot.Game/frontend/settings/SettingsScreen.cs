using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>
/// The player's settings and key-bindings screens, over whatever is on screen. A SETTINGS button opens them: on the
/// first scene of every build (the title menu) and next to both pause panels of a level. While a screen is open the
/// game reads no input (keys pressed to rebind never reach the level), the pointer is free and the pad's focus ring
/// moves between the screen's buttons only. Closing saves the settings file.
/// </summary>
public class SettingsScreen : GameBehaviour
{
    /// <summary>GUI depth of the SETTINGS button: just above the menus and pause panels it sits beside.</summary>
    public const int ButtonDepth = -1;
    /// <summary>GUI depth of the open screens: far above the menus and pause panels.</summary>
    public const int Depth = -100;

    public enum Page { Closed, Settings, Keys, Access }

    /// <summary>The page shown (Closed: only the SETTINGS button, where it belongs).</summary>
    public Page page;
    public GUISkin? skin;

    /// <summary>The key slot waiting for a key (a rebinding in progress).</summary>
    public (GameAction Action, int Slot)? capture;

    readonly Dictionary<string, string> _typed = new();
    CursorLockMode _lockBefore;
    bool _cursorBefore;
    int _capturedFrame = -1;
    SettingsLook? _look;

    /// <summary>Frame-rate caps the player can choose (0: none beyond vsync).</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 90, 120, 144, 165, 240 };

    static PlayerSettings P => World.Current.PlayerSettings;

    /// <summary>The SETTINGS button belongs on screen now: the title scene, or a level's pause panel is open.</summary>
    public static bool ButtonShown => (SceneManager.CurrentIndex == 0 && !SceneIsInPlay && !Menucomplete.isQuit1 && !SettingsButtonPlace.Hidden) || Score.isPausee || GamePlay.isPause;

    static long s_playCheckedFor = -1;
    static bool s_inPlay;

    [ResetStatics]
    static void ResetPlayCheck() { s_playCheckedFor = -1; s_inPlay = false; }

    /// <summary>The scene holds the player in play (a build may start straight in a level, like the range): looked up once a load.</summary>
    static bool SceneIsInPlay
    {
        get
        {
            var w = World.Current;
            if (s_playCheckedFor != w.Scenes.Generation || !s_inPlay && Time.frameCount % 30 == 0)
            {
                s_playCheckedFor = w.Scenes.Generation;
                s_inPlay = FindObjectOfType<FPSInputController>() != null;
            }
            return s_inPlay;
        }
    }

    /// <summary>
    /// Where the SETTINGS button sits: beside the open pause panel, or the first screen's top-left corner (top right
    /// where the scene holds a <see cref="SettingsButtonPlace"/>). It is 0.085H high, but no more than 0.06W, so on
    /// a tall window it keeps clear of the panels beside it and inside the window.
    /// </summary>
    public static Rect ButtonRect
    {
        get
        {
            float W = Screen.width, H = Screen.height;
            float h = MathF.Min(0.085f * H, 0.06f * W), w = h * 2.34f;
            if (GamePlay.isPause) return new Rect(0.51f * W, 0.12f * H, w, h);     // right of the GamePlay dialog
            if (Score.isPausee) return new Rect(0.71f * W, 0.14f * H, w, h);       // right of the score panel
            if (SettingsButtonPlace.TopRight) return new Rect(0.985f * W - w, 0.02f * H, w, h);
            return new Rect(0.015f * W, 0.02f * H, w, h);
        }
    }

    public void Open(Page p = Page.Settings)
    {
        if (page == Page.Closed)
        {
            _lockBefore = Cursor.lockState;
            _cursorBefore = Cursor.visible;
        }
        page = p;
        capture = null;
        _typed.Clear();
    }

    public void Close()
    {
        if (page == Page.Closed) return;
        page = Page.Closed;
        capture = null;
        World.Current.Input.BlockGameInput = false;
        Cursor.lockState = _lockBefore;
        Cursor.visible = _cursorBefore;
        World.Current.Settings.Save();
        ApplyFieldOfView(P.fieldOfView);
    }

    /// <summary>
    /// A field of view changed from a pause panel takes effect at once: the player's eyes and the rifles' memory of
    /// the unzoomed view take the new value, and a rifle zoomed in keeps its zoom until the player lets go.
    /// </summary>
    public static void ApplyFieldOfView(float fov)
    {
        foreach (var rig in FindObjectsOfType<Wyrmshot.Kit.FirstPersonController>())
        {
            var eye = rig.bodyCamera;
            if (!eye.Exists()) continue;
            bool zoomed = false;
            foreach (var g in FindObjectsOfType<Gun>())
                if (g.NormalCamera == eye) { g.fovTemp = fov; zoomed |= g.Zooming; }
            foreach (var s in FindObjectsOfType<snipergun>())
                if (s.cam == eye) { s.cam2 = fov; zoomed |= s.scopebool; }
            if (!zoomed) eye.fieldOfView = fov;
        }
    }

    protected override void Update()
    {
        bool open = page != Page.Closed;
        World.Current.Input.BlockGameInput = open;
        if (open)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
        }
    }

    protected override void OnDisable()
    {
        if (World.CurrentOrNull is { } w) w.Input.BlockGameInput = false;
    }

    protected override void OnGUI()
    {
        // a key pressed to rebind an action is the action's new key, not a move of the focus ring
        World.Current.Gui.Focus.KeysHeld = capture != null;
        skin ??= World.Current.Assets.Get<GUISkin>("skin.settings");
        if (skin != null) GUI.skin = skin;
        _look ??= new SettingsLook(GUI.skin);
        _look.Fit(Screen.width, Screen.height);
        if (page == Page.Closed)
        {
            // above the menu it sits on (a menu's full-screen background would otherwise cover it)
            GUI.depth = ButtonDepth;
            if (ButtonShown && GUI.Button(ButtonRect, "", _look.Custom(5))) Open();
            return;
        }
        GUI.depth = Depth;
        var e = Event.current;
        if (capture != null && e.type is EventType.KeyDown or EventType.MouseDown) { TakeKey(e); return; }
        if (e.type == EventType.KeyDown && e.keyCode is KeyCode.Escape or KeyCode.JoystickB)
        {
            e.Use();
            if (page is Page.Keys or Page.Access) Open(Page.Settings); else Close();
            return;
        }
        if (page == Page.Settings) new SettingsPage(this, _look).Draw();
        else if (page == Page.Access) new AccessibilityPage(this, _look).Draw();
        else new KeysPage(this, _look).Draw();
        // the screen covers the game: presses it did not use stop here
        if (e.type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag or EventType.ScrollWheel) e.Use();
    }

    /// <summary>A key or mouse button for the slot waiting for one: Esc cancels, Backspace or Delete clears the slot.</summary>
    void TakeKey(Event e)
    {
        var (a, slot) = capture!.Value;
        if (Time.frameCount == _capturedFrame) { e.Use(); return; }
        var k = e.type == EventType.MouseDown ? KeyCode.Mouse0 + Math.Clamp(e.button, 0, 4) : e.keyCode;
        if (e.fingerId != -1 || k == KeyCode.None || k is >= KeyCode.JoystickA and <= KeyCode.JoystickRT && k != KeyCode.JoystickB) { e.Use(); return; }
        e.Use();
        if (k is KeyCode.Escape or KeyCode.JoystickB) { capture = null; return; }
        P.Bindings.Set(a, slot, k is KeyCode.Backspace or KeyCode.Delete ? KeyCode.None : k);
        capture = null;
        _capturedFrame = Time.frameCount;
    }

    internal void BeginCapture(GameAction a, int slot) { capture = (a, slot); _capturedFrame = Time.frameCount; }
    internal bool JustCaptured => _capturedFrame == Time.frameCount;

    /// <summary>The text a typed field holds (its value's text until the player types).</summary>
    internal string Typed(string name, float value, string format)
    {
        if (!_typed.TryGetValue(name, out var t)) _typed[name] = t = value.ToString(format, CultureInfo.InvariantCulture);
        return t;
    }
    internal void SetTyped(string name, string text) => _typed[name] = text;
    internal void ForgetTyped(string name) => _typed.Remove(name);
    internal void ForgetAllTyped() => _typed.Clear();

    /// <summary>Puts the persistent settings object in the world: kept across scene loads, with the breath meter and the focus handling.</summary>
    public static GameObject Install(World world)
    {
        var go = new GameObject("Player settings");
        go.AddComponent<SettingsScreen>();
        go.AddComponent<SettingsRuntime>();
        go.AddComponent<BreathMeter>();
        DontDestroyOnLoad(go);
        return go;
    }
}

/// <summary>Style copies for the screens, sized to the window (readable from 800×600 to 4K).</summary>
internal sealed class SettingsLook
{
    readonly GUISkin _skin;
    readonly Dictionary<int, GUIStyle> _custom = new();
    public readonly GUIStyle Button, Field, Slider, Thumb, Box, ButtonWarn, ButtonOn;
    public int FontSize { get; private set; }
    int _fitH = -1;

    public SettingsLook(GUISkin skin)
    {
        _skin = skin;
        Button = new GUIStyle(skin.button) { name = "settings button", wordWrap = false };
        ButtonWarn = new GUIStyle(skin.button) { name = "settings button conflict", wordWrap = false };
        ButtonWarn.normal.textColor = ButtonWarn.hover.textColor = ButtonWarn.active.textColor = new Color(1f, 0.5f, 0.4f, 1f);
        ButtonOn = new GUIStyle(skin.button) { name = "settings button on", wordWrap = false };
        ButtonOn.normal.textColor = ButtonOn.hover.textColor = ButtonOn.active.textColor = new Color(1f, 0.93f, 0.62f, 1f);
        Field = new GUIStyle(skin.textField) { name = "settings field", alignment = TextAnchor.MiddleCenter };
        Slider = new GUIStyle(skin.horizontalSlider) { name = "settings slider" };
        Thumb = new GUIStyle(skin.horizontalSliderThumb) { name = "settings thumb" };
        Box = new GUIStyle(skin.box) { name = "settings panel" };
    }

    public GUIStyle Custom(int i)
    {
        if (!_custom.TryGetValue(i, out var s))
        {
            var src = _skin.customStyles.Length > i ? _skin.customStyles[i] : null;
            s = src == null ? new GUIStyle { name = "settings " + i, alignment = TextAnchor.MiddleLeft } : new GUIStyle(src);
            s.wordWrap = false;
            if (src == null) s.normal.textColor = Color.White;
            _custom[i] = s;
            _fitH = -1;
        }
        return s;
    }

    readonly Dictionary<GUIStyle, GUIStyle> _short = new();
    /// <summary>A copy of a button style for rows lower than its picture's rim: the rim shrinks so the button keeps its shape.</summary>
    public GUIStyle Short(GUIStyle s, float height)
    {
        if (!_short.TryGetValue(s, out var c)) _short[s] = c = new GUIStyle(s) { name = s.name };
        c.fontSize = s.fontSize;
        var b = s.border;
        float k = Math.Clamp(height * 0.9f / Math.Max(1, b.top + b.bottom), 0.1f, 1f);
        c.border = new RectOffset((int)(b.left * k), (int)(b.right * k), (int)(b.top * k), (int)(b.bottom * k));
        return c;
    }

    /// <summary>Text follows the window's height (and its width on narrow windows).</summary>
    public void Fit(int w, int h)
    {
        if (h == _fitH) return;
        _fitH = h;
        FontSize = Math.Max(12, (int)MathF.Round(Math.Min(h / 38f, w / 52f)));
        foreach (var s in new[] { Button, ButtonWarn, ButtonOn, Field, Box }) s.fontSize = FontSize;
        foreach (var s in _custom.Values) s.fontSize = FontSize;
        foreach (var s in new[] { Button, ButtonWarn, ButtonOn, Field }) s.padding = new RectOffset(2, 2, 0, 0);
    }
}
