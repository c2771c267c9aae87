/*
 * Checks that a table of fixed capacity refuses entries once it is full, and that removal keeps
 * the rest packed at the cost of their order.
 */
using Quarn.Model.Simulation;

namespace Quarn.Model.Tests.Simulation;

public sealed class TimedContextTableTests
{
    [Fact]
    public void A_full_table_drops_the_new_entry_and_a_removal_moves_the_last_into_the_gap()
    {
        var table = new TimedContextTable<int>(3);
        Assert.True(table.TryAdd(1) && table.TryAdd(2) && table.TryAdd(3));
        Assert.True(table.IsFull);
        Assert.False(table.TryAdd(4));
        Assert.Equal([1, 2, 3], table.AsSpan().ToArray());

        table.RemoveAt(0);
        Assert.Equal([3, 2], table.AsSpan().ToArray());
        // Index 2 is within the capacity of 3 but past the count of 2, so the count is the limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => table[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => table.RemoveAt(-1));
        Assert.True(table.TryAdd(5));

        table.Clear();
        Assert.Equal(0, table.Count);
        Assert.True(table.AsSpan().IsEmpty);
        Assert.Equal(3, table.Capacity);
    }
}
