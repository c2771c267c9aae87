namespace Quarn.Engine.Imaging;

/// <summary>
/// The largest image <see cref="Png"/> decodes: no side above <see cref="MaxSide"/> and no more than
/// <see cref="MaxPixels"/> pixels, checked on the header before anything is allocated.
/// </summary>
/// <param name="MaxSide">The longest side accepted, in pixels.</param>
/// <param name="MaxPixels">The most pixels accepted, width times height.</param>
public sealed record PngLimits(int MaxSide, long MaxPixels)
{
    /// <summary>The largest texture the engine makes: 8192 per side and 64 Mi pixels.</summary>
    public static PngLimits Default { get; } = new(8192, 64L << 20);
}
