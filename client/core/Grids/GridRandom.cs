using Quarn.Model.Tools;

namespace Quarn.Client.Core.Grids;

/// <summary>
/// A fixed pseudo-random integer for every cell of an endless grid, the same on every run and device, for choosing
/// tile, blend and decoration variants by position. The pattern repeats every <see cref="SampleSize"/> cells.
/// Main thread only.
/// </summary>
public static class GridRandom
{
    public const int RandomSeed = 1847617546;

    public const int SampleSize = 50;

    private static float[,]? s_randoms;

    // Drawn once from the model's seeded core: draw 50·i + j goes to row j, column i, so a cell (x, y) reads
    // draw 50·y + x and the table runs through the grid row by row.
    private static float[,] Randoms => s_randoms ??= BuildTable();

    /// <summary>An integer in [min, max) fixed for the cell; the bounds are swapped when given the wrong way round.</summary>
    public static int Range(int x, int y, int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
        {
            return minInclusive;
        }
        int lo = Math.Min(minInclusive, maxExclusive);
        int hi = Math.Max(minInclusive, maxExclusive);
        float v = Sample(x, y);
        // The span is taken wide so that the full integer range does not overflow.
        long span = (long)hi - lo;
        float step = 1f / span;
        long k = (long)MathF.Floor(v / step);
        return (int)Math.Min(lo + k, hi - 1L);
    }

    /// <summary>The table's value in [0, 1) for a cell; negative coordinates wrap into the table.</summary>
    public static float Sample(int x, int y) => Randoms[Wrap(x), Wrap(y)];

    private static int Wrap(int c) => ((c % SampleSize) + SampleSize) % SampleSize;

    private static float[,] BuildTable()
    {
        var random = new SubtractiveRandom(RandomSeed);
        var table = new float[SampleSize, SampleSize];
        for (int i = 0; i < SampleSize; i++)
        {
            for (int j = 0; j < SampleSize; j++)
            {
                table[j, i] = (float)random.NextDouble();
            }
        }
        return table;
    }
}
