using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Tools;

namespace Quarn.DevService.Game;

/// <summary>
/// One world: a map, its entities and connections, and the order in which its systems take their part of the 50 ms
/// step. The rules live in the systems (combat, enemies, trades, parties, quests, …), each with its own state;
/// callers reach them through the world's properties. Everything here runs on the server's step thread. The rules
/// are the model's own functions, so that the client's simulation agrees.
/// </summary>
internal sealed class ServerWorld : ISimulationBridge
{
    /// <summary>Milliseconds per step, the client's network step.</summary>
    public const uint StepMs = Quarn.Model.Functions.Game.TimeStep;

    /// <summary>How near a player must stand to act on a shop, a portal, a bag or a character: 2.5 tiles, as the client's reach.</summary>
    public const float ReachSqr = 6.25f;

    private readonly List<ServerEntity> _entities = [];
    private readonly Dictionary<uint, ServerEntity> _byId = [];
    private readonly List<uint> _removedThisStep = [];
    private readonly List<ClientConnection> _players = [];
    private uint _nextEntityId = 1;
    private int _joined;

    public ServerWorld(uint id, WorldMap map, GameContent content, GameServerOptions options)
    {
        Id = id;
        Map = map;
        Content = content;
        Options = options;
        Logger = options.Logger;
        Random = new RandomGenerator(unchecked(options.Seed + (int)id));
        Cache = new ArrayCache<byte>(10, 100, 2);
        Systems = new WorldSystems(this);
    }

    /// <summary>The world's systems, each with its own state, in the order they were made.</summary>
    public WorldSystems Systems { get; }

    public uint Id { get; }

    public WorldMap Map { get; }

    public GameContent Content { get; }

    public GameServerOptions Options { get; }

    public ILogger Logger { get; }

    public RandomGenerator Random { get; }

    /// <summary>World time in ms; advances by <see cref="StepMs"/> each step.</summary>
    public uint Time { get; private set; } = 1000;

    /// <summary>Steps taken; the time under which each step's records are gathered.</summary>
    public long Tick { get; private set; } = 1;

    /// <summary>The world's entities, those removed this step included until its end; a list, so that a walk over it allocates nothing.</summary>
    public List<ServerEntity> Entities => _entities;

    /// <summary>The world's connections, joined or playing.</summary>
    public List<ClientConnection> Players => _players;

    /// <summary>The entities still in the world, those removed this step left out.</summary>
    internal Dictionary<uint, ServerEntity>.ValueCollection Present => _byId.Values;

    /// <summary>Entity ids that left the world since the last batches were written.</summary>
    public IReadOnlyList<uint> RemovedThisStep => _removedThisStep;

    internal ArrayCache<byte> Cache { get; }

    public ServerEntity? Find(uint id) => _byId.GetValueOrDefault(id);

    // The bridge through which the model's functions see the map.
    public Tile GetTile(Int2 coordinates) => Map.GetTile(coordinates);

    public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : Content.Definitions.Get(type);

    public void Log(string message)
    {
        if (Logger.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            Logger.LogDebug("{Message}", message);
        }
    }

    /// <summary>Opens a step: the records gathered from here on travel in this step's batches.</summary>
    public void BeginStep()
    {
        Time = unchecked(Time + StepMs);
        Tick++;
        Systems.View.Changed();
    }

    /// <summary>Closes a step once its batches are written; entities leaving after this go out with the next step's.</summary>
    public void EndStep() => _removedThisStep.Clear();

