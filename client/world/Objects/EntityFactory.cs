using Quarn.Client.World.Seams;
using Quarn.Model.Definitions;

namespace Quarn.Client.World.Objects;

/// <summary>Takes entities from the pool of their definition's map type and gives them back.</summary>
public static class EntityFactory
{
    /// <summary>The map type whose pool serves a definition.</summary>
    public static WorldObjectType GetMapType(ObjectDefinition definition) => definition switch
    {
        ShopDefinition => WorldObjectType.Shop,
        CharacterDefinition => WorldObjectType.Character,
        EnemyDefinition => WorldObjectType.Enemy,
        TutorialDefinition => WorldObjectType.Tutorial,
        Environment3dDefinition => WorldObjectType.Environment3d,
        ItemDefinition => WorldObjectType.Item,
        NpcDefinition => WorldObjectType.Npc,
        ContainerDefinition => WorldObjectType.Container,
        PortalDefinition => WorldObjectType.Portal,
        _ => WorldObjectType.Environment,
    };

    /// <summary>An entity for the definition, or none when its type has no pool or the pool is empty.</summary>
    public static Entity? Get(IEntityPools pools, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var entity = pools.Take(GetMapType(definition));
        entity?.Activate();
        return entity;
    }

    public static void Return(IEntityPools pools, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(entity);
        var type = entity.Definition is { } definition ? GetMapType(definition) : entity.Type;
        pools.Return(type, entity);
    }
}
