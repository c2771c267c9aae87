using System.Collections.Immutable;
using Quarn.Model.Tools;

namespace Quarn.Client.Core.Definitions;

/// <summary>
/// A fixed pseudo-random integer for every cell of an endless grid, the same on every run and device, for choosing
/// tile, blend and decoration variants by position. The pattern repeats every <see cref="SampleSize"/> cells.
/// Its tables are built once and only read, so any thread may ask.
/// </summary>
public static class GridRandom
{
    public const int RandomSeed = 1847617546;

    public const int SampleSize = 50;

    // Variant counts up to this get a table of their answers per cell, so a cell costs one read.
    private const int MaxTabledSpan = 64;

    // Drawn once from the model's seeded core, row by row: cell (x, y) holds draw 50·y + x.
    private static readonly ImmutableArray<float> s_samples = [.. BuildSamples()];

    private const int WrapOffset = 4096;

    // The wrapped coordinate of each c in [-4096, 4096).
    private static readonly ImmutableArray<byte> s_wraps = [.. BuildWraps()];

    // For a span n, the offset above the lower bound each cell gives: 65 tables of 2,500 bytes, built with the samples.
    private static readonly ImmutableArray<byte[]> s_offsets = BuildAllOffsets();

    /// <summary>An integer in [min, max) fixed for the cell; the bounds are swapped when given the wrong way round.</summary>
    public static int Range(int x, int y, int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
        {
            return minInclusive;
        }
        int lo = Math.Min(minInclusive, maxExclusive);
        int hi = Math.Max(minInclusive, maxExclusive);
        // The span is taken wide so that the full integer range does not overflow.
        long span = (long)hi - lo;
        int cell = Cell(x, y);
        if (span <= MaxTabledSpan)
        {
            byte[] offsets = s_offsets[(int)span];
            return lo + offsets[cell];
        }
        return (int)(lo + Offset(s_samples[cell], span));
    }

    /// <summary>The table's value in [0, 1) for a cell; negative coordinates wrap into the table.</summary>
    public static float Sample(int x, int y) => s_samples[Cell(x, y)];

    private static int Cell(int x, int y) => (Wrap(y) * SampleSize) + Wrap(x);

    private static int Wrap(int c)
    {
        // Coordinates of the maps played fall in this window: their wrap is one read.
        uint i = (uint)(c + WrapOffset);
        if (i < (uint)s_wraps.Length)
        {
            return s_wraps[(int)i];
        }
        int w = c % SampleSize;
        // Adds the size to a negative remainder without a branch: coordinates change sign across a chunk.
        return w + ((w >> 31) & SampleSize);
    }

    // How far above the lower bound a sample lands among span integers, the last one included at the top.
    private static long Offset(float v, long span)
    {
        float step = 1f / span;
        long k = (long)MathF.Floor(v / step);
        return Math.Min(k, span - 1L);
    }

    private static ImmutableArray<byte[]> BuildAllOffsets()
    {
        var all = ImmutableArray.CreateBuilder<byte[]>(MaxTabledSpan + 1);
        for (int span = 0; span <= MaxTabledSpan; span++)
        {
            var offsets = new byte[s_samples.Length];
            for (int i = 0; span > 0 && i < offsets.Length; i++)
            {
                offsets[i] = (byte)Offset(s_samples[i], span);
            }
            all.Add(offsets);
        }
        return all.MoveToImmutable();
    }

    private static byte[] BuildWraps()
    {
        var wraps = new byte[2 * WrapOffset];
        for (int i = 0; i < wraps.Length; i++)
        {
            int w = (i - WrapOffset) % SampleSize;
            wraps[i] = (byte)(w < 0 ? w + SampleSize : w);
        }
        return wraps;
    }

    private static float[] BuildSamples()
    {
        var random = new SubtractiveRandom(RandomSeed);
        var samples = new float[SampleSize * SampleSize];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)random.NextDouble();
        }
        return samples;
    }
}
