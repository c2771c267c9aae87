using System.Runtime.InteropServices;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Data;

// Chat lines and their tokens, the ignore list, parties, notifications and the connection's start and end.
// A chat line arrives as a group: an optional id and owner, any number of tokens, then one line record.

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct ChatIdData(long id)
{
    /// <summary>Account id of the writer of the line that follows.</summary>
    [FieldOffset(0)] public long Id = id;
}

[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct ChatTokenNameData
{
    [FieldOffset(0)] public NameData Name;

    public ChatTokenNameData(ReadOnlySpan<char> name) => Name = new NameData(name);
}

[StructLayout(LayoutKind.Explicit, Size = 32)]
public struct ChatTokenString16Data
{
    [FieldOffset(0)] public String16 Value;

    public ChatTokenString16Data(ReadOnlySpan<char> value) => Value = new String16(value);
}
[StructLayout(LayoutKind.Explicit, Size = 64)]
public struct ChatTokenString32Data
{
    [FieldOffset(0)] public String32 Value;

    public ChatTokenString32Data(ReadOnlySpan<char> value) => Value = new String32(value);
}
[StructLayout(LayoutKind.Explicit, Size = 128)]
public struct ChatTokenString64Data
{
    [FieldOffset(0)] public String64 Value;

    public ChatTokenString64Data(ReadOnlySpan<char> value) => Value = new String64(value);
}
[StructLayout(LayoutKind.Explicit, Size = 256)]
public struct ChatTokenString128Data
{
    [FieldOffset(0)] public String128 Value;

    public ChatTokenString128Data(ReadOnlySpan<char> value) => Value = new String128(value);
}
[StructLayout(LayoutKind.Explicit, Size = 512)]
public struct ChatTokenString256Data
{
    [FieldOffset(0)] public String256 Value;

    public ChatTokenString256Data(ReadOnlySpan<char> value) => Value = new String256(value);
}
[StructLayout(LayoutKind.Explicit, Size = 1024)]
public struct ChatTokenString512Data
{
    [FieldOffset(0)] public String512 Value;

    public ChatTokenString512Data(ReadOnlySpan<char> value) => Value = new String512(value);
}
[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct ChatTokenTypeData(ushort type)
{
    /// <summary>Object type whose name is inserted into the next line.</summary>
    [FieldOffset(0)] public ushort Type = type;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct DisconnectData(DisconnectReason reason)
{
    [FieldOffset(0)] public DisconnectReason Reason = reason;
}

/// <summary>A signal without payload: it declares one byte, which the layout hash counts, yet travels as its tag alone.</summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct DisconnectCancelData;

/// <summary>A signal without payload: it declares one byte, which the layout hash counts, yet travels as its tag alone.</summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct DisconnectStartData;

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct MaintenanceData(long epochUtc)
{
    /// <summary>Start of a planned maintenance in Unix seconds (UTC); negative when none is planned.</summary>
    [FieldOffset(0)] public long EpochUtc = epochUtc;

    public readonly bool IsPlanned => EpochUtc >= 0;
}

[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct PartyRequestData
{
    [FieldOffset(0)] public NameData FromName;

    public PartyRequestData(ReadOnlySpan<char> fromName) => FromName = new NameData(fromName);

    public PartyRequestData(NameData fromName) => FromName = fromName;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct ReportChatData(long id)
{
    [FieldOffset(0)] public long Id = id;
}

/// <summary>A signal without payload: it declares one byte, which the layout hash counts, yet travels as its tag alone.</summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct StartData;

/// <summary>A chat line of up to 8 units.</summary>
[StructLayout(LayoutKind.Explicit, Size = 17)]
public struct Chat8Data
{
    public const int Size = 17;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String8 Message;

    public Chat8Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String8(message);
    }
}
/// <summary>A chat line of up to 16 units.</summary>
[StructLayout(LayoutKind.Explicit, Size = 33)]
public struct Chat16Data
{
    public const int Size = 33;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String16 Message;

    public Chat16Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String16(message);
    }
}
/// <summary>A chat line of up to 32 units.</summary>
[StructLayout(LayoutKind.Explicit, Size = 65)]
public struct Chat32Data
{
    public const int Size = 65;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String32 Message;

    public Chat32Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String32(message);
    }
}
/// <summary>A chat line of up to 64 units.</summary>
/// <remarks>A last byte after the text belongs to no field and is 0, so the record takes 130 bytes.</remarks>
[StructLayout(LayoutKind.Explicit, Size = 130)]
public struct Chat64Data
{
    public const int Size = 129;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String64 Message;

    public Chat64Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String64(message);
    }
}
/// <summary>A chat line of up to 128 units.</summary>
/// <remarks>A last byte after the text belongs to no field and is 0, so the record takes 258 bytes.</remarks>
[StructLayout(LayoutKind.Explicit, Size = 258)]
public struct Chat128Data
{
    public const int Size = 257;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String128 Message;

    public Chat128Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String128(message);
    }
}
/// <summary>A chat line of up to 256 units.</summary>
/// <remarks>A last byte after the text belongs to no field and is 0, so the record takes 514 bytes.</remarks>
[StructLayout(LayoutKind.Explicit, Size = 514)]
public struct Chat256Data
{
    public const int Size = 513;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String256 Message;

