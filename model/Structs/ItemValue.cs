using System.Globalization;
using System.Runtime.InteropServices;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs;

/// <summary>An item stack: an object type number (0 for an empty slot) and its count. 10 bytes on the wire.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct ItemValue : IEquatable<ItemValue>, IParsable
{
    public const int Size = 10;

    public static readonly ItemValue Empty;

    [FieldOffset(0)]
    private ushort _type;

    [FieldOffset(2)]
    private long _count;

    public ItemValue(ushort type, long count)
    {
        _type = type;
        _count = count;
    }

    public ushort Type
    {
        readonly get => _type;
        set => _type = value;
    }

    public long Count
    {
        readonly get => _count;
        set => _count = value;
    }

    /// <summary>An empty slot has type 0, whatever its count holds.</summary>
    public readonly bool IsEmpty => _type == 0;

    /// <summary>The compact form: the node's own value is the type, and the stack holds one.</summary>
    public void FromValue(IDataNode node)
    {
        _type = node.ValueUShort() ?? 0;
        _count = 1;
    }

    /// <summary>"Type" (0 when missing) and "Count" (1 when missing); data files hold counts up to 65535.</summary>
    public void Parse(IDataNode node)
    {
        _type = node.ValueUShort("Type") ?? 0;
        _count = node.ValueUShort("Count") ?? 1;
    }

    public static bool operator ==(ItemValue left, ItemValue right) => left.Equals(right);

    public static bool operator !=(ItemValue left, ItemValue right) => !left.Equals(right);

    public readonly bool Equals(ItemValue other) => _type == other._type && _count == other._count;

    public override readonly bool Equals(object? obj) => obj is ItemValue other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_type, _count);

    /// <summary>"type x count" with invariant digits and sign, whatever the thread's culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_type} x {_count}");
}
