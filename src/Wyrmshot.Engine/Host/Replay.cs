/*
 * Stores a run of the game as its starting state plus its input, then plays it again and compares
 * the two. Recording.Begin captures the start, ReplayRecorder fills the recording through its two
 * tick callbacks, and ToBytes and Parse carry it to bytes and back. For playback, Restore loads
 * the stored preferences and settings into a world, and ReplayPlayer writes the stored input into
 * RawInput before a tick. After a tick both observers rely on WorldHash.Checkpoint, so both runs
 * are measured alike. Each observer remembers its place in the run, so ticks have to reach it in
 * order, with numbers above zero.
 */
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Wyrmshot.Engine;

/// <summary>The input of one tick that differs from the tick before (ticks not kept had no input and no change).</summary>
public sealed record TickInput(int Tick, Vector2 Mouse, Vector2 MouseDelta, RawEvent[] Events, Vector2[] Gamepad, bool GamepadConnected, bool Focused, int Width, int Height);

/// <summary>A world hash taken at a tick, with one hash per root object (by the hash of its name) to tell which differs.</summary>
public sealed record ReplayCheckpoint(int Tick, ulong Hash, (ulong Name, ulong Hash)[] Parts);

/// <summary>
/// Everything needed to play a run again exactly: what the run started from (build, scene, seed, window size,
/// preferences and settings) and the input of every tick, with world hashes every second to check a replay by.
/// </summary>
public sealed class Recording
{
    /// <summary>
    /// Parse accepts this version and no other, so a change to the byte layout in ToBytes or
    /// WriteTick needs a new number here and the same change in Parse or ReadTick.
    /// </summary>
    public const int FormatVersion = 1;
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>
    /// These eight bytes stand at both ends of the data: the first copy identifies the format, the
    /// second shows that the data was written to its end.
    /// </summary>
    static readonly byte[] Magic = "WYRMREC\n"u8.ToArray();
    /// <summary>
    /// Upper limits handed to Count while reading, so a damaged length is refused before an array
    /// of that size is allocated. MaxText counts UTF-8 bytes, not characters.
    /// </summary>
    const int MaxText = 1 << 20, MaxEvents = 4096, MaxParts = 1 << 16, MaxPrefs = 1 << 16;

