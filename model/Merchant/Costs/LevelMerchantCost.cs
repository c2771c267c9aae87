/*
 * Holds a merchant cost counted in levels, which stays 0 when Amount gives no value.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Merchant.Costs;

/// <summary><see cref="Amount"/> character levels.</summary>
public sealed class LevelMerchantCost : MerchantCost
{
    public int Amount { get; private set; }

    public override void Parse(IDataNode node) => Amount = node.ValueInt("Amount") ?? Amount;
}
