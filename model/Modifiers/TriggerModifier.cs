using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Runs its actions each time one of its events happens to the holder, with the stack count as scalar.</summary>
public sealed class TriggerModifier : Modifier
{
    public TriggerEvent[] Events { get; set; } = [];

    public GameAction?[] Actions { get; set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        var events = new List<TriggerEvent>();
        foreach (IDataNode entry in node.Nodes("Events"))
        {
            // Unreadable entries count as None, and None is dropped; repeats stay.
            TriggerEvent value = entry.ValueEnum<TriggerEvent>() ?? TriggerEvent.None;
            if (value != TriggerEvent.None)
            {
                events.Add(value);
            }
        }
        Events = [.. events];
        Actions = node.ValueGameActions("Actions");
    }
}
