/*
 * Steps a particle system by hand on a headless runtime and checks where its particles are born,
 * how they move and how they turn. System builds an emitter that has a fixed seed and does not
 * start by itself, so a test sets its properties, calls Play or Emit, lets time pass with Simulate
 * and then copies the live particles out with GetParticles. Bolt wraps that sequence around a
 * moving emitter, so the same path can be compared in world and local space. Each runtime belongs
 * to one test, and nothing is shared between them.
 */
using System.Numerics;
using Quarn.Engine.Particles;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Particles;

public sealed class WorldParticleTests
{
    private static ParticleSystem System(HeadlessRuntime t, SimulationSpace space)
    {
        var ps = t.Runtime.Scene.CreateObject("ps").Add<ParticleSystem>();
        ps.PlayOnStart = false;
        // The fixed seed makes random directions repeat, so a failing spread or angle check fails
        // the same way again.
        ps.Seed = 7;
        ps.SimulationSpace = space;
        return ps;
    }

    /// <summary>The zap bolt: move to the start, advance 0.01 s, move to the end, advance 0.01 s.</summary>
    private static Particle[] Bolt(HeadlessRuntime t, SimulationSpace space, Vector3 from, Vector3 to)
    {
        var ps = System(t, space);
        ps.StartSpeed = 0;
        ps.StartLifetime = 5;
        // At 1000 a second, each 0.01 s step emits 10 particles, so the three steps of this method
        // give 30. With no start speed and a 5 s lifetime, none drifts or dies before it is read.
        ps.RateOverTime = 1000;
        ps.Duration = 10;
        ps.Object.LocalPosition = from;
        ps.Play(false);
        // Without a restart each step goes on from the last, so particles from earlier emitter
        // positions are still there at the end.
        ps.Simulate(0.01f, restart: false);
        ps.Object.LocalPosition = to;
        ps.Simulate(0.01f, restart: false);
        // The emitter goes on moving; particles already out must not come along.
        ps.Object.LocalPosition = new Vector3(-40, 3, 0);
        ps.Simulate(0.01f, restart: false);
        // The array is sized to the live count because spare elements would have a zero position
        // and look like particles sitting on the emitter.
        var all = new Particle[ps.ParticleCount];
        ps.GetParticles(all);
        return all;
    }

    [Fact]
    public void Zap_bolt_in_world_space_leaves_particles_where_they_were_emitted()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var from = new Vector3(2, 1, 0);
        var to = new Vector3(12, -4, 0);
        var world = Bolt(t, SimulationSpace.World, from, to);
        Assert.Equal(30, world.Length);
        // The matches are exact: ten particles at each stop and none strung out between them,
        // since the emitter jumps from one position to the next.
        Assert.Equal(10, world.Count(p => p.Position == from));
        Assert.Equal(10, world.Count(p => p.Position == to));
        Assert.Equal(10, world.Count(p => p.Position == new Vector3(-40, 3, 0)));

