using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game.Abilities;

/// <summary>What one ability use did to the character, as the model played it.</summary>
internal readonly record struct UseOutcome(bool Used, int Healed, bool Moved, bool EffectsChanged, string Refusal);

/// <summary>
/// A player's character as its own client plays it: the model's simulation with that one character in control,
/// seeded as the client's, so that the damage, criticals and true damage it rolls, the cooldowns it checks and the
/// heals, effects and moves of its abilities are the ones the client predicted. Before each action the server puts
/// the model's character where its own is (place, health, effects, equipment, level, blessings) and reads back
/// what the action did. The client's clock runs a step or two ahead of the server's and its records may arrive in
/// bursts, so the model lets an action through that is early by at most <see cref="Lead"/>.
/// </summary>
internal sealed class PlayerModel : IDisposable
{
    /// <summary>How early, in ms, an attack or a use may come by the model's clock and still count.</summary>
    public const uint Lead = 500;

    private const uint WorldId = 1;

    private const uint Step = Quarn.Model.Functions.Game.TimeStep;

    private readonly Simulation _simulation = new(4, server: true);
    private readonly ISimulationBridge _bridge;
    private readonly uint _id;
    private Inventory _equips;
    private BlessingsData _blessings;
    private byte _level;
    private StatusEffects _serverEffects;
    private uint _nextAttackTime;

    public PlayerModel(ISimulationBridge bridge, ServerEntity player, int seed, uint time)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(player);
        _bridge = bridge;
        _id = player.Id;
        _simulation.HandleWorld(WorldId);
        _simulation.Setup(bridge, time);
        RandomSeedData random = new(seed);
        _simulation.HandleData(ref random);

