namespace Quarn.Model.Enums;

/// <summary>Broad class of an equipment slot; derived from SlotType by GetArchetype of SlotTypeExtensions; indexes ArchetypeIncreases.</summary>
public enum SlotArchetype : int
{
    None = 0,
    Weapon = 1,
    Armor = 2,
    Ability = 3,
    Boot = 4,
    Accessory = 5,
    Food = 6,
}
