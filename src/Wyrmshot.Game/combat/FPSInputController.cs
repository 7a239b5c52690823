using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The player's input in a level. With a finger on the screen it reads the four touch areas (move, aim, shoot, zoom);
/// otherwise, unless the score panel is paused, the mouse and keyboard: look, walk, run or hold the breath (Left Shift),
/// fire (held), zoom, zoom steps (scroll wheel or the zoom keys) and reload. Commands go to the chosen rifle through
/// <see cref="ChangeWeapon"/>. One second after a shot <see cref="attack"/> turns true: the creatures wake.
/// </summary>
public class FPSInputController : GameBehaviour
{
    /// <summary>The creatures' alarm: true one second after the first shot.</summary>
    public static bool attack;
    public static float slider;

    [ResetStatics]
    static void ResetStatics() { attack = false; slider = 0f; }

    /// <summary>Run multiplier while Left Shift is held.</summary>
    public const float BoostFactor = 1.4f;
    /// <summary>No cap of the game's own; the player's frame cap, when set, wins.</summary>
    public const int UncappedFrameRate = 3000;

    public TouchArea? touchMove, touchAim, touchShoot, touchZoom;
    public float TouchSensMult = 0.05f;
    public GUISkin? guikin;
    /// <summary>Draw the touch areas even when no finger has touched the screen (desktop players never see them otherwise).</summary>
    public bool drawTouchAreasWithMouse;

    ChangeWeapon? gunHanddle;
    FirstPersonController? FPSmotor;
    bool _touchSeen;

    protected override void Awake()
    {
        FPSmotor = GetComponent<FirstPersonController>();
        gunHanddle = GetComponent<ChangeWeapon>();
    }

    protected override void Start()
    {
        attack = false;
        int cap = World.Current.PlayerSettings.frameCap;
        Application.targetFrameRate = cap > 0 ? cap : UncappedFrameRate;
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    /// <summary>The shot alarm, one second after a shot command.</summary>
    public void late() => attack = true;

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            _touchSeen = true;
            TouchInput();
        }
        else if (!Score.isPausee) MouseAndKeyboard();
    }

    bool _breathLatched;

    void TouchInput()
    {
        if (touchAim.Exists() && FPSmotor.Exists())
        {
            var d = touchAim.DragDirection(true);
            FPSmotor.Aim(new Vector2(d.X, -d.Y) * TouchSensMult);
        }
        if (touchMove.Exists() && FPSmotor.Exists())
        {
            var m = touchMove.TouchDirection(false);
            FPSmotor.Move(new Vector3(m.X, 0f, m.Y));
        }
        if (touchShoot.Exists() && touchShoot.Pressed()) ShootCommand();
        if (RifleChoice.IsSniper && touchZoom.Exists() && touchZoom.Released()) gunHanddle?.Zoom();
    }

    void MouseAndKeyboard()
    {
        if (FPSmotor.Exists())
        {
            var fps = FPSmotor;
            fps.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            fps.Move(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")));
            // Left Shift: run, and hold the breath (the sniper rifle's sway settles); released: normal breathing.
            // With toggle-breath a press holds it until the next press.
            if (Controls.Down(GameAction.HoldBreath)) _breathLatched = !_breathLatched;
            bool shift = World.Current.PlayerSettings.toggleBreath ? _breathLatched : Controls.Held(GameAction.HoldBreath);
            if (shift) fps.Boost(BoostFactor);
            fps.HoldBreath(shift ? 0f : 1f);
        }
        // held fire shoots every frame; a click pressed and released between two frames still fires once
        if (Input.GetButton("Fire1") || Input.GetButtonDown("Fire1")) ShootCommand();
        if (RifleChoice.HasRifle && gunHanddle != null)
        {
            if (Input.GetButtonDown("Fire2")) gunHanddle.Zoom();
            // hold-to-zoom: letting go of the key leaves the scope
            else if (Input.GetButtonUp("Fire2") && World.Current.PlayerSettings.holdToZoom && gunHanddle.CurrentGun is { Zooming: true }) gunHanddle.Zoom();
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            if (wheel < 0f || Controls.Down(GameAction.ZoomOut)) gunHanddle.ZoomAdjust(-1);
            else if (wheel > 0f || Controls.Down(GameAction.ZoomIn)) gunHanddle.ZoomAdjust(1);
        }
        if (Controls.Down(GameAction.Reload)) gunHanddle?.Reload();
    }

    void ShootCommand()
    {
        Invoke(nameof(late), 1f);
        gunHanddle?.Shoot();
    }

    protected override void OnGUI()
    {
        if (Score.isPausee) return;
        if (!drawTouchAreasWithMouse && !_touchSeen && !World.Current.Input.Raw.MouseIsTouch) return;
        GUI.skin = guikin!;
        if (RifleChoice.HasRifle && touchZoom.Exists()) touchZoom.Draw();
        if (touchMove.Exists()) touchMove.Draw();
        if (touchAim.Exists()) touchAim.Draw();
        if (touchShoot.Exists()) touchShoot.Draw();
    }
}
