using Quarn.Engine.Input;

namespace Quarn.Engine.Hosting;

/// <summary>
/// Drives a host's frames from outside the game, for scripted runs: it may put an input source over the devices,
/// is called around each frame, asks for screenshots and ends the run. A host without one pays nothing for it.
/// </summary>
public interface IFrameDriver
{
    /// <summary>The input source the runtime reads, given the device source it would read otherwise.</summary>
    IInputSource WrapInput(IInputSource devices);

    /// <summary>Before each frame; returns a file the frame is to be written to as PNG, or null.</summary>
    string? BeforeFrame(Runtime runtime);

    /// <summary>After each frame; <paramref name="screenshotFailed"/> tells whether a screenshot asked for was not written.</summary>
    void AfterFrame(Runtime runtime, bool screenshotFailed);

    /// <summary>Once when the loop ends (the runtime still stands); <paramref name="reason"/> says why it ended.</summary>
    void Ended(Runtime runtime, HostStopReason reason);

    /// <summary>The exit code the driver decides, or null to keep the host's.</summary>
    int? ExitCode { get; }

    /// <summary>How long from now the driver needs no frame (a script waiting out a time); zero: it needs every frame.</summary>
    TimeSpan IdleFor => TimeSpan.Zero;
}

/// <summary>Why the host's frame loop ended.</summary>
public enum HostStopReason
{
    /// <summary>The frame count was reached or the game quit.</summary>
    Finished,

    /// <summary>The window was closed.</summary>
    WindowClosed,

    /// <summary>The process was asked to stop (SIGTERM, SIGINT).</summary>
    Signal,
}
