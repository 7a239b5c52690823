namespace Wyrmshot.Assets.Sounds;

/// <summary>A finished sound: mono samples in -1..1 at <paramref name="SampleRate"/>.
/// <paramref name="Loop"/> marks beds and music that are built to repeat without a seam.</summary>
public sealed record SoundData(string Name, int SampleRate, float[] Samples, bool Loop);
