namespace Quarn.Model.Enums;

/// <summary>Kind of an item and of a character's slot.</summary>
public enum SlotType : int
{
    Sword = 0,
    Katana = 1,
    Staff = 2,
    Dagger = 3,
    Armor = 4,
    Accessory = 5,
    Boots = 6,
    Tool = 7,
    General = 8,
    Ability = 9,
    Robe = 10,
    Tekko = 11,
    Food = 12,
    Tabi = 13,
    Potion = 14,
    Scroll = 15,
    Bounty = 16,
    Hammer = 17,
    Bow = 18,
    Kunai = 19,
    Blessing = 20,
}
