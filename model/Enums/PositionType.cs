namespace Quarn.Model.Enums;

/// <summary>Path of an attack over time.</summary>
public enum PositionType : int
{
    Linear = 0,
    Sin = 1,
    Radial = 2,
}
