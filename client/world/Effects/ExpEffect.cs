/*
 * Emits orbs at the place experience was earned and steers them to a target by rewriting their
 * positions. Setup gives the orbs random velocities, which UpdateParticles then uses as curve
 * handles. In the late update the live particles are read from the system, moved along a cubic
 * curve towards the target's current position and written back. When none are left the system is
 * stopped, and the base class can return the effect to its pool.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.State;
using Quarn.Client.Core.Tweens;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Particles;

namespace Quarn.Client.WorldView.Effects;

/// <summary>Experience orbs that burst from where it was earned and fly along curves to the player.</summary>
public sealed class ExpEffect : BurstEffectBase
{
    /// <summary>
    /// A reused buffer that only grows. Entries from _particleCount onwards may be stale, so loops
    /// and write-backs stop there.
    /// </summary>
    private Particle[] _particles = new Particle[10];
    private Vector3 _start;
    private int _particleCount;
    /// <summary>
    /// Null when there is nothing to fly to; UpdateParticles then leaves the particles alone.
    /// </summary>
    private WorldObject? _target;

    public float VectorAngleOffset { get; set; } = 15;

    public Vector2 VectorMagnitudeRange { get; set; } = new(2, 4);

    public EasingType EasingType { get; set; } = EasingType.EaseInCubic;

    public string SfxLabel { get; set; } = "ability-ready-3";

    public int ParticleCount => _particleCount;

    /// <summary>Orbs for an amount of experience: its power 0.5 on handhelds, 0.7 elsewhere, whole part.</summary>
    public static int OrbCount(float experience, bool handheld) => (int)MathF.Pow(experience, handheld ? 0.5f : 0.7f);

    public void Setup(Vec2 source, WorldObject? target, World? world, float experience)
    {
        // An experience of 100 gives 10 orbs on a handheld and 25 elsewhere (100^0.7 is about
        // 25.1).
        int n = OrbCount(experience, Session.DeviceType == DeviceKind.Handheld);
        // Done before the early exit below, so a burst without orbs is tracked by its world too.
        SetWorld(world);
        if (n < 1 || ParticleSystem is not { } system)
        {
            // Nothing to fly: the idle burst goes back to its pool on the next frame.
            ParticleSystem?.Stop(clear: true);
            return;
        }
        // One lifetime is drawn for the whole burst, and more experience raises its upper end: 500
        // gives a draw between 0.6 and 2 seconds.
        float max = (experience / 1000f) + 1.5f;
        float lifetime = 0.6f + (Runtime.Random.NextFloat() * (max - 0.6f));
        system.StartLifetime = lifetime;
        _start = new Vector3(source.X, source.Y, -0.5f);
        _target = target;
        _particleCount = n;
        if (_particles.Length < n)
        {
            _particles = new Particle[n];
        }
        Object.WorldPosition = new Vector3(source.X, source.Y, 0);
        // Starting a stopped system restarts it, which would drop particles emitted before.
        system.Play();
        system.Clear();
        system.Emit(n);
        // The count the system reports replaces n, so the loops below touch only entries that were
        // filled in.
        _particleCount = system.GetParticles(_particles);
        // Stays zero without a target or with one exactly at the source, where normalizing would
        // give NaN. The velocities are then zero as well.
        Vector2 d = Vector2.Zero;
        if (target != null)
        {
            var toward = new Vector2(target.Position.X - source.X, target.Position.Y - source.Y);
            if (toward.LengthSquared() > 0)
            {
                d = Vector2.Normalize(toward);
            }
        }
        for (int i = 0; i < _particleCount; i++)
        {
            // Spreads the orbs evenly within VectorAngleOffset degrees to either side of the
            // target's direction: 15 means up to 0.26 radians each way.
            float angle = (Runtime.Random.NextFloat() * 2 - 1) * VectorAngleOffset * (MathF.PI / 180f);
            float magnitude = VectorMagnitudeRange.X + (Runtime.Random.NextFloat() * (VectorMagnitudeRange.Y - VectorMagnitudeRange.X));
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            var v = new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c)) * magnitude;
            _particles[i].Velocity = new Vector3(v, 0);
        }
        system.SetParticles(_particles.AsSpan(0, _particleCount));
        UpdateParticles();
    }

    protected override void OnLateUpdate()
    {
        // Runs before the base so that a stop made here can be noticed by the base's done check in
        // the same frame.
        UpdateParticles();
        base.OnLateUpdate();
    }

    private void UpdateParticles()
    {
        if (_target == null || ParticleSystem is not { } system)
        {
            return;
        }
        var p = _target.ScenePosition;
        int previous = _particleCount;
        _particleCount = system.GetParticles(_particles);
        // A changed count means orbs have ended. Several ending in one frame, say 10 down to 7,
        // still make one sound.
        if (previous != 0 && previous != _particleCount)
        {
            World?.Services.Sound.PlaySfx(SfxLabel, _target.Position, 1);
        }
        if (_particleCount == 0)
        {
            system.Stop();
            _target = null;
            return;
        }
        for (int i = 0; i < _particleCount; i++)
        {
            ref var particle = ref _particles[i];
            // Progress runs from 0 at emission to 1 at the end of life: 0.5 s left of 2 s gives
            // 0.75, which the easing then reshapes.
            float t = Easing.Function(EasingType, 1 - (particle.RemainingLifetime / particle.StartLifetime));
            var v = new Vector2(particle.Velocity.X, particle.Velocity.Y);
            // The offset from the target back to the orb, cut to length 1, sets the last curve
            // handle, so the approach bends from the side the orb is on.
            var w = new Vector2(particle.Position.X - p.X, particle.Position.Y - p.Y);
            if (w.LengthSquared() > 1)
            {
                w = Vector2.Normalize(w);
            }
            var a = new Vector2(_start.X, _start.Y);
            var target = new Vector2(p.X, p.Y);
            var point = CubicPoint(a, a + v, target + w, target, t);
            particle.Position = new Vector3(point, _start.Z);
        }
        system.SetParticles(_particles.AsSpan(0, _particleCount));
    }

    /// <summary>The cubic Bézier point at t by repeated linear interpolation.</summary>
    public static Vector2 CubicPoint(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        // At t = 0 this yields a and at t = 1 it yields d. At 0.5 it is (a + 3b + 3c + d) / 8, so
        // b and c pull the curve without lying on it.
        var ab = Vector2.Lerp(a, b, t);
        var bc = Vector2.Lerp(b, c, t);
        var cd = Vector2.Lerp(c, d, t);
        return Vector2.Lerp(Vector2.Lerp(ab, bc, t), Vector2.Lerp(bc, cd, t), t);
    }
}
