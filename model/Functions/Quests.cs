using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Model.Functions;

/// <summary>Standard quest rewards: the next standard item for a lower-tier piece of equipment.</summary>
public static class Quests
{
    /// <summary>The equipment slots looked at for an upgrade, in order: 0, 3, 2.</summary>
    public static IEnumerable<int> GetStandardPriority()
    {
        yield return 0;
        yield return 3;
        yield return 2;
    }

    /// <summary>
    /// The first equipped item (by <see cref="GetStandardPriority"/>) whose tier lies in [0, <paramref name="tier"/>)
    /// and for which a standard item exists, with that standard item: of the next tier when
    /// <paramref name="increment"/> is set, else of <paramref name="tier"/>. Both null when no slot qualifies.
    /// </summary>
    public static (ItemDefinition? Current, ItemDefinition? Reward) GetStandardItemReward(in Inventory equips, int tier, ObjectDefinitionLibrary library, bool increment)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (int slot in GetStandardPriority())
        {
            if (library.Get(equips.GetItemValue(slot).Type) is not ItemDefinition item)
            {
                continue;
            }
            int t = item.Tier;
            if (t < 0 || t >= tier)
            {
                continue;
            }
            if (library.GetStandardItem(item.SlotType, increment ? t + 1 : tier) is { } reward)
            {
                return (item, reward);
            }
        }
        return (null, null);
    }
}
