using Quarn.Engine.Audio;

namespace Quarn.Client.Core.Sfx;

/// <summary>
/// A named sound effect as the sound library holds it: its variants and how it plays. Compared by identity,
/// since the controller counts the copies of each clip that play.
/// </summary>
public sealed class SfxClip
{
    public string Label { get; init; } = "";

    /// <summary>The id by which the game server names the effect.</summary>
    public int ServerId { get; init; }

    /// <summary>The variants; one is chosen at random for each playback.</summary>
    public AudioClip[] Clips { get; init; } = [];

    public float Pitch { get; init; } = 1f;

    public float Volume { get; init; } = 1f;

    /// <summary>Quieter with distance from the listener.</summary>
    public bool Falloff { get; init; }

    public float FalloffScalar { get; init; } = 1f;

    public bool Loop { get; init; }

    /// <summary>Copies that may play at once.</summary>
    public int MaxConcurrent { get; init; } = 1;

    public override string ToString() => Label;
}

/// <summary>Where sound effects are found by name: the loaded sound library.</summary>
public interface ISfxLibrary
{
    SfxClip? Get(string name);
}

/// <summary>The player's volume options for effects, each 0 to 100.</summary>
public interface ISfxVolumeSettings
{
    int MasterVolume { get; }

    int SfxVolume { get; }
}
