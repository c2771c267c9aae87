/*
 * Supplies the record structs that the lifecycle test registers, differing in layout kind, size
 * and whether they hold any payload, so that ids, reported sizes and refusals can be told apart.
 */
using System.Runtime.InteropServices;

namespace Ixen.Game.Registry.Tests;

public enum Currency : byte
{
    Gold,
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

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct StartData
{
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct DisconnectData
{
    [FieldOffset(0)]
    public Currency Reason;
}

/// <summary>
/// With no Size given, the runtime still makes an empty struct one byte long, while the registry
/// reports size 0 for it.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct LootData
{
}

/// <summary>
/// One byte for the flag, eight for Until and sixteen for the name make 25, which leaves Until
/// unaligned at offset 1.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 25)]
public struct IgnoreUpdateData
{
    [FieldOffset(0)]
    public bool Ignore;

    [FieldOffset(1)]
    public long Until;

    [FieldOffset(9)]
    public NameData Name;
}

[StructLayout(LayoutKind.Explicit, Size = 16)]
public unsafe struct NameData
{
    [FieldOffset(0)]
    public fixed byte Characters[16];
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct EmptyHolderData
{
    [FieldOffset(0)]
    public StartData Inner;
}

/// <summary>
/// Sequential layout is what gets this record refused by Define.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct SequentialData
{
    public int Value;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct AfterRefusedData
{
    [FieldOffset(0)]
    public ushort Value;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct NeverDefinedData
{
    [FieldOffset(0)]
    public ushort Value;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct OneTooManyData
{
    [FieldOffset(0)]
    public ushort Value;
}
