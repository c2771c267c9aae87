using System.Numerics;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Seams;

/// <summary>The user-interface manager as the world reaches it.</summary>
public interface IWorldUi : IGameUi
{
    /// <summary>Control moved to the entity of this id; the entity is none while it is not shown.</summary>
    void OnControlEntity(uint controlledId, Entity? entity);

    void OnDeath(ref DeathData data, Simulation simulation);

    /// <summary>The compass follows this entity.</summary>
    void SetCompassTarget(uint entityId);

    /// <summary>The builder of the tooltips that world objects show when the player comes near.</summary>
    IWorldTooltips WorldTooltips { get; }
}

/// <summary>A tooltip shown in the world.</summary>
public interface IWorldTooltip
{
    /// <summary>Places the tooltip by this pivot instead of its own.</summary>
    void SetPivotOverride(Vector2 pivot);
}

/// <summary>Builds and takes back the proximity tooltips of world objects.</summary>
public interface IWorldTooltips
{
    /// <summary>The tooltip of an object's definition; none when nothing can be shown.</summary>
    IWorldTooltip? BuildObject(ObjectDefinition definition, WorldObject worldObject);

    /// <summary>The offer of a quest, at its first phase; <paramref name="entity"/> is the giver when it is an entity.</summary>
    IWorldTooltip? BuildQuestOffer(QuestDefinition quest, QuestProgressData progress, World world, Entity? entity);

    void Return(IWorldTooltip tooltip);
}
