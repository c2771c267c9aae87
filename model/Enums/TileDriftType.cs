namespace Quarn.Model.Enums;

/// <summary>Drift of a tile's texture (tile definitions).</summary>
public enum TileDriftType : int
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
    Sin = 5,
}
