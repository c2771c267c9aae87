namespace Quarn.Model;

public static class SpanExtensions
{
    /// <summary>Every unit in place to its invariant lower case.</summary>
    public static void ToLower(this Span<char> span)
    {
        for (int i = 0; i < span.Length; i++)
        {
            span[i] = char.ToLowerInvariant(span[i]);
        }
    }

    /// <summary>Every unit in place to its invariant upper case.</summary>
    public static void ToUpper(this Span<char> span)
    {
        for (int i = 0; i < span.Length; i++)
        {
            span[i] = char.ToUpperInvariant(span[i]);
        }
    }

    /// <summary>A cheap hash: shift left by 3 and xor each unit. Only the last ten or eleven units count.</summary>
    public static int GetBadHash(this ReadOnlySpan<char> span)
    {
        int hash = 0;
        foreach (char unit in span)
        {
            hash = (hash << 3) ^ unit;
        }

        return hash;
    }

    /// <summary>
    /// <see cref="GetBadHash"/> of the text in lower case. The lower case is the invariant one, so that a name hashes
    /// alike whatever culture the player's machine runs.
    /// </summary>
    public static int GetBadHashLower(this ReadOnlySpan<char> span)
    {
        int hash = 0;
        foreach (char unit in span)
        {
            hash = (hash << 3) ^ char.ToLowerInvariant(unit);
        }

        return hash;
    }
}
