using System.Text;

namespace Quarn.Model.Data;

/// <summary>
/// Gathers the tokens that precede a chat line and fills the line's placeholders ({0}, {1}, …) with them,
/// counting tokens in the order they arrived. Filling forgets the tokens, ready for the next line.
/// </summary>
public sealed class ChatLine
{
    // A line holds at most 512 units, so a few dozen tokens is already more than any line can name.
    public const int MaxTokens = 64;

    private readonly List<string> _tokens = [];
    private readonly StringBuilder _builder = new();

    public int TokenCount => _tokens.Count;

    /// <summary>Adds the next token; tokens beyond <see cref="MaxTokens"/> are dropped.</summary>
    public void AddToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (_tokens.Count < MaxTokens)
        {
            _tokens.Add(token);
        }
    }

    /// <summary>
    /// The line with each placeholder of a known token index replaced by that token. Placeholders that name
    /// no token, and braces that are not a placeholder, stay as they are.
    /// </summary>
    public string Fill(ReadOnlySpan<char> text)
    {
        _builder.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{' && TryReadIndex(text[(i + 1)..], out int index, out int used) && index < _tokens.Count)
            {
                _builder.Append(_tokens[index]);
                i += used + 2;
                continue;
            }
            _builder.Append(c);
            i++;
        }
        _tokens.Clear();
        return _builder.ToString();
    }

    /// <summary>Forgets the gathered tokens without filling a line.</summary>
    public void Clear() => _tokens.Clear();

    private static bool TryReadIndex(ReadOnlySpan<char> text, out int index, out int digits)
    {
        index = 0;
        digits = 0;
        while (digits < text.Length && digits < 3 && char.IsAsciiDigit(text[digits]))
        {
            index = (index * 10) + (text[digits] - '0');
            digits++;
        }
        return digits > 0 && digits < text.Length && text[digits] == '}';
    }
}
