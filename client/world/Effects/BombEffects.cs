/*
 * Places a one-shot particle burst where a bomb lands and starts it from the beginning. Setup
 * moves the object, rewinds and plays its particle system, then calls SetWorld, which has the
 * world track the burst until BurstEffectBase returns it to the pool. BombEffectBase scales speed
 * and particle count with the attack's radius, while VinesEffect reads nothing from the
 * descriptor. The sealed bomb types add no code, so they differ only by type.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Model.Classes;

namespace Quarn.Client.WorldView.Effects;

/// <summary>An effect set off where a bomb lands.</summary>
public interface IBombEffect
{
    void Setup(World? world, AttackDescriptor descriptor, Vec2 final);
}

/// <summary>An explosion whose spread and particle count follow the attack's radius.</summary>
public abstract class BombEffectBase : BurstEffectBase, IBombEffect
{
    /// <summary>
    /// The system's own speed before scaling. Setup multiplies this and not the current speed,
    /// because a pooled effect is set up repeatedly: with 2 here, radius 3 gives 6 and a later
    /// radius 2 gives 4, not 12.
    /// </summary>
    private float _speedScalar = 1;

    public float RadiusCountScalar { get; set; } = 1;

    /// <summary>Particles in the burst for a radius: RadiusCountScalar × (r² + 2r) + 2.</summary>
    public static int BurstCount(float radius, float scalar) => (int)((scalar * ((radius * radius) + (2 * radius))) + 2);

    protected override void OnCreated()
    {
        // The base must run first, since it finds the ParticleSystem read on the next line.
        base.OnCreated();
        _speedScalar = ParticleSystem?.SpeedMultiplier ?? 1;
    }

    public void Setup(World? world, AttackDescriptor descriptor, Vec2 final)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        Object.WorldPosition = new Vector3(final.X, final.Y, -0.5f);
        if (ParticleSystem is { } system)
        {
            system.SpeedMultiplier = descriptor.Radius * _speedScalar;
            // The cast drops the fraction: radius 1.5 at scalar 1 gives 2.25 + 3 + 2 = 7.25, so 7
            // particles.
            int count = BurstCount(descriptor.Radius, RadiusCountScalar);
            if (system.Bursts.Count > 0)
            {
                system.Bursts[0] = system.Bursts[0] with { Count = count };
            }
            else
            {
                system.Bursts.Add(new Quarn.Engine.Particles.Burst(0, count));
            }
            system.Clear();
            system.Time = 0;
            system.Play();
        }
        SetWorld(world);
    }
}

public sealed class AkujiSmokeEffect : BombEffectBase;

public sealed class BombEffect : BombEffectBase;

public sealed class CiceroSmashEffect : BombEffectBase;

public sealed class DuneSmashEffect : BombEffectBase;

public sealed class FireBombEffect : BombEffectBase;

public sealed class GloopBombEffect : BombEffectBase;

public sealed class KitsuneEffect : BombEffectBase;

public sealed class ObsidianChunksEffect : BombEffectBase;

public sealed class PeaksBombEffect : BombEffectBase;

public sealed class ShroomBombEffect : BombEffectBase;

public sealed class StoneSmashEffect : BombEffectBase;

public sealed class WishboneEffect : BombEffectBase;

/// <summary>Vines that grow where the bomb lands, whatever its radius.</summary>
public sealed class VinesEffect : BurstEffectBase, IBombEffect
{
    public void Setup(World? world, AttackDescriptor descriptor, Vec2 final)
    {
        Object.WorldPosition = new Vector3(final.X, final.Y, 0);
        if (ParticleSystem is { } system)
        {
            system.Clear();
            system.Time = 0;
            system.Play();
        }
        SetWorld(world);
    }
}
