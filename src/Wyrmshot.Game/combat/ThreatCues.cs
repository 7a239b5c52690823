using System.Globalization;
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>Where a threat is from the player's view.</summary>
public enum ThreatSide { Ahead, Left, Right, Behind }

public enum ThreatKind { DragonAttack, DragonFire, Charger }

/// <summary>
/// Warns the player of what is coming for them: when a dragon starts an attack run or breathes fire, and when a
/// charger comes within 30 m, a marker at the edge of the screen points to it (left, right or behind) while the
/// threat lasts, and a warning sound plays from its side. The health bar flashes when the player is hurt. With
/// captions on, the sounds that matter (the cues, a dragon's roar and fire, a charger's growl, the low-time beeps)
/// are written at the bottom of the screen with their direction. Kept across scene loads, created by the game.
/// </summary>
public class ThreatCues : GameBehaviour
{
    public const float ChargerRange = 30f, ChargerLeaveRange = 33f;
    /// <summary>Seconds a marker stays at least, and a caption stays.</summary>
    public const float MarkerSeconds = 2f, CaptionSeconds = 3f, FlashSeconds = 0.6f;
    /// <summary>Half the angle, degrees, in which a threat counts as ahead (no edge marker).</summary>
    public const float AheadHalfAngle = 45f;
    public const int Depth = -30, MaxCaptions = 4;
    public const string CueClip = "threat_cue";

    /// <summary>A marker on screen now: its threat, side and the time it was raised.</summary>
    public readonly record struct Marker(ThreatKind Kind, ThreatSide Side, Rect Rect);

    sealed class Threat
    {
        public required Component Source;
        public ThreatKind Kind;
        public bool Active;
        public float RaisedAt = float.NegativeInfinity;
    }

    sealed record Caption(string Text, float At);

    readonly List<Threat> _threats = new();
    readonly List<Caption> _captions = new();
    readonly HashSet<Voice> _heard = new(ReferenceEqualityComparer.Instance);
    readonly List<Marker> _markers = new();
    long _generation = -1;
    int _scanFrame = -1000;
    FirstPersonController? _player;
    int _playerSought = -1000;
    AudioSource? _voice;
    float _lastHp = float.NaN, _flashAt = float.NegativeInfinity;

    /// <summary>The markers drawn in the last repaint.</summary>
    public IReadOnlyList<Marker> Markers => _markers;
    /// <summary>The captions on screen now, newest last.</summary>
    public IEnumerable<string> Captions => _captions.Select(c => c.Text);
    public bool HealthFlashing => Now - _flashAt < FlashSeconds;

    static float Now => Time.unscaledTime;
    static PlayerSettings P => World.Current.PlayerSettings;

    /// <summary>The side of a point from an eye at <paramref name="eye"/> looking along <paramref name="forward"/> (level: heights do not count).</summary>
    public static ThreatSide SideOf(Vector3 eye, Vector3 forward, Vector3 point)
    {
        var d = point - eye;
        float look = MathF.Atan2(forward.X, forward.Z), at = MathF.Atan2(d.X, d.Z);
        float a = (at - look) * 180f / MathF.PI;
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        if (MathF.Abs(a) <= AheadHalfAngle) return ThreatSide.Ahead;
        if (MathF.Abs(a) >= 180f - AheadHalfAngle) return ThreatSide.Behind;
        return a > 0f ? ThreatSide.Right : ThreatSide.Left;
    }

    static string Name(ThreatSide s) => s switch { ThreatSide.Left => "left", ThreatSide.Right => "right", ThreatSide.Behind => "behind", _ => "ahead" };

    (Vector3 Eye, Vector3 Forward)? View()
    {
        // looked up again at most twice a second while there is none in play (a search walks every object)
        if ((!_player.Exists() || !_player.isActiveAndEnabled) && Time.frameCount - _playerSought >= 30)
        {
            _playerSought = Time.frameCount;
            _player = FindObjectOfType<FirstPersonController>();
        }
        if (_player == null || !_player.gameObject.activeInHierarchy) return null;
        var eye = _player.bodyCamera.Exists() ? _player.bodyCamera.transform : _player.transform;
        return (eye.position, eye.forward);
    }

    protected override void Update()
    {
        var w = World.Current;
        if (w.Scenes.Generation != _generation)
        {
            _generation = w.Scenes.Generation;
            _threats.Clear(); _captions.Clear(); _heard.Clear();
            _player = null; _playerSought = -1000; _lastHp = float.NaN; _flashAt = float.NegativeInfinity;
            _scanFrame = -1000;
        }
        var view = View();
        if (view == null) return;
        // menus and outcome screens have no player: nothing to look for there
        if (Time.frameCount - _scanFrame >= 30) { _scanFrame = Time.frameCount; Scan(); }
        var (eye, forward) = view.Value;
        foreach (var t in _threats)
        {
            bool now = t.Source.Exists() && IsActive(t, eye);
            if (now && !t.Active) Raise(t, eye, forward);
            t.Active = now;
        }
        HearVoices(eye, forward);
        float hp = health.hp;
        if (hp < _lastHp - 1e-4f) _flashAt = Now;
        _lastHp = hp;
        _captions.RemoveAll(c => Now - c.At > CaptionSeconds);
    }

