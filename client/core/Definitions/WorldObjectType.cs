namespace Quarn.Client.Core.Definitions;

/// <summary>The map category of a definition: which kind of world object shows it.</summary>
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
