/*
 * Builds a ClientOptions with nothing set and checks its logging, networking and transfer
 * defaults, so changing a default fails here.
 */
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;

namespace Ixen.Game.Tests.Messages;

public class OptionsTests
{
    [Fact]
    public void New_client_options_have_the_documented_defaults()
    {
        ClientOptions options = new();

        Assert.Equal(LogLevel.Information, options.LogLevel);
        Assert.Equal(LogLevel.Critical, options.InternalOptions.InternalLogLevel);
        // Tuples compare by position, so both must keep one order: 10000 pairs with
        // ClientBufferSize, the first 50000 with MaxReceiveQueueSize.
        Assert.Equal(
            (10000, 50000, NetworkMode.Reliable, 5000, 50000, 1000u),
            (options.NetworkingOptions.ClientBufferSize, options.NetworkingOptions.MaxReceiveQueueSize, options.NetworkingOptions.Mode,
                options.NetworkingOptions.ReceiveTimeoutMs, options.NetworkingOptions.ServerBufferSize, options.TransferDelayMs));
        Assert.Equal(100000, options.NetworkingOptions.MaxRecordsPerFrame);
    }
}
