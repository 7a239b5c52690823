using Wyrmshot.Engine;
using Anim = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// Keeps the gloved hands in step with the rifle they hold: whichever of the rifle's clips plays (idle, shot, reload,
/// bolt), the hands play their clip of the same name from the same point, so the left hand goes for the magazine
/// when the magazine drops and the right hand works the bolt when the bolt moves.
/// </summary>
public class HandsOnRifle : GameBehaviour
{
    static readonly string[] s_clips = ["Shoot", "Reload", "Bolt", "Idle"];
    Anim? _rifle, _hands;
    string? _playing;

    protected override void Start()
    {
        _hands = GetComponent<Anim>();
        _rifle = transform.parent?.gameObject.GetComponent<Anim>();
    }

    protected override void LateUpdate()
    {
        if (!_rifle.Exists() || !_hands.Exists()) return;
        string? now = null;
        foreach (var c in s_clips)
            if (_rifle.IsPlaying(c)) { now = c; break; }
        if (now == null || _hands![now] is not { } mine) return;
        if (now != _playing || !_hands.IsPlaying(now))
        {
            _hands.Play(now, PlayMode.StopAll);
            _playing = now;
        }
        mine.normalizedTime = _rifle![now]!.normalizedTime;
    }
}
