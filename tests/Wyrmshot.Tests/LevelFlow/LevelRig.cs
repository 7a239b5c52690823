using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Tests.LevelFlow;

/// <summary>Counts the interstitial requests of a run; kept across scene loads like the real advertising component.</summary>
public sealed class CountingAds : AdsDemoScript
{
    public int Shown;
    public override void showAds() => Shown++;
}

/// <summary>
/// A build for the level-flow tests: scene 0 (menu), 1, the level under test at index <see cref="LevelIndex"/>, and a
/// scene after it. Objects of the level: "Player" (active), "BackdropCam" (inactive) and "Timer" with the timer
/// under test, its skin (70 custom styles) and one small named texture per picture field.
/// </summary>
public static class LevelRig
{
    public const int LevelIndex = 2;
    public static readonly string[] Pictures =
        { "time", "missioncomplete", "levelfail", "objective_level2", "objective2", "missioncomplete1", "levelfail1" };

    public static GameHost Start(Type timer, Action<World, Component>? setup = null, Action<HostOptions>? options = null) =>
        TestHost.ScenesWith(o => { o.Scene = LevelIndex; options?.Invoke(o); }, new Action<World>[] { Marker(0), Marker(1), w => BuildLevel(w, timer, setup), Marker(3), Marker(4) });

    static Action<World> Marker(int i) => _ => new GameObject("Scene" + i);

    static void BuildLevel(World w, Type timer, Action<World, Component>? setup)
    {
        if (AdsDemoScript.instance == null)
        {
            var adsGo = new GameObject("Ads");
            AdsDemoScript.instance = adsGo.AddComponent<CountingAds>();
            EngineObject.DontDestroyOnLoad(adsGo);
        }
        var player = new GameObject("Player");
        health.hp = 1f; // the dragon level also fails on the player's health
        var cam = new GameObject("BackdropCam");
        cam.SetActive(false);
        var go = new GameObject("Timer");
        var c = go.AddComponent(timer);
        Set(c, "player", player);
        Set(c, "cam", cam);
        Set(c, "guiSkin", new GUISkin("test", 70));
        foreach (var p in Pictures) Set(c, p, new Texture2D(p, 1, 1));
        setup?.Invoke(w, c);
    }

    static void Set(Component c, string field, object? value) => c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)?.SetValue(c, value);

    public static CountingAds Ads => (CountingAds)AdsDemoScript.instance!;

    public static Component Timer(this GameHost host, Type timer) =>
        (Component)host.World.FindObjectsOfType<Component>().First(c => c.GetType() == timer);

    public static T Field<T>(this Component c, string name) => (T)c.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)!.GetValue(c)!;
    public static void SetField(this Component c, string name, object value) => c.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)!.SetValue(c, value);

    // ---- the statics of a timer class, by name ----
    static FieldInfo Static(Type timer, string name) =>
        timer.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
        ?? throw new InvalidOperationException($"{timer.Name} has no static {name}");
    public static T Get<T>(Type timer, string name) => (T)Static(timer, name).GetValue(null)!;
    public static void Put(Type timer, string name, object value) => Static(timer, name).SetValue(null, value);
    public static float Clock(Type timer) => Get<float>(timer, "myTimer");
    public static void SetClock(Type timer, float value) => Put(timer, "myTimer", value);

    public static readonly Type[] AllTimers =
    {
        typeof(TimerClass), typeof(TimerClass1), typeof(TimerClass2), typeof(TimerClass3), typeof(TimerClass4),
        typeof(TimerClass5), typeof(TimerClass6), typeof(TimerClass7), typeof(TimerClass8), typeof(TimerClass9),
    };

    // ---- screen places ----
    public static Rect Rel(this GameHost h, float x, float y, float w, float hh) => new(x * h.ScreenWidth, y * h.ScreenHeight, w * h.ScreenWidth, hh * h.ScreenHeight);
    /// <summary>The outcome screens' standard button (0.11H × 2.33 wide, 0.11H high) at fractions of the screen.</summary>
    public static Rect ButtonAt(this GameHost h, float x, float y) => new(x * h.ScreenWidth, y * h.ScreenHeight, 0.11f * h.ScreenHeight * 2.33f, 0.11f * h.ScreenHeight);

    public static void ClickAndStep(this GameHost h, Rect r)
    {
        h.Click(r);
        h.Step();
    }

    public static bool Shows(this GameHost h, string picture) => h.Gui.HasTexture(picture);
    public static int Scene(this GameHost h) => h.World.Scenes.CurrentIndex;
    public static int Int(this GameHost h, string key) => h.World.Prefs.GetInt(key);
}
