/*
 * Packs one map cell into a fixed layout, with the two-byte type numbers at offsets 0, 2 and 4 and
 * the darkness byte at 6. With no padding between them, tiles in an array start 7 bytes apart, so
 * tile 3 begins at byte 21. The constructor and properties store values without checking them, and
 * equality compares all four fields.
 */
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>One cell's content: ground, object and ceiling type numbers (0 for none) and its darkness. 7 bytes.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct Tile : IEquatable<Tile>
{
    public const int Size = 7;

    [FieldOffset(0)]
    private ushort _groundType;

    [FieldOffset(2)]
    private ushort _objectType;

    [FieldOffset(4)]
    private ushort _ceilingType;

    /// <summary>
    /// The last byte of the layout: offset 6 plus one byte gives Size, so a further field would
    /// need Size raised.
    /// </summary>
    [FieldOffset(6)]
    private byte _darkness;

    public Tile(ushort groundType, ushort objectType, ushort ceilingType, byte darkness)
    {
        _groundType = groundType;
        _objectType = objectType;
        _ceilingType = ceilingType;
        _darkness = darkness;
    }

    public ushort GroundType
    {
        readonly get => _groundType;
        set => _groundType = value;
    }

    public ushort ObjectType
    {
        readonly get => _objectType;
        set => _objectType = value;
    }

    public ushort CeilingType
    {
        readonly get => _ceilingType;
        set => _ceilingType = value;
    }

    public byte Darkness
    {
        readonly get => _darkness;
        set => _darkness = value;
    }

    public static bool operator ==(Tile left, Tile right) => left.Equals(right);

    public static bool operator !=(Tile left, Tile right) => !left.Equals(right);

    public readonly bool Equals(Tile other) =>
        _groundType == other._groundType && _objectType == other._objectType
        && _ceilingType == other._ceilingType && _darkness == other._darkness;

    public override readonly bool Equals(object? obj) => obj is Tile other && Equals(other);

    /// <summary>
    /// Combines the four fields that Equals compares, so equal tiles hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_groundType, _objectType, _ceilingType, _darkness);
}
