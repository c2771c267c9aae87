/*
 * Checks how hits, heals and death change the controlled character and how trigger modifiers
 * answer events. The tests get a simulation from the shared fixtures, often with a charm or
 * blessing whose modifiers are written as JSON, set fields on Controlled directly, call an entry
 * point such as Hurt, Heal, ServerDamage, Die or Trigger, and read the outcome back from
 * Controlled. Its Damage, TrueDamage and Heal counters hold the health really lost or gained, so a
 * heal in a trigger's action list doubles as a count of how often that trigger ran. Triggers may
 * apply status effects that fire further triggers, and the last tests pin the guards that end such
 * chains.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Simulation.ActionFixture;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>
/// Expected values rest on the state Control leaves behind: 100 health, time 1000 and position
/// (0.5, 0.5). A change to those fixture defaults shifts the numbers asserted here.
/// </summary>
public class HealthAndTriggerTests
{
    /// <summary>
    /// Pairs an entity id with an object type. Hurt takes the pair as given, so a test can compare
    /// LastDamager with it directly.
    /// </summary>
    private static readonly Damager s_goblin = new(9, SimulationFixture.Goblin);

    /// <summary>
    /// A hit of 150 on 100 health takes only 99 when CanDie is false, and Damage counts those 99
    /// rather than the 150 dealt. With CanDie set, health goes down to -50 and the full 150 is
    /// counted.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 99)]
    [InlineData(true, -50, 150)]
    public void Hit_above_health_stops_at_one_unless_the_character_can_die(bool canDie, int health, int damage)
    {
        Sim simulation = Control(Bridge());
        simulation.Controlled.CanDie = canDie;

        simulation.Hurt(150, false, s_goblin);

        Assert.Equal(health, simulation.Controlled.Health);
        Assert.Equal(damage, simulation.Controlled.Damage);
        Assert.Equal(0, simulation.Controlled.TrueDamage);
    }

    /// <summary>
    /// The health lost is 20 in each row; only the counter it lands in differs. Vulnerable moves an
    /// ordinary hit to TrueDamage although the trueDamage argument is false.
    /// </summary>
    [Theory]
    [InlineData(false, StatusEffects.None, 20, 0)]
    [InlineData(true, StatusEffects.None, 0, 20)]
    [InlineData(false, StatusEffects.Vulnerable, 0, 20)]
    public void True_damage_and_vulnerable_hits_count_as_true_damage(bool trueDamage, StatusEffects effect, int damage, int trueCount)
    {
        Sim simulation = Control(Bridge());
        simulation.Controlled.StatusEffects.Add(effect, 1000, simulation.Time);

        simulation.Hurt(20, trueDamage, s_goblin);

        Assert.Equal(80, simulation.Controlled.Health);
        Assert.Equal(damage, simulation.Controlled.Damage);
        Assert.Equal(trueCount, simulation.Controlled.TrueDamage);
    }

    [Fact]
    public void Defense_reduces_hits_and_the_last_damager_is_kept_for_anonymous_hits()
    {
        // Bulwark's numbers fit a flat reduction of 20: a hit of 100 takes 80 (200 to 120) and a
        // hit of 30 takes 10 (120 to 110).
        Sim simulation = Control(Bridge(), character: Bulwark);
        simulation.Controlled.Health = 200;

        simulation.Hurt(100, false, s_goblin);
        Assert.Equal(120, simulation.Controlled.Health);
        Assert.Equal(s_goblin, simulation.Controlled.LastDamager);
        Assert.Equal(1000u, simulation.Controlled.LastDamageTime);

        simulation.Time = 1200;
        // A default damager names nobody. The hit still moves LastDamageTime to 1200, but the
        // goblin stays on record as the last known source.
        simulation.Hurt(30, false, default);
        Assert.Equal(110, simulation.Controlled.Health);
        Assert.Equal(s_goblin, simulation.Controlled.LastDamager);
        Assert.Equal(1200u, simulation.Controlled.LastDamageTime);
    }

    /// <summary>
    /// Passing true damage rules out defense as the reason that no health is lost. Invulnerable
    /// therefore stops true damage as well, and a hit of 0 is treated like one that was stopped.
    /// </summary>
    [Theory]
    [InlineData((ushort)0, StatusEffects.None)]
    [InlineData((ushort)40, StatusEffects.Invulnerable)]
    public void Hit_that_takes_no_health_leaves_the_damage_record_alone(ushort damage, StatusEffects effect)
    {
        Sim simulation = Control(Bridge());
        simulation.Controlled.StatusEffects.Add(effect, 1000, simulation.Time);
        // A time that differs from both the start time and the time of the hit, so that any write
        // to the record shows up.
        simulation.Controlled.LastDamageTime = 400;

        simulation.Time = 1100;
        simulation.Hurt(damage, true, s_goblin);

        Assert.Equal(100, simulation.Controlled.Health);
        Assert.Equal(400u, simulation.Controlled.LastDamageTime);
        Assert.Equal(default, simulation.Controlled.LastDamager);
    }

    /// <summary>
    /// Holding health at a minimum of 1 without looking at its present value would lift -5 to 1.
    /// The hit must leave such health as it is and count no damage.
    /// </summary>
    [Fact]
    public void Hit_never_raises_health_that_is_already_below_one()
    {
        Sim simulation = Control(Bridge());
        simulation.Controlled.Health = -5;

        simulation.Hurt(10, false, s_goblin);

        Assert.Equal(-5, simulation.Controlled.Health);
        Assert.Equal(0, simulation.Controlled.Damage);
    }

    /// <summary>
    /// The maximum is 100, so a heal of 30 at 90 gains and counts only 10. At 130 the cap must not
    /// pull health down to 100.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 100, 10)]
    [InlineData(40, 30, 70, 30)]
    // Above a lowered maximum a heal gains nothing and takes nothing.
    [InlineData(130, 30, 130, 0)]
    public void HealCountsOnlyTheHealthGained(int health, ushort amount, int after, int healed)
    {
        Sim simulation = Control(Bridge());
        simulation.Controlled.Health = health;

        simulation.Heal(amount);

        Assert.Equal(after, simulation.Controlled.Health);
        Assert.Equal(healed, simulation.Controlled.Heal);
    }

    [Fact]
    public void Server_damage_is_true_damage_unless_the_character_cannot_take_damage()
    {
        // Bulwark is used because its defense would show: an ordinary hit of 30 would take only
        // 10, while server damage takes the full 30.
        Sim simulation = Control(Bridge(), character: Bulwark);
        simulation.Controlled.Health = 200;

        simulation.ServerDamage(new ServerDamageData(30));
        Assert.Equal(170, simulation.Controlled.Health);
        Assert.Equal(30, simulation.Controlled.TrueDamage);
        Assert.Equal(default, simulation.Controlled.LastDamager);

        // Writing the server's mask directly makes the character invincible without going through
        // Add, and the second 30 is then ignored.
        simulation.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Invincible.GetMask();
        simulation.ServerDamage(new ServerDamageData(30));
        Assert.Equal(170, simulation.Controlled.Health);

        // Health is 170 of 200, so only 30 of the 50 is gained. The heal also shows that
        // Invincible does not hold back server heals.
        simulation.ServerHeal(new ServerHealData(50));
        Assert.Equal(200, simulation.Controlled.Health);
        Assert.Equal(30, simulation.Controlled.Heal);
    }

    [Fact]
    public void Without_controlled_character_server_damage_and_heal_do_nothing()
    {
        TestBridge bridge = Bridge();
        // NewSimulation is used without Control, so no entity is controlled. The calls must return
        // without throwing and leave the empty Controlled state at 0 health, which must not read
        // as dead.
        Sim simulation = SimulationFixture.NewSimulation(bridge);

        simulation.ServerDamage(new ServerDamageData(30));
        simulation.ServerHeal(new ServerHealData(30));
        simulation.Hurt(30, false, s_goblin);

        Assert.Equal(0, simulation.Controlled.Health);
        Assert.False(simulation.IsDead());
    }

    [Fact]
    public void Is_dead_follows_the_controlled_record()
    {
        Sim simulation = Control(Bridge());
        Assert.False(simulation.IsDead());

        // Death is read from the entity's Dead flag; health plays no part in this test and stays
        // untouched.
        simulation.ControlledEntity.Dead = true;
        Assert.True(simulation.IsDead());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Death_cancels_only_plain_locked_moves_and_drops_timed_actions(int priority, bool cancelled)
    {
        TestBridge bridge = Bridge();
        Sim simulation = Control(bridge);
        // The move lasts 500 ms. Die clears it at priority 0, seen as a Duration of 0, and leaves
        // it running at priority 1.
        LockedMove move = new(new Vec2(0.5f, 0.5f), 1000, new Vec2(2f, 0f), 500, priority, 1f, true);
        simulation.Controlled.Move.LockedMove = move;
        // One delayed action and one damage over time are queued, so that both context lists hold
        // something for Die to empty.
        simulation.Run(bridge, """{"class": "Delayed", "Duration": 500, "Actions": [{"class": "Heal", "Amount": 5}]}""");
        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 5, "Ticks": 3, "TickRate": 500}""");

        simulation.Die();

        Assert.True(simulation.Private.Dead);
        Assert.Equal(cancelled ? 0u : 500u, simulation.Controlled.Move.LockedMove.Duration);
        Assert.Equal(0, simulation.DelayedContexts.Count);
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
    }

    /// <summary>
    /// The scalar is 1 minus immunity / 100: 40 gives 0.6. It stops at 0, so an immunity of 250
    /// does not turn negative. Stunned is read as well to show that immunity to one effect leaves
    /// another at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(40, 0.6f)]
    [InlineData(100, 0f)]
    [InlineData(250, 0f)]
    public void Immunity_scalar_is_the_share_that_gets_through(int immunity, float scalar)
    {
        string modifier = immunity == 0 ? "" : $$"""{"class": "Immunity", "Type": "Burning", "Immunity": {{immunity}}}""";
        TestBridge bridge = Bridge(CharmWith(modifier));
        Sim simulation = Control(bridge, Charm);

        Assert.Equal(scalar, simulation.GetImmunityScalar(StatusEffects.Burning));
        Assert.Equal(1f, simulation.GetImmunityScalar(StatusEffects.Stunned));
    }

    /// <summary>
    /// None has no slot in the immunity table, so callers must pass a real effect; the lookup
    /// throws instead of returning a neutral 1.
    /// </summary>
    [Fact]
    public void Immunity_scalar_of_no_effect_fails()
    {
        Sim simulation = Control(Bridge());
        Assert.Throws<IndexOutOfRangeException>(() => simulation.GetImmunityScalar(StatusEffects.None));
    }

    [Fact]
    public void Trigger_runs_the_modifier_actions_with_its_stack_count()
    {
        // Base 1, max 4, half charged: 2.5 stacks.
        TestBridge bridge = Bridge(
            """
            {"class": "blessing", "Type": 40976, "Name": "Boon", "MaxCharge": 2, "Modifiers": [
              {"class": "Trigger", "Events": ["Jump"], "BaseCount": 1, "MaxCount": 4, "Actions": [{"class": "Heal", "Amount": 10}]}]}
            """);
        Sim simulation = Control(bridge, blessing: (Boon, 1));
        simulation.Controlled.Health = 50;

        simulation.Trigger(TriggerEvent.Jump);

        // The heal of 10 is multiplied by the fractional count: 10 * 2.5 = 25. Cutting the count
        // to whole stacks first would give 20 and a health of 70.
        Assert.Equal(75, simulation.Controlled.Health);
        Assert.Equal(25, simulation.Controlled.Heal);
    }

    [Fact]
    public void Trigger_aims_from_the_character_at_the_given_target()
    {
        TestBridge bridge = Bridge(CharmWith(
            """
            {"class": "Trigger", "Events": ["KilledEnemy", "Block"], "Actions": [
              {"class": "Attack", "ReferenceType": 120, "Index": 0, "MinRange": 0, "MaxRange": 20}]}
            """));
        Sim simulation = Control(bridge, Charm);

        // The target is 4 tiles across and 3 down, 5 tiles away, which lies inside the attack's
        // range of 0 to 20 and so comes through unchanged.
        simulation.Trigger(TriggerEvent.KilledEnemy, new Vec2(4.5f, 3.5f));
        simulation.Trigger(TriggerEvent.Block);

        Assert.Equal(2, simulation.SentAttacks.Count);
        Assert.Equal(new Vec2(4.5f, 3.5f), simulation.SentAttacks[0].Data.TargetCoordinates);
        // No target: the character's own position.
        Assert.Equal(new Vec2(0.5f, 0.5f), simulation.SentAttacks[1].Data.TargetCoordinates);
        Assert.All(simulation.SentAttacks, a => Assert.Equal(SimulationFixture.Thrower, a.Data.AttackReference));
    }

    [Fact]
    public void Trigger_without_list_or_controlled_character_does_nothing()
    {
        TestBridge bridge = Bridge(CharmWith("""{"class": "Trigger", "Events": ["Jump"], "Actions": [{"class": "Heal", "Amount": 10}]}"""));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 50;

        simulation.Trigger(TriggerEvent.Land);
        Assert.Equal(50, simulation.Controlled.Health);

        // Control is given up in two steps: the id 0 is set as the next one, and PostHandle makes
        // the switch. Jump, which the charm does list, then finds nobody to heal.
        simulation.NextControlledId = 0;
        simulation.PostHandle();
        simulation.Trigger(TriggerEvent.Jump);
        Assert.Equal(0, simulation.Controlled.Heal);
    }

    /// <summary>
    /// The order tried is Slowed, Stunned, Burning, Bleeding, whatever the order in the set.
    /// Poisoned alone has no event here, so nothing is healed.
    /// </summary>
    [Theory]
    [InlineData(new[] { StatusEffects.Slowed, StatusEffects.Stunned }, TriggerEvent.Slowed)]
    [InlineData(new[] { StatusEffects.Stunned, StatusEffects.Burning }, TriggerEvent.Stunned)]
    [InlineData(new[] { StatusEffects.Bleeding, StatusEffects.Burning }, TriggerEvent.Burning)]
    [InlineData(new[] { StatusEffects.Bleeding, StatusEffects.Poisoned }, TriggerEvent.Bleeding)]
    [InlineData(new[] { StatusEffects.Poisoned }, TriggerEvent.None)]
    public void Status_effect_mask_fires_only_the_first_event_that_applies(StatusEffects[] set, TriggerEvent fired)
    {
        // Each event heals by its own number, so the total names the events that fired.
        string[] triggers = [.. new[] { TriggerEvent.Slowed, TriggerEvent.Stunned, TriggerEvent.Burning, TriggerEvent.Bleeding }
            .Select(e => $$"""{"class": "Trigger", "Events": ["{{e}}"], "Actions": [{"class": "Heal", "Amount": {{(int)e}}}]}""")];
        Sim simulation = Control(Bridge(CharmWith(triggers)), Charm);
        // Starting at 1 leaves 99 points of room. Heal counts only health gained, so a nearly full
        // character would cut the number that identifies the event.
        simulation.Controlled.Health = 1;

        simulation.TriggerStatusEffectMask(StatusEffect.CreateMask(set));

        Assert.Equal((int)fired, simulation.Controlled.Heal);
    }

    [Fact]
    public void Trigger_that_applies_its_own_effect_runs_once_and_is_reported()
    {
        TestBridge bridge = Bridge(CharmWith(
            """
            {"class": "Trigger", "Events": ["Stunned"], "Actions": [
              {"class": "Heal", "Amount": 1}, {"class": "StatusEffect", "Type": "Stunned", "Duration": 500}]}
            """));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 10;

        // Each run applies Stunned, which fires the trigger, heals 1 and applies Stunned again;
        // that inner application must not fire the trigger a second time. Both runs are cut this
        // way, yet only one log entry is expected.
        simulation.Run(bridge, """{"class": "StatusEffect", "Type": "Stunned", "Duration": 500}""");
        simulation.Run(bridge, """{"class": "StatusEffect", "Type": "Stunned", "Duration": 500}""");

        // One heal per application from outside; the inner application is cut.
        Assert.Equal(2, simulation.Controlled.Heal);
        Assert.True(simulation.Controlled.StatusEffects.CombinedStatusEffects.Has(StatusEffects.Stunned));
        Assert.Single(bridge.Logs, l => l.Contains("Stunned", StringComparison.Ordinal));
    }

    [Fact]
    public void Triggers_that_feed_each_other_stop_at_the_first_repeat()
    {
        TestBridge bridge = Bridge(CharmWith(
            """{"class": "Trigger", "Events": ["Slowed"], "Actions": [{"class": "Heal", "Amount": 1}, {"class": "StatusEffect", "Type": "Burning", "Duration": 500}]}""",
            """{"class": "Trigger", "Events": ["Burning"], "Actions": [{"class": "Heal", "Amount": 10}, {"class": "StatusEffect", "Type": "Slowed", "Duration": 500}]}"""));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 10;

        // Slowed heals 1 and applies Burning, which heals 10 and applies Slowed again. Slowed is
        // still running, so the chain ends there with 11.
        simulation.Trigger(TriggerEvent.Slowed);

        Assert.Equal(11, simulation.Controlled.Heal);
        // The guard is released afterwards: the chain runs again in full.
        simulation.Trigger(TriggerEvent.Burning);
        Assert.Equal(22, simulation.Controlled.Heal);
    }

    [Fact]
    public void Chain_of_distinct_events_stops_at_the_depth_limit()
    {
        // Each effect's trigger applies the next one: a chain longer than the limit, without a repeat.
        StatusEffects[] chain =
        [
            StatusEffects.Stunned, StatusEffects.Slowed, StatusEffects.Speedy, StatusEffects.Speedy2, StatusEffects.Speedy3,
            StatusEffects.Armored, StatusEffects.Armored2, StatusEffects.Armored3, StatusEffects.Empowered, StatusEffects.Empowered2,
            StatusEffects.Empowered3, StatusEffects.Healing,
        ];
        // Pairing neighbours turns the 12 effects into 11 triggers. Effect names double as event
        // names in the JSON, so an effect placed before the last needs a trigger event of the same
        // name.
        string[] triggers = [.. chain.Zip(chain.Skip(1)).Select(p =>
            $$"""{"class": "Trigger", "Events": ["{{p.First}}"], "Actions": [{"class": "Heal", "Amount": 1}, {"class": "StatusEffect", "Type": "{{p.Second}}", "Duration": 500}]}""")];
        TestBridge bridge = Bridge(CharmWith(triggers));
        Sim simulation = Control(bridge, Charm);
        simulation.Controlled.Health = 10;

        simulation.Trigger(TriggerEvent.Stunned);

        // Each trigger that ran healed 1, so the total is the depth reached. The list offers 11
        // triggers and must be extended if MaxTriggerDepth is raised beyond that.
        Assert.Equal(Sim.MaxTriggerDepth, simulation.Controlled.Heal);
        Assert.Single(bridge.Logs);
    }
}
