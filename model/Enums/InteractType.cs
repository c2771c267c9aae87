namespace Quarn.Model.Enums;

/// <summary>What interacting with an object does (object definitions).</summary>
public enum InteractType : int
{
    None = 0,
    Tutorial = 1,
    Travel = 2,
    Activate = 3,
    Bank = 4,
    Shop = 5,
    Wardrobe = 6,
}
