using Wyrmshot.Engine;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>
/// Put in a first screen whose own buttons or labels fill the top-left corner (the retro menu, the model gallery): the
/// SETTINGS button sits in the top-right corner there instead. A menu whose other screens use that corner hides the
/// button while they show (<see cref="Hidden"/>).
/// </summary>
public class SettingsButtonPlace : GameBehaviour
{
    static long s_checkedFor = -1;
    static bool s_right;

    /// <summary>Set by the scene's menu while a screen of its own fills the corner; cleared by every scene load.</summary>
    public static bool Hidden { get => s_hidden && s_hiddenFor == World.Current.Scenes.Generation; set { s_hidden = value; s_hiddenFor = World.Current.Scenes.Generation; } }
    static bool s_hidden;
    static long s_hiddenFor = -1;

    [ResetStatics]
    static void ResetStatics() { s_checkedFor = -1; s_right = false; s_hidden = false; s_hiddenFor = -1; }

    /// <summary>The scene loaded holds one (looked up once a load).</summary>
    public static bool TopRight
    {
        get
        {
            var w = World.Current;
            if (s_checkedFor != w.Scenes.Generation)
            {
                s_checkedFor = w.Scenes.Generation;
                s_right = FindObjectOfType<SettingsButtonPlace>() != null;
            }
            return s_right;
        }
    }
}
