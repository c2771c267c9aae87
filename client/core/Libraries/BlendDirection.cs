namespace Quarn.Client.Core.Libraries;

/// <summary>Which quadrant pieces of a blend block a cell combines: one bit per side.</summary>
[Flags]
public enum BlendDirection
{
    None = 0,
    Up = 1,
    Right = 2,
    UpRight = 3,
    Left = 4,
    UpLeft = 5,
    RightLeft = 6,
    UpRightLeft = 7,
    Down = 8,
    UpDown = 9,
    RightDown = 10,
    UpRightDown = 11,
    LeftDown = 12,
    UpLeftDown = 13,
    RightLeftDown = 14,
    UpRightLeftDown = 15,
}
