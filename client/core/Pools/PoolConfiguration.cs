namespace Quarn.Client.Core.Pools;

/// <summary>How many objects a pool keeps ready and how many it rents out at once.</summary>
public class PoolConfiguration
{
    public PoolConfiguration(int minCount, int maxRented)
    {
        MinCount = minCount;
        MaxRented = maxRented;
    }

    /// <summary>Objects made ready at start and kept when trimming.</summary>
    public int MinCount { get; }

    /// <summary>The most objects <see cref="GameObjectPool.TryGet"/> hands out at once.</summary>
    public int MaxRented { get; }
}

/// <summary>A configuration made for the component type T.</summary>
public sealed class PoolConfiguration<T> : PoolConfiguration
{
    public PoolConfiguration(int minCount, int maxRented)
        : base(minCount, maxRented)
    {
    }

    public Type Type => typeof(T);
}
