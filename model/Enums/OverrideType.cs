namespace Quarn.Model.Enums;

/// <summary>Kind of a map override; it is stored before the override's body, through the serializer's value operation with a bit length of 2.</summary>
public enum OverrideType : int
{
    None = 0,
    Description = 1,
    Offset = 2,
}
