using Ixen.Game.Shared;
using Quarn.DevService.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>What an entity of a server world is.</summary>
internal enum EntityKind
{
    Player,
    Enemy,
    Container,
    Shop,
    Portal,

    /// <summary>A trade between two players: records only, seen by its two traders.</summary>
    Trade,

    /// <summary>A party: records only, seen by its members.</summary>
    Party,

    /// <summary>A character that sells wares.</summary>
    Merchant,

    /// <summary>A character that offers a quest.</summary>
    Giver,

    /// <summary>A station where players reach their account's bank.</summary>
    Bank,
}

/// <summary>
/// One entity of a server world: its state, the records every viewer receives (<see cref="Data"/>) and, for a
/// player, its connection. Made when the entity enters the world and dropped when it leaves.
/// </summary>
internal sealed class ServerEntity
{
    /// <summary>Steps of position history kept for checking reported hits against where an enemy was.</summary>
    public const int HistoryLength = 8;

    /// <summary>Timed status effects an entity can carry at once.</summary>
    public const int EffectSlots = 8;

    private readonly Vec2[] _history = new Vec2[HistoryLength];
    private readonly (StatusEffects Effect, uint Until)[] _effects = new (StatusEffects, uint)[EffectSlots];
    private int _historyStart;

    public ServerEntity(uint id, EntityKind kind, ObjectDefinition definition, Vec2 position, ArrayCache<byte> cache)
    {
        Id = id;
        Kind = kind;
        Definition = definition;
        Position = position;
        Data = new EntityData(64, cache);
        Array.Fill(_history, position);
    }

    public uint Id { get; }

    public EntityKind Kind { get; }

    public ObjectDefinition Definition { get; }

    /// <summary>The records every viewer receives: lasting state as persistent records, happenings as events.</summary>
    public EntityData Data { get; }

    public Vec2 Position { get; set; }

    public bool Stopped { get; set; } = true;

    public byte Level { get; set; }

    public int Health { get; set; }

    public int MaxHealth { get; set; }

    public bool Dead { get; set; }

    /// <summary>World time at which a dead enemy or an emptied container leaves the world.</summary>
    public uint RemoveAt { get; set; }

    public StatusEffects Effects { get; private set; }

    public Inventory Equips;

    /// <summary>Additive stat bonuses from equipment.</summary>
    public Stats StatIncreases;

    /// <summary>A player's character as its client plays it, for the actions the client predicts; null for others.</summary>
    public Abilities.PlayerModel? Model { get; set; }

    /// <summary>A player's blessing slots and their charges, as its client's strand shows them.</summary>
    public Model.Data.BlessingsData Blessings;

    /// <summary>Additive stat bonuses from the blessings, each times its charge.</summary>
    public Stats BlessingStats;

    // Player.
    public ClientConnection? Connection { get; set; }

    public CharacterProfile? Profile { get; set; }

    public MoveIntent Intent { get; set; }

    public ulong Experience { get; set; }

    /// <summary>World time at which the player on its way home arrives; 0 when it is not on its way.</summary>
    public uint HomeAt { get; set; }

    /// <summary>The character's honour, in experience units (a whole point is a thousand).</summary>
    public ulong Honor { get; set; }

    public uint NextAttackTime { get; set; }

    public uint JoinedAt { get; set; }

    /// <summary>World time at which the character's progress is next saved.</summary>
    public uint NextSaveAt { get; set; }

    /// <summary>The progress changed in a way worth keeping at once (a level, an item): saved at the step's end.</summary>
    public bool SaveSoon { get; set; }

    /// <summary>Play time since joining already added to the ledger, in ms.</summary>
    public long SavedPlayMs { get; set; }

    /// <summary>The player's attacks still in flight, checked against the hits its client reports.</summary>
    public List<LiveAttack> Attacks { get; } = [];

    /// <summary>An enemy's zone, home and wandering; null for every other kind.</summary>
    public EnemyMind? Mind { get; init; }

    /// <summary>Players that hurt the enemy, who share its experience; bounded.</summary>
    public List<uint> Damagers { get; } = [];

    public ServerEntity? LastDamager { get; set; }

    /// <summary>A boss's damage by player, and the share each was last told, in percent (255 for none yet).</summary>
    public List<(uint Player, long Damage, byte Shown)> Shares { get; } = [];

