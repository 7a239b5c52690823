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

    protected override void OnGUI()
    {
        // the box has a fixed size in pixels, so its text does too
        _box ??= new GUIStyle(GUI.skin.textArea) { name = "howto", fontSize = 14, wordWrap = false };
        GUI.TextArea(new Rect(20, 20, 300, 170), HelpText + presetname, _box);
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
}
