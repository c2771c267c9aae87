using Quarn.Client.Core;
using Quarn.Client.Core.ApiModel;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// One echo request to a region's address through the context's pinger. It is done when the echo came back, timed
/// out or failed (a machine that refuses ICMP fails it); only the first reads as a round trip.
/// </summary>
internal sealed class PingRequest : IDisposable
{
    private readonly CancellationTokenSource _release = new();
    private readonly Task<long?> _echo;

    private PingRequest(IPinger pinger, string address, int timeoutMilliseconds)
    {
        try
        {
            _echo = pinger.PingAsync(address, timeoutMilliseconds, _release.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _echo = Task.FromException<long?>(e);
        }
        // A refused echo nobody reads any more must not surface as an unobserved fault.
        _echo.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public static PingRequest Start(IPinger pinger, string address, int timeoutMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(pinger);
        return new PingRequest(pinger, address, timeoutMilliseconds);
    }

    public bool IsDone => _echo.IsCompleted;

    /// <summary>The round trip in milliseconds; -1 without an answer (also while not done).</summary>
    public int RoundTrip =>
        _echo.IsCompletedSuccessfully && _echo.Result is { } ms ? (int)Math.Clamp(ms, 0, int.MaxValue) : -1;

    public void Dispose()
    {
        if (!_echo.IsCompleted)
        {
            _release.Cancel();
        }
        _release.Dispose();
    }
}
