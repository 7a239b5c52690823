using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Creatures;

/// <summary>A wanderer: runs toward random points of the 400 × 400 square around the origin, a new one every 101 to 500 frames.</summary>
public class Enemy : GameBehaviour
{
    /// <summary>Half the side of the square the points are chosen in.</summary>
    public const int Half = 200;

    /// <summary>The object whose clip animation shows the creature.</summary>
    public Transform? Myself;
    public float Speed = 3f;
    public AudioClip?[] footstepSound = Array.Empty<AudioClip?>();
    public Vector3 targetPosition;
    /// <summary>Frames left until a new point is chosen.</summary>
    public int timethink;

    Wyrmshot.Engine.Animation? Clips => Myself.Exists() ? CreatureKit.AnimationOf(Myself) : null;

    protected override void Start() => Clips?.CrossFade("Run");

    protected override void Update()
    {
        Clips?.CrossFade("Run");
        if (timethink > 0) timethink--;
        else
        {
            targetPosition = new Vector3(Rng.Range(-Half, Half), 0f, Rng.Range(-Half, Half));
            timethink = Rng.Range(100, 500);
        }
        var t = transform;
        targetPosition.Y = t.position.Y;
        var dir = (targetPosition - t.position).Normalized();
        if (dir != Vector3.Zero) t.rotation = Quaternion.Lerp(t.rotation, Rot.LookRotation(dir), Mathx.Clamp01(Time.deltaTime * 5f));
        t.position = Vec.MoveTowards(t.position, targetPosition, Time.deltaTime * Speed);
    }
}
