using System.Net;
using Quarn.DevService.Web;
using Quarn.DevService.Web.Http;

namespace Quarn.DevService.Tests.Web;

public class RateLimiterTests
{
    [Fact]
    public void A_full_table_of_busy_addresses_forgets_its_oldest_share_and_keeps_the_rest_limited()
    {
        var clock = new ServiceClock();
        var limiter = new RateLimiter(new ServiceLimits { SignIns = new RateLimit(1, 0), MaxTrackedAddresses = 16 }, clock);
        IPAddress Address(int i) => new([10, 0, (byte)(i / 256), (byte)(i % 256)]);

        for (int i = 0; i < 16; i++)
        {
            Assert.Null(limiter.TryTake(Address(i), LimitKind.SignIn));
            clock.Advance(TimeSpan.FromSeconds(1));
        }

        // A newcomer is let in and the two oldest (an eighth of 16) go at once: the second oldest starts afresh
        // in the room left, while the others stay refused.
        Assert.Null(limiter.TryTake(Address(100), LimitKind.SignIn));
        Assert.Null(limiter.TryTake(Address(1), LimitKind.SignIn));
        for (int i = 2; i < 16; i++)
        {
            Assert.NotNull(limiter.TryTake(Address(i), LimitKind.SignIn));
        }

        Assert.NotNull(limiter.TryTake(Address(100), LimitKind.SignIn));
        Assert.NotNull(limiter.TryTake(Address(1), LimitKind.SignIn));
    }

    [Fact]
    public void Buckets_that_refilled_are_forgotten_before_any_busy_one()
    {
        var clock = new ServiceClock();
        var limiter = new RateLimiter(new ServiceLimits { SignIns = new RateLimit(1, 1), MaxTrackedAddresses = 4 }, clock);
        IPAddress Address(int i) => new([10, 0, 0, (byte)i]);

        Assert.Null(limiter.TryTake(Address(0), LimitKind.SignIn));
        clock.Advance(TimeSpan.FromSeconds(2));
        for (int i = 1; i < 4; i++)
        {
            Assert.Null(limiter.TryTake(Address(i), LimitKind.SignIn));
        }

        // Address 0 is full again and goes; the busy three stay refused.
        Assert.Null(limiter.TryTake(Address(9), LimitKind.SignIn));
        for (int i = 1; i < 4; i++)
        {
            Assert.NotNull(limiter.TryTake(Address(i), LimitKind.SignIn));
        }
    }
}
