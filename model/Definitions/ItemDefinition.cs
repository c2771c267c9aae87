using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Definitions;

/// <summary>A thing a character carries, equips, uses, trades or sells; tier, container and honor bonus derive from rarity and level.</summary>
public class ItemDefinition : ObjectDefinition
{
    public int[] CountSwitch { get; private set; } = [];

    public SlotType SlotType { get; private set; } = SlotType.General;

    public SlotArchetype SlotArchetype { get; private set; } = SlotArchetype.None;

    /// <summary>Largest stack count; never below 1 after reading.</summary>
    public long MaxCount { get; private set; } = 1;

    public ItemValue MaxCountTransform { get; private set; } = ItemValue.Empty;

    public BasicCycle[] BasicCycle { get; private set; } = [];

    /// <summary>Shared default instance unless the entry gives one; never change it.</summary>
    public Ability Ability { get; private set; } = Ability.New;

    /// <summary>The ability holds a force action.</summary>
    public bool UseableAfterDeath { get; private set; }

    public Rarity Rarity { get; private set; } = Rarity.Common;

    public float RateOfFire { get; private set; } = 1f;

    public int BountyTier { get; private set; }

    /// <summary>Container kind number; -1 for none.</summary>
    public int Container { get; private set; } = -1;

    /// <summary>Shared default instance unless the entry gives one; never change it.</summary>
    public Consumable Consumable { get; private set; } = Consumable.New;

    /// <summary>In file order; an entry of an unknown class is null and skipped by every user.</summary>
    public Modifier?[] Modifiers { get; private set; } = [];

    public ushort ShopType { get; private set; } = 9486;

    /// <summary>Tier of a standard item (common, uncommon, epic): level ÷ 5; -1 for every other rarity.</summary>
    public int Tier { get; private set; } = -1;

    public bool Tradable { get; private set; } = true;

    public int HonorBonus { get; private set; }

    /// <summary>A plain item is usable when its consumable is enabled.</summary>
    public virtual bool Usable => Consumable.Enabled;

    /// <summary>The ability when it is enabled, otherwise the consumable.</summary>
    public ActionContainer UseActions => Ability.Enabled ? Ability : Consumable;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        CountSwitch = ReadInts(node, "CountSwitch");
        SlotType = node.ValueEnum<SlotType>("SlotType") ?? SlotType;
        MaxCount = Math.Max(1, node.ValueLong("MaxCount") ?? MaxCount);
        MaxCountTransform = node.Value<ItemValue>("MaxCountTransform");
        BasicCycle = node.Values<BasicCycle>("BasicCycle").ToArray();
        Ability = node.Value<Ability>("Ability") ?? Ability;
        UseableAfterDeath = Array.Exists(Ability.Actions, static a => a is ForceGameAction);
        Rarity = node.ValueEnum<Rarity>("Rarity") ?? Rarity;
        RateOfFire = node.ValueFloat("RateOfFire") ?? RateOfFire;
        BountyTier = node.ValueInt("BountyTier") ?? BountyTier;
        Consumable = node.Value<Consumable>("Consumable") ?? Consumable;
        Modifiers = node.ValueModifiers("Modifiers");
        SlotArchetype = SlotType.GetArchetype();
        ShopType = node.ValueUShort("ShopType") ?? ShopType;
        Tier = Rarity is Rarity.Common or Rarity.Uncommon or Rarity.Epic ? Level / 5 : -1;
        Tradable = node.ValueBool("Tradable") ?? Tradable;
        Container = node.ValueInt("Container") ?? GetDefaultContainer();
        if (SlotArchetype is not (SlotArchetype.None or SlotArchetype.Food))
        {
            HonorBonus = DefaultHonorBonus();
        }

        HonorBonus = node.ValueInt("HonorBonus") ?? HonorBonus;
    }

    /// <summary>The container kind an item of this class, rarity and tier drops in.</summary>
    public int GetDefaultContainer()
    {
        Type type = GetType();
        if (type == typeof(BlessingDefinition))
        {
            return 5;
        }

        if (type == typeof(HatDefinition))
        {
            return Rarity == Rarity.Limited ? 8 : 0;
        }

        if (SlotArchetype is SlotArchetype.None or SlotArchetype.Food)
        {
            return -1;
        }

        return Rarity switch
        {
            Rarity.Common or Rarity.Uncommon => Tier < 3 ? 1 : Tier <= 4 ? 2 : 3,
            Rarity.Limited => 8,
            Rarity.Rare => 7,
            Rarity.Epic => 6,
            Rarity.Mythic => 9,
            Rarity.Exalted => 10,
            _ => 0,
        };
    }

    private int DefaultHonorBonus() => Rarity switch
    {
        Rarity.Limited or Rarity.Rare => 2,
        Rarity.Epic or Rarity.Ancestral => 3,
        Rarity.Mythic => 5,
        Rarity.Exalted => 7,
        _ => Tier == 5 ? 1 : Tier == 6 ? 2 : 0,
    };
}
