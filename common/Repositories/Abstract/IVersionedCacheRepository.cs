namespace Brindlecraft.Common.Repositories.Abstract;

/// <summary>Remembers a value per key and asks the getter again when another version is asked for.</summary>
public interface IVersionedCacheRepository<T>
{
    T Get(string key, string? version, Func<T> getter);
}
