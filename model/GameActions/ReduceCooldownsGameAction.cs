using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Adds <see cref="Duration"/> to the charge of every ability cooldown slot that has a maximum, capped at it.</summary>
public class ReduceCooldownsGameAction : GameAction
{
    public int Duration { get; set; } = 50;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueInt("Duration") ?? Duration;
    }
}
