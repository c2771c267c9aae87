/*
 * Contract for keyed counters whose operations are asynchronous and cancellable; it holds no logic
 * of its own.
 */
using Brindlecraft.Common.Models;

namespace Brindlecraft.Common.Repositories.Abstract;

/// <summary>A store of named counters. Declared for implementations outside this library.</summary>
public interface ICountRepository
{
    /// <summary>
    /// A null result is allowed, so callers must handle a key without a counter.
    /// </summary>
    Task<Count?> GetAsync(string key, CancellationToken cancellationToken = default);

    Task IncrementAsync(string key, long byValue, CancellationToken cancellationToken = default);

    /// <summary>
    /// Amounts are int here but long in IncrementAsync.
    /// </summary>
    Task IncrementBatchAsync(IEnumerable<KeyValuePair<string, int>> values, CancellationToken cancellationToken = default);

    Task RemoveAsync(string key, CancellationToken cancellationToken = default);

    Task UpdateAsync(Count count, CancellationToken cancellationToken = default);
}
