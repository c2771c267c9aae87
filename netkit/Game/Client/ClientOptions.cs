using Ixen.Game.Shared;

namespace Ixen.Game.Client;

/// <summary>The kit's options with what only a client needs: the pause before a transfer's new connection.</summary>
public class ClientOptions : IxenOptions
{
    /// <summary>Milliseconds between leaving a server and connecting to the one a transfer names.</summary>
    public uint TransferDelayMs { get; set; } = 1000;
}
