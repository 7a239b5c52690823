using Wyrmshot.Engine;

namespace Wyrmshot.Game.Frontend.Settings;

/// <summary>
/// The accessibility settings: interface scale, hold or toggle for zoom and breath, colour-blind-safe hit marks,
/// captions, reduce-motion and the threat markers. Each applies at once and is saved with the other settings.
/// </summary>
internal sealed class AccessibilityPage : SettingsPageBase
{
    readonly SettingsPage _rows;

    public AccessibilityPage(SettingsScreen screen, SettingsLook look) : base(screen, look) => _rows = new SettingsPage(screen, look);

    public override void Draw()
    {
        _rows.Frame("ACCESSIBILITY");
        var p = P;
        var r = _rows;
        var range = PlayerSettings.InterfaceScaleRange;
        p.interfaceScale = r.Linear(r.Row(0, 0), "Interface scale", p.interfaceScale, range.Min, range.Max, 0.05f, SettingsPage.Percent);
        p.holdToZoom = r.Cycle(r.Row(0, 1), "Zoom", p.holdToZoom, SettingsPage.TwoWays, h => h ? "Hold" : "Toggle");
        p.toggleBreath = r.Cycle(r.Row(0, 2), "Hold breath", p.toggleBreath, SettingsPage.TwoWays, t => t ? "Toggle" : "Hold");
        p.colourBlindMarkers = r.Toggle(r.Row(0, 3), "Colour-blind hit marks", p.colourBlindMarkers);
        p.captions = r.Toggle(r.Row(1, 0), "Captions", p.captions);
        p.reduceMotion = r.Toggle(r.Row(1, 1), "Reduce motion", p.reduceMotion);
        p.threatMarkers = r.Toggle(r.Row(1, 2), "Threat markers", p.threatMarkers);
        GUI.Label(r.Row(1, 3), "Scale: menus, HUD, marks, captions", Look.Custom(7));
        if (r.BottomButtons("BACK") == 0) Screen.Open(SettingsScreen.Page.Settings);
    }
}
