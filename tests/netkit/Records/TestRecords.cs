/*
 * Declares plain value types whose sizes and field offsets are mostly spelled out, and registers
 * some of them with a DataBuilder. The shapes range from records without fields to odd offsets,
 * overlapping fields, trailing bytes and blocks of about a kilobyte. Enum fields take the width of
 * their underlying type, so changing an enum's base changes every record that holds it.
 * TestRecordChain.Define fixes the registration order, and the ids follow from it.
 */
using System.Runtime.InteropServices;
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Records;

// Record types of the tests' own. Several share their layout with a game record, because the data hash
// and the byte-order routines depend on the layout alone.
public enum TestByteEnum : byte
{
    A,
    B,
}

/// <summary>
/// With no base named the underlying type is int: 4 bytes, as in TestUIntEnum, but signed.
/// </summary>
public enum TestIntEnum
{
    A,
    B,
}

public enum TestUIntEnum : uint
{
    A,
}

public enum TestULongEnum : ulong
{
    A,
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct AcceptOfferData
{
    [FieldOffset(0)]
    public uint EntityId;

    [FieldOffset(4)]
    public byte Index;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ActivateData
{
    [FieldOffset(0)]
    public uint EntityId;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct MoveData
{
    [FieldOffset(0)]
    public ushort Direction;
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct BankPurchaseRowData
{
    [FieldOffset(0)]
    public uint EntityId;

    [FieldOffset(4)]
    public TestByteEnum CurrencyType;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct StartData
{
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct HomeStartData
{
}

/// <summary>
/// Has neither a Size nor a field, yet a value of it still takes 1 byte, as an empty struct does in
/// .NET.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct LootData
{
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct BadgeData
{
    [FieldOffset(0)]
    public TestIntEnum Type;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct AttackInputData
{
    [FieldOffset(0)]
    public Vec2 Target;
}

/// <summary>
/// Two 8-byte vectors, two ushorts and two single bytes: 8 + 8 + 2 + 2 + 1 + 1 = 22, with no gaps.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 22)]
public struct AttackOutputData
{
    [FieldOffset(0)]
    public Vec2 Coordinates;

    [FieldOffset(8)]
    public Vec2 TargetCoordinates;

    [FieldOffset(16)]
    public ushort Damage;

    [FieldOffset(18)]
    public ushort AttackReference;

    [FieldOffset(20)]
    public byte AttackIndex;

    [FieldOffset(21)]
    public TestByteEnum Flags;
}

/// <summary>
/// A char is 2 bytes, so 16 of them fill the 32.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 32)]
public unsafe struct String16
{
    [FieldOffset(0)]
    public fixed char Characters[16];
}

[StructLayout(LayoutKind.Explicit, Size = 128)]
public unsafe struct String64
{
    [FieldOffset(0)]
    public fixed char Characters[64];
}

[StructLayout(LayoutKind.Explicit, Size = 33)]
public struct Chat16Data
{
    [FieldOffset(0)]
    public TestByteEnum Type;

    /// <summary>
    /// Starts at an odd offset, so its 2-byte characters are not aligned; 1 + 32 gives the 33.
    /// </summary>
    [FieldOffset(1)]
    public String16 Message;
}

/// <summary>One byte after its text block, as the longer chat records have.</summary>
[StructLayout(LayoutKind.Explicit, Size = 130)]
public struct Chat64Data
{
    /// <summary>
    /// Counts the field bytes, 1 + 128 = 129, so it is one less than the struct's declared size of
    /// 130.
    /// </summary>
    public const int Size = 129;

    [FieldOffset(0)]
    public TestByteEnum Type;

    [FieldOffset(1)]
    public String64 Message;
}

[StructLayout(LayoutKind.Explicit, Size = 23)]
public unsafe struct QuestProgressData
{
    [FieldOffset(0)]
    public ushort QuestId;

    [FieldOffset(2)]
    public byte Index;

    /// <summary>
    /// Five 4-byte values from offset 3, at 3, 7, 11, 15 and 19, none on a multiple of 4; the last
    /// ends at 23.
    /// </summary>
    [FieldOffset(3)]
    public fixed uint Progress[5];
}

[StructLayout(LayoutKind.Explicit, Size = 19)]
public unsafe struct BlessingsData
{
    [FieldOffset(0)]
    public byte Count;

    [FieldOffset(1)]
    public fixed byte Types[9];

    [FieldOffset(10)]
    public fixed byte Levels[9];
}

/// <summary>An Int2 whose reserved bytes carry another field, as the map-info record does.</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct OverlapData
{
    [FieldOffset(0)]
    public ushort Id;

    [FieldOffset(2)]
    public Int2 MapSize;

    /// <summary>
    /// Lies 8 bytes into MapSize, so set it after MapSize: assigning the whole Int2 later can
    /// overwrite it.
    /// </summary>
    [FieldOffset(10)]
    public TestUIntEnum Flags;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct StatusEffectsData
{
    [FieldOffset(0)]
    public TestULongEnum Effects;
}

/// <summary>
/// Matches FloatThenUInt in size, offsets and field names; only the order of the field types tells
/// the two apart.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct UIntThenFloat
{
    [FieldOffset(0)]
    public uint A;

    [FieldOffset(4)]
    public float B;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct FloatThenUInt
{
    [FieldOffset(0)]
    public float A;

    [FieldOffset(4)]
    public uint B;
}

/// <summary>
/// The offsets leave 8 bytes each for the nint and the pointer, which fill them in a 64-bit
/// process: 16 + 8 + 8 = 32.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 32)]
public unsafe struct WideKindsData
{
    [FieldOffset(0)]
    public decimal Amount;

    [FieldOffset(16)]
    public nint Native;

    [FieldOffset(24)]
    public byte* Pointer;
}

/// <summary>Placed by the runtime: 1 byte, 3 bytes of padding, then an int.</summary>
public struct SequentialData
{
    public byte A;
    public int B;
}

/// <summary>
/// Its one field is a struct without fields, so code walking the fields finds a member but no
/// primitive value inside.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct EmptyHolder
{
    [FieldOffset(0)]
    public StartData Inner;
}

/// <summary>
/// The buffer ends at 1025, leaving one trailing byte that no field covers.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 1026)]
public unsafe struct LargeData
{
    [FieldOffset(0)]
    public fixed byte Bytes[1025];
}

/// <summary>
/// One byte shorter than Block980Data, and registered just before it.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 979)]
public unsafe struct Block979Data
{
    [FieldOffset(0)]
    public fixed byte Bytes[979];
}

[StructLayout(LayoutKind.Explicit, Size = 980)]
public unsafe struct Block980Data
{
    [FieldOffset(0)]
    public fixed byte Bytes[980];
}

/// <summary>
/// Every test of this assembly that registers record types does so through this one chain, so that the
/// process-wide ids always equal the chain positions, whichever test runs first.
/// </summary>
public static class TestRecordChain
{
    /// <summary>
    /// Add new records at the end: inserting or moving one shifts the id of each record after it.
    /// StartData and HomeStartData have the same layout but hold separate places.
    /// </summary>
    public static DataBuilder Define(DataBuilder builder) => builder
        .Define<ActivateData>()
        .Define<HomeStartData>()
        .Define<AcceptOfferData>()
        .Define<MoveData>()
        .Define<StartData>()
        .Define<BadgeData>()
        .Define<Chat64Data>()
        .Define<Block979Data>()
        .Define<Block980Data>();
}