    public string GameVersion { get; set; } = "";
    public string Build { get; set; } = "campaign";
    public int Scene { get; set; }
    public int Seed { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Touch { get; set; }
    /// <summary>The preference store at the start (int, float or string values).</summary>
    public Dictionary<string, object> Prefs { get; } = new(StringComparer.Ordinal);
    /// <summary>The settings file's bytes at the start.</summary>
    public byte[] Settings { get; set; } = [];
    /// <summary>
    /// Tick numbers must rise strictly and start at 1 or later, because the file stores the steps
    /// between them and ReadTick refuses a step of 0.
    /// </summary>
    public List<TickInput> Ticks { get; } = new();
    public List<ReplayCheckpoint> Checkpoints { get; } = new();
    /// <summary>Ticks the recorded run lasted.</summary>
    public int TotalTicks { get; set; }

    /// <summary>Starts a recording of the world as it is now (before its first scene loads).</summary>
    public static Recording Begin(World world, HostOptions o)
    {
        var r = new Recording
        {
            Build = o.BuildName,
            Scene = o.Scene,
            Seed = o.Seed,
            Width = o.Width,
            Height = o.Height,
            Touch = o.Touch,
            GameVersion = typeof(Recording).Assembly.GetName().Version?.ToString() ?? "",
            Settings = world.PlayerSettings.Serialize()
        };
        // Copies the entries one by one, so preferences the game changes later in the run do not
        // alter the recorded start.
        foreach (var (k, v) in world.Prefs.Snapshot()) r.Prefs[k] = v;
        return r;
    }

    /// <summary>Puts the recorded preferences and settings into a world (its stores are in memory while a replay plays).</summary>
    public void Restore(World world)
    {
        // Writes the recorded keys only. A key that the world already holds and the recording
        // lacks stays in place and counts in the preferences part of the world hash.
        foreach (var (k, v) in Prefs)
        {
            if (v is int i) world.Prefs.SetInt(k, i);
            else if (v is float f) world.Prefs.SetFloat(k, f);
            else if (v is string s) world.Prefs.SetString(k, s);
        }
        // When the bytes do not parse, the world keeps the settings it already has.
        if (PlayerSettings.Parse(Settings) is { } settings) world.Settings.Replace(settings);
    }

    public void Save(string path)
    {
        // The full path is taken first so that a bare file name also yields a directory; the
        // result is null for a root path, hence the test before creating it.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Storage.DurableFile.WriteAtomic(path, ToBytes(), keepBackup: false);
    }

    /// <summary>
    /// The fields go out in the order in which Parse reads them, with no tags between them, so both
    /// methods have to change together.
    /// </summary>
    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write7BitEncodedInt(FormatVersion);
        w.Write(GameVersion); w.Write(Build);
        // Seed is written as four fixed bytes because it may be negative; the 7-bit values beside
        // it are read through Count, which refuses negative numbers.
        w.Write7BitEncodedInt(Scene); w.Write(Seed); w.Write7BitEncodedInt(Width); w.Write7BitEncodedInt(Height); w.Write(Touch);
        w.Write7BitEncodedInt(Prefs.Count);
        // Sorting by ordinal key makes equal preferences give equal bytes, whatever order the
        // dictionary enumerates them in.
        foreach (var (k, v) in Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(k);
            // The byte before each value tells Parse its type: 0 for int, 1 for float, 2 for text.
            // A value of any other type is stored as its text and comes back as a string.
            switch (v)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                default: w.Write((byte)2); w.Write(v.ToString() ?? ""); break;
            }
        }
        w.Write7BitEncodedInt(Settings.Length); w.Write(Settings);
        w.Write7BitEncodedInt(TotalTicks);
        w.Write7BitEncodedInt(Ticks.Count);
        // Ticks are stored as distances from the one before: kept ticks 1, 5 and 9 become steps 1,
        // 4 and 4. Small steps fit in one byte of the 7-bit encoding.
        int last = 0;
        foreach (var t in Ticks)
        {
            WriteTick(w, t.Tick - last, t.Mouse, t.MouseDelta, t.GamepadConnected, t.Focused, t.Gamepad, t.Width, t.Height, t.Events);
            last = t.Tick;
        }
        w.Write7BitEncodedInt(Checkpoints.Count);
        // Checkpoints count their steps from zero again, so checkpoints at ticks 60 and 120 are
        // stored as 60 and 60.
        last = 0;
        foreach (var c in Checkpoints)
        {
            w.Write7BitEncodedInt(c.Tick - last); last = c.Tick;
            w.Write(c.Hash);
            w.Write7BitEncodedInt(c.Parts.Length);
            foreach (var (n, h) in c.Parts) { w.Write(n); w.Write(h); }
        }
        w.Write(Magic);
        // The writer is still open here, so it is flushed before the stream's bytes are copied
        // out.
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a recording a user handed over; anything wrong throws a <see cref="FormatException"/> naming the file and the byte.</summary>
    public static Recording Load(string path)
    {
        byte[] data;
        try { data = Storage.BoundedFile.Read(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"{path}: cannot read the replay: {e.Message}"); }
        return Parse(data, path);
    }

