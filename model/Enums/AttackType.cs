namespace Quarn.Model.Enums;

/// <summary>Shape of an attack (AttackDescriptor).</summary>
public enum AttackType : int
{
    Slash = 0,
    Projectile = 1,
    Bomb = 2,
    Aoe = 3,
    Laser = 4,
}
