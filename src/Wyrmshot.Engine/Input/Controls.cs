using System.Globalization;

namespace Wyrmshot.Engine;

/// <summary>What the player does, independent of the keys bound to it.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Fire, Zoom, ZoomIn, ZoomOut, Reload, HoldBreath, Scope, SwitchRifle,
    Pause, Resume, Screenshot, CameraPreset,
}

/// <summary>Keys (and mouse buttons) bound to each action, two slots each. Defaults are the game's classic keys.</summary>
public sealed class KeyBindings
{
    public const int Slots = 2;
    readonly KeyCode[,] _keys = new KeyCode[Enum.GetValues<GameAction>().Length, Slots];

    public KeyBindings() => ResetToDefaults();

    public static readonly IReadOnlyDictionary<GameAction, (KeyCode, KeyCode)> Defaults = new Dictionary<GameAction, (KeyCode, KeyCode)>
    {
        [GameAction.MoveForward] = (KeyCode.W, KeyCode.UpArrow),
        [GameAction.MoveBack] = (KeyCode.S, KeyCode.DownArrow),
        [GameAction.MoveLeft] = (KeyCode.A, KeyCode.LeftArrow),
        [GameAction.MoveRight] = (KeyCode.D, KeyCode.RightArrow),
        [GameAction.Fire] = (KeyCode.Mouse0, KeyCode.LeftControl),
        [GameAction.Zoom] = (KeyCode.Mouse1, KeyCode.LeftAlt),
        [GameAction.ZoomIn] = (KeyCode.Equals, KeyCode.KeypadPlus),
        [GameAction.ZoomOut] = (KeyCode.Minus, KeyCode.KeypadMinus),
        [GameAction.Reload] = (KeyCode.R, KeyCode.None),
        [GameAction.HoldBreath] = (KeyCode.LeftShift, KeyCode.None),
        [GameAction.Scope] = (KeyCode.Z, KeyCode.None),
        [GameAction.SwitchRifle] = (KeyCode.Q, KeyCode.None),
        [GameAction.Pause] = (KeyCode.Escape, KeyCode.P),
        [GameAction.Resume] = (KeyCode.R, KeyCode.None),
        [GameAction.Screenshot] = (KeyCode.Z, KeyCode.F12),
        [GameAction.CameraPreset] = (KeyCode.F, KeyCode.None),
    };

    /// <summary>Pairs of actions that may share a key because they never apply at the same moment.</summary>
    static readonly HashSet<(GameAction, GameAction)> s_sharing = new()
    {
        (GameAction.Reload, GameAction.Resume), (GameAction.Scope, GameAction.Screenshot),
    };

    public void ResetToDefaults()
    {
        foreach (var (a, (k1, k2)) in Defaults) { _keys[(int)a, 0] = k1; _keys[(int)a, 1] = k2; }
    }
    public KeyCode Get(GameAction a, int slot) => _keys[(int)a, slot];
    public void Set(GameAction a, int slot, KeyCode k) => _keys[(int)a, slot] = k;
    public bool Has(GameAction a, KeyCode k) => k != KeyCode.None && (_keys[(int)a, 0] == k || _keys[(int)a, 1] == k);

