using System.Numerics;
using System.Text;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>What a playthrough bot does and when it gives up.</summary>
public sealed record PlaythroughOptions
{
    /// <summary>No input at all after the opening pages: the run must end on the failure screen.</summary>
    public bool Idle { get; init; }
    /// <summary>Rifle chosen before the level loads ("GunSelect": 0 hunting, 1 semi-automatic, 2 sniper).</summary>
    public int Rifle { get; init; }
    /// <summary>With the sniper rifle: zoom in (Fire2) before taking a shot at a target farther than <see cref="ZoomBeyond"/>.</summary>
    public bool Zoom { get; init; }
    public float ZoomBeyond { get; init; } = 45f;
    /// <summary>Component type a target carries on its root (a health component such as <see cref="Status1"/>).</summary>
    public Type TargetType { get; init; } = typeof(TargetHealth);
    /// <summary>When set, only objects with this tag (and the target type) are targets.</summary>
    public string? TargetTag { get; init; }
    /// <summary>Targets farther than this are not aimed at, metres.</summary>
    public float MaxRange { get; init; } = 260f;
    /// <summary>Fastest turn of the view, degrees a frame (a quick flick of the mouse).</summary>
    public float MaxTurnPerFrame { get; init; } = 6f;
    /// <summary>Give up after this much game time.</summary>
    public float MaxGameSeconds { get; init; } = 420f;
    /// <summary>Retained buttons pressed on opening pages when their name or text contains one of these (case-insensitive).</summary>
    public string[] PageButtons { get; init; } = ["play", "start", "continue"];
    /// <summary>Preferences written before the scene loads (progress keys, banked score...).</summary>
    public IReadOnlyDictionary<string, int> Prefs { get; init; } = new Dictionary<string, int>();
    /// <summary>The level is won (default: any level clock's completion screen showed).</summary>
    public Func<World, bool>? Completed { get; init; }
    /// <summary>The level is lost (default: any level clock's failure screen showed).</summary>
    public Func<World, bool>? Failed { get; init; }
    /// <summary>Called after every frame; return true to stop the run there (screenshots, extra checks).</summary>
    public Func<GameHost, bool>? EachFrame { get; init; }
    /// <summary>Frames to keep running after the outcome (so the outcome screen is drawn and settles).</summary>
    public int FramesAfterOutcome { get; init; } = 5;
}

/// <summary>How a playthrough ended.</summary>
/// <param name="Completed">the completion screen was reached</param>
/// <param name="Failed">the failure screen was reached</param>
/// <param name="GameSeconds">game time (Time.time) when the outcome showed, or when the run gave up</param>
/// <param name="Kills">kills the score counted</param>
/// <param name="ShotsHeld">frames the fire button was held</param>
/// <param name="Log">a short account of the run (pages pressed, targets taken), for failing assertions</param>
public sealed record PlaythroughResult(bool Completed, bool Failed, float GameSeconds, int Kills, int ShotsHeld, int Frames, string Log)
{
    public override string ToString() =>
        $"completed={Completed} failed={Failed} at {GameSeconds:F1} s, kills={Kills}, fire frames={ShotsHeld}, frames={Frames}\n{Log}";
}

/// <summary>
/// Plays a scene of a content build headless, through the real input path: it presses past the opening pages with
/// clicks at their buttons, then every frame turns the view toward the nearest live target in sight by moving the
/// mouse ("Mouse X"/"Mouse Y"), leading a moving target by the bullet's flight time, and holds Fire1 while the
/// crosshair is on it. An idle run presses the pages and then does nothing.
/// <code>
/// var r = PlaythroughBot.Play("campaign", 2, new() { TargetType = typeof(Status1) });
/// Assert.True(r.Completed, r.ToString());
/// </code>
/// Use <see cref="Open"/> and <see cref="Bot"/> directly to drive a host yourself (screenshots at chosen moments).
/// </summary>
public static class PlaythroughBot
{
    /// <summary>Plays scene <paramref name="sceneIndex"/> of build <paramref name="build"/> until it is won, lost or the time runs out.</summary>
    public static PlaythroughResult Play(string build, int sceneIndex, PlaythroughOptions? options = null)
    {
        var o = options ?? new PlaythroughOptions();
        using var host = Open(build, sceneIndex, o);
        return new Bot(host, o).Run();
    }

