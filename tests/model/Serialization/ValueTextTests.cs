/*
 * Fixes which texts the scalar parsers accept and what they yield, from integers and booleans to
 * enumerations, floats and pixel values. Most tests fold the Try pattern into one nullable column:
 * the parsed value on success, null on refusal. The rules differ between parsers in trimming,
 * exponents and signs, so a change to one should be checked against its own table.
 */
using System.Globalization;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Tests.Serialization;

public class ValueTextTests
{
    /// <summary>
    /// The prefixes 0x, # and &amp;H mark hexadecimal in either case. Hex digits are a 32-bit
    /// pattern, so 0xFFFFFFFF is -1, and a ninth digit that does not fit is refused. Spaces may
    /// surround a decimal number, but a hex text allows them just at its end, because the prefix
    /// must come first; a sign before the prefix fails too.
    /// </summary>
    [Theory]
    [InlineData("0x1F", 31)]
    [InlineData("#1f", 31)]
    [InlineData("&H1f", 31)]
    [InlineData("0X1F ", 31)]
    [InlineData("+7", 7)]
    [InlineData("  -12  ", -12)]
    [InlineData("0xFFFFFFFF", -1)]
    [InlineData(" 0x10", null)]
    [InlineData("1,000", null)]
    [InlineData("1.0", null)]
    [InlineData("1e3", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("abc", null)]
    [InlineData("-0x10", null)]
    [InlineData("2147483648", null)]
    [InlineData("0x1FFFFFFFF", null)]
    [InlineData("99999999999999999999999999999999", null)]
    public void Int32_text_forms(string text, int? expected)
    {
        Assert.Equal(expected, ValueText.TryParseInt(text, out int value) ? value : null);
    }

    /// <summary>
    /// Hex fills the bits of the width, so &amp;hFF is -1 signed and 255 unsigned, while decimal
    /// text must lie in the type's range: 255 fits the unsigned parser alone. After a refusal the
    /// out value is 0.
    /// </summary>
    [Theory]
    [InlineData("&hFF", true, -1, true, 255)]
    [InlineData("300", false, 0, false, 0)]
    [InlineData("-128", true, -128, false, 0)]
    [InlineData("255", false, 0, true, 255)]
    public void Eight_bit_widths(string text, bool signedOk, sbyte signed, bool unsignedOk, byte unsigned)
    {
        Assert.Equal(signedOk, ValueText.TryParseSByte(text, out sbyte s));
        Assert.Equal(signed, s);
        Assert.Equal(unsignedOk, ValueText.TryParseByte(text, out byte u));
        Assert.Equal(unsigned, u);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData(" false\t", false)]
    [InlineData("False", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Boolean_text_forms(string? text, bool? expected)
    {
        Assert.Equal(expected, ValueText.TryParseBool(text, out bool value) ? value : null);
    }

    /// <summary>
    /// The text must be exactly one character and is not trimmed: a single space is a value, and "
    /// a" is refused as two characters.
    /// </summary>
    [Theory]
    [InlineData("a", 'a')]
    [InlineData(" ", ' ')]
    [InlineData("ab", null)]
    [InlineData("", null)]
    [InlineData(" a", null)]
    public void Character_text_forms(string text, char? expected)
    {
        Assert.Equal(expected, ValueText.TryParseChar(text, out char value) ? value : null);
    }

    /// <summary>
    /// Names are split at commas, trimmed and matched ignoring case, then combined: Boss 64 and
    /// Hittable 8 make 72. One unknown or empty name refuses the whole text. Numbers are decimal
    /// and must fit 32 unsigned bits, so 4294967296, -1 and hex text fail.
    /// </summary>
    [Theory]
    [InlineData("Boss, hittable", 72u)]
    [InlineData("  boss  ", 64u)]
    [InlineData("3", 3u)]
    [InlineData("+3", 3u)]
    [InlineData("1048576", 1048576u)]
    [InlineData("Walkable,Hide", 0x33u)]
    [InlineData("Boss, Flying", null)]
    [InlineData("Flying", null)]
    [InlineData("Boss,", null)]
    [InlineData("", null)]
    [InlineData("  ", null)]
    [InlineData("-1", null)]
    [InlineData("4294967296", null)]
    [InlineData("0x40", null)]
    [InlineData("3 Boss", null)]
    public void Object_flag_text_forms(string text, uint? expected)
    {
        Assert.Equal(expected, ValueText.TryParseEnum(text, out ObjectFlags value) ? (uint)value : null);
    }

    /// <summary>
    /// "Count" and "stealth" both give 33, and the largest 64-bit number must pass through without
    /// being narrowed.
    /// </summary>
    [Theory]
    [InlineData("Count", 33)]
    [InlineData("stealth", 33)]
    [InlineData("Stunned", 1)]
    [InlineData("18446744073709551615", ulong.MaxValue)]
    public void Status_effect_names_and_numbers(string text, ulong expected)
    {
        Assert.True(ValueText.TryParseEnum(text, out StatusEffects value));
        Assert.Equal(expected, (ulong)value);
    }

    /// <summary>
    /// Numbers are accepted across the int range, negative ones included; 2147483648 is one too
    /// large.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("-5", -5)]
    [InlineData("member", 2)]
    [InlineData("2147483648", null)]
    public void Signed_enumeration_keeps_unlisted_numbers(string text, int? expected)
    {
        Assert.Equal(expected, ValueText.TryParseEnum(text, out RankType value) ? (int)value : null);
    }

    [Fact]
    public void Byte_enumeration_refuses_numbers_outside_its_width()
    {
        Assert.True(ValueText.TryParseEnum("255", out ChatType max));
        Assert.Equal(255, (int)max);
        // 256 must be refused, not wrapped round to 0.
        Assert.False(ValueText.TryParseEnum("256", out ChatType _));
    }

    /// <summary>
    /// The invariant group separator is a comma, so "1,5" is 15 and not one and a half. A trailing
    /// minus is allowed and an exponent is not. A digit string beyond float's range of about 3.4e38
    /// is refused instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 15f)]
    [InlineData("1.5-", -1.5f)]
    [InlineData("-1.5", -1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("1e3", null)]
    [InlineData("1.5x", null)]
    [InlineData("", null)]
    [InlineData("1e999", null)]
    [InlineData("99999999999999999999999999999999999999999999", null)]
    public void Number_style_floats_in_the_invariant_culture(string text, float? expected)
    {
        Assert.Equal(expected, ValueText.TryParseNumber(text, CultureInfo.InvariantCulture, out float value) ? value : null);
    }

    /// <summary>
    /// The reverse of the number style: exponents are allowed and a trailing minus is not. 1e400
    /// exceeds the double range and is refused.
    /// </summary>
    [Theory]
    [InlineData("1e3", 1000d)]
    [InlineData("1.5", 1.5d)]
    [InlineData("-2.5E-1", -0.25d)]
    [InlineData("1.5-", null)]
    [InlineData("1e400", null)]
    public void Float_style_doubles(string text, double? expected)
    {
        Assert.Equal(expected, ValueText.TryParseFloat(text, CultureInfo.InvariantCulture, out double value) ? value : null);
    }

    /// <summary>
    /// The part before "p" follows the number style and is then divided by 8: "-4p" is -0.5, and
    /// "1,6p" is read as 16 and gives 2. Exactly one suffix is removed, so "16pp" fails, as does
    /// the exponent in "1e3p".
    /// </summary>
    [Theory]
    [InlineData("16p", 2f)]
    [InlineData("16P", 2f)]
    [InlineData("16", 16f)]
    [InlineData("-4p", -0.5f)]
    [InlineData("1,6p", 2f)]
    [InlineData("p", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("16pp", null)]
    [InlineData("1e3p", null)]
    public void Pixel_text_forms(string? text, float? expected)
    {
        Assert.Equal(expected, ValueText.TryParsePixel(text, out float value) ? value : null);
    }

    [Fact]
    public void Pixels_ignore_a_comma_decimal_thread_culture()
    {
        NodeFixtures.WithCulture("de-DE", () =>
        {
            // Under the German culture "12.5" would be read as 125 and give 15.625, not 1.5625.
            Assert.True(ValueText.TryParsePixel("12.5p", out float value));
            Assert.Equal(12.5f * 0.125f, value);
        });
    }
}