    /// <summary>The world's own part of a step, after the clients' records have been read: each system in turn.</summary>
    public void Update()
    {
        Systems.Places.PlaceOnce();
        Systems.Trades.Update();
        Systems.Parties.Update();
        Systems.Sky.Update();
        Systems.Enemies.Spawn();
        Systems.View.IndexPlayers();
        for (int i = 0; i < _entities.Count; i++)
        {
            ServerEntity entity = _entities[i];
            if (entity.ExpireEffects(Time))
            {
                StatusEffectsData effects = new(entity.Effects);
                entity.Data.PushPersistent(Tick, ref effects);
                if (entity.Connection is { } connection)
                {
                    ServerStatusEffectsData own = new(entity.Effects);
                    connection.Private.PushEvent(Tick, ref own);
                }
            }

            switch (entity.Kind)
            {
                case EntityKind.Player:
                    Systems.Movement.Update(entity);
                    Systems.Home.Update(entity);
                    break;
                case EntityKind.Enemy:
                    Systems.Enemies.Update(entity);
                    break;
                default:
                    if (entity.RemoveAt != 0 && unchecked((int)(Time - entity.RemoveAt)) >= 0)
                    {
                        Remove(entity);
                    }

                    break;
            }
        }

        Systems.Combat.UpdateAttacks();
        for (int i = 0; i < _entities.Count; i++)
        {
            _entities[i].RecordPosition();
        }

        Systems.Saves.SaveDue();

        Compact();
        Systems.View.Changed();
    }

    /// <summary>A new connection enters: it learns the world now, its character joins when the client has loaded.</summary>
    public void Join(ClientConnection connection, CharacterProfile character)
    {
        connection.World = this;
        connection.Character = character;
        connection.Phase = ConnectionPhase.Loading;
        connection.EntityId = NextId();
        _players.Add(connection);
        MapInfoData info = new(Map.Name, Map.FileName, new Int2(Map.Width, Map.Height), MapFlags.None);
        connection.Private.PushEvent(Tick, ref info);
    }

    /// <summary>The client has loaded the map: its character enters the world.</summary>
    public void Start(ClientConnection connection)
    {
        if (connection.Phase != ConnectionPhase.Loading || connection.Character is not { } character)
        {
            return;
        }

        ObjectDefinition? found = GetDefinition(character.ClassType);
        CharacterDefinition definition = found as CharacterDefinition ?? Content.DefaultClass;
        ServerEntity player = new(connection.EntityId, EntityKind.Player, definition, Map.GetSpawnPoint(_joined++), Cache)
        {
            Connection = connection,
            Profile = character,
            Level = Math.Clamp(character.Level, (byte)1, Experience.MaxLevel),
            Experience = character.Experience,
            Honor = character.Honor,
            JoinedAt = Time,
            NextSaveAt = unchecked(Time + Systems.Saves.IntervalMs),
            Quest = Systems.Quests.Known(character.Quest),
        };
        Systems.Items.SetEquips(player, definition, character.Equips);
        Systems.Blessings.Enter(player, character);
        // The bag's five slots, then the consumables row's; an older character's list stops after the bag.
        for (int slot = 0; slot < 2 * Inventory.ItemLength && slot < character.Items.Count; slot++)
        {
            ItemValue item = character.Items[slot];
            if (item.Count <= 0 || GetDefinition(item.Type) is not ItemDefinition)
            {
                continue;
            }

            if (slot < Inventory.ItemLength)
            {
                player.Bag[slot] = item;
            }
            else
            {
                player.Consumables[slot - Inventory.ItemLength] = item;
            }
        }

        player.MaxHealth = Math.Max(1, player.GetStat(StatType.MaxHealth));
        player.Health = character.Health > 0 ? Math.Min(character.Health, player.MaxHealth) : player.MaxHealth;
        connection.Player = player;
        connection.Phase = ConnectionPhase.Playing;

        ObjectTypeData type = new(definition.Type);
        NameData name = new(character.Name);
        PlayerIdData playerId = new(character.AccountId);
        LevelData level = new(player.Level);
        Inventory0Data equips = new(player.Equips);
        player.Data.PushPersistent(Tick, ref type);
        player.Data.PushPersistent(Tick, ref name);
        player.Data.PushPersistent(Tick, ref playerId);
        player.Data.PushPersistent(Tick, ref level);
        player.Data.PushPersistent(Tick, ref equips);
        PushHealth(player);
        Systems.Blessings.Show(player);
        PushPosition(player);
        Add(player);

        ControlData control = new(player.Id);
        RandomSeedData seed = new(Random.Get(1, int.MaxValue - 1));
        GotoData place = new(player.Position);
        ExperienceData experience = new(player.Experience);
        connection.Private.PushEvent(Tick, ref seed);
        connection.Private.PushEvent(Tick, ref place);
        connection.Private.PushEvent(Tick, ref experience);
        connection.Private.PushEvent(Tick, ref control);
        Systems.Abilities.Enter(player, seed.Seed);
        Systems.Honour.Enter(player);
        if (!Bags.IsEmpty(player.Bag))
        {
            Systems.Items.PushBag(player);
        }

        if (!Bags.IsEmpty(player.Consumables))
        {
            Systems.Items.PushConsumables(player);
        }

        if (player.Quest.Type != 0)
        {
            Systems.Quests.Push(player);
        }

        Systems.Wardrobe.EnterWearing(player, character.Hat);

        Systems.Ignores.Load(connection, character.AccountId);
        Systems.Chat.Welcome(connection);
        Systems.Sky.Send(connection);
        Logger.LogInformation("{Name} entered {World} as entity {Entity}", character.Name, Map.Name, player.Id);
    }

