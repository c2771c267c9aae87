using Quarn.Model.Rewards;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Quests;

/// <summary>One step of a quest: what the player must do and what the player then receives.</summary>
public sealed class QuestPhase : IParsable
{
    /// <summary>In file order; an entry of an unknown type is null and skipped by every user.</summary>
    public QuestRequirement?[] Requirements { get; private set; } = [];

    /// <summary>In file order; an entry of an unknown type is null and skipped by every user.</summary>
    public Reward?[] Rewards { get; private set; } = [];

    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Requirements = node.ValuesAbstract<QuestRequirement>("Requirements");
        Rewards = node.ValuesAbstract<Reward>("Rewards");
    }
}
