using System.Net;

namespace Quarn.DevService.Web.Http;

/// <summary>Which limit a call counts against.</summary>
internal enum LimitKind
{
    SignUp,
    SignIn,
    Open,
}

/// <summary>Token buckets per address and kind of call, on the service's clock.</summary>
internal sealed class RateLimiter(ServiceLimits limits, TimeProvider time)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<(IPAddress?, LimitKind), Bucket> _buckets = [];

    /// <summary>
    /// Takes one call from the address's bucket: null when it may go on, else how long until it may
    /// (the Retry-After).
    /// </summary>
    public TimeSpan? TryTake(IPAddress? address, LimitKind kind)
    {
        RateLimit limit = LimitOf(kind);
        if (limit.Off)
        {
            return null;
        }

        double now = time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        lock (_gate)
        {
            if (!_buckets.TryGetValue((address, kind), out Bucket bucket))
            {
                if (_buckets.Count >= limits.MaxTrackedAddresses)
                {
                    ForgetFullBuckets(now);
                }

                bucket = new Bucket(limit.Burst, now);
            }

            bucket = bucket.Refilled(limit, now);
            if (bucket.Tokens >= 1)
            {
                _buckets[(address, kind)] = bucket with { Tokens = bucket.Tokens - 1 };
                return null;
            }

            _buckets[(address, kind)] = bucket;
            double wait = limit.PerSecond > 0 ? (1 - bucket.Tokens) / limit.PerSecond : 3600;
            return TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(wait)));
        }
    }

    private RateLimit LimitOf(LimitKind kind) => kind switch
    {
        LimitKind.SignUp => limits.SignUps,
        LimitKind.SignIn => limits.SignIns,
        _ => limits.OpenCalls,
    };

    private void ForgetFullBuckets(double now)
    {
        foreach (((IPAddress?, LimitKind Kind) key, Bucket bucket) in _buckets.ToArray())
        {
            RateLimit limit = LimitOf(key.Kind);
            if (bucket.Refilled(limit, now).Tokens >= limit.Burst)
            {
                _buckets.Remove(key);
            }
        }

        if (_buckets.Count >= limits.MaxTrackedAddresses)
        {
            // Every tracked address is busy: the oldest eighth goes, which at worst lets those start afresh. A
            // share rather than one keeps a flood of new addresses from paying a full sweep on every call.
            KeyValuePair<(IPAddress?, LimitKind), Bucket>[] oldest = [.. _buckets];
            Array.Sort(oldest, static (a, b) => a.Value.Time.CompareTo(b.Value.Time));
            int drop = Math.Max(1, oldest.Length / 8);
            for (int i = 0; i < drop; i++)
            {
                _buckets.Remove(oldest[i].Key);
            }
        }
    }

    private readonly record struct Bucket(double Tokens, double Time)
    {
        public Bucket Refilled(RateLimit limit, double now) =>
            now <= Time ? this : new Bucket(Math.Min(limit.Burst, Tokens + ((now - Time) * limit.PerSecond)), now);
    }
}