    /// <summary>The connection has ended: its character leaves the world.</summary>
    public void Leave(ClientConnection connection)
    {
        _players.Remove(connection);
        if (connection.Player is { } player)
        {
            Systems.Saves.Record(connection, player);
            // A portal hands the character on to the next world as it is now, not as it was when it signed in.
            if (connection.Character is { } character && !player.Dead)
            {
                connection.Character = WorldSaves.Carried(character, player);
            }

            Remove(player);
            player.Model?.Dispose();
            player.Model = null;
            connection.Player = null;
        }

        connection.World = null;
    }

    public ServerEntity Add(ServerEntity entity)
    {
        _entities.Add(entity);
        _byId[entity.Id] = entity;
        Systems.View.Changed();
        return entity;
    }

    /// <summary>Takes the entity out of the world at the end of the step; viewers are told in this step's batch.</summary>
    public void Remove(ServerEntity entity)
    {
        if (!_byId.Remove(entity.Id))
        {
            return;
        }

        _removedThisStep.Add(entity.Id);
        Systems.View.Changed();
        Systems.Enemies.Left(entity);

        foreach (LiveAttack attack in entity.Attacks)
        {
            attack.Dispose();
        }

        entity.Attacks.Clear();
    }

    /// <summary>Whether the character still stands in this world, alive.</summary>
    public bool IsHere(ServerEntity player) => !player.Dead && ReferenceEquals(Find(player.Id), player);

    /// <summary>A player of this world by name (without regard to case) or by account id in decimal digits.</summary>
    public ServerEntity? FindPlayer(ReadOnlySpan<char> who)
    {
        who = who.Trim();
        if (who.IsEmpty)
        {
            return null;
        }

        bool byId = long.TryParse(who, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long accountId);
        foreach (ClientConnection connection in _players)
        {
            if (connection.Player is { Profile: { } profile } player
                && (who.Equals(profile.Name, StringComparison.OrdinalIgnoreCase) || (byId && profile.AccountId == accountId)))
            {
                return player;
            }
        }

        return null;
    }

    public uint NextId()
    {
        uint id = _nextEntityId;
        _nextEntityId = _nextEntityId == uint.MaxValue ? 1 : _nextEntityId + 1;
        return id;
    }

    public void PushPosition(ServerEntity entity)
    {
        PositionData position = new(entity.Position, entity.Stopped);
        entity.Data.PushPersistent(Tick, ref position);
    }

    public void PushHealth(ServerEntity entity)
    {
        MaxHealthData max = new(entity.MaxHealth);
        HealthData health = new(entity.Health);
        entity.Data.PushPersistent(Tick, ref max);
        entity.Data.PushPersistent(Tick, ref health);
    }

    // Entities removed during the step leave the table here, after everyone has been updated.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _entities.Count; read++)
        {
            ServerEntity entity = _entities[read];
            if (_byId.ContainsKey(entity.Id))
            {
                _entities[write++] = entity;
            }
        }

        _entities.RemoveRange(write, _entities.Count - write);
    }
}
