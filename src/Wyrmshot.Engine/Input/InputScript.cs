using System.Globalization;
using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// Timed input from a text file, for demos and for driving the game in a real window. One event a line:
/// <code>
/// # time in seconds (or @frame), then the event
/// 0.5  key down W          | key up W | key tap Escape
/// 1.0  mouse move 640 360  (pixels from the top-left)  | mouse by 30 -4 (relative look)
/// 1.2  mouse down 0        | mouse up 0 | click 640 360 (move, press, release on the next frame)
/// 1.5  scroll 1
/// 2.0  touch down 1 100 600 | touch move 1 120 600 | touch up 1
/// @300 screenshot shots/x.png   (the host takes it)   | quit
/// </code>
/// </summary>
public sealed class InputScript : IInputSource
{
    public enum Kind { KeyDown, KeyUp, KeyTap, MouseMove, MouseBy, MouseDown, MouseUp, Click, Scroll, TouchDown, TouchMove, TouchUp, Screenshot, Quit }
    public readonly record struct Step(double Time, int Frame, Kind Kind, KeyCode Key, Vector2 Vec, int Num, string? Text, int Line);

    readonly List<Step> _steps;
    int _next;
    readonly List<(int Frame, Action<RawInput> Act)> _later = new();
    /// <summary>Host actions the script asks for (screenshot path, quit).</summary>
    public event Action<Step>? HostAction;
    public bool Finished => _next >= _steps.Count && _later.Count == 0;
    public IReadOnlyList<Step> Steps => _steps;

    InputScript(List<Step> steps) => _steps = steps;

    /// <summary>The largest script read (a demo of hours is far below it).</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Reads a script file; a missing, unreadable, oversized or bad file throws a <see cref="FormatException"/> naming it.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = Storage.BoundedFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the input script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(string text, string name = "input script")
    {
        var steps = new List<Step>();
        int lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string why) => new($"{name}:{lineNo}: {why}: \"{Storage.BoundedFile.Excerpt(rawLine.Trim())}\"");
            double time = -1; int frame = -1;
            if (parts[0].StartsWith('@'))
            {
                if (!int.TryParse(parts[0].AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out frame) || frame < 0) throw Bad("bad frame number");
            }
            else if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out time) || time < 0 || double.IsNaN(time) || double.IsInfinity(time)) throw Bad("a line starts with a time in seconds or @frame");
            if (parts.Length < 2) throw Bad("missing event");
            float F(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw Bad($"expected a number at word {i + 1}");
            int I(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw Bad($"expected an integer at word {i + 1}");
            KeyCode Key(int i) => i < parts.Length && Enum.TryParse<KeyCode>(parts[i], true, out var k) && k is not KeyCode.None and not KeyCode.Count && Enum.IsDefined(k) ? k : throw Bad("unknown key");
            string verb = parts[1].ToLowerInvariant();
            string sub = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
            Step S(Kind k, KeyCode key = KeyCode.None, Vector2 v = default, int num = 0, string? txt = null) => new(time, frame, k, key, v, num, txt, lineNo);
            Step step = verb switch
            {
                "key" => sub switch { "down" => S(Kind.KeyDown, Key(3)), "up" => S(Kind.KeyUp, Key(3)), "tap" => S(Kind.KeyTap, Key(3)), _ => throw Bad("key down|up|tap KEY") },
                "mouse" => sub switch
                {
                    "move" => S(Kind.MouseMove, v: new Vector2(F(3), F(4))),
                    "by" => S(Kind.MouseBy, v: new Vector2(F(3), F(4))),
                    "down" => S(Kind.MouseDown, num: Button(I(3))),
                    "up" => S(Kind.MouseUp, num: Button(I(3))),
                    _ => throw Bad("mouse move X Y|by DX DY|down B|up B"),
                },
                "click" => S(Kind.Click, v: new Vector2(F(2), F(3))),
                "scroll" => S(Kind.Scroll, v: new Vector2(0, F(2))),
                "touch" => sub switch
                {
                    "down" => S(Kind.TouchDown, v: new Vector2(F(4), F(5)), num: Finger(I(3))),
                    "move" => S(Kind.TouchMove, v: new Vector2(F(4), F(5)), num: Finger(I(3))),
                    "up" => S(Kind.TouchUp, num: Finger(I(3))),
                    _ => throw Bad("touch down|move|up FINGER [X Y]"),
                },
                "screenshot" => parts.Length > 2 ? S(Kind.Screenshot, txt: parts[2]) : throw Bad("screenshot PATH"),
                "quit" => S(Kind.Quit),
                _ => throw Bad("unknown event"),
            };
            steps.Add(step);
            int Button(int b) => b is >= 0 and <= 4 ? b : throw Bad("mouse buttons are 0 to 4");
            int Finger(int f) => f is >= 0 and <= 31 ? f : throw Bad("fingers are 0 to 31");
        }
        // stable: by time/frame as written; steps with frames and times may mix, each is checked on its own
        return new InputScript(steps);
    }

    public void Poll(RawInput raw, int frame, double seconds)
    {
        for (int i = 0; i < _later.Count; i++)
            if (_later[i].Frame <= frame) { _later[i].Act(raw); _later.RemoveAt(i--); }
        while (_next < _steps.Count)
        {
            var s = _steps[_next];
            bool due = s.Frame >= 0 ? frame >= s.Frame : seconds + 1e-9 >= s.Time;
            if (!due) break;
            _next++;
            switch (s.Kind)
            {
                case Kind.KeyDown: raw.KeyDown(s.Key); break;
                case Kind.KeyUp: raw.KeyUp(s.Key); break;
                case Kind.KeyTap: raw.KeyDown(s.Key); var k = s.Key; _later.Add((frame + 1, r => r.KeyUp(k))); break;
                case Kind.MouseMove: raw.MoveMouseTo(s.Vec); break;
                case Kind.MouseBy: raw.MoveMouseBy(s.Vec); break;
                case Kind.MouseDown: raw.MouseDown(s.Num); break;
                case Kind.MouseUp: raw.MouseUp(s.Num); break;
                case Kind.Click: raw.MoveMouseTo(s.Vec); raw.MouseDown(0); _later.Add((frame + 1, r => r.MouseUp(0))); break;
                case Kind.Scroll: raw.Scroll(s.Vec.Y); break;
                case Kind.TouchDown: raw.TouchBegin(s.Num, s.Vec); break;
                case Kind.TouchMove: raw.TouchMove(s.Num, s.Vec); break;
                case Kind.TouchUp: raw.TouchEnd(s.Num); break;
                case Kind.Screenshot: case Kind.Quit: HostAction?.Invoke(s); break;
            }
        }
    }
}
