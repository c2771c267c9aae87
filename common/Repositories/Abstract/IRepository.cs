/*
 * Contract for reading and changing stored entities of one class type, singly or in batches.
 * Conditions are passed as expression trees rather than compiled delegates, so an implementation
 * can inspect or translate them instead of running them on each entity.
 */
using System.Linq.Expressions;

namespace Brindlecraft.Common.Repositories.Abstract;

/// <summary>A general asynchronous store of entities. Declared for implementations outside this library.</summary>
public interface IRepository<T>
    where T : class
{
    Task AddAsync(T entity, CancellationToken cancellationToken = default);

    Task AddBatchAsync(IEnumerable<T> entities, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<T>> ListAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Yields entities one at a time as the caller enumerates, where ListAsync hands back a
    /// finished list.
    /// </summary>
    IAsyncEnumerable<T> ListContinuousAsync(CancellationToken cancellationToken = default);

    Task<long> CountAsync(CancellationToken cancellationToken = default);

    Task<IReadOnlyList<T>> FindAsync(Expression<Func<T, bool>> condition, CancellationToken cancellationToken = default);

    Task<T?> GetAsync(string id, CancellationToken cancellationToken = default);

    /// <summary>
    /// A null result is allowed here too, so callers must handle a condition that matches no
    /// entity.
    /// </summary>
    Task<T?> GetAsync(Expression<Func<T, bool>> condition, CancellationToken cancellationToken = default);

    Task RemoveAsync(T entity, CancellationToken cancellationToken = default);

    Task RemoveBatchAsync(IEnumerable<T> entities, CancellationToken cancellationToken = default);

    Task SaveAsync(T entity, CancellationToken cancellationToken = default);

    Task UpdateAsync(T entity, CancellationToken cancellationToken = default);

    Task UpdateBatchAsync(IEnumerable<T> entities, CancellationToken cancellationToken = default);
}
