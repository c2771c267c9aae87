using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.World.Objects;

namespace Quarn.Client.World.Seams;

/// <summary>The pools of entity scene objects, one per map type.</summary>
public interface IEntityPools
{
    /// <summary>An activated entity from the pool of this type, or none when the type has no pool or no entity.</summary>
    Entity? Take(WorldObjectType type);

    /// <summary>Gives the entity's scene object back; the pool deactivates it.</summary>
    void Return(WorldObjectType type, Entity entity);
}

/// <summary>The client core's map-object pools: the entity is the scene object's entity component.</summary>
public sealed class MapEntityPools : IEntityPools
{
    public static MapEntityPools Instance { get; } = new();

    public Entity? Take(WorldObjectType type)
    {
        var obj = MapFactory.Get(type);
        if (obj == null)
        {
            return null;
        }
        var entity = obj.Get<Entity>();
        if (entity == null)
        {
            // A template of this type without an entity cannot show one; it goes straight back.
            MapFactory.Return(type, obj);
        }
        return entity;
    }

    public void Return(WorldObjectType type, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        MapFactory.Return(type, entity.Object);
    }
}
