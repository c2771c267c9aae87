using System.Text;

namespace Quarn.Model.Cache;

/// <summary>
/// The pool of text builders, so per-frame texts (tooltips, durations) allocate only their result. Not locked: it is
/// meant for the game-loop thread.
/// </summary>
public static class StringBuilderCache
{
    // Each thread gets its own stack, so a stray call from another thread (a worker, a parallel test) cannot hand one
    // builder to two callers or corrupt the unlocked list.
    [ThreadStatic]
    private static List<StringBuilder>? s_builders;

    private static List<StringBuilder> Builders => s_builders ??= [];

    /// <summary>An empty builder, taken from the pool when it holds one.</summary>
    public static StringBuilder Get()
    {
        int last = Builders.Count - 1;
        if (last < 0)
        {
            return new StringBuilder();
        }

        StringBuilder builder = Builders[last];
        Builders.RemoveAt(last);
        return builder;
    }

    /// <summary>The builder's text; the builder is emptied and given back to the pool.</summary>
    public static string Complete(StringBuilder? builder)
    {
        if (builder is null)
        {
            return string.Empty;
        }

        string text = builder.ToString();
        builder.Clear();
        Builders.Add(builder);
        return text;
    }

    /// <summary>The builder's text; the builder is emptied and stays with the caller.</summary>
    public static string Consume(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        string text = builder.ToString();
        builder.Clear();
        return text;
    }

    /// <summary>Builders waiting in the pool, for tests.</summary>
    internal static int PooledCount => Builders.Count;
}
