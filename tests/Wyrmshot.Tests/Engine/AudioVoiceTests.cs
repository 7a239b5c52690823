using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>
/// Finished voices are taken again for later sounds: a source whose sound ended must not see, move or stop the sound
/// another source now plays on its old voice.
/// </summary>
public class AudioVoiceTests
{
    static AudioClip Clip(string name, float seconds) => new(name, 100, new float[(int)(seconds * 100)]);

    [Fact]
    public void A_source_whose_sound_ended_leaves_the_voice_it_had_to_the_next_sound()
    {
        AudioSource? first = null, second = null;
        using var host = TestHost.Scenes(_ =>
        {
            first = new GameObject("first").AddComponent<AudioSource>();
            second = new GameObject("second").AddComponent<AudioSource>();
            first.playOnAwake = second.playOnAwake = false;
        });
        host.Step();
        first!.clip = Clip("short", 0.05f);
        first.Play();
        host.RunFrames(10); // the short sound ends and its voice is let go
        Assert.False(first.isPlaying);
        second!.clip = Clip("long", 5f);
        second.Play();
        host.Step();
        var voice = Assert.Single(host.World.Audio.Voices);
        Assert.Same(second.clip, voice.Clip);

        Assert.False(first.isPlaying);
        Assert.Equal(0f, first.time);
        first.time = 3f;  // does not move the other source's sound
        first.Stop();     // nor stop it
        host.Step();
        Assert.True(second.isPlaying);
        Assert.InRange(second.time, 0.01f, 1f);
    }
}
