using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wyrmshot.Engine;

/// <summary>
/// When a slow-motion camera follows the player's bullet. <see cref="KillShots"/> (the default): the sniper rifle's
/// kill camera follows every shot that kills a target 11 units away or more, one at a time, and the other rifles' bullet
/// camera keeps to long shots. <see cref="Always"/>: every shot at a living target far enough to show anything.
/// <see cref="LongShotsOnly"/>: shots from the long-shot distance on, with a rest after each. <see cref="Never"/>: off.
/// </summary>
public enum BulletCameraMode { Always, KillShots, LongShotsOnly, Never }
public enum FocusLossMode { Pause, KeepRunning }

/// <summary>
/// The player's own settings (look, sound, window, controls). They live in their own file beside the preferences,
/// saved the same durable way; they are not game preference keys.
/// </summary>
public sealed class PlayerSettings
{
    public float mouseSensitivity = 1.0f;       // multiplies the look axes; no acceleration
    public float scopedSensitivity = 1.0f;      // extra multiplier while zoomed
    public bool invertMouseY;
    public bool invertPadY;
    public float padSensitivity = 1.0f;
    public float fieldOfView = 60f;
    public float masterVolume = 1f, musicVolume = 0.8f, effectsVolume = 1f;
    public bool fullscreen;
    public bool vsync = true;
    public int frameCap;                        // 0: no cap beyond vsync
    public float renderScale = 1f;
    public BulletCameraMode bulletCamera = BulletCameraMode.KillShots;
    public bool cameraShake = true;
    public bool headBob = true;
    public FocusLossMode onFocusLoss = FocusLossMode.Pause;
    public int windowWidth = 1280, windowHeight = 720, windowX = -1, windowY = -1;
    // accessibility
    /// <summary>Size of the in-play overlays (hit marks, threat markers, captions), 0.75 to 1.5.</summary>
    public float interfaceScale = 1f;
    /// <summary>Zoom while the zoom key is held (off: a press zooms, the next press leaves the scope).</summary>
    public bool holdToZoom;
    /// <summary>A press holds the breath until the next press (off: the breath is held while the key is).</summary>
    public bool toggleBreath;
    /// <summary>Hit marks in colours that colour-blind players tell apart, with a heavy outline.</summary>
    public bool colourBlindMarkers;
    /// <summary>Captions with a direction for the sounds that matter (roar, fire, charge, low time).</summary>
    public bool captions;
    /// <summary>No camera shake, no head bob, a gentler bullet-camera orbit.</summary>
    public bool reduceMotion;
    /// <summary>Edge-of-screen markers toward a dragon attacking or a charger closing in.</summary>
    public bool threatMarkers = true;
    [JsonIgnore] public KeyBindings Bindings { get; private set; } = new();
    public Dictionary<string, string[]>? keys;

    public static readonly (float Min, float Max) SensitivityRange = (0.05f, 5f);
    public static readonly (float Min, float Max) FieldOfViewRange = (50f, 100f);
    public static readonly (float Min, float Max) InterfaceScaleRange = (0.75f, 1.5f);

    /// <summary>Brings every value into its range (a hand-edited file may hold anything).</summary>
    public void Clamp()
    {
        mouseSensitivity = Sanitize(mouseSensitivity, SensitivityRange.Min, SensitivityRange.Max, 1f);
        scopedSensitivity = Sanitize(scopedSensitivity, 0.1f, 3f, 1f);
        padSensitivity = Sanitize(padSensitivity, SensitivityRange.Min, SensitivityRange.Max, 1f);
        fieldOfView = Sanitize(fieldOfView, FieldOfViewRange.Min, FieldOfViewRange.Max, 60f);
        masterVolume = Sanitize(masterVolume, 0, 1, 1); musicVolume = Sanitize(musicVolume, 0, 1, 0.8f); effectsVolume = Sanitize(effectsVolume, 0, 1, 1);
        renderScale = Sanitize(renderScale, 0.25f, 1f, 1f);
        interfaceScale = Sanitize(interfaceScale, InterfaceScaleRange.Min, InterfaceScaleRange.Max, 1f);
        frameCap = Math.Clamp(frameCap, 0, 1000);
        windowWidth = Math.Clamp(windowWidth, WindowOptions.MinWidth, 16384); windowHeight = Math.Clamp(windowHeight, WindowOptions.MinHeight, 16384);
        if (!Enum.IsDefined(bulletCamera)) bulletCamera = BulletCameraMode.KillShots;
        if (!Enum.IsDefined(onFocusLoss)) onFocusLoss = FocusLossMode.Pause;
    }
    static float Sanitize(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, WriteIndented = true, Converters = { new JsonStringEnumConverter() } };

