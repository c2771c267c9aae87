namespace Quarn.Model.Enums;

/// <summary>Attack angle mode of AttackDescriptor.</summary>
public enum AngleType : int
{
    Direct = 0,
    Clockwise = 1,
}