        // In local space they all sit on the emitter, wherever it is now.
        using var t2 = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var local = Bolt(t2, SimulationSpace.Local, from, to);
        Assert.All(local, p => Assert.Equal(Vector3.Zero, p.Position));
    }

    [Fact]
    public void World_space_turns_birth_velocities_by_the_emitters_rotation_and_gravity_pulls_in_world_units()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t, SimulationSpace.World);
        ps.Shape = EmitShape.Cone;
        // Zero angle and zero size leave one birth point and one direction, so the random seed
        // cannot affect the result.
        ps.ShapeAngle = 0;
        ps.ShapeSize = Vector3.Zero;
        ps.StartSpeed = 2;
        ps.StartLifetime = 10;
        ps.RateOverTime = 0;
        ps.Object.LocalEulerAngles = new Vector3(0, 0, -90);
        ps.Play(false);
        ps.Emit(1);
        var one = new Particle[1];
        ps.GetParticles(one);
        // The cone points along +y; a quarter turn sends it along x.
        Assert.Equal(2f, MathF.Abs(one[0].Velocity.X), 4);
        Assert.Equal(0f, one[0].Velocity.Y, 4);

        ps.StartSpeed = 0;
        ps.Clear();
        // The emitter is still turned by -90 degrees here, so a fall along y shows that gravity is
        // not turned with it.
        ps.Gravity = new Vector3(0, -10, 0);
        ps.Emit(1);
        ps.Simulate(1f, restart: false);
        ps.GetParticles(one);
        // Half g t² is 5; stepping at 1/60 s lands a little past it.
        Assert.InRange(one[0].Position.Y, -5.2f, -4.9f);
        Assert.Equal(-10f, one[0].Velocity.Y, 3);
    }

    [Theory]
    [InlineData(EmitShape.Cone, 10f, 360f)]
    [InlineData(EmitShape.Cone, 45f, 360f)]
    [InlineData(EmitShape.Arc, 25f, 90f)]
    [InlineData(EmitShape.Arc, 25f, 200f)]
    public void Cone_and_arc_keep_to_their_angles(EmitShape shape, float angle, float arc)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t, SimulationSpace.Local);
        ps.Shape = shape;
        ps.ShapeAngle = angle;
        ps.ShapeArc = arc;
        ps.ShapeSize = new Vector3(2, 1, 1);
        ps.StartLifetime = 10;
        // The cap has to admit the whole Emit(500), or the count check below would fail.
        ps.MaxParticles = 500;
        ps.Play(false);
        ps.Emit(500);
        var all = new Particle[500];
        Assert.Equal(500, ps.GetParticles(all));
        foreach (var p in all)
        {
            var dir = Vector3.Normalize(p.Velocity);
            if (shape == EmitShape.Cone)
            {
                // Rounding in Normalize can leave dir.Y just above 1, where Acos gives NaN; the
                // clamp prevents that.
                float off = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
                Assert.True(off <= angle + 0.01f, $"{off} degrees off +y");
                Assert.Equal(0f, p.Position.Y);
                Assert.InRange(p.Position.X, -2f, 2f);
            }
            else
            {
                float at = MathF.Atan2(p.Position.Y, p.Position.X) * 180f / MathF.PI;
                // Atan2 answers from -180 to 180, so a particle at 190 degrees on the 200 degree
                // arc reads as -170 and is brought back to 190. Values down to -0.01 are left
                // alone as rounding at the arc's start; wrapped, they would become about 360 and
                // fail.
                at = at < -0.01f ? at + 360f : at;
                Assert.InRange(at, -0.01f, arc + 0.01f);
                // Arc particles are born on a circle whose radius is ShapeSize.X, here 2, and fly
                // straight outward, so velocity and position share a direction.
                Assert.Equal(2f, p.Position.Length(), 3);
                Assert.Equal(Vector3.Normalize(p.Position).X, dir.X, 3);
            }
        }
        // Spread is real: not every particle took one direction.
        Assert.True(all.Select(p => MathF.Round(p.Velocity.X, 2)).Distinct().Count() > 20);
    }

    [Fact]
    public void Setting_time_skips_earlier_bursts_and_size_and_spin_follow_their_curves()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t, SimulationSpace.Local);
        ps.RateOverTime = 0;
        ps.Duration = 2;
        ps.Looping = false;
        ps.StartLifetime = 10;
        ps.Bursts.Add(new Burst(0.5f, 3));
        ps.Bursts.Add(new Burst(1.5f, 4));
        ps.Play(false);
        // Jumping to 1 s passes the burst at 0.5 s without firing it. The 0.6 s that follow reach
        // 1.6 s and fire only the one at 1.5 s, giving 4 particles and not 7.
        ps.Time = 1f;
        Assert.Equal(1f, ps.Time);
        ps.Simulate(0.6f, restart: false);
        Assert.Equal(4, ps.ParticleCount);
        // Time is held to the 2 s duration, and NaN becomes 0.
        ps.Time = 99f;
        Assert.Equal(2f, ps.Time);
        ps.Time = float.NaN;
        Assert.Equal(0f, ps.Time);

        var curve = new Curve((0f, 1f), (1f, 3f));
        // Halfway between the keys gives 2, a time past the last key holds its value of 3, and NaN
        // gives the first value.
        Assert.Equal((1f, 2f, 3f, 3f, 1f), (curve.Evaluate(0), curve.Evaluate(0.5f), curve.Evaluate(1), curve.Evaluate(9), curve.Evaluate(float.NaN)));

        ps.Clear();
        ps.StartRotation = 30;
        ps.RotationOverLifetime = 90;
        // Emitted before time runs, this particle ages the full second; one born from the 0.5 s
        // burst would have turned only 45 degrees.
        ps.Emit(1);
        ps.Play(false);
        ps.Simulate(1f, restart: false);
        var one = new Particle[1];
        ps.GetParticles(one);
        // Start rotation and spin are set in degrees but read back in radians: 30 + 90 × 1 s = 120
        // degrees.
        Assert.Equal(120f * MathF.PI / 180f, one[0].Rotation, 3);
    }
}
