using Quarn.Engine.Platform;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Loading;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.Core.Seams;

/// <summary>
/// A world without a view: it keeps the network clock, steps the simulation and answers for the controlled
/// character from the simulation's own state, and shows nothing. It stands in for the world view until that
/// exists, and lets the game connection run headless.
/// </summary>
public class HeadlessWorld : IGameWorld
{
    /// <summary>Entities the simulation's table holds before it grows.</summary>
    public const int SimulationCapacity = 256;

    private readonly ObjectDefinitionLibrary? _definitions;
    private readonly ControlledView _controlled;

    public HeadlessWorld(ObjectDefinitionLibrary? definitions = null, uint startTime = 0)
    {
        _definitions = definitions;
        _controlled = new ControlledView(this);
        NetworkTime = startTime;
    }

    public QuarnGameService? GameService { get; set; }

    public Simulation Simulation { get; } = new(SimulationCapacity, server: false);

    public virtual IGameUi UI => NullGameUi.Instance;

    public virtual INotificationManager Notifications => NullGameUi.Instance;

    public uint NetworkTime { get; private set; }

    public virtual IReadOnlyList<IWorldCharacter> Characters => [];

    /// <summary>True once the connection was lost and the world sent the player back to the menu.</summary>
    public bool IsDisconnected { get; private set; }

    public virtual IWorldEntity? GetControlledEntity() => Simulation.ControlledId == 0 ? null : _controlled;

    public virtual void NetworkTimeUpdate() => NetworkTime += 50;

    public virtual void NetworkUpdate() => Simulation.Update(NetworkTime);

    public virtual void NetworkLateUpdate() => Simulation.LateUpdate();

    public virtual void Connecting()
    {
        ClearWorld();
        Simulation.Clear();
        UI.SetConnecting(true);
    }

    /// <summary>A leave the player asked for is under way.</summary>
    public bool Disconnecting { get; set; }

    public virtual void Disconnect()
    {
        IsDisconnected = true;
        if (ClientServices.Runtime != null)
        {
            SceneNav.GotoMenu();
        }
    }

    public virtual void HandleEntity(uint entityId)
    {
    }

    public virtual void HandleEntityData<T>(ref T data)
        where T : unmanaged
    {
    }

    /// <summary>Every part takes its records and shows nothing.</summary>
    public virtual IDataHandler<T>? GetRecordHandler<T>(WorldPart part)
        where T : unmanaged => IgnoredRecords<T>.Instance;

    public virtual void HandleData(uint attackId, ref AttackOutputData data)
    {
    }

    public virtual void HandleRemove(uint entityId)
    {
    }

    public virtual void ClearWorld()
    {
    }

    public virtual void PostHandle()
    {
    }

    public virtual void RevealMap(ref RevealMapData data)
    {
    }

    public virtual Tile GetTile(Int2 coordinates) => default;

    /// <summary>From the definitions given to the world, else from the loaded definition library.</summary>
    public virtual ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : _definitions?.Get(type) ?? LibraryExtensions.GetDefinition(type);

    public virtual void Log(string message) => ClientServices.Log.Info(message);

    private sealed class IgnoredRecords<T> : IDataHandler<T>
        where T : unmanaged
    {
        public static readonly IgnoredRecords<T> Instance = new();

        public void HandleData(ref T data)
        {
        }
    }

    private sealed class ControlledView(HeadlessWorld world) : IWorldEntity
    {
        public uint EntityId => world.Simulation.ControlledId;

        public bool Dead => world.Simulation.Private.Dead;

        public void UpdateNameGui()
        {
        }
    }
}
