
/*
 * Checks GridRandom, a fixed table of samples that gives a grid cell the same value each time it
 * is asked. The first test pins the table to a seeded generator and the second its repetition
 * across the grid. The last two check how Range turns a sample into an integer from min up to, but
 * not including, max.
 */
namespace Quarn.Client.Core.Definitions;

public sealed class GridRandomTests
{
    [Fact]
    public void Table_runs_through_the_cells_row_by_row_in_the_seeded_sequence()
    {
        // The framework's seeded generator is the same published subtractive algorithm: an independent reference.
        var reference = new Random(GridRandom.RandomSeed);
        // Pinned separately, because the reference takes its seed from the same constant and would
        // follow a changed seed without failing.
        Assert.Equal(1847617546, GridRandom.RandomSeed);
        // Each NextDouble call moves the reference on, so y must stay the outer loop: cell (1, 0)
        // holds the second draw, and (0, 1) the first one after the whole top row.
        for (int y = 0; y < GridRandom.SampleSize; y++)
        {
            for (int x = 0; x < GridRandom.SampleSize; x++)
            {
                float expected = (float)reference.NextDouble();
                Assert.True(expected == GridRandom.Sample(x, y), $"cell ({x}, {y}): {expected} vs {GridRandom.Sample(x, y)}");
            }
        }
    }

    /// <summary>
    /// Coordinates wrap into 0 to 49, also from below zero: -1 becomes 49, and int.MinValue, whose
    /// remainder is -48, becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 49, 0)]
    [InlineData(0, -1, 0, 49)]
    [InlineData(7, 3, 57, -47)]
    [InlineData(-50, -50, 0, 0)]
    [InlineData(int.MinValue, 5, 2, 5)]
    [InlineData(4095, -4096, 45, 4)]
    [InlineData(4096, -4097, 46, 3)]
    [InlineData(int.MaxValue, -4095, 47, 5)]
    public void Cells_repeat_every_fifty_cells_also_below_zero(int x1, int y1, int x2, int y2)
    {
        for (int max = 2; max < 40; max += 7)
        {
            Assert.Equal(GridRandom.Range(x2, y2, 0, max), GridRandom.Range(x1, y1, 0, max));
        }
        Assert.Equal(GridRandom.Sample(x2, y2), GridRandom.Sample(x1, y1));
    }

    [Fact]
    public void Range_stays_in_bounds_swaps_them_and_is_not_constant()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < 50; y++)
        {
            for (int x = 0; x < 50; x++)
            {
                int v = GridRandom.Range(x, y, 3, 9);
                Assert.InRange(v, 3, 8);
                seen.Add(v);
                Assert.Equal(v, GridRandom.Range(x, y, 9, 3));
                // Six steps of one sixth each: a sample of 0.4 falls in step 2 and gives 5.
                Assert.Equal(3 + (int)Math.Floor(GridRandom.Sample(x, y) / (1f / 6)), v);
            }
        }
        Assert.Equal(6, seen.Count);
        // Equal bounds leave nothing to choose, and the bound itself is returned.
        Assert.Equal(5, GridRandom.Range(12, 34, 5, 5));
        Assert.InRange(GridRandom.Range(1, 1, int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(-3, 4)]
    [InlineData(10, 23)]
    [InlineData(-100, -36)]
    [InlineData(7, 72)]
    [InlineData(0, 1000)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    public void Range_is_the_floored_sample_over_the_span_for_small_and_wide_spans(int min, int max)
    {
        // The sample scaled by the width of one step, as in float arithmetic, the top sample kept below max.
        long span = (long)max - min;
        float step = 1f / span;
        // Runs past one 50-cell period on both sides of zero.
        for (int y = -60; y < 60; y++)
        {
            for (int x = -60; x < 60; x++)
            {
                long k = (long)MathF.Floor(GridRandom.Sample(x, y) / step);
                // From 10 to 23, a sample of 0.5 gives step 6 and so 16. The cap matters when
                // rounding lifts the quotient to the span itself, which would yield max.
                int expected = (int)Math.Min(min + k, max - 1L);
                int actual = GridRandom.Range(x, y, min, max);
                Assert.True(expected == actual, $"cell ({x}, {y}) in [{min}, {max}): {expected} expected, {actual} given");
            }
        }
    }
}
