using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Wyrmshot.Engine;

/// <summary>
/// State the game keeps across scene loads besides the statics and the preference and settings stores (a world
/// service, a file's contents in memory): a copy is taken when each level starts, put back while the level is watched
/// again, and the copy taken when the watching began is put back after it.
/// </summary>
public static class RunStateKeepers
{
    static readonly SortedDictionary<string, (Func<World, object?> Capture, Action<World, object?> Restore)> s_all = new(StringComparer.Ordinal);

    public static void Add(string name, Func<World, object?> capture, Action<World, object?> restore)
    {
        lock (s_all) s_all[name] = (capture, restore);
    }

    internal static Dictionary<string, object?> Capture(World world)
    {
        lock (s_all) return s_all.ToDictionary(k => k.Key, k => k.Value.Capture(world), StringComparer.Ordinal);
    }

    internal static void Restore(World world, Dictionary<string, object?> states)
    {
        lock (s_all)
            foreach (var (name, keeper) in s_all)
                if (states.TryGetValue(name, out var s)) keeper.Restore(world, s);
    }
}

/// <summary>
/// Where the run stands between two ticks: the program-run statics, the random source, the clocks, the input
/// devices' state and what the keepers hold. Putting it back makes the ticks after it run as they ran the first time.
/// </summary>
internal sealed class RunSnapshot
{
    readonly object?[] _statics;
    readonly Rng.Position _rng;
    readonly FieldCopy _time, _input, _raw;
    readonly bool _cursorVisible;
    readonly CursorLockMode _lock;
    readonly Dictionary<string, object?> _kept;

    static FieldInfo[]? s_staticFields;
    static FieldInfo[] StaticFields => s_staticFields ??= ProgramRun.StaticsTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly).ToArray();

    public RunSnapshot(World world)
    {
        _statics = StaticFields.Select(f => FieldCopy.Clone(f.GetValue(null))).ToArray();
        _rng = Rng.Now;
        _time = new FieldCopy(world.TimeState);
        _input = new FieldCopy(world.Input);
        _raw = new FieldCopy(world.Input.Raw);
        _cursorVisible = world.Screen.cursorVisible;
        _lock = world.Screen.lockState;
        _kept = RunStateKeepers.Capture(world);
    }

    public void Restore(World world)
    {
        var fields = StaticFields;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(null, FieldCopy.Clone(_statics[i]));
        Rng.Restore(_rng);
        _time.Restore();
        // the keepers first: an advertisement put back up holds the game's input, which the input's own copy then matches
        RunStateKeepers.Restore(world, _kept);
        _input.Restore();
        _raw.Restore();
        world.Screen.cursorVisible = _cursorVisible;
        world.Screen.lockState = _lock;
    }
}

/// <summary>The instance fields of one object, collections and arrays copied; put back into the same object.</summary>
internal sealed class FieldCopy
{
    readonly object _target;
    readonly (FieldInfo Field, object? Value)[] _values;

    public FieldCopy(object target)
    {
        _target = target;
        var list = new List<(FieldInfo, object?)>();
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add((f, Clone(f.GetValue(target))));
        _values = list.ToArray();
    }

    public void Restore()
    {
        foreach (var (f, v) in _values)
        {
            var now = f.GetValue(_target);
            if (v is Array a && now is Array n && n.Length == a.Length) Array.Copy(a, n, a.Length);
            else if (IsCollection(v) && now != null && now.GetType() == v!.GetType()) CopyInto(now, v);
            else f.SetValue(_target, Clone(v));
        }
    }

    static bool IsCollection(object? v) => v is IList or IDictionary || (v != null && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>));

    /// <summary>A copy of arrays and collections (their items as they are); other values as they are.</summary>
    public static object? Clone(object? v)
    {
        if (v is Array a) return a.Clone();
        if (!IsCollection(v)) return v;
        var copy = Activator.CreateInstance(v!.GetType())!;
        CopyInto(copy, v);
        return copy;
    }

    static void CopyInto(object into, object from)
    {
        switch (into)
        {
            case IDictionary d:
                d.Clear();
                foreach (DictionaryEntry e in (IDictionary)from) d.Add(e.Key, e.Value);
                break;
            case IList l:
                l.Clear();
                foreach (var x in (IList)from) l.Add(x);
                break;
            default:
                var t = into.GetType();
                t.GetMethod("Clear")!.Invoke(into, null);
                t.GetMethod("UnionWith")!.Invoke(into, [from]);
                break;
        }
    }
}

