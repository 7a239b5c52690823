/*
 * Carries out what game code asks of the desktop: opening web addresses, sharing text and naming
 * screenshots. Requests come in through the static classes Application, ScreenCapture and
 * NativeShare, which reach the instance held by the current World. Opening and sharing report
 * their outcome through ShowNotice, whose list DrawNotices later prunes and turns into drawing
 * commands. Screenshots are only queued here, and starting the browser and writing the clipboard
 * go through replaceable delegates.
 */
using System.Diagnostics;
using Wyrmshot.Engine.Gui;

namespace Wyrmshot.Engine.Platform;

/// <summary>Services of the machine the game runs on: browser, clipboard, screenshots, notices, folders.</summary>
public class SystemServices
{
    public RuntimePlatform Platform { get; set; } = PlayerFolders.ThisSystem;
    public string DataFolder { get; set; } = DefaultDataFolder();
    public string PicturesFolder { get; set; } = DefaultPicturesFolder();
    /// <summary>Starts the browser with an address as one argument (no shell). Replaced in tests.</summary>
    public Func<string, bool> Browser { get; set; } = StartBrowser;
    public Action<string>? Clipboard { get; set; }
    /// <summary>Screenshots asked for this frame (full path, size factor); the host takes them at the end of the frame.</summary>
    public List<(string Path, int SuperSize)> PendingScreenshots { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    /// <summary>
    /// Oldest first, no text twice, at most four entries; Until is a moment in unscaled time, in
    /// seconds.
    /// </summary>
    readonly List<(string Text, double Until)> _notices = new();
    public IReadOnlyList<(string Text, double Until)> Notices => _notices;
    public GUIStyle? NoticeStyle { get; set; }

    public static string DefaultDataFolder() => PlayerFolders.Current.Data;
    public static string DefaultPicturesFolder() => PlayerFolders.Current.Pictures;

    /// <summary>True for an absolute http or https address without blanks or control characters.</summary>
    public static bool IsSafeWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        // Checked on the raw text before parsing, because Uri.TryCreate accepts and escapes some
        // of these characters, while the raw string is what the browser receives.
        foreach (var ch in url) if (char.IsControl(ch) || ch == ' ' || ch == '"' || ch == '\'' || ch == '`') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        return (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
    }

    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) { ShowNotice("No address is configured for this button."); return false; }
        if (!IsSafeWebAddress(url)) { Log.Warn($"refused to open \"{url}\": only http and https addresses are opened"); ShowNotice("That address cannot be opened."); return false; }
        // Recorded before the start is tried, so the list also holds addresses whose browser
        // failed to open.
        OpenedUrls.Add(url);
        bool ok;
        try { ok = Browser(url); } catch (Exception e) { Log.Warn("could not start the browser: " + e.Message); ok = false; }
        ShowNotice(ok ? "Opened in your browser." : "Could not open the browser.");
        return ok;
    }

    /// <summary>
    /// True means the opener process started, not that a page loaded. A missing opener makes
    /// Process.Start throw, which OpenUrl catches and reports as a failure.
    /// </summary>
    static bool StartBrowser(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        return p != null;
    }

    public void Share(string? text)
    {
        if (string.IsNullOrEmpty(text)) { ShowNotice("Nothing to share yet."); return; }
        try { Clipboard?.Invoke(text); ShowNotice("Link copied to the clipboard."); }
        catch (Exception e) { Log.Warn("clipboard: " + e.Message); ShowNotice("Could not copy the link."); }
        LastShared = text;
    }
    public string? LastShared { get; private set; }

    /// <summary>Queues a screenshot; the name keeps only its file part and lands in the pictures folder.</summary>
    public void RequestScreenshot(string fileName, int superSize)
    {
        var name = SafeFileName(fileName);
        if (name == null) { Log.Warn($"refused screenshot name \"{fileName}\""); return; }
        // The factor is held to 1 through 4, so 0 becomes 1 and 9 becomes 4.
        PendingScreenshots.Add((Path.Combine(PicturesFolder, name), Math.Clamp(superSize, 1, 4)));
    }
    public static string? SafeFileName(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) return null;
        // Backslashes become slashes first, since Linux and macOS don't treat them as separators:
        // "shots\a.png" gives "a.png" everywhere, and "shots/" gives an empty name, refused below.
        var name = Path.GetFileName(fileName.Replace('\\', '/'));
        if (string.IsNullOrEmpty(name) || name is "." or "..") return null;
        foreach (var ch in Path.GetInvalidFileNameChars()) if (name.Contains(ch)) return null;
        return name;
    }

    public void ShowNotice(string text, float seconds = 2.5f)
    {
        var w = World.CurrentOrNull;
        // Without a world the clock counts as 0, so a notice shown then expires at its bare
        // duration.
        double now = w?.TimeState.UnscaledTime ?? 0;
        // Repeating a text moves it to the end with a fresh expiry instead of stacking a copy.
        _notices.RemoveAll(n => n.Text == text);
        _notices.Add((text, now + seconds));
        if (_notices.Count > 4) _notices.RemoveAt(0);
        Log.Info("notice: " + text);
    }

    internal void DrawNotices(GuiDisplayList list, World w)
    {
        double now = w.TimeState.UnscaledTime;
        if (_notices.Count == 0) return;
        // Runs backwards so that RemoveAt doesn't shift entries still to be checked.
        for (int i = _notices.Count - 1; i >= 0; i--) if (_notices[i].Until < now) _notices.RemoveAt(i);
        if (_notices.Count == 0) return;
        float H = w.Screen.height, W = w.Screen.width;
        int fs = Math.Max(14, (int)(H / 34));
        for (int i = 0; i < _notices.Count; i++)
        {
            // The oldest notice sits lowest and newer ones stack upwards. At height 720 the font
            // is 21, so boxes 39.9 high start at 590.4, 544.2 and so on, 46.2 apart.
            var r = new Rect(W * 0.25f, H * 0.82f - i * (fs * 2.2f), W * 0.5f, fs * 1.9f);
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Fill, Rect = r, Color = new Color(0.05f, 0.06f, 0.08f, 0.85f), Depth = int.MinValue + 2 });
            list.Items.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = r, Text = _notices[i].Text, FontSize = fs, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.95f, 0.8f), Depth = int.MinValue + 1, Style = "notice" });
        }
    }
}
