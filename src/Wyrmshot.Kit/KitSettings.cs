using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// The player's settings the weapon kit reads every frame: look sensitivity, invert-Y, field of view, the bullet
/// camera, camera shake and head bob. One instance per world, kept in <see cref="World.Services"/>. The values live
/// in the player's settings file (<see cref="World.PlayerSettings"/>), so the settings screen and the kit always
/// agree; only the long-shot distance is the kit's own.
/// </summary>
public sealed class KitSettings
{
    readonly World? _world;
    readonly PlayerSettings _own = new();

    public KitSettings(World? world) => _world = world;

    PlayerSettings P => _world?.PlayerSettings ?? _own;

    /// <summary>Look sensitivity multiplier (1 = the kit's base rate).</summary>
    public float mouseSensitivity { get => P.mouseSensitivity; set => P.mouseSensitivity = value; }
    /// <summary>Moving the mouse (or a finger) up looks down.</summary>
    public bool invertY { get => P.invertMouseY; set => P.invertMouseY = value; }
    /// <summary>Field of view of the body camera in degrees, applied when a rig wakes.</summary>
    public float fieldOfView { get => P.fieldOfView; set => P.fieldOfView = value; }
    /// <summary>Which shots the slow-motion bullet camera follows.</summary>
    public BulletCameraMode bulletCamera { get => P.bulletCamera; set => P.bulletCamera = value; }
    /// <summary>The view shakes on blows and shots (never with reduce-motion).</summary>
    public bool cameraShake { get => P.cameraShake && !P.reduceMotion; set => P.cameraShake = value; }
    /// <summary>The view bobs while walking (never with reduce-motion).</summary>
    public bool headBob { get => P.headBob && !P.reduceMotion; set => P.headBob = value; }
    /// <summary>Reduce-motion: also a gentler bullet-camera orbit.</summary>
    public bool reduceMotion => P.reduceMotion;
    /// <summary>Share of a preset's orbit turn rate the bullet camera uses with reduce-motion.</summary>
    public const float GentleOrbit = 0.35f;
    /// <summary>Size of the hit marks and other in-play overlays.</summary>
    public float interfaceScale => P.interfaceScale;
    public bool colourBlindMarkers => P.colourBlindMarkers;
    /// <summary>Metres from which a shot counts as long for <see cref="BulletCameraMode.LongShotsOnly"/>.</summary>
    public float longShotDistance = 40f;

    /// <summary>The settings of the running world (made on first use).</summary>
    public static KitSettings Current => For(World.Current);

    public static KitSettings For(World w) => w.Services.Get<KitSettings>() ?? Add(w);

    // apart from For: a lambda there would capture the world on every call, found or not
    static KitSettings Add(World w) => w.Services.GetOrAdd(() => new KitSettings(w));

    /// <summary>The settings of the running world, or the defaults when no world runs.</summary>
    internal static KitSettings CurrentOrDefault => World.CurrentOrNull is { } w ? For(w) : new KitSettings(null);
}
