using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;
using Quarn.Engine.Particles;

namespace Quarn.Client.WorldView.Effects;

/// <summary>A heal shown on the healed object, following it.</summary>
public sealed class HealEffect : BurstEffectBase
{
    public void Setup(WorldObject worldObject)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        SetOwner(worldObject);
        SetWorld(worldObject.World);
    }
}

/// <summary>A spark where something was hit.</summary>
public sealed class HitEffect : BurstEffectBase
{
    public void Setup(Vector3 point, World? world)
    {
        Object.WorldPosition = point;
        SetWorld(world);
    }
}

public sealed class LevelUpEffect : BurstEffectBase;

public sealed class ResetEffect : BurstEffectBase;

/// <summary>The ring of a use action, spreading to its radius.</summary>
public sealed class UseEffect : BurstEffectBase
{
    public const float RadiusSpeed = 8.93f;

    public void Setup(World? world, float radius, Vec2 point)
    {
        if (ParticleSystem is { } system)
        {
            system.SpeedMultiplier = radius * RadiusSpeed;
        }
        Object.WorldPosition = new Vector3(point.X, point.Y, -0.2f);
        SetWorld(world);
    }
}

/// <summary>A lightning bolt between two points, drawn by the particles emitted while the effect moves.</summary>
public sealed class ZapEffect : BurstEffectBase
{
    public override bool IsEffectDone => ParticleSystem == null || ParticleSystem.ParticleCount == 0;

    public void Setup(Vector3 start, Vector3 end, Rgba color, World? world)
    {
        ParticleSystem ??= Object.Get<ParticleSystem>();
        if (ParticleSystem is { } system)
        {
            system.Stop(clear: true);
            system.ColorOverLifetime = new Gradient((0, Rgba.White), (1, color));
            system.Play();
            Object.WorldPosition = start;
            system.Simulate(0.01f, withChildren: true, restart: false);
            Object.WorldPosition = end;
            system.Simulate(0.01f, withChildren: true, restart: false);
            system.Play();
        }
        SetWorld(world);
    }
}
