using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;

namespace Quarn.Testing;

/// <summary>
/// Puts still input over a test window's devices: the display's pointer stays wherever an earlier window on it left
/// it, and over a button it would tint what the test reads by pixel.
/// </summary>
public sealed class StillPointer : IFrameDriver
{
    public IInputSource WrapInput(IInputSource devices) => new ScriptedInput { MousePosition = new Vector2(-10_000, -10_000) };

    public string? BeforeFrame(Runtime runtime) => null;

    public void AfterFrame(Runtime runtime, bool screenshotFailed)
    {
    }

    public void Ended(Runtime runtime, HostStopReason reason)
    {
    }

    public int? ExitCode => null;
}
