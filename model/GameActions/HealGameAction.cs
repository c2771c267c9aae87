using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Heals <see cref="Amount"/> plus <see cref="Percent"/> % of maximum health, both times the context's scalar.</summary>
public class HealGameAction : GameAction
{
    public ushort Amount { get; set; }

    public ushort Percent { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Amount = node.ValueUShort("Amount") ?? Amount;
        Percent = node.ValueUShort("Percent") ?? Percent;
    }
}
