using System.Collections.Concurrent;
namespace Quarn.Client.Core.Combat;

/// <summary>
/// Lends the sets in which attacks remember the world objects they struck, so that the many short-lived
/// attacks of a fight reuse them; safe on any thread, each taking back first what it gave.
/// </summary>
public static class EnvironmentHitSets
{
    private static readonly ConcurrentBag<HashSet<object>> s_sets = [];

    /// <summary>An empty set: the last one returned, or a new one.</summary>
    public static HashSet<object> Get() => s_sets.TryTake(out var set) ? set : new HashSet<object>(ReferenceEqualityComparer.Instance);

    /// <summary>Empties the set and keeps it for the next <see cref="Get"/>; none is ignored.</summary>
    public static void Return(HashSet<object>? set)
    {
        if (set == null)
        {
            return;
        }
        set.Clear();
        s_sets.Add(set);
    }

    internal static int PooledCount => s_sets.Count;
}
