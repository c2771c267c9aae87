using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Audio;
using Quarn.Engine.Headless;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;

namespace Quarn.Testing;

/// <summary>How a <see cref="HeadlessRuntime"/> is built; the defaults suit scene scripts stepped frame by frame.</summary>
public sealed record HeadlessRuntimeOptions
{
    /// <summary>Scene scripts: no drawing, frames of any length, a first frame run, an eighth of a second a frame.</summary>
    public static HeadlessRuntimeOptions Scripted { get; } = new();

    /// <summary>
    /// The engine's own ways: every frame drawn into the recording backend, its frame cap and time-seeded random
    /// source, no first frame run, a sixtieth of a second a frame.
    /// </summary>
    public static HeadlessRuntimeOptions EngineDefaults { get; } = new()
    {
        Seed = null,
        Render = true,
        MaxDeltaSeconds = null,
        FirstFrame = false,
        FrameSeconds = 1.0 / 60,
    };

    /// <summary>Drawing checks: the engine's own ways on a small screen, with a fixed seed.</summary>
    public static HeadlessRuntimeOptions Drawing(int width = 200, int height = 100) =>
        EngineDefaults with { Seed = 1, Width = width, Height = height };

    /// <summary>The random seed; null leaves the engine's own (seeded from the time).</summary>
    public ulong? Seed { get; init; } = 7;

    /// <summary>The platform's screen size; null keeps what the platform has.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>A platform of the test's own, instead of a fresh headless one.</summary>
    public HeadlessPlatform? Platform { get; init; }

    /// <summary>A drawing backend of the test's own, instead of a fresh recording one.</summary>
    public IRenderBackend? Graphics { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>A clock of the test's own, instead of a fresh one.</summary>
    public ManualClock? Clock { get; init; }

    /// <summary>A log made before the runtime (to hand to other services first), instead of a fresh one.</summary>
    public ILoggerFactory? Log { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>False skips drawing: a runtime used for logic alone.</summary>
    public bool Render { get; init; }

    /// <summary>The longest frame the engine counts; null keeps the engine's cap.</summary>
    public double? MaxDeltaSeconds { get; init; } = 3600;

    /// <summary>
    /// Runs the engine's first frame at once: it has no length, so with it run every scripted frame counts.
    /// </summary>
    public bool FirstFrame { get; init; } = true;

    /// <summary>Work on the built runtime before its first frame (making it the client's running engine, say).</summary>
    public Action<Runtime>? BeforeFirstFrame { get; init; }

    /// <summary>The length of a frame when none is given; an eighth of a second is exact in binary.</summary>
    public double FrameSeconds { get; init; } = 0.125;
}

/// <summary>
/// A headless engine runtime with a manual clock, a memory log, scripted input, a seeded random source and a
/// recording backend, stepped frame by frame.
/// </summary>
public sealed class HeadlessRuntime : IDisposable
{
    private readonly double _frameSeconds;
    private readonly RecordingBackend? _backend;
    private readonly RecordingLog? _log;
    private readonly ScriptedInput? _input;

    public HeadlessRuntime()
        : this(HeadlessRuntimeOptions.Scripted)
    {
    }

    public HeadlessRuntime(HeadlessRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _frameSeconds = options.FrameSeconds;
        Clock = options.Clock ?? new ManualClock();
        ILoggerFactory log = options.Log ?? new RecordingLog();
        IInputSource input = options.Input ?? new ScriptedInput();
        _log = log as RecordingLog;
        _input = input as ScriptedInput;
        Platform = options.Platform ?? new HeadlessPlatform();
        if (options.Width is int width)
        {
            Platform.ScreenWidth = width;
        }
        if (options.Height is int height)
        {
            Platform.ScreenHeight = height;
        }
        IRenderBackend graphics = options.Graphics ?? new RecordingBackend();
        _backend = graphics as RecordingBackend;
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Log = log,
            Input = input,
            Graphics = graphics,
            Audio = options.Audio,
            Platform = Platform,
            Random = options.Seed is ulong seed ? new SeededRandom(seed) : null,
        });
        Runtime.RenderEnabled = options.Render;
        if (options.MaxDeltaSeconds is double max)
        {
            Runtime.Time.MaxDeltaSeconds = max;
        }
        options.BeforeFirstFrame?.Invoke(Runtime);
        if (options.FirstFrame)
        {
            Runtime.RunFrame();
        }
    }

    public ManualClock Clock { get; }

    /// <summary>The memory log the runtime writes to.</summary>
    public RecordingLog Log => _log ?? throw new InvalidOperationException("this runtime logs to a log of the test's own");

    /// <summary>The scripted input the runtime reads.</summary>
    public ScriptedInput Input => _input ?? throw new InvalidOperationException("this runtime reads an input source of the test's own");

    /// <summary>The recording backend the runtime draws into.</summary>
    public RecordingBackend Backend => _backend ?? throw new InvalidOperationException("this runtime draws through a backend of the test's own");

    public HeadlessPlatform Platform { get; }

    public Runtime Runtime { get; }

    /// <summary>Advances the clock and runs one frame.</summary>
    public void Frame(double? seconds = null)
    {
        Clock.Advance(seconds ?? _frameSeconds);
        Runtime.RunFrame();
    }

    public void Frames(int n, double? seconds = null)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(seconds);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
