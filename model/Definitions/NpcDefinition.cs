using Quarn.Model.Classes;
using Quarn.Model.Merchant;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A non-player character: what it wears and holds, what it sells and the trades it offers.</summary>
public sealed class NpcDefinition : EntityDefinition
{
    /// <summary>Type number of the armor item worn.</summary>
    public ushort Armor { get; private set; }

    /// <summary>Type number of the weapon item held.</summary>
    public ushort Weapon { get; private set; }

    public bool Rig { get; private set; } = true;

    public ShopItem[] Shop { get; private set; } = [];

    public MerchantOffer[] Offers { get; private set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Armor = node.ValueUShort("Armor") ?? Armor;
        Weapon = node.ValueUShort("Weapon") ?? Weapon;
        Rig = node.ValueBool("Rig") ?? Rig;
        Shop = node.Values<ShopItem>("Shop").ToArray();
        Offers = node.Values<MerchantOffer>("Offers").ToArray();
    }
}
