using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A tombstone shown at a dead character.</summary>
public interface ITombstone : IEntityEffect
{
    /// <summary>The tombstone's object type.</summary>
    ushort TombstoneType { get; }

    float Opacity { set; }
}

/// <summary>A scenery piece's ambient effect; it shakes or bursts with the hits its piece takes.</summary>
public interface IAmbientEffect : IEntityEffect
{
    void HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer);
}

/// <summary>The pools of what the look of world objects shows: markers and effects.</summary>
public interface IWorldLook
{
    /// <summary>The visual of one status effect, following its owner; none when the effect has none.</summary>
    IEntityEffect? TakeStatusEffectVisual(StatusEffects statusEffect, Entity owner);

    IEntityEffect? TakeLevelUpEffect(Entity owner);

    IEntityEffect? TakeHealEffect(Entity owner);

    ITombstone? TakeTombstone(Entity owner, ushort tombstoneType, float opacity);

    /// <summary>The marker over a dead character whose player is spectating.</summary>
    IEntityEffect? TakeSpectator(Entity owner);

    /// <summary>The effect of the name, following its owner at the offset; none for an unknown name.</summary>
    IAmbientEffect? TakeAmbientEffect(string name, WorldObject owner, Vector3 offset);
}

/// <summary>Until the overlays and effects exist: every pool is empty.</summary>
public sealed class NullWorldLook : IWorldLook
{
    public static NullWorldLook Instance { get; } = new();

    public IEntityEffect? TakeStatusEffectVisual(StatusEffects statusEffect, Entity owner) => null;

    public IEntityEffect? TakeLevelUpEffect(Entity owner) => null;

    public IEntityEffect? TakeHealEffect(Entity owner) => null;

    public ITombstone? TakeTombstone(Entity owner, ushort tombstoneType, float opacity) => null;

    public IEntityEffect? TakeSpectator(Entity owner) => null;

    public IAmbientEffect? TakeAmbientEffect(string name, WorldObject owner, Vector3 offset) => null;
}
