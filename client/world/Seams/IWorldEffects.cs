using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A pooled effect that stays with an entity (quest marker, going-home effect).</summary>
public interface IEntityEffect
{
    void Return();
}

/// <summary>The pooled effects that the world and its entities start. Each does nothing when its pool is empty.</summary>
public interface IWorldEffects
{
    /// <summary>A quest marker that follows the entity, or none.</summary>
    IEntityEffect? TakeQuestMarker(Entity owner);

    /// <summary>A going-home effect, started for its owner, or none.</summary>
    IEntityEffect? TakeHomeEffect(Entity owner);

    /// <summary>The effect of a reset offer accepted, on its owner.</summary>
    void StartResetEffect(Entity owner, World world);

    /// <summary>The effect of another entity using an item, around the point.</summary>
    void StartUseEffect(World world, float radius, Vec2 position);

    /// <summary>A zap from one scene point to another.</summary>
    void StartZap(Vector3 from, Vector3 to, Rgba color, World world);

    /// <summary>Experience orbs from a scene point toward the controlled entity.</summary>
    void StartExperience(Vector3 from, Entity target, uint experience, World world);
}
