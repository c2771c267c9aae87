/*
 * Passes the function uncalled to the repository's Get with the key and ttl; nothing here runs it
 * or checks its result.
 */
using Brindlecraft.Common.Repositories.Abstract;

namespace Brindlecraft.Common;

/// <summary>Runs a value function through a cache.</summary>
public static partial class Extensions
{
    public static T CacheResult<T>(this Func<T> getter, ICacheRepository<T> cacheRepository, string key, int ttl)
    {
        ArgumentNullException.ThrowIfNull(cacheRepository);
        return cacheRepository.Get(key, ttl, getter);
    }
}
