using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>What a player's hit did, from weakest to strongest.</summary>
public enum HitMarkerKind { Body, Head, Kill }

/// <summary>
/// The hit mark at the crosshair: a short flash when the player's bullet strikes a target, with a click. Each kind has
/// its own shape (body: a small cross of four ticks; head: the ticks around a ring; kill: a large bold cross in a
/// circle) and its own tint and pitch. A stronger kind is never replaced by a weaker one within the same moment, so a
/// kill reported before the body hit that caused it still shows as a kill.
/// </summary>
public class HitMarker : GameBehaviour
{
    public Texture2D? bodyImage, headImage, killImage;
    public AudioClip? bodySound, headSound, killSound;
    public Color bodyColor = new(1f, 1f, 1f, 1f);
    public Color headColor = new(1f, 0.78f, 0.2f, 1f);
    public Color killColor = new(1f, 0.22f, 0.16f, 1f);
    /// <summary>Tints with colour-blind-safe marks on: white, sky blue, orange (apart in every common kind of colour blindness).</summary>
    public static readonly Color SafeBody = new(1f, 1f, 1f, 1f), SafeHead = new(0.35f, 0.75f, 1f, 1f), SafeKill = new(1f, 0.62f, 0.1f, 1f);
    /// <summary>Seconds (real time) each kind stays on screen.</summary>
    public float bodyTime = 0.3f, headTime = 0.42f, killTime = 0.65f;
    /// <summary>Size of the mark as a fraction of the screen height.</summary>
    public float size = 0.09f;
    public float volume = 0.8f;
    /// <summary>Drawn above the crosshair and the HUD.</summary>
    public int guiDepth = -40;

    AudioSource? _audio;
    HitMarkerKind _kind;
    float _shownAt = float.NegativeInfinity, _length;

    /// <summary>The kind shown last (valid while <see cref="IsShowing"/>).</summary>
    public HitMarkerKind Kind => _kind;
    public bool IsShowing => Now - _shownAt < _length;
    static float Now => Time.unscaledTime;

    /// <summary>Shows a mark of this kind at the crosshair of the running scene (a marker is made if the scene has none).</summary>
    public static void Show(HitMarkerKind kind)
    {
        var m = FindObjectOfType<HitMarker>() ?? new GameObject("HitMarker").AddComponent<HitMarker>();
        m.Mark(kind);
    }

    /// <summary>Shows a mark of this kind on this marker.</summary>
    public void Mark(HitMarkerKind kind)
    {
        // Reports of one bullet arrive together: keep the strongest.
        if (IsShowing && kind < _kind && Now - _shownAt < 0.1f) return;
        _kind = kind;
        _shownAt = Now;
        _length = kind switch { HitMarkerKind.Head => headTime, HitMarkerKind.Kill => killTime, _ => bodyTime };
        EnsureReady();
        var clip = kind switch { HitMarkerKind.Head => headSound, HitMarkerKind.Kill => killSound, _ => bodySound };
        if (_audio != null && clip != null)
        {
            _audio.pitch = kind switch { HitMarkerKind.Head => 1.3f, HitMarkerKind.Kill => 0.78f, _ => 1f };
            _audio.PlayOneShot(clip, kind == HitMarkerKind.Kill ? 1f : 0.8f);
        }
    }

    protected override void Awake() => EnsureReady();

    void EnsureReady()
    {
        bodyImage ??= MakeMark("kit.hitmarker.body", HitMarkerKind.Body);
        headImage ??= MakeMark("kit.hitmarker.head", HitMarkerKind.Head);
        killImage ??= MakeMark("kit.hitmarker.kill", HitMarkerKind.Kill);
        var click = World.Current.Assets.Get<AudioClip>("hit_marker");
        bodySound ??= click; headSound ??= click; killSound ??= click;
        if (_audio == null)
        {
            _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            _audio.playOnAwake = false;
            _audio.spatialBlend = 0f;
            _audio.volume = volume;
        }
    }

