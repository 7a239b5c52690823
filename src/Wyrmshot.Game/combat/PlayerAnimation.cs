using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>One directional move clip of <see cref="PlayerAnimation"/> and the velocity at which it looks right.</summary>
public class MoveAnimation
{
    public AnimationClip? clip;
    /// <summary>Velocity in the character's local axes at which the clip looks right (its y is cleared by <see cref="Init"/>).</summary>
    public Vector3 velocity;
    /// <summary>Horizontal speed of <see cref="velocity"/>.</summary>
    public float speed;
    /// <summary>Horizontal angle of <see cref="velocity"/>, degrees.</summary>
    public float angle;

    public void Init()
    {
        velocity.Y = 0f;
        speed = velocity.Length();
        angle = PlayerAnimation.HorizontalAngle(velocity);
    }
}

/// <summary>
/// Blends a character's locomotion from its measured velocity: the idle clip against the directional move clips, a
/// cross-fade to the move clip that best matches the walking direction and speed, and a twist of the lower body
/// against the upper body so that the legs follow the walk while the torso keeps facing forward.
/// </summary>
public class PlayerAnimation : GameBehaviour
{
    public Rigidbody? rigid;
    public Transform? rootBone, upperBodyBone;
    /// <summary>At or below this speed the idle clip has full weight.</summary>
    public float maxIdleSpeed = 0.5f;
    /// <summary>At or above this speed the idle clip has no weight.</summary>
    public float minWalkSpeed = 2f;
    public AnimationClip? idle, turn;
    public MoveAnimation[] moveAnimations = Array.Empty<MoveAnimation>();
    /// <summary>Name of the jump clip in the animation of this component's own object.</summary>
    public string jump = "";
    public Engine.Animation? animationComponent;
    public bool ground;

    Transform? tr;
    Vector3 lastPosition;
    Vector3 velocity;
    Vector3 localVelocity;
    float speed, angle;
    float lowerBodyDeltaAngle;
    float idleWeight;
    Vector3 lowerBodyForwardTarget = Vector3.UnitZ;
    Vector3 lowerBodyForward = Vector3.UnitZ;
    MoveAnimation? bestAnimation;

    public float Speed => speed;
    public float Angle => angle;
    public float IdleWeight => idleWeight;
    public float LowerBodyDeltaAngle => lowerBodyDeltaAngle;
    public MoveAnimation? BestAnimation => bestAnimation;
    public Vector3 LowerBodyForward => lowerBodyForward;