    // Container.
    public Inventory Loot;

    /// <summary>A player's bag: what it picked up and bought.</summary>
    public Inventory Bag;

    /// <summary>A player's row of consumables, the ones its slot bar's keys use.</summary>
    public Inventory Consumables;

    /// <summary>
    /// The players who see this entity wherever they stand, and no one else; null for an entity seen by everyone
    /// near it. A player taken out of the list is told the entity is gone.
    /// </summary>
    public List<ServerEntity>? Audience { get; init; }

    /// <summary>Indices of the entities this one is in the audience of, as the world's index last found them.</summary>
    public List<int> AudienceOf { get; } = [];

    /// <summary>The trade the player is in; null for none.</summary>
    public ServerTrade? Trade { get; set; }

    /// <summary>The player's last trade request: to whom and when; the asked one answers by asking back.</summary>
    public (uint To, uint At) TradeAsk { get; set; }

    /// <summary>The party the player is in; null for none.</summary>
    public ServerParty? Party { get; set; }

    /// <summary>The player's last party invitation: to whom and when.</summary>
    public (uint To, uint At) PartyAsk { get; set; }

    /// <summary>The quest a giver offers.</summary>
    public ushort OfferedQuest { get; init; }

    /// <summary>The player's current quest and its counts; type 0 for none.</summary>
    public Model.Data.QuestProgressData Quest { get; set; }

    /// <summary>The step of the player's last calls on its account's store, and how many it made in that step.</summary>
    public (long Tick, int Count) AccountCalls { get; set; }

    /// <summary>The hat the player wears; 0 for none.</summary>
    public ushort Hat { get; set; }

    public bool IsPlayer => Kind == EntityKind.Player;

    public bool IsEnemy => Kind == EntityKind.Enemy;

    public int GetStat(StatType stat) => Definition.GetStatBase(stat, Level) + StatIncreases[stat] + BlessingStats[stat];

    /// <summary>Where the entity stood <paramref name="stepsAgo"/> steps ago (0: now), up to the history's length.</summary>
    public Vec2 GetPositionAgo(int stepsAgo)
    {
        int back = Math.Clamp(stepsAgo, 0, HistoryLength - 1);
        return _history[(_historyStart - back + HistoryLength) % HistoryLength];
    }

    /// <summary>Records this step's position; called once per step after every move.</summary>
    public void RecordPosition()
    {
        _historyStart = (_historyStart + 1) % HistoryLength;
        _history[_historyStart] = Position;
    }

    /// <summary>Adds or lengthens a timed effect; false when every slot is taken by a longer one.</summary>
    public bool AddEffect(StatusEffects effect, uint until)
    {
        int free = -1;
        for (int i = 0; i < EffectSlots; i++)
        {
            if (_effects[i].Effect == effect)
            {
                _effects[i].Until = Math.Max(_effects[i].Until, until);
                return true;
            }

            if (_effects[i].Effect == StatusEffects.None && free < 0)
            {
                free = i;
            }
        }

        if (free < 0)
        {
            return false;
        }

        _effects[free] = (effect, until);
        Effects |= effect.GetMask();
        return true;
    }

    /// <summary>Drops effects that ended; true when the set changed.</summary>
    public bool ExpireEffects(uint time)
    {
        StatusEffects before = Effects;
        StatusEffects mask = StatusEffects.None;
        for (int i = 0; i < EffectSlots; i++)
        {
            if (_effects[i].Effect == StatusEffects.None)
            {
                continue;
            }

            if (unchecked((int)(time - _effects[i].Until)) >= 0)
            {
                _effects[i] = default;
            }
            else
            {
                mask |= _effects[i].Effect.GetMask();
            }
        }

        Effects = mask;
        return mask != before;
    }
}

/// <summary>What an enemy keeps between steps: where it came from and where it wanders next.</summary>
internal sealed class EnemyMind(int spawnZone, Vec2 home, uint nextWanderTime)
{
    /// <summary>The spawn zone the enemy counts against; -1 for none.</summary>
    public int SpawnZone { get; } = spawnZone;

    public Vec2 Home { get; } = home;

    public Vec2 WanderTarget { get; set; } = home;

    public uint NextWanderTime { get; set; } = nextWanderTime;

    /// <summary>The enemy's attacks are used in turn.</summary>
    public byte NextAttackIndex { get; set; }
}
