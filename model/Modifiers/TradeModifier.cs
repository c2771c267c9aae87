/*
 * Carries a trade permission that stays false unless content sets Enabled, even for a bare-value
 * entry.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Whether the holder may trade.</summary>
public sealed class TradeModifier : Modifier
{
    public bool Enabled { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Enabled = node.ValueBool("Enabled") ?? Enabled;
    }
}
