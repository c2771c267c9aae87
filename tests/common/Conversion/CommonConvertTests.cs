/*
 * Checks conversions between text and values: URL-safe Base64, hexadecimal prefixes, integers of
 * each width, and decimal-point numbers. Integers have three forms with different rules: one takes
 * a string, one a span, and one a span with the base chosen by the caller. The argument's type
 * picks between the first two, so passing a string where a span is meant tests the wrong form.
 * Failed number parses must return false and leave 0 in the out parameter.
 */
using System.Globalization;
using Brindlecraft.Common.Model;

namespace Brindlecraft.Common.Tests.Conversion;

public class CommonConvertTests
{
    /// <summary>
    /// The URL alphabet has - and _ for values 62 and 63, and padding is left off. FB FF splits
    /// into the six-bit groups 62, 63 and 60, the last filled up with two zero bits, which gives
    /// "-_8".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFB, 0xFF }, "-_8")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x66 }, "Zg")]
    [InlineData(new byte[] { 0x66, 0x6F, 0x6F }, "Zm9v")]
    [InlineData(new byte[] { 0xFF, 0xEF, 0xBE }, "_---")]
    public void Base64_url_round_trips(byte[] bytes, string text)
    {
        Assert.Equal(text, CommonConvert.Base64UrlEncode(bytes));
        Assert.Equal(bytes, CommonConvert.Base64UrlDecode(text));
    }

    /// <summary>
    /// Five characters leave one over after a group of four, and its six bits cannot fill a byte.
    /// Padding is refused just like a foreign character.
    /// </summary>
    [Theory]
    [InlineData("Zm9vY")]      // remainder 1
    [InlineData("Zm9v*")]
    [InlineData("Zm9v=")]
    public void Base64_url_decode_refuses_bad_input(string text)
    {
        Assert.Throws<FormatException>(() => CommonConvert.Base64UrlDecode(text));
    }

    /// <summary>
    /// Null is not treated as empty: an empty array encodes to an empty string, but null throws.
    /// </summary>
    [Fact]
    public void Base64_url_refuses_null()
    {
        Assert.Throws<ArgumentNullException>(() => CommonConvert.Base64UrlDecode(null!));
        Assert.Throws<ArgumentNullException>(() => CommonConvert.Base64UrlEncode(null!));
    }

    /// <summary>
    /// The prefix must be the very first thing in the text, so a leading space hides it. A prefix
    /// with nothing after it still counts and leaves an empty rest.
    /// </summary>
    [Theory]
    [InlineData("0x1F", true, "1F")]
    [InlineData("0X1F", true, "1F")]
    [InlineData("&h1F", true, "1F")]
    [InlineData("&H", true, "")]
    [InlineData("#FF00FF", true, "FF00FF")]
    [InlineData(" 0x1F", false, null)]
    [InlineData("1F", false, null)]
    [InlineData("0", false, null)]
    [InlineData("", false, null)]
    public void Is_hex_string_finds_the_prefix(string text, bool expected, string? rest)
    {
        Assert.Equal(expected, CommonConvert.IsHexString(text, out string? textRest));
        Assert.Equal(rest, textRest);
        Assert.Equal(expected, CommonConvert.IsHexString(text.AsSpan(), out ReadOnlySpan<char> spanRest));
        // Without a prefix the string form gives null for the rest, while the span form hands back
        // the whole text.
        Assert.Equal(rest ?? text, spanRest.ToString());
    }