    public Chat256Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String256(message);
    }
}
/// <summary>A chat line of up to 512 units.</summary>
/// <remarks>A last byte after the text belongs to no field and is 0, so the record takes 1026 bytes.</remarks>
[StructLayout(LayoutKind.Explicit, Size = 1026)]
public struct Chat512Data
{
    public const int Size = 1025;

    [FieldOffset(0)] public ChatType Type;
    [FieldOffset(1)] public String512 Message;

    public Chat512Data(ChatType type, ReadOnlySpan<char> message)
    {
        Type = type;
        Message = new String512(message);
    }
}
/// <summary>Who wrote the chat line that follows; bytes 6 and 7 belong to no field.</summary>
[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct ChatOwnerData
{
    [FieldOffset(0)] public uint Id;
    [FieldOffset(4)] public ushort Type;
    [FieldOffset(8)] public NameData Name;

    public ChatOwnerData(uint id, ushort type, ReadOnlySpan<char> name)
    {
        Id = id;
        Type = type;
        Name = new NameData(name);
    }
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct IgnoreUpdateData
{
    public const int Size = 25;

    /// <summary>True when the player was added, false when removed.</summary>
    [FieldOffset(0)] public bool Add;
    [FieldOffset(1)] public long PlayerId;
    [FieldOffset(9)] public NameData Name;

    public IgnoreUpdateData(bool add, long playerId, ReadOnlySpan<char> name)
    {
        Add = add;
        PlayerId = playerId;
        Name = new NameData(name);
    }
}

/// <summary>The members of the character's party; filled field by field.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct PartyData
{
    public const int Size = 101;

    /// <summary>Number of members as the server sent it; see <see cref="MemberCount"/>.</summary>
    [FieldOffset(0)] public byte Count;
    [FieldOffset(1)] public PartyIds Ids;
    [FieldOffset(21)] public PartyNames Names;

    /// <summary>The member count clamped to the five places the record has.</summary>
    public readonly int MemberCount => Math.Min((int)Count, PartyIds.Length);
}

[StructLayout(LayoutKind.Explicit, Size = 134)]
public struct NotificationData
{
    [FieldOffset(0)] public ushort IconType;
    /// <summary>How long the banner stays, in milliseconds.</summary>
    [FieldOffset(2)] public ushort Duration;
    [FieldOffset(4)] public ushort SfxId;
    [FieldOffset(6)] public String64 Message;

    public NotificationData(ushort iconType, ushort duration, ushort sfxId, ReadOnlySpan<char> message)
    {
        IconType = iconType;
        Duration = duration;
        SfxId = sfxId;
        Message = new String64(message);
    }
}
