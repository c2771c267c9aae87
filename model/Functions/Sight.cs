using System.Collections.Concurrent;
using Ixen.Game.Shared;

namespace Quarn.Model.Functions;

/// <summary>The tile offsets within a sight radius, computed once per radius and shared.</summary>
public static class Sight
{
    private static readonly ConcurrentDictionary<int, Int2[]> s_points = new();

    /// <summary>
    /// The points with x² + y² ≤ radius², by y then x, each from −radius to +radius.
    /// The array is shared by every caller and must not be changed.
    /// </summary>
    public static Int2[] GetSightPoints(int radius)
    {
        if (s_points.TryGetValue(radius, out Int2[]? points))
        {
            return points;
        }
        points = Compute(radius);
        s_points[radius] = points;
        return points;
    }

    private static Int2[] Compute(int radius)
    {
        if (radius < 0)
        {
            return [];
        }
        long r2 = (long)radius * radius;
        var list = new List<Int2>();
        for (int y = -radius; y <= radius; y++)
        {
            for (int x = -radius; x <= radius; x++)
            {
                if ((long)x * x + (long)y * y <= r2)
                {
                    list.Add(new Int2(x, y));
                }
            }
        }
        return [.. list];
    }
}
