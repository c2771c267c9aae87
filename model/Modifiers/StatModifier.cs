/*
 * Names one stat and the two changes to it, each read from its own key after the base stack
 * counts.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Changes one stat by a percentage and an amount.</summary>
public sealed class StatModifier : Modifier
{
    /// <summary>
    /// An entry without Type applies to MaxHealth.
    /// </summary>
    public StatType Type { get; set; } = StatType.MaxHealth;

    public int Percent { get; set; }

    public int Amount { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Type = node.ValueEnum<StatType>("Type") ?? Type;
        Percent = node.ValueInt("Percent") ?? Percent;
        Amount = node.ValueInt("Amount") ?? Amount;
    }
}
