using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Model.Data;
using Quarn.Model.Simulation.Interfaces;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.Core.Seams;

/// <summary>
/// What the game connection needs of the scene's world: its network clock and steps, the record handling of the
/// view, its displays and its entities. The world is also the simulation's bridge. Until the world view exists,
/// <see cref="HeadlessWorld"/> stands in for it.
/// </summary>
public interface IGameWorld : ISimulationBridge
{
    /// <summary>The scene's game service; the world pushes through it, and does nothing without one.</summary>
    QuarnGameService? GameService { get; set; }

    Simulation Simulation { get; }

    /// <summary>The world's user-interface manager.</summary>
    IGameUi UI { get; }

    INotificationManager Notifications { get; }

    /// <summary>The world's network clock in milliseconds; 50 more after each step.</summary>
    uint NetworkTime { get; }

    /// <summary>The player characters of the world.</summary>
    IReadOnlyList<IWorldCharacter> Characters { get; }

    /// <summary>The entity the player controls; none while the player controls nothing.</summary>
    IWorldEntity? GetControlledEntity();

    /// <summary>Advances the network clock by one step of 50 ms.</summary>
    void NetworkTimeUpdate();

    /// <summary>Steps the simulation to the network time.</summary>
    void NetworkUpdate();

    /// <summary>The step's work after receiving: the player's inputs, the simulation's late step, the records to send.</summary>
    void NetworkLateUpdate();

    /// <summary>Clears the world and the simulation and shows the connecting state.</summary>
    void Connecting();

    /// <summary>Marks the world disconnected and goes back to the menu scene.</summary>
    void Disconnect();

    /// <summary>The player has asked to leave and the server has been told.</summary>
    bool Disconnecting { get; }

    /// <summary>Makes the entity with this id the one that the following entity records apply to.</summary>
    void HandleEntity(uint entityId);

    /// <summary>A record for the entity being handled; nothing when there is none.</summary>
    void HandleEntityData<T>(ref T data)
        where T : unmanaged;

    /// <summary>
    /// The receiver of a world-level record (chat, effects, map, tiles, sounds and the like) in the named part of the
    /// world; none when that part does not take it. Asked once, when the message handler builds its routes.
    /// </summary>
    IDataHandler<T>? GetRecordHandler<T>(WorldPart part)
        where T : unmanaged;

    /// <summary>An attack record, with the id of the attack the simulation made for it (0 for none).</summary>
    void HandleData(uint attackId, ref AttackOutputData data);

    void HandleRemove(uint entityId);

    void ClearWorld();

    /// <summary>Forgets the entity being handled.</summary>
    void PostHandle();

    void RevealMap(ref RevealMapData data);
}

/// <summary>The parts of the world that receive records of their own.</summary>
public enum WorldPart
{
    /// <summary>The world's own entry points: entities appearing, map, light, effects, sounds.</summary>
    World,

    /// <summary>Chat lines, their tokens and speakers.</summary>
    Chat,

    /// <summary>Interactables, merchants, quests, bosses and pickups.</summary>
    Interaction,
}

/// <summary>An entity shown in the world.</summary>
public interface IWorldEntity
{
    uint EntityId { get; }

    bool Dead { get; }

    /// <summary>Refreshes the entity's name display.</summary>
    void UpdateNameGui();
}

/// <summary>A player character shown in the world.</summary>
public interface IWorldCharacter : IWorldEntity
{
    long PlayerId { get; }
}
