/*
 * Feeds small hand-written JSON tables to LevelTable and RifleTable and checks the row or the
 * error that comes back. Folder writes one file into a new directory below _dir, and the test
 * passes that directory to Of as the content root. Damaged input must end in a SceneFileException
 * whose message points at the file, the row and the key. The remaining tests cover the checks made
 * after loading, the choice of a row for a clock, and the fallback to the game's own table.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.LevelFlow;

/// <summary>The levels and rifles tables: which row a clock runs, and one clear error line for a damaged table.</summary>
public class LevelTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory, made in the constructor and removed in Dispose.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "wyrmshot-tables-" + Guid.NewGuid().ToString("N"));

    public LevelTableTests() { Directory.CreateDirectory(_dir); }
    /// <summary>
    /// A file that is still in use must not turn a passed test into a failed one, so an IOException
    /// during cleanup is dropped. Other exception types still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The inside of a valid row without its braces, so a case can append fields or replace a
    /// value. Keep "60" and the quoted "a" unique in it: the cases change them with Replace, which
    /// alters every match.
    /// </summary>
    const string Row = "\"scene\": \"a\", \"timer\": \"TimerClass6\", \"startTime\": 60, \"completionKey\": \"AKey\"";

    /// <summary>A content folder of its own holding only this levels table (each case reads a fresh folder).</summary>
    string Folder(string file, string text)
    {
        var root = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, file), text);
        return root;
    }

    /// <summary>
    /// Pairs of a table text and a fragment of the expected message. A case may hold valid parts
    /// before its fault: bonusSeconds 2.5 in row 0 is accepted, and the error names row 1 for its
    /// missing timer. Appending startTime 9 yields a duplicate because Row already has that key.
    /// The last text closes its row but neither the array nor the outer object.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { "{ \"levels\": [ { " + Row + ", \"killgoal\": 3 } ] }", "levels.json: object \"levels[0]\", field \"killgoal\": unknown key (known: scene, timer, number" },
        { "{ \"levels\": [ { " + Row + ", \"killGoal\": \"many\" } ] }", "object \"levels[0]\", field \"killGoal\": expected a whole number" },
        { "{ \"levels\": [ { " + Row + ", \"bonusSeconds\": 2.5 }, { \"scene\": \"b\", \"startTime\": 5, \"completionKey\": \"B\" } ] }", "object \"levels[1]\", field \"timer\": missing" },
        { "{ \"levels\": [ { " + Row + " }, { " + Row + " } ] }", "object \"levels[1]\", field \"scene\": \"a\" has a row already" },
        { "{ \"levels\": [ { " + Row + ", \"promotion\": \"sideways\" } ] }", "field \"promotion\": expected one of none, beforePanel, afterPanel, not \"sideways\"" },
        { "{ \"levels\": [ { " + Row.Replace("60", "0") + " } ] }", "field \"startTime\": expected more than 0 seconds" },
        { "{ \"levels\": [ { " + Row + ", \"startTime\": 9 } ] }", "field \"startTime\": given twice" },
        { "{ \"levels\": { } }", "field \"levels\": expected an array of rows" },
        { "{ \"level\": [] }", "field \"level\": unknown table key (known: levels)" },
        { "{ \"levels\": [ 3 ] }", "object \"levels[0]\": a row is a JSON object" },
        { "{ \"levels\": [ { " + Row + " }", "not valid JSON (line 1)" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_damaged_levels_table_is_one_error_line_naming_the_file_the_row_and_the_key(string text, string expected)
    {
        var root = Folder(LevelTable.FileName, text);
        var e = Assert.Throws<SceneFileException>(() => LevelTable.Of(root));
        Assert.Contains(Path.Combine(root, LevelTable.FileName), e.Message);
        Assert.Contains(expected, e.Message);
        // An error must fit on one line of output, so the message may not contain a line break.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_damaged_rifles_table_is_an_error_too()
    {
        // A clipSize of 0 lies just below the smallest accepted value, 1; the message must name
        // that field.
        var root = Folder(RifleTable.FileName, "{ \"rifles\": [ { \"key\": \"x\", \"name\": \"X\", \"cardName\": \"X\", \"model\": \"m\", \"clipSize\": 0, \"bulletDamage\": 1, \"bulletSpeed\": 9 } ] }");
        var e = Assert.Throws<SceneFileException>(() => RifleTable.Of(root));
        Assert.Contains("rifles.json: object \"rifles[0]\", field \"clipSize\": expected 1 or more", e.Message);
    }

    [Fact]
    public void A_card_naming_a_landscape_the_painter_lacks_is_a_content_error()
    {
        var root = Folder(LevelTable.FileName, "{ \"levels\": [ { " + Row + ", \"card\": \"moon base\" } ] }");
        // Both loading and the landscape check run inside the lambda, so an error from either
        // would be caught; the message fragment shows that it is the one about the card.
        var e = Assert.Throws<SceneFileException>(() => Wyrmshot.Bootstrap.CheckCardLooks(LevelTable.Of(root)));
        Assert.Contains("object \"levels[0]\", field \"card\": unknown landscape \"moon base\" (known: dragon valley", e.Message);
    }

    /// <summary>
    /// The check works in both directions. With TimerClass12 the table has two faults, since
    /// TimerClass4 has no row either, and the unknown name is the one reported. With TimerClass6
    /// both rows are valid and share a class, which is allowed, but TimerClass4 is left without a
    /// row.
    /// </summary>
    [Theory]
    [InlineData("TimerClass12", "object \"levels[1]\", field \"timer\": unknown timer class \"TimerClass12\" (known: TimerClass4, TimerClass6)")]
    [InlineData("TimerClass6", "no row runs the timer class TimerClass4 (each clock class needs one)")]
    public void Every_row_names_a_clock_class_the_game_has_and_every_class_has_a_row(string timer, string expected)
    {
        // The second row needs another scene name, or loading would already fail on the duplicate
        // scene before CheckTimers runs.
        var root = Folder(LevelTable.FileName, "{ \"levels\": [ { " + Row + " }, { " + Row.Replace("\"a\"", "\"b\"").Replace("TimerClass6", timer) + " } ] }");
        var e = Assert.Throws<SceneFileException>(() => LevelTable.Of(root).CheckTimers(["TimerClass4", "TimerClass6"]));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Rows a (60) and b (75) share TimerClass6, and c belongs to TimerClass4. The scene decides
    /// only if its row has the asked class; otherwise the first row of that class in table order is
    /// used, so c and the unknown scene0 both give 60.
    /// </summary>
    [Fact]
    public void A_clock_runs_its_scenes_row_and_elsewhere_the_first_row_of_its_class()
    {
        var root = Folder(LevelTable.FileName, "{ \"levels\": [ { " + Row + " }, { " + Row.Replace("\"a\"", "\"b\"").Replace("60", "75") + " }, " +
            "{ \"scene\": \"c\", \"timer\": \"TimerClass4\", \"startTime\": 90, \"completionKey\": \"C\" } ] }");
        var t = LevelTable.Of(root);
        Assert.Equal(75f, t.For("TimerClass6", "b").StartTime);   // another level on the same machine keeps its values
        Assert.Equal(60f, t.For("TimerClass6", "c").StartTime);   // a scene run by another class: the class's own row
        Assert.Equal(60f, t.For("TimerClass6", "scene0").StartTime);
        // Scene a has a row, but for another class. A class without any row is an error, not a
        // reason to borrow the scene's values.
        var e = Assert.Throws<SceneFileException>(() => t.For("TimerClass8", "a"));
        Assert.Contains("no level row for the timer class TimerClass8", e.Message);
    }

    [Fact]
    public void A_content_folder_without_a_table_reads_the_games_own()
    {
        var root = Folder("other.json", "{}");
        // Same compares references: a folder without the file yields the very table object that a
        // null root yields, not an equal copy. The level1 lookup then shows that this table has
        // real rows.
        Assert.Same(LevelTable.Of(null), LevelTable.Of(root));
        Assert.NotNull(LevelTable.Of(root).ForScene("level1"));
    }
}
