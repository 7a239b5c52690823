/*
 * Draws the settings and key-binding pages in immediate mode: SettingsScreen builds a page anew
 * and calls Draw on each GUI pass while that page is open. A page therefore holds only layout
 * worked out from the window's size; what must last between passes lives in PlayerSettings, or in
 * the SettingsScreen (typed text, the key slot waiting for a key). Each row helper takes the
 * current value, draws its control and returns the value to keep, which Draw writes straight back
 * into the live settings. The settings file is written only when the screen closes, not on each
 * change.
 */
using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>The frame both pages share: a panel sized to the window with a heading and a row of buttons at the bottom.</summary>
internal abstract class SettingsPageBase
{
    /// <summary>
    /// Hides the engine's class of the same name here, which is why the window is read through
    /// Engine.Screen.
    /// </summary>
    protected readonly SettingsScreen Screen;
    protected readonly SettingsLook Look;
    /// <summary>The window's width, and the height the panel is laid out for: the window's, or less on a window too narrow for it.</summary>
    protected readonly float W, H;
    /// <summary>
    /// The window's real height. H can be smaller, so dimming the whole window and centring the
    /// panel must use this one.
    /// </summary>
    readonly float _screenH;
    protected readonly Rect Panel;
    protected static PlayerSettings P => World.Current.PlayerSettings;
    /// <summary>The panel is never taller for its width than this (a 4:3 window's panel): on a tall window it is letterboxed.</summary>
    const float NarrowestPanel = 1.36f;

    /// <summary>
    /// Works out the width first, then lowers H if the panel would be too tall for it. At 1600×900
    /// the panel is 1536 wide, H stays 900 and the panel is 846 high. At 1000×1600 it is 960 wide,
    /// H drops to about 751 and the panel is about 706 high, centred with empty bands above and
    /// below.
    /// </summary>
    protected SettingsPageBase(SettingsScreen screen, SettingsLook look)
    {
        Screen = screen; Look = look;
        W = Engine.Screen.width; _screenH = Engine.Screen.height;
        float pw = MathF.Min(0.96f * W, 1.75f * _screenH);
        // rows, gaps and buttons follow H: on a tall window they keep the proportions a 4:3 window gives them
        H = MathF.Min(_screenH, pw / (0.94f * NarrowestPanel));
        float ph = 0.94f * H;
        Panel = new Rect((W - pw) / 2f, (_screenH - ph) / 2f, pw, ph);
    }

    /// <summary>
    /// Must come first in a page's Draw: it dims the whole window and paints the panel, and what is
    /// drawn later lands on top.
    /// </summary>
    internal void Frame(string heading)
    {
        GUI.DrawRect(new Rect(0, 0, W, _screenH), new Color(0f, 0f, 0f, 0.55f));
        GUI.Box(Panel, "", Look.Box);
        GUI.Label(new Rect(Panel.x, Panel.y + 0.012f * H, Panel.width, 0.07f * H), heading, Look.Custom(1));
    }

    /// <summary>Buttons spread along the bottom of the panel; the index of the one pressed, or -1.</summary>
    internal int BottomButtons(params string[] captions) => ButtonRow(Panel, H, captions, 0.3f, _ => Look.Button);

    /// <summary>
    /// A row of buttons along the bottom of a panel (each at most <paramref name="widest"/> of its width), in the
    /// style <paramref name="style"/> gives each caption; the index of the one pressed, or -1.
    /// </summary>
    internal static int ButtonRow(Rect panel, float H, IReadOnlyList<string> captions, float widest, Func<string, GUIStyle> style)
    {
        int n = captions.Count;
        float h = 0.072f * H, gap = 0.02f * panel.width;
        // The row shares 92% of the panel, less the gaps, up to the widest allowed. With a limit
        // of 0.3, four buttons get (0.92 - 0.06) / 4 = 0.215 of the panel's width each, while two
        // would get 0.45 and are held to 0.3.
        float w = MathF.Min(widest * panel.width, (panel.width * 0.92f - gap * (n - 1)) / n);
        float total = w * n + gap * (n - 1);
        float x = panel.x + (panel.width - total) / 2f, y = panel.yMax - h - 0.025f * H;
        // The loop goes on after a press, so the later buttons are still drawn and the row makes
        // the same GUI calls on every pass.
        int pressed = -1;
        for (int i = 0; i < n; i++)
            if (GUI.Button(new Rect(x + i * (w + gap), y, w, h), captions[i], style(captions[i]))) pressed = i;
        return pressed;
    }

