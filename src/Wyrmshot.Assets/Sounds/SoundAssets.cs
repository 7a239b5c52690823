using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Sounds;

/// <summary>Puts the synthesized sounds into the asset registry as clips (made on first use).</summary>
public static class SoundAssets
{
    public static void Register(World world)
    {
        world.Assets.AddProvider((type, name) =>
        {
            if (type != typeof(AudioClip) || !SoundLibrary.Names.Contains(name)) return null;
            var s = SoundLibrary.Make(name);
            // once the audio device has its copy, neither the clip nor the cache keeps the samples (made again if asked)
            return new AudioClip(s.Name, s.SampleRate, s.Samples, s.Loop, () => SoundLibrary.Make(name).Samples, () => SoundLibrary.LetGo(name));
        });
    }
}
