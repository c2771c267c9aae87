using Quarn.Engine.Audio;

namespace Quarn.Client.Core.Audio;

/// <summary>An optional intro and loop layers from calm (index 0) to intense, meant to run in step.</summary>
public sealed class MusicSet
{
    public string Label { get; set; } = string.Empty;

    /// <summary>The set's own loudness factor.</summary>
    public float Volume { get; set; } = 1f;

    public AudioClip? Intro { get; set; }

    public AudioClip[] LoopLayers { get; set; } = [];

    public AudioClip? MainLoop => LoopLayers.Length > 0 ? LoopLayers[0] : null;

    public override string ToString() => Label;
}

public enum MusicStage
{
    Intro = 0,
    Loop = 1,
    Stopped = 2,
}

public enum FadeDirection
{
    None = 0,
    In = 1,
    Out = 2,
}

/// <summary>The player's volume settings as whole percentages.</summary>
public interface IMusicVolumeSettings
{
    int MusicVolume { get; }

    int MasterVolume { get; }
}