    /// <summary>
    /// Runs for every GUI event, not once a frame, so anything costly or with a lasting effect
    /// belongs behind a check that something changed.
    /// </summary>
    public abstract void Draw();
}

/// <summary>Look, sound, display and focus settings, in two columns.</summary>
internal sealed class SettingsPage : SettingsPageBase
{
    // the choices of the cycling rows, made once: the pages are drawn on every GUI pass
    internal static readonly bool[] TwoWays = { false, true };
    /// <summary>
    /// The order of these values is the order in which the row steps through them.
    /// </summary>
    static readonly BulletCameraMode[] s_bulletCameraModes = Enum.GetValues<BulletCameraMode>();

    readonly float _rowH, _step, _top, _colW, _margin;

    public SettingsPage(SettingsScreen screen, SettingsLook look) : base(screen, look)
    {
        _rowH = 0.062f * H;
        _step = 0.074f * H;
        _top = Panel.y + 0.1f * H;
        _margin = 0.03f * Panel.width;
        // Three margins are taken off: left, middle and right. Each column is left with 45.5% of
        // the panel's width.
        _colW = (Panel.width - 3f * _margin) / 2f;
    }

    /// <summary>
    /// Columns and rows count from 0. Row 8 ends 0.754H below the panel's top and the bottom
    /// buttons start at 0.843H, so a row 9 (ending at 0.828H) still fits but a row 10 would run
    /// into them.
    /// </summary>
    internal Rect Row(int col, int row) => new(Panel.x + _margin + col * (_colW + _margin), _top + row * _step, _colW, _rowH);

    /// <summary>
    /// Every row assigns its setting on every pass, pressed or not, so the clamping and rounding
    /// done in the helpers also reach values that were stored earlier.
    /// </summary>
    public override void Draw()
    {
        Frame("SETTINGS");
        var p = P;
        // look
        p.mouseSensitivity = Sensitivity(Row(0, 0), "Mouse sensitivity", "mouse", p.mouseSensitivity, PlayerSettings.SensitivityRange.Min, PlayerSettings.SensitivityRange.Max, 0.01f);
        p.scopedSensitivity = Sensitivity(Row(0, 1), "Scoped sensitivity", "scoped", p.scopedSensitivity, 0.1f, 3f, 0.05f);
        p.invertMouseY = Toggle(Row(0, 2), "Invert mouse Y", p.invertMouseY);
        p.padSensitivity = Sensitivity(Row(0, 3), "Gamepad look", "pad", p.padSensitivity, PlayerSettings.SensitivityRange.Min, PlayerSettings.SensitivityRange.Max, 0.05f);
        p.invertPadY = Toggle(Row(0, 4), "Invert gamepad Y", p.invertPadY);
        p.fieldOfView = Linear(Row(0, 5), "Field of view", p.fieldOfView, PlayerSettings.FieldOfViewRange.Min, PlayerSettings.FieldOfViewRange.Max, 1f, v => v.ToString("0", CultureInfo.InvariantCulture));
        p.bulletCamera = Cycle(Row(0, 6), "Bullet camera", p.bulletCamera, s_bulletCameraModes, m => m switch
        {
            BulletCameraMode.Always => "Always",
            BulletCameraMode.KillShots => "Kill shots",
            BulletCameraMode.LongShotsOnly => "Long shots only",
            _ => "Never",
        });
        p.cameraShake = Toggle(Row(0, 7), "Camera shake", p.cameraShake);
        p.headBob = Toggle(Row(0, 8), "Head bob", p.headBob);
        // sound
        p.masterVolume = Linear(Row(1, 0), "Master volume", p.masterVolume, 0f, 1f, 0.05f, Percent);
        p.musicVolume = Linear(Row(1, 1), "Music volume", p.musicVolume, 0f, 1f, 0.05f, Percent);
        p.effectsVolume = Linear(Row(1, 2), "Effects volume", p.effectsVolume, 0f, 1f, 0.05f, Percent);
        // display
        bool full = Engine.Screen.fullScreen;
        // Shows the window's actual state rather than the stored setting, so a switch made with
        // F11 appears here too.
        bool wantFull = Cycle(Row(1, 3), "Display", full, TwoWays, f => f ? "Full screen" : "Windowed");
        // Acts only on a change, so that the window is not set again on every pass. The setting is
        // written as well because SettingsRuntime copies the window's state into it only while no
        // resolution request is pending.
        if (wantFull != full) { Engine.Screen.fullScreen = wantFull; p.fullscreen = wantFull; }
        p.vsync = Toggle(Row(1, 4), "Vertical sync", p.vsync);
        int cap = Cycle(Row(1, 5), "Frame-rate cap", p.frameCap, SettingsScreen.FrameCaps, c => c == 0 ? "Off" : c.ToString(CultureInfo.InvariantCulture) + " fps");
        // The setting must be stored before the call, since ApplyFrameCap reads the cap from the
        // settings. That call may also search the scene, hence the check for a change.
        if (cap != p.frameCap) { p.frameCap = cap; SettingsRuntime.ApplyFrameCap(); }
        p.renderScale = Linear(Row(1, 6), "Render scale", p.renderScale, 0.5f, 1f, 0.05f, Percent);
        p.onFocusLoss = Cycle(Row(1, 7), "Window loses focus", p.onFocusLoss, Enum.GetValues<FocusLossMode>(), m => m == FocusLossMode.Pause ? "Pause" : "Keep running");
        GUI.Label(Row(1, 8), "F11 toggles full screen", Look.Custom(7));

        // Close saves the file and gives the new field of view to the cameras. The first two
        // buttons only change the page, and a reset leaves this one open.
        switch (BottomButtons("KEY BINDINGS", "ACCESSIBILITY", "RESET TO DEFAULTS", "BACK"))
        {
            case 0: Screen.Open(SettingsScreen.Page.Keys); break;
            case 1: Screen.Open(SettingsScreen.Page.Access); break;
            case 2: ResetToDefaults(); break;
            case 3: Screen.Close(); break;
        }
    }

