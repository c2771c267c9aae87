namespace Quarn.Model.Enums;

/// <summary>How a map reveal applies.</summary>
public enum RevealType : int
{
    Individual = 0,
    Group = 1,
    None = 2,
}
