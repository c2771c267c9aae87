using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Rewards;

/// <summary>An equipment upgrade of the given tier, chosen from the player's equipment.</summary>
public sealed class StandardUpgradeReward : Reward
{
    public int Tier { get; private set; }

    public override void Parse(IDataNode node) => Tier = node.ValueInt("Tier") ?? Tier;
}
