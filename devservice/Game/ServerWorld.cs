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
/// One world: a map, its entities and the rules that move them, on the 50 ms step. Everything here runs on the
/// server's step thread. The rules are the model's own functions, so that the client's simulation agrees.
/// </summary>
internal sealed partial class ServerWorld : ISimulationBridge
{
    /// <summary>Milliseconds per step, the client's network step.</summary>
    public const uint StepMs = Quarn.Model.Functions.Game.TimeStep;

    /// <summary>Steps of lag within which a reported hit is still checked against where things were.</summary>
    private const int HitLagSteps = ServerEntity.HistoryLength - 1;

    private readonly List<ServerEntity> _entities = [];
    private readonly Dictionary<uint, ServerEntity> _byId = [];
    private readonly List<ServerEntity> _added = [];
    private readonly List<uint> _removedThisStep = [];
    private readonly List<ClientConnection> _players = [];
    private readonly int[] _zoneCounts;
    private readonly uint[] _zoneNextSpawn;
    private readonly ILogger _logger;
    private readonly RandomGenerator _random;
    private uint _nextEntityId = 1;
    private int _joined;

    public ServerWorld(uint id, WorldMap map, GameContent content, GameServerOptions options)
    {
        Id = id;
        Map = map;
        Content = content;
        Options = options;
        _logger = options.Logger;
        _random = new RandomGenerator(unchecked(options.Seed + (int)id));
        _zoneCounts = new int[map.SpawnZones.Count];
        _zoneNextSpawn = new uint[map.SpawnZones.Count];
        Cache = new ArrayCache<byte>(10, 100, 2);
    }

    public uint Id { get; }

    public WorldMap Map { get; }

    public GameContent Content { get; }

    public GameServerOptions Options { get; }

    /// <summary>World time in ms; advances by <see cref="StepMs"/> each step.</summary>
    public uint Time { get; private set; } = 1000;

    /// <summary>Steps taken; the time under which each step's records are gathered.</summary>
    public long Tick { get; private set; } = 1;

    public IReadOnlyList<ServerEntity> Entities => _entities;

    public IReadOnlyList<ClientConnection> Players => _players;

    /// <summary>Entity ids that left the world since the last batches were written.</summary>
    public IReadOnlyList<uint> RemovedThisStep => _removedThisStep;

    internal ArrayCache<byte> Cache { get; }

    public ServerEntity? Find(uint id) => _byId.GetValueOrDefault(id);

    // The bridge through which the model's functions see the map.
    public Tile GetTile(Int2 coordinates) => Map.GetTile(coordinates);

    public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : Content.Definitions.Get(type);

    public void Log(string message)
    {
        if (_logger.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            _logger.LogDebug("{Message}", message);
        }
    }

    /// <summary>Opens a step: the records gathered from here on travel in this step's batches.</summary>
    public void BeginStep()
    {
        Time = unchecked(Time + StepMs);
        Tick++;
        Changed();
    }

    /// <summary>Closes a step once its batches are written; entities leaving after this go out with the next step's.</summary>
    public void EndStep() => _removedThisStep.Clear();

