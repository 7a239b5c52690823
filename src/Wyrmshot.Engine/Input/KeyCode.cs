namespace Wyrmshot.Engine;

/// <summary>Keys and mouse buttons the game can read or bind.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Space, Return, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Quote, Comma, Period, Slash, Backslash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadPlus, KeypadMinus, KeypadEnter,
    Mouse0, Mouse1, Mouse2, Mouse3, Mouse4,
    // gamepad buttons (first pad)
    JoystickA, JoystickB, JoystickX, JoystickY, JoystickLB, JoystickRB, JoystickBack, JoystickStart, JoystickLS, JoystickRS,
    JoystickUp, JoystickDown, JoystickLeft, JoystickRight,
    // the triggers, pressed past half way
    JoystickLT, JoystickRT,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on a touch screen. Positions are pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
