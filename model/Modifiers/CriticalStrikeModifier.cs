using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Per-mille chance that an own attack is a critical strike.</summary>
public sealed class CriticalStrikeModifier : Modifier
{
    public int Chance { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Chance = node.ValueInt("Chance") ?? Chance;
    }
}
