using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Tools;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

/// <summary>
/// The client's model of the world around the controlled character. It keeps one record per entity the server
/// has described, plays the controlled character's movement, health, cooldowns and status effects ahead of the
/// server, plays attacks and runs game actions. It reaches the world only through <see cref="Bridge"/> and sends
/// nothing itself: after each step its owner reads the step's outputs.
/// </summary>
/// <remarks>
/// One network step: <see cref="Update"/>, then the server batches (<see cref="HandleWorld"/>,
/// <see cref="HandleEntity"/> with that entity's records or <see cref="HandleRemove"/>, then
/// <see cref="PostHandle"/>), then the player's commands, then <see cref="LateUpdate"/>. One thread at a time.
/// </remarks>
public sealed partial class Simulation : IDisposable
{
    public const int InitialAttackCapacity = 100;

    /// <summary>Published for callers; ground damage follows each ground's own tick rate.</summary>
    public const int GroundDamageInterval = 300;

    /// <summary>Time without a server batch after which the simulation counts as lagged out, in ms.</summary>
    private const uint LagOutTime = 500;

    private readonly byte[] _immunity = new byte[(int)StatusEffects.Count];
    private readonly Dictionary<uint, int> _entityIndices;
    private readonly int _initialCapacity;
    private readonly bool _server;

    private uint _nextControlledId;
    private ControlledState _controlled;
    private PrivateState _private;
    private RandomGenerator _random;
    private bool _loggedUnseededAttack;
    private uint _delta;
    private EntityState[] _states;
    private int _capacity;
    private int _entityCount;
    private bool _disposedValue;
    private uint _nextAttackTime;

    // The record the current server batch describes, by index: indices survive growth of the table, and the
    // batch moves on to another entity (or a removal) before any record can be moved.
    private int _handlingIndex = -1;

    // The controlled id last reported as unresolvable, so a pending control does not log at every batch.
    private uint _unresolvedControlledId;

    // The server reported its status effects on the controlled character in the current batch. A control switch
    // at the batch's end keeps them: the server sends them with the control record, not again after it.
    private bool _serverEffectsInBatch;

