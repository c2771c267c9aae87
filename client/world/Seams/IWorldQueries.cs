using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// The world's answers about its tiles and its hittable objects that steering and aiming ask every step. The
/// world gives them from its map and its hittable cache; <see cref="NullWorldQueries"/> stands in until then.
/// </summary>
public interface IWorldQueries
{
    /// <summary>Every tile on the straight line between the two, ends included, can be walked on.</summary>
    bool CanWalk(Int2 from, Int2 to);

    /// <summary>The tile of the point (each coordinate truncated toward 0) can be walked on.</summary>
    bool CanWalk(Vec2 point);

    /// <summary>Some tile on the straight line between the two, ends included, stops attacks.</summary>
    bool BlockAttack(Int2 from, Int2 to);

    /// <summary>The objects that an attack with this target mask can hit, gathered once per network step.</summary>
    IReadOnlyList<WorldObject> GetHittables(EntityMasks mask);
}

/// <summary>An open field: everything can be walked on, nothing stops attacks, nothing can be hit.</summary>
public sealed class NullWorldQueries : IWorldQueries
{
    public static NullWorldQueries Instance { get; } = new();

    public bool CanWalk(Int2 from, Int2 to) => true;

    public bool CanWalk(Vec2 point) => true;

    public bool BlockAttack(Int2 from, Int2 to) => false;

    public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => [];
}
