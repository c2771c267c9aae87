/*
 * Parses text into signed and unsigned integers of 8 to 64 bits, reporting bad or out-of-range
 * input as false with a value of zero. The public methods pass their type's bounds to a parser
 * that trims, takes a sign where one is allowed and settles the base. The digits then go to an
 * overload that checks the range on top of TryAccumulate, and Narrow shrinks the result for widths
 * below 64 bits. A bool argument for the base is what separates the explicit overloads from the
 * prefix-reading ones.
 */
namespace Brindlecraft.Common.Model;

public static partial class CommonConvert
{
    // Span forms: a leading "0x", "&H" or "#" selects hexadecimal; signed widths take a "-" before the prefix.
    public static bool TryToInt8(ReadOnlySpan<char> text, out sbyte value) =>
        Narrow(TryParseNumber(text, out long n, sbyte.MaxValue, sbyte.MinValue), n, out value);

    public static bool TryToInt16(ReadOnlySpan<char> text, out short value) =>
        Narrow(TryParseNumber(text, out long n, short.MaxValue, short.MinValue), n, out value);

    /// <summary>
    /// The bounds apply to the value, not to its bit pattern: "0xFFFFFFFF" fails instead of
    /// becoming -1, while "-0x80000000" gives int.MinValue.
    /// </summary>
    public static bool TryToInt32(ReadOnlySpan<char> text, out int value) =>
        Narrow(TryParseNumber(text, out long n, int.MaxValue, int.MinValue), n, out value);

    public static bool TryToInt64(ReadOnlySpan<char> text, out long value) =>
        TryParseNumber(text, out value, long.MaxValue, long.MinValue);

