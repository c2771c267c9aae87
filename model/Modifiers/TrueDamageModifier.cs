using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Per-mille chance that an own attack deals true damage.</summary>
public sealed class TrueDamageModifier : Modifier
{
    public int Chance { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Chance = node.ValueInt("Chance") ?? Chance;
    }
}
