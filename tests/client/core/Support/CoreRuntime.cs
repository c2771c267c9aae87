using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Client.Core.Support;

/// <summary>A headless engine with a manual clock, for scene scripts stepped frame by frame.</summary>
internal sealed class CoreRuntime : IDisposable
{
    public CoreRuntime()
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Log = Log,
            Input = Input,
            Random = new SeededRandom(7),
        });
        Runtime.RenderEnabled = false;
        // Scripts step frames of known length, long ones included.
        Runtime.Time.MaxDeltaSeconds = 3600;
        // The engine's first frame has no length; run it here so every scripted frame counts.
        Runtime.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public MemoryLog Log { get; } = new();

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    /// <summary>Advances the clock and runs one frame (by default an eighth of a second, exact in binary).</summary>
    public void Frame(double seconds = 0.125)
    {
        Clock.Advance(seconds);
        Runtime.RunFrame();
    }

    public void Frames(int n, double seconds = 0.125)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(seconds);
        }
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// Tests that touch the client's process-wide tables (curve lookups, the pool list, the tween runner), which
/// belong to the main thread alone, run one after another in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MainThreadState
{
    public const string Name = "main-thread state";
}
