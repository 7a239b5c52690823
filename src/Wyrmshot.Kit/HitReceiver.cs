using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// Something a bullet can hurt: the base of the game's hit zones. A bullet that strikes a collider calls
/// <see cref="OnHit"/> on the receiver of the struck object or of its nearest parent that has one. Zones override the
/// handler, do their damage, play <see cref="AddAudio"/> and then call the base, which plays the receiver's own
/// impact effect and sound and flashes the hit marker.
/// </summary>
public class HitReceiver : GameBehaviour
{
    /// <summary>The target's root object (its health lives there); the top of this object's hierarchy when empty.</summary>
    public GameObject? rootObject;
    /// <summary>The hit sound played by <see cref="AddAudio"/> (a flesh or armour sound).</summary>
    public AudioClip? hitSound;
    public float hitVolume = 1f;
    /// <summary>The receiver's own impact effect, placed at the hit point by the base handler (a spray, a spark).</summary>
    public GameObject? hitEffect;
    public float effectLifeTime = 2f;
    /// <summary>A second sound of the base handler (an impact thud); none when empty.</summary>
    public AudioClip? impactSound;
    public float impactVolume = 0.7f;
    /// <summary>The hit marker this receiver shows for a hit (a head zone shows <see cref="HitMarkerKind.Head"/>).</summary>
    public HitMarkerKind markerKind = HitMarkerKind.Body;
    public bool showMarker = true;

    /// <summary>How many times the base handler ran.</summary>
    public int BaseHits { get; private set; }

    /// <summary>The target's root object: <see cref="rootObject"/> or the top of this hierarchy.</summary>
    public GameObject Root => rootObject.Exists() ? rootObject : transform.root.gameObject;

    /// <summary>Plays the receiver's hit sound at the point.</summary>
    public void AddAudio(Vector3 point)
    {
        var clip = hitSound ?? DefaultHitSound();
        if (clip == null) return;
        AudioSource.PlayClipAtPoint(clip, point, hitVolume);
    }

    /// <summary>
    /// A bullet struck this receiver. The base plays the receiver's impact effect and sound at the hit point and shows the
    /// hit marker; zones override it and call it last.
    /// </summary>
    public virtual void OnHit(RaycastHit hit, Bullet bullet)
    {
        BaseHits++;
        if (hitEffect != null)
        {
            var fx = Instantiate(hitEffect, hit.point, Rot.LookRotation(hit.normal == Vector3.Zero ? -bullet.transform.forward : hit.normal));
            Destroy(fx, effectLifeTime);
        }
        if (impactSound != null) AudioSource.PlayClipAtPoint(impactSound, hit.point, impactVolume);
        if (showMarker && bullet.fromPlayer) HitMarker.Show(markerKind);
    }

    AudioClip? DefaultHitSound()
    {
        var w = World.CurrentOrNull;
        return w?.Assets.Get<AudioClip>(markerKind == HitMarkerKind.Head ? "hit_head" : "hit_body");
    }
}
