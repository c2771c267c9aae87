/*
 * Tests the state types of the simulation on their own: status effects, movement, the controlled
 * character, cooldowns and ground. They are built directly and no simulation is stepped, so the
 * time is passed to each call in milliseconds and nothing changes between calls by itself.
 * Definitions come from JSON given to a TestBridge where a ground is needed. Most of the values
 * sit right at a limit, to show on which side an expiry, the end of a move or a sink depth falls.
 */
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

public class EntityStateTests
{
    [Fact]
    public void A_shorter_application_never_shortens_a_running_effect_and_zero_changes_nothing()
    {
        StatusEffectState state = default;

        // A duration of 0 sets neither the bit nor an expiry.
        state.Add(StatusEffects.Stunned, 0, 1000);
        Assert.Equal(StatusEffects.None, state.ClientStatusEffects);
        Assert.Equal(0u, state.Expiries[0]);

        // The first call gives an expiry of 1000 + 500 = 1500. The second would end at 1100 + 200
        // = 1300, which is earlier, so 1500 stays. Stunned has the value 1 and uses index 0, its
        // value minus 1.
        state.Add(StatusEffects.Stunned, 500, 1000);
        state.Add(StatusEffects.Stunned, 200, 1100);
        Assert.Equal(1500u, state.Expiries[0]);

        state.Update(1499);
        Assert.True(state.ClientStatusEffects.Has(StatusEffects.Stunned));
        state.Update(1500);
        Assert.False(state.ClientStatusEffects.Has(StatusEffects.Stunned));
    }

    [Theory]
    [InlineData(99u, true)]
    [InlineData(100u, false)]
    public void An_effect_lasts_until_its_expiry_time(uint time, bool set)
    {
        StatusEffectState state = default;
        // Applied at 0 for 100 ms, the effect is set at 99 and gone at 100: the expiry time itself
        // no longer counts.
        state.Add(StatusEffects.Slowed, 100, 0);

        Assert.Equal(set, state.GenerateClientStatusEffects(time).Has(StatusEffects.Slowed));
        // Generating leaves the stored set alone; updating stores the same answer.
        Assert.True(state.ClientStatusEffects.Has(StatusEffects.Slowed));
        state.Update(time);
        Assert.Equal(set, state.ClientStatusEffects.Has(StatusEffects.Slowed));
    }

    [Fact]
    public void Every_member_has_its_own_bit_and_expiry_up_to_stealth()
    {
        StatusEffectState state = default;
        // Stealth has the value 33 and so uses expiry index 32. With 33 members that each own a
        // bit, the mask needs more than 32 bits.
        state.Add(StatusEffects.Stealth, 10, 0);
        state.Add(StatusEffects.Stunned, 20, 0);

        Assert.Equal(StatusEffects.Stealth.GetMask() | StatusEffects.Stunned.GetMask(), state.GenerateClientStatusEffects(9));
        Assert.Equal(StatusEffects.Stunned.GetMask(), state.GenerateClientStatusEffects(10));
        Assert.Equal(10u, state.Expiries[32]);
    }

    [Fact]
    public void Remove_clears_at_once_while_the_server_set_still_shows_the_effect()
    {
        StatusEffectState state = default;
        state.Add(StatusEffects.Rooted, 1000, 0);
        // The server's set is kept apart from the timed client set. Remove clears only the
        // client's bit and expiry, and the combined set still reports the effect because the
        // server does.
        state.ServerStatusEffects = StatusEffects.Rooted.GetMask();

        state.Remove(StatusEffects.Rooted);

        Assert.Equal(StatusEffects.None, state.ClientStatusEffects);
        Assert.Equal(0u, state.Expiries[(int)StatusEffects.Rooted - 1]);
        Assert.True(state.CombinedStatusEffects.Has(StatusEffects.Rooted));
        state.Update(10);
        Assert.Equal(StatusEffects.None, state.ClientStatusEffects);
    }

    [Fact]
    public void Members_outside_the_range_are_ignored()
    {
        StatusEffectState state = default;
        state.Add(StatusEffects.None, 100, 0);
        // With the index being the value minus 1, None would give -1 and 34 would give 33, one
        // past the slot of Stealth. Add and Remove have to ignore such values without throwing.
        state.Add((StatusEffects)34, 100, 0);
        state.Remove(StatusEffects.None);

        Assert.Equal(StatusEffects.None, state.GenerateClientStatusEffects(0));
    }

    /// <summary>
    /// Either a magnitude of 0 or a speed of 0 is enough to count as stopped.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, true)]
    [InlineData(3, 0f, true)]
    [InlineData(3, 1.5f, false)]
    public void Without_a_locked_move_an_entity_is_stopped_without_input_or_speed(byte magnitude, float speed, bool stopped)
    {
        MoveState move = new(new Vec2(1, 1)) { Intent = new MoveIntent(0, magnitude), Speed = speed };

        Assert.Equal(stopped, move.IsStopped(1000));
    }