    /// <summary>Every setting back to the game's defaults; the keys (their own page resets them) and the window's place stay.</summary>
    void ResetToDefaults()
    {
        var p = P;
        var keep = p.Clone();
        // Starts from the defaults and copies back what must survive. A new setting that a reset
        // should leave alone has to be copied here before Replace is called.
        var fresh = new PlayerSettings();
        fresh.windowWidth = keep.windowWidth; fresh.windowHeight = keep.windowHeight; fresh.windowX = keep.windowX; fresh.windowY = keep.windowY;
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
            foreach (var a in Enum.GetValues<GameAction>()) fresh.Bindings.Set(a, slot, keep.Bindings.Get(a, slot));
        World.Current.Settings.Replace(fresh);
        if (Engine.Screen.fullScreen != p.fullscreen) Engine.Screen.fullScreen = p.fullscreen;
        SettingsRuntime.ApplyFrameCap();
        // The sensitivity fields show their remembered text for as long as there is one, so
        // without this they would go on showing the numbers from before the reset.
        Screen.ForgetAllTyped();
    }

    internal static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    (Rect Label, Rect Control) Split(Rect row)
    {
        float lw = row.width * 0.42f;
        return (new Rect(row.x, row.y, lw, row.height), new Rect(row.x + lw, row.y, row.width - lw, row.height));
    }

    /// <summary>
    /// Returns the flipped value only on the pass that sees the press. The caption is chosen from
    /// the value passed in, so it follows on the next pass.
    /// </summary>
    internal bool Toggle(Rect row, string label, bool value)
    {
        var (l, c) = Split(row);
        GUI.Label(l, label, Look.Custom(2));
        return GUI.Button(c, value ? "On" : "Off", value ? Look.ButtonOn : Look.Button) ? !value : value;
    }

    internal T Cycle<T>(Rect row, string label, T value, T[] choices, Func<T, string> name)
    {
        var (l, c) = Split(row);
        GUI.Label(l, label, Look.Custom(2));
        if (!GUI.Button(c, name(value), Look.Button)) return value;
        // A value missing from the choices gives -1, so the next press lands on the first choice:
        // a frame cap of 100 would show as "100 fps" and then step to "Off". The remainder wraps
        // the last choice round to the first.
        int i = Array.IndexOf(choices, value);
        return choices[(i + 1) % choices.Length];
    }

