using System.Text;

namespace Quarn.Client.Core.Extensions;

public static class StringExtensions
{
    /// <summary>
    /// Spaces compact identifiers for display: a blank before a digit that follows a non-digit, before a capital
    /// that follows a non-capital, and before a capital that starts a lower-case run ("MaxHP" → "Max HP",
    /// "HPRegen" → "HP Regen", "Level10" → "Level 10").
    /// </summary>
    public static string SpaceBetweenSignificantCharacters(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length < 2)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text[0]);
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            char previous = text[i - 1];
            bool upper = char.IsUpper(c);
            bool blank = (char.IsDigit(c) && !char.IsDigit(previous))
                || (upper && !char.IsUpper(previous))
                || (upper && i + 1 < text.Length && !char.IsUpper(text[i + 1]));
            if (blank)
            {
                sb.Append(' ');
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
