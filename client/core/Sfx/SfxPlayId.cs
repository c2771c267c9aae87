namespace Quarn.Client.Core.Sfx;

/// <summary>One playback of an effect: the source it plays on and that source's playback counter.</summary>
public readonly record struct SfxPlayId(int PlayerIndex, int PlayId)
{
    public static readonly SfxPlayId Failed = new(-1, -1);

    public bool Playing => PlayerIndex >= 0;

    /// <summary>PlayId · 2³² + PlayerIndex.</summary>
    public long Packed => ((long)PlayId << 32) + PlayerIndex;
}
