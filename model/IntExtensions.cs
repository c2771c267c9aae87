using System.Globalization;

namespace Quarn.Model;

/// <summary>
/// "0x" and the lower-case hexadecimal digits without leading zeros. Signed values are widened with their sign first,
/// so any negative value gives sixteen digits.
/// </summary>
public static class IntExtensions
{
    public static string ToHexString(this sbyte value) => Format(unchecked((ulong)(long)value));

    public static string ToHexString(this short value) => Format(unchecked((ulong)(long)value));

    public static string ToHexString(this int value) => Format(unchecked((ulong)(long)value));

    public static string ToHexString(this long value) => Format(unchecked((ulong)value));

    public static string ToHexString(this byte value) => Format(value);

    public static string ToHexString(this ushort value) => Format(value);

    public static string ToHexString(this uint value) => Format(value);

    public static string ToHexString(this ulong value) => Format(value);

    private static string Format(ulong bits) => string.Create(CultureInfo.InvariantCulture, $"0x{bits:x}");
}
