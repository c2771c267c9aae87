using System.Net;
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// A player as the game client is one: the kit's real client with the game's options and records, feeding the
/// model's real simulation, plus a record of what arrived for the tests to look at. Shots and hits are played the
/// way the client's presentation does: the simulation fires, confirms hits, and the client reports them.
/// </summary>
internal sealed partial class TestClient :
    IDisposable,
    IMessageHandler,
    IDataHandler<MapInfoData>,
    IDataHandler<ControlData>,
    IDataHandler<PositionData>,
    IDataHandler<GotoData>,
    IDataHandler<ObjectTypeData>,
    IDataHandler<LevelData>,
    IDataHandler<Inventory0Data>,
    IDataHandler<HealthData>,
    IDataHandler<MaxHealthData>,
    IDataHandler<DamageData>,
    IDataHandler<DeadData>,
    IDataHandler<DeathData>,
    IDataHandler<RandomSeedData>,
    IDataHandler<StatusEffectsData>,
    IDataHandler<ServerStatusEffectsData>,
    IDataHandler<AttackOutputData>,
    IDataHandler<KilledEnemyData>,
    IDataHandler<ExperienceData>,
    IDataHandler<ExpSourceData>,
    IDataHandler<LootData>,
    IDataHandler<NameData>,
    IDataHandler<DisconnectData>,
    IDataHandler<ChatOwnerData>,
    IDataHandler<ChatTokenString16Data>,
    IDataHandler<ChatTokenString32Data>,
    IDataHandler<Chat8Data>,
    IDataHandler<Chat16Data>,
    IDataHandler<Chat32Data>,
    IDataHandler<Chat64Data>,
    IDataHandler<Chat128Data>,
    IDataHandler<WeatherData>,
    IDataHandler<TimeData>,
    IDataHandler<ShopData>,
    IDataHandler<Inventory1Data>,
    IDataHandler<Inventory3Data>,
    IDataHandler<TradeRequestData>,
    IDataHandler<TradeParticipantsData>,
    IDataHandler<TradeStateData>,
    IDataHandler<PartyRequestData>,
    IDataHandler<PartyData>,
    IDataHandler<MerchantData>
{
    private readonly Bridge _bridge;
    private readonly GameContent _content;
    private readonly List<(uint Id, uint Until)> _shots = [];
    private readonly List<string> _tokens = [];
    private uint _entity;
    private string _owner = string.Empty;

    private TestClient(GameContent content, int port, string key)
    {
        _content = content;
        _bridge = new Bridge(content.Definitions) { Map = content.Maps[0] };
        Simulation = new Simulation(64, server: false);
        Simulation.Setup(_bridge, Time);
        Client = IxenClient.Create(IPAddress.Loopback, port, key, this, KitLog, new Plugin(this));
    }

    public IxenClient Client { get; }

    public Simulation Simulation { get; }

    /// <summary>The client's own clock: 50 ms per update, as the game's network clock.</summary>
    public uint Time { get; private set; } = 1000;

    public List<string> Log { get; } = [];

    /// <summary>What the kit wrote while this client ran.</summary>
    public RecordingLog KitLog { get; } = new();

    public MapInfoData? Map { get; private set; }

    public uint WorldId { get; private set; }

    public DisconnectData? Disconnect { get; private set; }

    public DeathData? Death { get; private set; }

    public int Gotos { get; private set; }

    public Dictionary<uint, ushort> Types { get; } = [];

    public Dictionary<uint, Vec2> Positions { get; } = [];

    public Dictionary<uint, int> Health { get; } = [];

    public Dictionary<uint, string> Names { get; } = [];

    public HashSet<uint> Removed { get; } = [];

    public HashSet<uint> Dead { get; } = [];

    public HashSet<uint> Loot { get; } = [];

    public List<(uint Entity, ushort Damage)> Damage { get; } = [];

    public List<uint> Killed { get; } = [];

    public List<(uint Entity, AttackOutputData Attack)> Attacks { get; } = [];

    public ulong Experience { get; private set; }

    public byte Level { get; private set; }

    public StatusEffects OwnEffects { get; private set; }

    /// <summary>Chat lines as "writer: text", or "[type] text {tokens}" for the server's own.</summary>
    public List<string> Chat { get; } = [];

    /// <summary>For each line of <see cref="Chat"/>, the entity whose section carried it: 0 for none.</summary>
    public List<uint> ChatSections { get; } = [];

    /// <summary>Hits this client reported and the server may confirm.</summary>
    public int ReportedHits { get; private set; }

    /// <summary>Batches read.</summary>
    public int Batches { get; private set; }

    public uint ControlledId => Simulation.ControlledId;

    public WeatherData? Weather { get; private set; }

    public byte? TimeOfDay { get; private set; }

    public Dictionary<uint, ShopData> Offers { get; } = [];

    /// <summary>The controlled character's bag, once the server sent it.</summary>
    public Inventory? Bag => Bags.TryGetValue(ControlledId, out Inventory bag) ? bag : null;

    /// <summary>The bag of every entity that sent one; the own one may come before the client knows it is its own.</summary>
    public Dictionary<uint, Inventory> Bags { get; } = [];

    public void HandleData(ref WeatherData data) => Weather = data;

    public void HandleData(ref TimeData data) => TimeOfDay = data.Value;

    public void HandleData(ref ShopData data) => Offers[_entity] = data;

    public void HandleData(ref Inventory1Data data) => Bags[_entity] = data.Inventory;

    /// <summary>The controlled character's consumables row, once the server sent it.</summary>
    public Inventory? Row { get; private set; }

    /// <summary>How many consumables rows arrived.</summary>
    public int RowsReceived { get; private set; }

    public void HandleData(ref Inventory3Data data)
    {
        Row = data.Inventory;
        RowsReceived++;
    }

    /// <summary>Who asked this player for a trade, by name, in order.</summary>
    public List<string> TradeRequests { get; } = [];

    /// <summary>The trade entity and its two traders while a trade is open; cleared when the entity goes.</summary>
    public (uint Entity, TradeParticipantsData Participants)? Trade { get; private set; }

    /// <summary>The trade's states in the order they arrived.</summary>
    public List<TradeStateData> TradeStates { get; } = [];

    public List<string> PartyRequests { get; } = [];

    /// <summary>The party entity and its last record while the player is in a party; cleared when the entity goes.</summary>
    public (uint Entity, PartyData Data)? Party { get; private set; }

    public Dictionary<uint, MerchantData> Merchants { get; } = [];

    public void HandleData(ref TradeRequestData data) => TradeRequests.Add(data.FromName.GetString());

    public void HandleData(ref TradeParticipantsData data) => Trade = (_entity, data);

    public void HandleData(ref TradeStateData data) => TradeStates.Add(data);

    public void HandleData(ref PartyRequestData data) => PartyRequests.Add(data.FromName.GetString());

    public void HandleData(ref PartyData data) => Party = (_entity, data);

    public void HandleData(ref MerchantData data) => Merchants[_entity] = data;

    /// <summary>Sends a chat line, a command when it starts with "/".</summary>
    public void Say(string text) => Client.Push(new Chat64Data(ChatType.WorldChat, text));

    public static TestClient Connect(GameContent content, GameServer server, string key) => new(content, server.Port, key);

    /// <summary>A client of a game server in another process.</summary>
    public static TestClient Connect(GameContent content, int port, string key) => new(content, port, key);

    /// <summary>One network step: the simulation steps, the client receives, hands out, reports hits and sends.</summary>
    public void Update()
    {
        Time += 50;
        Simulation.Update(Time);
        Client.Update(Time);
    }

    public void Push<T>(T data)
        where T : unmanaged => Client.Push(data);

    /// <summary>A basic attack at <paramref name="target"/>, when the simulation allows one now.</summary>
    public bool Attack(Vec2 target)
    {
        if (!Simulation.Attack(target, out string why))
        {
            Log.Add("attack refused: " + why);
            Log.Add("attack " + Simulation.SentAttacks.Count);
            return false;
        }

        foreach ((uint id, AttackOutputData _) in Simulation.SentAttacks)
        {
            _shots.Add((id, Time + 2000));
        }

        Client.Push(new AttackInputData(target));
        return true;
    }

    public void Dispose() => Client.Disconnect();

    // The presentation's hit casting: every live shot against every hostile entity, confirmed by the simulation.
    private void ReportHits()
    {
        _shots.RemoveAll(shot => shot.Until < Time);
        foreach ((uint id, uint _) in _shots)
        {
            if (!Simulation.HitStart(id, out string notLive))
            {
                Log.Add("shot " + id + ": " + notLive);
                continue;
            }

            for (int i = 0; i < Simulation.EntityCount; i++)
            {
                ref EntityState entity = ref Simulation.GetEntityByIndex(i);
                if (!entity.Hostile || entity.Dead)
                {
                    continue;
                }

                if (!Simulation.HitId(id, entity.Id, out _, out string missed))
                {
                    Log.Add("shot " + id + " on " + entity.Id + ": " + missed.Split('\n')[0]);
                }
                else
                {
                    Client.Push(new HitStartData(id));
                    Client.Push(new HitIdData(entity.Id));
                    ReportedHits++;
                    ShowHit(id, ref entity);
                }
            }
        }
    }

    public void HandleEntity(uint entityId)
    {
        _entity = entityId;
        Simulation.HandleEntity(entityId);
    }

    public void HandleRemove(uint entityId)
    {
        Removed.Add(entityId);
        if (Trade?.Entity == entityId)
        {
            Trade = null;
        }

        if (Party?.Entity == entityId)
        {
            Party = null;
        }

        Types.Remove(entityId);
        Simulation.HandleRemove(entityId);
    }

    public void HandleWorld(uint worldId)
    {
        Simulation.HandleWorld(worldId);
        if (worldId != WorldId)
        {
            Simulation.Setup(_bridge, Time);
            WorldId = worldId;
        }
    }

    public void PostHandle()
    {
        Simulation.PostHandle();
        _entity = 0;
        Batches++;
    }

    public void PostReceive()
    {
    }

    public bool PreHandle(uint clientTime, long serverTime) => true;

    public void PreReceive()
    {
    }

    public void HandleData(ref MapInfoData data)
    {
        Map = data;
        string file = data.FileName.GetString();
        _bridge.Map = _content.Maps.FirstOrDefault(map => map.FileName == file) ?? _content.Maps[0];
    }

    public void HandleData(ref ControlData data) => Simulation.HandleData(ref data);

    public void HandleData(ref PositionData data)
    {
        Positions[_entity] = data.Coordinates;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref GotoData data)
    {
        Gotos++;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref ObjectTypeData data)
    {
        Types[_entity] = data.ObjectType;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref LevelData data)
    {
        if (_entity == Simulation.ControlledId || Simulation.ControlledId == 0)
        {
            Level = data.Level;
        }

        Simulation.HandleData(ref data);
    }

    public void HandleData(ref Inventory0Data data)
    {
        Inventories[_entity] = data.Inventory;
        Inventories0Received++;
        Simulation.HandleData(ref data);
    }

    /// <summary>The last equipment or container contents of each entity, as the records said.</summary>
    public Dictionary<uint, Inventory> Inventories { get; } = [];

    /// <summary>Equipment and container records read so far.</summary>
    public int Inventories0Received { get; private set; }

    /// <summary>The last maximum health of each entity.</summary>
    public Dictionary<uint, int> MaxHealth { get; } = [];

    public void HandleData(ref HealthData data)
    {
        Health[_entity] = data.Health;
        Simulation.HandleData(ref data);
    }

    /// <summary>Maximum-health records that came before their entity's type, which the game's client cannot place.</summary>
    public int MaxHealthBeforeType { get; private set; }

    public void HandleData(ref MaxHealthData data)
    {
        // As the game's client: an entity exists from its type on, and a record ahead of it is lost.
        if (!Types.ContainsKey(_entity))
        {
            MaxHealthBeforeType++;
            return;
        }
        MaxHealth[_entity] = data.MaxHealth;
    }

    public void HandleData(ref DamageData data)
    {
        Damage.Add((_entity, data.Damage));
        DamageInOrder.Add((_entity, data.Damage));
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref DeadData data)
    {
        Dead.Add(_entity);
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref DeathData data)
    {
        Death = data;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref RandomSeedData data) => Simulation.HandleData(ref data);

    public void HandleData(ref StatusEffectsData data) => Simulation.HandleData(ref data);

    public void HandleData(ref ServerStatusEffectsData data)
    {
        OwnEffects = data.StatusEffects;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref AttackOutputData data)
    {
        Attacks.Add((_entity, data));
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref KilledEnemyData data)
    {
        Killed.Add(data.EntityId);
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref ExperienceData data) => Experience = data.Experience;

    public void HandleData(ref ExpSourceData data)
    {
    }

    public void HandleData(ref LootData data) => Loot.Add(_entity);

    public void HandleData(ref NameData data) => Names[_entity] = data.GetString();

    public void HandleData(ref DisconnectData data)
    {
        Disconnect = data;
        Client.Disconnect();
    }

    public void HandleData(ref ChatOwnerData data) => _owner = data.Name.GetString();

    public void HandleData(ref ChatTokenString16Data data) => _tokens.Add(data.Value.GetString());

    public void HandleData(ref ChatTokenString32Data data) => _tokens.Add(data.Value.GetString());

    public void HandleData(ref Chat8Data data) => AddChat(data.Type, data.Message.GetString());

    public void HandleData(ref Chat16Data data) => AddChat(data.Type, data.Message.GetString());

    public void HandleData(ref Chat32Data data) => AddChat(data.Type, data.Message.GetString());

    public void HandleData(ref Chat64Data data) => AddChat(data.Type, data.Message.GetString());

    public void HandleData(ref Chat128Data data) => AddChat(data.Type, data.Message.GetString());

    private void AddChat(ChatType type, string text)
    {
        Chat.Add(type == ChatType.WorldChat ? _owner + ": " + text : "[" + type + "] " + text + (_tokens.Count > 0 ? " {" + string.Join(",", _tokens) + "}" : string.Empty));
        ChatSections.Add(_entity);
        _owner = string.Empty;
        _tokens.Clear();
    }

    private sealed class Plugin : ClientPlugin
    {
        private readonly TestClient _owner;

        public Plugin(TestClient owner)
        {
            _owner = owner;
            // The game client's own settings.
            Options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Trace;
            Options.NetworkingOptions.ClientBufferSize = 1000;
            Options.NetworkingOptions.MaxReceiveQueueSize = 3_000_000;
            Options.NetworkingOptions.ReceiveTimeoutMs = 20_000;
            Options.NetworkingOptions.ServerBufferSize = 100_000_000;
        }

        public override void BuildData(DataBuilder builder) => builder.BuildQuarnData();

        // The world's late update: hits are cast and the simulation finishes the step before the batch goes out.
        public override void Update()
        {
            _owner.ReportHits();
            _owner.Simulation.LateUpdate();
        }
    }

    private sealed class Bridge(ObjectDefinitionLibrary definitions) : ISimulationBridge
    {
        public required WorldMap Map { get; set; }

        public Tile GetTile(Int2 coordinates) => Map.GetTile(coordinates);

        public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : definitions.Get(type);

        public void Log(string message)
        {
        }
    }
}
