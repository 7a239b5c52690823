namespace Wyrmshot.Game.LevelFlow;

/// <summary>Vertical placement of the level clock's frame and text.</summary>
public static class UtilsEx
{
    /// <summary>Top of the clock frame as a fraction of the screen height, given the screen's width / height.</summary>
    public static float GetTextHeight(float rate) => rate * 0.02f / 1.6f;

    /// <summary>Top of the clock text in pixels, given the screen height.</summary>
    public static float GetTextTimeHeight(float rate) => rate * 0.02f + rate * 0.12f / 2.9f;
}