    /// <summary>
    /// Builds a recording or throws a FormatException; a partly read recording is never returned.
    /// The name starts the error messages, and the catch filter below tests for that start.
    /// </summary>
    public static Recording Parse(byte[] data, string name = "replay")
    {
        var ms = new MemoryStream(data, writable: false);
        using var r = new BinaryReader(ms, Encoding.UTF8);
        // The position is taken when the error is made, so it points just past the value that
        // failed, not at its first byte.
        FormatException Bad(string what) => new($"{name}: byte {ms.Position}: {what}");
        // Read7BitEncodedInt throws its own FormatException on an overlong number. The filter
        // below spots it by the missing name prefix and adds name and byte, while messages already
        // made by Bad pass through unchanged.
        try
        {
            // The length is tested first because taking the span of a shorter array would throw a
            // different exception.
            if (data.Length < Magic.Length || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new FormatException($"{name}: not a Wyrmshot replay (it does not start with the replay mark)");
            ms.Position = Magic.Length;
            int version = r.Read7BitEncodedInt();
            if (version != FormatVersion) throw Bad($"replay format version {version}; this game reads version {FormatVersion}");
            var rec = new Recording { GameVersion = Text(r, Bad), Build = Text(r, Bad) };
            rec.Scene = Count(r, 1 << 16, "scene index", Bad);
            rec.Seed = r.ReadInt32();
            rec.Width = Count(r, 16384, "window width", Bad);
            rec.Height = Count(r, 16384, "window height", Bad);
            if (rec.Width < WindowOptions.MinWidth || rec.Height < WindowOptions.MinHeight) throw Bad($"window size {rec.Width}×{rec.Height} is too small");
            rec.Touch = r.ReadBoolean();
            int prefs = Count(r, MaxPrefs, "preference count", Bad);
            for (int i = 0; i < prefs; i++)
            {
                var key = Text(r, Bad);
                // The arms share no common type, so each value is boxed as what it is and an int
                // stays an int, which the type tests in Restore depend on. If a key occurs twice,
                // the later value wins.
                rec.Prefs[key] = r.ReadByte() switch
                {
                    0 => r.ReadInt32(),
                    1 => r.ReadSingle(),
                    2 => Text(r, Bad),
                    var k => throw Bad($"preference \"{Storage.BoundedFile.Excerpt(key)}\" has an unknown kind {k}"),
                };
            }
            int settings = Count(r, PlayerSettings.MaxFileBytes, "settings length", Bad);
            rec.Settings = Bytes(r, settings, Bad);
            // A length of zero is accepted without a parse; any other settings block has to parse
            // here, so that damage is reported on loading and not when Restore runs.
            if (settings > 0 && PlayerSettings.Parse(rec.Settings) == null) throw Bad("the recorded settings are damaged");
            rec.TotalTicks = Count(r, int.MaxValue, "tick count", Bad);
            // A kept tick has a number of its own between 1 and TotalTicks, so there cannot be
            // more of them than TotalTicks.
            int ticks = Count(r, rec.TotalTicks, "number of ticks with input", Bad);
            int tick = 0;
            for (int i = 0; i < ticks; i++) rec.Ticks.Add(ReadTick(r, ref tick, rec.TotalTicks, Bad));
            int checkpoints = Count(r, rec.TotalTicks, "number of checkpoints", Bad);
            tick = 0;
            for (int i = 0; i < checkpoints; i++)
            {
                int step = Count(r, int.MaxValue, "checkpoint step", Bad);
                // The sum is made in long because two valid ints can overflow: tick 100 plus step
                // 2147483647 would turn negative as an int and pass the end test.
                if (step == 0 || tick + (long)step > rec.TotalTicks) throw Bad($"checkpoint at tick {tick + (long)step} is out of order or past the end");
                tick += step;
                ulong hash = r.ReadUInt64();
                var parts = new (ulong, ulong)[Count(r, MaxParts, "number of objects in a checkpoint", Bad)];
                // Tuple elements are evaluated from left to right, so the name hash is read before
                // the part's hash, as ToBytes wrote them.
                for (int p = 0; p < parts.Length; p++) parts[p] = (r.ReadUInt64(), r.ReadUInt64());
                rec.Checkpoints.Add(new ReplayCheckpoint(tick, hash, parts));
            }
            if (!Bytes(r, Magic.Length, Bad).AsSpan().SequenceEqual(Magic)) throw Bad("the end mark is missing: the file is damaged");
            // The end mark must be the last thing in the data, so anything appended to a valid
            // recording makes it invalid.
            if (ms.Position != data.Length) throw Bad("unexpected bytes after the end mark");
            return rec;
        }
        catch (EndOfStreamException) { throw new FormatException($"{name}: byte {ms.Position}: the file ends early (truncated)"); }
        catch (FormatException e) when (!e.Message.StartsWith(name + ":", StringComparison.Ordinal)) { throw Bad(e.Message); }
        catch (DecoderFallbackException) { throw Bad("a text is not valid UTF-8"); }
    }

    /// <summary>One tick's input as the file keeps it: the ticks since the last one kept, then what the devices said.</summary>
    internal static void WriteTick(BinaryWriter w, int step, Vector2 mouse, Vector2 delta, bool padConnected, bool focused, ReadOnlySpan<Vector2> pad, int width, int height, ReadOnlySpan<RawEvent> events)
    {
        // The step must be at least 1. The length of the pad span is not written, and ReadTick
        // takes exactly three vectors, so the caller has to pass three.
        w.Write7BitEncodedInt(step);
        w.Write(mouse.X); w.Write(mouse.Y); w.Write(delta.X); w.Write(delta.Y);
        // Bit 0 holds the gamepad connection and bit 1 the focus, so a focused window with a
        // connected gamepad gives 3 and focus alone gives 2.
        w.Write((byte)((padConnected ? 1 : 0) | (focused ? 2 : 0)));
        foreach (var g in pad) { w.Write(g.X); w.Write(g.Y); }
        w.Write7BitEncodedInt(width); w.Write7BitEncodedInt(height);
        w.Write7BitEncodedInt(events.Length);
        foreach (var e in events)
        {
            w.Write((byte)e.Kind); w.Write7BitEncodedInt((int)e.Key); w.Write7BitEncodedInt(e.Button);
            w.Write(e.Position.X); w.Write(e.Position.Y); w.Write(e.Scroll); w.Write((ushort)e.Char); w.Write7BitEncodedInt(e.Finger);
        }
    }

    /// <summary>
    /// The tick argument carries the running tick number from call to call: the caller starts it at
    /// 0, and each call adds its step. The read order mirrors WriteTick field by field.
    /// </summary>
    internal static TickInput ReadTick(BinaryReader r, ref int tick, int total, Func<string, FormatException> bad)
    {
        int step = Count(r, int.MaxValue, "tick step", bad);
        if (step == 0 || tick + (long)step > total) throw bad($"tick {tick + (long)step} is out of order or past the end ({total})");
        tick += step;
        var mouse = Vec(r, bad); var delta = Vec(r, bad);
        byte flags = r.ReadByte();
        var pad = new[] { Vec(r, bad), Vec(r, bad), Vec(r, bad) };
        int w = Count(r, 16384, "window width", bad), h = Count(r, 16384, "window height", bad);
        var events = new RawEvent[Count(r, MaxEvents, "number of events in a tick", bad)];
        for (int e = 0; e < events.Length; e++)
        {
            byte kind = r.ReadByte();
            // The range test relies on TouchEnded having the highest value among the event kinds;
            // a kind added above it would be refused here.
            if (kind > (byte)RawEventKind.TouchEnded) throw bad($"tick {tick}: unknown input event kind {kind}");
            // The key is held below KeyCode.Count because ReplayPlayer uses it directly as an
            // index into the held-key state.
            int key = Count(r, (int)KeyCode.Count - 1, "key", bad), button = Count(r, 4, "mouse button", bad);
            var pos = Vec(r, bad); float scroll = Finite(r.ReadSingle(), bad);
            char c = (char)r.ReadUInt16(); int finger = Count(r, 64, "finger", bad);
            events[e] = new RawEvent((RawEventKind)kind, (KeyCode)key, button, pos, scroll, c, finger);
        }
        return new TickInput(tick, mouse, delta, events, pad, (flags & 1) != 0, (flags & 2) != 0, w, h);
    }

    /// <summary>
    /// Reads a length or number and returns it only if it lies from 0 to max, both included. The
    /// test for negatives is needed because a five-byte 7-bit value can set the sign bit.
    /// </summary>
    static int Count(BinaryReader r, long max, string what, Func<string, FormatException> bad)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw bad($"{what} {n} is out of range (0 to {max})");
        return n;
    }
    static string Text(BinaryReader r, Func<string, FormatException> bad)
    {
        int n = Count(r, MaxText, "text length", bad);
        return Encoding.UTF8.GetString(Bytes(r, n, bad));
    }
    static byte[] Bytes(BinaryReader r, int n, Func<string, FormatException> bad)
    {
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length has to be compared.
        var b = r.ReadBytes(n);
        return b.Length < n ? throw bad("the file ends early (truncated)") : b;
    }
    static float Finite(float f, Func<string, FormatException> bad) => float.IsFinite(f) ? f : throw bad("a number is not finite");
    static Vector2 Vec(BinaryReader r, Func<string, FormatException> bad) => new(Finite(r.ReadSingle(), bad), Finite(r.ReadSingle(), bad));
}

