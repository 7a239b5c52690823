using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// The kill camera's objects made in code, for scenes to use as templates:
/// <code>
/// killcam.bullet         Rigidbody (no gravity), ActionCamBullet (styleCam = killcam.stylecam, hitEffect = kit.fx.blood,
///                        sounds "bullet_whoosh" and "bullet_impact")
///   Round                the rifle round with its faint trail ("model.bullet.killcam", else "model.bullet", when the
///                        game has one), drawn larger than life
///   Player Bullet M24 Gun  AudioSource — the launch and impact sounds
///   BulletCam            Camera (off until launch), AudioListener (off), ActionCam — rides behind the bullet
///   StyleCamPlace        tagged "Player_Bullet_Camera": where the style camera appears, in the bullet's frame
/// killcam.stylecam       Camera (off), CameraShake — watches the last stretch and the impact
/// </code>
/// A scene may add its own bullet model under the root and set the effect templates and sounds.
/// </summary>
public static class KillCamTemplates
{
    public const string BulletTemplate = "killcam.bullet";
    public const string StyleCamTemplate = "killcam.stylecam";
    /// <summary>The model of the round the camera follows.</summary>
    public const string RoundModel = "model.bullet.killcam";
    /// <summary>How much larger than life the kill-camera bullet's slug is drawn.</summary>
    public const float SlugScale = 4f;

    public static void Register(World w)
    {
        w.Scenes.Library.RegisterTemplate(StyleCamTemplate, BuildStyleCam);
        w.Scenes.Library.RegisterTemplate(BulletTemplate, BuildBullet);
    }

    /// <summary>
    /// The kill-camera bullet for a rifle whose scene gave none: this world's "killcam.bullet" (made in code here when
    /// nothing registered it).
    /// </summary>
    public static GameObject? DefaultBullet(World w)
    {
        var lib = w.Scenes.Library;
        if (!lib.CodeTemplateNames.Contains(BulletTemplate) && !File.Exists(lib.TemplatePath(BulletTemplate) ?? "")) Register(w);
        return lib.GetTemplate(BulletTemplate, w);
    }

    public static GameObject BuildStyleCam(World w)
    {
        var root = new GameObject("StyleCam");
        var cam = root.AddComponent<Camera>();
        cam.enabled = false;
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.05f;
        cam.depth = 3f;
        cam.cullingMask = ~KitContent.GunLayerMask;
        root.AddComponent<CameraShake>();
        return root;
    }

    public static GameObject BuildBullet(World w)
    {
        var root = new GameObject("KillCamBullet");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1f;
        body.drag = 0f;
        body.angularDrag = 0f;
        var acb = root.AddComponent<ActionCamBullet>();
        acb.styleCam = w.Scenes.Library.GetTemplate(StyleCamTemplate, w);
        // the game's own effects and sounds when it has them: a spray of blood at the impact, a whoosh at the launch
        acb.hitEffect = w.Scenes.Library.GetTemplate(KitContent.BloodTemplate, w);
        acb.bulletTimeFX = w.Assets.Get<AudioClip>("bullet_whoosh");
        acb.bulletHitFX = w.Assets.Get<AudioClip>("bullet_impact");

        if ((w.Scenes.Library.GetTemplate(RoundModel, w) ?? w.Scenes.Library.GetTemplate("model.bullet", w)) is { } model)
        {
            // the slug, shown much larger than life so that the camera riding behind it has something to follow
            var slug = EngineObject.Instantiate(model, root.transform);
            slug.transform.localScale = new Vector3(SlugScale);
        }

        var sound = GameObject.Create(ActionCamBullet.SoundChild, Vector3.Zero, root.transform);
        var src = sound.AddComponent<AudioSource>();
        src.playOnAwake = false;

        // close behind the slug, a little to the right and above it, looking down the path: the slug is seen from
        // three quarters behind, left of and below the middle, with the target ahead in the middle
        var camAt = new Vector3(0.12f, 0.045f, -0.34f);
        var camGo = GameObject.Create("BulletCam", camAt, root.transform);
        camGo.transform.localRotation = Rot.LookRotation(new Vector3(0f, 0f, 3f) - camAt);
        var cam = camGo.AddComponent<Camera>();
        cam.enabled = false;
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.03f;
        cam.depth = 3f;
        cam.cullingMask = ~KitContent.GunLayerMask;
        camGo.AddComponent<AudioListener>().enabled = false;
        camGo.AddComponent<ActionCam>();

        var place = GameObject.Create("StyleCamPlace", new Vector3(2.2f, 0.5f, 3f), root.transform);
        place.tag = ActionCamBullet.StyleCamPlaceTag;
        // looks back across the path at the point the target will be when the camera appears (6 units ahead)
        place.transform.localRotation = Rot.LookRotation(new Vector3(0f, 0f, 6f) - new Vector3(2.2f, 0.5f, 3f));
        return root;
    }
}
