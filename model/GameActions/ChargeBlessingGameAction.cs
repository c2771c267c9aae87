using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Charges the blessings of one ability style; the server's business, not the client simulation's.</summary>
public class ChargeBlessingGameAction : GameAction
{
    public AbilityStyle Style { get; set; } = AbilityStyle.None;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Style = node.ValueEnum<AbilityStyle>("Style") ?? Style;
    }
}
