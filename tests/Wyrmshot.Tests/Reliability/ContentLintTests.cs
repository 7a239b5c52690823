using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>Loads every scene of every build and every template file: any unknown component, field, asset or
/// template fails here with its file, object and field.</summary>
public class ContentLintTests
{
    public static IEnumerable<object[]> Builds()
    {
        var dir = Path.Combine(TestHost.ContentRoot, "builds");
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f)) yield return new object[] { Path.GetFileNameWithoutExtension(f) };
    }

    static GameHost Host(string build)
    {
        TestHost.RegisterAssemblies();
        return new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = build,
            Setup = Wyrmshot.Assets.Bootstrap.Configure,
        });
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_scene_of_the_build_loads_and_runs_a_few_frames(string build)
    {
        using var host = Host(build);
        var errors = new List<string>();
        void Capture(string level, string text) { if (level == "error") errors.Add(text); }
        Log.Written += Capture;
        try
        {
            var scenes = host.World.Scenes.Build.Scenes;
            Assert.NotEmpty(scenes);
            for (int i = 0; i < scenes.Count; i++)
            {
                host.World.Scenes.LoadNow(i);
                host.RunFrames(3);
            }
        }
        finally { Log.Written -= Capture; }
        Assert.Empty(errors);
    }

    [Fact]
    public void Every_template_file_loads()
    {
        using var host = Host("campaign");
        var dir = Path.Combine(TestHost.ContentRoot, "templates");
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.json"))
            Assert.NotNull(host.World.Scenes.Library.GetTemplate(Path.GetFileNameWithoutExtension(f), host.World));
    }
}
