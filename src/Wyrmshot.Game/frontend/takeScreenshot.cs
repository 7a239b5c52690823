using Wyrmshot.Engine;

namespace Wyrmshot.Game.Frontend;

/// <summary>Writes a numbered screenshot, at twice the screen resolution, on every frame the F key is held.</summary>
public class takeScreenshot : GameBehaviour
{
    /// <summary>Number of the last screenshot written in this scene.</summary>
    public int i;

    protected override void Update()
    {
        if (MenuCalls.KeysPaused || !Input.GetKey(KeyCode.F)) return;
        i++;
        ScreenCapture.CaptureScreenshot("Screenshot" + i + ".png", 2);
        Debug.Log("Screen = " + i);
    }
}
