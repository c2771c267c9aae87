using Ixen.Game.Shared;

namespace Ixen.Game.Client;

public class ClientOptions : IxenOptions
{
    /// <summary>Milliseconds between leaving a server and connecting to the one a transfer names.</summary>
    public uint TransferDelayMs { get; set; } = 1000;
}
