using System.Text;

namespace Brindlecraft.Common.Templates;

/// <summary>
/// A parsed text template: literal pieces and named tokens between delimiters. There is no escape: a start
/// pattern without an end stays in the text, and an end pattern outside a token is ordinary text.
/// </summary>
public class StringTemplate
{
    public const string DefaultTokenStartPattern = "{{";
    public const string DefaultTokenEndPattern = "}}";

    private readonly string _tokenStartPattern;
    private readonly string _tokenEndPattern;
    private readonly List<string?> _replaceValues = [];
    private readonly Dictionary<int, string> _tokenPositions = [];

    public StringTemplate(string template, string tokenStartPattern, string tokenEndPattern)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentException.ThrowIfNullOrEmpty(tokenStartPattern);
        ArgumentException.ThrowIfNullOrEmpty(tokenEndPattern);
        _tokenStartPattern = tokenStartPattern;
        _tokenEndPattern = tokenEndPattern;
        InitTokens(template);
    }

    /// <summary>
    /// The filled text: each token takes its value from the map (a null value adds nothing); a token
    /// without an entry stays in the output with its lower-cased name.
    /// </summary>
    public string Build(IReadOnlyDictionary<string, string?> tokenValues)
    {
        ArgumentNullException.ThrowIfNull(tokenValues);
        var text = new StringBuilder();
        for (int i = 0; i < _replaceValues.Count; i++)
        {
            if (!_tokenPositions.TryGetValue(i, out string? name))
            {
                text.Append(_replaceValues[i]);
            }
            else if (tokenValues.TryGetValue(name, out string? value))
            {
                text.Append(value);
            }
            else
            {
                text.Append(_tokenStartPattern).Append(name).Append(_tokenEndPattern);
            }
        }

        return text.ToString();
    }

    private void InitTokens(string template)
    {
        int p = 0;
        bool inToken = false;
        while (p < template.Length)
        {
            if (!inToken)
            {
                int start = template.IndexOf(_tokenStartPattern, p, StringComparison.Ordinal);
                if (start < 0)
                {
                    break;
                }

                if (start > p)
                {
                    _replaceValues.Add(template[p..start]);
                }

                p = start + _tokenStartPattern.Length;
                inToken = true;
            }
            else
            {
                int end = template.IndexOf(_tokenEndPattern, p, StringComparison.Ordinal);
                if (end < 0)
                {
                    _replaceValues.Add(_tokenStartPattern);
                    break;
                }

                // Invariant lower case: the same token matches on every device.
                _tokenPositions[_replaceValues.Count] = template[p..end].ToLowerInvariant();
                _replaceValues.Add(null);
                p = end + _tokenEndPattern.Length;
                inToken = false;
            }
        }

        _replaceValues.Add(template[Math.Min(p, template.Length)..]);
    }
}