    /// <summary>Other actions bound to the same key, except pairs that are meant to share one.</summary>
    public IEnumerable<GameAction> ConflictsOf(GameAction a, KeyCode k)
    {
        if (k == KeyCode.None) yield break;
        foreach (var other in Enum.GetValues<GameAction>())
            if (other != a && Has(other, k) && !s_sharing.Contains((a, other)) && !s_sharing.Contains((other, a))) yield return other;
    }
    /// <summary>The keys of an action as players read them ("R", "Left mouse / Left Ctrl").</summary>
    public string Describe(GameAction a)
    {
        var k1 = _keys[(int)a, 0]; var k2 = _keys[(int)a, 1];
        if (k1 == KeyCode.None && k2 == KeyCode.None) return "unbound";
        if (k2 == KeyCode.None) return KeyName(k1);
        if (k1 == KeyCode.None) return KeyName(k2);
        return KeyName(k1) + " / " + KeyName(k2);
    }
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Equals => "=",
        KeyCode.Minus => "-",
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadMinus => "Num -",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.JoystickLT => "Pad left trigger",
        KeyCode.JoystickRT => "Pad right trigger",
        >= KeyCode.JoystickA and <= KeyCode.JoystickRight => "Pad " + k.ToString()[8..],
        _ => k.ToString(),
    };

    public Dictionary<string, string[]> ToData()
    {
        var d = new Dictionary<string, string[]>();
        foreach (var a in Enum.GetValues<GameAction>()) d[a.ToString()] = new[] { _keys[(int)a, 0].ToString(), _keys[(int)a, 1].ToString() };
        return d;
    }
    /// <summary>Reads saved bindings; unknown actions or keys keep their defaults (and are reported).</summary>
    public void FromData(Dictionary<string, string[]>? d, Action<string>? warn = null)
    {
        ResetToDefaults();
        if (d == null) return;
        foreach (var (name, keys) in d)
        {
            if (!Enum.TryParse<GameAction>(name, out var a) || !Enum.IsDefined(a)) { warn?.Invoke($"settings: unknown action \"{name}\" in the key bindings"); continue; }
            for (int s = 0; s < Slots && keys != null && s < keys.Length; s++)
            {
                if (Enum.TryParse<KeyCode>(keys[s], out var k) && Enum.IsDefined(k) && k != KeyCode.Count) _keys[(int)a, s] = k;
                else warn?.Invoke($"settings: unknown key \"{keys[s]}\" for {name}");
            }
        }
    }
}

/// <summary>
/// The gamepad's fixed layout: the button each action answers to besides its keys. The sticks move (left) and look
/// (right, with its own sensitivity and invert); the pause panels' Resume key has no pad button, the panel's own
/// buttons are reached with the focus ring and A.
/// </summary>
public static class PadLayout
{
    static readonly KeyCode[] s_buttons = Build();
    static KeyCode[] Build()
    {
        var b = new KeyCode[Enum.GetValues<GameAction>().Length];
        b[(int)GameAction.Fire] = KeyCode.JoystickRT;
        b[(int)GameAction.Zoom] = KeyCode.JoystickLT;
        b[(int)GameAction.ZoomIn] = KeyCode.JoystickUp;
        b[(int)GameAction.ZoomOut] = KeyCode.JoystickDown;
        b[(int)GameAction.Reload] = KeyCode.JoystickX;
        b[(int)GameAction.HoldBreath] = KeyCode.JoystickLS;
        b[(int)GameAction.Scope] = KeyCode.JoystickRS;
        b[(int)GameAction.SwitchRifle] = KeyCode.JoystickY;
        b[(int)GameAction.Pause] = KeyCode.JoystickStart;
        b[(int)GameAction.CameraPreset] = KeyCode.JoystickBack;
        return b;
    }
    /// <summary>The pad button of an action (None when it has none).</summary>
    public static KeyCode Of(GameAction a) => s_buttons[(int)a];
    /// <summary>What the pad does for an action, as the bindings screen shows it.</summary>
    public static string Describe(GameAction a) => a switch
    {
        GameAction.MoveForward or GameAction.MoveBack or GameAction.MoveLeft or GameAction.MoveRight => "Left stick",
        _ => Of(a) switch
        {
            KeyCode.None => "",
            KeyCode.JoystickRT => "Right trigger",
            KeyCode.JoystickLT => "Left trigger",
            KeyCode.JoystickUp => "D-pad up",
            KeyCode.JoystickDown => "D-pad down",
            KeyCode.JoystickLS => "Left stick click",
            KeyCode.JoystickRS => "Right stick click",
            KeyCode.JoystickBack => "Back",
            KeyCode.JoystickStart => "Start",
            var k => k.ToString()[8..],
        },
    };
}

/// <summary>Actions as game code reads them; they follow the player's key bindings and the gamepad's layout.</summary>
public static class Controls
{
    static InputState S => World.Current.Input;
    public static bool Held(GameAction a) => S.ActionHeld(a);
    public static bool Down(GameAction a) => S.ActionDown(a);
    public static bool Up(GameAction a) => S.ActionUp(a);
    public static string KeysOf(GameAction a) => S.Bindings.Describe(a);
    /// <summary>Makes the action read as pressed (down, held and up) in the next frame, as if its key were tapped.</summary>
    public static void Press(GameAction a) => S.PressAction(a);
}
