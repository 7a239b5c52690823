using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Kit;

namespace Wyrmshot.Tests.Combat;

/// <summary>
/// Small worlds for the combat tests: the kit's rig on a floor with rifles in its hands (each with the four clips of a
/// rifle model and no meshes), bullets, and targets made of a root with a health component and boxes for hit zones.
/// </summary>
static class CombatRig
{
    public const float Eye = KitContent.EyeHeight;

    /// <summary>Clips with the lengths of the rifle models: idle 4 s looping, shot 0.4 s, reload 2.2 s, bolt 1 s.</summary>
    public static AnimationClip[] RifleClips() =>
    [
        new("Idle", 4f, WrapMode.Loop), new("Shoot", 0.4f, WrapMode.Once),
        new("Reload", 2.2f, WrapMode.ClampForever), new("Bolt", 1f, WrapMode.ClampForever),
    ];

    public static GameObject BulletTemplate(World w, int damage = 34, float speed = 320f, int hitForce = 30)
    {
        var t = w.CreateTemplateRoot("test.bullet");
        var b = t.AddComponent<Bullet>();
        b.damage = damage;
        b.speed = speed;
        b.hitForce = hitForce;
        return t;
    }

    /// <summary>The kit's rig standing at <paramref name="at"/> (the origin) looking along +z, on a floor.</summary>
    public static FirstPersonController Player(World w, Vector3? at = null)
    {
        KitScenes.Floor(400f);
        return KitScenes.Rig(w, at ?? Vector3.Zero);
    }

    /// <summary>A rifle in the rig's hands: a <see cref="Gun"/> with the profile's values, the rifle clips and an audio source.</summary>
    public static Gun Rifle(FirstPersonController rig, string name, RifleProfile profile, GameObject? bullet, bool clips = true)
    {
        var hands = rig.transform.FindDeep("Guns")!;
        var go = GameObject.Create(name, new Vector3(0.2f, -0.2f, 0.4f), hands);
        if (clips)
        {
            var anim = go.AddComponent<Wyrmshot.Engine.Animation>();
            anim.clips = RifleClips();
            anim.clip = anim.clips[0];
        }
        go.AddComponent<AudioSource>().playOnAwake = false;
        var gun = go.AddComponent<Gun>();
        profile.Apply(gun);
        gun.Bullets = bullet;
        gun.NormalCamera = rig.bodyCamera;
        return gun;
    }

    /// <summary>A rig holding one rifle, driven by <see cref="ChangeWeapon"/> and <see cref="FPSInputController"/>.</summary>
    public static (FirstPersonController rig, Gun gun) Armed(World w, int gunSelect, RifleProfile profile, GameObject? bullet)
    {
        Prefs.SetInt("GunSelect", gunSelect);
        var rig = Player(w);
        var gun = Rifle(rig, "Rifle", profile, bullet);
        var change = rig.gameObject.AddComponent<ChangeWeapon>();
        change.Guns = [gun, gun, gun];
        var input = rig.gameObject.AddComponent<FPSInputController>();
        TouchArea Area(string name) => rig.transform.Find(name)!.gameObject.GetComponent<TouchArea>()!;
        input.touchMove = Area("TouchMove");
        input.touchAim = Area("TouchAim");
        input.touchShoot = Area("TouchShoot");
        input.touchZoom = Area("TouchZoom");
        return (rig, gun);
    }

    public readonly record struct Zone(string Name, Type Type, Vector3 Local, Vector3 Size);

    /// <summary>
    /// A target: a root at <paramref name="at"/> with a health component of type <typeparamref name="T"/> and
    /// <paramref name="hp"/> hit points, a "Body" box zone of type <paramref name="body"/> (1 × 1.2 × 1 at 1 m up) and,
    /// when <paramref name="head"/> is given, a "Head" box zone (0.5 m cube at 1.9 m up) of that type.
    /// </summary>
    public static T Target<T>(string name, Vector3 at, int hp, Type body, Type? head = null, GameObject[]? corpses = null) where T : TargetHealth, new()
    {
        var root = GameObject.Create(name, at);
        var status = root.AddComponent<T>();
        status.hp = hp;
        status.deadbody = corpses ?? [];
        AddZone(root, new Zone("Body", body, new Vector3(0f, 1f, 0f), new Vector3(1f, 1.2f, 1f)));
        if (head != null) AddZone(root, new Zone("Head", head, new Vector3(0f, 1.9f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        return status;
    }

    public static HitReceiver AddZone(GameObject root, Zone z)
    {
        var part = GameObject.Create(z.Name, z.Local, root.transform);
        part.tag = "Enemy";
        part.AddComponent<BoxCollider>().size = z.Size;
        var zone = (HitReceiver)part.AddComponent(z.Type);
        zone.rootObject = root;
        zone.showMarker = false;
        return zone;
    }

    /// <summary>A corpse template with bones "Hips/Spine/Head" and "Hips/Tail" and a ragdoll that does not fall.</summary>
    public static GameObject CorpseTemplate(World w, string name = "corpse")
    {
        var t = w.CreateTemplateRoot(name);
        var hips = GameObject.Create("Hips", new Vector3(0f, 1f, 0f), t.transform);
        var spine = GameObject.Create("Spine", new Vector3(0f, 0.3f, 0f), hips.transform);
        GameObject.Create("Head", new Vector3(0f, 0.4f, 0.2f), spine.transform);
        GameObject.Create("Tail", new Vector3(0f, 0f, -0.5f), hips.transform);
        t.AddComponent<RagdollReplace>().fall = false;
        return t;
    }

    /// <summary>A hit record as the kit's bullet would make it on a zone.</summary>
    public static RaycastHit HitOn(Component zone, float distance = 20f) => new()
    {
        point = zone.transform.position,
        normal = -Vector3.UnitZ,
        distance = distance,
        collider = zone.gameObject.GetComponent<Collider>(),
    };

    /// <summary>A kit bullet object (not started: it does not fly) to hand to a zone.</summary>
    public static Bullet LooseBullet(int damage, int hitForce = 30)
    {
        var g = new GameObject("Bullet");
        var b = g.AddComponent<Bullet>();
        b.damage = damage;
        b.hitForce = hitForce;
        b.enabled = false;
        return b;
    }

    public static int LiveBullets(World w) => w.FindObjectsOfType<Bullet>().Count(b => b.enabled);
}
