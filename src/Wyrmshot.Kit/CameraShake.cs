using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// Shakes its object (a camera) for a short, decaying while: a jolt that dies away. It runs on real time, so a camera in
/// slow motion still shakes at a visible rate. Whatever else moves the camera keeps doing so; the shake rides on top.
/// The player's settings can turn shaking off.
/// </summary>
public class CameraShake : GameBehaviour
{
    /// <summary>Seconds (real time) a shake lasts.</summary>
    public float duration = 0.6f;
    /// <summary>Largest turn in degrees at the start of a shake.</summary>
    public float angle = 2.5f;
    /// <summary>Largest offset in metres at the start of a shake.</summary>
    public float offset = 0.06f;
    /// <summary>Wobbles per second.</summary>
    public float frequency = 22f;

    float _left;          // real seconds of shaking left
    float _strength = 1f;
    float _phase;
    float _seed;
    Quaternion _baseRot = Quaternion.Identity, _writtenRot = Quaternion.Identity;
    Vector3 _basePos, _writtenPos;
    bool _applied;

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => _left > 0f;
    /// <summary>The current shake's strength, 1 at the start falling to 0.</summary>
    public float Intensity => duration > 0f ? Mathx.Clamp01(_left / duration) * _strength : 0f;

    /// <summary>Starts a shake (a new one restarts the decay at full strength).</summary>
    public void Shake() => Shake(1f);

    /// <summary>Starts a shake of the given strength (1 = the component's settings).</summary>
    public void Shake(float strength)
    {
        if (!KitSettings.CurrentOrDefault.cameraShake) return;
        _strength = MathF.Max(_left > 0f ? Intensity : 0f, MathF.Max(0f, strength));
        _left = duration;
        _seed = Rng.Range(0f, 100f);
    }

    protected override void LateUpdate()
    {
        var t = transform;
        // Someone else placed the camera since our last write: that is the new rest pose.
        if (!_applied || t.localRotation != _writtenRot) _baseRot = t.localRotation;
        if (!_applied || t.localPosition != _writtenPos) _basePos = t.localPosition;
        if (_left <= 0f)
        {
            if (_applied) { t.localRotation = _baseRot; t.localPosition = _basePos; _applied = false; }
            return;
        }
        float dt = Time.unscaledDeltaTime;
        _left = MathF.Max(0f, _left - dt);
        _phase += dt * frequency;
        float k = Intensity;
        k *= k; // falls off quickly, like a jolt
        float p = _phase * MathF.Tau;
        var rot = new Vector3(
            MathF.Sin(p + _seed) * angle,
            MathF.Sin(p * 0.87f + _seed * 1.7f) * angle * 0.8f,
            MathF.Sin(p * 1.13f + _seed * 2.3f) * angle * 0.5f) * k;
        var pos = new Vector3(MathF.Sin(p * 1.21f + _seed * 0.5f), MathF.Sin(p * 0.93f + _seed * 1.1f), 0f) * offset * k;
        t.localRotation = _baseRot * Rot.Euler(rot);
        t.localPosition = _basePos + pos;
        _writtenRot = t.localRotation;
        _writtenPos = t.localPosition;
        _applied = true;
    }

    protected override void OnDisable()
    {
        if (_applied && IsAlive) { transform.localRotation = _baseRot; transform.localPosition = _basePos; }
        _applied = false;
        _left = 0f;
    }
}