    /// <summary>The world's own part of a step, after the clients' records have been read.</summary>
    public void Update()
    {
        PlacePlaces();
        UpdateTrades();
        UpdateParties();
        UpdateTimeOfDay();
        UpdateWeather();
        SpawnEnemies();
        IndexPlayers();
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
                    UpdatePlayer(entity);
                    break;
                case EntityKind.Enemy:
                    UpdateEnemy(entity);
                    break;
                default:
                    if (entity.RemoveAt != 0 && unchecked((int)(Time - entity.RemoveAt)) >= 0)
                    {
                        Remove(entity);
                    }

                    break;
            }
        }

        UpdateAttacks();
        for (int i = 0; i < _entities.Count; i++)
        {
            _entities[i].RecordPosition();
        }

        SaveDue();

        Compact();
        Changed();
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
            JoinedAt = Time,
            NextSaveAt = unchecked(Time + SaveIntervalMs),
            Quest = KnownQuest(character.Quest),
        };
        SetEquips(player, definition, character.Equips);
        for (int slot = 0; slot < Inventory.ItemLength && slot < character.Items.Count; slot++)
        {
            ItemValue item = character.Items[slot];
            if (item.Count > 0 && GetDefinition(item.Type) is ItemDefinition)
            {
                player.Bag[slot] = item;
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
        PushPosition(player);
        Add(player);

        ControlData control = new(player.Id);
        RandomSeedData seed = new(_random.Get(1, int.MaxValue - 1));
        GotoData place = new(player.Position);
        ExperienceData experience = new(player.Experience);
        connection.Private.PushEvent(Tick, ref seed);
        connection.Private.PushEvent(Tick, ref place);
        connection.Private.PushEvent(Tick, ref experience);
        connection.Private.PushEvent(Tick, ref control);
        if (!IsEmpty(player.Bag))
        {
            PushBag(player);
        }

        if (player.Quest.Type != 0)
        {
            PushQuest(player);
        }

        EnterWearing(player, character.Hat);

        LoadIgnored(connection, character.AccountId);
        Welcome(connection);
        SendSky(connection);
        _logger.LogInformation("{Name} entered {World} as entity {Entity}", character.Name, Map.Name, player.Id);
    }

    /// <summary>The connection has ended: its character leaves the world.</summary>
    public void Leave(ClientConnection connection)
    {
        _players.Remove(connection);
        if (connection.Player is { } player)
        {
            Record(connection, player);
            // A portal hands the character on to the next world as it is now, not as it was when it signed in.
            if (connection.Character is { } character && !player.Dead)
            {
                connection.Character = Carried(character, player);
            }

            Remove(player);
            connection.Player = null;
        }

        connection.World = null;
    }

    private static bool IsEmpty(in Inventory inventory)
    {
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            if (inventory[i].Type != 0)
            {
                return false;
            }
        }

        return true;
    }

    public ServerEntity Add(ServerEntity entity)
    {
        _entities.Add(entity);
        _byId[entity.Id] = entity;
        Changed();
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
        Changed();
        if (entity.IsEnemy && entity.SpawnZone >= 0)
        {
            _zoneCounts[entity.SpawnZone]--;
        }

        foreach (LiveAttack attack in entity.Attacks)
        {
            attack.Dispose();
        }

        entity.Attacks.Clear();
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

    /// <summary>One step of a player's walk, by its input, with the client's own rules; a walk into a wall is refused.</summary>
    private void UpdatePlayer(ServerEntity player)
    {
        if (player.Dead)
        {
            return;
        }

        if (player.Health < player.MaxHealth)
        {
            int regen = Stat.HealthRegen(player.GetStat(StatType.Vigor), player.Effects, Time - StepMs, Time);
            if (regen > 0)
            {
                player.Health = Math.Min(player.MaxHealth, player.Health + regen);
                HealthData health = new(player.Health);
                player.Data.PushPersistent(Tick, ref health);
            }
        }

        MoveIntent intent = player.Intent;
        if (intent.MagnitudeIndex == 0)
        {
            if (!player.Stopped)
            {
                player.Stopped = true;
                PushPosition(player);
            }

            return;
        }

        float speed = Stat.MoveSpeed(player.GetStat(StatType.Speed), player.Effects);
        if (this.GetGround(player.Position.Int2) is { } ground)
        {
            speed *= ground.Speed;
        }

        Vec2 next = Movement.InputPosition(player.Position, StepMs, speed, intent, Vec2.Zero);
        if (this.HasNoFlagsAlong(player.Position, next, ObjectFlags.WalkablePlayer))
        {
            // The client plays the same rule and stops too; an input that walks on anyway is put back.
            player.Intent = default;
            player.Stopped = true;
            PushPosition(player);
            Correct(player);
            return;
        }

        player.Position = next;
        player.Stopped = false;
        PushPosition(player);
    }

    /// <summary>Puts the player's own client back where the server has the character.</summary>
    private void Correct(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            GotoData place = new(player.Position);
            connection.Private.PushEvent(Tick, ref place);
        }
    }

    /// <summary>The player's movement input; a magnitude beyond full speed is a cheat and is cut to full speed.</summary>
    public void Move(ServerEntity player, MoveData data)
    {
        const byte FullSpeed = 7;
        byte magnitude = data.MagnitudeIndex;
        byte angle = data.AngleIndex;
        if (magnitude > FullSpeed || angle >= Movement.AngleStepCount)
        {
            _logger.LogWarning("Entity {Entity} sent the move {Angle}/{Magnitude}; corrected", player.Id, angle, magnitude);
            magnitude = Math.Min(magnitude, FullSpeed);
            angle = (byte)(angle % Movement.AngleStepCount);
            Correct(player);
        }

        player.Intent = new MoveIntent(angle, magnitude);
    }

    private void SetEquips(ServerEntity player, CharacterDefinition definition, IReadOnlyList<ushort> equips)
    {
        IReadOnlyList<ushort> items = equips.Count > 0 ? equips : definition.DefaultItems;
        player.StatIncreases = default;
        for (int slot = 0; slot < Inventory.ItemLength && slot < items.Count; slot++)
        {
            if (GetDefinition(items[slot]) is ItemDefinition item && definition.CanEquip(item, slot))
            {
                player.Equips[slot] = new ItemValue(item.Type, 1);
                player.StatIncreases.Add(item.Stats);
            }
        }
    }

    private void SpawnEnemies()
    {
        for (int zoneIndex = 0; zoneIndex < _zoneCounts.Length; zoneIndex++)
        {
            CoordSpawnZone zone = Map.SpawnZones[zoneIndex];
            SpawnZone spawn = zone.SpawnZone;
            if (spawn.EntityTypes is not { Length: > 0 } types || _zoneCounts[zoneIndex] >= spawn.MaxCount)
            {
                continue;
            }

            // A zone fills up at once when the world opens, then refills at its own rate.
            if (_zoneNextSpawn[zoneIndex] != 0 && unchecked((int)(Time - _zoneNextSpawn[zoneIndex])) < 0)
            {
                continue;
            }

            bool opening = _zoneNextSpawn[zoneIndex] == 0;
            int wanted = opening ? spawn.MaxCount - _zoneCounts[zoneIndex] : 1;
            for (int n = 0; n < wanted; n++)
            {
                ushort type = types[_random.Get(0, types.Length - 1)];
                if (GetDefinition(type) is not EnemyDefinition enemy || !TryFindSpawnCell(zone, out Vec2 position))
                {
                    continue;
                }

                SpawnEnemy(enemy, position, zoneIndex);
            }

            int min = Math.Max(0, spawn.MinRate);
            int max = Math.Max(min, spawn.MaxRate);
            _zoneNextSpawn[zoneIndex] = unchecked(Time + (uint)Math.Max(StepMs, _random.Get(min, max)));
        }
    }

    public ServerEntity SpawnEnemy(EnemyDefinition definition, Vec2 position, int zoneIndex)
    {
        ServerEntity enemy = new(NextId(), EntityKind.Enemy, definition, position, Cache)
        {
            Level = definition.Level,
            SpawnZone = zoneIndex,
            Home = position,
            WanderTarget = position,
            NextWanderTime = Time,
        };
        enemy.MaxHealth = Math.Max(1, enemy.GetStat(StatType.MaxHealth));
        enemy.Health = enemy.MaxHealth;
        if (zoneIndex >= 0)
        {
            _zoneCounts[zoneIndex]++;
        }

        ObjectTypeData type = new(definition.Type);
        enemy.Data.PushPersistent(Tick, ref type);
        PushHealth(enemy);
        PushPosition(enemy);
        return Add(enemy);
    }

    private bool TryFindSpawnCell(CoordSpawnZone zone, out Vec2 position)
    {
        Int2 size = zone.SpawnZone.Size;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            int x = zone.Coordinates.X + _random.Get(0, Math.Max(0, size.X - 1));
            int y = zone.Coordinates.Y + _random.Get(0, Math.Max(0, size.Y - 1));
            if ((this.GetFlags(new Int2(x, y)) & ObjectFlags.WalkableEnemy) != 0)
            {
                position = new Vec2(x + 0.5f, y + 0.5f);
                return true;
            }
        }

        position = default;
        return false;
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