/// <summary>
/// The level just played, kept from its start so it can be watched again from the completion or failure screen: what
/// the run stood at when the scene loaded and the input of every tick since (only what changed, in the replay file's
/// encoding). A level longer than <see cref="MaxTicks"/> is not kept past that (no replay is offered), so a long level
/// never swells memory. While it is watched the level plays on in-memory copies of the preferences and settings, the
/// keepers' files write nothing and the game's screenshots are not saved; afterwards the run is put back as it stood
/// when the watching began: the screen the player came from, with progress as it was.
/// </summary>
public sealed class LevelReplay : IDisposable
{
    /// <summary>The caption of the outcome screens' button that starts a replay.</summary>
    public const string ButtonCaption = "REPLAY";
    /// <summary>Ticks of a level kept at most: 30 minutes.</summary>
    public const int DefaultMaxTicks = 30 * 60 * 60;
    /// <summary>The speeds a replay is watched at.</summary>
    public static readonly int[] Speeds = [1, 2, 4];
    /// <summary>Ticks run in one drawn frame while leaving a replay early to get back to where it began.</summary>
    public const int CatchUpTicksPerFrame = 600;

    readonly World _world;
    public int MaxTicks { get; set; } = DefaultMaxTicks;

    // the level being kept
    RunSnapshot? _start;
    Dictionary<string, object> _startPrefs = new(StringComparer.Ordinal);
    byte[] _startSettings = [];
    int _scene = -1;
    readonly MemoryStream _buffer = new();
    readonly BinaryWriter _writer;
    int _ticks, _kept, _lastKept;
    bool _tooLong;
    Vector2 _lastMouse;
    readonly Vector2[] _lastPad = new Vector2[3];
    bool _lastPadConnected, _lastFocused;
    int _lastW, _lastH;

    // the replay being watched
    ReplayPlayer? _player;
    RunSnapshot? _back;
    Storage.PreferenceStore? _realPrefs;
    SettingsStore? _realSettings;
    bool _restoringStart;
    bool _gameCursorVisible;
    CursorLockMode _gameCursorLock;

    internal LevelReplay(World world)
    {
        _world = world;
        _writer = new BinaryWriter(_buffer, Encoding.UTF8, leaveOpen: true);
        world.Scenes.Cleared += OnCleared;
    }

    public static LevelReplay? Of(World? world) => world?.Services.Get<LevelReplay>();

    /// <summary>True when the running world's level can be watched again now (the completion and failure screens offer it then).</summary>
    public static bool CanWatchNow => Of(World.CurrentOrNull)?.Available == true;
    /// <summary>True while the running world shows a replay: nothing the player keeps may change.</summary>
    public static bool WatchingNow => Of(World.CurrentOrNull)?.Watching == true;
    /// <summary>Asks for the level just played to be watched again, from the next tick on (the completion or failure screen's button).</summary>
    public static void WatchNow() => Of(World.CurrentOrNull)?.Request();

    public bool Available => _start != null && !_tooLong && _ticks > 0 && !Watching && _scene > 0;
    public bool Watching => _player != null;
    public bool Requested { get; private set; }
    public bool Leaving { get; private set; }
    /// <summary>The speed the replay is watched at (1, 2 or 4).</summary>
    public int Speed { get; set; } = 1;
    /// <summary>Ticks of the level kept so far.</summary>
    public int KeptTicks => _ticks;
    /// <summary>Bytes the kept input takes.</summary>
    public long Bytes => _buffer.Length;
    /// <summary>Ticks of the replay shown so far, of <see cref="LengthTicks"/>.</summary>
    public int WatchedTicks { get; private set; }
    public int LengthTicks => _player?.Recording.TotalTicks ?? 0;

    public void Request() { if (Available) Requested = true; }
    /// <summary>Stops watching: the rest runs unseen to get back to where the watching began.</summary>
    public void Leave() { if (Watching) Leaving = true; }