    /// <summary>
    /// In this form hexadecimal digits are the bit pattern of the width, so 0xFF is -1 as Int8 and
    /// 255 as UInt8, and leading zeros do no harm. No sign may go with a prefix. Spaces are allowed
    /// around a decimal number and after a prefix, but not before one. Compare SpanCases, where
    /// several of the same texts give other results.
    /// </summary>
    public static TheoryData<string?, string, bool, long> TextCases() => new()
    {
        { "+12", "Int32", true, 12 },
        { " -12 ", "Int32", true, -12 },
        { "-0x10", "Int32", false, 0 },
        { "0xFF", "Int8", true, -1 },
        { "0xFF", "UInt8", true, 255 },
        { "0x1FF", "Int8", false, 0 },
        { "0x00FF", "Int8", true, -1 },
        { "#FFFFFFFF", "Int32", true, -1 },
        { "&H 7F ", "Int8", true, 127 },
        { "0x-1", "Int32", false, 0 },
        { " 0x10", "Int32", false, 0 },
        { "128", "Int8", false, 0 },
        { "-128", "Int8", true, -128 },
        { "1,000", "Int32", false, 0 },
        { "1.0", "Int32", false, 0 },
        { "1e3", "Int32", false, 0 },
        { null, "Int32", false, 0 },
        { "", "Int32", false, 0 },
        { "   ", "Int64", false, 0 },
        { "65535", "UInt16", true, 65535 },
        { "-1", "UInt16", false, 0 },
        { "-32768", "Int16", true, -32768 },
        { "4294967295", "UInt32", true, 4294967295 },
        { "-9223372036854775808", "Int64", true, long.MinValue },
        { "0xFFFFFFFFFFFFFFFF", "Int64", true, -1 },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_form_parses_each_width(string? text, string width, bool ok, long expected)
    {
        // The text form must read alike whatever the device's culture.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish number signs and separators differ from the invariant ones. The switch is
            // made inside the try so that the finally block restores the culture even when a parse
            // throws or the assertion fails; otherwise it could leak into later tests.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            (bool parsed, long value) = width switch
            {
                "Int8" => (CommonConvert.TryToInt8(text, out sbyte v), v),
                "Int16" => (CommonConvert.TryToInt16(text, out short v), v),
                "Int32" => (CommonConvert.TryToInt32(text, out int v), v),
                "Int64" => (CommonConvert.TryToInt64(text, out long v), v),
                "UInt8" => (CommonConvert.TryToUInt8(text, out byte v), v),
                "UInt16" => (CommonConvert.TryToUInt16(text, out ushort v), v),
                "UInt32" => (CommonConvert.TryToUInt32(text, out uint v), (long)v),
                _ => throw new ArgumentException(width),
            };
            Assert.Equal((ok, expected), (parsed, value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Kept apart from the table above because its expected values are of type long, which cannot
    /// hold the largest ulong.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", true, ulong.MaxValue)]
    [InlineData("0xFFFFFFFFFFFFFFFF", true, ulong.MaxValue)]
    [InlineData("18446744073709551616", false, 0UL)]
    public void Text_form_parses_the_widest_unsigned(string text, bool ok, ulong expected)
    {
        Assert.Equal(ok, CommonConvert.TryToUInt64(text, out ulong value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Here hexadecimal digits are a magnitude with an optional minus before the prefix, not a bit
    /// pattern. So 0xFF is 255 and too big for Int8, and 0x80000000 fails for Int32 while
    /// -0x80000000 is int.MinValue. A plus sign is refused, outer spaces are trimmed, and leading
    /// zeros do not count towards the length.
    /// </summary>
    public static TheoryData<string, string, bool, long> SpanCases() => new()
    {
        { "-0x10", "Int32", true, -16 },
        { "+12", "Int32", false, 0 },
        { "0xFF", "Int8", false, 0 },
        { "0xFF", "UInt8", true, 255 },
        { "#FF00FF", "UInt32", true, 0xFF00FF },
        { "FF00FF", "UInt32", false, 0 },
        { "  42  ", "Int32", true, 42 },
        { "  42  ", "UInt16", true, 42 },
        { "", "Int32", false, 0 },
        { "    ", "Int32", false, 0 },
        { "-", "Int32", false, 0 },
        { "-0x", "Int32", false, 0 },
        { "0x", "UInt32", false, 0 },
        { "-9223372036854775808", "Int64", true, long.MinValue },
        { "9223372036854775808", "Int64", false, 0 },
        { "-9223372036854775809", "Int64", false, 0 },
        { "-128", "Int8", true, -128 },
        { "-129", "Int8", false, 0 },
        { "32767", "Int16", true, 32767 },
        { "-1", "UInt32", false, 0 },
        { "4294967295", "UInt32", true, 4294967295 },
        { "0x100000000", "UInt32", false, 0 },
        { "0x7FFFFFFF", "Int32", true, int.MaxValue },
        { "0x80000000", "Int32", false, 0 },
        { "-0x80000000", "Int32", true, int.MinValue },
        { "1 2", "Int32", false, 0 },
        { "12a", "Int32", false, 0 },
        { "000000000000000000000000001", "Int8", true, 1 },
        { "-0", "Int16", true, 0 },
    };

    [Theory]
    [MemberData(nameof(SpanCases))]
    public void Span_form_parses_each_width(string text, string width, bool ok, long expected)
    {
        // The conversion to a span selects the span overloads below; passing the string itself
        // would call the text form.
        ReadOnlySpan<char> span = text;
        (bool parsed, long value) = width switch
        {
            "Int8" => (CommonConvert.TryToInt8(span, out sbyte v), v),
            "Int16" => (CommonConvert.TryToInt16(span, out short v), v),
            "Int32" => (CommonConvert.TryToInt32(span, out int v), v),
            "Int64" => (CommonConvert.TryToInt64(span, out long v), v),
            "UInt8" => (CommonConvert.TryToUInt8(span, out byte v), v),
            "UInt16" => (CommonConvert.TryToUInt16(span, out ushort v), v),
            "UInt32" => (CommonConvert.TryToUInt32(span, out uint v), (long)v),
            _ => throw new ArgumentException(width),
        };
        Assert.Equal((ok, expected), (parsed, value));
    }

    /// <summary>
    /// The last row has 20 digits like the largest value but is one greater, so counting digits is
    /// not enough and the overflow itself must be caught.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", true, ulong.MaxValue)]
    [InlineData("184467440737095516150", false, 0UL)]          // 21 digits
    [InlineData("0x1FFFFFFFFFFFFFFFF", false, 0UL)]            // 17 hexadecimal digits
    [InlineData("0xFFFFFFFFFFFFFFFF", true, ulong.MaxValue)]
    [InlineData("0000000000000000000000001", true, 1UL)]       // twenty-four 0 digits
    [InlineData("18446744073709551616", false, 0UL)]
    public void Span_form_parses_the_widest_unsigned(string text, bool ok, ulong expected)
    {
        Assert.Equal(ok, CommonConvert.TryToUInt64(text.AsSpan(), out ulong value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The caller states the base, so a prefix is just a bad character here and "10" with isHex is
    /// 16. A minus and outer spaces are accepted, a plus is not. The same rows run through both
    /// widths, as each value fits in an Int32.
    /// </summary>
    [Theory]
    [InlineData("10", true, true, 16)]
    [InlineData("1F", false, false, 0)]
    [InlineData("1f", true, true, 31)]
    [InlineData("-ff", true, true, -255)]
    [InlineData("#FF", true, false, 0)]
    [InlineData("0x10", true, false, 0)]
    [InlineData(" -42 ", false, true, -42)]
    [InlineData("+42", false, false, 0)]
    [InlineData("-", false, false, 0)]
    [InlineData("", true, false, 0)]
    public void Explicit_form_takes_the_callers_base(string text, bool isHex, bool ok, long expected)
    {
        Assert.Equal(ok, CommonConvert.TryToInt32(text.AsSpan(), isHex, out int value));
        Assert.Equal(expected, value);
        Assert.Equal(ok, CommonConvert.TryToInt64(text.AsSpan(), isHex, out long wide));
        Assert.Equal(expected, wide);
    }

    [Fact]
    public void Explicit_form_fails_outside_the_width()
    {
        // Hexadecimal 80000000 is 2147483648, one more than an Int32 holds, but it fits in an
        // Int64.
        Assert.False(CommonConvert.TryToInt32("80000000".AsSpan(), true, out int narrow));
        Assert.Equal(0, narrow);
        Assert.True(CommonConvert.TryToInt64("80000000".AsSpan(), true, out long wide));
        Assert.Equal(0x80000000L, wide);
        // The negative side reaches one further: -8001 is -32769 and fails, while -8000 is exactly
        // short.MinValue.
        Assert.False(CommonConvert.TryToInt16("-8001".AsSpan(), true, out short small));
        Assert.Equal(0, small);
        Assert.True(CommonConvert.TryToInt16("-8000".AsSpan(), true, out small));
        Assert.Equal(short.MinValue, small);
    }

    /// <summary>
    /// Hexadecimal 100 is 256, the first value past a byte.
    /// </summary>
    [Theory]
    [InlineData("FF", true, true, 255)]
    [InlineData("100", true, false, 0)]
    [InlineData("-1", false, false, 0)]
    [InlineData("255", false, true, 255)]
    public void Explicit_unsigned_form_takes_no_sign(string text, bool isHex, bool ok, byte expected)
    {
        Assert.Equal(ok, CommonConvert.TryToUInt8(text.AsSpan(), isHex, out byte value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A prefix governs only the whole part: 0x10.5 is 16 plus 0.5. Zeros after the point carry
    /// weight, so 1.05 must not become 1.5, and the minus in -0.5 must survive a whole part of 0.
    /// Either side of the point may be empty, even both, but a minus needs a digit before the
    /// point. The last two rows show a limit on the fraction's length: the longer one is refused
    /// although its value is just 1.
    /// </summary>
    [Theory]
    [InlineData("3.25", true, 3.25f)]
    [InlineData("-3.25", true, -3.25f)]
    [InlineData("-0.5", true, -0.5f)]
    [InlineData(".5", true, 0.5f)]
    [InlineData("1.05", true, 1.05f)]
    [InlineData("0x10.5", true, 16.5f)]
    [InlineData("-0x10.5", true, -16.5f)]
    [InlineData("5.", true, 5f)]
    [InlineData(".", true, 0f)]
    [InlineData("42", true, 42f)]
    [InlineData("-7", true, -7f)]
    [InlineData(" 2.5 ", true, 2.5f)]
    [InlineData("1.0x5", false, 0f)]
    [InlineData("1. 0x5", false, 0f)]
    [InlineData("1.5e3", false, 0f)]
    [InlineData("-.5", false, 0f)]
    [InlineData("+1.5", false, 0f)]
    [InlineData("1.-5", false, 0f)]
    [InlineData("1.2.3", false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData("1.00000000000000000000", false, 0f)]
    [InlineData("1.0000000000000000000", true, 1f)]
    public void Try_to_float_reads_a_decimal_point_number(string text, bool ok, float expected)
    {
        Assert.Equal(ok, CommonConvert.TryToFloat(text.AsSpan(), out float value));
        // No tolerance is allowed, so 1.05 must come out as the very float that the literal stands
        // for.
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Zero counts as one digit. The two long rows stand on either side of the step from 19 to 20
    /// digits, the most a ulong can have.
    /// </summary>
    [Theory]
    [InlineData(0UL, 1)]
    [InlineData(9UL, 1)]
    [InlineData(10UL, 2)]
    [InlineData(999UL, 3)]
    [InlineData(9999999999999999999UL, 19)]
    [InlineData(10000000000000000000UL, 20)]
    [InlineData(ulong.MaxValue, 20)]
    public void Fraction_to_digits_counts_decimal_digits(ulong value, int digits)
    {
        Assert.Equal(digits, CommonConvert.FractionToDigits(value));
    }

    /// <summary>
    /// The result is ten to the power of digits minus one, so 2 gives 10. Counts outside 1 to 20
    /// are clamped: -3 acts as 1 and 25 as 20.
    /// </summary>
    [Theory]
    [InlineData(-3, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 10f)]
    [InlineData(20, 1e19f)]
    [InlineData(25, 1e19f)]
    public void Digits_to_scalar_is_the_power_of_ten_below(int digits, float expected)
    {
        Assert.Equal(expected, CommonConvert.DigitsToScalar(digits));
    }
}
