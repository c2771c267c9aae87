/*
 * Turns document text into typed values, with a false return instead of an exception when the text
 * is refused. Integers go to CommonConvert, while the other kinds are parsed here; the float and
 * double parsers also refuse results that are not finite. Enumerations pass through EnumText,
 * which builds one name table per enumeration type on first use and only reads it afterwards.
 * Values travel there as raw bits in a ulong, so one path serves all underlying widths.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Brindlecraft.Common.Model;

namespace Quarn.Model.Serialization.Abstract;

/// <summary>
/// The accepted text of each value kind in content documents. Every parser answers false for a text it does not
/// accept; none of them throws.
/// </summary>
public static class ValueText
{
    /// <summary>Decimal point ".", "," as group separator, optional leading or trailing sign, no exponent.</summary>
    public const NumberStyles NumberStyle = NumberStyles.Number;

    /// <summary>Optional leading sign, group separators, decimal point and exponent; no trailing sign.</summary>
    public const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>8 pixels make one world unit.</summary>
    public const float PixelScale = 0.125f;

    public static bool TryParseSByte(string? text, out sbyte value) => CommonConvert.TryToInt8(text, out value);

    public static bool TryParseShort(string? text, out short value) => CommonConvert.TryToInt16(text, out value);

    public static bool TryParseInt(string? text, out int value) => CommonConvert.TryToInt32(text, out value);

    public static bool TryParseLong(string? text, out long value) => CommonConvert.TryToInt64(text, out value);

    public static bool TryParseByte(string? text, out byte value) => CommonConvert.TryToUInt8(text, out value);

    public static bool TryParseUShort(string? text, out ushort value) => CommonConvert.TryToUInt16(text, out value);

    public static bool TryParseUInt(string? text, out uint value) => CommonConvert.TryToUInt32(text, out value);

    public static bool TryParseULong(string? text, out ulong value) => CommonConvert.TryToUInt64(text, out value);

    /// <summary>"true" or "false" in any letter case, white space around allowed.</summary>
    public static bool TryParseBool(string? text, out bool value)
    {
        // A null text becomes an empty span here, which matches neither word and is refused like
        // any other text.
        ReadOnlySpan<char> trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }

        // The value is false both for "false" and for a refused text; only the return value tells
        // them apart.
        value = false;
        return trimmed.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Exactly one character, nothing around it.</summary>
    public static bool TryParseChar(string? text, out char value)
    {
        if (text is { Length: 1 })
        {
            value = text[0];
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>
    /// A decimal integer of the underlying width (named or not) when the trimmed text starts like a number,
    /// otherwise member names separated by "," matched ignoring letter case and combined by bitwise or.
    /// </summary>
    public static bool TryParseEnum<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        ReadOnlySpan<char> trimmed = text.AsSpan().Trim();
        if (trimmed.IsEmpty)
        {
            return false;
        }

        char first = trimmed[0];
        // A failed number falls through to the names instead of ending the parse. For a byte
        // enumeration "300" is out of range, is then looked up as a name and is refused there.
        if ((char.IsAsciiDigit(first) || first == '-' || first == '+') && EnumText<T>.TryParseNumber(trimmed, out value))
        {
            return true;
        }

        return EnumText<T>.TryParseNames(trimmed, out value);
    }

    /// <summary>
    /// The caller's culture decides which characters are the decimal point and group separator.
    /// This style takes "5-" but refuses "1e3"; TryParseFloat does the reverse.
    /// </summary>
    public static bool TryParseNumber(string? text, IFormatProvider culture, out float value)
    {
        // On modern .NET a number too large for the type parses successfully as infinity, so the
        // finite check is what refuses it, along with NaN. The reset below keeps such a result
        // from reaching the caller.
        if (float.TryParse(text, NumberStyle, culture, out value) && float.IsFinite(value))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    public static bool TryParseNumber(string? text, IFormatProvider culture, out double value)
    {
        if (double.TryParse(text, NumberStyle, culture, out value) && double.IsFinite(value))
        {
            return true;
        }

        value = 0d;
        return false;
    }

    /// <summary>
    /// Decimal has no infinity or NaN, and TryParse itself answers false on overflow, so no finite
    /// check is needed.
    /// </summary>
    public static bool TryParseNumber(string? text, IFormatProvider culture, out decimal value)
        => decimal.TryParse(text, NumberStyle, culture, out value);

    public static bool TryParseFloat(string? text, IFormatProvider culture, out float value)
    {
        if (float.TryParse(text, FloatStyle, culture, out value) && float.IsFinite(value))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    public static bool TryParseFloat(string? text, IFormatProvider culture, out double value)
    {
        if (double.TryParse(text, FloatStyle, culture, out value) && double.IsFinite(value))
        {
            return true;
        }

        value = 0d;
        return false;
    }

    /// <summary>
    /// A number-style float in the invariant culture, optionally followed by "p" or "P" (pixels, scaled by 1/8).
    /// </summary>
    public static bool TryParsePixel(string? text, out float value)
    {
        value = 0f;
        if (text is null)
        {
            return false;
        }

        ReadOnlySpan<char> digits = text;
        // Only the very last character counts as the suffix: "8p" gives 8 × 0.125 = 1, and "8 p"
        // does too because the style allows trailing white space, but "8p " is refused. A lone "p"
        // leaves no digits and fails below.
        bool pixels = digits.Length > 0 && (digits[^1] == 'p' || digits[^1] == 'P');
        if (pixels)
        {
            digits = digits[..^1];
        }

        if (!float.TryParse(digits, NumberStyle, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number))
        {
            return false;
        }

        value = pixels ? number * PixelScale : number;
        return true;
    }
}

/// <summary>Member names and width of one enumeration, built once per type.</summary>
internal static class EnumText<T> where T : struct, Enum
{
    private static readonly Dictionary<string, ulong> s_names = BuildNames();
    /// <summary>
    /// Static fields are initialized in textual order, so this must stay below s_names. The span
    /// lookup finds a name without allocating a string and relies on the dictionary's comparer
    /// supporting spans.
    /// </summary>
    private static readonly Dictionary<string, ulong>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        s_names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// GetTypeCode reports the underlying type of an enumeration, which selects the signed or
    /// unsigned range check.
    /// </summary>
    private static readonly bool s_signed = Type.GetTypeCode(typeof(T)) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;

    /// <summary>
    /// Checks only that the number fits the underlying width, not that a member has that value, so
    /// an unnamed value is accepted.
    /// </summary>
    public static bool TryParseNumber(ReadOnlySpan<char> text, out T value)
    {
        value = default;
        int size = Unsafe.SizeOf<T>();
        if (s_signed)
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
            {
                return false;
            }

            // For one byte this gives max = (1 << 7) - 1 = 127 and min = -128.
            long max = size == 8 ? long.MaxValue : (1L << (size * 8 - 1)) - 1;
            long min = -max - 1;
            if (number < min || number > max)
            {
                return false;
            }

            value = FromBits(unchecked((ulong)number));
            return true;
        }

        // The sign is allowed so that "+5" works; "-5" is still refused because the result is
        // unsigned.
        if (!ulong.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ulong unsignedNumber))
        {
            return false;
        }

        // Eight bytes need their own case: a shift of a ulong by 64 counts as a shift by 0, which
        // would make the limit 0.
        ulong unsignedMax = size == 8 ? ulong.MaxValue : (1UL << (size * 8)) - 1;
        if (unsignedNumber > unsignedMax)
        {
            return false;
        }

        value = FromBits(unsignedNumber);
        return true;
    }

    public static bool TryParseNames(ReadOnlySpan<char> text, out T value)
    {
        value = default;
        ulong bits = 0;
        // One unknown part refuses the whole text, and so does an empty one, as after the comma in
        // "A,". Members with values 1 and 4 combine to 5.
        foreach (Range range in text.Split(','))
        {
            if (!s_lookup.TryGetValue(text[range].Trim(), out ulong member))
            {
                return false;
            }

            bits |= member;
        }

        value = FromBits(bits);
        return true;
    }

    private static Dictionary<string, ulong> BuildNames()
    {
        var names = new Dictionary<string, ulong>(StringComparer.OrdinalIgnoreCase);
        // Names and values come in the same order, so members sharing a value (Count and Stealth) keep both names.
        string[] memberNames = Enum.GetNames<T>();
        T[] values = Enum.GetValues<T>();
        for (int i = 0; i < memberNames.Length; i++)
        {
            // Assigning through the indexer lets names that differ only in letter case share one
            // entry, the later one winning, where Add would throw.
            names[memberNames[i]] = ToBits(values[i]);
        }

        return names;
    }

    /// <summary>
    /// Reads exactly the enumeration's own width and fills the rest with zeros, so an sbyte member
    /// of -1 becomes 255, not a sign-extended value. FromBits restores -1 from the low byte.
    /// </summary>
    private static ulong ToBits(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    /// <summary>
    /// Narrowing before reinterpreting picks the low bits whatever the machine's byte order, and
    /// drops the upper sign bits a negative number brings from TryParseNumber.
    /// </summary>
    private static T FromBits(ulong bits)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = unchecked((byte)bits);
                return Unsafe.As<byte, T>(ref b);
            case 2:
                ushort s = unchecked((ushort)bits);
                return Unsafe.As<ushort, T>(ref s);
            case 4:
                uint i = unchecked((uint)bits);
                return Unsafe.As<uint, T>(ref i);
            default:
                return Unsafe.As<ulong, T>(ref bits);
        }
    }
}
