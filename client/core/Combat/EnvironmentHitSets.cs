namespace Quarn.Client.Core.Combat;

/// <summary>
/// Lends the sets in which attacks remember the world objects they struck, so that the many short-lived
/// attacks of a fight reuse them; one stack per thread, so worlds on other threads (tests side by side) keep apart.
/// </summary>
public static class EnvironmentHitSets
{
    [ThreadStatic]
    private static Stack<HashSet<object>>? s_sets;

    private static Stack<HashSet<object>> Sets => s_sets ??= new();

    /// <summary>An empty set: the last one returned on this thread, or a new one.</summary>
    public static HashSet<object> Get() => Sets.TryPop(out var set) ? set : Make();

    private static HashSet<object> Make() => new(Room, ReferenceEqualityComparer.Instance);

    /// <summary>Objects a set holds before it grows: a shot seldom strikes more, and a set made bare would take its storage at its first hit.</summary>
    public const int Room = 4;

    /// <summary>
    /// Fills this thread's pool up to <paramref name="count"/> sets, so that the first moment with that many attacks
    /// in flight makes none.
    /// </summary>
    public static void Stock(int count)
    {
        var sets = Sets;
        while (sets.Count < count)
        {
            sets.Push(Make());
        }
    }

    /// <summary>Empties the set and keeps it for the next <see cref="Get"/>; none is ignored.</summary>
    public static void Return(HashSet<object>? set)
    {
        if (set == null)
        {
            return;
        }
        set.Clear();
        Sets.Push(set);
    }

    internal static int PooledCount => Sets.Count;
}
