using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Grants experience; the server's business, not the client simulation's.</summary>
public class ExperienceGameAction : GameAction
{
    public ulong Amount { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Amount = node.ValueULong("Amount") ?? Amount;
    }
}