    /// <summary>Angle of a direction about the vertical axis, degrees: 0 straight ahead (+z), positive to the right (+x).</summary>
    public static float HorizontalAngle(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 57.29578f;

    protected override void Awake()
    {
        tr = rigid.Exists() ? rigid.transform : null;
        if (tr != null) lastPosition = tr.position;
        var anim = animationComponent.Exists() ? animationComponent : null;
        foreach (var m in moveAnimations ?? Array.Empty<MoveAnimation>())
        {
            if (m == null) continue;
            m.Init();
            var s = State(anim, m.clip);
            if (s == null) continue;
            s.layer = 1;
            s.speed = 1.5f;
            s.enabled = true;
        }
        if (anim != null)
        {
            anim.SyncLayer(1);
            var i = State(anim, idle);
            if (i != null) i.layer = 2;
            var t = State(anim, turn);
            if (t != null) t.layer = 3;
            if (i != null) i.enabled = true;
        }
        var own = GetComponent<Engine.Animation>();
        if (own != null && !string.IsNullOrEmpty(jump) && own[jump] is { } j) j.layer = 1;
    }

    static AnimationState? State(Engine.Animation? anim, AnimationClip? clip) => anim != null && clip != null ? anim[clip.name] : null;

    protected override void FixedUpdate()
    {
        if (tr == null || !tr.Exists()) return;
        float dt = Time.fixedDeltaTime;
        var pos = tr.position;
        velocity = dt > 0f ? (pos - lastPosition) / dt : Vector3.Zero;
        localVelocity = tr.InverseTransformDirection(velocity);
        localVelocity.Y = 0f;
        speed = localVelocity.Length();
        angle = HorizontalAngle(localVelocity);
        lastPosition = pos;
    }

    protected override void Update()
    {
        var anim = animationComponent.Exists() ? animationComponent : null;
        float dt = Time.deltaTime;
        idleWeight = Mathx.Lerp(idleWeight, Mathx.InverseLerp(minWalkSpeed, maxIdleSpeed, speed), dt * 10f);
        var idleState = State(anim, idle);
        if (idleState != null) idleState.weight = idleWeight;

        if (speed > 0f)
        {
            float best = float.MaxValue;
            var current = bestAnimation;
            foreach (var m in moveAnimations ?? Array.Empty<MoveAnimation>())
            {
                if (m == null) continue;
                float s = Score(m);
                // the current choice is favoured: another clip must score below 0.9 of its score
                if (m == current) s *= 0.9f;
                if (s < best) { best = s; bestAnimation = m; }
            }
            if (bestAnimation?.clip != null) anim?.CrossFade(bestAnimation.clip.name);
        }
        else bestAnimation = null;

        if (!ground && !string.IsNullOrEmpty(jump)) GetComponent<Engine.Animation>()?.CrossFade(jump);

        if (lowerBodyForward != lowerBodyForwardTarget && idleWeight >= 0.9f && turn != null) anim?.CrossFade(turn.name, 0.05f);
    }

    float Score(MoveAnimation m) => MathF.Abs(Mathx.DeltaAngle(angle, m.angle)) + MathF.Abs(speed - m.speed);

    protected override void LateUpdate()
    {
        if (tr == null || !tr.Exists()) return;
        float dt = Time.deltaTime;
        var forward = tr.forward;
        if (Mathx.InverseLerp(minWalkSpeed, maxIdleSpeed, speed) >= 1f)
        {
            lowerBodyForward = RotateTowards(lowerBodyForward, lowerBodyForwardTarget, dt * 520f * Mathx.Deg2Rad, 1f);
            lowerBodyDeltaAngle = Mathx.DeltaAngle(HorizontalAngle(forward), HorizontalAngle(lowerBodyForward));
            if (MathF.Abs(lowerBodyDeltaAngle) > 80f) lowerBodyForwardTarget = forward;
        }
        else
        {
            var anim = animationComponent.Exists() ? animationComponent : null;
            var m = Vector3.Zero;
            foreach (var a in moveAnimations ?? Array.Empty<MoveAnimation>())
            {
                var s = State(anim, a?.clip);
                if (s == null || s.weight == 0f || Vector3.Dot(a!.velocity, localVelocity) <= 0f) continue;
                m += a.velocity * s.weight;
            }
            float target = 0f;
            if (ground) target = Mathx.DeltaAngle(HorizontalAngle(Vector3.Transform(m, tr.rotation)), HorizontalAngle(velocity));
            lowerBodyDeltaAngle = Mathx.LerpAngle(lowerBodyDeltaAngle, target, dt * 10f);
            lowerBodyForwardTarget = forward;
            lowerBodyForward = Vector3.Transform(lowerBodyForwardTarget, Rot.AngleAxis(lowerBodyDeltaAngle, Vector3.UnitY));
        }
        var q = Rot.AngleAxis(lowerBodyDeltaAngle, Vector3.UnitY);
        if (rootBone.Exists()) rootBone.rotation = q * rootBone.rotation;
        if (upperBodyBone.Exists()) upperBodyBone.rotation = Quaternion.Inverse(q) * upperBodyBone.rotation;
    }

    /// <summary>Turns <paramref name="current"/> toward <paramref name="target"/> by at most the angle (radians) and the length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        float len = Mathx.MoveTowards(lc, lt, maxMagnitudeDelta);
        if (lc < 1e-6f || lt < 1e-6f) return Vec.MoveTowards(current, target, maxMagnitudeDelta);
        var a = current / lc;
        var b = target / lt;
        float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float between = MathF.Acos(cos);
        if (between <= maxRadians || between < 1e-6f) return b * len;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // opposite: turn about any axis at right angles
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return turned * len;
    }
}
