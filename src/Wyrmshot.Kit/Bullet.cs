using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// A rifle bullet. It flies straight along its forward direction at <see cref="speed"/>, casting a ray over every
/// frame's step so nothing is skipped however fast it goes. When it strikes a collider it places its blood, water or
/// dust effect by the collider's tag, pushes a struck rigid body by <see cref="hitForce"/>, hands the hit to the hit
/// receiver of the struck object (or of its nearest parent that has one) and is gone. It lives
/// <see cref="lifeTime"/> seconds at most. On its first frame it looks along its whole path: a hit receiver there may
/// make the action camera follow it.
/// </summary>
public class Bullet : GameBehaviour
{
    /// <summary>Metres per second.</summary>
    public float speed = 320f;
    /// <summary>Damage the hit zones apply.</summary>
    public int damage = 34;
    /// <summary>Push given to what it strikes (newton-seconds on a rigid body; the zones scale their hit by it too).</summary>
    public int hitForce = 30;
    /// <summary>Seconds before it is gone without striking.</summary>
    public float lifeTime = 5f;
    /// <summary>Layers it can strike.</summary>
    public int hitMask = ~0;
    /// <summary>Effect templates placed at the strike point: on a collider tagged "Enemy", tagged "Water", and anything else.</summary>
    public GameObject? bloodEffect, waterEffect, dustEffect;
    public float effectLifeTime = 2f;
    /// <summary>Fired by the player: shows the hit marker and may be followed by the action camera.</summary>
    public bool fromPlayer = true;
    /// <summary>The action camera may follow this bullet.</summary>
    public bool allowActionCamera = true;

    /// <summary>What the last strike of any bullet did: corpses created by it pick up its push.</summary>
    public readonly record struct Strike(Vector3 point, Vector3 impulse, int frame, double time);
    public static Strike? LastStrike { get; private set; }

    [ResetStatics]
    static void ResetStatics() => LastStrike = null;

    Vector3 _origin;
    float _age, _travelled;
    bool _began, _done, _struck;
    ActionCamera? _actionCam;

    /// <summary>Where it started and how far it has flown.</summary>
    public Vector3 Origin => _origin;
    public float Travelled => _travelled;
    public bool HasStruck => _struck;

    protected override void Start() => Begin();

    void Begin()
    {
        if (_began) return;
        _began = true;
        _origin = transform.position;
        if (fromPlayer && allowActionCamera) LookAhead();
    }

    protected override void Update()
    {
        Begin();
        if (_done) return;
        // unscaled × the current scale: a slow motion started this frame already slows this step
        float dt = Time.unscaledDeltaTime * Time.timeScale;
        if (dt <= 0f) return;
        float step = speed * dt;
        var pos = transform.position;
        var dir = transform.forward;
        if (Cast(pos, dir, step, out var hit)) { StrikeAt(hit); return; }
        transform.position = pos + dir * step;
        _travelled += step;
        _age += dt;
        if (_age >= lifeTime) { _done = true; Destroy(gameObject); }
    }

    /// <summary>Casts along the path (a ray starting inside the shooter's own body does not report it).</summary>
    bool Cast(Vector3 from, Vector3 dir, float distance, out RaycastHit hit) =>
        Physics.Raycast(from, dir, out hit, distance, hitMask) && hit.collider != null;

    void LookAhead()
    {
        var cam = ActionCamera.Find();
        if (cam == null) return;
        float range = speed * lifeTime;
        if (!Cast(transform.position, transform.forward, MathF.Min(range, 5000f), out var hit) || hit.collider == null) return;
        var receiver = hit.collider.GetComponentInParent<HitReceiver>();
        if (receiver == null || !cam.Allows(hit.distance)) return;
        if (cam.Follow(this, hit, receiver.Root)) _actionCam = cam;
    }

    void StrikeAt(RaycastHit hit)
    {
        _done = _struck = true;
        var dir = transform.forward;
        transform.position = hit.point;
        _travelled += hit.distance;
        hit.distance = Vector3.Distance(_origin, hit.point);   // the receivers hear how long the shot was
        var col = hit.collider!;
        var tag = col.gameObject.tag;
        var fx = tag == "Enemy" ? bloodEffect : tag == "Water" ? waterEffect : dustEffect;
        if (fx != null)
        {
            var n = hit.normal == Vector3.Zero ? -dir : hit.normal;
            Destroy(Instantiate(fx, hit.point, Rot.LookRotation(n)), effectLifeTime);
        }
        var impulse = dir * hitForce;
        var body = hit.rigidbody;
        if (body != null && !body.isKinematic) body.AddForceAtPosition(impulse, hit.point, ForceMode.Impulse);
        LastStrike = new Strike(hit.point, impulse, Time.frameCount, Time.timeAsDouble);
        if (_actionCam.Exists()) _actionCam.OnBulletStrike(this, hit);
        col.GetComponentInParent<HitReceiver>()?.OnHit(hit, this);
        Destroy(gameObject);
    }
}
