using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>An action aimed at a target point, which the simulation moves into the range band and turns.</summary>
public abstract class RangedGameAction : GameAction
{
    /// <summary>Nearest allowed distance from the actor to the target point, in tiles.</summary>
    public float MinRange { get; set; }

    /// <summary>Farthest allowed distance, in tiles.</summary>
    public float MaxRange { get; set; }

    /// <summary>Rotation of the aim direction in radians (the content gives degrees).</summary>
    public float AngleOffset { get; set; }

    /// <summary>(cos, sin) of <see cref="AngleOffset"/>; (0, 0) until parsed.</summary>
    public Vec2 AngleOffsetVec { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        // "Range" sets both bounds, absent or not; the single bounds then override it.
        float range = node.ValueFloat("Range") ?? 0f;
        MinRange = range;
        MaxRange = range;
        MinRange = node.ValueFloat("MinRange") ?? MinRange;
        MaxRange = node.ValueFloat("MaxRange") ?? MaxRange;
        AngleOffset = (node.ValueFloat("AngleOffset") ?? AngleOffset) * Angle.Deg2Rad;
        AngleOffsetVec = Angle.Vec2(AngleOffset);
    }
}
