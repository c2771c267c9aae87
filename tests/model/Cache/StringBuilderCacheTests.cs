/*
 * Checks a per-thread pool of StringBuilder objects through its two ways of ending use: Complete
 * gives the text and pools the builder, Consume gives the text and leaves the pool as it was.
 * Since earlier tests on the same thread may have left builders behind, counts are compared with a
 * value read beforehand.
 */
using System.Text;
using Quarn.Model.Cache;

namespace Quarn.Model.Tests.Cache;

// The pool belongs to the calling thread, so these counts are not disturbed by tests on other threads.
public class StringBuilderCacheTests
{
    [Fact]
    public void Complete_returns_the_text_and_pools_the_builder()
    {
        StringBuilder builder = StringBuilderCache.Get();
        builder.Append("abc");
        // Read after Get, which may itself have taken a builder out: a pool of 2 drops to 1 here
        // and is back at 2 after Complete.
        int pooled = StringBuilderCache.PooledCount;

        Assert.Equal("abc", StringBuilderCache.Complete(builder));
        Assert.Equal(pooled + 1, StringBuilderCache.PooledCount);

        StringBuilder again = StringBuilderCache.Get();
        Assert.Same(builder, again);
        Assert.Equal(0, again.Length);
        StringBuilderCache.Complete(again);
    }

    [Fact]
    public void Consume_returns_the_text_and_keeps_the_builder_out_of_the_pool()
    {
        var builder = new StringBuilder("abc");
        int pooled = StringBuilderCache.PooledCount;

        Assert.Equal("abc", StringBuilderCache.Consume(builder));
        // The builder is emptied even though it is not pooled.
        Assert.Equal(0, builder.Length);
        Assert.Equal(pooled, StringBuilderCache.PooledCount);
    }

    [Fact]
    public void Completing_nothing_gives_the_empty_text()
    {
        int pooled = StringBuilderCache.PooledCount;
        Assert.Equal(string.Empty, StringBuilderCache.Complete(null));
        Assert.Equal(pooled, StringBuilderCache.PooledCount);
    }

    [Fact]
    public void An_empty_pool_hands_out_new_builders()
    {
        // Keeps the drained builders so that the new one can be compared with them and they can be
        // put back afterwards.
        var taken = new List<StringBuilder>();
        while (StringBuilderCache.PooledCount > 0)
        {
            taken.Add(StringBuilderCache.Get());
        }

        StringBuilder fresh = StringBuilderCache.Get();
        Assert.DoesNotContain(fresh, taken);
        Assert.Equal(0, fresh.Length);
        foreach (StringBuilder builder in taken)
        {
            StringBuilderCache.Complete(builder);
        }
    }

    [Fact]
    public void Each_thread_has_its_own_pool()
    {
        StringBuilder mine = StringBuilderCache.Get();
        StringBuilderCache.Complete(mine);
        StringBuilder? other = null;
        var thread = new Thread(() => other = StringBuilderCache.Get());
        thread.Start();
        // Join makes sure the other thread has stored its builder before it is compared.
        thread.Join();
        Assert.NotSame(mine, other);
        Assert.Same(mine, StringBuilderCache.Get());
    }
}
