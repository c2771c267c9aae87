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
    public void DamageOverTimeBeforeTheSeed_TicksAsDamageInsteadOfRollingTheAbsorbChance()
    {
        TestBridge bridge = ActionFixture.Bridge(ActionFixture.CharmWith("""{"class": "AttackAbsorb", "Chance": 1000}"""));
        Sim simulation = SimulationFixture.NewSimulation(bridge);
        ref EntityState knight = ref simulation.AddEntity(1, SimulationFixture.Knight, new Vec2(0.5f, 0.5f));
        knight.Equips = new Inventory(default, default, default, default, new ItemValue(ActionFixture.Charm, 1));
        simulation.NextControlledId = 1;
        simulation.PostHandle();
        Assert.Equal(1000, simulation.Controlled.AttackAbsorbChance);

        simulation.Run(bridge, """{"class": "DamageOverTime", "Damage": 5, "Ticks": 2, "TickRate": 50}""");
        Dictionary<uint, (int TrueDamage, int Heal)> changes = simulation.StepTo(1100);

        // No roll can match the server's before its seed: the absorb chance does not apply.
        Assert.Equal(new Dictionary<uint, (int, int)> { [1050] = (5, 0), [1100] = (5, 0) }, changes);
    }
}
