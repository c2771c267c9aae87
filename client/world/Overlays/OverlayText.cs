using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>Colour texts of the overlays' rich text.</summary>
public static class OverlayText
{
    /// <summary>Six upper-case hexadecimal digits RRGGBB, each channel clamped to 0..1 and rounded from ×255.</summary>
    public static void AppendHex(StringBuilder builder, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AppendChannel(builder, color.X);
        AppendChannel(builder, color.Y);
        AppendChannel(builder, color.Z);
    }

    public static string Hex(Vector4 color)
    {
        var builder = new StringBuilder(6);
        AppendHex(builder, color);
        return builder.ToString();
    }

    private static void AppendChannel(StringBuilder builder, float value)
    {
        int v = (int)Math.Round(Math.Clamp(value, 0f, 1f) * 255f);
        builder.Append(HexDigits[v >> 4]).Append(HexDigits[v & 0xF]);
    }

    private const string HexDigits = "0123456789ABCDEF";

    /// <summary>
    /// Appends a number in invariant culture through the stack: a builder's own formatting makes a string whenever
    /// the digits do not fit what is left of its current chunk.
    /// </summary>
    public static StringBuilder AppendNumber(StringBuilder builder, int value)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        return builder.Append(digits[..written]);
    }

    public static Rgba ToRgba(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The colour library, or the built-in palette before one is loaded.</summary>
    public static ColorLibrary Colors => Library.Color ?? s_default;

    private static readonly ColorLibrary s_default = new();
}
