/*
 * Runs game actions on a controlled character and checks what they do to its health, movement,
 * status effects, cooldowns and sent attacks. The helpers of ActionFixture build the world, take
 * control and turn JSON into actions; the clock then stands at 1000, from which the expected times
 * are counted. Effects that happen at once are read right after Run. Delayed actions and damage
 * over time are stored in tables instead and act when StepTo or Update moves the clock, so those
 * tests compare changes keyed by time.
 */
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Simulation.Contexts;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Simulation.ActionFixture;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

public class GameActionExecutionTests
{
    /// <summary>
    /// Where the controlled character stands at first. Aimed points are given as offsets from here,
    /// so it has to agree with the position that Control sets up.
    /// </summary>
    private static readonly Vec2 s_start = new(0.5f, 0.5f);

    /// <summary>
    /// Tests that use this lower the health first, since healing a full character would leave
    /// nothing to see.
    /// </summary>
    private const string Heal10 = """{"class": "Heal", "Amount": 10}""";

    // Fires the thrower's first attack, so the aimed point can be read back from the sent attack.
    private const string ShotAt = """{"class": "Attack", "ReferenceType": 120, "Index": 0, "MinRange": 0, "MaxRange": 20}""";

    /// <summary>
    /// Columns are smallest range, largest range, angle, target offset from the actor and expected
    /// offset. Clamping comes with the turn: (3, 1) has length 3.162, is cut to 2 as (1.897, 0.632)
    /// and then turned to (-0.632, 1.897). The offset (3, 4) is exactly 5 long and stays as it is,
    /// while (0, 1) is pushed out to 2.
    /// </summary>
    public static TheoryData<float, float, float, Vec2, Vec2> Aims => new()
    {
        // At the actor's own position: the smallest range along +X.
        { 2f, 5f, 0f, Vec2.Zero, new Vec2(2f, 0f) },
        { 2f, 5f, 0f, new Vec2(10f, 0f), new Vec2(5f, 0f) },
        { 2f, 5f, 0f, new Vec2(0f, 1f), new Vec2(0f, 2f) },
        { 2f, 5f, 0f, new Vec2(3f, 4f), new Vec2(3f, 4f) },
        // An offset of 90 degrees turns (x, y) into (-y, x), at the clamped distance.
        { 0f, 20f, 90f, new Vec2(3f, 0f), new Vec2(0f, 3f) },
        { 0f, 2f, 90f, new Vec2(3f, 1f), new Vec2(-0.6324555f, 1.8973666f) },
        { 2f, 5f, 90f, Vec2.Zero, new Vec2(0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Attack_is_aimed_into_the_range_band_and_turned(float min, float max, float angle, Vec2 offset, Vec2 aimed)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(
            bridge,
            $$"""{"class": "Attack", "ReferenceType": 120, "Index": 0, "MinRange": {{F(min)}}, "MaxRange": {{F(max)}}, "AngleOffset": {{F(angle)}}}""",
            s_start + offset);

        AttackOutputDataAssert(simulation, s_start, s_start + aimed);
    }

    /// <summary>
    /// Run without a target aims at the actor itself. That offset has no direction to normalise, so
    /// the move falls back to +X at MinRange.
    /// </summary>
    [Fact]
    public void Move_aimed_at_the_own_position_goes_the_smallest_range_along_x()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(bridge, """{"class": "Move", "MinRange": 2, "MaxRange": 4, "Duration": 200, "Priority": 1}""");

        LockedMove move = simulation.Controlled.Move.LockedMove;
        Assert.Equal(new Vec2(2f, 0f), move.TargetVector);
        Assert.Equal(s_start, move.Coordinates);
        Assert.Equal(1000u, move.Time);
        Assert.Equal(200u, move.Duration);
        Assert.Equal(1, move.Priority);
        // Full progress means that nothing on the way cut the move short; a blocked one ends below
        // 1.
        Assert.Equal(1f, move.MoveProgress);
    }

    /// <summary>
    /// The target lies 10 away along X. With a range of 1 it is pulled in to 0.5 + 1 = 1.5; without
    /// the ranged flag the point is stored untouched, even though a range is given.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f)]
    [InlineData(false, 10.5f)]
    public void Delayed_action_is_aimed_only_when_ranged(bool ranged, float x)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(
            bridge,
            $$"""{"class": "Delayed", "Ranged": {{(ranged ? "true" : "false")}}, "Range": 1, "Duration": 100, "Actions": []}""",
            new Vec2(10.5f, 0.5f));

        DelayedActionContext delayed = Assert.Single(simulation.DelayedContexts.AsSpan().ToArray());
        Assert.Equal(new Vec2(x, 0.5f), delayed.Context.TargetCoordinates);
        Assert.Equal(s_start, delayed.Context.Coordinates);
    }

