using Ixen.Game.Shared;

namespace Quarn.Model.Functions;

/// <summary>Direction rules of attacks, for the presentation; the simulation keeps the fixed aim.</summary>
public static class AttackAngle
{
    public static Vec2 Direct(Vec2 angleVec) => angleVec;

    /// <summary>One full turn per second.</summary>
    public static Vec2 Clockwise(Vec2 angleVec, uint timeDelta) => angleVec.RotateOrigin(timeDelta / 1000f * Angle.PI2);
}
