using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// A help box with the desktop controls. The F key steps the scene's action camera through its presets:
/// 0, 1 … last, then random (−1), then 0 again; the box names the preset chosen.
/// </summary>
public class HowTo : GameBehaviour
{
    public const string HelpText = "\n  How to play\n\n   - Shoot :Left Mouse\n   - Zoom :Right Mouse\n   - Zoom Scale:Scroll Mouse\n   - Keep Breath :Hold Left Shift\n   - Switch Guns :Q \n   - Change Bullet Action :F \n     ";
    public const string RandomName = "Random Presets";

    /// <summary>Name of the action-camera preset now chosen.</summary>
    public string presetname = RandomName;

    int _steppedFrame = -1;
    GUIStyle? _box;

    /// <summary>
    /// The help text for these key bindings: <see cref="HelpText"/> itself while the keys it names are the default
    /// ones, else the same lines naming the keys the player has bound (each action's first key). F stays F: the
    /// box itself steps the presets on that key.
    /// </summary>
    public static string HelpTextFor(KeyBindings b)
    {
        static bool Default(KeyBindings b, GameAction a) => (b.Get(a, 0), b.Get(a, 1)) == KeyBindings.Defaults[a];
        if (Default(b, GameAction.Fire) && Default(b, GameAction.Zoom) && Default(b, GameAction.HoldBreath) && Default(b, GameAction.SwitchRifle)) return HelpText;
        string K(GameAction a) => KeyBindings.KeyName(b.Get(a, 0) != KeyCode.None ? b.Get(a, 0) : b.Get(a, 1));
        return "\n  How to play\n\n   - Shoot :" + K(GameAction.Fire) + "\n   - Zoom :" + K(GameAction.Zoom) + "\n   - Zoom Scale:Scroll Mouse\n   - Keep Breath :Hold "
            + K(GameAction.HoldBreath) + "\n   - Switch Guns :" + K(GameAction.SwitchRifle) + " \n   - Change Bullet Action :F \n     ";
    }

    string? _text, _shownText, _shownPreset, _shown;
    KeyBindings? _textFor;
    int _textStamp;

    protected override void OnGUI()
    {
        // the box has a fixed size in pixels, so its text does too
        _box ??= new GUIStyle(GUI.skin.textArea) { name = "howto", fontSize = 14, wordWrap = false };
        var bindings = World.Current.Input.Bindings;
        int stamp = Stamp(bindings);
        if (_text == null || !ReferenceEquals(_textFor, bindings) || stamp != _textStamp) { _text = HelpTextFor(bindings); _textFor = bindings; _textStamp = stamp; }
        // joined again only when a part changes, not on every pass
        if (!ReferenceEquals(_shownText, _text) || !ReferenceEquals(_shownPreset, presetname)) { _shownText = _text; _shownPreset = presetname; _shown = _text + presetname; }
        GUI.TextArea(new Rect(20, 20, 300, 170), _shown!, _box);
        var cam = ActionCamera.Find();
        // one step per press: the key is down for every GUI pass of its frame
        if (cam != null && _steppedFrame != Time.frameCount && MenuCalls.KeyDown(KeyCode.F))
        {
            _steppedFrame = Time.frameCount;
            cam.presetIndex++;
            presetname = "Preset " + cam.presetIndex.ToString(CultureInfo.InvariantCulture);
            if (cam.presetIndex >= cam.PresetCount)
            {
                cam.presetIndex = -1;
                presetname = RandomName;
            }
        }
    }

    /// <summary>A cheap fingerprint of the keys the text names, so a rebinding shows at once.</summary>
    static int Stamp(KeyBindings b) => HashCode.Combine(b.Get(GameAction.Fire, 0), b.Get(GameAction.Fire, 1), b.Get(GameAction.Zoom, 0), b.Get(GameAction.Zoom, 1),
        b.Get(GameAction.HoldBreath, 0), b.Get(GameAction.HoldBreath, 1), b.Get(GameAction.SwitchRifle, 0), b.Get(GameAction.SwitchRifle, 1));
}
