using System.Numerics;

namespace Quarn.Client.Core.Extensions;

public static class EnumerableExtensions
{
    /// <summary>
    /// The element nearest the point (smallest squared distance; the first of equals wins), or the default when
    /// there is none nearer than the largest float.
    /// </summary>
    public static T? Closest<T>(this IEnumerable<T> elements, Vector2 point, Func<T, Vector2> position)
    {
        ArgumentNullException.ThrowIfNull(elements);
        ArgumentNullException.ThrowIfNull(position);
        T? best = default;
        float bestDistance = float.MaxValue;
        foreach (var element in elements)
        {
            float d = Vector2.DistanceSquared(position(element), point);
            if (d < bestDistance)
            {
                best = element;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Calls the action on every element in order, then returns the same sequence.</summary>
    public static IEnumerable<T> Each<T>(this IEnumerable<T> elements, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(elements);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var element in elements)
        {
            action(element);
        }
        return elements;
    }
}
