/*
 * Checks two caches that call a getter when a key has no usable entry: one judges entries by age
 * in seconds, the other by a version string. The expiry tests move a hand-set clock, so age is
 * exact to the tick, while the concurrency test uses the cache's default clock. Counting getters
 * return the number of their call, so a returned value shows which call filled the entry.
 */
using Brindlecraft.Common.Repositories;

namespace Brindlecraft.Common.Tests.Repositories;

public class CacheRepositoryTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Ttl_60_calls_the_getter_once_within_a_minute()
    {
        var clock = new ManualClock();
        var cache = new CacheRepository<int>(clock);
        int calls = 0;
        Assert.Equal(1, cache.Get("k", 60, () => ++calls));
        // An entry exactly 60 seconds old is still served; one tick more makes it stale.
        clock.Now += TimeSpan.FromSeconds(60);
        Assert.Equal(1, cache.Get("k", 60, () => ++calls));
        clock.Now += TimeSpan.FromTicks(1);
        Assert.Equal(2, cache.Get("k", 60, () => ++calls));
        Assert.Equal(2, calls);
        Assert.Equal(100, cache.Get("other", 60, () => 100));
    }

    /// <summary>
    /// An entry is stale when its age exceeds the ttl. Age 0 is not above 0 but is above -1, so a
    /// negative ttl refreshes even while the clock stands still.
    /// </summary>
    [Fact]
    public void Ttl_zero_refreshes_a_tick_later_and_negative_always()
    {
        var clock = new ManualClock();
        var cache = new CacheRepository<int>(clock);
        int calls = 0;
        cache.Get("zero", 0, () => ++calls);
        cache.Get("zero", 0, () => ++calls);
        Assert.Equal(1, calls);
        clock.Now += TimeSpan.FromTicks(1);
        cache.Get("zero", 0, () => ++calls);
        Assert.Equal(2, calls);

        cache.Get("neg", -1, () => ++calls);
        cache.Get("neg", -1, () => ++calls);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_failing_getter_leaves_the_entry_empty_for_the_next_call()
    {
        var cache = new CacheRepository<string>(new ManualClock());
        // The exception reaches the caller and nothing is stored, so the next getter runs at once.
        Assert.Throws<InvalidOperationException>(() => cache.Get("k", 60, () => throw new InvalidOperationException("down")));
        Assert.Equal("up", cache.Get("k", 60, () => "up"));
        Assert.Equal("up", Extensions.CacheResult(() => "ignored", cache, "k", 60));
    }

    [Fact]
    public async Task One_key_runs_one_getter_at_a_time()
    {
        var cache = new CacheRepository<int>();
        int calls = 0;
        int running = 0;
        int maxRunning = 0;
        var gate = new ManualResetEventSlim();
        int Getter()
        {
            int now = Interlocked.Increment(ref running);
            maxRunning = Math.Max(maxRunning, now);
            // Holds the first getter open so that others could overlap it; the timeout keeps a
            // failure from hanging.
            gate.Wait(TimeSpan.FromSeconds(5));
            Interlocked.Decrement(ref running);
            return Interlocked.Increment(ref calls);
        }

        Task<int>[] readers = [.. Enumerable.Range(0, 8).Select(_ => Task.Run(() => cache.Get("k", 600, Getter)))];
        // Gives the readers time to pile up on the key. One that starts later finds the filled
        // entry, so the result is the same.
        await Task.Delay(50);
        gate.Set();
        int[] results = await Task.WhenAll(readers);
        Assert.Equal(1, calls);
        Assert.Equal(1, maxRunning);
        Assert.All(results, r => Assert.Equal(1, r));
    }

    [Fact]
    public void Versioned_get_refreshes_on_another_version_or_none()
    {
        var cache = new VersionedCacheRepository<int>();
        int calls = 0;
        Assert.Equal(1, cache.Get("k", "v1", () => ++calls));
        Assert.Equal(1, cache.Get("k", "v1", () => ++calls));
        Assert.Equal(2, cache.Get("k", "v2", () => ++calls));
        // One version is kept per key: v2 replaced v1, so going back to v1 calls the getter again.
        Assert.Equal(3, cache.Get("k", "v1", () => ++calls));
        Assert.Equal(4, cache.Get("none", null, () => ++calls));
        Assert.Equal(5, cache.Get("none", null, () => ++calls));
        Assert.Equal(3, cache.Get("k", "v1", () => ++calls));
        // ToLowerInvariant yields a new string object here, so versions must match by content, not
        // by reference.
        Assert.Equal(3, cache.Get("k", "V1".ToLowerInvariant(), () => ++calls));

        // A failed refresh must keep the old v1 entry.
        Assert.Throws<TimeoutException>(() => cache.Get("k", "v3", () => throw new TimeoutException()));
        Assert.Equal(3, cache.Get("k", "v1", () => ++calls));

        Assert.True(cache.Remove("k"));
        Assert.False(cache.Remove("k"));
        Assert.Equal(6, cache.Get("k", "v1", () => ++calls));
    }
}
