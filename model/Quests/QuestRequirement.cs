using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Quests;

/// <summary>What a quest phase asks of the player; the server counts progress, one number per requirement.</summary>
public abstract class QuestRequirement : IParsable
{
    public abstract bool IsComplete(int progress);

    public void FromValue(IDataNode node)
    {
    }

    public virtual void Parse(IDataNode node)
    {
    }
}
