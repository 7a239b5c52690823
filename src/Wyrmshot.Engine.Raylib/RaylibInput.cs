using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, touch screen and first gamepad into the engine's raw input.
/// Only changes are written: a key the game's input script holds is never released by a physical key that is up.
/// </summary>
internal sealed class RaylibInput
{
    static readonly (KeyCode Key, KeyboardKey Rl)[] s_keys = BuildKeyMap();
    static readonly (KeyCode Key, GamepadButton Button)[] s_pad =
    {
        (KeyCode.JoystickA, GamepadButton.RightFaceDown), (KeyCode.JoystickB, GamepadButton.RightFaceRight),
        (KeyCode.JoystickX, GamepadButton.RightFaceLeft), (KeyCode.JoystickY, GamepadButton.RightFaceUp),
        (KeyCode.JoystickLB, GamepadButton.LeftTrigger1), (KeyCode.JoystickRB, GamepadButton.RightTrigger1),
        (KeyCode.JoystickBack, GamepadButton.MiddleLeft), (KeyCode.JoystickStart, GamepadButton.MiddleRight),
        (KeyCode.JoystickLS, GamepadButton.LeftThumb), (KeyCode.JoystickRS, GamepadButton.RightThumb),
        (KeyCode.JoystickUp, GamepadButton.LeftFaceUp), (KeyCode.JoystickDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickLeft, GamepadButton.LeftFaceLeft), (KeyCode.JoystickRight, GamepadButton.LeftFaceRight),
    };
    /// <summary>Raylib key code → engine key (None where the game has no such key).</summary>
    static readonly KeyCode[] s_fromRaylib = BuildReverse();

    // what this device last reported (not what the raw input holds: scripts and tests write there too)
    readonly bool[] _down = new bool[(int)KeyCode.Count];
    Vector2 _lastMouse = new(float.NaN);
    readonly Dictionary<int, Vector2> _fingers = new();
    readonly HashSet<int> _seenFingers = new();
    readonly List<int> _gone = new();
    bool _padWasConnected;
    int _pad = -1;
    const float StickDeadZone = 0.15f;

