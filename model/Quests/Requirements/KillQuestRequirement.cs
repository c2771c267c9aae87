using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Quests.Requirements;

/// <summary>Kill <see cref="Count"/> enemies of object type <see cref="Type"/>.</summary>
public sealed class KillQuestRequirement : QuestRequirement
{
    public ushort Type { get; private set; }

    public int Count { get; private set; } = 1;

    public override bool IsComplete(int progress) => progress >= Count;

    /// <summary>The kills still to make as shown to the player: never below 1 while shown.</summary>
    public int Remaining(int progress) => Count - progress < 1 ? Count : Count - progress;

    public override void Parse(IDataNode node)
    {
        Type = node.ValueUShort("Type") ?? Type;
        Count = node.ValueInt("Count") ?? Count;
    }
}
