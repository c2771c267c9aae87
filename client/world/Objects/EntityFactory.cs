using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Objects;

/// <summary>Takes world objects from the pool of their definition's map type and gives them back.</summary>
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

    /// <summary>An activated world object of the definition's map type, scenery included, or none.</summary>
    public static WorldObject? GetObject(IEntityPools pools, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(definition);
        return pools.TakeObject(definition.GetMapType());
    }

    public static void ReturnObject(IEntityPools pools, WorldObject obj)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(obj);
        pools.ReturnObject(obj.Definition is { } definition ? definition.GetMapType() : obj.Type, obj);
    }
}
