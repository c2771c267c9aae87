namespace Ixen.Game.Shared;

/// <summary>The connection's sizes and limits. No value is validated; each is used as set.</summary>
public class NetworkingOptions
{
    /// <summary>Size in bytes of the client's send buffer: the largest client frame, length prefix included.</summary>
    public int ClientBufferSize { get; set; } = 10000;

    /// <summary>Most bytes of received payloads the socket may hold before the client takes them.</summary>
    public int MaxReceiveQueueSize { get; set; } = 50000;

    /// <summary>
    /// Most records one received frame may deliver. A run of records without bytes costs four bytes for up to
    /// 65535 records, so the frame's size alone does not bound the work of reading it; past this count the
    /// client disconnects. The default lies well above what a full frame of real records holds.
    /// </summary>
    public int MaxRecordsPerFrame { get; set; } = 100000;

    public NetworkMode Mode { get; set; } = NetworkMode.Reliable;

    /// <summary>
    /// Milliseconds a received frame may stay incomplete, from its first byte, before the client disconnects;
    /// 0 or less never disconnects for it.
    /// </summary>
    public int ReceiveTimeoutMs { get; set; } = 5000;

    /// <summary>The largest payload in bytes the client accepts in one frame from the server.</summary>
    public int ServerBufferSize { get; set; } = 50000;

    /// <summary>The clock of the receive time-out; tests replace it.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;
}
