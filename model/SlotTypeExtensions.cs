using Quarn.Model.Enums;

namespace Quarn.Model;

public static class SlotTypeExtensions
{
    /// <summary>The broad archetype of a slot type; general, consumable and unknown slot types have none.</summary>
    public static SlotArchetype GetArchetype(this SlotType slotType) => slotType switch
    {
        SlotType.Sword or SlotType.Katana or SlotType.Staff or SlotType.Dagger or SlotType.Tool or SlotType.Tekko
            or SlotType.Hammer or SlotType.Bow or SlotType.Kunai => SlotArchetype.Weapon,
        SlotType.Armor or SlotType.Robe => SlotArchetype.Armor,
        SlotType.Ability => SlotArchetype.Ability,
        SlotType.Boots or SlotType.Tabi => SlotArchetype.Boot,
        SlotType.Accessory => SlotArchetype.Accessory,
        SlotType.Food => SlotArchetype.Food,
        _ => SlotArchetype.None,
    };
}