    /// <summary>Finds the creatures that can threaten the player (new ones come with spawners).</summary>
    void Scan()
    {
        void Add(Component c, ThreatKind k)
        {
            foreach (var t in _threats) if (ReferenceEquals(t.Source, c) && t.Kind == k) return;
            _threats.Add(new Threat { Source = c, Kind = k });
        }
        _threats.RemoveAll(t => !t.Source.Exists());
        foreach (var d in FindObjectsOfType<dragonattack>()) { Add(d, ThreatKind.DragonAttack); Add(d, ThreatKind.DragonFire); }
        foreach (var d in FindObjectsOfType<dragonsattackmore>()) { Add(d, ThreatKind.DragonAttack); Add(d, ThreatKind.DragonFire); }
        foreach (var a in FindObjectsOfType<AI>()) Add(a, ThreatKind.Charger);
    }

    static bool IsActive(Threat t, Vector3 eye)
    {
        var c = t.Source;
        if (c is not Behaviour b || !b.isActiveAndEnabled) return false;
        switch (c)
        {
            case dragonattack d:
                if (!d.target.Exists()) return false;
                return t.Kind == ThreatKind.DragonAttack || dragonattack.count == 1 && d.Distance < dragonattack.Range;
            case dragonsattackmore m:
                if (!m.target.Exists()) return false;
                return t.Kind == ThreatKind.DragonAttack || !m.attack && m.dist < dragonattack.Range;
            case AI:
                float dist = Vector3.Distance(c.transform.position, eye);
                return dist < (t.Active ? ChargerLeaveRange : ChargerRange);
        }
        return false;
    }

    void Raise(Threat t, Vector3 eye, Vector3 forward)
    {
        t.RaisedAt = Now;
        var at = t.Source.transform.position;
        var side = SideOf(eye, forward, at);
        PlayCue(t.Kind, eye, at);
        Say(t.Kind switch { ThreatKind.DragonFire => "Dragon fire", ThreatKind.Charger => "Charger closing in", _ => "Dragon attacking" }, side);
    }

    /// <summary>The warning sound from the threat's side: a source a few metres from the ear toward it.</summary>
    void PlayCue(ThreatKind kind, Vector3 ear, Vector3 at)
    {
        if (_voice == null)
        {
            var go = new GameObject("Threat cue sound");
            go.transform.parent = transform;
            _voice = go.AddComponent<AudioSource>();
            _voice.playOnAwake = false;
            _voice.spatialBlend = 1f;
            _voice.minDistance = 50f;
        }
        var clip = World.Current.Assets.Get<AudioClip>(CueClip);
        if (clip == null) return;
        var d = at - ear;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        _voice.transform.position = ear + d * 3f;
        _voice.pitch = kind switch { ThreatKind.DragonFire => 1.15f, ThreatKind.Charger => 0.85f, _ => 1f };
        _voice.PlayOneShot(clip, P.VolumeOf(CueClip));
    }

