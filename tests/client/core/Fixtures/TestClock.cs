using Quarn.Client.Core.Services;

namespace Quarn.Client.Core.Fixtures;

/// <summary>A clock the test moves: waits return at once and move the steady count by their length.</summary>
public sealed class TestClock : IClientClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public long Milliseconds { get; set; }

    /// <summary>Told the steady count after each wait has moved it.</summary>
    public Action<long>? Moved { get; set; }

    /// <summary>When false, waits leave the steady count where it is.</summary>
    public bool WaitsMoveTime { get; set; } = true;

    public Task Delay(int milliseconds)
    {
        if (WaitsMoveTime)
        {
            Milliseconds += milliseconds;
        }
        Moved?.Invoke(Milliseconds);
        return Task.CompletedTask;
    }
}
