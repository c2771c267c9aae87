/*
 * Checks what a step reports for the controlled character, and which server status effects it
 * holds after control changes hands. The two attack tests stand the character on the ground from
 * SpikeBridge, whose action fires an attack without a call to Attack, and differ in whether the
 * random seed has arrived. Each step is an Update followed by a LateUpdate, and SentAttacks is
 * read after that pair. The last test feeds server records through Batch instead.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>Attacks the controlled character fires during a step reach the server, whichever pass fired them.</summary>
public sealed class StepOrderTests
{
    private const ushort Spikes = 124;

    [Fact]
    public void Attack_fired_by_a_ground_action_in_the_controlled_step_is_reported()
    {
        TestBridge bridge = SpikeBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        // The seed has to come before the step, since an attack without it is not sent, as the
        // next test shows.
        simulation.Batch((1, [new RandomSeedData(5)]));
        simulation.LateUpdate();

        simulation.Update(1050);
        simulation.LateUpdate();

        Assert.Single(simulation.SentAttacks);
        Assert.Equal(Spikes, simulation.SentAttacks[0].Data.AttackReference);
        Assert.Equal(1, simulation.AttackCount);

        // The next step starts with none of the last step's reports.
        bridge.Fill(-5, -5, 5, 5, TestBridge.Grass);
        // With grass under the character no ground action fires, so only a leftover report could
        // fill the list.
        simulation.Update(1100);
        simulation.LateUpdate();
        Assert.Empty(simulation.SentAttacks);
    }

    [Fact]
    public void Attack_before_the_seed_arrives_is_not_sent_and_does_not_stop_the_step()
    {
        TestBridge bridge = SpikeBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.LateUpdate();

        simulation.Update(1050);
        simulation.LateUpdate();
        // This step comes 350 after the one before, longer than the spikes' TickRate of 300.
        simulation.Update(1400);
        simulation.LateUpdate();

        Assert.Empty(simulation.SentAttacks);
        Assert.Equal(0, simulation.AttackCount);
        // Two steps on the spikes leave exactly one message about the seed.
        Assert.Single(bridge.Logs, l => l.Contains("random seed", StringComparison.Ordinal));
    }

    [Fact]
    public void Server_status_effects_in_the_batch_that_names_the_controlled_entity_survive_the_switch_at_its_end()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        StatusEffects stunned = StatusEffects.Stunned.GetMask();

        simulation.Update(1050);
        // The status effects stand before ControlData in the same batch, so they are set on entity
        // 1 before it becomes the controlled one.
        simulation.Batch((1, [new ObjectTypeData(ServerFeed.Hero), new HealthData(100), new ServerStatusEffectsData(stunned), new ControlData(1)]));
        simulation.LateUpdate();

        Assert.Equal(1u, simulation.ControlledId);
        Assert.Equal(stunned, simulation.Controlled.StatusEffects.ServerStatusEffects);
        // The refused attack shows that the effect is acted on and not merely stored.
        Assert.False(simulation.Attack(new Vec2(3f, 0.5f), out string output));
        Assert.Equal("Attacked through a blocking status effect", output);

        // A later switch without the record starts the new character from none, not from the last one's set.
        simulation.Update(1100);
        simulation.Batch((2, [new ObjectTypeData(ServerFeed.Hero), new HealthData(100), new ControlData(2)]));
        Assert.Equal(2u, simulation.ControlledId);
        Assert.Equal(StatusEffects.None, simulation.Controlled.StatusEffects.ServerStatusEffects);
    }

    private static TestBridge SpikeBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(
            """
            {"class": "ground", "Type": 124, "Name": "Spikes", "TickRate": 300,
             "Attacks": [{"Type": "Projectile", "MinDamage": 3, "MaxDamage": 3, "Lifetime": 500, "Speed": 10}],
             "Actions": [{"class": "Attack", "ReferenceType": 124, "Index": 0, "MinRange": 0, "MaxRange": 5}]}
            """);
        // Replaces the 11 by 11 tiles around the origin, so it must follow the Define call that
        // makes type 124 known.
        bridge.Fill(-5, -5, 5, 5, Spikes);
        return bridge;
    }
}
