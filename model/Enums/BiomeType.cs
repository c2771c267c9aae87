namespace Quarn.Model.Enums;

/// <summary>Biome of an object definition and of enemy events.</summary>
public enum BiomeType : int
{
    None = 0,
    Grasslands = 1,
    Mountains = 2,
    Swamp = 3,
    Plains = 4,
    Dunes = 5,
    Gorge = 6,
    Isles = 7,
    Jungle = 8,
    Peaks = 9,
}
