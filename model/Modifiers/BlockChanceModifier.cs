using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Per-mille chance to block a received attack.</summary>
public sealed class BlockChanceModifier : Modifier
{
    public int Chance { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Chance = node.ValueInt("Chance") ?? Chance;
    }
}
