using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Refers to the quest of object type <see cref="Type"/>; shown in tooltips.</summary>
public class QuestGameAction : GameAction
{
    public ushort Type { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Type = node.ValueUShort("Type") ?? Type;
    }
}
