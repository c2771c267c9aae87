using Ixen.Game.Shared;
using Quarn.Model.Structs;

namespace Quarn.Model.Functions;

/// <summary>Walking in 16 directions and the interpolation between reported positions.</summary>
public static class Movement
{
    public const int AngleStepCount = 16;
    public const float AngleRadStep = 0.3926991f;
    public const float CollisionBuffer = 0.25f;
    public const float PlayerRadius = 0.25f;
    public const int StepMs = 200;
    public const float StepF = 0.2f;

    private static readonly Vec2[] s_angleVecs = BuildAngleVecs();

    private static Vec2[] BuildAngleVecs()
    {
        var vecs = new Vec2[AngleStepCount];
        for (int k = 0; k < AngleStepCount; k++)
        {
            vecs[k] = Angle.Vec2(k * AngleRadStep);
        }
        return vecs;
    }

    public static float GetAngleRadFromIndex(byte index) => index * AngleRadStep;

    /// <summary>Unit vector of walking direction <paramref name="index"/>; an index above 15 walks in direction 15.</summary>
    internal static Vec2 AngleVec(byte index) => s_angleVecs[Math.Min(index, (byte)(AngleStepCount - 1))];

    public static Vec2 InputPosition(Vec2 coordinates, uint timeDelta, float speed, MoveIntent move, Vec2 force)
        => InputPositionF(coordinates, timeDelta / 1000f, speed, move, force);

    /// <summary>
    /// A walk of <paramref name="timeDelta"/> seconds: magnitude index 7 is full speed (higher is not clamped), plus
    /// <paramref name="force"/> as a velocity such as a ground's push. The direction comes from the table.
    /// </summary>
    public static Vec2 InputPositionF(Vec2 coordinates, float timeDelta, float speed, MoveIntent move, Vec2 force)
        => coordinates + AngleVec(move.AngleIndex) * (move.MagnitudeIndex / 7f * speed * timeDelta) + force * timeDelta;

    /// <summary>
    /// The position <paramref name="time"/> ms after a report at <paramref name="startTime"/>: reached after one step;
    /// an entity that has not stopped keeps moving along the same line until the next report.
    /// </summary>
    public static Vec2 InterpolatePosition(Vec2 start, uint startTime, Vec2 target, uint time, bool stopping)
    {
        uint d = unchecked(time - startTime);
        if (d == 0)
        {
            return start;
        }
        if (d >= StepMs && stopping)
        {
            return target;
        }
        return start + (target - start) * (d / (float)StepMs);
    }

    public static Vec2 InterpolatePosition(Vec2 start, float startTime, Vec2 target, float time, bool stopping)
    {
        float d = time - startTime;
        if (time == startTime)
        {
            return start;
        }
        if (d >= StepF && stopping)
        {
            return target;
        }
        return start + (target - start) * (d / StepF);
    }
}
