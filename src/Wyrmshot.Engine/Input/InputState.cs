using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>The input of the current frame, derived from the raw device state once per frame.</summary>
public sealed class InputState
{
    readonly World _world;
    public RawInput Raw { get; } = new();
    /// <summary>The player's key bindings: the movement axes and the Fire buttons follow them.</summary>
    public KeyBindings Bindings { get; set; } = new();
    readonly bool[] _down = new bool[(int)KeyCode.Count];
    readonly bool[] _up = new bool[(int)KeyCode.Count];
    readonly bool[] _held = new bool[(int)KeyCode.Count];
    internal readonly List<RawEvent> FrameEvents = new();
    Touch[] _touches = new Touch[10];
    int _touchCount;
    readonly Dictionary<int, Vector2> _lastFinger = new();
    readonly HashSet<int> _beganScratch = new();
    float _h, _v;
    /// <summary>Multiplies the mouse axes (players' look sensitivity lives in the kit; this stays 1 by default).</summary>
    public float MouseAxisScale = 0.1f;
    public bool AnyHeld { get; private set; }
    public bool AnyDown { get; private set; }
    /// <summary>
    /// While set (a settings screen over the game), game code reads no keys, buttons, axes, motion or touches; the GUI
    /// still gets every event. Takes effect from the next frame.
    /// </summary>
    public bool BlockGameInput { get; set; }

    readonly List<object> _holders = new();
    readonly bool[] _stale = new bool[(int)KeyCode.Count];
    readonly HashSet<int> _staleFingers = new();
    bool _wasBlocked;

    /// <summary>
    /// Holds game input off for <paramref name="holder"/> (an advertisement covering the level) until it lets go: from
    /// this moment, in this frame too, game code reads no keys, buttons, axes, wheel, motion, touches or pad; the GUI
    /// still gets every event. Input is off while any holder holds it or <see cref="BlockGameInput"/> is set.
    /// </summary>
    public void HoldGameInput(object holder)
    {
        if (_holders.Contains(holder)) return;
        _holders.Add(holder);
        Array.Clear(_down); Array.Clear(_up); Array.Clear(_held); Array.Clear(_pulse);
        AnyDown = AnyHeld = false;
        _touchCount = 0;
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
        _leftStick = _rightStick = Vector2.Zero;
        _h = _v = 0f;
    }

    /// <summary>Lets go of a hold. Keys, buttons and fingers still down from under the hold count only once let go.</summary>
    public void ReleaseGameInput(object holder) => _holders.Remove(holder);

    /// <summary>Game input is off (a hold or <see cref="BlockGameInput"/>).</summary>
    public bool GameInputBlocked => BlockGameInput || _holders.Count > 0;

    readonly bool[] _downPastHold = new bool[(int)KeyCode.Count];
    /// <summary>
    /// The key, mouse or pad button went down in this frame, read past any hold: for the one that holds the game's
    /// input and still answers a press of its own (a slow-motion shot skipped by a click).
    /// </summary>
    public bool DownPastHold(KeyCode k) => _downPastHold[(int)k];
    /// <summary>A finger touched down in this frame, read past any hold.</summary>
    public bool TouchBeganPastHold { get; private set; }
    /// <summary>The gamepad was the device last used (a button or a stick); the mouse or a key takes it back.</summary>
    public bool PadInUse { get; private set; }
    /// <summary>Degrees a second the view turns with the right stick pushed fully, at pad sensitivity 1.</summary>
    public const float PadTurnRate = 150f;
    readonly bool[] _pulseNext = new bool[Enum.GetValues<GameAction>().Length];
    readonly bool[] _pulse = new bool[Enum.GetValues<GameAction>().Length];
    bool _padWasConnected;

    internal InputState(World w) => _world = w;

