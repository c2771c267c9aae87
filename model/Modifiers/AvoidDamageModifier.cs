using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Runs its actions once the holder has taken no damage for the stacked duration; with Constant, at every later step too.</summary>
public sealed class AvoidDamageModifier : Modifier
{
    public int Duration { get; set; } = 100;

    public bool Constant { get; set; } = true;

    public GameAction?[] Actions { get; set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueInt("Duration") ?? Duration;
        Constant = node.ValueBool("Constant") ?? Constant;
        Actions = node.ValueGameActions("Actions");
    }
}
