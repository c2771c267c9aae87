namespace Ixen.Game.Shared;

/// <summary>The connection's sizes and limits. No value is validated; each is used as set.</summary>
public class NetworkingOptions
{
    /// <summary>Size in bytes of the client's send buffer: the largest client frame, length prefix included.</summary>
    public int ClientBufferSize { get; set; } = 10000;

    /// <summary>Most bytes of received payloads the socket may hold before the client takes them.</summary>
    public int MaxReceiveQueueSize { get; set; } = 50000;

    public NetworkMode Mode { get; set; } = NetworkMode.Reliable;

    /// <summary>Kept with the options; nothing in the client reads it.</summary>
    public int ReceiveTimeoutMs { get; set; } = 5000;

    /// <summary>The largest payload in bytes the client accepts in one frame from the server.</summary>
    public int ServerBufferSize { get; set; } = 50000;
}