    void OnCleared(int index)
    {
        if (_restoringStart) { _start!.Restore(_world); return; }
        if (Watching) return;
        _start = new RunSnapshot(_world);
        _startPrefs = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _world.Prefs.Snapshot()) _startPrefs[k] = v;
        _startSettings = _world.PlayerSettings.Serialize();
        _scene = index;
        _buffer.SetLength(0);
        _ticks = _kept = _lastKept = 0;
        _tooLong = false;
        Requested = false;
    }

    public void Dispose()
    {
        _world.Scenes.Cleared -= OnCleared;
        _writer.Dispose();
        _buffer.Dispose();
    }

    /// <summary>Keeps one tick's input of the level (before its logic runs).</summary>
    internal void Keep(RawInput raw)
    {
        if (_start == null || _tooLong || Watching) return;
        if (++_ticks > MaxTicks) { _tooLong = true; _buffer.SetLength(0); _buffer.Capacity = 0; return; }
        var s = _world.Screen;
        bool same = _kept > 0 && raw.Events.Count == 0 && raw.MouseDelta == Vector2.Zero && raw.MousePosition == _lastMouse
            && raw.Gamepad.AsSpan().SequenceEqual(_lastPad) && raw.GamepadConnected == _lastPadConnected && s.focused == _lastFocused
            && s.width == _lastW && s.height == _lastH;
        if (same) return;
        Recording.WriteTick(_writer, _ticks - _lastKept, raw.MousePosition, raw.MouseDelta, raw.GamepadConnected, s.focused, raw.Gamepad, s.width, s.height, CollectionsMarshal.AsSpan(raw.Events));
        _kept++; _lastKept = _ticks;
        _lastMouse = raw.MousePosition; raw.Gamepad.CopyTo(_lastPad, 0); _lastPadConnected = raw.GamepadConnected; _lastFocused = s.focused;
        _lastW = s.width; _lastH = s.height;
    }

    /// <summary>The kept level as a recording (made when the watching begins).</summary>
    Recording ToRecording()
    {
        _writer.Flush();
        var rec = new Recording { TotalTicks = _ticks, Scene = _scene };
        var r = new BinaryReader(new MemoryStream(_buffer.GetBuffer(), 0, (int)_buffer.Length, writable: false), Encoding.UTF8);
        int tick = 0;
        for (int i = 0; i < _kept; i++) rec.Ticks.Add(Recording.ReadTick(r, ref tick, _ticks, m => new FormatException(m)));
        return rec;
    }

    /// <summary>Begins watching: the run as it stands is kept aside and the level loads as it loaded the first time.</summary>
    internal void Begin()
    {
        Requested = false;
        if (!Available) return;
        var rec = ToRecording();
        _back = new RunSnapshot(_world);
        _realPrefs = _world.Prefs;
        _realSettings = _world.Settings;
        var prefs = Storage.PreferenceStore.InMemory();
        _world.Prefs = prefs;
        var settings = SettingsStore.InMemory();
        if (PlayerSettings.Parse(_startSettings) is { } ps) settings.Replace(ps);
        _world.Settings = settings;
        foreach (var (k, v) in _startPrefs)
        {
            if (v is int i) prefs.SetInt(k, i);
            else if (v is float f) prefs.SetFloat(k, f);
            else if (v is string s) prefs.SetString(k, s);
        }
        _player = new ReplayPlayer(rec, verify: false);
        WatchedTicks = 0;
        Leaving = false;
        Speed = Speeds[0];
        try { _world.Audio.StopAll(); } catch (Exception e) { Log.Warn("audio: " + e.Message); }
        _restoringStart = true;
        try { _world.Scenes.LoadNow(_scene); }
        finally { _restoringStart = false; }
        _gameCursorVisible = _world.Screen.cursorVisible;
        _gameCursorLock = _world.Screen.lockState;
    }

    /// <summary>Feeds the watched tick its recorded input (the game's cursor as the level left it).</summary>
    internal void BeforeWatchedTick(GameHost host)
    {
        _world.Screen.cursorVisible = _gameCursorVisible;
        _world.Screen.lockState = _gameCursorLock;
        var raw = _world.Input.Raw;
        raw.EndFrame();
        _player!.BeforeTick(host, raw, ++WatchedTicks);
    }

    /// <summary>After a watched tick: the pointer stays free for the bar's buttons; true once the replay is over.</summary>
    internal bool AfterWatchedTick()
    {
        _gameCursorVisible = _world.Screen.cursorVisible;
        _gameCursorLock = _world.Screen.lockState;
        _world.Screen.cursorVisible = true;
        _world.Screen.lockState = CursorLockMode.None;
        return WatchedTicks >= _player!.Recording.TotalTicks;
    }

    /// <summary>The replay is over: the run goes back to where the watching began, on the player's own stores.</summary>
    internal void End()
    {
        _player = null;
        Leaving = false;
        _world.Prefs = _realPrefs!;
        _world.Settings = _realSettings!;
        _back!.Restore(_world);
        _back = null;
        // what the player pressed and let go while watching went to the bar: nothing is left held from before
        _world.Input.Raw.ReleaseAll();
        try { _world.Audio.StopAll(); } catch (Exception e) { Log.Warn("audio: " + e.Message); }
    }
}

/// <summary>
/// The small bar over a replay being watched: "REPLAY", the speed buttons, the time watched and a way out (Escape
/// too). It reads the player's own input, never the replayed one, and is drawn over everything the level draws.
/// </summary>
public static class ReplayBar
{
    public const string Title = "REPLAY", Back = "BACK  (Esc)";
    const int Depth = -3000;

