/*
 * Checks particle emission, ageing and movement against counts and positions worked out by hand.
 * The helper System makes a quiet, seeded particle system, and each test sets its rates and
 * lifetimes before starting it. Time then passes either through runtime frames after Play or
 * through Simulate, which moves a system on by itself and starts over unless told restart: false.
 * The gradient test needs no runtime.
 */
using System.Numerics;
using Quarn.Engine.Particles;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Particles;

public sealed class ParticleTests
{
    /// <summary>
    /// Starting by itself is turned off before any frame runs, so nothing is born until the test
    /// has set its values. The fixed seed makes two systems with equal settings behave alike.
    /// </summary>
    private static ParticleSystem System(HeadlessRuntime t, string name = "ps")
    {
        var ps = t.Runtime.Scene.CreateObject(name).Add<ParticleSystem>();
        ps.PlayOnStart = false;
        ps.Seed = 42;
        return ps;
    }

    [Fact]
    public void Rate_emits_over_time_and_lifetime_removes_them()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t);
        ps.RateOverTime = 20;
        ps.StartLifetime = 0.5f;
        ps.Duration = 10;
        t.Frame();
        ps.Play();
        t.Frames(30, 1.0 / 60);
        // Half a second at 20 a second: 10 born, none old enough to die.
        Assert.Equal(10, ps.ParticleCount);
        t.Frames(60, 1.0 / 60);
        // In steady state only the last half second's particles live.
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.Stop();
        // Stop ends the births but lets living particles age out. The youngest needs 0.5 s, which
        // is 30 frames, and one more covers rounding.
        t.Frames(31, 1.0 / 60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    /// <summary>
    /// Simulate blocks its thread, so the test runs it on another one and awaits it; otherwise the
    /// timeout could not cut in on an endless loop.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e7f)]
    public async Task Simulate_for_an_endless_or_huge_time_ends(float seconds)
    {
        // At 1e7 seconds a float no longer drops by a 1/60 s step, so stepping down to zero never ended.
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t);
        ps.RateOverTime = 10;
        ps.StartLifetime = 1;
        ps.Looping = false;
        ps.Duration = 1;
        await Task.Run(() => ps.Simulate(seconds));
        // One second of births and a lifetime of one second mean that all is over after 2 s,
        // however much time is asked for.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_max_particles_and_a_non_looping_cycle()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var ps = System(t);
        ps.RateOverTime = 0;
        ps.StartLifetime = 5;
        ps.Looping = false;
        ps.Duration = 1;
        ps.MaxParticles = 25;
        ps.Bursts.Add(new Burst(0, 20));
        ps.Bursts.Add(new Burst(0.5f, 20));
        ps.Simulate(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        // The clock goes on from 0.1 to 0.7 s and passes the second burst at 0.5. Of its 20
        // particles only 5 fit under the maximum of 25.
        ps.Simulate(0.6f, restart: false);
        Assert.Equal(25, ps.ParticleCount);
        // At 1.7 s the one-second cycle is over, so the system counts as stopped although its
        // particles, with 5 s to live, are not yet due to die.
        ps.Simulate(1.0f, restart: false);
        Assert.True(ps.IsStopped);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Emitting by hand works on a stopped system too, but the maximum still holds.
        ps.Emit(100);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Fixed_seed_repeats_exactly_and_particles_move_with_their_velocity()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var a = System(t, "a");
        var b = System(t, "b");
        foreach (var ps in new[] { a, b })
        {
            ps.Shape = EmitShape.Circle;
            ps.ShapeSize = new Vector3(2, 0, 0);
            ps.StartSpeed = new FloatRange(1, 3);
            ps.StartLifetime = new FloatRange(1, 2);
            ps.RateOverTime = 30;
            ps.VelocityOverLifetime = new Vector3(0, -1, 0);
        }
        a.Simulate(0.5f);
        b.Simulate(0.5f);
        var pa = new Particle[100];
        var pb = new Particle[100];
        int n = a.GetParticles(pa);
        Assert.Equal(n, b.GetParticles(pb));
        // Half a second at 30 a second gives about 15 particles; the check keeps the comparison
        // from passing on empty lists.
        Assert.True(n > 10);
        Assert.Equal(pa.AsSpan(0, n).ToArray(), pb.AsSpan(0, n).ToArray());
        Assert.All(pa.AsSpan(0, n).ToArray(), p =>
        {
            Assert.InRange(p.StartLifetime, 1f, 2f);
            // The speed stays within the start range, so the velocity over lifetime is not folded
            // into Velocity but added when the particle moves, as the expected position below
            // does.
            Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f);
        });

        // Leaves one particle, and with the rate at 0 none joins it, so index 0 is the same
        // particle before and after.
        a.SetParticles(pa.AsSpan(0, 1));
        var before = pa[0];
        a.Play();
        a.RateOverTime = 0;
        a.Simulate(0.25f, restart: false);
        a.GetParticles(pa);
        var moved = pa[0];
        var expected = before.Position + ((before.Velocity + new Vector3(0, -1, 0)) * 0.25f);
        Assert.True(Vector3.Distance(expected, moved.Position) < 1e-4f, $"expected {expected}, got {moved.Position}");
    }

    [Fact]
    public void Children_follow_play_stop_and_simulate()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var parent = System(t);
        var child = parent.Object.CreateChild("child").Add<ParticleSystem>();
        child.PlayOnStart = false;
        child.RateOverTime = 10;
        parent.RateOverTime = 10;
        parent.Simulate(1f, withChildren: true);
        Assert.Equal(10, child.ParticleCount);
        // Simulate leaves a system paused, and the child it reached through the parent as well.
        Assert.True(child.IsPaused);
        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(child.IsStopped);
    }

    [Fact]
    public void Gradient_blends_between_keys()
    {
        var g = new Gradient((0, new Rgba(0, 0, 0, 0)), (1, new Rgba(200, 100, 50, 255)));
        // Halfway, alpha is 127.5 and rounds up to 128. Times outside 0 to 1 take the nearest
        // key's colour.
        Assert.Equal(new Rgba(100, 50, 25, 128), g.Evaluate(0.5f));
        Assert.Equal(new Rgba(0, 0, 0, 0), g.Evaluate(-1));
        Assert.Equal(new Rgba(200, 100, 50, 255), g.Evaluate(2));
    }
}
