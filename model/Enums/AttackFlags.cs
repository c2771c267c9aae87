namespace Quarn.Model.Enums;

/// <summary>Carried by AttackOutputData and by live attacks.</summary>
[Flags]
public enum AttackFlags : byte
{
    None = 0,
    CriticalStrike = 0x1,
    TrueDamage = 0x2,
    Blocked = 0x4,
}
