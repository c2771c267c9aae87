using Quarn.Model.Rewards;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Merchant;

/// <summary>A trade of costs for rewards offered by a non-player character; an offer without costs is free.</summary>
public sealed class MerchantOffer : IParsable
{
    /// <summary>In file order; an entry of an unknown type is null and skipped by every user.</summary>
    public MerchantCost?[] Costs { get; private set; } = [];

    /// <summary>In file order; an entry of an unknown type is null and skipped by every user.</summary>
    public Reward?[] Rewards { get; private set; } = [];

    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Costs = node.ValuesAbstract<MerchantCost>("Costs");
        Rewards = node.ValuesAbstract<Reward>("Rewards");
    }
}
