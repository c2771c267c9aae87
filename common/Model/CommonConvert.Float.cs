namespace Brindlecraft.Common.Model;

public static partial class CommonConvert
{
    /// <summary>
    /// Parses an integer part (optionally "-" and a hexadecimal prefix) and an optional decimal fraction,
    /// in single precision. No exponent, group separator or "+" sign.
    /// </summary>
    public static bool TryToFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0f;
        int point = text.IndexOf('.');
        if (point < 0)
        {
            if (!TryParseNumber(text, out long whole, long.MaxValue, long.MinValue))
            {
                return false;
            }

            value = whole;
            return true;
        }

        float integer = 0f;
        bool isNegative = false;
        if (point > 0)
        {
            ReadOnlySpan<char> before = text[..point];
            if (!TryParseNumber(before, out long whole, long.MaxValue, long.MinValue))
            {
                return false;
            }

            integer = whole;
            // The sign is read from the text so that "-0.5" keeps it.
            ReadOnlySpan<char> trimmed = before.Trim();
            isNegative = trimmed.Length > 0 && trimmed[0] == '-';
        }

        if (point == text.Length - 1)
        {
            value = integer;
            return true;
        }

        ReadOnlySpan<char> fraction = text[(point + 1)..];
        // Decimal digits only: a prefix anywhere in the fraction fails rather than reading it as hexadecimal.
        if (IsHexString(fraction, out _) || !TryParseUnsignedNumber(fraction, out ulong digits, false, ulong.MaxValue))
        {
            return false;
        }

        int zeros = 0;
        while (zeros < fraction.Length && fraction[zeros] == '0')
        {
            zeros++;
        }

        int count = zeros + FractionToDigits(digits);
        if (count > 20)
        {
            return false;
        }

        float part = (float)(double)digits / DigitsToScalar(count) / 10f;
        value = isNegative ? integer - part : integer + part;
        return true;
    }

    private static ReadOnlySpan<ulong> PowersOfTen =>
    [
        10UL, 100UL, 1_000UL, 10_000UL, 100_000UL, 1_000_000UL, 10_000_000UL, 100_000_000UL,
        1_000_000_000UL, 10_000_000_000UL, 100_000_000_000UL, 1_000_000_000_000UL, 10_000_000_000_000UL,
        100_000_000_000_000UL, 1_000_000_000_000_000UL, 10_000_000_000_000_000UL, 100_000_000_000_000_000UL,
        1_000_000_000_000_000_000UL, 10_000_000_000_000_000_000UL,
    ];

    private static ReadOnlySpan<float> Scalars =>
    [
        1f, 10f, 100f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f,
        1e10f, 1e11f, 1e12f, 1e13f, 1e14f, 1e15f, 1e16f, 1e17f, 1e18f, 1e19f,
    ];

    /// <summary>The number of decimal digits of the value (1 for 0, 20 at most).</summary>
    internal static int FractionToDigits(ulong value)
    {
        ReadOnlySpan<ulong> powers = PowersOfTen;
        for (int i = 0; i < powers.Length; i++)
        {
            if (value < powers[i])
            {
                return i + 1;
            }
        }

        return 20;
    }

    /// <summary>The float nearest 10^(digits − 1), for digits from 1 to 20, clamped at both ends.</summary>
    internal static float DigitsToScalar(int digits) => Scalars[Math.Clamp(digits, 1, 20) - 1];
}
