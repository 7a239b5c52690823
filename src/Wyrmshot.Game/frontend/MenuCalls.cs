using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend;

/// <summary>Small steps the front-end menus share.</summary>
internal static class MenuCalls
{
    /// <summary>A rectangle in fractions of the screen, read again on every call.</summary>
    public static Rect Rel(float x, float y, float w, float h)
    {
        float W = Screen.width, H = Screen.height;
        return new Rect(x * W, y * H, w * W, h * H);
    }

    /// <summary>Custom style <paramref name="index"/> of the skin (a skin without it gives a style that draws nothing).</summary>
    public static GUIStyle Style(GUISkin? skin, int index) => (skin ?? GUI.skin).customStyles[index];

    /// <summary>A picture button with an empty caption in a skin style.</summary>
    public static bool Button(Rect r, GUISkin? skin, int style) => GUI.Button(r, "", Style(skin, style));

    public static void DrawTexture(Rect r, Texture2D? tex)
    {
        if (tex != null) GUI.DrawTexture(r, tex);
    }

    public static void OpenStorePage() => GameSettings.OpenStorePage();

    /// <summary>While an advertisement covers the game, the menus leave the keyboard alone.</summary>
    public static bool KeysPaused => AdService.Showing;

    public static bool KeyDown(KeyCode k) => !KeysPaused && Input.GetKeyDown(k);

    public static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists()) go.SetActive(active);
    }

    /// <summary>Loads a scene when the build has it; a missing index loads nothing.</summary>
    public static void LoadIfPresent(int index)
    {
        if (index >= 0 && index < SceneManager.sceneCountInBuildSettings) SceneManager.LoadScene(index);
    }
}
