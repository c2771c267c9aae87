using Quarn.Engine.Audio;

namespace Quarn.Client.Core.Audio;

/// <summary>Volume on a square curve, which the ear hears as even steps.</summary>
public static class AudioSourceExtensions
{
    /// <summary>Sets the source's volume to the square of <paramref name="volume"/>, at most 1.</summary>
    public static void SetSqrVolume(this AudioSource audioSource, float volume)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        audioSource.Volume = Math.Min(volume * volume, 1f);
    }
}