    /// <summary>Reads the raw state into this frame's input (the host calls this first in each frame).</summary>
    public void BeginFrame()
    {
        Array.Clear(_down); Array.Clear(_up);
        Array.Copy(_pulseNext, _pulse, _pulse.Length); Array.Clear(_pulseNext);
        FrameEvents.Clear();
        FrameEvents.AddRange(Raw.Events);
        AnyDown = false;
        bool block = GameInputBlocked;
        if (block) Array.Clear(_pulse);
        else if (_wasBlocked)
        {
            // what is still held from under the block does not reach the game (no shot on closing an advertisement)
            for (int i = 1; i < _stale.Length; i++) _stale[i] = Raw.Held[i];
            foreach (var id in Raw.Fingers.Keys) _staleFingers.Add(id);
            // a press made in this very frame is fresh
            foreach (var e in Raw.Events)
            {
                if (e.Kind is RawEventKind.KeyDown or RawEventKind.MouseDown) _stale[(int)e.Key] = false;
                else if (e.Kind == RawEventKind.TouchBegan) _staleFingers.Remove(e.Finger);
            }
        }
        _wasBlocked = block;
        Array.Clear(_downPastHold);
        TouchBeganPastHold = false;
        foreach (var e in Raw.Events)
        {
            if (e.Kind is RawEventKind.KeyDown or RawEventKind.MouseDown) _downPastHold[(int)e.Key] = true;
            else if (e.Kind == RawEventKind.TouchBegan) TouchBeganPastHold = true;
            if (e.Kind is RawEventKind.KeyDown or RawEventKind.KeyUp or RawEventKind.MouseDown) PadInUse = IsPadKey(e.Key);
            if (block) continue;
            if (e.Kind is RawEventKind.KeyUp or RawEventKind.MouseUp && _stale[(int)e.Key]) { _stale[(int)e.Key] = false; continue; }
            if (e.Kind is RawEventKind.KeyDown or RawEventKind.MouseDown) { _down[(int)e.Key] = true; AnyDown = true; }
            else if (e.Kind is RawEventKind.KeyUp or RawEventKind.MouseUp) _up[(int)e.Key] = true;
            else if (e.Kind == RawEventKind.TouchBegan) AnyDown = true;
        }
        if (Raw.MouseDelta.LengthSquared() > 4f) PadInUse = false;
        if (Raw.Gamepad[0].LengthSquared() > 0.25f || Raw.Gamepad[1].LengthSquared() > 0.25f) PadInUse = true;
        AnyHeld = false;
        for (int i = 1; i < _held.Length; i++)
        {
            if (_stale[i] && !Raw.Held[i]) _stale[i] = false;
            _held[i] = !block && Raw.Held[i] && !_stale[i];
            if (_held[i]) AnyHeld = true;
        }
        BuildTouches();
        if (block) _touchCount = 0;
        if (_touchCount > 0) AnyHeld = true;
        MouseDelta = block ? Vector2.Zero : Raw.MouseDelta;
        Scroll = block ? 0f : Raw.ScrollDelta;
        MousePositionTopLeft = Raw.MousePosition;
        _leftStick = block ? Vector2.Zero : Raw.Gamepad[0];
        _rightStick = block ? Vector2.Zero : Raw.Gamepad[1];
        float dt = _world.TimeState.UnscaledDeltaTime > 0 ? _world.TimeState.UnscaledDeltaTime : 1f / 60f;
        _h = Smooth(_h, RawH() + _leftStick.X, dt);
        _v = Smooth(_v, RawV() + _leftStick.Y, dt);
        if (Raw.GamepadConnected != _padWasConnected)
        {
            _padWasConnected = Raw.GamepadConnected;
            _world.System.ShowNotice(_padWasConnected ? "Gamepad connected." : "Gamepad disconnected.");
            if (!_padWasConnected) PadInUse = false;
        }
        Raw.EndFrame();
    }
    Vector2 _leftStick, _rightStick;

    static bool IsPadKey(KeyCode k) => k is >= KeyCode.JoystickA and <= KeyCode.JoystickRT;

