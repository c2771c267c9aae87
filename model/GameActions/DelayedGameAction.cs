using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Runs <see cref="Actions"/> <see cref="Duration"/> ms later from where the actor then is.</summary>
public class DelayedGameAction : RangedGameAction
{
    public uint Duration { get; set; }

    /// <summary>The target point keeps its offset from the actor instead of staying where it was.</summary>
    public bool Relative { get; set; }

    /// <summary>The range band and angle offset apply to the delayed action itself too.</summary>
    public bool Ranged { get; set; }

    public GameAction?[] Actions { get; set; } = [];

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueUInt("Duration") ?? Duration;
        Relative = node.ValueBool("Relative") ?? Relative;
        Ranged = node.ValueBool("Ranged") ?? Ranged;
        Actions = node.ValueGameActions("Actions");
    }
}
