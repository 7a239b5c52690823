using Wyrmshot.Engine;
using Wyrmshot.Game.LevelFlow;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// Ambient sound of a level: four sound objects switched on and off in a cycle of about 22 seconds of game time,
/// and a warning sound object that comes on once the level's clock runs low (it stays on for the rest of the scene).
/// </summary>
public class Sounds : GameBehaviour
{
    /// <summary>Game seconds into the ambient cycle.</summary>
    public float soundTime;
    public GameObject? sound, sound1, sound2, sound3;
    /// <summary>Low-time warning.</summary>
    public GameObject? soundMenu;

    /// <summary>Per level scene (1 to 6): the timer member whose clock is watched and the warning limit in seconds.</summary>
    static readonly (int Scene, int Timer, float Limit)[] s_warnings =
    {
        (1, 3, 25f), (2, 4, 30f), (3, 5, 35f), (4, 6, 40f), (5, 7, 45f), (6, 8, 45f),
    };

    protected override void Start()
    {
        soundTime = 0f;
        SetActive(sound, true);
        SetActive(sound1, false);
        SetActive(sound2, false);
        SetActive(sound3, false);
        SetActive(soundMenu, false);
    }

    protected override void Update()
    {
        soundTime += Time.deltaTime;
        float t = soundTime;
        if (t >= 5f && t <= 10.5f) Set(true, true, false, false);
        if (t >= 10.6f && t <= 15.5f) Set(false, false, true, false);
        if (t >= 15.6f && t <= 22.5f) Set(false, true, false, true);
        if (t >= 22.6f && t <= 33.5f)
        {
            soundTime = 0f;
            SetActive(sound, true);
        }

        int scene = SceneManager.CurrentIndex;
        foreach (var (s, timer, limit) in s_warnings)
            if (s == scene && LevelTimers.MyTimer(timer) <= limit) SetActive(soundMenu, true);
    }

    void Set(bool a, bool b, bool c, bool d)
    {
        SetActive(sound, a);
        SetActive(sound1, b);
        SetActive(sound2, c);
        SetActive(sound3, d);
    }
}