    protected override void OnGUI()
    {
        if (Event.current.type != EventType.Repaint) return;
        float age = Now - _shownAt;
        if (age < 0f || age >= _length) return;
        if (ActionCamera.Find() is { IsRunning: true }) return;   // no crosshair under the bullet camera; the click still sounds
        var kit = KitSettings.CurrentOrDefault;
        bool safe = kit.colourBlindMarkers;
        var img = safe ? SafeMark(_kind) : _kind switch { HitMarkerKind.Head => headImage, HitMarkerKind.Kill => killImage, _ => bodyImage };
        if (img == null) return;
        float t = age / _length;
        float pop = 1f + 0.3f * MathF.Max(0f, 1f - age / 0.08f);        // a quick punch outwards
        float alpha = t < 0.4f ? 1f : 1f - (t - 0.4f) / 0.6f;
        float s = Screen.height * size * kit.interfaceScale * pop * (_kind == HitMarkerKind.Kill ? 1.25f : 1f);
        var tint = safe ? _kind switch { HitMarkerKind.Head => SafeHead, HitMarkerKind.Kill => SafeKill, _ => SafeBody }
            : _kind switch { HitMarkerKind.Head => headColor, HitMarkerKind.Kill => killColor, _ => bodyColor };
        GUI.depth = guiDepth;
        GUI.color = tint.WithAlpha(tint.a * alpha);
        GUI.DrawTexture(new Rect(Screen.width * 0.5f - s * 0.5f, Screen.height * 0.5f - s * 0.5f, s, s), img);
        GUI.color = Color.White;
    }

    static readonly Texture2D?[] s_safe = new Texture2D?[3];
    /// <summary>The colour-blind-safe marks: the same shapes with a heavy dark outline, so the shape reads without the colour.</summary>
    static Texture2D SafeMark(HitMarkerKind kind) => s_safe[(int)kind] ??= MakeMark("kit.hitmarker." + kind.ToString().ToLowerInvariant() + ".safe", kind, 4f);

    /// <summary>Draws a mark: white strokes with a dark rim, so it reads on sky and on fur alike.</summary>
    internal static Texture2D MakeMark(string name, HitMarkerKind kind, float rimWidth = 2f)
    {
        const int n = 64;
        const float c = (n - 1) * 0.5f;
        var strokes = new List<(Vector2 A, Vector2 B, float W)>();
        var rings = new List<(float R, float W)>();
        void Ticks(float r0, float r1, float w)
        {
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.PI / 4f + i * MathF.PI / 2f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                strokes.Add((new Vector2(c, c) + d * r0, new Vector2(c, c) + d * r1, w));
            }
        }
        switch (kind)
        {
            case HitMarkerKind.Body: Ticks(8f, 17f, 1.6f); break;
            case HitMarkerKind.Head: Ticks(10f, 21f, 2f); rings.Add((5.5f, 1.4f)); break;
            default: Ticks(5f, 24f, 3.2f); rings.Add((28f, 1.6f)); break;
        }
        var tex = new Texture2D(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x, y);
                float fill = 0f, rim = 0f;
                foreach (var (a, b, w) in strokes)
                {
                    float d = SegmentDistance(p, a, b);
                    fill = MathF.Max(fill, Mathx.Clamp01(w + 0.5f - d));
                    rim = MathF.Max(rim, Mathx.Clamp01(w + rimWidth - d));
                }
                foreach (var (r, w) in rings)
                {
                    float d = MathF.Abs(Vector2.Distance(p, new Vector2(c, c)) - r);
                    fill = MathF.Max(fill, Mathx.Clamp01(w + 0.5f - d));
                    rim = MathF.Max(rim, Mathx.Clamp01(w + rimWidth - d));
                }
                float alpha = MathF.Max(fill, rim * (rimWidth > 2f ? 0.9f : 0.6f));
                float lum = alpha > 0f ? fill / alpha : 0f;
                tex.SetPixel(x, y, new Color(lum, lum, lum, alpha));
            }
        return tex;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
        return Vector2.Distance(p, a + ab * t);
    }
}