    public Simulation(int capacity, bool server)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entityIndices = new Dictionary<uint, int>(capacity);
        _initialCapacity = capacity;
        _capacity = capacity;
        _states = new EntityState[capacity];
        _server = server;
    }

    /// <summary>The attacks in play; the step adds, advances and removes them.</summary>
    public AttackTable AttackTable { get; } = new(InitialAttackCapacity);

    /// <summary>Attacks the controlled character started since the current step began, with their first ids.</summary>
    public List<(uint AttackId, AttackOutputData Data)> SentAttacks { get; } = [];

    /// <summary>Damage reflected onto attackers during the current step.</summary>
    public List<(uint EntityId, ushort Damage)> AdditionalDamage { get; } = [];

    /// <summary>The controlled character's client-side state.</summary>
    public ref ControlledState Controlled => ref _controlled;

    /// <summary>The controlled character's main inventory, dead flag and honor.</summary>
    public ref PrivateState Private => ref _private;

    /// <summary>The world behind the simulation; an empty world until <see cref="Setup"/>.</summary>
    public ISimulationBridge Bridge { get; set; } = EmptySimulationBridge.Instance;

    /// <summary>Simulation time when the last server batch ended.</summary>
    public uint LastReceivedTime { get; set; }

    /// <summary>Id of the controlled entity; 0 for none.</summary>
    public uint ControlledId { get; set; }

    /// <summary>Current simulation time in ms.</summary>
    public uint Time { get; set; }

    /// <summary>Id of the world the entities belong to.</summary>
    public uint WorldId { get; set; }

    /// <summary>Entity records in use.</summary>
    public int EntityCount => _entityCount;

    /// <summary>Records the entity table holds before it grows.</summary>
    public int EntityCapacity => _capacity;

    /// <summary>Attacks in the table.</summary>
    public int AttackCount => AttackTable.Count;

    /// <summary>Entries the attack table holds before it grows.</summary>
    public int AttackCapacity => AttackTable.Capacity;

    /// <summary>The record of <see cref="ControlledId"/>; an id not in the table fails like <see cref="GetEntityById"/>.</summary>
    public ref EntityState ControlledEntity => ref GetEntityById(ControlledId);

    /// <summary>Whether more than 500 ms of simulation time have passed since the last server batch.</summary>
    public bool IsLaggedOut => unchecked(Time - LastReceivedTime) > LagOutTime;

    internal bool IsServer => _server;

    /// <summary>Milliseconds between the two most recent step times.</summary>
    internal uint Delta => _delta;

    /// <summary>The id the server last named as controlled; applied at <see cref="PostHandle"/>.</summary>
    internal uint NextControlledId
    {
        get => _nextControlledId;
        set => _nextControlledId = value;
    }

    /// <summary>Earliest time of the next basic attack.</summary>
    internal uint NextAttackTime
    {
        get => _nextAttackTime;
        set => _nextAttackTime = value;
    }

    internal ReadOnlySpan<byte> Immunity => _immunity;

    /// <summary>Whether a server batch is describing an entity at the moment.</summary>
    internal bool IsHandlingEntity => _handlingIndex >= 0;

    /// <summary>The record the current server batch describes; check <see cref="IsHandlingEntity"/> first.</summary>
    internal ref EntityState HandlingEntity => ref _states[_handlingIndex];

    public void Setup(ISimulationBridge bridge, uint time)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        Bridge = bridge;
        Time = time;
        LastReceivedTime = time;
        _nextAttackTime = time;
    }

    /// <summary>Seeds the random source shared with the server; every later draw of the simulation comes from it.</summary>
    internal void SeedRandom(int seed) => _random = new RandomGenerator(seed);

    /// <summary>One network step at <paramref name="time"/>.</summary>
    public void Update(uint time)
    {
        _delta = unchecked(time - Time);
        Time = time;
        // The step's own attacks start empty before anything of this step can fire one: ground actions and
        // health, jump and land triggers run in the controlled step.
        SentAttacks.Clear();
        UpdateControlled();
        UpdateCombat();
    }

    /// <summary>The step's late part, after the server batches and the player's commands.</summary>
    public void LateUpdate()
    {
        LateUpdateControlled();
        LateUpdateCombat();
    }

    public ref EntityState GetEntityById(uint id) => ref _states[_entityIndices[id]];

    /// <summary>The record of <paramref name="id"/>, or a null reference with <paramref name="found"/> false.</summary>
    public ref EntityState TryGetEntityById(uint id, out bool found)
    {
        found = _entityIndices.TryGetValue(id, out int index);
        return ref found ? ref _states[index] : ref System.Runtime.CompilerServices.Unsafe.NullRef<EntityState>();
    }

    /// <summary>The record at <paramref name="index"/>, unchecked against the records in use.</summary>
    public ref EntityState GetEntityByIndex(int index) => ref _states[index];

    public int GetEntityIndex(uint id) => _entityIndices[id];

    /// <summary>Calls <paramref name="callback"/> with each record in use, in index order.</summary>
    public void ForEach(ForEachDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback, "delegate");
        for (int i = 0; i < _entityCount; i++)
        {
            callback(ref _states[i]);
        }
    }

    public int GetStatBase(uint id, StatType stat) => GetStatBase(ref GetEntityById(id), stat);

    /// <summary>The base value of the stat for the entity's type and level.</summary>
    public int GetStatBase(ref EntityState state, StatType stat)
    {
        ObjectDefinition definition = Bridge.GetDefinition(state.ObjectType)
            ?? throw new InvalidOperationException("No definition for object type " + state.ObjectType);
        return definition.GetStatBase(stat, state.Level);
    }

    public int GetStatFunctional(uint id, StatType stat) => GetStatFunctional(ref GetEntityById(id), stat);

    /// <summary>Base value, plus the entity's increase, plus its percentage multiplier of the base (truncated).</summary>
    public int GetStatFunctional(ref EntityState state, StatType stat)
    {
        int statBase = GetStatBase(ref state, stat);
        return statBase + state.StatIncreases[stat] + (state.StatMultipliers[stat] * statBase / 100);
    }

    /// <summary>Selects, creating it if needed, the record the following server records describe.</summary>
    public void HandleEntity(uint id)
    {
        if (!_entityIndices.TryGetValue(id, out int index))
        {
            index = NewEntity(id);
        }

        _handlingIndex = index;
    }

    /// <summary>Removes the entity; the last record takes its slot.</summary>
    public void HandleRemove(uint id)
    {
        // The server may name an entity it never described; that is its mistake, not a reason to stop the batch.
        if (!_entityIndices.Remove(id, out int index))
        {
            Bridge.Log("Remove of unknown entity " + id);
            return;
        }

        _handlingIndex = -1;
        if (id == _nextControlledId)
        {
            _nextControlledId = 0;
            UpdateControlledId();
        }
        else if (id == ControlledId)
        {
            // The server has already named another character: that switch still happens at the batch's end.
            ControlledId = 0;
            _controlled = default;
        }

        _entityCount--;
        if (index != _entityCount)
        {
            _states[index] = _states[_entityCount];
            _entityIndices[_states[index].Id] = index;
        }

        _states[_entityCount] = default;
    }

    /// <summary>A world record: everything is forgotten when the world changes.</summary>
    public void HandleWorld(uint worldId)
    {
        if (worldId != WorldId)
        {
            Clear();
            WorldId = worldId;
        }
    }

    /// <summary>Closes a server batch.</summary>
    public void PostHandle()
    {
        UpdateControlledId();
        _serverEffectsInBatch = false;
        LastReceivedTime = Time;
    }

    /// <summary>Forgets the world: entities, attacks, the controlled character and its triggers.</summary>
    public void Clear()
    {
        _entityCount = 0;
        _entityIndices.Clear();
        // The attacks' hit sets go back to the shared pool; only the table itself is kept.
        AttackTable.Clear();
        SentAttacks.Clear();

        _nextControlledId = 0;
        _unresolvedControlledId = 0;
        _serverEffectsInBatch = false;
        UpdateControlledId();

        AdditionalDamage.Clear();
        Triggers.Clear();
        Array.Clear(_immunity);
        _handlingIndex = -1;

        if (_capacity != _initialCapacity)
        {
            _capacity = _initialCapacity;
            _states = new EntityState[_capacity];
        }
        else
        {
            Array.Clear(_states);
        }

        _controlled = default;
        _private = default;
        LastReceivedTime = 0;
        ControlledId = 0;
        Time = 0;
        WorldId = 0;
    }

    public void Dispose()
    {
        // The table is managed memory; releasing it early only lets a pooled or forgotten simulation go lighter.
        if (!_disposedValue)
        {
            _states = [];
            _disposedValue = true;
        }
    }

    /// <summary>Appends a fresh record for <paramref name="id"/> and returns its index.</summary>
    internal int NewEntity(uint id)
    {
        if (_entityCount == _capacity)
        {
            Expand();
        }

        int index = _entityCount;
        _states[index] = new EntityState(id);
        _entityIndices[id] = index;
        _entityCount++;
        return index;
    }

    /// <summary>Doubles the entity table. References into the old table are no longer valid.</summary>
    internal void Expand()
    {
        EntityState[] states = new EntityState[_capacity * 2];
        Array.Copy(_states, states, _capacity);
        _states = states;
        _capacity *= 2;
    }

    internal GroundDefinition? GetGround(Vec2 coordinates) => Bridge.GetGround(coordinates.Int2);

    /// <summary>Applies the controlled id the server last named.</summary>
    internal void UpdateControlledId()
    {
        if (ControlledId == _nextControlledId)
        {
            return;
        }

        // Id 0 names no one, even when the server has described an entity with that id.
        if (_nextControlledId != 0 && _entityIndices.TryGetValue(_nextControlledId, out int index))
        {
            ref EntityState state = ref _states[index];
            ObjectDefinition? definition = Bridge.GetDefinition(state.ObjectType);
            if (definition is null)
            {
                // Nothing of the controlled character can be played without its definition; wait for a batch
                // that names its type, and say so once.
                if (_unresolvedControlledId != _nextControlledId)
                {
                    _unresolvedControlledId = _nextControlledId;
                    Bridge.Log("Controlled entity " + _nextControlledId + " has unknown object type " + state.ObjectType);
                }

                // The server has handed control away: the previous character must stop moving and taking input.
                if (ControlledId != 0)
                {
                    ControlledId = 0;
                    _controlled = default;
                }

                return;
            }

            _unresolvedControlledId = 0;
            ControlledId = _nextControlledId;
            Vec2 coordinates = state.PositionInterpolator.GetCoordinates(Time / 1000f);
            GroundDefinition? ground = GetGround(coordinates);
            StatusEffects serverEffects = _controlled.StatusEffects.ServerStatusEffects;
            _controlled = new ControlledState(coordinates, ground, definition, in state);
            if (_serverEffectsInBatch)
            {
                _controlled.StatusEffects.ServerStatusEffects = serverEffects;
            }
            ClearCombat();
            SetControlledModifiers();
            // Every slot starts from nothing held before, then full.
            Inventory noEquips = default;
            CooldownState noCooldowns = default;
            Cooldown.UpdateAfterEquipsChange(
                in noEquips,
                in state.Equips,
                in noCooldowns,
                ref _controlled.Cooldowns,
                definition.GetType() == typeof(CharacterDefinition) ? (CharacterDefinition)definition : null,
                Bridge.GetDefinition,
                in _controlled.CooldownModifiers);
            for (int i = 0; i < CooldownState.Length; i++)
            {
                _controlled.Cooldowns[i] = _controlled.Cooldowns.GetMax(i);
            }
        }
        else if (ControlledId != 0)
        {
            ControlledId = 0;
            _controlled = default;
        }
    }

    // The step's parts that belong to the controlled character, its modifiers and its game actions; each is
    // filled in by the file of its own concern.
    partial void UpdateControlled();

    partial void LateUpdateControlled();

    partial void ClearCombat();

    partial void SetControlledModifiers();
}
