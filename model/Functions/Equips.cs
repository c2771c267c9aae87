using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Functions;

/// <summary>The equipment shown on a character: the first weapon, armor and boots it wears.</summary>
public static class Equips
{
    public static Appearance GetEquippedTypes(ObjectDefinition? characterDefinition, in Inventory inventory, Func<ushort, ObjectDefinition?> definitionGetter)
    {
        ArgumentNullException.ThrowIfNull(definitionGetter);
        var appearance = default(Appearance);
        if (characterDefinition is not EntityDefinition)
        {
            return appearance;
        }
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            Show(ref appearance, inventory.GetItemValue(i).Type, definitionGetter);
        }
        return appearance;
    }

    /// <summary>The same over any number of item types, in order; the character takes no part.</summary>
    public static Appearance GetEquippedTypes(ObjectDefinition? characterDefinition, IEnumerable<ushort> itemTypes, Func<ushort, ObjectDefinition?> definitionGetter)
    {
        ArgumentNullException.ThrowIfNull(definitionGetter);
        ArgumentNullException.ThrowIfNull(itemTypes);
        var appearance = default(Appearance);
        foreach (ushort type in itemTypes)
        {
            Show(ref appearance, type, definitionGetter);
        }
        return appearance;
    }

    // Later items of an archetype already shown do not replace the first.
    private static void Show(ref Appearance appearance, ushort type, Func<ushort, ObjectDefinition?> definitionGetter)
    {
        if (definitionGetter(type) is not ItemDefinition item)
        {
            return;
        }
        switch (item.SlotArchetype)
        {
            case SlotArchetype.Weapon when appearance.WeaponType == 0:
                appearance.WeaponType = type;
                break;
            case SlotArchetype.Armor when appearance.ArmorType == 0:
                appearance.ArmorType = type;
                break;
            case SlotArchetype.Boot when appearance.BootType == 0:
                appearance.BootType = type;
                break;
        }
    }
}
