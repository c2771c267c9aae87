using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Definitions;

/// <summary>A playable character class: equipment slots, default items, ability style and stats by level.</summary>
public sealed class CharacterDefinition : EntityDefinition
{
    public AbilityStyle Style { get; set; } = AbilityStyle.None;

    /// <summary>
    /// The slot type of each equipment slot. Read by replacement: an entry that lists no slot types has no slots;
    /// the five-slot default holds only for a class never read.
    /// </summary>
    public SlotType[] SlotTypes { get; set; } = [SlotType.Sword, SlotType.Robe, SlotType.Ability, SlotType.Boots, SlotType.Accessory];

    public ushort[] DefaultItems { get; private set; } = [];

    /// <summary>Stats at level 20.</summary>
    public Stats Max { get; private set; }

    /// <summary>Position of the class in lists of classes.</summary>
    public int Order { get; private set; } = 1000;

    public override ObjectFlags DefaultFlags => StandardFlags | ObjectFlags.AlwaysActive;

    /// <summary>base + (max − base) × level ÷ 20 in integers, truncating toward 0.</summary>
    public override int GetStatBase(StatType stat, int level)
    {
        int statBase = Stats.Get(stat);
        return statBase + (Max.Get(stat) - statBase) * level / 20;
    }

    /// <summary>Whether the class may use the item at all.</summary>
    public bool CanUse(ItemDefinition item) => item.SlotArchetype switch
    {
        SlotArchetype.Weapon or SlotArchetype.Armor or SlotArchetype.Boot => Array.IndexOf(SlotTypes, item.SlotType) >= 0,
        SlotArchetype.Ability => item.Ability.Style == Style,
        _ => true,
    };

    /// <summary>Whether the item goes into the slot at <paramref name="slot"/>.</summary>
    public bool CanEquip(ItemDefinition item, int slot)
        => slot >= 0 && slot < SlotTypes.Length && CanUse(item) && SlotTypes[slot] == item.SlotType;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Style = node.ValueEnum<AbilityStyle>("Style") ?? Style;

        var slotTypes = new List<SlotType>();
        foreach (IDataNode entry in node.Nodes("SlotTypes"))
        {
            slotTypes.Add(entry.ValueEnum<SlotType>() ?? SlotType.Sword);
        }

        SlotTypes = slotTypes.ToArray();

        var defaultItems = new List<ushort>();
        foreach (IDataNode entry in node.Nodes("DefaultItems"))
        {
            defaultItems.Add(entry.ValueUShort() ?? 0);
        }

        DefaultItems = defaultItems.ToArray();
        Max = node.Value<Stats>("Max");
        Order = node.ValueInt("Order") ?? Order;
    }
}
