using Quarn.Engine.Platform;

namespace Quarn.Engine.Hosting;

/// <summary>
/// Decides between frames whether a host may leave the next one out. Only a scene that allows it is ever left
/// idle, and only while nothing arrived from the devices (a held key counts), the runtime has no work queued, the
/// host and the scene report nothing changing, and a settling time has passed since the last of these (hover tints,
/// layouts and short fades finish in it). A frame still runs every <see cref="RefreshSeconds"/>, so a window the
/// desktop spoiled is drawn again. Left-out frames pass no game time.
/// </summary>
public sealed class IdleFrames(Runtime runtime)
{
    private double _busyAt;
    private double _frameAt;
    private bool _seen;
    private bool _gateFailed;

    /// <summary>Seconds of frames after the last activity before frames are left out.</summary>
    public double SettleSeconds { get; init; } = 0.5;

    /// <summary>Longest run of left-out frames, in seconds.</summary>
    public double RefreshSeconds { get; init; } = 5;

    /// <summary>True while the last answer left a frame out.</summary>
    public bool Idling { get; private set; }

    /// <summary>
    /// True when the next frame may be left out; false when it must run (the host then runs it at once, and its
    /// input is what this call read). <paramref name="hostBusy"/> is the host's own reason to run it: the window
    /// resized or lost focus, a script that needs frames.
    /// </summary>
    public bool MayIdle(bool hostBusy = false)
    {
        var quiet = runtime.IdleGate;
        double now = runtime.Clock.Ticks / (double)TimeSpan.TicksPerSecond;
        if (quiet == null)
        {
            _seen = false;
            return Run(now);
        }
        // The devices are read last: only a frame that may still be left out needs them read ahead of it.
        if (!_seen || hostBusy || runtime.HasPendingWork || !IsQuiet(quiet) || runtime.Input.ReadAhead())
        {
            _seen = true;
            _busyAt = now;
            return Run(now);
        }
        if (now - _busyAt < SettleSeconds || now - _frameAt >= RefreshSeconds)
        {
            return Run(now);
        }
        Idling = true;
        return true;
    }

    private bool Run(double now)
    {
        if (Idling)
        {
            runtime.Time.ForgetGap();
            Idling = false;
        }
        _frameAt = now;
        return false;
    }

    private bool IsQuiet(Func<bool> quiet)
    {
        try
        {
            return quiet();
        }
        catch (Exception e)
        {
            // A scene that cannot tell is treated as busy: drawing too often is harmless, never is not.
            if (!_gateFailed)
            {
                _gateFailed = true;
                runtime.Log.Error("the scene's idle check failed: " + e);
            }
            return false;
        }
    }
}
