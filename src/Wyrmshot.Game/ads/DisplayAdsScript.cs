/*
 * Walks one button table on every GUI pass and sets a clicked row's preference to 1; nothing here
 * sets it back.
 */
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>Test panel: five captioned buttons that write the game's event flags (no save).</summary>
public class DisplayAdsScript : GameBehaviour
{
    /// <summary>
    /// X and Y are fractions of the screen size: at 1000 × 500, Pause gets the rectangle (500, 0,
    /// 200, 100).
    /// </summary>
    static readonly (string Caption, float X, float Y, string Key)[] s_buttons =
    {
        ("Load", 0f, 0f, "Load"),
        ("Pause", 0.5f, 0f, "Pause"),
        ("Game Over", 0f, 0.4f, "GameOver"),
        ("Level Clear", 0.5f, 0.4f, "LevelClear"),
        ("Reward Video", 0f, 0.8f, "RewardVideo"),
    };

    protected override void OnGUI()
    {
        // Read again on each pass, so the layout follows a resized screen.
        float W = Screen.width, H = Screen.height;
        foreach (var (caption, x, y, key) in s_buttons)
            if (GUI.Button(new Rect(x * W, y * H, 0.2f * W, 0.2f * H), caption)) Prefs.SetInt(key, 1);
    }
}
