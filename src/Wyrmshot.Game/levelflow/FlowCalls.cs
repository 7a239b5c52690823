using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Small steps the level-flow screens share.</summary>
internal static class FlowCalls
{
    public static void ShowCursor()
    {
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
    }

    /// <summary>Asks the advertising component for an interstitial, when one exists in this run.</summary>
    public static void RequestInterstitial()
    {
        var ads = AdsDemoScript.instance;
        if (ads.Exists()) ads.showAds();
    }

    public static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists()) go.SetActive(active);
    }

    public static void SetEnabled(Behaviour? b, bool enabled)
    {
        if (b.Exists()) b.enabled = enabled;
    }

    public static void ReloadLevel() => SceneManager.LoadScene(SceneManager.CurrentIndex);

    /// <summary>Custom style <paramref name="index"/> of the skin (a skin without it gives a style that draws nothing).</summary>
    public static GUIStyle Style(GUISkin? skin, int index) => (skin ?? GUI.skin).customStyles[index];
}
