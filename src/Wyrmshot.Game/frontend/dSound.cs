using Wyrmshot.Engine;

namespace Wyrmshot.Game.Frontend;

/// <summary>Plays one clip picked at random from <see cref="sounds"/> when its object starts, if sound effects are on.</summary>
public class dSound : GameBehaviour
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    /// <summary>The audio source on the same object, if there is one.</summary>
    [RuntimeOnly] public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null || sounds == null || sounds.Length == 0) return;
        audioSource.clip = sounds[Rng.Range(0, sounds.Length)];
        if (Prefs.GetString("SoundOn") == "True") audioSource.Play();
    }
}
