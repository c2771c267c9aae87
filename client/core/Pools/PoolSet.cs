namespace Quarn.Client.Core.Pools;

/// <summary>The pools made through the pooling manager for one client, in creation order; kept by its context.</summary>
public sealed class PoolSet
{
    internal List<GameObjectPool> Pools { get; } = [];
}
