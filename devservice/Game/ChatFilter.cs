namespace Quarn.DevService.Game;

/// <summary>
/// Masks blocked words in relayed chat with "*", by the client's rule: a blocked word of three characters or more
/// is masked wherever it appears inside a chat word, ignoring case, unless the whole chat word is allowed.
/// The lists come from the content's "chat-block.txt" and "chat-allow.txt", comma-separated.
/// </summary>
public sealed class ChatFilter
{
    private const int MinMatch = 3;

    private readonly HashSet<string> _blocked = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _allowed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _blockedLookup;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _allowedLookup;

    public ChatFilter()
    {
        _blockedLookup = _blocked.GetAlternateLookup<ReadOnlySpan<char>>();
        _allowedLookup = _allowed.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public void Block(string word) => _blocked.Add(word);

    public void Allow(string word) => _allowed.Add(word);

    /// <summary>Adds the comma-separated words of a list text: line feeds are dropped, pieces kept as they are.</summary>
    public static void AddWords(string text, Action<string> add)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(add);
        foreach (string piece in text.Replace("\n", string.Empty, StringComparison.Ordinal).Split(','))
        {
            if (piece.Length > 0)
            {
                add(piece);
            }
        }
    }

    /// <summary>Masks blocked words of <paramref name="chat"/> in place.</summary>
    public void Process(Span<char> chat)
    {
        if (_blocked.Count == 0)
        {
            return;
        }

        int start = 0;
        for (int i = 0; i <= chat.Length; i++)
        {
            if (i < chat.Length && chat[i] != ' ')
            {
                continue;
            }

            if (i > start)
            {
                ProcessWord(chat[start..i]);
            }

            start = i + 1;
        }
    }

    private void ProcessWord(Span<char> word)
    {
        if (_allowedLookup.Contains(word))
        {
            return;
        }

        // Matches are found on the original text and masked afterwards, so overlapping words all count.
        Span<bool> mask = word.Length <= 256 ? stackalloc bool[word.Length] : new bool[word.Length];
        for (int i = 0; i < word.Length; i++)
        {
            for (int j = MinMatch; i + j <= word.Length; j++)
            {
                if (_blockedLookup.Contains(word.Slice(i, j)))
                {
                    mask.Slice(i, j).Fill(true);
                }
            }
        }

        for (int i = 0; i < word.Length; i++)
        {
            if (mask[i])
            {
                word[i] = '*';
            }
        }
    }
}