    public byte[] Serialize()
    {
        keys = Bindings.ToData();
        return JsonSerializer.SerializeToUtf8Bytes(this, s_json);
    }
    /// <summary>The largest settings file read; a bigger one is damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static PlayerSettings? Parse(byte[] data, Action<string>? warn = null)
    {
        if (data.Length == 0 || data.Length > MaxFileBytes) return null;
        try
        {
            var s = JsonSerializer.Deserialize<PlayerSettings>(Storage.BoundedFile.WithoutBom(data).Span, s_json);
            if (s == null) return null;
            s.Bindings = new KeyBindings();
            s.Bindings.FromData(s.keys, warn);
            s.Clamp();
            return s;
        }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
        // a text that is not valid Unicode (a lone surrogate escape) or a key name the bindings cannot take
        catch (InvalidOperationException) { return null; }
        catch (ArgumentException) { return null; }
    }
    public PlayerSettings Clone() => Parse(Serialize())!;

    static readonly System.Reflection.FieldInfo[] s_values = typeof(PlayerSettings).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
        .Where(f => f.Name != nameof(keys)).ToArray();

    /// <summary>
    /// Takes every value of another settings object into this one, the key bindings too, keeping this object and its
    /// <see cref="Bindings"/> (the input reads them by reference).
    /// </summary>
    public void CopyFrom(PlayerSettings other)
    {
        foreach (var f in s_values) f.SetValue(this, f.GetValue(other));
        foreach (var a in Enum.GetValues<GameAction>())
            for (int slot = 0; slot < KeyBindings.Slots; slot++) Bindings.Set(a, slot, other.Bindings.Get(a, slot));
    }

    /// <summary>Whether a sound plays at the music volume (the menu and jingle tunes) or the effects volume.</summary>
    public static bool IsMusic(string clipName) =>
        clipName.Contains("music", StringComparison.OrdinalIgnoreCase) || clipName is "level_complete" or "level_fail";
    /// <summary>The player's volume for a clip: the music or the effects volume (the master volume applies on top).</summary>
    public float VolumeOf(string clipName) => IsMusic(clipName) ? musicVolume : effectsVolume;
}

/// <summary>Loads and saves the player's settings file (a damaged file is kept aside and the defaults apply).</summary>
public sealed class SettingsStore
{
    public string? Path { get; }
    public PlayerSettings Current { get; private set; }
    byte[]? _saved;
    readonly Action<string>? _warn;
    bool _failing;

    SettingsStore(string? path, PlayerSettings s, Action<string>? warn) { Path = path; Current = s; _warn = warn; _saved = s.Serialize(); }

    public static SettingsStore InMemory() => new(null, new PlayerSettings(), null);
    public static SettingsStore Open(string path, Action<string>? warn)
    {
        var s = Storage.DurableFile.LoadWithRecovery(path, b => PlayerSettings.Parse(b, warn), warn) ?? new PlayerSettings();
        // a read-only or unreadable file was warned about already; its saves fail quietly
        return new SettingsStore(path, s, warn) { _failing = Storage.DurableFile.IsLeftAlone(path) };
    }
    /// <summary>Beside a preference file named on the command line, else the player's settings file in the system's config folder.</summary>
    public static string DefaultPath(string? prefsPath) => prefsPath == null ? Platform.PlayerFolders.Current.SettingsPath()
        : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath))!, Platform.PlayerFolders.SettingsFileName);

    /// <summary>Takes the values of another settings object; the current object (and its bindings) stays the one in use.</summary>
    public void Replace(PlayerSettings s) { s.Clamp(); Current.CopyFrom(s); }
    /// <summary>Every setting and key back to the defaults (in place: the input keeps reading the same bindings).</summary>
    public void ResetToDefaults() => Current.CopyFrom(new PlayerSettings());

    /// <summary>Writes the file when something changed; false (warned once per failure streak) when it could not.</summary>
    public bool Save()
    {
        Current.Clamp();
        var data = Current.Serialize();
        if (_saved != null && data.AsSpan().SequenceEqual(_saved)) return true;
        if (Path == null) { _saved = data; return true; }
        try
        {
            Storage.DurableFile.WriteAtomic(Path, data);
            _saved = data; _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _warn?.Invoke($"could not save the settings to {Path}: {e.Message}");
            _failing = true;
            return false;
        }
    }
}
