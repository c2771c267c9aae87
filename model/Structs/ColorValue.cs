using System.Runtime.InteropServices;
using Brindlecraft.Common.Model;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs;

/// <summary>A colour: red, green, blue and opacity (255 opaque), one byte each, in that order.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct ColorValue : IEquatable<ColorValue>, ISerializable
{
    public const int Size = 4;

    public static readonly ColorValue Black = new(0, 0, 0, 255);
    public static readonly ColorValue Clear = new(0, 0, 0, 0);
    public static readonly ColorValue White = new(255, 255, 255, 255);

    [FieldOffset(0)]
    private byte _r;

    [FieldOffset(1)]
    private byte _g;

    [FieldOffset(2)]
    private byte _b;

    [FieldOffset(3)]
    private byte _a;

    public ColorValue(byte r, byte g, byte b, byte a)
    {
        _r = r;
        _g = g;
        _b = b;
        _a = a;
    }

    public byte R
    {
        readonly get => _r;
        set => _r = value;
    }

    public byte G
    {
        readonly get => _g;
        set => _g = value;
    }

    public byte B
    {
        readonly get => _b;
        set => _b = value;
    }

    public byte A
    {
        readonly get => _a;
        set => _a = value;
    }

    /// <summary>The colour of a number written 0xAARRGGBB.</summary>
    public static ColorValue FromUInt32(uint packed) =>
        new((byte)(packed >> 16), (byte)(packed >> 8), (byte)packed, (byte)(packed >> 24));

    /// <summary>
    /// The colour of a text such as "#FF336699" (hexadecimal after "#", "0x" or "&amp;H", else decimal), read as
    /// 0xAARRGGBB; six digits leave the opacity 0. Text that does not read gives <see cref="White"/>.
    /// </summary>
    public static ColorValue FromHex(string? text) =>
        CommonConvert.TryToUInt32(text.AsSpan(), out uint packed) ? FromUInt32(packed) : White;

    /// <summary>Each channel a + trunc((b - a) × t), keeping the low 8 bits; t is not clamped.</summary>
    public static ColorValue Lerp(ColorValue a, ColorValue b, float t) => new(
        LerpChannel(a._r, b._r, t), LerpChannel(a._g, b._g, t), LerpChannel(a._b, b._b, t), LerpChannel(a._a, b._a, t));

    public void Serialize(ISerializer serializer)
    {
        _r = serializer.Value(_r);
        _g = serializer.Value(_g);
        _b = serializer.Value(_b);
        _a = serializer.Value(_a);
    }

    public static bool operator ==(ColorValue left, ColorValue right) => left.Equals(right);

    public static bool operator !=(ColorValue left, ColorValue right) => !left.Equals(right);

    public readonly bool Equals(ColorValue other) =>
        _r == other._r && _g == other._g && _b == other._b && _a == other._a;

    public override readonly bool Equals(object? obj) => obj is ColorValue other && Equals(other);

    public override readonly int GetHashCode() => (_r << 24) | (_g << 16) | (_b << 8) | _a;

    public override readonly string ToString() => $"({_r}, {_g}, {_b}, {_a})";

    private static byte LerpChannel(byte a, byte b, float t) => unchecked((byte)(a + (int)((b - a) * t)));
}
