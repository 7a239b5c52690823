/*
 * Checks the hunting journal from a played hunt to the file on disk and back to the screens that
 * show it. A bot plays a level with the journal keeper installed, and the live run figures are
 * compared with the results screen and with the journal reopened from a temporary folder. Other
 * tests feed damaged journals, broken pictures and saves interrupted at a named point, or press
 * the journal's buttons through the GUI. The current store, the current run, the log event and the
 * fault point are static, so tests that hook the last two undo it in a finally block.
 */
using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Gui;
using Wyrmshot.Engine.Storage;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Journal;
using Wyrmshot.Tests.Playthrough;
using Wyrmshot.Tests.Storage;
using Xunit;

namespace Wyrmshot.Tests.Journal;

/// <summary>The hunting journal and the results of a run: kept from a played level, shown on its screens, safe on disk.</summary>
public class JournalTests
{
    /// <summary>The game's hosts put the journal keeper in the world; these do too.</summary>
    static void WithJournal(HostOptions o)
    {
        // The earlier setup is held in a local and runs first, then the keeper is installed.
        // Callers below wrap the result once more in the same way, so the order of their additions
        // is the order in which they run.
        var setup = o.Setup;
        o.Setup = w => { setup?.Invoke(w); HuntLog.Install(w); };
    }

    /// <summary>
    /// Clicks the middle of a text that is on screen now, so a frame showing it must already have
    /// been drawn. The two frames after release let the screen respond before the caller checks it.
    /// If the text is missing, the failure lists everything that was on screen.
    /// </summary>
    static void Press(GameHost h, string text)
    {
        var hit = h.Gui.FindText(text);
        Assert.True(hit != null, $"no \"{text}\" on screen: {string.Join(" | ", h.Gui.Texts)}");
        // a press held for a few frames, as a hand makes it
        h.Input.MoveMouseTo(hit!.Value.Rect.center);
        h.Input.MouseDown(0);
        h.RunFrames(3);
        h.Input.MouseUp(0);
        h.RunFrames(2);
    }

    /// <summary>
    /// Plays level 8 with the bot and compares three views of the same run: the live figures, the
    /// results screen and the saved journal. The host is closed before the file is opened, so the
    /// last part sees only what reached the disk.
    /// </summary>
    [Fact]
    public void A_played_quick_hunt_is_written_to_the_journal_and_its_results_show_the_stars_it_earned()
    {
        using var folder = new TempFolder();
        var prefs = folder.File("prefs.json");
        var o = new PlaythroughOptions { TargetType = typeof(Status5), MaxGameSeconds = 40f, FramesAfterOutcome = 30 };
        RunFigures run;
        using (var host = PlaythroughBot.Open("campaign", 8, o, c =>
        {
            // Real preferences in the temporary folder are needed because the journal is stored
            // beside them; the checks after the run open it from there.
            WithJournal(c); c.InMemoryPrefs = false; c.PrefsPath = prefs;
            var setup = c.Setup;
            c.Setup = w => { setup?.Invoke(w); w.System.PicturesFolder = folder.Path; };
        }))
        {
            var r = new PlaythroughBot.Bot(host, o).Run();
            Assert.True(r.Completed, r.ToString());
            host.RunFrames(3);
            run = HuntLog.Run!;
            Assert.True(run.Finished && run.Completed, "the run was not seen to finish");
            Assert.Equal(r.Kills, run.Kills);
            // Shots may not be fewer than hits; the upper bound is only there because InRange asks
            // for one.
            Assert.InRange(run.Shots, run.Hits, int.MaxValue);
            Assert.InRange(run.LongestKill, 1f, 400f);
            Assert.InRange(run.TimeLeft, 0.1f, 30f);
            // stars from the run: the goal, accuracy, a third of the 30 s clock
            int expected = 1 + (run.Accuracy >= 0.6f ? 1 : 0) + (run.TimeLeft >= 10f ? 1 : 0);
            // The expected count is worked out from the bot's own run. With 70 % accuracy and 12 s
            // left it is 1 + 1 + 1 = 3 lit stars and none missed; with 50 % and 4 s left it is 1
            // lit and 2 missed.
            Assert.Equal(expected, run.Stars);
            Assert.Equal(expected, host.Gui.All.Count(c => c.Texture?.Name == "results star"));
            Assert.Equal(3 - expected, host.Gui.All.Count(c => c.Texture?.Name == "results star missed"));
            Assert.True(host.Gui.HasText(run.Kills.ToString(CultureInfo.InvariantCulture)) && host.Gui.HasText("NEW PERSONAL BEST"), string.Join(" | ", host.Gui.Texts));
            // the first kill of a fresh journal is its longest shot: the frame of its impact was asked for
            var shots = ((NullBackend)host.Backend).Screenshots;
            Assert.Contains(Path.Combine(folder.Path, BestShotPhoto.FileName), shots);
        }
        // the file beside the options holds the attempt
        var j = JournalStore.Open(Path.Combine(folder.Path, JournalStore.FileName), null).Data;
        var rec = j.levels["level8"];
        // The folder began empty, so this one run must account for the whole record: one attempt,
        // one completion and the run's own counts. The times and distances below are compared to
        // three decimals.
        Assert.Equal((1, 1, run.Kills, run.Shots, run.Hits), (rec.attempts, rec.completions, rec.kills, rec.shots, rec.hits));
        Assert.Equal(run.LongestKill, rec.longestKill, 3);
        Assert.Equal(run.TimeLeft, rec.bestTimeLeft, 3);
        Assert.Equal(run.TimeLeft, Assert.Single(rec.timeLeft), 3);
        Assert.NotNull(rec.firstCompleted);
        Assert.True(rec.killsByAnimal.TryGetValue("Stag", out int stags), string.Join(", ", rec.killsByAnimal.Keys));
        // Every kill of the run is credited to the Stag, so the level's count for that animal and
        // the animal's own total both equal the run's kills.
        Assert.Equal(run.Kills, stags);
        Assert.Equal(run.Kills, j.animals["Stag"].kills);
        Assert.Equal(Path.Combine(folder.Path, BestShotPhoto.FileName), j.bestShotPhoto);
        Assert.Equal(run.LongestKill, j.bestShotMetres, 3);
    }