    /// <summary>
    /// The dead flag passed to Execute decides, not the health, which is 50 in both rows. Heal and
    /// status effect are skipped for the dead, while the force is applied either way.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 30, true)]
    [InlineData(true, 0, 30, false)]
    public void Dead_character_runs_only_force_actions(bool dead, int healed, byte magnitude, bool slowed)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.Controlled.Health = 50;
        GameAction?[] actions = Actions(
            Heal10,
            """{"class": "Force", "Magnitude": 30, "Speed": 50}""",
            """{"class": "StatusEffect", "Type": "Slowed", "Duration": 500}""");

        simulation.Execute(actions, s_start, s_start, bridge.Definition<ObjectDefinition>(SimulationFixture.Blade), dead, 1f, AttackFlags.None, 1f);

        Assert.Equal(healed, simulation.Controlled.Heal);
        Assert.Equal(magnitude, simulation.Controlled.ForceMagnitude);
        Assert.Equal(50, simulation.Controlled.ForceSpeed);
        Assert.Equal(slowed, simulation.Controlled.StatusEffects.CombinedStatusEffects.Has(StatusEffects.Slowed));
        // The character is still off the ground 300 after the force began, so the force was really
        // started and not just recorded.
        Assert.True(simulation.Controlled.ForceInterpolator.GetHeight(1300u) > 0f);
    }

    /// <summary>
    /// A delayed action is used as the probe because its stored context can be read back. Its index
    /// is its position in the list, 2, and not the number of actions run so far, so skipped entries
    /// still count. Scalar, flags, time scalar and sender must pass through unchanged.
    /// </summary>
    [Fact]
    public void List_skips_disabled_and_absent_actions_and_numbers_each_entry()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.Controlled.Health = 50;
        GameAction?[] actions =
        [
            Action("""{"class": "Heal", "Amount": 10, "Execute": false}"""),
            null,
            Action("""{"class": "Delayed", "Duration": 100, "Actions": []}"""),
        ];

        simulation.Execute(actions, s_start, s_start, bridge.Definition<ObjectDefinition>(SimulationFixture.Blade), false, 2f, AttackFlags.CriticalStrike, 3f);

        Assert.Equal(0, simulation.Controlled.Heal);
        GameActionContext context = Assert.Single(simulation.DelayedContexts.AsSpan().ToArray()).Context;
        Assert.Equal(2, context.Index);
        Assert.Equal(2f, context.Scalar);
        Assert.Equal(AttackFlags.CriticalStrike, context.Flags);
        Assert.Equal(3f, context.TimeScalar);
        Assert.Same(bridge.Definition<ObjectDefinition>(SimulationFixture.Blade), context.Sender);
    }

    /// <summary>
    /// A missing entry is skipped, but a missing list is refused with an exception.
    /// </summary>
    [Fact]
    public void Missing_list_is_an_error()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        Assert.Throws<ArgumentNullException>(() =>
            simulation.Execute(null!, s_start, s_start, bridge.Definition<ObjectDefinition>(SimulationFixture.Blade), false, 1f, AttackFlags.None, 1f));
    }

    /// <summary>
    /// The attack time only moves later: 1000 + 300 replaces 1000, whereas a next attack already
    /// due at 2000 is left alone.
    /// </summary>
    [Theory]
    [InlineData(1000u, 300u, 1300u)]
    [InlineData(2000u, 300u, 2000u)]
    public void Block_attack_postpones_the_next_basic_attack(uint next, uint duration, uint expected)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.NextAttackTime = next;

        simulation.Run(bridge, $$"""{"class": "BlockAttack", "Duration": {{duration}}}""");

        Assert.Equal(expected, simulation.NextAttackTime);
    }

    [Fact]
    public void Heal_action_adds_amount_and_share_of_maximum_times_the_scalar()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        // Low enough that the 45 healed stays below the maximum of 100 and no cap can hide a wrong
        // amount.
        simulation.Controlled.Health = 10;

        // 1.5 x 10 + 1.5 x 20 % of 100.
        simulation.Run(bridge, """{"class": "Heal", "Amount": 10, "Percent": 20}""", scalar: 1.5f);

        Assert.Equal(55, simulation.Controlled.Health);
    }

    /// <summary>
    /// The charm's immunity of 50 covers Burning, so 40 damage becomes 20. Bleeding is a different
    /// effect and the hit arrives whole.
    /// </summary>
    [Theory]
    [InlineData("Burning", 20)]
    [InlineData("Bleeding", 40)]
    public void Hurt_action_is_reduced_by_immunity_to_its_effect_and_names_the_sender_type(string effect, int lost)
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "Immunity", "Type": "Burning", "Immunity": 50}"""));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(bridge, $$"""{"class": "Hurt", "Damage": 40, "StatusEffect": "{{effect}}"}""");

        Assert.Equal(100 - lost, simulation.Controlled.Health);
        Assert.Equal(lost, simulation.Controlled.TrueDamage);
        // No sender is named in the call, so the thrower used by Run must appear here as the type
        // that did the damage.
        Assert.Equal(new Damager(0, SimulationFixture.Thrower), simulation.Controlled.LastDamager);
    }

    [Fact]
    public void Reduce_cooldowns_charges_usable_slots_up_to_their_maximum()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        // A ref local, so that zeroing the slots below writes to the simulation's own state.
        ref Quarn.Model.Simulation.Components.CooldownState cooldowns = ref simulation.Controlled.Cooldowns;
        int bladeMax = cooldowns.GetMax(0);
        Assert.Equal(800, bladeMax);
        Assert.Equal(1000, cooldowns.GetMax(2));
        // Newly controlled characters start with full slots, which would leave the action nothing
        // to add.
        for (int i = 0; i < 5; i++)
        {
            cooldowns[i] = 0;
        }

        simulation.Run(bridge, """{"class": "ReduceCooldowns", "Duration": 500}""");
        Assert.Equal([500, 0, 500, 0, 0], Values(simulation));

        simulation.Run(bridge, """{"class": "ReduceCooldowns", "Duration": 500}""");
        // The second run would bring slot 0 to 1000, but it stops at its maximum of 800, while
        // slot 2 just reaches its own 1000. The slots left at 0 take no charge in either run.
        Assert.Equal([800, 0, 1000, 0, 0], Values(simulation));

        static int[] Values(Sim simulation) => [.. Enumerable.Range(0, 5).Select(i => simulation.Controlled.Cooldowns[i])];
    }

    /// <summary>
    /// Expiry is start + duration × scalar × the share that immunity leaves. For Slowed that is
    /// 1000 + 1000 × 0.5 × 0.5 = 1250. Stunned has no immunity here, so the scalar alone changes
    /// it.
    /// </summary>
    [Theory]
    // 0.5 of 1000, then half again through an immunity of 50.
    [InlineData("Slowed", 0.5f, 1250u)]
    [InlineData("Stunned", 0.5f, 1500u)]
    [InlineData("Stunned", 2f, 3000u)]
    public void StatusEffectLastsItsDurationTimesScalarAndImmunityShare(string effect, float scalar, uint expiry)
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "Immunity", "Type": "Slowed", "Immunity": 50}"""));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(bridge, $$"""{"class": "StatusEffect", "Type": "{{effect}}", "Duration": 1000}""", scalar: scalar);

        Assert.Equal(expiry, simulation.Expiry(Enum.Parse<StatusEffects>(effect)));
    }

    /// <summary>
    /// Speedy ends at 1000 + 3000 + 2000 = 6000. Invulnerable gets no extension, although it helps
    /// its bearer, so it must not be counted among the lengthened effects.
    /// </summary>
    [Theory]
    [InlineData("Speedy", 6000u)]
    [InlineData("Slowed", 4000u)]
    [InlineData("Invulnerable", 4000u)]
    public void Increased_buff_duration_lengthens_only_beneficial_effects(string effect, uint expiry)
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "IncreaseBuffs", "Duration": 2000}"""));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(bridge, $$"""{"class": "StatusEffect", "Type": "{{effect}}", "Duration": 3000}""");

        Assert.Equal(expiry, simulation.Expiry(Enum.Parse<StatusEffects>(effect)));
    }

    [Fact]
    public void Status_effect_fires_its_trigger_and_stealth_is_timed()
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "Trigger", "Events": ["Stealth"], "Actions": [{"class": "Heal", "Amount": 10}]}"""));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 50;
        // Moved off the starting time so that LastStealthTime can be told from a value set when
        // the character was created.
        simulation.Time = 4000;

        simulation.Run(bridge, """{"class": "StatusEffect", "Type": "Stealth", "Duration": 3000}""");

        // The trigger's actions run within the same call, with no step of the clock in between.
        Assert.Equal(10, simulation.Controlled.Heal);
        Assert.Equal(4000u, simulation.Controlled.LastStealthTime);
        Assert.Equal(7000u, simulation.Expiry(StatusEffects.Stealth));
    }

    [Fact]
    public void Status_effect_action_naming_no_effect_does_nothing()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(bridge, """{"class": "StatusEffect", "Duration": 3000}""");

        Assert.Equal(StatusEffects.None, simulation.Controlled.StatusEffects.CombinedStatusEffects);
    }

    /// <summary>
    /// The limit is inclusive: stealth that began exactly 1000 ago survives the attack, and at 1001
    /// it ends.
    /// </summary>
    [Theory]
    [InlineData(1000u, true)]
    [InlineData(1001u, false)]
    public void Attack_ends_stealth_unless_it_began_within_a_second(uint since, bool stealthy)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.Time = 5000;
        simulation.Controlled.LastStealthTime = 5000 - since;
        // Long enough to be running still at 5000, so if it is gone afterwards the attack removed
        // it and not its expiry.
        simulation.Controlled.StatusEffects.Add(StatusEffects.Stealth, 10000, 5000 - since);

        simulation.Run(bridge, ShotAt, new Vec2(3.5f, 0.5f));

        // Makes sure that the attack did go out; otherwise stealth would remain in the first row
        // for the wrong reason.
        Assert.Single(simulation.SentAttacks);
        Assert.Equal(stealthy, simulation.Controlled.StatusEffects.CombinedStatusEffects.Has(StatusEffects.Stealth));
    }

    [Theory]
    // The reference names the definition whose attack is fired; an unknown one leaves the context's sender.
    [InlineData(SimulationFixture.Thrower, SimulationFixture.Blade, 1)]
    [InlineData((ushort)999, SimulationFixture.Thrower, 1)]
    [InlineData((ushort)999, SimulationFixture.Blade, 0)]
    public void AttackFiresTheReferencedDefinitionsAttack(ushort reference, ushort sender, int sent)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        GameActionContext context = new(s_start, new Vec2(3.5f, 0.5f), bridge.Definition<ObjectDefinition>(sender), 0, 1f, AttackFlags.None, 1f);

        // The context is built by hand because the sender has to vary. With reference 999 the
        // attack is looked up on the sender: the thrower has one at index 0, and the blade gives
        // none, so nothing is sent.
        simulation.Execute(Action($$"""{"class": "Attack", "ReferenceType": {{reference}}, "Index": 0, "Range": 3}"""), context);

        Assert.Equal(sent, simulation.SentAttacks.Count);
        // This passes on an empty list as well, so the count above is what decides the last row.
        Assert.All(simulation.SentAttacks, a => Assert.Equal(SimulationFixture.Thrower, a.Data.AttackReference));
    }

    /// <summary>
    /// A refresh is turned away only by a running entry with the same effect. Stacking, or a
    /// different effect, gives a second entry beside the first.
    /// </summary>
    [Theory]
    [InlineData("Refresh", "Burning", 1)]
    [InlineData("Stack", "Burning", 2)]
    [InlineData("Refresh", "Bleeding", 2)]
    public void Refreshed_damage_over_time_does_not_start_while_one_with_its_effect_runs(string apply, string second, int running)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 5, "Ticks": 3, "TickRate": 500, "StatusEffect": "Burning", "Duration": 1500}""");
        // Well before the first one ends at 2500, so the two overlap.
        simulation.Time = 1200;
        simulation.Run(bridge, $$"""{"class": "DamageOverTime", "Damage": 8, "Ticks": 3, "TickRate": 500, "StatusEffect": "{{second}}", "Duration": 1500, "Apply": "{{apply}}"}""");

        DamageOverTimeContext[] contexts = simulation.DamageOverTimeContexts.AsSpan().ToArray();
        Assert.Equal(running, contexts.Length);
        // The older entry keeps its own start and damage even where the second was turned away; it
        // is neither restarted nor raised to 8.
        Assert.Equal(1000u, contexts[0].StartTime);
        Assert.Equal(5, contexts[0].Damage);
    }

    /// <summary>
    /// Immunity takes its share of both damage and duration: 50 leaves 30 × 0.5 = 15 damage and
    /// 1500 × 0.5 = 750, so the effect ends at 1750. At 100 no entry is stored and the effect is
    /// not applied either, which reads as an expiry of 0.
    /// </summary>
    [Theory]
    [InlineData(100, false, 0, 0u)]
    [InlineData(50, true, 15, 1750u)]
    [InlineData(0, true, 30, 2500u)]
    public void Damage_over_time_is_weakened_by_immunity_and_dropped_when_nothing_is_left(int immunity, bool started, int damage, uint expiry)
    {
        string modifier = immunity == 0 ? "" : $$"""{"class": "Immunity", "Type": "Burning", "Immunity": {{immunity}}}""";
        TestBridge bridge = Bridge(CharmWith(modifier));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 30, "Ticks": 3, "TickRate": 500, "StatusEffect": "Burning", "Duration": 1500}""");

        Assert.Equal(started ? 1 : 0, simulation.DamageOverTimeContexts.Count);
        if (started)
        {
            DamageOverTimeContext context = simulation.DamageOverTimeContexts[0];
            Assert.Equal(damage, context.Damage);
            Assert.Equal(SimulationFixture.Thrower, context.Sender);
            Assert.Equal(StatusEffects.Burning, context.Effect);
        }

        Assert.Equal(expiry, simulation.Expiry(StatusEffects.Burning));
    }

    /// <summary>
    /// The first two rows lack something to do, while the third is complete and is held back by the
    /// Blocked flag alone. Its status effect must stay away too.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "DamageOverTime", "Damage": 5, "Ticks": 0, "TickRate": 500}""", AttackFlags.None)]
    [InlineData("""{"class": "DamageOverTime", "Damage": 0, "Ticks": 3, "TickRate": 500}""", AttackFlags.None)]
    [InlineData("""{"class": "DamageOverTime", "Damage": 5, "Ticks": 3, "TickRate": 500, "StatusEffect": "Burning", "Duration": 500}""", AttackFlags.Blocked)]
    public void Damage_over_time_without_ticks_damage_or_on_a_blocked_hit_does_not_start(string json, AttackFlags flags)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(bridge, json, flags: flags);

        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
        Assert.Equal(StatusEffects.None, simulation.Controlled.StatusEffects.CombinedStatusEffects);
    }

    [Fact]
    public void Full_tables_drop_further_timed_actions()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        // One round more than the tables hold. The clock stands still, so no entry comes due and
        // frees a place meanwhile.
        for (int i = 0; i < Sim.TimedContextLength + 1; i++)
        {
            simulation.Run(bridge, $$"""{"class": "Delayed", "Duration": {{100 * (i + 1)}}, "Actions": []}""");
            simulation.Run(bridge, $$"""{"class": "DamageOverTime", "Damage": {{i + 1}}, "Ticks": 3, "TickRate": 500}""");
        }

        Assert.Equal(Sim.TimedContextLength, simulation.DelayedContexts.Count);
        Assert.Equal(Sim.TimedContextLength, simulation.DamageOverTimeContexts.Count);
        // Damage numbers the entries from 1, so this shows that the newest was dropped and did not
        // push out an older one.
        Assert.DoesNotContain(simulation.DamageOverTimeContexts.AsSpan().ToArray(), c => c.Damage == Sim.TimedContextLength + 1);
    }

    [Fact]
    public void Damage_over_time_ticks_at_each_multiple_of_its_rate_and_fires_the_dot_trigger()
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "Trigger", "Events": ["Dot"], "Actions": [{"class": "Heal", "Amount": 1}]}"""));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 7, "Ticks": 3, "TickRate": 500}""");
        // Stops one step short of the third tick, when the entry must still be in the table.
        Dictionary<uint, (int TrueDamage, int Heal)> changes = simulation.StepTo(2450);
        Assert.Equal(1, simulation.DamageOverTimeContexts.Count);
        // Removed in the step of its last tick.
        changes = changes.Concat(simulation.StepTo(2500)).ToDictionary();
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
        // Runs on past the end to show that no fourth tick follows. ToDictionary throws on a
        // repeated key, so a time reported by two of the calls would fail the test.
        changes = changes.Concat(simulation.StepTo(3000)).ToDictionary();

        // Each tick takes 7 and its trigger gives 1 back.
        Assert.Equal(new Dictionary<uint, (int, int)> { [1500] = (7, 1), [2000] = (7, 1), [2500] = (7, 1) }, changes);
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
    }

    /// <summary>
    /// The delayed action runs at 1500 inside an update, and the new entry is visited in that same
    /// update with 0 elapsed. Zero is a multiple of the rate, so it ticks at once and again at
    /// 2000, 2500 and 3000: four ticks for "Ticks": 3. An entry started between steps is first
    /// visited later and misses the tick at 0.
    /// </summary>
    [Fact]
    public void Damage_over_time_started_in_the_steps_own_update_ticks_at_once()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(bridge, """{"class": "Delayed", "Duration": 500, "Actions": [{"class": "DamageOverTime", "Damage": 7, "Ticks": 3, "TickRate": 500}]}""");
        Dictionary<uint, (int TrueDamage, int Heal)> changes = simulation.StepTo(4000);

        Assert.Equal(new Dictionary<uint, (int, int)> { [1500] = (7, 0), [2000] = (7, 0), [2500] = (7, 0), [3000] = (7, 0) }, changes);
    }

    [Theory]
    // Without a tick rate only elapsed 0 ticks: once when started inside the step's update, never otherwise.
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DamageOverTimeWithoutTickRateTicksOnlyAtItsStart(bool delayed, int ticks)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        const string Dot = """{"class": "DamageOverTime", "Damage": 7, "Ticks": 3, "TickRate": 0}""";

        simulation.Run(bridge, delayed ? $$"""{"class": "Delayed", "Duration": 50, "Actions": [{{Dot}}]}""" : Dot);
        Dictionary<uint, (int TrueDamage, int Heal)> changes = simulation.StepTo(2000);

        Assert.Equal(ticks, changes.Count);
        // The delay of 50 places the start, and so the single tick, at 1050. With no changes this
        // check has nothing to test and the count above decides.
        Assert.All(changes, c => Assert.Equal((1050u, 7), (c.Key, c.Value.TrueDamage)));
        // Without a rate the entry still has to leave the table, or it would take up a place for
        // good.
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
    }

    /// <summary>
    /// The high chance makes the absorption certain enough to test. The tick's 7 then appears as
    /// healing and not as true damage, and the lowered health leaves room for it.
    /// </summary>
    [Fact]
    public void Absorbed_damage_over_time_tick_heals()
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "AttackAbsorb", "Chance": 1000}"""));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 50;

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 7, "Ticks": 1, "TickRate": 500}""");

        Assert.Equal(new Dictionary<uint, (int, int)> { [1500] = (0, 7) }, simulation.StepTo(2000));
    }

    /// <summary>
    /// The steps are 50 apart, and an action runs in the first one at or after its due time: 1120
    /// waits for 1150, and 120 × 2 = 240 gives 1240 and waits for 1250. A duration of 0 still waits
    /// for the next step.
    /// </summary>
    [Theory]
    [InlineData(120, 1f, 1150u)]
    [InlineData(120, 2f, 1250u)]
    [InlineData(0, 1f, 1050u)]
    public void Delayed_actions_run_at_their_scaled_time(int duration, float timeScalar, uint at)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.Controlled.Health = 50;
        Vec2 here = simulation.Controlled.Move.Coordinates;

        // Execute is called with a context of its own because the time scalar has to be set.
        simulation.Execute(
            Action($$"""{"class": "Delayed", "Duration": {{duration}}, "Actions": [{{Heal10}}]}"""),
            Context(bridge, here, here, timeScalar: timeScalar));

        Assert.Equal(new Dictionary<uint, (int, int)> { [at] = (0, 10) }, simulation.StepTo(2000));
        Assert.Equal(0, simulation.DelayedContexts.Count);
    }

    /// <summary>
    /// The target was 3 to the right of the character when the action was stored. A relative action
    /// keeps that offset, so from (5.5, 5.5) it aims at (8.5, 5.5); otherwise the old point (3.5,
    /// 0.5) stays the target. The shot starts from the new position in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 8.5f, 5.5f)]
    [InlineData(false, 3.5f, 0.5f)]
    public void Relative_delayed_action_lands_at_the_same_offset_from_the_new_position(bool relative, float x, float y)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);

        simulation.Run(
            bridge,
            $$"""{"class": "Delayed", "Duration": 100, "Relative": {{(relative ? "true" : "false")}}, "Actions": [{{ShotAt}}]}""",
            new Vec2(3.5f, 0.5f));
        // Moved after the action was stored and before it is due, which is the gap that the
        // Relative flag is about.
        simulation.Controlled.Move.Coordinates = new Vec2(5.5f, 5.5f);
        simulation.Update(1050);
        // 50 has passed of the 100, so nothing may be fired yet.
        Assert.Empty(simulation.SentAttacks);
        simulation.Update(1100);

        AttackOutputDataAssert(simulation, new Vec2(5.5f, 5.5f), new Vec2(x, y));
    }

    /// <summary>
    /// With immunity, 350 × 0.5 = 175 snaps up to 200 for the move, and the effect lasts 200 × 0.5
    /// × 2 = 200. Without it the duration stays 350, unsnapped, and the effect lasts 350 × 2 = 700.
    /// The scalar stretches the effect but not the move.
    /// </summary>
    [Theory]
    // Halved vector; 350 ms scaled by 0.5 snaps up to 200, and the effect gets half of that times the scalar 2.
    [InlineData(50, 2f, 1200u, 200u)]
    [InlineData(0, 2f, 1700u, 350u)]
    public void KnockbackMoveIsShortenedByImmunity(int immunity, float scalar, uint effectExpiry, uint duration)
    {
        string modifier = immunity == 0 ? "" : $$"""{"class": "Immunity", "Type": "Knockback", "Immunity": {{immunity}}}""";
        TestBridge bridge = Bridge(CharmWith(modifier));
        Sim simulation = Control(bridge, Charm);

        simulation.Run(
            bridge,
            """{"class": "Move", "MinRange": 0, "MaxRange": 10, "Duration": 350, "StatusEffect": "Knockback"}""",
            new Vec2(4.5f, 0.5f),
            scalar);

        LockedMove move = simulation.Controlled.Move.LockedMove;
        Assert.Equal(new Vec2(immunity == 0 ? 4f : 2f, 0f), move.TargetVector);
        Assert.Equal(duration, move.Duration);
        Assert.Equal(effectExpiry, simulation.Expiry(StatusEffects.Knockback));
    }

    [Theory]
    // Stopped at the mud's edge: allowed. Standing where a corner of the character is in the mud already, the
    // move is cut to nothing and would end there: refused, even though it leads away.
    [InlineData(0.5f, 4.5f, true)]
    [InlineData(2.9f, -1.1f, false)]
    public void MoveEndingOffWalkableTilesIsRefusedButItsEffectStays(float x, float targetX, bool moved)
    {
        TestBridge bridge = Bridge();
        // The mud starts at x = 3, across the path of the first row, whose target at 4.5 lies
        // inside it.
        bridge.Fill(3, -3, 6, 3, TestBridge.Mud);
        Sim simulation = Control(bridge);
        simulation.Controlled.Move.Coordinates = new Vec2(x, 0.5f);

        simulation.Run(
            bridge,
            """{"class": "Move", "MinRange": 0, "MaxRange": 10, "Duration": 400, "StatusEffect": "Slowed"}""",
            new Vec2(targetX, 0.5f));

        LockedMove move = simulation.Controlled.Move.LockedMove;
        // A refused move leaves the locked move at its default, so its duration reads 0.
        Assert.Equal(moved ? 400u : 0u, move.Duration);
        if (moved)
        {
            // Strictly between 0 and 1: the move was cut at the mud but not cancelled. Its end
            // must lie short of x = 3, because the character's own width has to stay clear as
            // well.
            Assert.InRange(move.MoveProgress, 0.01f, 0.99f);
            Assert.InRange(move.EndCoordinates.X, 0.5f, 2.75f);
        }

        // Checked in both rows, since the effect must be applied even when the move is refused.
        Assert.True(simulation.Controlled.StatusEffects.CombinedStatusEffects.Has(StatusEffects.Slowed));
    }

    /// <summary>
    /// The action class Knockback is not the same as a Move that carries the Knockback effect: that
    /// one does move the character, while this one must leave position, health, attacks and effects
    /// alone.
    /// </summary>
    [Fact]
    public void Other_actions_do_nothing_on_the_client()
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        simulation.Controlled.Health = 50;

        foreach (string name in new[] { "ChargeBlessing", "Experience", "Knockback", "Quest", "Spawn" })
        {
            simulation.Run(bridge, $$"""{"class": "{{name}}"}""", new Vec2(3.5f, 0.5f));
        }

        Assert.Equal(50, simulation.Controlled.Health);
        Assert.Equal(default, simulation.Controlled.Move.LockedMove.TargetVector);
        Assert.Empty(simulation.SentAttacks);
        Assert.Equal(StatusEffects.None, simulation.Controlled.StatusEffects.CombinedStatusEffects);
    }

    /// <summary>
    /// Writes the number with a decimal point whatever the machine's culture; a decimal comma would
    /// break the JSON it is put into.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects exactly one sent attack and compares its origin and target to five decimals, since
    /// clamping and turning a vector leave small rounding errors that exact equality would reject.
    /// </summary>
    private static void AttackOutputDataAssert(Sim simulation, Vec2 from, Vec2 to)
    {
        (uint _, AttackOutputData data) = Assert.Single(simulation.SentAttacks);
        Assert.Equal(from.X, data.Coordinates.X, 5);
        Assert.Equal(from.Y, data.Coordinates.Y, 5);
        Assert.Equal(to.X, data.TargetCoordinates.X, 5);
        Assert.Equal(to.Y, data.TargetCoordinates.Y, 5);
    }
}
