namespace Quarn.DevService.Game;

/// <summary>What of a player's chat line may reach other players' screens.</summary>
internal static class ChatText
{
    /// <summary>
    /// Copies <paramref name="text"/> into <paramref name="into"/> without control characters (C0, DEL, C1: bells,
    /// escape sequences, line breaks that fake a second line) and without the characters that override or isolate the
    /// direction of text; returns the length written, cut at the buffer's length. Tabs become blanks.
    /// </summary>
    public static int Clean(ReadOnlySpan<char> text, Span<char> into)
    {
        int n = 0;
        foreach (char c in text)
        {
            if (n == into.Length)
            {
                break;
            }

            if (c == '\t')
            {
                into[n++] = ' ';
            }
            else if (!char.IsControl(c) && !IsDirectionControl(c))
            {
                into[n++] = c;
            }
        }

        // A lone half of a surrogate pair at the cut would be no character at all.
        if (n > 0 && char.IsHighSurrogate(into[n - 1]))
        {
            n--;
        }

        return into[..n].IsWhiteSpace() ? 0 : n;
    }

    /// <summary>Marks, embeddings, overrides and isolates that change the direction of what follows.</summary>
    public static bool IsDirectionControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}

/// <summary>
/// A player's chat lines within a sliding window of world time: at most a number of them, the next refused until the
/// oldest leaves the window. Made once per connection; allocates nothing after.
/// </summary>
internal sealed class ChatRate
{
    private readonly uint[] _times;
    private readonly uint _window;
    private int _next;
    private int _count;
    private bool _answered;

    public ChatRate(int lines, uint windowMs)
    {
        _times = new uint[Math.Max(1, lines)];
        _window = windowMs;
    }

    /// <summary>Counts a line at <paramref name="now"/> when the window has room; false when it has none.</summary>
    public bool TryTake(uint now)
    {
        if (_count == _times.Length)
        {
            uint oldest = _times[_next];
            if (unchecked(now - oldest) < _window)
            {
                return false;
            }

            _count--;
        }

        _times[_next] = now;
        _next = (_next + 1) % _times.Length;
        _count++;
        _answered = false;
        return true;
    }

    /// <summary>True for the first refused line since the last one let through: the player is told once, not per line.</summary>
    public bool ShouldAnswer()
    {
        bool first = !_answered;
        _answered = true;
        return first;
    }
}
