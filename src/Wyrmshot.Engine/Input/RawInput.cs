using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>What happened on the input devices since the last frame, in order.</summary>
public enum RawEventKind { KeyDown, KeyUp, MouseDown, MouseUp, Scroll, Char, TouchBegan, TouchMoved, TouchEnded }

public readonly record struct RawEvent(RawEventKind Kind, KeyCode Key, int Button, Vector2 Position, float Scroll, char Char, int Finger);

/// <summary>
/// The raw device state that input sources write (the live window, an input script, a test) and the engine reads once per frame.
/// Mouse positions here are pixels from the top-left corner of the window.
/// </summary>
public sealed class RawInput
{
    internal readonly bool[] Held = new bool[(int)KeyCode.Count];
    internal readonly List<RawEvent> Events = new();
    internal readonly Dictionary<int, Vector2> Fingers = new();
    public Vector2 MousePosition { get; internal set; }
    internal Vector2 MouseDelta;
    internal float ScrollDelta;
    public bool HasFocus { get; set; } = true;
    /// <summary>The mouse acts as one finger (the --touch option).</summary>
    public bool MouseIsTouch { get; set; }
    public Vector2[] Gamepad = new Vector2[3]; // left stick, right stick, triggers (x = left, y = right)
    public bool GamepadConnected { get; set; }

    public bool IsHeld(KeyCode k) => Held[(int)k];

    public void KeyDown(KeyCode k)
    {
        if (k == KeyCode.None) return;
        if (k >= KeyCode.Mouse0 && k <= KeyCode.Mouse4) { MouseDown((int)(k - KeyCode.Mouse0)); return; }
        if (Held[(int)k]) return;
        Held[(int)k] = true;
        Events.Add(new RawEvent(RawEventKind.KeyDown, k, 0, MousePosition, 0, '\0', 0));
    }
    public void KeyUp(KeyCode k)
    {
        if (k == KeyCode.None) return;
        if (k >= KeyCode.Mouse0 && k <= KeyCode.Mouse4) { MouseUp((int)(k - KeyCode.Mouse0)); return; }
        if (!Held[(int)k]) return;
        Held[(int)k] = false;
        Events.Add(new RawEvent(RawEventKind.KeyUp, k, 0, MousePosition, 0, '\0', 0));
    }
    public void Char(char c) => Events.Add(new RawEvent(RawEventKind.Char, KeyCode.None, 0, MousePosition, 0, c, 0));
    public void MoveMouseTo(Vector2 p)
    {
        MouseDelta += p - MousePosition;
        MousePosition = p;
        if (MouseIsTouch && Held[(int)KeyCode.Mouse0]) TouchMove(0, p);
    }
    /// <summary>Relative motion (a locked cursor): the look input without moving the pointer.</summary>
    public void MoveMouseBy(Vector2 d) => MouseDelta += d;
    public void MouseDown(int button)
    {
        var k = KeyCode.Mouse0 + button;
        if (Held[(int)k]) return;
        Held[(int)k] = true;
        if (MouseIsTouch && button == 0) { TouchBegin(0, MousePosition); return; }
        Events.Add(new RawEvent(RawEventKind.MouseDown, k, button, MousePosition, 0, '\0', 0));
    }
    public void MouseUp(int button)
    {
        var k = KeyCode.Mouse0 + button;
        if (!Held[(int)k]) return;
        Held[(int)k] = false;
        if (MouseIsTouch && button == 0) { TouchEnd(0); return; }
        Events.Add(new RawEvent(RawEventKind.MouseUp, k, button, MousePosition, 0, '\0', 0));
    }
    public void Scroll(float amount) { ScrollDelta += amount; Events.Add(new RawEvent(RawEventKind.Scroll, KeyCode.None, 0, MousePosition, amount, '\0', 0)); }
    public void TouchBegin(int finger, Vector2 p) { Fingers[finger] = p; Events.Add(new RawEvent(RawEventKind.TouchBegan, KeyCode.None, 0, p, 0, '\0', finger)); }
    public void TouchMove(int finger, Vector2 p) { if (!Fingers.ContainsKey(finger)) return; Fingers[finger] = p; Events.Add(new RawEvent(RawEventKind.TouchMoved, KeyCode.None, 0, p, 0, '\0', finger)); }
    public void TouchEnd(int finger) { if (!Fingers.Remove(finger, out var p)) return; Events.Add(new RawEvent(RawEventKind.TouchEnded, KeyCode.None, 0, p, 0, '\0', finger)); }

    /// <summary>Presses and releases everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 1; i < Held.Length; i++) if (Held[i]) { var k = (KeyCode)i; if (k >= KeyCode.Mouse0 && k <= KeyCode.Mouse4) MouseUp(k - KeyCode.Mouse0); else KeyUp(k); }
        foreach (var f in Fingers.Keys.ToArray()) TouchEnd(f);
    }
    internal void EndFrame() { Events.Clear(); MouseDelta = Vector2.Zero; ScrollDelta = 0; }
}

/// <summary>Something that writes device state into the raw input once per frame before the engine reads it.</summary>
public interface IInputSource
{
    /// <param name="raw">the state to write</param>
    /// <param name="frame">the frame about to run (1 for the first)</param>
    /// <param name="seconds">unscaled seconds since the start at the beginning of that frame</param>
    void Poll(RawInput raw, int frame, double seconds);
}