    /// <summary>
    /// A host over the repository's content with the game's content made in code, scene loaded, preferences set first.
    /// Headless unless a <paramref name="backend"/> is given (a window's backend, for screenshots of a playthrough).
    /// </summary>
    public static GameHost Open(string build, int sceneIndex, PlaythroughOptions? options = null, Action<HostOptions>? configure = null, IBackend? backend = null)
    {
        var o = options ?? new PlaythroughOptions();
        var host = TestHost.Content(build, sceneIndex, configure, backend);
        Wyrmshot.Engine.Prefs.SetInt("GunSelect", o.Rifle);
        foreach (var (k, v) in o.Prefs) Wyrmshot.Engine.Prefs.SetInt(k, v);
        return host.Start();
    }

    /// <summary>
    /// The scene loaded and in play (the player's input live and, in a level, its clock running): an idle bot presses
    /// past the opening pages and waits out an opening flight.
    /// </summary>
    public static GameHost OpenInPlay(string build, int sceneIndex, Action<HostOptions>? configure = null)
    {
        var host = Open(build, sceneIndex, null, configure);
        var bot = new Bot(host, new PlaythroughOptions { Idle = true });
        // a few frames first: level 1 puts the player and its clock away for its opening flight only once it has started
        for (int i = 0; i < 5; i++) bot.Step();
        for (int i = 0; i < 2000 && !InPlay(host); i++) bot.Step();
        if (!InPlay(host)) throw new InvalidOperationException($"scene {sceneIndex} of {build} never came into play");
        host.RunFrames(3);
        return host;
    }

    static bool InPlay(GameHost host) =>
        EngineObject.FindObjectsOfType<FPSInputController>().Any(p => p.isActiveAndEnabled) &&
        (host.World.Scenes.CurrentName.StartsWith("hunt.") ||
         EngineObject.FindObjectsOfType<GameBehaviour>().Any(c => c.isActiveAndEnabled && LevelOutcome.IsClock(c.GetType())));

    /// <summary>The bot over a host: <see cref="Step"/> one frame at a time, or <see cref="Run"/> to the end.</summary>
    public sealed class Bot
    {
        readonly GameHost _host;
        readonly PlaythroughOptions _o;
        readonly StringBuilder _log = new();
        readonly Dictionary<Component, (Vector3 pos, float time)> _seen = new(ReferenceEqualityComparer.Instance);
        Component? _target;
        bool _fireHeld, _zoomed, _breathHeld;
        int _fireFrames, _frames;
        float _nextPagePress;
        int _scene;

        public Bot(GameHost host, PlaythroughOptions options)
        {
            _host = host;
            _o = options;
            _scene = host.World.Scenes.CurrentIndex;
        }

        public World World => _host.World;
        /// <summary>The target aimed at now (a component of <see cref="PlaythroughOptions.TargetType"/>), or null.</summary>
        public Component? Target => _target;
        /// <summary>Angle between the view and the aim point before this frame's turn, degrees (NaN without a target).</summary>
        public float AimError { get; private set; } = float.NaN;
        public bool Completed => (_o.Completed ?? LevelOutcome.Completed)(World);
        public bool Failed => (_o.Failed ?? LevelOutcome.Failed)(World);

        /// <summary>Runs frames until the outcome (plus a few frames) or the time limit.</summary>
        public PlaythroughResult Run()
        {
            float outcomeAt = -1f;
            int after = 0;
            while (!_host.Quit)
            {
                Step();
                if (_o.EachFrame?.Invoke(_host) == true) break;
                if (outcomeAt < 0f && (Completed || Failed))
                {
                    outcomeAt = Time.time;
                    Note($"outcome at {outcomeAt:F1} s: {(Completed ? "completed" : "failed")}");
                    ReleaseFire();
                }
                if (outcomeAt >= 0f && ++after > _o.FramesAfterOutcome) break;
                if (outcomeAt < 0f && Time.time > _o.MaxGameSeconds) { Note("gave up: time limit"); break; }
                if (World.Scenes.CurrentIndex != _scene) { Note($"scene changed to {World.Scenes.CurrentIndex}"); break; }
            }
            return new PlaythroughResult(Completed, Failed, outcomeAt >= 0f ? outcomeAt : Time.time, Score.kills, _fireFrames, _frames, _log.ToString());
        }

        /// <summary>One frame: press a page button, or aim and fire, then run the frame.</summary>
        public void Step()
        {
            _frames++;
            var input = PlayerInput();
            bool over = Completed || Failed;
            // the outcome screens are left alone: their buttons move on to other scenes
            if (input == null) { if (!over) PressPages(); }
            else if (!_o.Idle && !over) Hunt(input);
            _host.Step();
        }

