using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Attacks;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView;

// The world's entry points to its attack system.
public sealed partial class World
{
    /// <summary>The client-side attacks, their hit tests and the environment objects they can hit.</summary>
    public WorldAttacks AttackSystem { get; }

    /// <summary>The attacks in flight, slots 0 to count − 1.</summary>
    public ReadOnlySpan<Attack> Attacks => AttackSystem.Attacks;

    /// <summary>One attack per shot of the descriptor; tracked shots take consecutive ids, 0 skipped.</summary>
    public void CreateAttack(
        EntityMasks targetMask,
        uint attackId,
        uint ownerId,
        ObjectDefinition sender,
        AttackDescriptor descriptor,
        Vec2 coordinates,
        Vec2 targetCoordinates,
        Vec2 ownerCoordinates,
        ushort damage,
        float height,
        AttackFlags flags) =>
        AttackSystem.CreateAttack(targetMask, attackId, ownerId, sender, descriptor, coordinates, targetCoordinates, ownerCoordinates, damage, height, flags);

    /// <summary>The attacks the simulation fired for the player in this step.</summary>
    public void CreateControlledAttacks() => AttackSystem.CreateControlledAttacks();

    /// <summary>Advances every attack; on a network step each is hit-tested too.</summary>
    public void UpdateAttacks(bool hitTest) => AttackSystem.UpdateAttacks(hitTest);

    internal bool RunAttack(ref Attack attack, bool networkStep) => AttackSystem.RunAttack(ref attack, networkStep);

    internal bool HitCast(ref Attack attack, Vec2 lastCoordinates) => AttackSystem.HitCast(ref attack, lastCoordinates);

    /// <summary>The objects an attack with the mask can hit, gathered at most once per network step.</summary>
    public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => AttackSystem.GetHittables(mask);

    /// <summary>The start of a network step: hittables gathered before it are stale.</summary>
    public void ClearHittableCache() => AttackSystem.ClearHittableCache();

    public void AddHittable(WorldObject worldObject) => AttackSystem.AddHittable(worldObject);

    public void RemoveHittable(WorldObject worldObject) => AttackSystem.RemoveHittable(worldObject);
}
