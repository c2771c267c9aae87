namespace Quarn.Client.World.Objects;

/// <summary>The kind of a world object; it keys the pools of scene objects.</summary>
public enum WorldObjectType
{
    None = 0,
    Character = 1,
    Environment = 2,
    Environment3d = 3,
    Enemy = 4,
    Item = 5,
    Npc = 6,
    Container = 7,
    Blessing = 8,
    Portal = 9,
    Tutorial = 10,
    Shop = 11,
}
