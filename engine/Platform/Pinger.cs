using System.Net;
using System.Net.NetworkInformation;

namespace Quarn.Engine.Platform;

/// <summary>Measures the round trip to a host.</summary>
public interface IPinger
{
    /// <summary>The round trip in milliseconds, or null when the host did not answer in time or cannot be named.</summary>
    Task<int?> PingAsync(string host, TimeSpan timeout, CancellationToken cancel = default);
}

/// <summary>ICMP echo through <see cref="Ping"/>; only IP addresses and plain DNS names are sent.</summary>
public sealed class IcmpPinger : IPinger
{
    /// <summary>Longest wait asked of the system, whatever the caller gives.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromSeconds(10);

    public async Task<int?> PingAsync(string host, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!IsPlainHost(host))
        {
            return null;
        }
        if (timeout <= TimeSpan.Zero)
        {
            return null;
        }
        if (timeout > MaxTimeout)
        {
            timeout = MaxTimeout;
        }
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(host, timeout, cancellationToken: cancel).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)Math.Min(int.MaxValue, reply.RoundtripTime) : null;
        }
        catch (PingException)
        {
            return null;
        }
    }

    /// <summary>An IP address, or a DNS name of letters, digits, dots and inner hyphens (never an option-like word).</summary>
    public static bool IsPlainHost(string? host)
    {
        if (string.IsNullOrEmpty(host) || host.Length > 253)
        {
            return false;
        }
        if (IPAddress.TryParse(host, out _))
        {
            return true;
        }
        foreach (string label in host.Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }
            foreach (char c in label)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-')
                {
                    return false;
                }
            }
        }
        return true;
    }
}
