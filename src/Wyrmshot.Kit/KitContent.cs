using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// The kit's content made in code: the player's rig template "rig.player", the rifle bullet "kit.bullet" and its
/// strike effects "kit.fx.blood", "kit.fx.water" and "kit.fx.dust".
/// <code>
/// Player            CharacterController, FirstPersonController (tag "Player")
///   FPSCamera       Camera (tag "MainCamera"), AudioListener, CameraShake — the body camera
///     GunView       Camera drawing only the gun layer over the world (depth-only clear, higher depth)
///       Guns        empty: the rifles and hands go here (their renderers are put on the gun layer)
///   ActionCamera    Camera and AudioListener (both off until a bullet is followed), ActionCamera, CameraShake
///   TouchMove, TouchAim, TouchShoot, TouchZoom   TouchArea
///   HitMarker       HitMarker
/// </code>
/// </summary>
public static class KitContent
{
    public const string RigTemplate = "rig.player";
    public const string BulletTemplate = "kit.bullet";
    public const string BloodTemplate = "kit.fx.blood", WaterTemplate = "kit.fx.water", DustTemplate = "kit.fx.dust";
    /// <summary>The renderer layer the gun view draws (the rifle and hands): <see cref="MeshRenderer.layerMask"/> bit 2.</summary>
    public const int GunLayerMask = 1 << 1;
    /// <summary>Eye height of the body camera above the feet, metres.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>Touch areas of the rig, as screen fractions from the top-left.</summary>
    public static readonly Rect MoveArea = new(0.02f, 0.5f, 0.3f, 0.46f);
    public static readonly Rect AimArea = new(0.36f, 0.08f, 0.44f, 0.84f);
    public static readonly Rect ShootArea = new(0.83f, 0.52f, 0.15f, 0.26f);
    public static readonly Rect ZoomArea = new(0.83f, 0.2f, 0.15f, 0.2f);

    /// <summary>The soft round spot of the strike effects, the bullet's glint and the dragons' fire.</summary>
    public const string SoftSpotTexture = "kit.softspot";

    /// <summary>Registers the kit's templates with the world's library, and its soft spot texture with the world's assets.</summary>
    public static void Register(World w)
    {
        // scene files name the spot too (the dragons' fire), so it is there before any template is built
        w.Assets.AddProvider((type, name) => name == SoftSpotTexture && type.IsAssignableFrom(typeof(Texture2D)) ? ImpactPuff.SoftSpot(SoftSpotTexture) : null);
        var lib = w.Scenes.Library;
        lib.RegisterTemplate(RigTemplate, BuildRig);
        lib.RegisterTemplate(BulletTemplate, BuildBullet);
        lib.RegisterTemplate(BloodTemplate, w2 => Puff(w2, BloodTemplate, new Color(0.62f, 0.03f, 0.04f, 0.95f), BlendMode.Transparent, 12, 0.6f, 3.4f, 0.55f, 0.2f, 2.8f, 6f));
        lib.RegisterTemplate(WaterTemplate, w2 => Puff(w2, WaterTemplate, new Color(0.85f, 0.92f, 1f, 0.8f), BlendMode.Transparent, 12, 0.8f, 4.5f, 0.35f, 0.16f, 2.6f, 9f));
        lib.RegisterTemplate(DustTemplate, w2 => Puff(w2, DustTemplate, new Color(0.55f, 0.48f, 0.38f, 0.85f), BlendMode.Transparent, 8, 1.1f, 1.6f, 0.7f, 0.2f, 3.5f, -0.3f));
    }

