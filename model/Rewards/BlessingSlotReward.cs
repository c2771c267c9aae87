using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Rewards;

/// <summary><see cref="Amount"/> more blessing slots on the character's thread.</summary>
public sealed class BlessingSlotReward : Reward
{
    public int Amount { get; private set; }

    public override void Parse(IDataNode node) => Amount = node.ValueInt("Amount") ?? Amount;
}
