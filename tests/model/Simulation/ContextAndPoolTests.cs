/*
 * Checks three small pieces of the simulation model: the order in which SimulationCache reuses
 * simulations, the vector a GameActionContext derives from its two positions, and the duration a
 * DamageOverTimeContext derives from ticks and rate.
 */
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Contexts;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

public class ContextAndPoolTests
{
    [Fact]
    public void The_pool_hands_back_the_last_returned_first_then_builds_new_ones()
    {
        Sim a = SimulationCache.Get();
        Sim b = SimulationCache.Get();
        Assert.NotSame(a, b);

        // Returning a and then b leaves b on top, so the next two Get calls must yield b, then a;
        // the third finds neither.
        SimulationCache.Return(a);
        SimulationCache.Return(b);

        Assert.Same(b, SimulationCache.Get());
        Assert.Same(a, SimulationCache.Get());
        Sim fresh = SimulationCache.Get();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.True(fresh.IsServer);
        Assert.Equal(200, fresh.EntityCapacity);
    }

    [Fact]
    public void Target_vector_runs_from_the_coordinates_to_the_target()
    {
        GameActionContext still = new(new Vec2(2, 3), new Vec2(2, 3), new ObjectDefinition(), 0, 1f, AttackFlags.None, 1f);
        GameActionContext aimed = new(new Vec2(2, 3), new Vec2(5, -1), new ObjectDefinition(), 4, 0.5f, AttackFlags.Blocked, 2f);

        Assert.Equal(Vec2.Zero, still.TargetVector);
        // Target minus coordinates: (5 - 2, -1 - 3) = (3, -4).
        Assert.Equal(new Vec2(3, -4), aimed.TargetVector);
        Assert.Equal((4, 0.5f, AttackFlags.Blocked, 2f), (aimed.Index, aimed.Scalar, aimed.Flags, aimed.TimeScalar));
    }

    /// <summary>
    /// The last row gives 255 × 65535 = 16711425, far above the ushort range, so the product has to
    /// be an int.
    /// </summary>
    [Theory]
    [InlineData(4, 250, 1000)]
    [InlineData(0, 250, 0)]
    [InlineData(255, 65535, 255 * 65535)]
    public void Damage_over_time_lasts_ticks_times_rate(byte ticks, ushort rate, int duration)
    {
        DamageOverTimeContext context = new(100, 7, ticks, rate, 12, StatusEffects.Poisoned);

        Assert.Equal(duration, context.Duration);
    }
}
