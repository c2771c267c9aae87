using Quarn.Client.Core.Definitions;
using Quarn.Client.World.Seams;
using Quarn.Model.Definitions;

namespace Quarn.Client.World.Objects;

/// <summary>Takes entities from the pool of their definition's map type and gives them back.</summary>
public static class EntityFactory
{
    /// <summary>An activated entity for the definition, or none when its type has no pool or the pool is empty.</summary>
    public static Entity? Get(IEntityPools pools, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(pools);
        return pools.Take(definition.GetMapType());
    }

    public static void Return(IEntityPools pools, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(entity);
        pools.Return(entity.Definition is { } definition ? definition.GetMapType() : entity.Type, entity);
    }
}
