using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Objects;

/// <summary>Takes world objects from the pool of their definition's map type and gives them back.</summary>
public static class EntityFactory
{
    /// <summary>
    /// An activated entity for the definition from the world's pools, told its world before it loads; none when its
    /// type has no pool or the pool is empty.
    /// </summary>
    public static Entity? Get(World world, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(world);
        var entity = world.Services.Pools.Take(definition.GetMapType());
        entity?.TakenBy(world);
        return entity;
    }

    public static void Return(IEntityPools pools, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(entity);
        pools.Return(entity.Definition is { } definition ? definition.GetMapType() : entity.Type, entity);
    }

    /// <summary>An activated world object of the definition's map type, scenery included, told its world; or none.</summary>
    public static WorldObject? GetObject(World world, IEntityPools pools, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(definition);
        var obj = pools.TakeObject(definition.GetMapType());
        obj?.TakenBy(world);
        return obj;
    }

    public static void ReturnObject(IEntityPools pools, WorldObject obj)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(obj);
        pools.ReturnObject(obj.Definition is { } definition ? definition.GetMapType() : obj.Type, obj);
    }
}
