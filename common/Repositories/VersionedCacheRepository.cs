using System.Collections.Concurrent;
using Brindlecraft.Common.Cache;
using Brindlecraft.Common.Repositories.Abstract;

namespace Brindlecraft.Common.Repositories;

/// <summary>
/// Caches one value per key for one version: a request naming another version (or none) calls the getter
/// again. Time plays no part. For one key at most one getter runs at a time.
/// </summary>
public class VersionedCacheRepository<T> : IVersionedCacheRepository<T>
{
    private readonly ConcurrentDictionary<string, VersionCached> _values = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    public VersionedCacheRepository()
        : this(TimeProvider.System)
    {
    }

    internal VersionedCacheRepository(TimeProvider clock)
    {
        _clock = clock;
    }

    public T Get(string key, string? version, Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getter);
        VersionCached entry = _values.GetOrAdd(key, static _ => new VersionCached());
        lock (entry)
        {
            if (entry.Version is null || !string.Equals(entry.Version, version, StringComparison.Ordinal))
            {
                T value = getter();
                entry.Cached = new Cached<T> { Value = value, SetTime = _clock.GetUtcNow().UtcDateTime };
                entry.Version = version;
            }

            return entry.Cached.Value;
        }
    }

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryRemove(key, out _);
    }

    private sealed class VersionCached
    {
        public string? Version { get; set; }

        public Cached<T> Cached { get; set; } = new();
    }
}
