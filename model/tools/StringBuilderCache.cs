using System.Text;

namespace Quarn.Model.Cache;

/// <summary>
/// The process-wide pool of text builders, so per-frame texts (tooltips, durations) allocate only their result.
/// Not locked: use it from the game-loop thread only.
/// </summary>
public static class StringBuilderCache
{
    private static readonly List<StringBuilder> s_builders = [];

    /// <summary>An empty builder, taken from the pool when it holds one.</summary>
    public static StringBuilder Get()
    {
        int last = s_builders.Count - 1;
        if (last < 0)
        {
            return new StringBuilder();
        }

        StringBuilder builder = s_builders[last];
        s_builders.RemoveAt(last);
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
        s_builders.Add(builder);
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
    internal static int PooledCount => s_builders.Count;
}
