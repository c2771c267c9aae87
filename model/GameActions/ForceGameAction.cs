using Quarn.Model.Functions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>A vertical force (a jump) on the controlled entity.</summary>
public class ForceGameAction : GameAction
{
    public byte Magnitude { get; set; } = 20;

    public byte Speed { get; set; } = Force.PlayerSpeed;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Magnitude = node.ValueByte("Magnitude") ?? Magnitude;
        // A duration gives the speed that lands after it; an explicit speed still wins.
        if (node.ValueUInt("Duration") is uint duration)
        {
            Speed = Force.DurationToSpeed(Magnitude, duration);
        }
        Speed = node.ValueByte("Speed") ?? Speed;
    }
}
