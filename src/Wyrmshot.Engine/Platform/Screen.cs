namespace Wyrmshot.Engine;

public sealed class ScreenState
{
    public int width = 1280, height = 720;
    public bool fullScreen;
    public bool cursorVisible = true;
    public CursorLockMode lockState = CursorLockMode.None;
    /// <summary>Set by game code; the host applies it (resize or fullscreen).</summary>
    public (int W, int H, bool Full)? RequestedResolution;
    public bool focused = true;
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The window's size in pixels (it follows a resizable window).</summary>
public static class Screen
{
    static ScreenState S => World.Current.Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static bool fullScreen { get => S.fullScreen; set => S.RequestedResolution = (S.width, S.height, value); }
    public static void SetResolution(int w, int h, bool full) => S.RequestedResolution = (w, h, full);
    public static float dpi => 96f;
}

public static class Cursor
{
    public static bool visible { get => World.Current.Screen.cursorVisible; set => World.Current.Screen.cursorVisible = value; }
    public static CursorLockMode lockState { get => World.Current.Screen.lockState; set => World.Current.Screen.lockState = value; }
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, WindowsEditor, Headless }

public static class Application
{
    public static void Quit() => World.Current.RequestQuit();
    public static RuntimePlatform platform => World.Current.System.Platform;
    /// <summary>The game never runs inside an editor.</summary>
    public static bool isEditor => false;
    public static bool isFocused => World.Current.Screen.focused;
    public static int targetFrameRate { get => Time.targetFrameRate; set => Time.targetFrameRate = value; }
    /// <summary>Opens an http or https address in the system browser; anything else is refused with a notice.</summary>
    public static bool OpenURL(string url) => World.Current.System.OpenUrl(url);
    public static string persistentDataPath => World.Current.System.DataFolder;
    public static bool runInBackground { get; set; } = true;
}

/// <summary>Screenshots as game code asks for them: a file name (no folders) in the game's pictures folder, taken at the end of the frame.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string fileName, int superSize = 1) => World.Current.System.RequestScreenshot(fileName, superSize);
}

/// <summary>The share sheet: on the desktop the text goes to the clipboard and a short notice says so.</summary>
public static class NativeShare
{
    public static void Share(string text) => World.Current.System.Share(text);
}
