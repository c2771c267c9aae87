/*
 * Holds the character sets and argument checks for random texts and ranges; Draw takes its
 * randomness from the range function it is given.
 */
namespace Brindlecraft.Common.Providers;

/// <summary>The character sets of the random providers; a drawn index selects the character at that place.</summary>
internal static class RandomCharacters
{
    public const string AlphaNumeric = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public const string Numeric = "0123456789";

    public static string Draw(int length, string characterSet, Func<int, int, int> range)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentNullException.ThrowIfNull(characterSet);
        if (length == 0)
        {
            return string.Empty;
        }

        if (characterSet.Length == 0)
        {
            throw new ArgumentException("The character set is empty.", nameof(characterSet));
        }

        // The set and function travel as state, so the static lambda captures nothing. The upper
        // bound is excluded: ten digits call range(0, 10), giving indexes 0 to 9.
        return string.Create(length, (characterSet, range), static (chars, state) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = state.characterSet[state.range(0, state.characterSet.Length)];
            }
        });
    }

    public static void CheckRange(int min, int max)
    {
        // Equal bounds are refused too, because max is excluded: (5, 5) holds no value, while (5,
        // 6) holds just 5.
        if (min >= max)
        {
            throw new ArgumentException($"The range [{min}, {max}) is empty: min must be below max.", nameof(min));
        }
    }
}
