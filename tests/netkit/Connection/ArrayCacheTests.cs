using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Connection;

public class ArrayCacheTests
{
    private static ArrayCache<byte> ClientCache() => new(10, 100, 2);

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-5, 100)]
    [InlineData(101, 200)]
    [InlineData(51200, 51200)]
    [InlineData(51201, 51201)]
    public void Get_makes_arrays_of_the_bucket_size_or_exact_beyond_the_buckets(int request, int length)
    {
        Assert.Equal(length, ClientCache().Get(request).Length);
    }

    [Theory]
    [InlineData(99, -1)]
    [InlineData(100, 0)]
    [InlineData(150, 0)]
    [InlineData(200, 1)]
    [InlineData(51201, 9)]
    [InlineData(102400, 9)]
    [InlineData(102401, -1)]
    public void Return_files_an_array_in_the_largest_bucket_it_can_serve(int length, int bucket)
    {
        ArrayCache<byte> cache = ClientCache();

        cache.Return(new byte[length]);

        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i == bucket ? 1 : 0, cache.CountIn(i));
        }
    }

    [Fact]
    public void Arrays_of_a_steady_size_are_reused()
    {
        ArrayCache<byte> cache = ClientCache();
        byte[] first = cache.Get(150);
        cache.Return(first);

        Assert.Same(first, cache.Get(150));
        cache.Return(first);
        Assert.Same(first, cache.Get(200));
    }

    [Fact]
    public void Concurrent_users_never_share_an_array()
    {
        ArrayCache<byte> cache = ClientCache();
        int clashes = 0;

        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                byte[] array = cache.Get(300);
                if (Interlocked.Exchange(ref array[0], 1) != 0)
                {
                    Interlocked.Increment(ref clashes);
                }

                array[0] = 0;
                cache.Return(array);
            }
        });

        Assert.Equal(0, clashes);
    }
}
