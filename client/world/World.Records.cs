/*
 * Applies the server's records to the world, one entity's batch at a time. HandleEntity sets the
 * id and the shown entity the batch is about, the record handlers read these two fields, and
 * PostHandle resets them. An object-type record turns an id the simulation knows into a shown
 * entity, taken from the pool and registered; HandleRemove undoes that and hands the object back.
 * Several other handlers just pass their record on to the life system, the interface or the
 * effects.
 */
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;

namespace Quarn.Client.WorldView;

// Records in: what the message handler's routes give the world, batch by batch. The world's own records come
// here; chat and interaction records go straight to those systems.
public sealed partial class World :
    IDataHandler<ObjectTypeData>,
    IDataHandler<SfxData>,
    IDataHandler<ConsumedData>,
    IDataHandler<DeathData>,
    IDataHandler<CompassData>,
    IDataHandler<EffectTargetedData>,
    IDataHandler<ExpSourceData>,
    IDataHandler<GlobalLightData>,
    IDataHandler<MapInfoData>,
    IDataHandler<ReloadData>,
    IDataHandler<TileData>,
    IDataHandler<WeatherData>
{
    private static readonly ColorLibrary s_defaultColors = new();

    /// <summary>The entity whose records are being handled; none between batches or when it is not shown.</summary>
    internal Entity? HandlingEntity => _handlingEntity;

    /// <summary>
    /// Must run before the batch's records. An id without a shown entity leaves the entity null but
    /// keeps the id, which HandleObjectType needs to create and register it.
    /// </summary>
    public void HandleEntity(uint entityId)
    {
        _handlingEntityId = entityId;
        _handlingEntity = _entities.GetValueOrDefault(entityId);
    }

    public void PostHandle()
    {
        _handlingEntity = null;
        _handlingEntityId = 0;
    }

    /// <summary>The handled entity's components take the record.</summary>
    public void HandleEntityData<T>(ref T data)
        where T : unmanaged => _handlingEntity?.HandleData(ref data);

    /// <summary>
    /// The cast gives null when the chosen system has no handler for T, so the caller must allow
    /// for a record that nobody takes.
    /// </summary>
    public IDataHandler<T>? GetRecordHandler<T>(WorldPart part)
        where T : unmanaged => part switch
        {
            WorldPart.Chat => _chat as IDataHandler<T>,
            WorldPart.Interaction => _interaction as IDataHandler<T>,
            _ => this as IDataHandler<T>,
        };

    void IDataHandler<ObjectTypeData>.HandleData(ref ObjectTypeData data) => HandleObjectType(data.ObjectType);

    /// <summary>The handled entity plays the sound; without one it plays for the whole world.</summary>
    void IDataHandler<SfxData>.HandleData(ref SfxData data)
    {
        if (_handlingEntity != null)
        {
            _handlingEntity.HandleData(ref data);
        }
        else
        {
            Services.Sound.PlaySfx(data.SfxId, default, 1);
        }
    }

    void IDataHandler<ConsumedData>.HandleData(ref ConsumedData data)
    {
        if (_controlledEntity is { } controlled)
        {
            controlled.PlayAbilityGesture(data.ItemType, controlled.Position + controlled.Facing);
        }
    }

    void IDataHandler<DeathData>.HandleData(ref DeathData data)
    {
        // On tutorial maps the interface is not told of the death; the music changes either way.
        if ((_mapInfo.Flags & MapFlags.Tutorial) == 0)
        {
            Services.Ui.OnDeath(ref data, Simulation);
        }
        Services.Sound.PlayMusic("death");
    }

    void IDataHandler<CompassData>.HandleData(ref CompassData data) => Services.Ui.SetCompassTarget(data.EntityId);

    void IDataHandler<EffectTargetedData>.HandleData(ref EffectTargetedData data)
    {
        if (_handlingEntity == null || data.Type != EffectType.Zap || !_entities.TryGetValue(data.TargetEntityId, out var target))
        {
            return;
        }
        var color = Rgba.FromVector((Services.Colors ?? Library.Color ?? s_defaultColors).Get(data.Color));
        Services.Effects.StartZap(_handlingEntity.Middle, target.Middle, color, this);
    }

    void IDataHandler<ExpSourceData>.HandleData(ref ExpSourceData data)
    {
        if (_controlledEntity == null || !_entities.TryGetValue(data.EntityId, out var source))
        {
            return;
        }
        Services.Effects.StartExperience(source.ScenePosition, _controlledEntity, data.Experience, this);
    }

    void IDataHandler<GlobalLightData>.HandleData(ref GlobalLightData data) => GlobalLight = data;

    void IDataHandler<MapInfoData>.HandleData(ref MapInfoData data) => HandleMapInfo(data);

    void IDataHandler<ReloadData>.HandleData(ref ReloadData data) => HandleReload(data.Type);

    void IDataHandler<TileData>.HandleData(ref TileData data) => LifeSystem.Discovered(new CoordTile(new Int2(data.X, data.Y), data.Tile));

    void IDataHandler<WeatherData>.HandleData(ref WeatherData data) => LifeSystem.HandleWeather(data);

    void IGameWorld.HandleData(uint attackId, ref AttackOutputData data)
    {
        // The controlled entity is left out because its attacks come from CreateControlledAttacks
        // in the network step, not from this record.
        if (_handlingEntity != null && _handlingEntity != _controlledEntity)
        {
            _handlingEntity.Attack(attackId, ref data);
        }
    }

    public void HandleRemove(uint entityId)
    {
        if (!_entities.Remove(entityId, out var entity))
        {
            return;
        }
        // Interaction hears of the removal while the entity is still loaded; ReturnEntity below
        // unloads it and gives it up to the pool, so that has to come last.
        _interaction.Removed(entity, entityId);
        if (entity is IWorldCharacter character)
        {
            _characters.Remove(character);
        }
        // A removed entity is no longer controlled, handled or closest; none of them may keep pointing at it.
        if (_controlledEntity == entity)
        {
            _controlledEntity = null;
        }
        if (_handlingEntity == entity)
        {
            // The id stays set, so a later object-type record in the same batch can create the
            // entity anew if the simulation still holds it.
            _handlingEntity = null;
        }
        ReturnEntity(entity);
    }

    private void HandleObjectType(ushort objectType)
    {
        // The entity is already shown, so a repeated type record neither replaces it nor takes a
        // second object from the pool.
        if (_handlingEntity != null)
        {
            return;
        }
        Simulation.TryGetEntityById(_handlingEntityId, out bool found);
        if (!found)
        {
            return;
        }
        // The record names the type; the state carries none when the simulation did not know it.
        var entity = CreateEntity(objectType);
        if (entity == null)
        {
            return;
        }
        _handlingEntity = entity;
        _entities[_handlingEntityId] = entity;
        if (entity is IWorldCharacter character)
        {
            _characters.Add(character);
        }
        _interaction.Added(entity, _handlingEntityId);
    }

    /// <summary>
    /// Gives null for type 0, for an unknown type or when the factory has no object; the caller
    /// then registers nothing, and the component records that follow for this id are dropped.
    /// </summary>
    private Entity? CreateEntity(ushort objectType)
    {
        var definition = GetDefinition(objectType);
        var entity = definition == null ? null : EntityFactory.Get(this, definition);
        if (entity == null)
        {
            // One line per type: a map full of an unknown type must not flood the log.
            if (_unshownTypes.Add(objectType))
            {
                Log(definition == null
                    ? "No definition for object type " + objectType.ToString(CultureInfo.InvariantCulture)
                    : "No pooled object for object type " + objectType.ToString(CultureInfo.InvariantCulture));
            }
            return null;
        }
        // The pooled object gets its definition before it joins the world under the batch's id;
        // ReturnEntity undoes the two steps in reverse. A null definition would have left the
        // entity null too.
        entity.Load(definition!);
        entity.AddToWorld(this, _handlingEntityId);
        return entity;
    }

    /// <summary>
    /// Leaves _entities to its callers: HandleRemove has already taken the entry out, and
    /// ClearWorld clears the table after walking it.
    /// </summary>
    private void ReturnEntity(Entity entity)
    {
        entity.RemoveFromWorld();
        entity.Unload();
        // The setter also clears the entity's own Targeted mark, so the object does not go back to
        // the pool still marked.
        if (_targeted == entity)
        {
            Targeted = null;
        }
        EntityFactory.Return(Services.Pools, entity);
    }
}
