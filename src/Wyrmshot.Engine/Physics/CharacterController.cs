using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>
/// Walks an upright capsule (the player) through the level by script: <see cref="Move"/> slides it along
/// what it bumps into (static and script-moved colliders, and the terrain), climbs steps up to
/// <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and treats steeper ground as a wall
/// it slides back down. It is not a collider itself: rays and bodies pass through it.
/// </summary>
public sealed class CharacterController : Behaviour, IActivationAware
{
    public float radius = 0.5f;
    /// <summary>Full height of the capsule, end to end.</summary>
    public float height = 2f;
    /// <summary>Middle of the capsule in the object's own axes.</summary>
    public Vector3 center;
    /// <summary>Highest ledge it walks up without jumping.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Steepest slope (degrees) it walks up.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance;

    /// <summary>The capsule stood on walkable ground at the end of the last move.</summary>
    public bool isGrounded { get; private set; }
    /// <summary>Movement of the last move per second of frame time.</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    float _fallSpeed;

    /// <summary>Walks at <paramref name="speed"/> (units per second; y is ignored) with gravity; true when grounded after it.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) { velocity = Vector3.Zero; return isGrounded; }
        if (isGrounded) _fallSpeed = 0f;
        _fallSpeed += Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at and sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsAttached || !IsAlive || !J.Finite(motion)) return collisionFlags;
        float dt = Time.deltaTime;
        if (motion.Length() < minMoveDistance) { velocity = Vector3.Zero; return collisionFlags; }

        var pw = PhysicsWorld.For(this);
        pw.EnsureSynced();
        var t = transform;
        var s = Collider.Abs(t.lossyScale);
        float r = MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-3f);
        float halfH = MathF.Max(height * s.Y, 2f * r) * 0.5f;
        float halfSeg = halfH - r;
        float skin = Math.Clamp(skinWidth, 1e-3f, r * 0.5f);
        float walkCos = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f));

        var start = t.position + t.TransformVector(center);
        var pos = start;
        // Out of whatever the capsule was put into.
        pw.PushOutCapsule(ref pos, r, halfSeg, t);
        var before = pos;

        if (!Walk(pw, t, ref pos, motion, r, halfH, skin, walkCos, allowStep: true, out var flags, out bool grounded))
        {
            // The step up found no footing (a ledge too high): walk again without it.
            pos = before;
            Walk(pw, t, ref pos, motion, r, halfH, skin, walkCos, allowStep: false, out flags, out grounded);
        }

        var delta = pos - start;
        if (delta != Vector3.Zero) t.position += delta;
        velocity = dt > 0f ? delta / dt : Vector3.Zero;
        isGrounded = grounded;
        collisionFlags = flags;
        return flags;
    }

    /// <summary>
    /// One attempt at the move from <paramref name="pos"/>: up by the step height, sideways with sliding,
    /// down (or up) with the vertical motion, then onto the terrain. False when it stepped up but found
    /// nothing walkable to stand on up there (so the step should not count).
    /// </summary>
    bool Walk(PhysicsWorld pw, Transform t, ref Vector3 pos, Vector3 motion, float r, float halfH, float skin, float walkCos,
        bool allowStep, out CollisionFlags flags, out bool grounded)
    {
        float halfSeg = halfH - r;
        var before = pos;
        flags = CollisionFlags.None;
        grounded = false;
        var side = new Vector3(motion.X, 0f, motion.Z);
        bool hasSide = side.LengthSquared() > 1e-12f;

        // Up by the step height, so low ledges are walked onto.
        float climbed = 0f;
        if (allowStep && hasSide && stepOffset > 0f && (isGrounded || motion.Y <= 0f))
        {
            float lift = stepOffset;
            if (pw.SweepCapsule(pos, r, halfSeg, new Vector3(0f, lift + skin, 0f), t, out _, out float f))
                lift = MathF.Max(0f, f * (lift + skin) - skin);
            pos.Y += lift;
            climbed = lift;
        }

        // Sideways, sliding along what blocks the way.
        var rem = side;
        for (int i = 0; i < 4; i++)
        {
            float len = rem.Length();
            if (len < 1e-6f) break;
            var dir = rem / len;
            if (!pw.SweepCapsule(pos, r, halfSeg, dir * (len + skin), t, out var n, out float f)) { pos += rem; break; }
            float travel = MathF.Max(0f, f * (len + skin) - skin);
            pos += dir * travel;
            flags |= n.Y > walkCos ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
            rem = dir * (len - travel);
            // Walkable ramps keep the climb; walls and steep faces keep only the part along them.
            var slide = n;
            if (n.Y <= walkCos)
            {
                slide = new Vector3(n.X, 0f, n.Z);
                float l = slide.Length();
                if (l < 1e-5f) break;
                slide /= l;
            }
            float into = Vector3.Dot(rem, slide);
            if (into < 0f) rem -= slide * into;
        }

        TerrainWall(pw, before, ref pos, halfH, r, skin, walkCos, ref flags);

        // Down (or up): the rest of the vertical motion, less what the step climbed; a walker keeps to the ground going downhill.
        float vertical = motion.Y - climbed;
        bool snap = isGrounded && motion.Y <= 0f && hasSide;
        float snapReach = snap ? MathF.Max(stepOffset, 0f) : 0f;
        bool landed = false;
        if (vertical > 0f)
        {
            if (pw.SweepCapsule(pos, r, halfSeg, new Vector3(0f, vertical + skin, 0f), t, out _, out float f))
            {
                pos.Y += MathF.Max(0f, f * (vertical + skin) - skin);
                flags |= CollisionFlags.Above;
            }
            else pos.Y += vertical;
        }
        else
        {
            float reach = -vertical + snapReach + skin;
            if (pw.SweepCapsule(pos, r, halfSeg, new Vector3(0f, -reach, 0f), t, out var n, out float f))
            {
                pos.Y -= MathF.Max(0f, f * reach - skin);
                if (n.Y > walkCos) { flags |= CollisionFlags.Below; grounded = landed = true; }
                else flags |= CollisionFlags.Sides;
            }
            else pos.Y += vertical;
        }
        if (climbed > 0f && !landed && pos.Y > before.Y + motion.Y + 1e-3f) return false;

        TerrainGround(pw, ref pos, halfH, r, skin, walkCos, snapReach, ref flags, ref grounded);
        return true;
    }

    /// <summary>Height of the capsule's bottom point when its lower ball rests on ground of height g and normal n.</summary>
    static float Rest(float g, Vector3 n, float r) => g + r * (1f / MathF.Max(n.Y, 0.2f) - 1f);

    /// <summary>Terrain steeper than the slope limit stops the part of the walk that climbs it.</summary>
    static void TerrainWall(PhysicsWorld pw, Vector3 before, ref Vector3 pos, float halfH, float r, float skin, float walkCos, ref CollisionFlags flags)
    {
        if (pos.X == before.X && pos.Z == before.Z) return;
        if (!pw.TerrainGround(before.X, before.Z, out float g0, out _)) return;
        float footBefore = before.Y - halfH;
        for (int i = 0; i < 3; i++)
        {
            if (!pw.TerrainGround(pos.X, pos.Z, out float g1, out var n1)) return;
            if (n1.Y > walkCos || g1 <= g0 + 1e-5f) return;          // walkable, or not rising
            if (footBefore > Rest(g1, n1, r) + skin) return;          // passing over it in the air
            if (i == 2) { pos.X = before.X; pos.Z = before.Z; flags |= CollisionFlags.Sides; return; }
            var uphill = new Vector2(-n1.X, -n1.Z);
            float l = uphill.Length();
            if (l < 1e-6f) return;
            uphill /= l;
            var d = new Vector2(pos.X - before.X, pos.Z - before.Z);
            float into = Vector2.Dot(d, uphill);
            if (into <= 0f) return;
            d -= uphill * into;
            pos.X = before.X + d.X;
            pos.Z = before.Z + d.Y;
            flags |= CollisionFlags.Sides;
        }
    }

    /// <summary>Stands the capsule on the terrain: on walkable ground it rests there, on a steep face it is pushed out along the face.</summary>
    static void TerrainGround(PhysicsWorld pw, ref Vector3 pos, float halfH, float r, float skin, float walkCos, float snapReach, ref CollisionFlags flags, ref bool grounded)
    {
        if (!pw.TerrainGround(pos.X, pos.Z, out float g, out var n)) return;
        float rest = Rest(g, n, r);
        float foot = pos.Y - halfH;
        if (foot > rest + skin + snapReach) return; // in the air
        if (n.Y > walkCos)
        {
            // Lift out of the ground, or settle onto it unless already standing on something higher.
            if (foot < rest || !grounded) pos.Y = rest + halfH;
            grounded = true;
            flags |= CollisionFlags.Below;
            return;
        }
        if (foot < rest)
        {
            pos += n * ((rest - foot) * n.Y);
            if (pw.TerrainGround(pos.X, pos.Z, out float g2, out var n2))
            {
                float rest2 = Rest(g2, n2, r);
                if (pos.Y - halfH < rest2) pos.Y = rest2 + halfH;
            }
        }
        flags |= CollisionFlags.Sides;
    }

    void IActivationAware.OnActivated()
    {
        if (enabled && IsAttached && gameObject.activeInHierarchy) PhysicsWorld.For(this);
    }
    void IActivationAware.OnDeactivated() { }
    void IActivationAware.OnDestroyed() { }
}
