namespace Brindlecraft.Common.Repositories.Abstract;

/// <summary>A unit of work over repositories: changes made through <see cref="Batch{T}"/> are stored together.</summary>
public interface IRepositoryBatch
{
    IRepository<T> Batch<T>()
        where T : class;

    void Save();

    Task SaveAsync(CancellationToken cancellationToken = default);
}
