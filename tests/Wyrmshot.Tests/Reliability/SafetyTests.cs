/*
 * Checks what the game passes to the player's system: web addresses, screenshot files and shared
 * text. Each test starts an empty scene on a test host, calls the static engine API, and then
 * reads what reached the host's World.System or its headless backend. No browser is started,
 * because a recording delegate takes its place.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Platform;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

public class SafetyTests
{
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\"; rm -rf ~", false)]
    [InlineData("https://example.com/$(reboot)`x`", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("http://", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/games?id=1&x=2", true)]
    [InlineData("http://example.com/", true)]
    public void Only_http_and_https_addresses_reach_the_browser_as_one_argument(string url, bool opens)
    {
        using var host = TestHost.Scenes(w => { });
        var started = new List<string>();
        host.World.System.Browser = u => { started.Add(u); return true; };
        bool ok = Application.OpenURL(url);
        Assert.Equal(opens, ok);
        // An accepted address must arrive exactly once and unaltered; a refused one must not
        // arrive at all.
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), started);
        Assert.NotEmpty(host.World.System.Notices); // refused or opened, the player is told
    }

    [Theory]
    [InlineData("Screenshot3.png", "Screenshot3.png")]
    [InlineData("../../.bashrc", ".bashrc")]
    [InlineData("/etc/cron.d/x.png", "x.png")]
    [InlineData("..", null)]
    [InlineData("", null)]
    public void Screenshot_names_stay_inside_the_pictures_folder(string asked, string? saved)
    {
        using var host = TestHost.Scenes(w => { });
        host.World.System.PicturesFolder = "/tmp/wyrmshot-pictures";
        ScreenCapture.CaptureScreenshot(asked);
        var pending = host.World.System.PendingScreenshots;
        // Only the last path segment is kept, so "../../.bashrc" is queued as ".bashrc" inside the
        // pictures folder. Names that leave no file name, ".." and the empty one, queue nothing.
        if (saved == null) Assert.Empty(pending);
        else Assert.Equal(Path.Combine("/tmp/wyrmshot-pictures", saved), Assert.Single(pending).Path);
    }

    [Fact]
    public void Sharing_copies_the_text_to_the_clipboard_and_says_so()
    {
        using var host = TestHost.Scenes(w => { });
        NativeShare.Share("Hunt dragons in Wyrmshot!");
        Assert.Equal("Hunt dragons in Wyrmshot!", Assert.Single(((NullBackend)host.Backend).Clipboard));
        Assert.Contains(host.World.System.Notices, n => n.Text.Contains("clipboard"));
    }
}
