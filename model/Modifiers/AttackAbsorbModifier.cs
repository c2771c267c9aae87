using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Per-mille chance that a received hit or damage tick heals by its damage instead of hurting.</summary>
public sealed class AttackAbsorbModifier : Modifier
{
    public int Chance { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Chance = node.ValueInt("Chance") ?? Chance;
    }
}
