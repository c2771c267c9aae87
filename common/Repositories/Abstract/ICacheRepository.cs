namespace Brindlecraft.Common.Repositories.Abstract;

/// <summary>Remembers a value per key and asks the getter again once the value is older than ttl seconds.</summary>
public interface ICacheRepository<T>
{
    T Get(string key, int ttl, Func<T> getter);
}
