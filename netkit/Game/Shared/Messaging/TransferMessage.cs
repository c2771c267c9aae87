using System.Runtime.InteropServices;

namespace Ixen.Game.Shared.Messaging;

/// <summary>Moves the client to another server, 40 bytes. Only read by the client, never built.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct TransferMessage
{
    public const int Size = 40;
    public const int IpLength = 16;
    public const int KeyLength = 20;

    [FieldOffset(0)]
    public ushort Port;

    /// <summary>Address bytes used in <see cref="Ip"/>: 4 (IPv4) or 16 (IPv6).</summary>
    [FieldOffset(2)]
    public ushort IpSize;

    /// <summary>The address in network order; bytes beyond <see cref="IpSize"/> are ignored.</summary>
    [FieldOffset(4)]
    public fixed byte Ip[IpLength];

    /// <summary>The connection key for the new server, ASCII.</summary>
    [FieldOffset(20)]
    public fixed byte Key[KeyLength];
}
