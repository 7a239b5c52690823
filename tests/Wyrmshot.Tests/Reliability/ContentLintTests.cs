/*
 * Checks the shipped content by loading it, with the files found on disk as the test cases, so a
 * new build or template is covered without a change here. Builds feeds build names to two
 * theories, which open a host for the build and load its scenes in turn: one collects logged
 * errors, the other looks for empty pictures. Two facts load the template files and compare the
 * component names used in the content with docs/builds.md. Problems are mostly gathered in a list
 * and asserted at the end, so one run reports them together.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>Loads every scene of every build and every template file: any unknown component, field, asset or
/// template fails here with its file, object and field.</summary>
public class ContentLintTests
{
    /// <summary>
    /// Yields the file name without its extension, which is the name a host opens a build by:
    /// builds/range.json gives "range". Sorting keeps the order of cases independent of the file
    /// system.
    /// </summary>
    public static IEnumerable<object[]> Builds()
    {
        var dir = Path.Combine(TestHost.ContentRoot, "builds");
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f)) yield return new object[] { Path.GetFileNameWithoutExtension(f) };
    }

    /// <summary>
    /// Preferences stay in memory, so a run neither reads nor changes saved ones. The caller
    /// disposes the host.
    /// </summary>
    static GameHost Host(string build)
    {
        TestHost.RegisterAssemblies();
        return new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = build,
            Setup = Bootstrap.Configure,
        });
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_scene_of_the_build_loads_and_runs_a_few_frames(string build)
    {
        using var host = Host(build);
        var errors = new List<string>();
        // Collects errors that are only logged; without it a scene could log a failure, keep
        // running and pass.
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

    /// <summary>
    /// The pictures of the outcome screens (the level clocks' completion, failure and objective panels with their
    /// banners, the hunts' mission panel) are scene inputs: one left empty leaves a screen without its panel or banner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_picture_an_outcome_screen_draws_is_set_in_every_scene(string build)
    {
        using var host = Host(build);
        var missing = new List<string>();
        var scenes = host.World.Scenes.Build.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            // No frame is run after loading, so the fields are read as loading left them.
            host.World.Scenes.LoadNow(i);
            foreach (var go in host.World.Objects.ToArray())
                foreach (var c in go.GetComponents<Component>())
                {
                    if (!DrawsOutcomeScreens(c.GetType())) continue;
                    foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                        if (f.FieldType == typeof(Texture2D) && f.GetValue(c) == null)
                            missing.Add($"{scenes[i]}: {go.name} {c.GetType().Name}.{f.Name}");
                }
        }
        Assert.True(missing.Count == 0, "pictures left empty: " + string.Join("; ", missing));
    }

    /// <summary>
    /// Walks up the base types, because a level clock is a subclass of a closed generic. For a
    /// class X : LevelTimer&lt;X&gt;, the base LevelTimer&lt;X&gt; is not equal to
    /// LevelTimer&lt;&gt;, but its generic type definition is.
    /// </summary>
    static bool DrawsOutcomeScreens(Type t)
    {
        if (t == typeof(Wyrmshot.Game.LevelFlow.mission)) return true;
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(Wyrmshot.Game.LevelFlow.LevelTimer<>)) return true;
        return false;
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

    [Fact]
    public void Every_game_component_placed_in_the_content_is_listed_in_the_builds_doc()
    {
        // Climbs from the test binaries to the first folder holding the solution file; root stays
        // null when there is none.
        string? root = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && root == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wyrmshot.slnx"))) root = d.FullName;
        if (root == null) return; // not run from a checkout
        var doc = File.ReadAllText(Path.Combine(root, "docs", "builds.md"));
        // One known type from each assembly stands for the whole assembly. A component goes by its
        // ComponentNameAttribute name if it has one, else by its class name, to match what the
        // JSON writes.
        var gameTypes = new[] { typeof(Wyrmshot.Game.Combat.Score).Assembly, typeof(Wyrmshot.Kit.FirstPersonController).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.GetCustomAttributes(typeof(ComponentNameAttribute), false).OfType<ComponentNameAttribute>().FirstOrDefault()?.Name ?? t.Name)
            .ToHashSet();
        // The pattern takes every "type" value in the raw text, whatever object it belongs to; the
        // gameTypes filter then drops those that name no component of the two assemblies.
        var used = Directory.GetFiles(Path.Combine(root, "content"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"type\"\\s*:\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Where(gameTypes.Contains).Distinct().Order();
        // The name must stand in backticks, so the plain word mission in a sentence does not count
        // as listing the component.
        var missing = used.Where(t => !doc.Contains("`" + t + "`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "docs/builds.md does not list: " + string.Join(", ", missing));
    }
}
