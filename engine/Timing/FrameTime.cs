namespace Quarn.Engine.Timing;

/// <summary>
/// The times of the current frame, all derived from one <see cref="IClock"/>. Fixed steps are counted in
/// whole ticks so that uneven frames never lose or gain a step to rounding.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Length of one fixed step: 50 ms.</summary>
    public const double FixedDeltaSeconds = 0.05;

    private const long FixedTicks = TimeSpan.TicksPerSecond / 20;
    private readonly IClock _clock;
    private long _startTicks;
    private long _lastTicks;
    private long _lastRaw;
    private long _accumulated;
    private long _gameTicks;
    private long _unscaledTicks;
    private bool _started;

    internal FrameTime(IClock clock) => _clock = clock;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds since the previous frame, ignoring <see cref="Scale"/>.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the first frame.</summary>
    public double Time => _gameTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Unscaled seconds since the first frame.</summary>
    public double UnscaledTime => _unscaledTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Seconds of the clock since the runtime started, even between frames.</summary>
    public double RealTime => (_clock.Ticks - _startTicks) / (double)TimeSpan.TicksPerSecond;

    public float FixedDelta => (float)FixedDeltaSeconds;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Game-time speed; 0 pauses game time (and fixed steps), unscaled time goes on.</summary>
    public float Scale
    {
        get;
        set => field = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    } = 1f;

    /// <summary>A longer gap between frames (a stall, a debugger) counts as this much.</summary>
    public double MaxDeltaSeconds { get; set; } = 0.25;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long gap is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal void BeginFrame()
    {
        long now = _clock.Ticks;
        if (!_started)
        {
            _started = true;
            _startTicks = now;
            _lastTicks = now;
        }
        long raw = Math.Max(0, now - _lastTicks);
        _lastTicks = now;
        long capped = Math.Min(raw, (long)(MaxDeltaSeconds * TimeSpan.TicksPerSecond));
        _lastRaw = capped;
        long scaled = (long)Math.Round(capped * (double)Scale);
        _unscaledTicks += capped;
        _gameTicks += scaled;
        _accumulated += scaled;
        UnscaledDelta = capped / (float)TimeSpan.TicksPerSecond;
        Delta = scaled / (float)TimeSpan.TicksPerSecond;
        FrameCount++;
    }

    /// <summary>
    /// Frames a host left out pass no time: the next frame follows the last one by that frame's own length, so a
    /// key pressed after a quiet minute moves things one frame's worth, not a stall's.
    /// </summary>
    internal void ForgetGap()
    {
        if (_started)
        {
            _lastTicks = _clock.Ticks - _lastRaw;
        }
    }

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        long steps = _accumulated / FixedTicks;
        _accumulated -= steps * FixedTicks;
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
        }
        FixedStepCount += steps;
        return (int)steps;
    }
}
