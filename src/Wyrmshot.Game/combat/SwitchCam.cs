using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// Shows an introductory camera first and switches to the play camera, the level clock and the play components
/// 15 seconds after the level starts. Every frame asks for the switch again, so it is applied once more about every
/// 15 seconds for as long as the component runs.
/// </summary>
public class SwitchCam : GameBehaviour
{
    public const float Delay = 15f;

    /// <summary>Introductory camera object.</summary>
    public GameObject? cam1;
    /// <summary>Play camera object.</summary>
    public GameObject? cam2;
    /// <summary>Object holding the play components.</summary>
    public GameObject? script;
    /// <summary>Object holding the level clock display.</summary>
    public GameObject? Timer;

    protected override void Start()
    {
        Set(cam1, true);
        Set(cam2, false);
        Set(Timer, false);
        Set(script, false);
    }

    // The calls a frame would add while one is pending fall due after it, and the first of them to run cancels the
    // rest, so the earliest pending call stands for the whole pile: the same switches at the same times, one entry.
    bool _pending;

    protected override void Update()
    {
        if (_pending) return;
        _pending = true;
        Invoke(nameof(change), Delay);
    }

    public void change()
    {
        CancelInvoke(nameof(change));
        _pending = false;
        Set(cam2, true);
        Set(Timer, true);
        Set(cam1, false);
        Set(script, true);
    }

    static void Set(GameObject? go, bool active)
    {
        if (go.Exists()) go.SetActive(active);
    }
}
