using System.Text.Json;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The game's content with the tests' own content (TestContent/) added: a level, its row of the levels table and a
/// build that holds it, written to a folder of its own the way docs/adding-content.md tells a new engineer to.
/// </summary>
public sealed class NewLevelContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "wyrmshot-newlevel-" + Guid.NewGuid().ToString("N"));
    static string TestContent => Path.Combine(AppContext.BaseDirectory, "TestContent");

    public NewLevelContent()
    {
        Copy(TestHost.ContentRoot, Root);
        foreach (var file in Directory.GetFiles(TestContent, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(TestContent, file);
            if (rel != LevelTable.FileName) File.Copy(file, Path.Combine(Root, rel), overwrite: true);
        }
        var table = Path.Combine(Root, LevelTable.FileName);
        File.WriteAllText(table, WithRows(File.ReadAllText(table), File.ReadAllText(Path.Combine(TestContent, LevelTable.FileName))));
    }

    /// <summary>The game's table with the rows of another table added at its end.</summary>
    static string WithRows(string table, string extra)
    {
        using var doc = JsonDocument.Parse(extra, SceneFile.JsonOptions);
        var rows = doc.RootElement.GetProperty("levels").EnumerateArray().Select(r => r.GetRawText());
        int end = table.LastIndexOf(']');
        return table[..end].TrimEnd() + ",\n    " + string.Join(",\n    ", rows) + "\n  " + table[end..];
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A level defined only in content (a scene, a row of the levels table, a build) plays like any other.</summary>
public class NewLevelTests : IClassFixture<NewLevelContent>
{
    readonly NewLevelContent _content;
    public NewLevelTests(NewLevelContent content) { _content = content; }

    [Fact]
    public void A_level_made_of_content_alone_loads_plays_on_its_own_clock_and_is_won_by_the_bot_under_its_own_keys()
    {
        var o = new PlaythroughOptions { TargetType = typeof(Status5), MaxGameSeconds = 60f };
        int scene = ContentScenes.SceneIndex("newlevel", "level11", _content.Root);
        using var host = PlaythroughBot.Open("newlevel", scene, o, ho => ho.ContentRoot = _content.Root);
        Assert.Equal("level11", host.World.Scenes.CurrentName);
        var bot = new PlaythroughBot.Bot(host, o);
        for (int i = 0; i < 10; i++) bot.Step();
        Assert.InRange(TimerClass.myTimer, 40f, 45f);          // its own start time, not level 8's 30 seconds
        var r = bot.Run();
        Assert.True(r.Completed && !r.Failed, r.ToString());
        Assert.True(r.Kills >= 3, r.ToString());
        Assert.True(Status5.died >= 3, "its own kill goal, not level 8's two kills");
        Assert.Equal(1, host.World.Prefs.GetInt("Level11Completed"));
        Assert.Equal(0, host.World.Prefs.GetInt("Level1Completed"));   // level 8's key stays untouched
    }
}
