/*
 * Carries the worn equipment as one value whose equality takes in all three type numbers; the
 * operators and the object overload go through the typed Equals.
 */
namespace Quarn.Model.Structs;

/// <summary>What a character visibly wears: weapon, armor and boot type numbers, 0 for none.</summary>
public struct Appearance : IEquatable<Appearance>
{
    public Appearance(ushort weaponType, ushort armorType, ushort bootType)
    {
        WeaponType = weaponType;
        ArmorType = armorType;
        BootType = bootType;
    }

    public ushort WeaponType { get; set; }

    public ushort ArmorType { get; set; }

    public ushort BootType { get; set; }

    public static bool operator ==(Appearance left, Appearance right) => left.Equals(right);

    public static bool operator !=(Appearance left, Appearance right) => !left.Equals(right);

    public readonly bool Equals(Appearance other) =>
        WeaponType == other.WeaponType && ArmorType == other.ArmorType && BootType == other.BootType;

    public override readonly bool Equals(object? obj) => obj is Appearance other && Equals(other);

    /// <summary>
    /// Uses the same three numbers as Equals, so equal values hash alike. HashCode is seeded per
    /// process, so the result must not be stored or sent.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(WeaponType, ArmorType, BootType);
}
