using System.Numerics;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Effects;

/// <summary>
/// What the look of world objects shows, from the pools: status auras and environment loops by name, heals and
/// level-ups as bursts, and the tombstone and spectator marker of a dead character. An empty pool shows nothing.
/// </summary>
public sealed class PooledLook : IWorldLook
{
    public static PooledLook Instance { get; } = new();

    public IEntityEffect? TakeStatusEffectVisual(StatusEffects statusEffect, Entity owner)
    {
        if (EffectFactory.Get(statusEffect) is not EffectBase effect)
        {
            return null;
        }
        effect.SetOwner(owner);
        return effect;
    }

    public IEntityEffect? TakeLevelUpEffect(Entity owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var effect = EffectFactory.Get<LevelUpEffect>();
        effect?.SetOwner(owner);
        effect?.SetWorld(owner.World);
        return effect;
    }

    public IEntityEffect? TakeHealEffect(Entity owner)
    {
        var effect = EffectFactory.Get("heal") as HealEffect;
        effect?.Setup(owner);
        return effect;
    }

    public ITombstone? TakeTombstone(Entity owner, ushort tombstoneType, float opacity)
    {
        if (!ObjectFactory.TryGet(out Tombstone? tombstone) || tombstone == null)
        {
            return null;
        }
        tombstone.Setup(owner, tombstoneType, opacity);
        return tombstone;
    }

    public IEntityEffect? TakeSpectator(Entity owner)
    {
        if (!ObjectFactory.TryGet(out Spectator? spectator) || spectator == null)
        {
            return null;
        }
        spectator.Setup(owner);
        return spectator;
    }

    public IAmbientEffect? TakeAmbientEffect(string name, WorldObject owner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (EffectFactory.Get(name) is not EffectBase effect)
        {
            return null;
        }
        effect.SetOwner(owner);
        effect.SetOffset(offset.X, offset.Y, offset.Z);
        // Ambient loops play their sound through the world's sound.
        effect.SetWorld(owner.World);
        return effect;
    }
}