/// <summary>Keeps the input of every tick (only what changed) and a world hash every second of ticks.</summary>
public sealed class ReplayRecorder(Recording recording) : ITickObserver
{
    public const int TicksPerCheckpoint = 60;
    public Recording Recording { get; } = recording;
    /// <summary>
    /// The last tick that was kept, not simply the last tick. Skipped ticks were equal to it, so
    /// comparing with it also compares with the tick just before.
    /// </summary>
    TickInput? _last;
    public bool ReplacesLiveInput => false;

    public void BeforeTick(GameHost host, RawInput raw, int tick)
    {
        // The mouse delta is compared with zero, not with the last delta. If the mouse moves in
        // tick 10 and rests in tick 11, only tick 10 is kept, and the player supplies a zero delta
        // for tick 11.
        var s = host.World.Screen;
        // a tick like the last one is not kept, and costs nothing
        bool same = _last != null && raw.Events.Count == 0 && raw.MouseDelta == Vector2.Zero && raw.MousePosition == _last.Mouse && raw.Gamepad.AsSpan().SequenceEqual(_last.Gamepad)
            && raw.GamepadConnected == _last.GamepadConnected && s.focused == _last.Focused && s.width == _last.Width && s.height == _last.Height;
        if (same) return;
        // Events and gamepad values are copied because RawInput is a mutable buffer; keeping its
        // own collections would let later ticks change what was recorded.
        _last = new TickInput(tick, raw.MousePosition, raw.MouseDelta, raw.Events.ToArray(), (Vector2[])raw.Gamepad.Clone(), raw.GamepadConnected, s.focused, s.width, s.height);
        Recording.Ticks.Add(_last);
    }