    [Fact]
    public void In_a_locked_move_with_no_vector_the_entity_counts_as_stopped()
    {
        MoveState still = new(Vec2.Zero)
        {
            Intent = new MoveIntent(0, 5),
            Speed = 4f,
            LockedMove = new LockedMove(new Vec2(2, 2), 1000, Vec2.Zero, 200, 0, 1f, true),
        };
        // Same input, speed and times as above; only the vector differs, so it alone explains the
        // different answers.
        MoveState dashing = still with { LockedMove = new LockedMove(new Vec2(2, 2), 1000, new Vec2(3, 0), 200, 0, 1f, true) };

        // The move runs from 1000 for 200 ms and its last millisecond, 1200, is still part of it.
        Assert.True(still.InLockedMove(1200));
        Assert.False(still.InLockedMove(1201));
        Assert.True(still.IsStopped(1100));
        Assert.False(dashing.IsStopped(1100));
        // After the move the input decides again.
        Assert.False(still.IsStopped(1201));
    }

    [Fact]
    public void Coordinates_follow_the_locked_move_then_the_input_unless_dead()
    {
        MoveState move = new(new Vec2(10, 10))
        {
            Intent = new MoveIntent(0, 1),
            Speed = 5f,
            LockedMove = new LockedMove(new Vec2(0, 0), 1000, new Vec2(4, 0), 200, 0, 1f, true),
            GroundForce = new Vec2(0, 2),
        };

        // Halfway through the move, half of (4, 0) is added to the move's own start at (0, 0). The
        // stored coordinates (10, 10), the input and the ground force play no part.
        Assert.Equal(new Vec2(2, 0), move.GetCoordinates(1100, 50));
        Vec2 walked = move.GetCoordinates(2000, 50);
        Assert.Equal(Movement.InputPosition(new Vec2(10, 10), 50, 5f, new MoveIntent(0, 1), new Vec2(0, 2)), walked);
        Assert.NotEqual(new Vec2(10, 10), walked);
        // Leaving out the intent equals walking with an empty input: the ground force still
        // pushes.
        Assert.Equal(
            Movement.InputPosition(new Vec2(10, 10), 50, 5f, default, new Vec2(0, 2)),
            move.GetCoordinatesWithoutIntent(2000, 50));

        move.Dead = true;
        Assert.Equal(new Vec2(10, 10), move.GetCoordinates(2000, 50));
        // Death stops the input and the ground force, but a locked move that is still running is
        // played to its end.
        Assert.Equal(new Vec2(2, 0), move.GetCoordinates(1100, 50));
    }

    [Fact]
    public void In_air_is_measured_from_the_ground_sink()
    {
        TestBridge bridge = new();
        bridge.Define("""{"class": "ground", "Type": 9, "Name": "Swamp", "Sink": 0.5}""");
        EntityState entity = new(1);
        // Without a ground the sink counts as 0, so any height above 0 is in the air. On the swamp
        // the height must exceed 0.5: exactly 0.5 is still on the ground, 0.51 is not.
        ControlledState floating = new(Vec2.Zero, null, null, in entity);
        ControlledState sunk = new(Vec2.Zero, bridge.Definition<GroundDefinition>(9), null, in entity);

        Assert.True(floating.IsInAir(0.5f));
        Assert.False(floating.IsInAir(0f));
        Assert.False(sunk.IsInAir(0.5f));
        Assert.True(sunk.IsInAir(0.51f));
    }

    [Fact]
    public void Controlled_state_starts_from_the_entity_and_stopped()
    {
        EntityState entity = new(42) { ServerHealth = 77 };
        entity.ForceInterpolator.Update(200, 40, 1000);
        ObjectDefinition definition = new();

        ControlledState state = new(new Vec2(3, 4), null, definition, in entity);

        Assert.Equal(new Vec2(3, 4), state.Move.Coordinates);
        Assert.Equal(77, state.Health);
        Assert.True(state.Stopped);
        Assert.Same(definition, state.Definition);
        // The height is asked for in seconds: 1.2 is 200 ms after the launch at 1000 ms. The check
        // that it is above 0 keeps two resting interpolators from passing as equal.
        Assert.Equal(entity.ForceInterpolator.GetHeight(1.2f), state.ForceInterpolator.GetHeight(1.2f));
        Assert.True(state.ForceInterpolator.GetHeight(1.2f) > 0f);
        Assert.Equal(0, state.Damage);
        Assert.False(state.CanDie);
    }

    [Fact]
    public void Cooldown_slots_keep_values_and_maxes_apart()
    {
        CooldownState cooldowns = default;

        // SetMax returns the maximum it stored.
        Assert.Equal(900, cooldowns.SetMax(4, 900));
        cooldowns[4] = 300;
        cooldowns[0] = 5;

        Assert.Equal(900, cooldowns.GetMax(4));
        Assert.Equal(300, cooldowns[4]);
        Assert.Equal(0, cooldowns.GetMax(0));
        // Values holds the five current values only; the maximum of 900 must not show up in it.
        Assert.Equal([5, 0, 0, 0, 300], ((ReadOnlySpan<int>)cooldowns.Values).ToArray());
    }

    [Fact]
    public void Ground_state_copies_the_movement_values()
    {
        TestBridge bridge = new();
        bridge.Define("""{"class": "ground", "Type": 9, "Name": "Belt", "Sink": 0.25, "Speed": 0.5, "Move": {"X": 2, "Y": 0}}""");
        GroundDefinition ground = bridge.Definition<GroundDefinition>(9);

        GroundState state = new(ground);

        Assert.Equal((ushort)9, state.Type);
        // The actions are shared with the definition and not copied, while Move is taken over
        // under the name Force.
        Assert.Same(ground.Actions, state.Actions);
        Assert.Equal((0.5f, 0.25f), (state.Speed, state.Sink));
        Assert.Equal(ground.Move, state.Force);
    }

}
