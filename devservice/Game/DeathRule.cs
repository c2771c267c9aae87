using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// What a death means for a character: a death modifier on its birth thread, then on what it wears, decides; without
/// one the thread ends with it.
/// </summary>
internal static class DeathRule
{
    public static DeathType Of(ObjectDefinitionLibrary definitions, IReadOnlyList<ushort> blessings, in Inventory equips)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(blessings);
        // The birth thread is the first blessing; later ones are gifts of the run and do not change the lineage.
        if (blessings.Count > 0 && Declared(definitions.Get(blessings[0])) is { } thread)
        {
            return thread;
        }

        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            if (Declared(definitions.Get(equips[i].Type)) is { } worn)
            {
                return worn;
            }
        }

        return DeathType.ThreadEnd;
    }

    private static DeathType? Declared(ObjectDefinition? definition)
    {
        if (definition is not ItemDefinition item)
        {
            return null;
        }

        foreach (Modifier? modifier in item.Modifiers)
        {
            if (modifier is DeathModifier { Type: not DeathType.None } death)
            {
                return death.Type;
            }
        }

        return null;
    }
}