    public void AfterTick(GameHost host, int tick)
    {
        // Updated after each tick, so the recording has a valid length whenever it is saved. A run
        // of 150 ticks gets checkpoints at 60 and 120, and its last 30 ticks have none.
        Recording.TotalTicks = tick;
        if (tick % TicksPerCheckpoint == 0) Recording.Checkpoints.Add(WorldHash.Checkpoint(host.World, tick));
    }
}

/// <summary>Plays a recording's input back tick by tick; with <see cref="Verify"/> it checks the world against the recorded hashes.</summary>
public sealed class ReplayPlayer(Recording recording, bool verify) : ITickObserver
{
    public Recording Recording { get; } = recording;
    public bool Verify { get; } = verify;
    /// <summary>The first difference found ("tick N: …"), or null.</summary>
    public string? Mismatch { get; private set; }
    public int CheckpointsMatched { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>
    /// Indexes of the next kept tick and the next checkpoint to use. They advance only on an exact
    /// tick match, so if the host skipped a tick that has an entry, playback would stay stuck at
    /// that entry.
    /// </summary>
    int _next, _checkpoint;
    TickInput? _current;
    public bool ReplacesLiveInput => true;

    /// <summary>
    /// Events and scroll are added to what raw already holds, so both have to be empty on entry.
    /// Held keys and fingers carry over from tick to tick and change only through events.
    /// </summary>
    public void BeforeTick(GameHost host, RawInput raw, int tick)
    {
        var list = Recording.Ticks;
        bool changed = _next < list.Count && list[_next].Tick == tick;
        if (changed) _current = list[_next++];
        // Until the first kept tick is reached there is nothing to apply, and raw is left as it
        // came.
        if (_current == null) return;
        var s = host.World.Screen;
        s.focused = _current.Focused; s.width = _current.Width; s.height = _current.Height;
        raw.MousePosition = _current.Mouse;
        // State such as position and focus persists through ticks that were not kept, but movement
        // belongs to one tick; repeating the delta would keep the mouse moving.
        raw.MouseDelta = changed ? _current.MouseDelta : Vector2.Zero;
        raw.GamepadConnected = _current.GamepadConnected;
        _current.Gamepad.CopyTo(raw.Gamepad, 0);
        // Events also belong to one tick alone, so an unchanged tick must not press or scroll
        // again.
        if (!changed) return;
        foreach (var e in _current.Events)
        {
            raw.Events.Add(e);
            switch (e.Kind)
            {
                case RawEventKind.KeyDown or RawEventKind.MouseDown: raw.Held[(int)e.Key] = true; break;
                case RawEventKind.KeyUp or RawEventKind.MouseUp: raw.Held[(int)e.Key] = false; break;
                case RawEventKind.Scroll: raw.ScrollDelta += e.Scroll; break;
                case RawEventKind.TouchBegan or RawEventKind.TouchMoved: raw.Fingers[e.Finger] = e.Position; break;
                case RawEventKind.TouchEnded: raw.Fingers.Remove(e.Finger); break;
            }
        }
        // a finger that is the mouse holds the mouse button too
        if (raw.MouseIsTouch) raw.Held[(int)KeyCode.Mouse0] = raw.Fingers.ContainsKey(0);
    }

    public void AfterTick(GameHost host, int tick)
    {
        // Set whether or not hashes are checked, and before the returns below, so a mismatch does
        // not stop the replay from finishing.
        if (tick >= Recording.TotalTicks) Finished = true;
        // Only the first mismatch is kept, since a world that has diverged is likely to differ at
        // later checkpoints too.
        if (!Verify || Mismatch != null) return;
        var list = Recording.Checkpoints;
        if (_checkpoint >= list.Count || list[_checkpoint].Tick != tick) return;
        var want = list[_checkpoint++];
        var got = WorldHash.Checkpoint(host.World, tick);
        // The overall hash covers the names and hashes of the parts, so the parts are looked at
        // only when it differs.
        if (got.Hash == want.Hash) { CheckpointsMatched++; return; }
        Mismatch = $"tick {tick}: " + WorldHash.Difference(host.World, want, got);
    }
}

/// <summary>A hash of the world's state: clocks, program-run statics, preferences, every object's transform and its behaviours' plain fields.</summary>
public static class WorldHash
{
    /// <summary>
    /// The 64-bit FNV-1a start value and multiplier. Changing either makes the hashes in saved
    /// recordings impossible to match.
    /// </summary>
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    public const string ClocksPart = "clocks", StaticsPart = "statics", PrefsPart = "preferences";

