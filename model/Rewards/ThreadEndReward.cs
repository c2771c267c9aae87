using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Rewards;

/// <summary>The end of the current thread, paid out as honour.</summary>
public sealed class ThreadEndReward : Reward
{
    public override void Parse(IDataNode node)
    {
    }
}
