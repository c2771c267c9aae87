using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Merchant;

/// <summary>What the player gives for a merchant offer.</summary>
public abstract class MerchantCost : IParsable
{
    /// <summary>A cost given as a bare value reads nothing.</summary>
    public virtual void FromValue(IDataNode node)
    {
    }

    public abstract void Parse(IDataNode node);
}
