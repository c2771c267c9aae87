using System.Net.NetworkInformation;

namespace Quarn.Client.Core.ApiModel;

/// <summary>Sends one echo request to an address and gives its round-trip time in milliseconds, or null when none came back.</summary>
public interface IPinger
{
    Task<long?> PingAsync(string address, int timeoutMilliseconds, CancellationToken cancellation);
}

/// <summary>The system's ICMP echo.</summary>
public sealed class IcmpPinger : IPinger
{
    public static IcmpPinger Instance { get; } = new();

    public async Task<long?> PingAsync(string address, int timeoutMilliseconds, CancellationToken cancellation)
    {
        using var ping = new Ping();
        var reply = await ping.SendPingAsync(address, TimeSpan.FromMilliseconds(timeoutMilliseconds), cancellationToken: cancellation);
        return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
    }
}
