using System.Globalization;
using System.Numerics;

namespace Brindlecraft.Common.Model;

/// <summary>
/// Conversions shared by the studio's libraries and the game model: URL-safe Base64, hexadecimal prefixes,
/// tolerant integer parsing of all eight widths and a parser for numbers with a decimal point.
/// Every Try operation gives false and 0 on failure and never throws.
/// </summary>
public static partial class CommonConvert
{
    /// <summary>Base64 with the URL-safe alphabet ("-" and "_") and no padding.</summary>
    public static string Base64UrlEncode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');
    }

    /// <summary>Decodes URL-safe Base64 with or without padding; throws <see cref="FormatException"/> on bad input.</summary>
    public static byte[] Base64UrlDecode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string standard = text.Replace('-', '+').Replace('_', '/');
        standard = (text.Length % 4) switch
        {
            3 => standard + "=",
            2 => standard + "==",
            _ => standard,
        };
        return Convert.FromBase64String(standard);
    }

    /// <summary>True when the text starts with "0x", "&amp;H" (either case) or "#"; rest is what follows the prefix, else null.</summary>
    public static bool IsHexString(string? text, out string? rest)
    {
        if (text is not null && IsHexString(text.AsSpan(), out ReadOnlySpan<char> tail))
        {
            rest = text[(text.Length - tail.Length)..];
            return true;
        }

        rest = null;
        return false;
    }

    /// <summary>True when the span starts with "0x", "&amp;H" (either case) or "#"; rest is what follows, else the whole span.</summary>
    public static bool IsHexString(ReadOnlySpan<char> text, out ReadOnlySpan<char> rest)
    {
        if (text.Length >= 2 && (text[0] == '0' && (text[1] | 0x20) == 'x' || text[0] == '&' && (text[1] | 0x20) == 'h'))
        {
            rest = text[2..];
            return true;
        }

        if (text.Length >= 1 && text[0] == '#')
        {
            rest = text[1..];
            return true;
        }

        rest = text;
        return false;
    }

    public static bool TryToInt8(string? text, out sbyte value) => TryParseText(text, out value);

    public static bool TryToInt16(string? text, out short value) => TryParseText(text, out value);

    public static bool TryToInt32(string? text, out int value) => TryParseText(text, out value);

    public static bool TryToInt64(string? text, out long value) => TryParseText(text, out value);

    public static bool TryToUInt8(string? text, out byte value) => TryParseText(text, out value);

    public static bool TryToUInt16(string? text, out ushort value) => TryParseText(text, out value);

    public static bool TryToUInt32(string? text, out uint value) => TryParseText(text, out value);

    public static bool TryToUInt64(string? text, out ulong value) => TryParseText(text, out value);

    // The invariant culture: ASCII "+" and "-" and white space, the same on every device, so stored
    // configuration and data files read alike everywhere.
    private static bool TryParseText<T>(string? text, out T value)
        where T : IBinaryInteger<T>
    {
        value = T.Zero;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        // Hexadecimal digits give the type's bit pattern, so "FF" as a signed byte is -1.
        T? result;
        bool parsed = IsHexString(text, out string? rest)
            ? T.TryParse(rest, NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out result)
            : T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
        value = parsed && result is not null ? result : T.Zero;
        return parsed;
    }
}