    public static bool TryToUInt8(ReadOnlySpan<char> text, out byte value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, byte.MaxValue), n, out value);

    public static bool TryToUInt16(ReadOnlySpan<char> text, out ushort value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, ushort.MaxValue), n, out value);

    public static bool TryToUInt32(ReadOnlySpan<char> text, out uint value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, uint.MaxValue), n, out value);

    public static bool TryToUInt64(ReadOnlySpan<char> text, out ulong value) =>
        TryParseUnsignedNumber(text, out value, ulong.MaxValue);

    // Explicit forms: the caller chooses the base; no prefix is recognised.
    public static bool TryToInt8(ReadOnlySpan<char> text, bool isHex, out sbyte value) =>
        Narrow(TryParseNumber(text, out long n, isHex, sbyte.MaxValue, sbyte.MinValue), n, out value);

    public static bool TryToInt16(ReadOnlySpan<char> text, bool isHex, out short value) =>
        Narrow(TryParseNumber(text, out long n, isHex, short.MaxValue, short.MinValue), n, out value);

    /// <summary>
    /// With isHex true, "FF" gives 255 but "0xFF" fails at the "x".
    /// </summary>
    public static bool TryToInt32(ReadOnlySpan<char> text, bool isHex, out int value) =>
        Narrow(TryParseNumber(text, out long n, isHex, int.MaxValue, int.MinValue), n, out value);

    public static bool TryToInt64(ReadOnlySpan<char> text, bool isHex, out long value) =>
        TryParseNumber(text, out value, isHex, long.MaxValue, long.MinValue);

    /// <summary>
    /// No sign is taken, so even "-0" fails: the digit loop rejects the "-".
    /// </summary>
    public static bool TryToUInt8(ReadOnlySpan<char> text, bool isHex, out byte value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, isHex, byte.MaxValue), n, out value);

    public static bool TryToUInt16(ReadOnlySpan<char> text, bool isHex, out ushort value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, isHex, ushort.MaxValue), n, out value);

    public static bool TryToUInt32(ReadOnlySpan<char> text, bool isHex, out uint value) =>
        Narrow(TryParseUnsignedNumber(text, out ulong n, isHex, uint.MaxValue), n, out value);

    public static bool TryToUInt64(ReadOnlySpan<char> text, bool isHex, out ulong value) =>
        TryParseUnsignedNumber(text, out value, isHex, ulong.MaxValue);

    /// <summary>Trims, takes a leading "-", then a hexadecimal prefix, then the digits.</summary>
    internal static bool TryParseNumber(ReadOnlySpan<char> text, out long number, long max, long min)
    {
        number = 0;
        if (text.IsEmpty)
        {
            return false;
        }

        text = text.Trim();
        if (text.IsEmpty)
        {
            return false;
        }

        bool isNegative = text[0] == '-';
        if (isNegative)
        {
            text = text[1..];
        }

        // Runs after the sign is removed, because the prefix follows it. The out argument
        // overwrites text, so the digit loop gets what IsHexString hands back.
        bool isHex = IsHexString(text, out text);
        return TryParseNumber(text, out number, isNegative, isHex, max, min);
    }

    /// <summary>Trims, takes a leading "-", then digits of the base the caller chose.</summary>
    internal static bool TryParseNumber(ReadOnlySpan<char> text, out long number, bool isHex, long max, long min)
    {
        number = 0;
        if (text.IsEmpty)
        {
            return false;
        }

        text = text.Trim();
        // The emptiness test guards the index when the input was only white space; TryAccumulate
        // then rejects the empty text.
        bool isNegative = !text.IsEmpty && text[0] == '-';
        if (isNegative)
        {
            text = text[1..];
        }

        return TryParseNumber(text, out number, isNegative, isHex, max, min);
    }

    /// <summary>The signed digit loop: the exact value of the digits, failing outside [min, max].</summary>
    internal static bool TryParseNumber(ReadOnlySpan<char> text, out long number, bool isNegative, bool isHex, long max, long min)
    {
        number = 0;
        if (!TryAccumulate(text, isHex, out ulong magnitude))
        {
            return false;
        }

        if (isNegative)
        {
            // |min| computed without overflow: long.MinValue has no positive counterpart.
            ulong limit = min >= 0 ? 0 : (ulong)(-(min + 1)) + 1;
            // For sbyte the limit is 127 + 1 = 128, so "-128" passes and "-129" fails. The second
            // test can only matter for a negative max, since the negated value is never above
            // zero.
            if (magnitude > limit || (magnitude == 0 ? 0 : unchecked(-(long)magnitude)) > max)
            {
                return false;
            }

            // Wrapping subtraction gives the two's complement pattern, so a magnitude of 2^63
            // becomes long.MinValue.
            number = unchecked((long)(0UL - magnitude));
        }
        else
        {
            // The order matters: a negative max cast to ulong would be a huge bound, and the cast
            // of magnitude to long is exact only once it is known not to exceed max.
            if (max < 0 || magnitude > (ulong)max || (long)magnitude < min)
            {
                return false;
            }

            number = (long)magnitude;
        }

        return true;
    }

    /// <summary>Trims, then a hexadecimal prefix selects base 16; no sign.</summary>
    internal static bool TryParseUnsignedNumber(ReadOnlySpan<char> text, out ulong number, ulong max)
    {
        number = 0;
        if (text.IsEmpty)
        {
            return false;
        }

        text = text.Trim();
        bool isHex = IsHexString(text, out text);
        return TryParseUnsignedNumber(text, out number, isHex, max);
    }

    /// <summary>The unsigned digit loop: the exact value of the digits, failing above max.</summary>
    internal static bool TryParseUnsignedNumber(ReadOnlySpan<char> text, out ulong number, bool isHex, ulong max)
    {
        number = 0;
        // Comparing before any narrowing makes "256" fail for a byte instead of wrapping to 0.
        if (!TryAccumulate(text, isHex, out ulong value) || value > max)
        {
            return false;
        }

        number = value;
        return true;
    }

    // Reads left to right with an overflow check, which gives the same value as summing digit times place
    // value from the right but never overflows on leading zeros.
    private static bool TryAccumulate(ReadOnlySpan<char> text, bool isHex, out ulong value)
    {
        value = 0;
        // Also drops white space between a removed sign and its digits, so "- 5" reads as -5.
        text = text.Trim();
        // A lone "-" ends here and fails rather than counting as zero.
        if (text.IsEmpty)
        {
            return false;
        }

        uint radix = isHex ? 16u : 10u;
        // The largest total that can be multiplied by the radix without overflow;
        // 1844674407370955161 for decimal.
        ulong limit = ulong.MaxValue / radix;
        ulong total = 0;
        foreach (char c in text)
        {
            uint digit = DigitValue(c, isHex);
            if (digit >= radix || total > limit)
            {
                return false;
            }

            ulong shifted = total * radix;
            // Catches overflow by the last digit: 18446744073709551615 still fits, and a final 6
            // in place of the 5 fails.
            if (shifted > ulong.MaxValue - digit)
            {
                return false;
            }

            total = shifted + digit;
        }

        value = total;
        return true;
    }

    /// <summary>
    /// Accepts ASCII digits only. Anything else gives uint.MaxValue, which is above both radixes,
    /// so the caller needs a single comparison.
    /// </summary>
    private static uint DigitValue(char c, bool isHex)
    {
        if (c is >= '0' and <= '9')
        {
            return (uint)(c - '0');
        }

        if (isHex)
        {
            if (c is >= 'A' and <= 'F')
            {
                return (uint)(c - 'A' + 10);
            }

            if (c is >= 'a' and <= 'f')
            {
                return (uint)(c - 'a' + 10);
            }
        }

        return uint.MaxValue;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the parser in the first one has filled number
    /// before it is read as the second.
    /// </summary>
    private static bool Narrow<T>(bool ok, long number, out T value)
        where T : struct, System.Numerics.IBinaryInteger<T>
    {
        // Truncation loses nothing here, because the parser has already held the number to the
        // bounds of T.
        value = ok ? T.CreateTruncating(number) : T.Zero;
        return ok;
    }

    /// <summary>
    /// Picked by the ulong variable of the unsigned parser; the 64-bit methods skip Narrow, as
    /// their result already has its final width.
    /// </summary>
    private static bool Narrow<T>(bool ok, ulong number, out T value)
        where T : struct, System.Numerics.IBinaryInteger<T>
    {
        value = ok ? T.CreateTruncating(number) : T.Zero;
        return ok;
    }
}