        /// <summary>The player's input component when it is live (the level is in play), or null.</summary>
        static FPSInputController? PlayerInput()
        {
            var p = EngineObject.FindObjectOfType<FPSInputController>();
            return p != null && p.isActiveAndEnabled ? p : null;
        }

        // ------------------------------------------------------------ pages
        void PressPages()
        {
            if (Time.unscaledTime < _nextPagePress) return;
            foreach (var b in EngineObject.FindObjectsOfType<UIButton>())
            {
                if (!b.isActiveAndEnabled || !b.interactable || !Matches(b)) continue;
                _nextPagePress = Time.unscaledTime + 0.5f;
                Note($"{Time.time:F1} s: pressed page button \"{b.gameObject.name}\"");
                ClickAt(b.PixelRect.center);
                return;
            }
            foreach (var (timer, rect) in LevelOutcome.ObjectivePages(World))
            {
                _nextPagePress = Time.unscaledTime + 0.5f;
                Note($"{Time.time:F1} s: pressed the objective page of {timer.GetType().Name}");
                ClickAt(rect.center);
                return;
            }
        }

        bool Matches(UIButton b) =>
            _o.PageButtons.Any(w => b.gameObject.name.Contains(w, StringComparison.OrdinalIgnoreCase) || b.text.Contains(w, StringComparison.OrdinalIgnoreCase));

        /// <summary>A real click: the mouse moves there, goes down in this frame and up in the next.</summary>
        void ClickAt(Vector2 p)
        {
            _host.Input.MoveMouseTo(p);
            _host.Input.MouseDown(0);
            _host.Step();
            _frames++;
            _host.Input.MouseUp(0);
        }

        // ------------------------------------------------------------ hunting
        void Hunt(FPSInputController input)
        {
            var fps = input.GetComponent<FirstPersonController>();
            var cam = fps?.bodyCamera;
            if (fps == null || cam == null || !cam.isActiveAndEnabled) { ReleaseFire(); return; }
            var eye = cam.transform.position;
            if (!Valid(_target, eye)) _target = Nearest(eye);
            if (_target == null) { ReleaseFire(); HoldBreath(false); Unzoom(input); AimError = float.NaN; return; }

            var (aim, size) = AimPoint(_target);
            float dist = Vector3.Distance(eye, aim);
            var gun = input.GetComponent<ChangeWeapon>()?.CurrentGun;
            float speed = gun?.Bullets?.GetComponent<Bullet>()?.speed ?? 320f;
            aim += Velocity(_target) * (dist / speed);

            if (_o.Zoom && gun != null && gun.ZoomFOVLists.Length > 0 && gun.GunState != Gun.Reloading)
            {
                _zoomed = gun.Zooming;   // a reload drops the zoom
                if (!_zoomed && dist > _o.ZoomBeyond) { TapFire2(); _zoomed = true; Note($"{Time.time:F1} s: zoom in"); }
                else if (_zoomed && dist <= _o.ZoomBeyond * 0.8f) Unzoom(input);
            }

            var want = Vector3.Normalize(aim - eye);
            var have = cam.transform.forward;
            float dYaw = Mathx.DeltaAngle(Yaw(have), Yaw(want));
            float dPitch = Pitch(want) - Pitch(have);
            float err = MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
            AimError = err;
            float step = MathF.Min(1f, _o.MaxTurnPerFrame / MathF.Max(err, 1e-4f));
            // the view turns by mouse counts × the input's axis scale × the kit's degrees per unit × the player's
            // sensitivity × the rifle's multiplier
            var ks = KitSettings.Current;
            float counts = World.Input.MouseAxisScale * fps.lookDegreesPerUnit * ks.mouseSensitivity;
            float kx = counts * fps.sensitivityX;
            float ky = counts * fps.sensitivityY * (ks.invertY ? -1f : 1f);
            if (kx > 1e-5f && MathF.Abs(ky) > 1e-5f)
                _host.Input.MoveMouseBy(new Vector2(dYaw * step / kx, dPitch * step / ky));

            // on target: within two fifths of the zone's smallest size as seen from here
            float tolerance = MathF.Atan2(size * 0.4f, dist) * Mathx.Rad2Deg;
            bool clear = InSight(eye, aim, _target);
            // zoomed in, the aim sways: hold the breath (Left Shift) while closing on the mark
            HoldBreath(_zoomed && err <= tolerance * 4f);
            bool settled = !_zoomed || gun == null || MathF.Abs(cam.fieldOfView - gun.ZoomFOVLists[0]) < 8f;
            if (err <= tolerance && clear && settled) HoldFire();
            else ReleaseFire();
        }

