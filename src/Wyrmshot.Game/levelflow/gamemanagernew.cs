using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The level-select front end: a start panel and a level panel built from retained buttons whose presses the scene
/// binds to the operations below. Level buttons open up to the stored progress "levelunlock"; the rifle buttons store
/// the chosen rifle in "GunSelect".
/// </summary>
public class gamemanagernew : GameBehaviour
{
    int levelunlock;

    /// <summary>Start panel.</summary>
    public GameObject? start;
    /// <summary>Level panel.</summary>
    public GameObject? level;
    /// <summary>Open level buttons: entry k starts level k + 1.</summary>
    public UIButton[] butt = Array.Empty<UIButton>();
    /// <summary>Locked level buttons: entry k covers entry k of <see cref="butt"/>.</summary>
    public UIButton[] lockbutt = Array.Empty<UIButton>();

    protected override void Start()
    {
        levelunlock = Prefs.GetInt("levelunlock");
        if (levelunlock == 0)
        {
            Prefs.SetInt("levelunlock", 2);
            levelunlock = 2;
        }
        FlowCalls.SetActive(start, true);
        FlowCalls.SetActive(level, false);
        Open(At(butt, 0));
        Lock(At(lockbutt, 0));
        for (int k = 1; k <= 9; k++)
        {
            Open(At(lockbutt, k));
            Lock(At(butt, k));
        }
    }

    protected override void Update()
    {
        var open = butt ?? Array.Empty<UIButton>();
        for (int i = 0; i <= levelunlock && i < open.Length; i++)
        {
            Open(open[i]);
            Lock(At(lockbutt, i));
        }
    }

    static UIButton? At(UIButton[]? list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>Enables the button and activates its object.</summary>
    static void Open(UIButton? b)
    {
        if (!b.Exists()) return;
        b.enabled = true;
        b.gameObject.SetActive(true);
    }

    /// <summary>Disables the button and deactivates its object.</summary>
    static void Lock(UIButton? b)
    {
        if (!b.Exists()) return;
        b.enabled = false;
        b.gameObject.SetActive(false);
    }

    // ---- operations bound to button presses ----
    public void start1() => ShowLevels();
    public void gun() => ShowLevels();
    public void gun1() { Prefs.SetInt("GunSelect", 0); gun(); }
    public void gun2() { Prefs.SetInt("GunSelect", 1); gun(); }
    public void gun3() { Prefs.SetInt("GunSelect", 3); gun(); }

    public void level1() => LoadLevel(1);
    public void level2() => LoadLevel(2);
    public void level3() => LoadLevel(3);
    public void level4() => LoadLevel(4);
    public void level5() => LoadLevel(5);
    public void level6() => LoadLevel(6);
    public void level7() => LoadLevel(7);
    public void level8() => LoadLevel(8);
    public void level9() => LoadLevel(9);
    public void level10() => LoadLevel(10);

    /// <summary>Loads the level with that card number: its scene where the build holds it, else scene index <paramref name="number"/>.</summary>
    static void LoadLevel(int number)
    {
        var scenes = World.Current.Scenes.Build.Scenes;
        int index = LevelTable.Current.ForNumber(number) is { } row ? IndexOf(scenes, row.Scene) : -1;
        SceneManager.LoadScene(index >= 0 ? index : number);
    }

    static int IndexOf(IReadOnlyList<string> scenes, string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i] == name) return i;
        return -1;
    }

    public void back()
    {
        FlowCalls.SetActive(start, true);
        FlowCalls.SetActive(level, false);
    }

    /// <summary>Hands the game's store link to the share sheet (on the desktop: the clipboard, with a notice).</summary>
    public void share() => NativeShare.Share(GameSettings.ShareText);

    /// <summary>Opens the maker's store page (a notice when no address is configured).</summary>
    public void more() => GameSettings.OpenStorePage();

    void ShowLevels()
    {
        FlowCalls.SetActive(start, false);
        FlowCalls.SetActive(level, true);
    }
}
