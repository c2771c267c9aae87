using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class EveryTests
{
    [Theory]
    // interval 100, value 10: overshoot carried, a whole unseen period dropped.
    [InlineData(100L, 10L, new long[] { 30, 250, 5 }, new[] { true, true, false }, new long[] { 80, 30, 25 })]
    // Once: counts down, fires once, then refuses until the caller stores a new value.
    [InlineData(Every.Once, 50L, new long[] { 20, 40, 100, 0 }, new[] { false, true, false, false }, new long[] { 30, -1, -1, -1 })]
    // A positive interval with a value already negative fires on the next call.
    [InlineData(10L, -5L, new long[] { 0 }, new[] { true }, new long[] { 5 })]
    // Landing exactly on 0 starts a full period.
    [InlineData(10L, 10L, new long[] { 10 }, new[] { true }, new long[] { 10 })]
    // No interval: fires on every call.
    [InlineData(0L, 5L, new long[] { 5, 1, 0 }, new[] { true, true, true }, new long[] { 0, 0, 0 })]
    public void Interval_fires_at_most_once_per_call(long interval, long start, long[] deltas, bool[] fired, long[] values)
    {
        long value = start;
        for (int i = 0; i < deltas.Length; i++)
        {
            Assert.Equal(fired[i], Every.Interval(deltas[i], interval, ref value));
            Assert.Equal(values[i], value);
        }
    }

    [Fact]
    public void Interval_survives_the_extreme_overshoot()
    {
        long value = long.MinValue + 1;
        Assert.True(Every.Interval(1, 7, ref value));
        Assert.InRange(value, 1, 7);
    }
}
