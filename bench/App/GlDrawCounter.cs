using System.Runtime.InteropServices;

namespace Quarn.Bench.App;

/// <summary>
/// The GL draw calls of this process as the preloaded counter (<c>bench/GlCount</c>) counts them, where
/// <c>QUARN_GL_COUNT</c> names it: what the device was asked to draw, whatever the engine's own count says.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static readonly delegate* unmanaged<long> s_draws = Load();

    public static bool Available => s_draws != null;

    /// <summary>Draw calls made so far, or 0 without the counter.</summary>
    public static long Total => s_draws != null ? s_draws() : 0;

    private static delegate* unmanaged<long> Load()
    {
        string? path = Environment.GetEnvironmentVariable("QUARN_GL_COUNT");
        if (string.IsNullOrEmpty(path) || !NativeLibrary.TryLoad(path, out var handle) ||
            !NativeLibrary.TryGetExport(handle, "glcount_draws", out var export))
        {
            return null;
        }
        return (delegate* unmanaged<long>)export;
    }
}
