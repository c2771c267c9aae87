using System.Buffers;
using System.Runtime.CompilerServices;

namespace Quarn.Model.Search;

/// <summary>
/// Scores how well two names match, 0 to 100, ignoring letter case: the similarity ratio under the edit distance in
/// which an insertion or a deletion costs 1 and a replacement 2.
/// </summary>
public static class FuzzySearch
{
    // Rows up to this many entries live on the stack; longer texts borrow a pooled array, so the stack use never
    // depends on the input.
    private const int StackRowLength = 256;

    public static int Score(ReadOnlySpan<char> input1, ReadOnlySpan<char> input2)
    {
        if (input1.IsEmpty || input2.IsEmpty)
        {
            return 0;
        }

        return (int)Math.Round(100 * GetRatio(input1, input2), MidpointRounding.ToEven);
    }

    public static double GetRatio(ReadOnlySpan<char> input1, ReadOnlySpan<char> input2)
    {
        int distance = EditDistance(input1, input2, 1);
        if (distance == 0)
        {
            return 1;
        }

        int total = input1.Length + input2.Length;
        return (double)(total - distance) / total;
    }

    /// <summary>
    /// The insertion-deletion distance of the two texts (a replacement costs 2), or with <paramref name="xcost"/> 0
    /// the ordinary Levenshtein distance. The common prefix and suffix are stripped before the quadratic part.
    /// </summary>
    public static int EditDistance(ReadOnlySpan<char> c1, ReadOnlySpan<char> c2, int xcost)
    {
        int len1 = c1.Length;
        int len2 = c2.Length;
        int offset = 0;
        if (len1 >= 1 && len2 >= 1)
        {
            while (offset < len1 && offset < len2 && CharEquals(c1[offset], c2[offset]))
            {
                offset++;
            }

            len1 -= offset;
            len2 -= offset;
        }

        while (len1 > 0 && len2 > 0 && CharEquals(c1[offset + len1 - 1], c2[offset + len2 - 1]))
        {
            len1--;
            len2--;
        }

        if (len1 == 0)
        {
            return len2;
        }

        if (len2 == 0)
        {
            return len1;
        }

        // s is the shorter remaining part (c1's on a tie), t the longer.
        ReadOnlySpan<char> s;
        ReadOnlySpan<char> t;
        int n;
        int m;
        if (len1 <= len2)
        {
            s = c1;
            n = len1;
            t = c2;
            m = len2;
        }
        else
        {
            s = c2;
            n = len2;
            t = c1;
            m = len1;
        }

        if (n == 1)
        {
            int found = Memchr(t, offset, s[offset], m);
            return xcost != 0 ? m + 1 - (2 * found) : m - found;
        }

        s = s.Slice(offset, n);
        t = t.Slice(offset, m);
        if (xcost == 0)
        {
            return WithRow(s, t, static (s, t, row) => LevenshteinDistance(s, t, row));
        }

        if (m <= 64)
        {
            return IndelDistanceByBits(s, t);
        }

        return IndelDistanceByRow(s, t);
    }

    /// <summary>The row form of the insertion-deletion distance, for any lengths.</summary>
    internal static int IndelDistanceByRow(ReadOnlySpan<char> s, ReadOnlySpan<char> t) =>
        WithRow(s, t, static (s, t, row) => IndelDistance(s, t, row));

    /// <summary>
    /// The insertion-deletion distance for a <paramref name="t"/> of at most 64 characters, as n + m - 2 × the longest
    /// common subsequence under <see cref="CharEquals"/>, found one 64-bit word per character of <paramref name="s"/>
    /// (Allison and Dix). Same result as the row, without its chain of dependent steps per cell.
    /// </summary>
    [SkipLocalsInit] // the table is cleared below; the runtime need not clear it first
    internal static int IndelDistanceByBits(ReadOnlySpan<char> s, ReadOnlySpan<char> t)
    {
        // For each ASCII character c, the bits j where CharEquals(c, t[j]) holds: c is one of t[j]'s two case forms.
        Span<ulong> ascii = stackalloc ulong[128];
        ascii.Clear();
        for (int j = 0; j < t.Length; j++)
        {
            CaseForms(t[j], out int lower, out int upper);
            ulong bit = 1UL << j;
            if (lower < 128)
            {
                ascii[lower] |= bit;
            }

            if (upper < 128)
            {
                ascii[upper] |= bit;
            }
        }

        ulong v = ulong.MaxValue;
        foreach (char c in s)
        {
            ulong matches = c < 128 ? ascii[c] : MatchMask(c, t);
            ulong u = v & matches;
            v = unchecked(v + u) | (v - u);
        }

        ulong used = t.Length == 64 ? ulong.MaxValue : (1UL << t.Length) - 1;
        int common = System.Numerics.BitOperations.PopCount(~v & used);
        return s.Length + t.Length - (2 * common);
    }

