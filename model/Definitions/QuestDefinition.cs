using Quarn.Model.Quests;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A quest: its phases in order, and whether it survives the character's death.</summary>
public sealed class QuestDefinition : ObjectDefinition
{
    public bool KeepOnDeath { get; private set; }

    public QuestPhase[] Phases { get; private set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        KeepOnDeath = node.ValueBool("KeepOnDeath") ?? KeepOnDeath;
        Phases = node.Values<QuestPhase>("Phases").ToArray();
    }
}