        bool Valid(Component? t, Vector3 eye)
        {
            if (t == null || !t.Exists() || !t.gameObject.activeInHierarchy) return false;
            if (t is TargetHealth h && !h.IsLiving) return false;
            var (aim, _) = AimPoint(t);
            return Vector3.Distance(eye, aim) <= _o.MaxRange && InSight(eye, aim, t);
        }

        Component? Nearest(Vector3 eye)
        {
            Component? best = null;
            float bestD = float.MaxValue;
            foreach (var c in EngineObject.FindObjectsOfType<Component>())
            {
                if (!_o.TargetType.IsInstanceOfType(c)) continue;
                if (_o.TargetTag != null && c.gameObject.tag != _o.TargetTag) continue;
                if (!Valid(c, eye)) continue;
                float d = Vector3.Distance(eye, c.transform.position);
                if (d < bestD) { bestD = d; best = c; }
            }
            if (best != null && best != _target) Note($"{Time.time:F1} s: target {best.gameObject.name} at {bestD:F0} m");
            return best;
        }

        /// <summary>Middle of the target's largest hit-zone collider (its body) and that zone's smallest size.</summary>
        public static (Vector3 point, float size) AimPoint(Component t)
        {
            Bounds? best = null;
            float vol = -1f;
            foreach (var z in t.gameObject.GetComponentsInChildren<HitReceiver>())
            {
                var col = z.gameObject.GetComponent<Collider>();
                if (col == null || !col.enabled) continue;
                var b = col.bounds;
                float v = b.size.X * b.size.Y * b.size.Z;
                if (v > vol) { vol = v; best = b; }
            }
            if (best is { } bb) return (bb.center, MathF.Max(0.2f, MathF.Min(bb.size.X, MathF.Min(bb.size.Y, bb.size.Z))));
            return (t.transform.position + Vector3.UnitY, 0.6f);
        }

        Vector3 Velocity(Component t)
        {
            var now = (t.transform.position, Time.time);
            var v = Vector3.Zero;
            if (_seen.TryGetValue(t, out var last) && now.time > last.time + 1e-4f) v = (now.position - last.pos) / (now.time - last.time);
            if (!_seen.ContainsKey(t) || now.time - last.time >= 0.1f) _seen[t] = now;
            return v;
        }

        /// <summary>Nothing solid between the eye and the aim point except the target itself.</summary>
        public static bool InSight(Vector3 eye, Vector3 aim, Component t)
        {
            var dir = aim - eye;
            float len = dir.Length();
            if (len < 1e-3f) return true;
            dir /= len;
            var start = eye + dir * 0.6f;
            if (!Physics.Raycast(start, dir, out var hit, len - 0.6f)) return true;
            var hitT = hit.transform;
            return hitT != null && (hitT == t.transform || hitT.IsChildOf(t.transform));
        }

        void HoldFire()
        {
            _fireFrames++;
            if (_fireHeld) return;
            _host.Input.MouseDown(0);
            _fireHeld = true;
        }

        void ReleaseFire()
        {
            if (!_fireHeld) return;
            _host.Input.MouseUp(0);
            _fireHeld = false;
        }

        void HoldBreath(bool hold)
        {
            if (hold == _breathHeld) return;
            if (hold) _host.Input.KeyDown(KeyCode.LeftShift);
            else _host.Input.KeyUp(KeyCode.LeftShift);
            _breathHeld = hold;
        }

        void TapFire2()
        {
            _host.Input.MouseDown(1);
            _host.Step();
            _frames++;
            _host.Input.MouseUp(1);
        }

        void Unzoom(FPSInputController input)
        {
            if (!_zoomed) return;
            _zoomed = false;
            if (input.GetComponent<ChangeWeapon>()?.CurrentGun is { Zooming: true }) TapFire2();
        }

        static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        /// <summary>Positive looks down, as the kit counts pitch.</summary>
        static float Pitch(Vector3 d) => -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathx.Rad2Deg;

        void Note(string s) { if (_log.Length < 6000) _log.AppendLine(s); }
    }
}
