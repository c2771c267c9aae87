using System.Diagnostics;

namespace Quarn.Client.Core.Services;

/// <summary>The time the client reads: the wall clock for lifetimes, a steady count for time-outs, and waiting.</summary>
public interface IClientClock
{
    DateTime UtcNow { get; }

    /// <summary>Milliseconds since some fixed start; only differences mean anything.</summary>
    long Milliseconds { get; }

    Task Delay(int milliseconds);
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClientClock
{
    public static SystemClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public long Milliseconds => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    public Task Delay(int milliseconds) => Task.Delay(milliseconds);
}
