using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>The highest item rarity the holder may loot.</summary>
public sealed class LootModifier : Modifier
{
    public Rarity Rarity { get; set; } = Rarity.Common;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Rarity = node.ValueEnum<Rarity>("Rarity") ?? Rarity;
    }
}
