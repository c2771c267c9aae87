using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView.Seams;

/// <summary>The pools of world scene objects, one per map type.</summary>
public interface IEntityPools
{
    /// <summary>An activated entity from the pool of this type, or none when the type has no pool or no entity.</summary>
    Entity? Take(WorldObjectType type);

    /// <summary>Gives the entity's scene object back; the pool deactivates it.</summary>
    void Return(WorldObjectType type, Entity entity);

    /// <summary>
    /// An activated world object of any kind, scenery included, or none. Pools that only know entities hand out
    /// those and nothing for scenery.
    /// </summary>
    WorldObject? TakeObject(WorldObjectType type) => Take(type);

    /// <summary>
    /// <see cref="Take"/> for pools that hand out any world object: the entity, or nothing when the pool's object is
    /// scenery, which cannot serve as an entity and goes straight back.
    /// </summary>
    static Entity? TakeEntity(IEntityPools pools, WorldObjectType type)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var obj = pools.TakeObject(type);
        if (obj is Entity entity)
        {
            return entity;
        }
        if (obj != null)
        {
            pools.ReturnObject(type, obj);
        }
        return null;
    }

    /// <summary>Gives a world object taken with <see cref="TakeObject"/> back; the pool deactivates it.</summary>
    void ReturnObject(WorldObjectType type, WorldObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is Entity entity)
        {
            Return(type, entity);
        }
        else
        {
            obj.Object.SetActive(false);
        }
    }
}

/// <summary>The client core's map-object pools: the world object is the scene object's world object component.</summary>
public sealed class MapEntityPools : IEntityPools
{
    public static MapEntityPools Instance { get; } = new();

    public Entity? Take(WorldObjectType type) => IEntityPools.TakeEntity(this, type);

    public void Return(WorldObjectType type, Entity entity) => ReturnObject(type, entity);

    public WorldObject? TakeObject(WorldObjectType type)
    {
        var obj = MapFactory.Get(type);
        if (obj == null)
        {
            return null;
        }
        var worldObject = obj.Get<WorldObject>();
        if (worldObject == null)
        {
            // A template of this type without a world object cannot show one; it goes straight back, inactive.
            MapFactory.Return(type, obj);
            if (obj.ActiveSelf)
            {
                obj.SetActive(false);
            }
        }
        return worldObject;
    }

    public void ReturnObject(WorldObjectType type, WorldObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        MapFactory.Return(type, obj.Object);
        if (obj.Object.ActiveSelf)
        {
            // No pool of this type any more: the object must not stay in the scene as a stray.
            obj.Object.SetActive(false);
        }
    }
}
