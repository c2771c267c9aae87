using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Runs its actions at every step while health stands on one side of the stacked percentage.</summary>
public abstract class HealthThresholdModifier : Modifier
{
    public byte Percentage { get; set; }

    public GameAction?[] Actions { get; set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Percentage = node.ValueByte("Percentage") ?? Percentage;
        Actions = node.ValueGameActions("Actions");
    }
}