    /// <summary>The rifle bullet: a <see cref="Bullet"/> with the kit's strike effects and, when the game has one, the bullet model.</summary>
    public static GameObject BuildBullet(World w)
    {
        var lib = w.Scenes.Library;
        var root = new GameObject("Bullet");
        var b = root.AddComponent<Bullet>();
        b.bloodEffect = lib.GetTemplate(BloodTemplate, w);
        b.waterEffect = lib.GetTemplate(WaterTemplate, w);
        b.dustEffect = lib.GetTemplate(DustTemplate, w);
        if (lib.GetTemplate("model.bullet", w) is { } model)
        {
            // shown a little larger than life, so the slow-motion camera has something to follow
            var m = EngineObject.Instantiate(model, root.transform);
            m.transform.localScale = new Vector3(2.5f);
        }
        else
        {
            // no bullet model in this game: a small glint to follow
            var glint = GameObject.Create("Glint", Vector3.Zero, root.transform).AddComponent<BillboardRenderer>();
            glint.texture = Spot(w);
            glint.color = new Color(1f, 0.85f, 0.55f, 0.9f);
            glint.blend = BlendMode.Additive;
            glint.size = new Vector2(0.06f, 0.06f);
        }
        return root;
    }

    static GameObject Puff(World w, string name, Color color, BlendMode blend, int count, float life, float speed, float spread, float size, float grow, float gravity)
    {
        var root = new GameObject(name);
        var p = root.AddComponent<ImpactPuff>();
        p.texture = Spot(w);
        p.color = color; p.blend = blend; p.count = count; p.life = life; p.speed = speed; p.spread = spread; p.size = size; p.grow = grow; p.gravity = gravity;
        return root;
    }

    static Texture2D Spot(World w) => w.Assets.Get<Texture2D>(SoftSpotTexture) ?? ImpactPuff.SoftSpot(SoftSpotTexture);

    /// <summary>Builds a player rig into the world (a template when the library asks).</summary>
    public static GameObject BuildRig(World w)
    {
        var root = new GameObject("Player") { tag = "Player" };
        var cc = root.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        cc.center = new Vector3(0f, 0.9f, 0f);

        var body = GameObject.Create("FPSCamera", new Vector3(0f, EyeHeight, 0f), root.transform);
        body.tag = "MainCamera";
        var bodyCam = body.AddComponent<Camera>();
        bodyCam.fieldOfView = 60f;
        bodyCam.nearClipPlane = 0.1f;
        bodyCam.farClipPlane = 2000f;
        bodyCam.depth = 0f;
        bodyCam.cullingMask = ~GunLayerMask;
        body.AddComponent<AudioListener>();
        body.AddComponent<CameraShake>();

        var gun = GameObject.Create("GunView", Vector3.Zero, body.transform);
        var gunCam = gun.AddComponent<Camera>();
        gunCam.fieldOfView = 50f;
        gunCam.nearClipPlane = 0.01f;
        gunCam.farClipPlane = 20f;
        gunCam.depth = 1f;
        gunCam.clearFlags = CameraClearFlags.Depth;
        gunCam.cullingMask = GunLayerMask;
        GameObject.Create("Guns", Vector3.Zero, gun.transform);

        var fps = root.AddComponent<FirstPersonController>();
        fps.bodyCamera = bodyCam;
        fps.gunCamera = gunCam;

        var action = GameObject.Create("ActionCamera", new Vector3(0f, EyeHeight, 0f), root.transform);
        var actionCam = action.AddComponent<Camera>();
        actionCam.enabled = false;
        actionCam.depth = 2f;
        actionCam.nearClipPlane = 0.05f;
        actionCam.cullingMask = ~GunLayerMask;
        action.AddComponent<AudioListener>().enabled = false;
        action.AddComponent<ActionCamera>().cam = actionCam;
        action.AddComponent<CameraShake>();

        Touch(root, "TouchMove", MoveArea, "", showThumb: true);
        Touch(root, "TouchAim", AimArea, "");
        Touch(root, "TouchShoot", ShootArea, "FIRE");
        Touch(root, "TouchZoom", ZoomArea, "ZOOM");

        GameObject.Create("HitMarker", Vector3.Zero, root.transform).AddComponent<HitMarker>();
        return root;
    }

    static void Touch(GameObject root, string name, Rect r, string caption, bool showThumb = false)
    {
        var a = GameObject.Create(name, Vector3.Zero, root.transform).AddComponent<TouchArea>();
        a.rect = r;
        a.caption = caption;
        a.showThumb = showThumb;
        if (name == "TouchAim") a.idleAlpha = 0.15f;
    }
}
