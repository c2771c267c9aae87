using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>Header of a server batch, 18 bytes on the wire.</summary>
[StructLayout(LayoutKind.Explicit, Size = 18)]
public readonly struct ServerBatchMessage
{
    [FieldOffset(0)]
    public readonly uint WorldId;

    [FieldOffset(4)]
    public readonly ushort BatchId;

    /// <summary>Number of removed entity ids that follow the header.</summary>
    [FieldOffset(6)]
    public readonly ushort RemovedCount;

    /// <summary>The latency the server reports for this client.</summary>
    [FieldOffset(8)]
    public readonly ushort Latency;

    /// <summary>The server's time.</summary>
    [FieldOffset(10)]
    public readonly long Time;

    public ServerBatchMessage(ushort batchId, uint worldId, ushort removedCount, ushort latency, long time)
    {
        BatchId = batchId;
        WorldId = worldId;
        RemovedCount = removedCount;
        Latency = latency;
        Time = time;
    }

    /// <summary><c>WorldId</c> × 2^32 + <c>BatchId</c>.</summary>
    public ulong BatchKey => ((ulong)WorldId << 32) | BatchId;
}