    /// <summary>A slider between − and + buttons (one step each) and the value; the slider runs evenly over the range.</summary>
    internal float Linear(Rect row, string label, float value, float min, float max, float step, Func<float, string> show)
    {
        var (l, c) = Split(row);
        GUI.Label(l, label, Look.Custom(2));
        var (minus, slider, plus, box) = Parts(c, 0.22f);
        if (GUI.Button(minus, "-", Look.Button)) value -= step;
        if (GUI.Button(plus, "+", Look.Button)) value += step;
        // A press on − or + can set this flag as well. It is cleared so that below it means the
        // slider alone moved; otherwise a button's step would be recomputed from the slider's
        // position.
        GUI.changed = false;
        float t = GUI.HorizontalSlider(slider, (value - min) / (max - min), 0f, 1f, Look.Slider, Look.Thumb);
        if (GUI.changed) value = min + t * (max - min);
        // Snaps to multiples of the step counted from zero, not from min, and clamps last so the
        // range wins. With a step of 0.05, a slider value of 0.52 becomes 0.5, and 1.05 after a
        // press on + at the top becomes 1.
        value = Math.Clamp(MathF.Round(value / step) * step, min, max);
        GUI.Label(box, show(value), Look.Custom(3));
        return value;
    }

    /// <summary>
    /// A sensitivity: − and + in fine steps, a slider that gives the low end of the range most of its length
    /// (the values players use), and a field to type the exact value. No acceleration anywhere.
    /// </summary>
    float Sensitivity(Rect row, string label, string name, float value, float min, float max, float step)
    {
        var (l, c) = Split(row);
        GUI.Label(l, label, Look.Custom(2));
        var (minus, slider, plus, box) = Parts(c, 0.26f);
        bool moved = false;
        if (GUI.Button(minus, "-", Look.Button)) { value -= step; moved = true; }
        if (GUI.Button(plus, "+", Look.Button)) { value += step; moved = true; }
        // The slider runs on a logarithmic scale, so min must be above zero. For 0.1 to 3, the
        // middle of the slider gives 0.1 × √30, about 0.55, and a sensitivity of 1 sits at about
        // 0.68 of its length.
        float ratio = MathF.Log(max / min);
        GUI.changed = false;
        float t = GUI.HorizontalSlider(slider, MathF.Log(Math.Clamp(value, min, max) / min) / ratio, 0f, 1f, Look.Slider, Look.Thumb);
        if (GUI.changed) { value = min * MathF.Exp(Mathx.Clamp01(t) * ratio); moved = true; }
        // Rounds to 0.01 whatever the button step is, so a typed 0.37 is kept even where the
        // buttons move by 0.05.
        value = Math.Clamp(MathF.Round(value / 0.01f) * 0.01f, min, max);
        // Must come before the text field is drawn: with the old text dropped, Typed builds it
        // afresh from the new value.
        if (moved) Screen.ForgetTyped(name);
        GUI.changed = false;
        string text = GUI.TextField(box, Screen.Typed(name, value, "0.00"), Look.Field);
        if (GUI.changed)
        {
            // Keeps the text as typed even when it is not yet a usable number, so the player can
            // pass through an empty field or "0." on the way to "0.5".
            Screen.SetTyped(name, text);
            // A comma counts as the decimal point. Text that is empty, unreadable, zero, negative
            // or not finite leaves the value as it was, and a number out of range is clamped while
            // the field keeps what was typed.
            if (float.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var typed) && float.IsFinite(typed) && typed > 0f)
                value = Math.Clamp(typed, min, max);
        }
        return value;
    }

    (Rect Minus, Rect Slider, Rect Plus, Rect Box) Parts(Rect c, float boxShare)
    {
        // The buttons are squares as high as the row, − at the left and + beside the box at the
        // right. The slider gets what remains: at 1600×900, with a box share of 0.22, about 157 of
        // the control's 405 pixels.
        float b = c.height, gap = 0.01f * W;
        float boxW = c.width * boxShare;
        var minus = new Rect(c.x, c.y, b, b);
        var box = new Rect(c.xMax - boxW, c.y, boxW, c.height);
        var plus = new Rect(box.x - gap - b, c.y, b, b);
        var slider = new Rect(minus.xMax + gap, c.y + c.height * 0.2f, plus.x - gap - minus.xMax - gap, c.height * 0.6f);
        return (minus, slider, plus, box);
    }
}

/// <summary>Every action's two keys (press one to rebind it), the pad's button, and the keys bound twice.</summary>
internal sealed class KeysPage : SettingsPageBase
{
    public KeysPage(SettingsScreen screen, SettingsLook look) : base(screen, look) { }