    /// <summary>Captions for the game's own sounds that matter, with the side they come from.</summary>
    void HearVoices(Vector3 eye, Vector3 forward)
    {
        _heard.RemoveWhere(v => v.Stopped);
        var voices = World.Current.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)   // by index: no enumerator to allocate every frame
        {
            var v = voices[i];
            if (v.Stopped || !_heard.Add(v)) continue;
            string? what = v.Clip.Name switch
            {
                "dragon_roar" => "Dragon roars",
                "dragon_fire" => "Fire roars",
                "chaser_growl" => "Charger growls",
                "low_time_warning" => "Low time",
                _ => null,
            };
            if (what == null) continue;
            var src = v.Source;
            Say(what, src != null && src.IsAlive && src.spatialBlend > 0f ? SideOf(eye, forward, src.transform.position) : null);
        }
    }

    void Say(string what, ThreatSide? side)
    {
        if (!P.captions) return;
        string text = "[" + what + (side is { } s ? ", " + Name(s) : "") + "]";
        _captions.RemoveAll(c => c.Text == text);
        _captions.Add(new Caption(text, Now));
        if (_captions.Count > MaxCaptions) _captions.RemoveAt(0);
    }

    static GUIStyle? s_captionStyle;

    protected override void OnGUI()
    {
        if (Event.current.type != EventType.Repaint) return;
        _markers.Clear();
        var view = View();
        if (view == null) return;
        var (eye, forward) = view.Value;
        GUI.depth = Depth;
        float W = Screen.width, H = Screen.height, k = P.interfaceScale;
        if (HealthFlashing) FlashHealth(W, H);
        if (P.threatMarkers)
        {
            foreach (var t in _threats)
            {
                if (!t.Active && Now - t.RaisedAt > MarkerSeconds) continue;
                if (!t.Source.Exists()) continue;
                var side = SideOf(eye, forward, t.Source.transform.position);
                if (side == ThreatSide.Ahead) continue;
                DrawMarker(t.Kind, side, W, H, k);
            }
        }
        if (_captions.Count > 0) DrawCaptions(W, H, k);
    }

    public static Color ColourOf(ThreatKind k) => k switch
    {
        ThreatKind.DragonFire => new Color(1f, 0.45f, 0.1f, 1f),
        ThreatKind.Charger => new Color(1f, 0.85f, 0.2f, 1f),
        _ => new Color(1f, 0.2f, 0.15f, 1f),
    };

    void DrawMarker(ThreatKind kind, ThreatSide side, float W, float H, float k)
    {
        float s = 0.11f * H * k;
        // markers of one side stand one beside the other
        int n = _markers.Count(m => m.Side == side);
        var r = side switch
        {
            ThreatSide.Left => new Rect(0.015f * W, 0.5f * H - s / 2f + n * s * 1.1f, s, s),
            ThreatSide.Right => new Rect(W - 0.015f * W - s, 0.5f * H - s / 2f + n * s * 1.1f, s, s),
            _ => new Rect(0.5f * W - s / 2f + n * s * 1.1f, 0.8f * H - s, s, s),
        };
        float pulse = 0.75f + 0.25f * MathF.Sin(Now * 12f);
        GUI.color = ColourOf(kind).WithAlpha(pulse);
        GUI.DrawTexture(r, MarkerArt.For(side));
        GUI.color = Color.White;
        _markers.Add(new Marker(kind, side, r));
    }

    void DrawCaptions(float W, float H, float k)
    {
        float lineH = 0.045f * H * k, width = MathF.Min(0.8f * W, 1.4f * H * k);
        s_captionStyle ??= new GUIStyle { name = "caption", alignment = TextAnchor.MiddleCenter, wordWrap = false };
        s_captionStyle.normal.textColor = Color.White;
        s_captionStyle.fontSize = Math.Max(12, (int)(0.032f * H * k));
        float y = 0.66f * H - _captions.Count * lineH;   // clear of a marker behind the player
        foreach (var c in _captions)
        {
            var r = new Rect((W - width) / 2f, y, width, lineH * 0.92f);
            GUI.DrawRect(r, new Color(0f, 0f, 0f, 0.6f));
            GUI.Label(r, c.Text, s_captionStyle);
            y += lineH;
        }
    }

    public static readonly Color FlashColour = new(1f, 0.15f, 0.1f, 1f);

    /// <summary>A red frame around the health bar (or the screen's edge where the level has no bar).</summary>
    void FlashHealth(float W, float H)
    {
        var bar = FindObjectOfType<health>()?.healthbar;
        var r = bar.Exists() && bar.isActiveAndEnabled ? bar.PixelRect : new Rect(0f, 0f, W, H);
        float t = 0.006f * H + 2f, a = 1f - (Now - _flashAt) / FlashSeconds;
        var c = FlashColour.WithAlpha(0.9f * a);
        GUI.DrawRect(new Rect(r.x - t, r.y - t, r.width + 2f * t, t), c);
        GUI.DrawRect(new Rect(r.x - t, r.yMax, r.width + 2f * t, t), c);
        GUI.DrawRect(new Rect(r.x - t, r.y, t, r.height), c);
        GUI.DrawRect(new Rect(r.xMax, r.y, t, r.height), c);
    }

    /// <summary>Puts the threat cues in the world: kept across scene loads.</summary>
    public static GameObject Install(World world)
    {
        var go = new GameObject("Threat cues");
        go.AddComponent<ThreatCues>();
        DontDestroyOnLoad(go);
        return go;
    }
}

/// <summary>The threat markers' arrows, painted once: a bold chevron with a dark outline, pointing left, right or down (behind).</summary>
public static class MarkerArt
{
    static readonly Texture2D?[] s_art = new Texture2D?[4];
    const int Size = 64;

    public static Texture2D For(ThreatSide side) => s_art[(int)side] ??= Paint(side);

    static Texture2D Paint(ThreatSide side)
    {
        var t = new Texture2D("threat marker " + side.ToString().ToLowerInvariant(), Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // in the arrow's own frame: u along the pointing direction (tip at u = 1), v across
                float px = (x + 0.5f) / Size * 2f - 1f, py = (y + 0.5f) / Size * 2f - 1f;
                var (u, v) = side switch { ThreatSide.Left => (-px, py), ThreatSide.Right => (px, py), _ => (py, px) };
                float d = Chevron(u, v);
                float fill = Math.Clamp(0.5f - d * Size * 0.5f, 0f, 1f), rim = Math.Clamp(0.5f - (d - 0.09f) * Size * 0.5f, 0f, 1f);
                float alpha = MathF.Max(fill, rim * 0.85f), lum = alpha > 0f ? fill / alpha : 0f;
                t.SetPixel(x, y, new Color(lum, lum, lum, alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>Distance-like value to a chevron with its tip at u = 0.8 (negative inside).</summary>
    static float Chevron(float u, float v)
    {
        float arm = MathF.Abs(v) * 0.9f;
        float outer = u - (0.8f - arm), inner = (0.25f - arm) - u;
        return MathF.Max(MathF.Max(outer, inner), MathF.Abs(v) - 0.75f);
    }
}