    /// <summary>A PNG as the game's screenshots are written: 8-bit RGBA, row <c>y</c> with filter <c>y % 5</c> (every kind).</summary>
    internal static byte[] EncodePng(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        // The unfiltered bytes of all rows are kept apart from the output, because the filters
        // predict from the original bytes of the row above, not from its filtered form.
        var rows = new byte[h][];
        for (int y = 0; y < h; y++) { rows[y] = new byte[w * 4]; for (int x = 0; x < w; x++) { var p = pixel(x, y); rows[y][x * 4] = p.R; rows[y][x * 4 + 1] = p.G; rows[y][x * 4 + 2] = p.B; rows[y][x * 4 + 3] = p.A; } }
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int f = y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < w * 4; i++)
            {
                // These are the bytes to the left, above, and above-left. Left means four bytes
                // back, the same channel of the previous RGBA pixel, and neighbours outside the
                // image count as 0.
                int a = i >= 4 ? rows[y][i - 4] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= 4 && y > 0 ? rows[y - 1][i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last case is the Paeth filter: it takes whichever neighbour is nearest to a
                // + b - c, with ties going to a, then b. For a = 10, b = 20, c = 15 the estimate
                // is 15, the distances are 5, 5 and 0, and c is used.
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The difference wraps to a byte: a value of 5 predicted as 10 is stored as 251,
                // and the reader gets 5 back from 251 + 10 modulo 256.
                raw.WriteByte((byte)(rows[y][i] - pred));
            }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes its last
        // block and checksum. The final argument keeps the memory stream open.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Writes the length of the body alone as four big-endian bytes, then the type, the body
        // and four zero bytes where the checksum belongs.
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            png.Write(len); png.Write(System.Text.Encoding.ASCII.GetBytes(type)); png.Write(body); png.Write(new byte[4]);   // the reader does not check the sums
        }
        // Width and height take the first eight bytes, then comes bit depth 8 and colour type 6,
        // which is RGBA. The three bytes left at 0 select the standard compression and filtering
        // and no interlacing.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr); Chunk("IDAT", z.ToArray()); Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Gives each channel its own formula, so swapped channels or misplaced pixels show up. Values
    /// above 255 wrap: at x = 6, y = 9 red is 321, stored as 65.
    /// </summary>
    static (byte, byte, byte, byte) Pattern(int x, int y) => ((byte)(x * 37 + y * 11), (byte)(x * x + 3 * y), (byte)(255 - y * 19), (byte)(200 + x));

