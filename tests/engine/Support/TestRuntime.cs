/*
 * Wires a Runtime to headless parts that a test can drive and inspect: a clock stepped by hand,
 * scripted input, a log in memory and a backend that records drawing. Frame advances the clock
 * before it runs the frame, so the frame sees the new time.
 */
using Quarn.Engine.Headless;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Engine.Tests.Support;

/// <summary>A headless runtime with a manual clock, scripted input and a recording backend.</summary>
internal sealed class TestRuntime : IDisposable
{
    public TestRuntime(int width = 200, int height = 100)
    {
        // Property initialisers run before the constructor body, so the clock, log, input and
        // backend already exist here. The platform is made here because it needs the screen size.
        Platform = new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height };
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Log = Log,
            Input = Input,
            Graphics = Backend,
            Platform = Platform,
            Random = new SeededRandom(1),
        });
    }

    public ManualClock Clock { get; } = new();

    public MemoryLog Log { get; } = new();

    public ScriptedInput Input { get; } = new();

    public RecordingBackend Backend { get; } = new();

    public HeadlessPlatform Platform { get; }

    public Runtime Runtime { get; }

    /// <summary>Advances the clock and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Runtime.RunFrame();
    }

    /// <summary>
    /// Each frame advances by the full step, so the total is n times seconds.
    /// </summary>
    public void Frames(int n, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(seconds);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