    /// <summary>
    /// Hashes the clocks, statics, preferences and each living root object as separate parts, then
    /// hashes the list of parts. The order in which values are added affects the result, so
    /// reordering them breaks comparison with saved recordings.
    /// </summary>
    public static ReplayCheckpoint Checkpoint(World world, int tick)
    {
        var parts = new List<(ulong, ulong)>();
        var ts = world.TimeState;
        var h = new Hasher();
        // Times are hashed by their bit patterns, so even the smallest rounding difference counts
        // as a mismatch.
        h.Add(BitConverter.DoubleToInt64Bits(ts.Time)); h.Add(BitConverter.DoubleToInt64Bits(ts.FixedTime)); h.Add(ts.FrameCount);
        h.Add(BitConverter.SingleToInt32Bits(ts.TimeScale)); h.Add(BitConverter.SingleToInt32Bits(ts.FixedDeltaTime)); h.Add(world.Scenes.LoadCount);
        parts.Add((NameHash(ClocksPart), h.Value));
        h = new Hasher();
        // Constants and readonly fields are left out. For a readonly reference, this means that
        // changes inside the object it refers to are not seen.
        foreach (var t in ProgramRun.StaticsTypes())
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly) h.AddValue(f.GetValue(null));
        parts.Add((NameHash(StaticsPart), h.Value));
        h = new Hasher();
        foreach (var (k, v) in world.Prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal)) { h.AddValue(k); h.AddValue(v); }
        parts.Add((NameHash(PrefsPart), h.Value));
        var roots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
        {
            // Children are skipped because AddObject reaches them through their root; otherwise
            // they would be hashed twice.
            if (o.transform.parent != null || !o.IsAlive) continue;
            var name = RootName(o, roots);
            h = new Hasher();
            AddObject(ref h, o.transform);
            parts.Add((NameHash(name), h.Value));
        }
        var all = new Hasher();
        foreach (var (n, v) in parts) { all.Add((long)n); all.Add((long)v); }
        return new ReplayCheckpoint(tick, all.Value, parts.ToArray());
    }

    /// <summary>Which part of two checkpoints of the same tick differs, by the names of this world's objects.</summary>
    public static string Difference(World world, ReplayCheckpoint want, ReplayCheckpoint got)
    {
        // Checkpoints hold only hashes of names, so readable names are rebuilt from the world. It
        // therefore has to be the world that got was taken from, still in the same state, or the
        // numbering of equal names may shift.
        var names = new Dictionary<ulong, string> { [NameHash(ClocksPart)] = "the clocks", [NameHash(StaticsPart)] = "the game's statics", [NameHash(PrefsPart)] = "the preferences" };
        var roots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
            if (o.transform.parent == null && o.IsAlive) { var n = RootName(o, roots); names.TryAdd(NameHash(n), "object " + n); }
        var mine = got.Parts.ToDictionary(p => p.Name, p => p.Hash);
        foreach (var (n, hash) in want.Parts)
        {
            // Matched parts are removed, so what is left in mine after the loop exists only in
            // this world. Parts are compared in recorded order, so a difference in the clocks is
            // reported before one in an object.
            if (!mine.Remove(n, out var have)) return $"a recorded object is missing here (name hash {n:x16})";
            if (have != hash) return (names.TryGetValue(n, out var what) ? what : $"name hash {n:x16}") + " differs";
        }
        foreach (var n in mine.Keys) return (names.TryGetValue(n, out var what) ? what : "an object") + " exists here but not in the recording";
        // Reached when the parts match one by one but the overall hashes do not, for example when
        // the same root objects come in another order.
        return "the world differs";
    }

    /// <summary>
    /// Numbers equal root names in the order met: three roots called Rock become Rock, Rock#1 and
    /// Rock#2. Both callers walk world.Objects with the same filter and a fresh dictionary, so they
    /// arrive at the same names.
    /// </summary>
    static string RootName(GameObject o, Dictionary<string, int> seen)
    {
        seen.TryGetValue(o.name, out int k);
        seen[o.name] = k + 1;
        return k == 0 ? o.name : $"{o.name}#{k}";
    }

    /// <summary>
    /// Caches the reflection result per type, as the fields are needed for each behaviour at each
    /// checkpoint. The dictionary is shared by the whole process, hence the lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    static FieldInfo[] PlainFields(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            // Takes public instance fields, inherited ones included, if IsPlain accepts their
            // type. State in private fields, properties, lists or object references does not show
            // up in the hash.
            f = t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(x => IsPlain(x.FieldType)).ToArray();
            s_fields[t] = f;
            return f;
        }
    }
    static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Quaternion);

    /// <summary>
    /// Walks the object and its descendants depth first into one running hash, so a change in a
    /// deep child appears under its root's name. The hasher is a struct and must be passed by ref,
    /// or the additions would be lost in a copy.
    /// </summary>
    static void AddObject(ref Hasher h, Transform t)
    {
        var o = t.gameObject;
        h.AddValue(o.name); h.Add(o.activeSelf ? 1 : 0);
        h.AddValue(t.position); h.AddValue(t.rotation); h.AddValue(t.localScale);
        foreach (var c in o.Components)
            if (c is GameBehaviour b)
            {
                h.AddValue(b.GetType().Name); h.Add(b.enabled ? 1 : 0);
                foreach (var f in PlainFields(b.GetType())) h.AddValue(f.GetValue(b));
            }
        foreach (var child in t.Children) AddObject(ref h, child);
    }

    static ulong NameHash(string s) { var h = new Hasher(); h.AddValue(s); return h.Value; }

    struct Hasher
    {
        public ulong Value;
        /// <summary>
        /// Needed because a default struct would start at zero; hashers therefore have to be made
        /// with new, not default.
        /// </summary>
        public Hasher() { Value = Offset; }
        /// <summary>
        /// Mixes in all eight bytes, lowest first, so a small number such as 1 still goes through
        /// eight rounds.
        /// </summary>
        public void Add(long v) { for (int i = 0; i < 8; i++) { Value ^= (byte)(v >> (8 * i)); Value *= Prime; } }
        public void AddValue(object? v)
        {
            // The order of cases matters: ulong comes before the general primitive case because
            // Convert.ToInt64 throws above long.MaxValue, and enums need their own case because
            // IsPrimitive is false for them.
            switch (v)
            {
                case null: Add(-1); break;
                // The length goes in first so that neighbouring texts cannot run together: "ab"
                // then "c" differs from "a" then "bc". An empty text adds 0, while null adds -1.
                case string s: Add(s.Length); foreach (char c in s) Add(c); break;
                case float f: Add(BitConverter.SingleToInt32Bits(f)); break;
                case double d: Add(BitConverter.DoubleToInt64Bits(d)); break;
                case bool b: Add(b ? 1 : 0); break;
                case Vector2 v2: AddValue(v2.X); AddValue(v2.Y); break;
                case Vector3 v3: AddValue(v3.X); AddValue(v3.Y); AddValue(v3.Z); break;
                case Quaternion q: AddValue(q.X); AddValue(q.Y); AddValue(q.Z); AddValue(q.W); break;
                case ulong u: Add(unchecked((long)u)); break;
                case Enum e: Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                case IConvertible c when v.GetType().IsPrimitive: Add(Convert.ToInt64(c, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: Add(v.GetType().Name.Length); break; // references: only that one is there
            }
        }
    }
}
