namespace Quarn.Model.Enums;

/// <summary>Rarity of an item definition and of loot modifiers.</summary>
public enum Rarity : int
{
    Common = 0,
    Uncommon = 1,
    Limited = 2,
    Admin = 3,
    Rare = 4,
    Epic = 5,
    Ancestral = 6,
    Mythic = 7,
    Exalted = 8,
    Unreleased = 100,
}
