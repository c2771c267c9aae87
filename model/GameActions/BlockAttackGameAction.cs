using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>The controlled entity cannot start an attack for <see cref="Duration"/> ms.</summary>
public class BlockAttackGameAction : GameAction
{
    public uint Duration { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueUInt("Duration") ?? Duration;
    }
}
