namespace Quarn.Model.Enums;

/// <summary>Time curve of an attack.</summary>
public enum TimeType : int
{
    Linear = 0,
    Boomerang = 1,
    Inverse = 2,
}