        _simulation.HandleEntity(_id);
        ObjectTypeData type = new(player.Definition.Type);
        _simulation.HandleData(ref type);
        _level = player.Level;
        LevelData level = new(_level);
        _simulation.HandleData(ref level);
        _equips = player.Equips;
        Inventory0Data equips = new(_equips);
        _simulation.HandleData(ref equips);
        _blessings = player.Blessings;
        BlessingsData blessings = _blessings;
        _simulation.HandleData(ref blessings);
        HealthData health = new(player.Health);
        _simulation.HandleData(ref health);
        GotoData place = new(player.Position);
        _simulation.HandleData(ref place);
        ControlData control = new(_id);
        _simulation.HandleData(ref control);
        _simulation.PostHandle();
        _nextAttackTime = time;
    }

    /// <summary>The model's character; for reading what an action left.</summary>
    public ref ControlledState Controlled => ref _simulation.Controlled;

    /// <summary>The attacks the last action fired, from the index it returned on.</summary>
    public List<(uint AttackId, AttackOutputData Data)> Fired => _simulation.SentAttacks;

    /// <summary>Whether the character is in a move of its own (a dash) at the model's time.</summary>
    public bool InLockedMove => _simulation.Controlled.Move.InLockedMove(_simulation.Time);

    /// <summary>Where the model has the character now.</summary>
    public Vec2 Position => _simulation.Controlled.Move.Coordinates;

    /// <summary>
    /// Runs the model's steps up to <paramref name="time"/>, one network step at a time as the client runs them:
    /// cooldowns charge, effects run out, a dash goes on. A long gap (a player that did nothing for a while) is
    /// stepped over at once past its first seconds, with nothing left to move by then.
    /// </summary>
    public void Advance(uint time)
    {
        const int MaxSteps = 40;
        for (int step = 0; step < MaxSteps && unchecked((int)(time - _simulation.Time)) > (int)Step; step++)
        {
            Update(unchecked(_simulation.Time + Step));
        }

        if (unchecked((int)(time - _simulation.Time)) > 0)
        {
            Update(time);
        }
    }

    /// <summary>
    /// A basic attack toward <paramref name="target"/>, as the client's simulation plays it: the weapon's cycle, its
    /// critical and true-damage chances and its damage drawn in the client's order. Returns the index of
    /// <see cref="Fired"/> its attacks start at, or -1 when the model refuses it.
    /// </summary>
    public int Attack(ServerEntity player, Vec2 target, uint time, out string refusal)
    {
        Advance(time);
        Follow(player);
        uint now = _simulation.Time;
        // Early within the lead, the attack is played at the time the cycle allows it, then the clock goes back.
        if (unchecked((int)(_nextAttackTime - now)) > 0)
        {
            if (unchecked(_nextAttackTime - now) > Lead)
            {
                refusal = "Attacked too fast";
                return -1;
            }

            _simulation.Time = _nextAttackTime;
        }

        int start = Fired.Count;
        bool attacked = _simulation.Attack(target, out refusal);
        if (attacked)
        {
            _nextAttackTime = unchecked(_simulation.Time + _simulation.Controlled.AttackCooldown);
        }

        _simulation.Time = now;
        return attacked ? start : -1;
    }

    /// <summary>
    /// The ability of equipment slot <paramref name="slot"/> toward <paramref name="target"/>, by the model's own
    /// rules: class, cooldown and effects checked, its cost paid, its actions run. Its attacks are in
    /// <see cref="Fired"/> from <paramref name="firedFrom"/> on.
    /// </summary>
    public UseOutcome Use(ServerEntity player, int slot, Vec2 target, uint time, out int firedFrom)
    {
        Advance(time);
        Follow(player);
        firedFrom = Fired.Count;
        ref ControlledState controlled = ref _simulation.Controlled;
        // A use the client made a little ahead of this clock is charged the lead it is short of.
        if (slot is >= 0 and < CooldownState.Length
            && _bridge.GetDefinition(player.Equips[slot].Type) is ItemDefinition item && item.Ability.Enabled)
        {
            int cost = controlled.CooldownModifiers.GetCooldown(item);
            int missing = cost - controlled.Cooldowns[slot];
            if (missing > 0 && missing <= Lead)
            {
                controlled.Cooldowns[slot] = cost;
            }
        }

        LockedMove before = controlled.Move.LockedMove;
        StatusEffectTimes expiries = controlled.StatusEffects.Expiries;
        int health = controlled.Health;
        if (!_simulation.Use(slot, target, out string refusal))
        {
            return new UseOutcome(false, 0, false, false, refusal);
        }

        // What the actions applied to the character itself the server holds too, until the same time.
        bool effects = false;
        ReadOnlySpan<uint> was = expiries;
        ReadOnlySpan<uint> now = controlled.StatusEffects.Expiries;
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] != was[i])
            {
                effects |= player.AddEffect((StatusEffects)(i + 1), now[i]);
            }
        }

        LockedMove after = controlled.Move.LockedMove;
        bool moved = after.Time != before.Time || after.Duration != before.Duration || after.TargetVector != before.TargetVector;
        return new UseOutcome(true, controlled.Health - health, moved, effects, string.Empty);
    }

    /// <summary>The character used up <paramref name="itemType"/>; its consumable plays. Returns where its attacks start in <see cref="Fired"/>.</summary>
    public int Consumed(ServerEntity player, ushort itemType, Vec2 target, uint time)
    {
        Advance(time);
        Follow(player);
        int from = Fired.Count;
        _simulation.Consumed(itemType, target);
        return from;
    }

    public void Dispose() => _simulation.Dispose();

    private void Update(uint time)
    {
        _simulation.Update(time);
        _simulation.LateUpdate();
        // The model fires nothing between actions that the server would send; its attack list only grows.
        _simulation.SentAttacks.Clear();
    }

    /// <summary>Puts the model's character where the server has it: place, health, effects, equipment, level, blessings.</summary>
    private void Follow(ServerEntity player)
    {
        ref ControlledState controlled = ref _simulation.Controlled;
        bool describe = _equips != player.Equips || _level != player.Level || !_blessings.Equals(player.Blessings)
            || _serverEffects != player.Effects;
        if (describe)
        {
            _simulation.HandleEntity(_id);
            if (_level != player.Level)
            {
                _level = player.Level;
                LevelData level = new(_level);
                _simulation.HandleData(ref level);
            }

            if (_equips != player.Equips)
            {
                _equips = player.Equips;
                Inventory0Data equips = new(_equips);
                _simulation.HandleData(ref equips);
            }

            if (!_blessings.Equals(player.Blessings))
            {
                _blessings = player.Blessings;
                BlessingsData blessings = _blessings;
                _simulation.HandleData(ref blessings);
            }

            if (_serverEffects != player.Effects)
            {
                _serverEffects = player.Effects;
                ServerStatusEffectsData effects = new(_serverEffects);
                _simulation.HandleData(ref effects);
            }

            _simulation.PostHandle();
        }

        ref EntityState state = ref _simulation.ControlledEntity;
        state.Dead = player.Dead;
        controlled.Health = player.Health;
        // In a dash of its own the model leads the way; otherwise the server's walk does.
        if (!controlled.Move.InLockedMove(_simulation.Time))
        {
            controlled.Move.Coordinates = player.Position;
        }
    }
}
