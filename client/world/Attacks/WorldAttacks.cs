using Quarn.Client.World.Seams;

namespace Quarn.Client.World.Attacks;

/// <summary>The world's own client-side attacks behind the attacks seam.</summary>
public sealed class WorldAttacks : IWorldAttacks
{
    private readonly World _world;

    public WorldAttacks(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public void CreateAttack(in AttackStart attack) =>
        _world.CreateAttack(attack.TargetMask, attack.AttackId, attack.OwnerId, attack.Sender, attack.Descriptor, attack.Coordinates,
            attack.TargetCoordinates, attack.EntityCoordinates, (ushort)Math.Clamp(attack.RawDamage, 0, ushort.MaxValue), attack.Height,
            attack.Flags);

    public void CreateControlledAttacks() => _world.CreateControlledAttacks();

    public void UpdateAttacks(bool hitTest) => _world.UpdateAttacks(hitTest);

    public void ClearHittableCache() => _world.ClearHittableCache();
}
