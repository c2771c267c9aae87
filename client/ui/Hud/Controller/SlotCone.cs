using System.Numerics;

namespace Quarn.Client.Ui.Hud.Controller;

/// <summary>Which slot a directional step or a point reaches, among slot positions in the selector's order.</summary>
public static class SlotCone
{
    /// <summary>Half the opening of the cone a step searches, in radians.</summary>
    public const float HalfAngle = MathF.PI / 4;

    private const float Tiny = 0.00001f;

    /// <summary>
    /// The index of the nearest position within 45° of the direction as seen from the point, or -1. On equal
    /// distances the earlier position stays. Positions not eligible are skipped (an empty span means all are).
    /// </summary>
    public static int DeltaNearest(ReadOnlySpan<Vector2> positions, ReadOnlySpan<bool> eligible, Vector2 point, Vector2 direction)
    {
        Vector2 d = Normalized(direction);
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < positions.Length; i++)
        {
            if (!eligible.IsEmpty && !eligible[i])
            {
                continue;
            }
            Vector2 v = positions[i] - point;
            float distance = v.LengthSquared();
            // Rounding can push the dot product of two unit vectors just past 1; unclamped, the arc cosine would
            // be NaN and a slot lying exactly in the pressed direction would be lost.
            float dot = Math.Clamp(Vector2.Dot(d, Normalized(v)), -1f, 1f);
            if (MathF.Acos(dot) <= HalfAngle && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The index of the eligible position nearest to the point (the earlier on a tie), or -1.</summary>
    public static int Nearest(ReadOnlySpan<Vector2> positions, ReadOnlySpan<bool> eligible, Vector2 point)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < positions.Length; i++)
        {
            if (!eligible.IsEmpty && !eligible[i])
            {
                continue;
            }
            float distance = Vector2.DistanceSquared(positions[i], point);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length <= Tiny ? Vector2.Zero : v / length;
    }
}