    /// <summary>
    /// An action without a caption falls back to its enum name, so a newly added one still gets a
    /// readable row in Draw, which lists every GameAction.
    /// </summary>
    public static string ActionName(GameAction a) => a switch
    {
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Fire => "Fire",
        GameAction.Zoom => "Zoom",
        GameAction.ZoomIn => "Zoom in",
        GameAction.ZoomOut => "Zoom out",
        GameAction.Reload => "Reload",
        GameAction.HoldBreath => "Hold breath / run",
        GameAction.Scope => "Scope",
        GameAction.SwitchRifle => "Switch rifle",
        GameAction.Pause => "Pause",
        GameAction.Resume => "Restart / resume (paused)",
        GameAction.Screenshot => "Screenshot",
        GameAction.CameraPreset => "Bullet camera view",
        _ => a.ToString(),
    };

    public override void Draw()
    {
        Frame("KEY BINDINGS");
        var b = P.Bindings;
        var actions = Enum.GetValues<GameAction>();
        float top = Panel.y + 0.1f * H, m = 0.03f * Panel.width;
        // Keeps room under the table for the bottom buttons and the hint line above them.
        float bottom = Panel.yMax - 0.072f * H - 0.05f * H - 0.045f * H;
        // The extra row is the heading. Rows share a fixed height, so more actions make them
        // thinner instead of pushing them off the panel; 16 actions would give a step of about
        // 0.04H.
        float step = (bottom - top) / (actions.Length + 1), rh = step * 0.88f;
        float x0 = Panel.x + m, width = Panel.width - 2f * m;
        float nameW = width * 0.25f, slotW = width * 0.19f, padW = width * 0.15f, gap = width * 0.01f;
        // The last column takes what the others leave, about 18% of the width.
        float xs1 = x0 + nameW, xs2 = xs1 + slotW + gap, xp = xs2 + slotW + gap * 2f, xc = xp + padW + gap;
        var head = Look.Custom(6);
        GUI.Label(new Rect(x0, top, nameW, rh), "Action", head);
        GUI.Label(new Rect(xs1, top, slotW, rh), "Key", head);
        GUI.Label(new Rect(xs2, top, slotW, rh), "Other key", head);
        GUI.Label(new Rect(xp, top, padW, rh), "Gamepad", head);
        GUI.Label(new Rect(xc, top, x0 + width - xc, rh), "Also bound to", head);
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = top + (i + 1) * step;
            GUI.Label(new Rect(x0, y, nameW, rh), ActionName(a), Look.Custom(2));
            string? conflict = null;
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var k = b.Get(a, slot);
                // -1 stands for "no conflict", because the enum's own default is 0 and could not
                // be told apart from an action with that value.
                var other = b.ConflictsOf(a, k).FirstOrDefault((GameAction)(-1));
                bool clash = (int)other >= 0;
                // Only the first clash found is named, the first slot's before the second's,
                // though each clashing key is still coloured.
                if (clash) conflict ??= KeyBindings.KeyName(k) + ": " + ActionName(other);
                bool waiting = Screen.capture is { } c && c.Action == a && c.Slot == slot;
                string caption = waiting ? "press a key..." : k == KeyCode.None ? "-" : KeyBindings.KeyName(k);
                var r = new Rect(slot == 0 ? xs1 : xs2, y, slotW, rh);
                // JustCaptured holds for the rest of the frame in which a capture began or a key
                // was bound, so the same mouse press cannot also start another capture. A clash
                // colour wins over the waiting colour.
                if (GUI.Button(r, caption, Look.Short(clash ? Look.ButtonWarn : waiting ? Look.ButtonOn : Look.Button, rh)) && !Screen.JustCaptured)
                    Screen.BeginCapture(a, slot);
            }
            GUI.Label(new Rect(xp, y, padW, rh), PadLayout.Describe(a), Look.Custom(6));
            if (conflict != null) GUI.Label(new Rect(xc, y, x0 + width - xc, rh), conflict, Look.Custom(4));
        }
        string hint = Screen.capture != null ? "Press a key or mouse button.  Esc cancels, Backspace clears the key." : "Choose a key to change it.  Keys shown in red do two things at once.";
        GUI.Label(new Rect(Panel.x, bottom + 0.01f * H, Panel.width, 0.045f * H), hint, Look.Custom(7));
        switch (BottomButtons("RESET KEYS", "BACK"))
        {
            // Only the bindings are reset. A slot still waiting is dropped too, so that the next
            // key pressed does not overwrite a fresh default.
            case 0: b.ResetToDefaults(); Screen.capture = null; break;
            case 1: Screen.Open(SettingsScreen.Page.Settings); break;
        }
    }
}