    public static IReadOnlyList<(KeyCode Key, KeyboardKey Rl)> KeyMap => s_keys;

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var m = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) m.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) m.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) m.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) m.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        m.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        });
        return m.ToArray();
    }

    static KeyCode[] BuildReverse()
    {
        var r = new KeyCode[512];
        foreach (var (k, rl) in s_keys) r[(int)rl] = k;
        return r;
    }

    /// <summary>Forgets what the devices reported (the window lost focus and the host released everything).</summary>
    public void Forget()
    {
        Array.Clear(_down);
        _fingers.Clear();
    }

    // the first sample finds the pointer wherever the desktop left it: that is its place, not a motion of the
    // player's hand (counted as one, it threw the first level's view down to the ground)
    bool _resync = true;
    /// <summary>The pointer is shown again after a locked spell: take its new place without a jump in the look input.</summary>
    public void ResyncPointer() => _resync = true;

    public void Poll(RawInput raw, bool cursorLocked)
    {
        PollKeys(raw);
        PollChars(raw);
        PollMouse(raw, cursorLocked);
        PollTouch(raw);
        PollGamepad(raw);
    }

    void Press(RawInput raw, KeyCode k) { if (_down[(int)k]) return; _down[(int)k] = true; raw.KeyDown(k); }
    void Release(RawInput raw, KeyCode k) { if (!_down[(int)k]) return; _down[(int)k] = false; raw.KeyUp(k); }

    void PollKeys(RawInput raw)
    {
        // Presses in the order they came (a tap shorter than a frame is still seen), then held state for the rest.
        for (int guard = 0; guard < 32; guard++)
        {
            int code = Rl.GetKeyPressed();
            if (code <= 0) break;
            if (code >= s_fromRaylib.Length) continue;
            var k = s_fromRaylib[code];
            if (k == KeyCode.None) continue;
            Press(raw, k);
            if (!Rl.IsKeyDown((KeyboardKey)code)) Release(raw, k);
        }
        foreach (var (k, rl) in s_keys)
        {
            bool down = Rl.IsKeyDown(rl);
            if (down) Press(raw, k); else Release(raw, k);
        }
    }

    static void PollChars(RawInput raw)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            int c = Rl.GetCharPressed();
            if (c <= 0) break;
            if (c < 0x10000) { if (c is < 0xD800 or > 0xDFFF) raw.Char((char)c); }
            else if (c <= 0x10FFFF)
            {
                c -= 0x10000;
                raw.Char((char)(0xD800 + (c >> 10)));
                raw.Char((char)(0xDC00 + (c & 0x3FF)));
            }
        }
    }

    void PollMouse(RawInput raw, bool locked)
    {
        if (locked)
        {
            var d = Rl.GetMouseDelta();
            if (d != Vector2.Zero) raw.MoveMouseBy(d);
        }
        else
        {
            var p = Rl.GetMousePosition();
            if (_resync)
            {
                _resync = false;
                var before = raw.MousePosition;
                raw.MoveMouseTo(p);
                raw.MoveMouseBy(before - p);
                _lastMouse = p;
            }
            // only real motion moves the pointer, so a scripted pointer stays where the script put it
            if (p != _lastMouse) { raw.MoveMouseTo(p); _lastMouse = p; }
        }
        for (int b = 0; b < 5; b++)
        {
            var k = KeyCode.Mouse0 + b;
            bool down = Rl.IsMouseButtonDown((MouseButton)b);
            bool pressed = Rl.IsMouseButtonPressed((MouseButton)b);
            if (down || pressed) Press(raw, k);
            if (!down) Release(raw, k);
        }
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) raw.Scroll(wheel);
    }

    void PollTouch(RawInput raw)
    {
        int n = Rl.GetTouchPointCount();
        // The desktop window reports the mouse as touch point 0 while a button is down: that is not a finger.
        if (n == 1 && Rl.IsMouseButtonDown(MouseButton.Left) && Vector2.DistanceSquared(Rl.GetTouchPosition(0), Rl.GetMousePosition()) < 4f) n = 0;
        _seenFingers.Clear();
        for (int i = 0; i < n && i < 10; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var p = Rl.GetTouchPosition(i);
            int finger = 100 + id; // kept apart from the fingers of scripts and of the mouse-as-touch option
            _seenFingers.Add(finger);
            if (_fingers.TryGetValue(finger, out var old)) { if (old != p) { raw.TouchMove(finger, p); _fingers[finger] = p; } }
            else { raw.TouchBegin(finger, p); _fingers[finger] = p; }
        }
        if (_fingers.Count == _seenFingers.Count) return;
        _gone.Clear();
        foreach (var f in _fingers.Keys) if (!_seenFingers.Contains(f)) _gone.Add(f);
        foreach (var f in _gone) { _fingers.Remove(f); raw.TouchEnd(f); }
    }

    /// <summary>
    /// The first pad the system reports, looked for again every frame: a pad plugged in while the game runs is used at
    /// once, and one pulled out lets go of everything it held (a trigger or a stick never stays stuck).
    /// </summary>
    void PollGamepad(RawInput raw)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++) if (Rl.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad && _padWasConnected) LetGoOfPad(raw);
        _pad = pad;
        if (pad < 0) { _padWasConnected = false; return; }
        _padWasConnected = true;
        raw.GamepadConnected = true;
        raw.Gamepad[0] = Stick(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        raw.Gamepad[1] = Stick(Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (Rl.GetGamepadAxisCount(pad) > (int)GamepadAxis.RightTrigger)
            raw.Gamepad[2] = new Vector2(Trigger(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)), Trigger(Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
        else raw.Gamepad[2] = new Vector2(Rl.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) ? 1f : 0f, Rl.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) ? 1f : 0f);
        foreach (var (k, b) in s_pad)
        {
            if (Rl.IsGamepadButtonDown(pad, b)) Press(raw, k); else Release(raw, k);
        }
        // the triggers as buttons: pressed past 0.55, let go below 0.35 (a resting finger does not chatter)
        TriggerButton(raw, KeyCode.JoystickLT, raw.Gamepad[2].X);
        TriggerButton(raw, KeyCode.JoystickRT, raw.Gamepad[2].Y);
    }

    void TriggerButton(RawInput raw, KeyCode k, float pull)
    {
        if (pull > 0.55f) Press(raw, k);
        else if (pull < 0.35f) Release(raw, k);
    }

    void LetGoOfPad(RawInput raw)
    {
        foreach (var (k, _) in s_pad) Release(raw, k);
        Release(raw, KeyCode.JoystickLT); Release(raw, KeyCode.JoystickRT);
        raw.Gamepad[0] = raw.Gamepad[1] = raw.Gamepad[2] = Vector2.Zero;
        raw.GamepadConnected = false;
    }

    static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // rescale so the stick starts from zero just past the dead zone
        float k = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return v * k;
    }
    // triggers rest at -1 and read +1 fully pulled
    static float Trigger(float a) => Math.Clamp((a + 1f) * 0.5f, 0f, 1f);
}