    /// <summary>True when <paramref name="a"/> is the invariant lower- or upper-case form of <paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CharEquals(char a, char b)
    {
        CaseForms(b, out int lower, out int upper);
        return a == lower || a == upper;
    }

    /// <summary>1 when one of the <paramref name="num"/> characters from <paramref name="offset"/> on is a case form of <paramref name="needle"/>, else 0.</summary>
    public static int Memchr(ReadOnlySpan<char> haystack, int offset, char needle, int num)
    {
        char lower = char.ToLowerInvariant(needle);
        char upper = char.ToUpperInvariant(needle);
        ReadOnlySpan<char> range = haystack.Slice(offset, num);
        for (int i = 0; i < range.Length; i++)
        {
            char c = range[i];
            if (c == lower || c == upper)
            {
                return 1;
            }
        }

        return 0;
    }

    /// <summary>The first element with the highest score against <paramref name="pattern"/>; (default, -1) when there is none.</summary>
    public static (T? Best, int Score) Top<T>(IEnumerable<T> collection, ReadOnlySpan<char> pattern, Func<T, string?> processor)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(processor);
        T? best = default;
        int bestScore = -1;
        foreach (T element in collection)
        {
            int score = Score(pattern, processor(element));
            if (score > bestScore)
            {
                best = element;
                bestScore = score;
            }
        }

        return (best, bestScore);
    }

    /// <summary>The same as the sequence form, over a span, without an enumerator to allocate.</summary>
    public static (T? Best, int Score) Top<T>(ReadOnlySpan<T> collection, ReadOnlySpan<char> pattern, Func<T, string?> processor)
    {
        ArgumentNullException.ThrowIfNull(processor);
        T? best = default;
        int bestScore = -1;
        for (int i = 0; i < collection.Length; i++)
        {
            T element = collection[i];
            int score = Score(pattern, processor(element));
            if (score > bestScore)
            {
                best = element;
                bestScore = score;
            }
        }

        return (best, bestScore);
    }

    // The invariant lower and upper case of c. The forms of ASCII are plain ASCII and are worked out inline: this is
    // most of the cost of a search.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CaseForms(char c, out int lower, out int upper)
    {
        if (c < 0x80)
        {
            lower = (uint)(c - 'A') <= 'Z' - 'A' ? c | 0x20 : c;
            upper = (uint)(c - 'a') <= 'z' - 'a' ? c & ~0x20 : c;
            return;
        }

        lower = char.ToLowerInvariant(c);
        upper = char.ToUpperInvariant(c);
    }

    private static ulong MatchMask(char c, ReadOnlySpan<char> t)
    {
        ulong mask = 0;
        for (int j = 0; j < t.Length; j++)
        {
            if (CharEquals(c, t[j]))
            {
                mask |= 1UL << j;
            }
        }

        return mask;
    }

    private delegate int RowDistance(ReadOnlySpan<char> s, ReadOnlySpan<char> t, Span<int> row);

    // Runs the table part on a row of |t| + 1 entries: on the stack up to a fixed bound, else a pooled array.
    private static int WithRow(ReadOnlySpan<char> s, ReadOnlySpan<char> t, RowDistance distance)
    {
        int rowLength = t.Length + 1;
        if (rowLength <= StackRowLength)
        {
            Span<int> stackRow = stackalloc int[StackRowLength];
            return distance(s, t, stackRow[..rowLength]);
        }

        int[] rented = ArrayPool<int>.Shared.Rent(rowLength);
        try
        {
            return distance(s, t, rented.AsSpan(0, rowLength));
        }
        finally
        {
            ArrayPool<int>.Shared.Return(rented);
        }
    }

    private static int IndelDistance(ReadOnlySpan<char> s, ReadOnlySpan<char> t, Span<int> row)
    {
        for (int j = 0; j < row.Length; j++)
        {
            row[j] = j;
        }

        Span<int> next = row[1..];
        for (int i = 1; i <= s.Length; i++)
        {
            char c = s[i - 1];
            int d = i;
            int x = i;
            for (int j = 0; j < t.Length && j < next.Length; j++)
            {
                x = CharEquals(c, t[j]) ? d - 1 : x + 1;
                d = next[j] + 1;
                if (x > d)
                {
                    x = d;
                }

                next[j] = x;
            }
        }

        return row[t.Length];
    }

    private static int LevenshteinDistance(ReadOnlySpan<char> s, ReadOnlySpan<char> t, Span<int> row)
    {
        for (int j = 0; j < row.Length; j++)
        {
            row[j] = j;
        }

        for (int i = 1; i <= s.Length; i++)
        {
            char c = s[i - 1];
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= t.Length; j++)
            {
                int above = row[j];
                int replace = diagonal + (CharEquals(c, t[j - 1]) ? 0 : 1);
                row[j] = Math.Min(Math.Min(above + 1, row[j - 1] + 1), replace);
                diagonal = above;
            }
        }

        return row[t.Length];
    }
}
