using System.Globalization;

namespace Ixen.Game.Shared;

/// <summary>Shared rules of the float components: hashing, integer conversion and text.</summary>
internal static class FloatBits
{
    /// <summary>The 32-bit pattern, with +0 and −0 hashing as 0 and every NaN alike.</summary>
    public static int Hash(float value)
    {
        if (value == 0f)
        {
            return 0;
        }

        return float.IsNaN(value) ? unchecked((int)0xFFC00000) : BitConverter.SingleToInt32Bits(value);
    }

    /// <summary>
    /// Truncates toward 0. A NaN or a value outside the int32 range gives <see cref="int.MinValue"/>,
    /// as the hardware conversion does; a plain cast saturates instead, which would put +∞ on the wrong tile.
    /// </summary>
    public static int ToInt32(float value)
    {
        // 2^31 is exact in float; NaN fails both comparisons.
        if (value >= -2147483648f && value < 2147483648f)
        {
            return (int)value;
        }

        return int.MinValue;
    }

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
