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

    /// <summary>Back to play: the pointer hidden and held in the window for aiming.</summary>
    public static void LockCursor()
    {
        Cursor.visible = false;
        Cursor.lockState = CursorLockMode.Locked;
    }

    // the scene and frame in which an outcome screen (completion, failure, objective page, mission panel) last drew
    static long s_outcomeScene = -1;
    static int s_outcomeFrame = -1;

    [ResetStatics]
    static void ResetStatics() { s_outcomeScene = -1; s_outcomeFrame = -1; }

    /// <summary>
    /// Called on every pass of an outcome screen: its buttons are for clicking, so the pointer shows, free, from the
    /// screen's first frame, whatever the HUD drawn beside it does in the same pass.
    /// </summary>
    public static void OutcomeScreenShows()
    {
        ShowCursor();
        s_outcomeScene = World.Current.Scenes.Generation;
        s_outcomeFrame = Time.frameCount;
    }

    /// <summary>An outcome screen drew in this frame or the one before (the HUD then leaves the pointer alone).</summary>
    public static bool OutcomeShowing =>
        s_outcomeScene == World.Current.Scenes.Generation && s_outcomeFrame >= Time.frameCount - 1;

    /// <summary>
    /// The MENU button of a level's outcome screens. A level names the front end it returns to; a target of scene 1
    /// holds only where scene 1 is a front-end scene (the hunt build's first choice screen). Where scene 1 is a level
    /// (the campaign's level 1), MENU would start that level, so it loads the front end, scene 0, instead.
    /// </summary>
    public static void LoadMenu(int scene)
    {
        var scenes = World.Current.Scenes;
        if (scene == 1 && scenes.Build.Scenes.Count > 1 && scenes.Library.ScenePlaces(scenes.Build.Scenes[1], PlayerTemplate)) scene = 0;
        SceneManager.LoadScene(scene);
    }

    /// <summary>The template every level places the hunter with: a scene that holds it is a level.</summary>
    public const string PlayerTemplate = "player";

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