    [Fact]
    public void The_photo_reader_reads_every_row_filter_back_exactly()
    {
        // Ten rows use each of the five filters twice, and the unequal sides would expose width
        // and height being exchanged.
        var img = Png.Decode(EncodePng(7, 10, Pattern))!.Value;
        Assert.Equal((7, 10), (img.Width, img.Height));
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 7; x++)
            {
                var (r, g, b, a) = Pattern(x, y);
                Assert.Equal(new[] { r, g, b, a }, img.Rgba.AsSpan((y * 7 + x) * 4, 4).ToArray());
            }
    }

    public static TheoryData<string> BadPictures => new() { "empty", "not a png", "cut off", "huge size", "16-bit" };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_the_reader_does_not_know_gives_no_photo_and_no_exception(string what)
    {
        // The edits rely on the file layout: 8 signature bytes and 8 of chunk header put the width
        // at offset 16 and the bit depth at 24. Setting byte 16 to 0x7f makes the width
        // 2130706436. Dropping the last 30 bytes removes the 12-byte end chunk, the data's
        // checksum and 14 bytes of compressed data.
        var good = EncodePng(4, 4, Pattern);
        byte[] bad = what switch
        {
            "empty" => [],
            "not a png" => System.Text.Encoding.ASCII.GetBytes("GIF89a........................"),
            "cut off" => good[..(good.Length - 30)],
            "huge size" => Patch(good, 16, 0x7f),
            _ => Patch(good, 24, 16),
        };
        Assert.Null(Png.Decode(bad));
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("p.png"), bad);
        Assert.Null(BestShotPhoto.Load(folder.File("p.png")));
        Assert.Null(BestShotPhoto.Load(folder.File("missing.png")));
    }

    /// <summary>
    /// Works on a clone, so the good picture it starts from is not altered.
    /// </summary>
    static byte[] Patch(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }

    /// <summary>
    /// The game starts over a damaged journal and the save of its first kill is cut off mid-way: the damaged file is
    /// kept aside with one line, play goes on, and the journal on disk is whole and holds the completed hunt.
    /// </summary>
    [Fact]
    public void A_damaged_journal_and_a_kill_cut_off_mid_save_lose_nothing_that_was_saved()
    {
        using var folder = new TempFolder();
        var prefs = folder.File("prefs.json");
        var journal = folder.File(JournalStore.FileName);
        // The text stops in the middle of a value, as a file cut off during writing would.
        File.WriteAllText(journal, "{ \"levels\": { \"level8\": { \"attempts\": ");
        var warnings = new List<string>();
        void Note(string level, string text) { if (level == "warn") warnings.Add(text); }
        Log.Written += Note;
        // Counts saves that reach the "temp-written" point while the run has exactly one kill;
        // only the first of them throws. A second such save would raise it to 2, so the check for
        // 1 at the end also proves that the first kill is saved once.
        int cut = 0;
        try
        {
            var o = new PlaythroughOptions { TargetType = typeof(Status5), MaxGameSeconds = 40f, FramesAfterOutcome = 30 };
            using var host = PlaythroughBot.Open("campaign", 8, o, c =>
            {
                WithJournal(c); c.InMemoryPrefs = false; c.PrefsPath = prefs;
                var setup = c.Setup;
                c.Setup = w => { setup?.Invoke(w); w.System.PicturesFolder = folder.Path; };
            });
            // the first save after the attempt's own: the first kill's
            DurableFile.FaultPoint = p => { if (p == "temp-written" && HuntLog.Run is { Kills: 1 } && cut++ == 0) throw new IOException("power cut"); };
            var r = new PlaythroughBot.Bot(host, o).Run();
            Assert.True(r.Completed, r.ToString());
            host.RunFrames(3);
        }
        finally { DurableFile.FaultPoint = null; Log.Written -= Note; }
        Assert.Equal(1, cut);
        Assert.Single(Directory.GetFiles(folder.Path, JournalStore.FileName + ".corrupt-*"));
        Assert.Single(warnings, w => w.Contains(JournalStore.FileName) && w.Contains("damaged"));
        Assert.Single(warnings, w => w.Contains("could not save the hunting journal"));
        var rec = JournalStore.Open(journal, null).Data.levels["level8"];
        // Both kills are present although the save of the first was cut off: the figures stayed in
        // memory and a later save wrote them.
        Assert.Equal((1, 1, 2), (rec.attempts, rec.completions, rec.kills));
    }

    /// <summary>
    /// A third of the 90 s clock is 30 s, and both limits are inclusive: 30 s earns the star and
    /// 29.9 s does not, so 9 hits of 10 with 29.9 s left gives 2. An uncompleted run earns nothing,
    /// however good its figures.
    /// </summary>
    public static TheoryData<bool, int, int, float, int> StarCases => new()
    {
        // completed, hits, shots, seconds left of 90, stars
        { false, 10, 10, 80f, 0 },
        { true, 5, 10, 10f, 1 },
        { true, 6, 10, 10f, 2 },     // 60 % is enough
        { true, 5, 10, 30f, 2 },     // a third of the clock is enough
        { true, 9, 10, 29.9f, 2 },
        { true, 9, 10, 60f, 3 },
        { true, 0, 0, 60f, 2 },      // no shot fired: no accuracy star
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_come_from_the_run(bool completed, int hits, int shots, float left, int stars)
    {
        var r = new RunFigures { Completed = completed, Hits = hits, Shots = shots, TimeLeft = left, StartTime = 90f };
        Assert.Equal(stars, r.Stars);
    }

    /// <summary>
    /// Derives one level's record and its animal total from a kill count. Seven kills give 8
    /// attempts, 14 shots, 7 hits (50 %) and a longest kill of 127, figures that the screen test
    /// looks for as text. The 0 among the times is an attempt whose clock ran out.
    /// </summary>
    static JournalData Sample(int kills)
    {
        var j = new JournalData();
        var r = j.Level("level2");
        r.attempts = kills + 1; r.kills = kills; r.shots = 2 * kills; r.hits = kills; r.longestKill = 120f + kills;
        r.killsByAnimal["Stag"] = kills;
        r.timeLeft.AddRange(new[] { 0f, 30f, 55.5f });
        j.Animal("Stag").kills = kills;
        return j;
    }

    /// <summary>A save that dies after the new file is written but before it replaces the old, or after the replace: the journal reads whole either way.</summary>
    [Theory]
    [InlineData("temp-written", 3)]
    [InlineData("replaced", 4)]
    public void A_save_cut_off_mid_way_leaves_a_whole_journal(string point, int killsAfter)
    {
        using var folder = new TempFolder();
        var path = folder.File(JournalStore.FileName);
        var store = JournalStore.Open(path, null);
        store.Data.levels["level2"] = Sample(3).levels["level2"];
        // This first, undisturbed save puts 3 kills on disk. The next one holds 4, so the number
        // read back tells which of the two files survived.
        Assert.True(store.Save());
        store.Data.Level("level2").kills = 4;
        DurableFile.FaultPoint = p => { if (p == point) throw new IOException("power cut"); };
        // There is no catch, so the test also fails if the simulated IOException escapes from
        // Save. The fault has to be cleared before any later save in the process.
        try { store.Save(); }
        finally { DurableFile.FaultPoint = null; }
        var warnings = new List<string>();
        var again = JournalStore.Open(path, warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal(killsAfter, again.Data.levels["level2"].kills);
        Assert.Equal(new[] { 0f, 30f, 55.5f }, again.Data.levels["level2"].timeLeft);
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "{ \"levels\": { \"level2\": ",               // cut off
        "[1, 2, 3]",                                    // not a journal
        "{ \"levels\": { \"level2\": { \"kills\": \"many\" } } }",
        "\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_journal_is_kept_aside_with_one_line_and_the_backup_or_a_fresh_journal_takes_over(string text)
    {
        using var folder = new TempFolder();
        var path = folder.File(JournalStore.FileName);
        File.WriteAllText(path, text);
        var warnings = new List<string>();
        var store = JournalStore.Open(path, warnings.Add);
        // The folder holds no earlier good save, so the store can only start empty here.
        Assert.Empty(store.Data.levels);
        var line = Assert.Single(warnings);
        Assert.Contains(JournalStore.FileName, line);
        var aside = Directory.GetFiles(folder.Path, JournalStore.FileName + ".corrupt-*");
        Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
        // the next save writes a good file and leaves the damaged one where it was put
        store.Data.Level("level1").attempts = 1;
        Assert.True(store.Save());
        Assert.Equal(1, JournalStore.Open(path, null).Data.levels["level1"].attempts);
        // Still one file set aside: reopening the newly saved journal found nothing wrong with it.
        Assert.Single(Directory.GetFiles(folder.Path, JournalStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Hand_edited_figures_are_brought_back_into_range()
    {
        // Negative counts become 0. Hits of 9 are cut to the 3 shots, and 7 head shots to those 3
        // hits. A best time of -9 becomes -1, not 0, while -5 in the list becomes 0 and keeps its
        // place between 1 and 2.
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"levels\":{\"level1\":{\"attempts\":-4,\"shots\":3,\"hits\":9,\"headShots\":7,\"longestKill\":-2,\"bestTimeLeft\":-9,\"timeLeft\":[1,-5,2]}}}");
        var r = JournalData.Parse(bytes)!.levels["level1"];
        Assert.Equal((0, 3, 3, 3, 0f, -1f), (r.attempts, r.shots, r.hits, r.headShots, r.longestKill, r.bestTimeLeft));
        Assert.Equal(new[] { 1f, 0f, 2f }, r.timeLeft);
    }

    [Fact]
    public void The_title_JOURNAL_button_opens_the_records_and_the_plot_and_BACK_closes_them()
    {
        using var host = TestHost.Content("campaign", 0, WithJournal).Start();
        // The records go straight into the current store, which the host has opened, before the
        // screen is shown. No hunt needs to be played.
        JournalStore.Current.Data.levels["level2"] = Sample(7).levels["level2"];
        JournalStore.Current.Data.animals["Stag"] = Sample(7).animals["Stag"];
        host.RunFrames(3);
        Press(host, "JOURNAL");
        var screen = host.World.FindObjectOfType<JournalScreen>()!;
        Assert.Equal(JournalScreen.Page.Levels, screen.page);
        Assert.True(host.Gui.HasText("HUNTING JOURNAL") && host.Gui.HasText("Level 10"));
        Assert.True(host.Gui.HasText("127 m") && host.Gui.HasText("50%"), string.Join(" | ", host.Gui.Texts));
        // the plot of the chosen level: one bar per attempt, a run-out clock in red
        Assert.Equal("level2", screen.chosen);
        // The bars are recognised by their two colours among all fills. The sample's times are 0,
        // 30 and 55.5, so the first bar is the lost one and the third must be taller than the
        // second.
        var bars = host.Gui.All.Where(c => c.Kind == GuiCommandKind.Fill && (c.Color == JournalScreen.WonBar || c.Color == JournalScreen.LostBar)).ToList();
        Assert.Equal(3, bars.Count);
        Assert.Equal(JournalScreen.LostBar, bars[0].Color);
        Assert.True(bars[2].Rect.height > bars[1].Rect.height);
        // choosing another level shows its plot (none yet)
        Press(host, "Level 1");
        Assert.Equal("level1", screen.chosen);
        Assert.True(host.Gui.HasText("No attempts finished yet."));
        // the longest shot's picture, small, under the animals
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("shot.png"), EncodePng(640, 360, Pattern));
        JournalStore.Current.Data.bestShotPhoto = folder.File("shot.png");
        JournalStore.Current.Data.bestShotMetres = 127f;
        Press(host, "ANIMALS");
        Assert.True(host.Gui.HasText("Stag") && host.Gui.HasText("7"), string.Join(" | ", host.Gui.Texts));
        var photo = host.Gui.FindTexture("best shot photo");
        // The file is 640 pixels wide, so a texture of ThumbWidth shows that the picture was
        // reduced and not used at full size.
        Assert.True(photo != null && photo.Value.Texture!.width == BestShotPhoto.ThumbWidth, "no photo of the best shot");
        Press(host, "BACK");
        Assert.False(screen.IsOpen);
        Assert.False(host.Gui.HasText("HUNTING JOURNAL"));
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
    }

    /// <summary>
    /// The splash normally moves on at any press, so presses meant for the journal must not reach
    /// it. That covers opening it, changing page, and the BACK press that closes it, after which
    /// the splash is in front again. The scene index is read a few frames later, so that a delayed
    /// scene change would be noticed.
    /// </summary>
    [Fact]
    public void The_hunt_splash_JOURNAL_button_opens_the_journal_instead_of_moving_on()
    {
        using var host = TestHost.Content("hunt", 0, WithJournal).Start();
        host.RunFrames(3);
        Press(host, "JOURNAL");
        Assert.True(host.World.FindObjectOfType<JournalScreen>()!.IsOpen);
        host.RunFrames(3);
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        Press(host, "HUNTS");
        Press(host, "BACK");
        host.RunFrames(3);
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        // any other press still goes on
        host.Input.MoveMouseTo(new System.Numerics.Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.6f));
        host.Input.MouseDown(0);
        host.RunFrames(3);
        host.Input.ReleaseAll();
        host.RunFrames(2);
        Assert.Equal(1, host.World.Scenes.CurrentIndex);
    }
}
