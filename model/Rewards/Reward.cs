using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Rewards;

/// <summary>What the player receives for a quest phase or a merchant offer; the server grants it, the client shows it.</summary>
public abstract class Reward : IParsable
{
    /// <summary>A reward given as a bare value reads nothing.</summary>
    public virtual void FromValue(IDataNode node)
    {
    }

    public abstract void Parse(IDataNode node);
}
