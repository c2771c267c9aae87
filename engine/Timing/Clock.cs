using System.Diagnostics;

namespace Quarn.Engine.Timing;

/// <summary>The source of real time; tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Time since an arbitrary fixed start, in ticks of 100 ns.</summary>
    long Ticks { get; }
}

/// <summary>Real time from the high-resolution stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public long Ticks => _watch.Elapsed.Ticks;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public long Ticks { get; private set; }

    public void Advance(double seconds) => Ticks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    public void AdvanceTicks(long ticks) => Ticks += ticks;
}