    /// <summary>The bar, the speed buttons and the back button on a screen of the given size.</summary>
    public static (Rect Bar, Rect[] Speeds, Rect Back) Layout(float w, float h)
    {
        float bh = MathF.Max(34f, 0.06f * MathF.Min(h, w * 0.75f));
        float bw = MathF.Min(w - 16f, bh * 15f);
        // on a wide screen the bar fits at the top between the level's clock and its pause button; on a narrower
        // one it goes below the top corners' plates (they end by 0.245H), so the clock stays readable
        float y = w / h >= 1.6f ? 8f : 0.135f * h + MathF.Min(0.11f * h, 0.0825f * w) + 0.01f * h;
        var bar = new Rect((w - bw) / 2f, y, bw, bh);
        float pad = bh * 0.14f, bs = bh - 2 * pad;
        float x = bar.x + bw * 0.27f;
        var speeds = new Rect[LevelReplay.Speeds.Length];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = new Rect(x + i * (bs * 1.3f + pad), bar.y + pad, bs * 1.3f, bs);
        var back = new Rect(bar.xMax - pad - bw * 0.26f, bar.y + pad, bw * 0.26f, bs);
        return (bar, speeds, back);
    }

    /// <summary>The player's presses on the bar this tick (and Escape).</summary>
    public static void HandleInput(LevelReplay replay, RawInput live, float w, float h)
    {
        var (_, speeds, back) = Layout(w, h);
        foreach (var e in live.Events)
        {
            if (e.Kind == RawEventKind.KeyDown && e.Key == KeyCode.Escape) { replay.Leave(); continue; }
            bool press = (e.Kind == RawEventKind.MouseDown && e.Button == 0) || e.Kind == RawEventKind.TouchBegan;
            if (!press) continue;
            if (back.Contains(e.Position)) replay.Leave();
            for (int i = 0; i < speeds.Length; i++) if (speeds[i].Contains(e.Position)) replay.Speed = LevelReplay.Speeds[i];
        }
    }

    public static void Draw(LevelReplay replay, Gui.GuiDisplayList list, Vector2 pointer, float w, float h)
    {
        var (bar, speeds, back) = Layout(w, h);
        var items = list.Items;
        int font = Math.Max(12, (int)(bar.height * 0.42f));
        items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Fill, Rect = bar, Color = new Color(0.03f, 0.035f, 0.045f, 0.86f), Depth = Depth, Style = "replay.bar" });
        items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Fill, Rect = new Rect(bar.x, bar.yMax - 3f, bar.width * Progress(replay), 3f), Color = new Color(0.95f, 0.3f, 0.2f, 1f), Depth = Depth, Style = "replay.bar" });
        var red = new Color(0.98f, 0.36f, 0.26f, 1f);
        float dot = bar.height * 0.26f;
        items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Fill, Rect = new Rect(bar.x + bar.height * 0.35f, bar.center.Y - dot / 2f, dot, dot), Color = red, Depth = Depth, Style = "replay.bar" });
        Text(items, new Rect(bar.x + bar.height * 0.35f + dot * 1.8f, bar.y, bar.width * 0.2f, bar.height), Title, font, red, TextAnchor.MiddleLeft);
        for (int i = 0; i < speeds.Length; i++)
        {
            int sp = LevelReplay.Speeds[i];
            bool on = replay.Speed == sp, hover = speeds[i].Contains(pointer);
            items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Fill, Rect = speeds[i], Color = on ? new Color(0.95f, 0.78f, 0.3f, 1f) : hover ? new Color(0.32f, 0.34f, 0.4f, 1f) : new Color(0.18f, 0.19f, 0.23f, 1f), Depth = Depth, Style = "replay.speed" });
            Text(items, speeds[i], SpeedText(sp), font, on ? new Color(0.08f, 0.08f, 0.1f, 1f) : Color.White, TextAnchor.MiddleCenter);
        }
        float tx = speeds[^1].xMax + bar.height * 0.3f;
        Text(items, new Rect(tx, bar.y, back.x - tx - 4f, bar.height), Clock(replay.WatchedTicks) + " / " + Clock(replay.LengthTicks), font, new Color(0.8f, 0.82f, 0.86f, 1f), TextAnchor.MiddleCenter);
        items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Fill, Rect = back, Color = back.Contains(pointer) ? new Color(0.55f, 0.2f, 0.16f, 1f) : new Color(0.34f, 0.14f, 0.12f, 1f), Depth = Depth, Style = "replay.back" });
        Text(items, back, replay.Leaving ? "RETURNING" : Back, font, Color.White, TextAnchor.MiddleCenter);
    }

    public static string SpeedText(int speed) => speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";

    static float Progress(LevelReplay r) => r.LengthTicks == 0 ? 0f : Math.Clamp(r.WatchedTicks / (float)r.LengthTicks, 0f, 1f);

    static string Clock(int ticks)
    {
        int s = ticks / 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    static void Text(List<Gui.GuiCommand> items, Rect r, string text, int size, Color c, TextAnchor a) =>
        items.Add(new Gui.GuiCommand { Kind = Gui.GuiCommandKind.Text, Rect = r, Text = text, FontSize = size, Color = c, Alignment = a, Depth = Depth, Style = "replay.text" });
}
