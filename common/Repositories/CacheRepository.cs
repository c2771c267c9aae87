using System.Collections.Concurrent;
using Brindlecraft.Common.Cache;
using Brindlecraft.Common.Repositories.Abstract;

namespace Brindlecraft.Common.Repositories;

/// <summary>
/// Caches one value per key for ttl seconds. For one key at most one getter runs at a time; other callers of
/// that key wait and then take the fresh value. Entries are never removed.
/// </summary>
public class CacheRepository<T> : ICacheRepository<T>
{
    private readonly ConcurrentDictionary<string, Cached<T>> _values = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    public CacheRepository()
        : this(TimeProvider.System)
    {
    }

    internal CacheRepository(TimeProvider clock)
    {
        _clock = clock;
    }

    public T Get(string key, int ttl, Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getter);
        Cached<T> entry = _values.GetOrAdd(key, static _ => new Cached<T>());
        // Taken before the lock, so a refresh stamps the time the request came in.
        DateTime now = _clock.GetUtcNow().UtcDateTime;
        lock (entry)
        {
            if (entry.SetTime is not DateTime set || set.AddSeconds(ttl) < now)
            {
                // A failing getter leaves the entry as it was.
                entry.Value = getter();
                entry.SetTime = now;
            }

            return entry.Value;
        }
    }
}
