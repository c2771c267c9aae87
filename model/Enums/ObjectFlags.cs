namespace Quarn.Model.Enums;

/// <summary>Properties of an object definition (Flags, DisableFlags) and the three masks of ObjectFlagFilter; tested with ObjectFlagsExtensions.</summary>
[Flags]
public enum ObjectFlags : uint
{
    None = 0,
    WalkableEnemy = 0x1,
    WalkablePlayer = 0x2,
    Passthrough = 0x4,
    Hittable = 0x8,
    HideMinimap = 0x10,
    HideWorld = 0x20,
    Boss = 0x40,
    Sign = 0x80,
    Named = 0x100,
    NoFlip = 0x200,
    AlwaysActive = 0x400,
    Scaling = 0x800,
    Avatar = 0x1000,
    Tooltip = 0x2000,
    Player = 0x4000,
    Quest = 0x8000,
    Usable = 0x10000,
    Event = 0x20000,
    Clone = 0x40000,
    Walkable = 0x3,
    Hide = 0x30,
}
