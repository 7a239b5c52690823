using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>
/// A small breath meter under the aim while the player aims with sway (zoomed) or gets the breath back: it drains
/// while the breath is held, turns red when it gives out, and fills again once let go.
/// </summary>
public class BreathMeter : GameBehaviour
{
    FirstPersonController? _rig;
    int _lookedFrame = -100;
    GUIStyle? _label;

    /// <summary>The rig the meter shows (the active first-person controller of the level), looked for twice a second.</summary>
    FirstPersonController? Rig
    {
        get
        {
            if (_rig.Exists() && _rig.isActiveAndEnabled) return _rig;
            if (Time.frameCount - _lookedFrame < 30) return null;
            _lookedFrame = Time.frameCount;
            _rig = null;
            foreach (var f in FindObjectsOfType<FirstPersonController>()) if (f.isActiveAndEnabled) { _rig = f; break; }
            return _rig;
        }
    }

    /// <summary>The meter is on screen now.</summary>
    public bool Shown => Rig is { } r && (r.noise || r.Breath < 1f) && !SettingsRuntime.LevelPaused && ViewIsTheRifles(r);

    /// <summary>The player looks through the rig's own eyes (not a slow-motion bullet or another camera).</summary>
    static bool ViewIsTheRifles(FirstPersonController r) => r.bodyCamera.Exists() && r.bodyCamera.isActiveAndEnabled && Time.timeScale == 1f;

    protected override void OnGUI()
    {
        if (Event.current.type != EventType.Repaint || !Shown) return;
        var r = _rig!;
        float W = Screen.width, H = Screen.height;
        float w = MathF.Max(120f, 0.16f * H * 1.6f), h = MathF.Max(6f, 0.012f * H);
        var frame = new Rect((W - w) / 2f, 0.78f * H, w, h);
        GUI.depth = 5;
        GUI.DrawRect(new Rect(frame.x - 2, frame.y - 2, frame.width + 4, frame.height + 4), new Color(0f, 0f, 0f, 0.55f));
        var fill = r.Winded ? new Color(0.95f, 0.3f, 0.25f, 0.9f) : r.HoldingBreath ? new Color(0.55f, 0.85f, 1f, 0.95f) : new Color(0.85f, 0.9f, 0.95f, 0.75f);
        GUI.DrawRect(new Rect(frame.x, frame.y, frame.width * Mathx.Clamp01(r.Breath), frame.height), fill);
        var label = _label ??= new GUIStyle { name = "breath", alignment = TextAnchor.LowerCenter };
        label.fontSize = Math.Max(11, (int)(H / 60f));
        label.normal.textColor = new Color(1f, 1f, 1f, 0.8f);
        GUI.Label(new Rect(frame.x, frame.y - h * 3.2f, frame.width, h * 3f), r.Winded ? "OUT OF BREATH" : "BREATH", label);
    }
}
