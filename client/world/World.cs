using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Attacks;
using Quarn.Client.WorldView.Chat;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView;

/// <summary>
/// The client's picture of the shared world while the player is in the game: it owns the simulation and the
/// registry of shown entities, applies the server's records, pushes every outgoing record and runs the network
/// and frame steps in their order.
/// </summary>
public sealed partial class World : IGameWorld
{
    /// <summary>Entities the simulation holds before it grows.</summary>
    public const int SimulationCapacity = 200;

    /// <summary>Milliseconds of network time per step.</summary>
    public const uint StepMilliseconds = 50;

    private readonly Dictionary<uint, Entity> _entities = new(SimulationCapacity);
    private readonly List<IWorldCharacter> _characters = [];
    private readonly HashSet<ushort> _unshownTypes = [];
    private readonly Manager[] _managers;
    private readonly ForEachDelegate _stateUpdate;

    private uint _time;
    private double _lastNetworkTime;
    private uint _handlingEntityId;
    private Entity? _handlingEntity;
    private Entity? _controlledEntity;
    private WorldObject? _targeted;
    private MapInfoData _mapInfo;

    public World(WorldServices? services = null, IEnumerable<Manager>? managers = null, WorldLifeServices? life = null)
    {
        Services = services ?? new WorldServices();
        Life = life ?? new WorldLifeServices();
        AttackSystem = new WorldAttacks(this, _entities);
        LifeSystem = new WorldLife(this);
        CameraSystem = new CameraPlacement(this);
        Queries = new WorldQueries(this);
        AttachLife();
        _chat = new WorldChat(this);
        _chat.LoadLists();
        _interaction = new WorldInteraction(this);
        // The world's own systems take their fixed places (chat, interaction, attacks, life, camera) ahead of the scene's managers.
        _managers = Manager.Order([_chat, _interaction, AttackSystem, LifeSystem, CameraSystem, .. (managers ?? [])]);
        _stateUpdate = StateUpdate;
    }

    public WorldServices Services { get; }

    public QuarnGameService? GameService { get; set; }

    public Simulation Simulation { get; } = new(SimulationCapacity, server: false);

    /// <summary>The world is a backdrop behind the front-end menus.</summary>
    public bool IsMenu { get; set; }

    public IWorldUi UI => Services.Ui;

    IGameUi IGameWorld.UI => Services.Ui;

    /// <summary>The HUD's notification banner where the interface has one; the server's notifications go there.</summary>
    public INotificationManager Notifications => Services.Ui is Hud.UIManager ui ? ui.Notifications : NullGameUi.Instance;

    /// <summary>Network time in milliseconds; 50 more each step.</summary>
    public uint NetworkTime => _time;

    /// <summary>Network time plus the milliseconds since the last step, rounded half to even.</summary>
    public uint UpdateTime
    {
        get
        {
            double since = Math.Max(0, (Services.Clock.Time - _lastNetworkTime) * 1000);
            // The difference of two large times carries noise far below a microsecond; dropping it first keeps
            // an exact half a half, so it goes to the even neighbour.
            return _time + (uint)Math.Round(Math.Round(since, 6));
        }
    }

    /// <summary>The engine's fixed step in milliseconds.</summary>
    public uint Delta => (uint)Math.Round(Services.Clock.FixedDelta * 1000);

    public IReadOnlyList<IWorldCharacter> Characters => _characters;

    /// <summary>The latest progress of the player's current quest.</summary>
    public QuestProgressData QuestProgress { get; set; }

    /// <summary>The camera that receives the global light colour every frame.</summary>
    public LightCamera? LightCamera { get; set; }

    /// <summary>The map's own global light, used while the server sends none.</summary>
    public ColorValue MapGlobalLight { get; set; } = ColorValue.White;

    /// <summary>The global light the server sent; none until it sends one.</summary>
    public GlobalLightData? GlobalLight { get; set; }

    /// <summary>The shown entities, keyed by id.</summary>
    public IReadOnlyDictionary<uint, Entity> Entities => _entities;

    public WorldObject? Targeted
    {
        get => _targeted;
        set
        {
            if (_targeted != null)
            {
                _targeted.Targeted = false;
            }
            _targeted = value;
            if (value != null)
            {
                value.Targeted = true;
            }
        }
    }

    public MapInfoData MapInfo => _mapInfo;

    public Entity? GetEntity(uint id) => _entities.GetValueOrDefault(id);

    public bool TryGetEntity(uint id, out Entity entity) => _entities.TryGetValue(id, out entity!);

    public Entity? GetControlledEntity() => _controlledEntity;

    IWorldEntity? IGameWorld.GetControlledEntity() => _controlledEntity;

    /// <summary>The controlled entity's functional stat (the server's maximum health where it sent one); 0 without one.</summary>
    public int GetControlledStat(StatType stat) => _controlledEntity is { InWorld: true } entity ? entity.GetStatFunctional(stat) : 0;

    /// <summary>The definition of the type, from the world's definitions or else the loaded library.</summary>
    public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : (Services.Definitions ?? Library.Definitions).Get(type);

    /// <summary>The map's tile there, or the empty tile where the map has none.</summary>
    public Tile GetTile(Int2 coordinates) => Services.Map.TryGetTile(coordinates.X, coordinates.Y, out var tile) ? tile : default;

    /// <summary>Whether the quest is the one the player is doing now.</summary>
    public bool IsCurrentQuest(ushort questType) => QuestProgress.Type == questType;

    public void Log(string message) => Quarn.Engine.Platform.LogExtensions.Info(Services.Log, message);

    /// <summary>Every manager learns of the new map.</summary>
    public void NewWorld(ref MapInfoData info)
    {
        _mapInfo = info;
        foreach (var manager in _managers)
        {
            manager.NewWorld(ref info);
        }
    }

    public void Connecting()
    {
        ClearWorld();
        Simulation.Clear();
        Services.Ui.SetConnecting(true);
    }

    public void ClearWorld()
    {
        foreach (var entity in _entities.Values)
        {
            ReturnEntity(entity);
        }
        _entities.Clear();
        _interaction.Clear();
        _characters.Clear();
        _controlledEntity = null;
        _targeted = null;
        _handlingEntity = null;
        _handlingEntityId = 0;
        ClearLife();
    }

    // Records out.

    /// <summary>Sends the record in this step; dropped while the world has no game service.</summary>
    public void Push<T>(T data)
        where T : unmanaged
    {
        if (Services.Outgoing is { } outgoing)
        {
            outgoing.Push(data);
        }
        else
        {
            GameService?.Push(data);
        }
    }
}