    /// <summary>The look the right stick gives this frame, in the units of the "Mouse X/Y" axes.</summary>
    /// <remarks>
    /// The kit multiplies the look axes by the mouse sensitivity and the mouse's invert; the stick's share is scaled
    /// here so that what reaches the view follows the pad's own sensitivity and invert instead. A square response
    /// keeps small pushes fine for aiming; the turn follows real time, so it reads the same at any frame rate.
    /// </remarks>
    Vector2 PadLook()
    {
        var st = _rightStick;
        if (st == Vector2.Zero) return Vector2.Zero;
        var p = _world.PlayerSettings;
        float dt = _world.TimeState.UnscaledDeltaTime;
        float len = MathF.Min(1f, st.Length());
        var curved = st * len; // |v| squared, direction kept
        float k = PadTurnRate * dt * p.padSensitivity / MathF.Max(0.01f, p.mouseSensitivity);
        float flipY = p.invertPadY != p.invertMouseY ? -1f : 1f;
        return new Vector2(curved.X * k, curved.Y * k * flipY);
    }

    // ---- actions: the bound keys, the pad's button, or a press made by code ----
    public bool ActionHeld(GameAction a) => Bound(_held, a) || Pad(_held, a) || _pulse[(int)a];
    public bool ActionDown(GameAction a) => Bound(_down, a) || Pad(_down, a) || _pulse[(int)a];
    public bool ActionUp(GameAction a) => Bound(_up, a) || Pad(_up, a);
    /// <summary>The action reads as pressed in the next frame (a focus loss opening the level's pause, a test).</summary>
    public void PressAction(GameAction a) => _pulseNext[(int)a] = true;

