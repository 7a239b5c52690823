using System.Globalization;
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend.Settings;

namespace Wyrmshot.Game.Frontend.Journal;

/// <summary>
/// This run's figures beside a level's completion screen: kills, accuracy, head shots, longest shot and time left,
/// a mark on a new personal best, and the stars the run earned (the goal, an accuracy of 60 % or more, a third of
/// the clock left). The completion screen draws it in its own passes, so it goes the moment the screen does.
/// </summary>
public static class ResultsPanel
{
    public const int Depth = -10;
    static GUISkin? s_skin;
    static SettingsLook? s_look;

    [ResetStatics]
    static void ResetStatics() { s_skin = null; s_look = null; }

    /// <summary>The finished, completed run of the scene on screen, or null.</summary>
    public static RunFigures? Shown =>
        HuntLog.Run is { Finished: true, Completed: true } r && World.CurrentOrNull?.Scenes.CurrentName == r.Scene ? r : null;

    /// <summary>Where the panel sits: left of the completion picture.</summary>
    public static Rect PanelRect => new(0.015f * Screen.width, 0.3f * Screen.height, 0.28f * Screen.width, 0.6f * Screen.height);

    /// <summary>Draws the panel in a pass of the completion screen, when a finished run of this scene has figures to show.</summary>
    public static void Draw()
    {
        var run = Shown;
        if (run == null) return;
        int depthWas = GUI.depth;
        var skinWas = GUI.skin;
        GUI.depth = Depth;
        s_skin ??= World.Current.Assets.Get<GUISkin>("skin.settings");
        if (s_skin != null) GUI.skin = s_skin;
        s_look ??= new SettingsLook(GUI.skin);
        s_look.Fit(Screen.width, Screen.height);
        DrawFigures(run, s_look);
        GUI.depth = depthWas;
        GUI.skin = skinWas;
    }

    static void DrawFigures(RunFigures run, SettingsLook look)
    {
        var p = PanelRect;
        GUI.Box(p, "", look.Box);
        float pad = 0.04f * p.width, rowH = p.height / 9f;
        var inner = new Rect(p.x + pad, p.y + pad * 0.5f, p.width - 2f * pad, rowH);
        GUI.Label(inner, "THIS HUNT", look.Custom(1));
        // the stars under the heading
        float star = MathF.Min(rowH * 1.1f, p.width / 4f), gap = star * 0.25f, sx = p.x + (p.width - 3f * star - 2f * gap) / 2f, sy = inner.yMax + rowH * 0.1f;
        for (int i = 0; i < 3; i++)
            GUI.DrawTexture(new Rect(sx + i * (star + gap), sy, star, star), i < run.Stars ? StarArt.Earned : StarArt.Missed);
        float y = sy + star + rowH * 0.2f;
        Row(look, inner.x, ref y, inner.width, rowH, "Kills", run.Kills.ToString(CultureInfo.InvariantCulture));
        Row(look, inner.x, ref y, inner.width, rowH, "Accuracy", run.Shots > 0
            ? (run.Accuracy * 100f).ToString("0", CultureInfo.InvariantCulture) + "% (" + run.Hits.ToString(CultureInfo.InvariantCulture) + "/" + run.Shots.ToString(CultureInfo.InvariantCulture) + ")" : "-");
        Row(look, inner.x, ref y, inner.width, rowH, "Head shots", run.HeadShots.ToString(CultureInfo.InvariantCulture));
        Row(look, inner.x, ref y, inner.width, rowH, "Longest shot", run.LongestKill > 0f ? run.LongestKill.ToString("0", CultureInfo.InvariantCulture) + " m" : "-");
        Row(look, inner.x, ref y, inner.width, rowH, "Time left", run.TimeLeft.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        if (run.NewBestTime || run.NewLongestKill)
            GUI.Label(new Rect(inner.x, y, inner.width, rowH), run.NewBestTime ? "NEW PERSONAL BEST" : "NEW LONGEST SHOT", look.Custom(4));
    }

    static void Row(SettingsLook look, float x, ref float y, float w, float h, string label, string value)
    {
        GUI.Label(new Rect(x, y, w * 0.5f, h), label, look.Custom(2));
        GUI.Label(new Rect(x + w * 0.5f, y, w * 0.5f, h), value, look.Custom(3));
        y += h;
    }
}

/// <summary>The results' stars, painted once: gold when earned, a dark outline when not (the shape tells them apart too).</summary>
public static class StarArt
{
    static Texture2D? s_earned, s_missed;
    public static Texture2D Earned => s_earned ??= Paint("results star", new Color(1f, 0.82f, 0.25f, 1f), filled: true);
    public static Texture2D Missed => s_missed ??= Paint("results star missed", new Color(0.75f, 0.75f, 0.75f, 0.9f), filled: false);

    const int Size = 64;

    static Texture2D Paint(string name, Color c, bool filled)
    {
        var outer = Star(Size * 0.48f);
        var inner = Star(Size * 0.36f);
        var t = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f - Size / 2f, Size / 2f - (y + 0.5f));
                bool on = Inside(outer, p) && (filled || !Inside(inner, p));
                t.SetPixel(x, y, on ? c : new Color(0f, 0f, 0f, 0f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A five-pointed star around the origin, points up.</summary>
    static Vector2[] Star(float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, k = i % 2 == 0 ? r : r * 0.42f;
            pts[i] = new Vector2(k * MathF.Cos(a), k * MathF.Sin(a));
        }
        return pts;
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
