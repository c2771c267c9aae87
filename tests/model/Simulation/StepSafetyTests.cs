/*
 * Gives a simulation content or server data with values it cannot use, and checks that the step
 * goes on with whatever part still applies. The cases are a chance that needs the random seed
 * before it is there, a status effect number out of range, and a negative shot count. Actions are
 * written as JSON and started with Run, and StepTo then advances the time so that their effects
 * can be read from the controlled character.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>Content and server data the simulation cannot use are skipped without stopping the step.</summary>
public sealed class StepSafetyTests
{
    [Fact]
    public void Damage_over_time_before_the_seed_ticks_as_damage_instead_of_rolling_the_absorb_chance()
    {
        TestBridge bridge = ActionFixture.Bridge(ActionFixture.CharmWith("""{"class": "AttackAbsorb", "Chance": 1000}"""));
        // The knight is set up by hand here and no RandomSeedData is handed over, which is the
        // state under test.
        Sim simulation = SimulationFixture.NewSimulation(bridge);
        ref EntityState knight = ref simulation.AddEntity(1, SimulationFixture.Knight, new Vec2(0.5f, 0.5f));
        knight.Equips = new Inventory(default, default, default, default, new ItemValue(ActionFixture.Charm, 1));
        simulation.NextControlledId = 1;
        simulation.PostHandle();
        // Makes sure the charm in the accessory slot counts. Otherwise the damage below would
        // prove nothing about the absorb chance.
        Assert.Equal(1000, simulation.Controlled.AttackAbsorbChance);

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 5, "Ticks": 2, "TickRate": 50}""");
        // The simulation starts at 1000, so two ticks at a rate of 50 fall on 1050 and 1100.
        Dictionary<uint, (int TrueDamage, int Heal)> changes = simulation.StepTo(1100);

        // No roll can match the server's before its seed: the absorb chance does not apply.
        Assert.Equal(new Dictionary<uint, (int, int)> { [1050] = (5, 0), [1100] = (5, 0) }, changes);
    }

    /// <summary>
    /// Status effect 40 is the unusable part of each row. The last argument is the damage the
    /// action should still do, which is 0 for the move.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "DamageOverTime", "Damage": 5, "Ticks": 1, "TickRate": 50, "StatusEffect": 40, "Duration": 500}""", 5)]
    [InlineData("""{"class": "Hurt", "Damage": 5, "StatusEffect": 40}""", 5)]
    [InlineData("""{"class": "Move", "Duration": 100, "MinRange": 1, "MaxRange": 1, "StatusEffect": 40}""", 0)]
    public void Action_naming_a_status_effect_beyond_the_known_ones_runs_without_it(string json, int damage)
    {
        TestBridge bridge = ActionFixture.Bridge(ActionFixture.CharmWith("""{"class": "Immunity", "Type": "Burning", "Immunity": 50}"""));
        Sim simulation = ActionFixture.Control(bridge, accessory: ActionFixture.Charm);

        simulation.Run(bridge, json, new Vec2(3.5f, 0.5f));
        simulation.StepTo(1050);

        // The action's own damage must still land: 100 - 5 leaves 95 for the first two rows.
        Assert.Equal(100 - damage, simulation.Controlled.Health);
        Assert.Equal(StatusEffects.None, simulation.Controlled.StatusEffects.ClientStatusEffects);
    }

    [Fact]
    public void Attack_with_a_negative_shot_count_is_logged_and_skipped()
    {
        TestBridge bridge = ActionFixture.Bridge(
            """{"class": "enemy", "Type": 130, "Name": "Broken", "Attacks": [{"Type": "Projectile", "Speed": 10, "Lifetime": 500, "Damage": 20, "Count": -1}]}""");
        Sim simulation = ActionFixture.Control(bridge);
        simulation.AddEntity(2, 130, new Vec2(3.5f, 0.5f), hostile: true);

        var received = new AttackOutputData(20, new Vec2(3.5f, 0.5f), new Vec2(0.5f, 0.5f), 130, 0, AttackFlags.None);
        // The first way in is an attack received from the server, for which HandleData returns 0.
        Assert.Equal(0u, simulation.HandleData(ref received));
        // The second way in is an action that fires the same attack locally.
        simulation.Run(bridge, """{"class": "Attack", "ReferenceType": 130, "Index": 0, "MinRange": 1, "MaxRange": 5}""", new Vec2(3.5f, 0.5f));
        simulation.LateUpdate();

        Assert.Equal(0, simulation.AttackCount);
        Assert.Empty(simulation.SentAttacks);
        // One message for each of the two ways in, so neither drops the attack silently.
        Assert.Equal(2, bridge.Logs.Count(l => l.Contains("Attack 0 of object type 130 has a negative shot count", StringComparison.Ordinal)));
    }
}