    void BuildTouches()
    {
        _touchCount = 0;
        var began = _beganScratch;
        began.Clear();
        foreach (var e in FrameEvents)
        {
            if (e.Kind == RawEventKind.TouchBegan) began.Add(e.Finger);
        }
        foreach (var (id, pos) in Raw.Fingers)
        {
            if (_staleFingers.Contains(id)) continue;
            var p = ToBottomLeft(pos);
            var phase = began.Contains(id) ? TouchPhase.Began : _lastFinger.TryGetValue(id, out var last) && last != p ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = _lastFinger.TryGetValue(id, out var l2) && phase != TouchPhase.Began ? p - l2 : Vector2.Zero;
            Add(new Touch { fingerId = id, position = p, deltaPosition = delta, phase = phase, tapCount = 1 });
        }
        // fingers lifted this frame are reported once as ended
        foreach (var e in FrameEvents)
        {
            if (e.Kind != RawEventKind.TouchEnded || Raw.Fingers.ContainsKey(e.Finger) || _staleFingers.Contains(e.Finger)) continue;
            var p = ToBottomLeft(e.Position);
            Add(new Touch { fingerId = e.Finger, position = p, deltaPosition = _lastFinger.TryGetValue(e.Finger, out var l) ? p - l : Vector2.Zero, phase = TouchPhase.Ended, tapCount = 1 });
        }
        _lastFinger.Clear();
        foreach (var (id, pos) in Raw.Fingers) if (!_staleFingers.Contains(id)) _lastFinger[id] = ToBottomLeft(pos);
        // a finger from under a block counts again once lifted
        if (_staleFingers.Count > 0) _staleFingers.RemoveWhere(id => !Raw.Fingers.ContainsKey(id));
    }
    void Add(Touch t)
    {
        if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = t;
    }
    Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, _world.Screen.height - topLeft.Y);

    float RawAxis(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2) =>
        (_held[(int)pos1] || _held[(int)pos2] ? 1f : 0f) - (_held[(int)neg1] || _held[(int)neg2] ? 1f : 0f);
    float RawH() { var b = Bindings; return RawAxis(b.Get(GameAction.MoveRight, 0), b.Get(GameAction.MoveRight, 1), b.Get(GameAction.MoveLeft, 0), b.Get(GameAction.MoveLeft, 1)); }
    float RawV() { var b = Bindings; return RawAxis(b.Get(GameAction.MoveForward, 0), b.Get(GameAction.MoveForward, 1), b.Get(GameAction.MoveBack, 0), b.Get(GameAction.MoveBack, 1)); }
    bool Bound(bool[] state, GameAction a) { var b = Bindings; return b.Get(a, 0) != KeyCode.None && state[(int)b.Get(a, 0)] || b.Get(a, 1) != KeyCode.None && state[(int)b.Get(a, 1)]; }
    bool Pad(bool[] state, GameAction a) { var k = PadLayout.Of(a); return k != KeyCode.None && state[(int)k]; }
    static float Smooth(float current, float target, float dt)
    {
        target = Math.Clamp(target, -1f, 1f);
        const float sensitivity = 3f, gravity = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f; // snap when reversing
        float rate = target == 0f ? gravity : sensitivity;
        return Mathx.MoveTowards(current, target, rate * dt);
    }

    public Vector2 MouseDelta { get; private set; }
    public float Scroll { get; private set; }
    public Vector2 MousePositionTopLeft { get; private set; }

    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _down[(int)k];
    public bool GetKeyUp(KeyCode k) => _up[(int)k];
    public int TouchCount => _touchCount;
    public Touch GetTouch(int i) => i >= 0 && i < _touchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _h,
        "Vertical" => _v,
        "Mouse X" => MouseDelta.X * MouseAxisScale + PadLook().X,
        "Mouse Y" => -MouseDelta.Y * MouseAxisScale + PadLook().Y,
        "Mouse ScrollWheel" => Scroll * 0.1f,
        _ => UnknownAxis(name),
    };
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Math.Clamp(RawH() + _leftStick.X, -1, 1),
        "Vertical" => Math.Clamp(RawV() + _leftStick.Y, -1, 1),
        _ => GetAxis(name),
    };
    static float UnknownAxis(string name) { Log.WarnOnce("axis:" + name, $"no input axis named \"{name}\""); return 0f; }

    public bool GetButton(string name) => name switch
    {
        "Fire1" => Bound(_held, GameAction.Fire) || Pad(_held, GameAction.Fire) || _held[(int)KeyCode.JoystickRB],
        "Fire2" => Bound(_held, GameAction.Zoom) || Pad(_held, GameAction.Zoom) || _held[(int)KeyCode.JoystickLB],
        "Fire3" => _held[(int)KeyCode.Mouse2] || _held[(int)KeyCode.LeftShift],
        "Jump" => _held[(int)KeyCode.Space] || _held[(int)KeyCode.JoystickA],
        _ => UnknownButton(name),
    };
    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => Bound(_down, GameAction.Fire) || Pad(_down, GameAction.Fire) || _down[(int)KeyCode.JoystickRB],
        "Fire2" => Bound(_down, GameAction.Zoom) || Pad(_down, GameAction.Zoom) || _down[(int)KeyCode.JoystickLB],
        "Fire3" => _down[(int)KeyCode.Mouse2] || _down[(int)KeyCode.LeftShift],
        "Jump" => _down[(int)KeyCode.Space] || _down[(int)KeyCode.JoystickA],
        _ => UnknownButton(name),
    };
    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => Bound(_up, GameAction.Fire) || Pad(_up, GameAction.Fire) || _up[(int)KeyCode.JoystickRB],
        "Fire2" => Bound(_up, GameAction.Zoom) || Pad(_up, GameAction.Zoom) || _up[(int)KeyCode.JoystickLB],
        "Fire3" => _up[(int)KeyCode.Mouse2] || _up[(int)KeyCode.LeftShift],
        "Jump" => _up[(int)KeyCode.Space] || _up[(int)KeyCode.JoystickA],
        _ => UnknownButton(name),
    };
    static bool UnknownButton(string name) { Log.WarnOnce("button:" + name, $"no input button named \"{name}\""); return false; }
}

/// <summary>Input as game code reads it. Mouse and touch positions are pixels from the bottom-left corner.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => b is >= 0 and < 5 && S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 5 && S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 5 && S.GetKeyUp(KeyCode.Mouse0 + b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool anyKey => S.AnyHeld;
    public static bool anyKeyDown => S.AnyDown;
    public static Vector3 mousePosition { get { var p = S.MousePositionTopLeft; return new Vector3(p.X, World.Current.Screen.height - p.Y, 0); } }
    public static Vector2 mouseScrollDelta => new(0, S.Scroll);
    public static Vector2 mouseDelta => S.MouseDelta;
    public static bool gamepadConnected => S.Raw.GamepadConnected;
}
