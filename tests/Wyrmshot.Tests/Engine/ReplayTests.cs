/*
 * Tests recording a run and playing it back, and reading replay files that are damaged. A bot
 * plays a level while a recorder observes the host's ticks; the recording goes through its byte
 * form and is played in a new host, where the player compares the state at each checkpoint. The
 * damage tests start from a small handmade recording, change its bytes and expect FormatException
 * as the one kind of failure.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Tests.Playthrough;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>Recorded runs play back exactly; a replay file a user hands over is read with care.</summary>
public class ReplayTests
{
    static readonly int Level2 = TestHost.SceneIndex("campaign", "level2");

    /// <summary>The bot plays level 2 with a recorder on the host, as --record does.</summary>
    static (Recording Recording, PlaythroughResult Result) RecordLevel2()
    {
        var o = new PlaythroughOptions { TargetType = typeof(Status1) };
        using var host = TestHost.Content("campaign", Level2);
        // Set before Recording.Begin, since the recording carries the preferences and the replay
        // starts from them. The observer is likewise attached before Start, so that no tick goes
        // by unrecorded.
        Prefs.SetInt("GunSelect", o.Rifle);
        var recorder = new ReplayRecorder(Recording.Begin(host.World, host.Options));
        host.TickObserver = recorder;
        host.Start();
        var r = new PlaythroughBot.Bot(host, o).Run();
        return (recorder.Recording, r);
    }

    /// <summary>Plays a recording in a fresh host, as --replay --verify does (the recorded preferences, no other input).</summary>
    static (ReplayPlayer Player, World World) Replay(Recording rec)
    {
        // Steps until the recording runs out or the game quits, whichever comes first. The host is
        // disposed on return, so callers should read results from the player and not step the
        // world further.
        var (host, player) = TestHost.Replaying(rec);
        using var _ = host;
        while (!player.Finished && !host.Quit) host.Step();
        return (player, host.World);
    }

    /// <summary>
    /// The bot's run is made on first use and shared by the tests below. It must not be altered; a
    /// test that needs a changed recording parses its own copy from the bytes.
    /// </summary>
    static readonly Lazy<(Recording Recording, PlaythroughResult Result)> s_level2 = new(RecordLevel2);

    [Fact]
    public void A_campaign_level_played_by_the_bot_replays_exactly_from_its_file()
    {
        var (rec, result) = s_level2.Value;
        Assert.True(result.Completed, result.ToString());
        var again = Recording.Parse(rec.ToBytes(), "level2.replay");
        Assert.Equal(rec.TotalTicks, again.TotalTicks);
        Assert.Equal(rec.Prefs["GunSelect"], again.Prefs["GunSelect"]);
        // only ticks whose input changed are kept
        Assert.InRange(again.Ticks.Count, 1, rec.TotalTicks - 1);
        var (player, _) = Replay(again);
        // No mismatch alone would also be true of a replay that compared nothing, so the count of
        // matched checkpoints is tested too.
        Assert.Null(player.Mismatch);
        Assert.True(player.Finished);
        Assert.Equal(rec.Checkpoints.Count, player.CheckpointsMatched);
        Assert.True(player.CheckpointsMatched >= 10, $"{player.CheckpointsMatched} checks");
    }

    [Fact]
    public void A_replay_that_goes_its_own_way_names_the_first_tick_and_the_object_that_differ()
    {
        var (rec, _) = s_level2.Value;
        var bent = Recording.Parse(rec.ToBytes());
        // the player's shots are lost from the second second on: the hunt no longer goes as recorded
        bent.Ticks.RemoveAll(t => t.Tick > 120 && t.Events.Length > 0);
        var (player, _) = Replay(bent);
        Assert.NotNull(player.Mismatch);
        Assert.Matches(@"^tick \d+: (object .+|the .+) differs", player.Mismatch);
        // "tick 180: object ..." split at spaces and colons gives "tick", "180" and so on, so the
        // number is item 1.
        int tick = int.Parse(player.Mismatch!.Split(' ', ':')[1], System.Globalization.CultureInfo.InvariantCulture);
        // State is compared at checkpoints, so the tick named is the first checkpoint after the
        // runs part, not the exact tick at which they did.
        Assert.Equal(0, tick % ReplayRecorder.TicksPerCheckpoint);
        Assert.True(tick > 120, player.Mismatch);
    }

    static byte[] Small()
    {
        // Holds one changed tick, one checkpoint and two preferences, so the main sections have
        // content. The cuts and offsets in DamagedFiles are counted on these bytes; changing a
        // value here can move them into another section.
        var r = new Recording { Build = "campaign", Scene = 2, Seed = 7, TotalTicks = 120, Settings = new PlayerSettings().Serialize() };
        r.Prefs["GunSelect"] = 1; r.Prefs["Name"] = "ash";
        r.Ticks.Add(new TickInput(3, new(10, 20), new(1, 0), [new RawEvent(RawEventKind.KeyDown, KeyCode.W, 0, new(10, 20), 0, '\0', 0)], new System.Numerics.Vector2[3], false, true, 1280, 720));
        r.Checkpoints.Add(new ReplayCheckpoint(60, 42, [(1, 2)]));
        return r.ToBytes();
    }

    /// <summary>
    /// Small builds a new array on each call, so an edit may write into it in place without
    /// touching the other rows.
    /// </summary>
    static byte[] Edit(Func<byte[], byte[]> f) => f(Small());

    /// <summary>
    /// Byte 8 holds the version, and the bytes from 9 on are replaced to give a count that is too
    /// large or a number that does not end. The last 8 bytes are the end mark, so cutting just
    /// those still has to be noticed.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "not a Wyrmshot replay" },
        { "another file", "{ \"scenes\": [] }"u8.ToArray(), "not a Wyrmshot replay" },
        { "cut in the header", Edit(b => b[..12]), "ends early" },
        { "cut in the ticks", Edit(b => b[..(b.Length - 40)]), "ends early" },
        { "end mark missing", Edit(b => b[..(b.Length - 8)]), "ends early" },
        { "bytes after the end", Edit(b => [.. b, 0]), "after the end mark" },
        { "a later version", Edit(b => { b[8] = 9; return b; }), "version 9" },
        { "a count of two billion", Edit(b => [.. b[..9], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. b[10..]]), "out of range" },
        { "a broken number", Edit(b => [.. b[..9], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. b[10..]]), "byte" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_replay_is_one_clear_error_naming_the_file_and_the_byte(string what, byte[] data, string message)
    {
        // The path serves as a name for the message; the data comes from the array and no such
        // file is opened.
        var e = Assert.Throws<FormatException>(() => Recording.Parse(data, "/tmp/run.replay"));
        Assert.StartsWith("/tmp/run.replay: ", e.Message);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_of_a_replay_is_refused_or_read_never_thrown_otherwise()
    {
        var good = Small();
        // Takes the lengths from 0 to one short of the whole, and each must be refused, since the
        // end mark is then incomplete.
        for (int n = 0; n < good.Length; n++)
            Assert.Throws<FormatException>(() => Recording.Parse(good[..n]));
        for (int i = 0; i < good.Length; i++)
        {
            var b = (byte[])good.Clone();
            b[i] ^= 0xA5;
            // XOR with a non-zero value always changes the byte, but the result may still be a
            // valid recording, such as one with another seed. Both outcomes pass; an exception of
            // another type fails the test.
            try { Recording.Parse(b); } catch (FormatException) { }
        }
    }
}
