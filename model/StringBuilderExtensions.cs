using System.Text;

namespace Quarn.Model;

public static class StringBuilderExtensions
{
    /// <summary>Every upper-case letter in place to its invariant lower case; the same builder.</summary>
    public static StringBuilder ToLower(this StringBuilder builder)
    {
        for (int i = 0; i < builder.Length; i++)
        {
            char unit = builder[i];
            if (char.IsUpper(unit))
            {
                builder[i] = char.ToLowerInvariant(unit);
            }
        }

        return builder;
    }

    /// <summary>Every lower-case letter in place to its invariant upper case; the same builder.</summary>
    public static StringBuilder ToUpper(this StringBuilder builder)
    {
        for (int i = 0; i < builder.Length; i++)
        {
            char unit = builder[i];
            if (char.IsLower(unit))
            {
                builder[i] = char.ToUpperInvariant(unit);
            }
        }

        return builder;
    }
}
