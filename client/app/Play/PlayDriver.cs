using System.Diagnostics;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;

namespace Quarn.Client.Play;

/// <summary>How one step went, for the report.</summary>
public sealed record StepResult(int Line, string Step, bool Ok, string? Message, double Started, double Ended);

/// <summary>
/// Plays a script in the running client: each frame it moves the current step on by laying synthesised keys,
/// buttons, pointer moves and text over the devices, so the game reads them as a player's. It also counts the
/// frames after the world is entered for <c>--frames-after-world</c>, and writes the report when the run ends.
/// </summary>
public sealed class PlayDriver : IFrameDriver
{
    /// <summary>The exit code of a script whose step failed.</summary>
    public const int StepFailedExitCode = 5;

    /// <summary>The screenshot of the frame in which a step ran out of time.</summary>
    public const string TimedOutShot = "timed-out.png";

    /// <summary>How long a run counting frames after the world may wait for the world.</summary>
    public static readonly TimeSpan WorldBound = TimeSpan.FromSeconds(120);

    private readonly IReadOnlyList<PlayStep> _steps;
    private readonly bool _scripted;
    private readonly string? _reportPath;
    private readonly int _framesAfterWorld;
    private readonly string? _worldShot;
    private readonly PlayWorld _world = new();
    private readonly PlayTally _tally = new();
    private readonly PlayChatLog _chat = new();
    private readonly PlayScreenWatch _screens = new();
    private readonly PlayDrinks _drinks = new();
    private readonly List<StepResult> _results = [];
    private readonly List<PlayState> _snapshots = [];
    private readonly long _start = Stopwatch.GetTimestamp();
    private OverlayInput? _input;
    private Runtime? _runtime;
    private int _index;
    private StepRun? _run;
    private int _worldFrames;
    private bool _worldShotAsked;
    private bool _done;
    private int? _exitCode;
    private string? _failure;

    /// <summary>A driver for a script (null: none, for a report or a frame count alone), writing its report to <paramref name="reportPath"/>.</summary>
    public PlayDriver(IReadOnlyList<PlayStep>? steps, string? reportPath, int framesAfterWorld = 0, string? worldScreenshot = null)
    {
        _scripted = steps != null;
        _steps = steps ?? [];
        _reportPath = reportPath;
        _framesAfterWorld = framesAfterWorld;
        _worldShot = worldScreenshot;
    }

    public int? ExitCode => _exitCode;

    /// <summary>A plain wait needs no frame until its time is out; every other step watches or acts each frame.</summary>
    public TimeSpan IdleFor => !_done && _run is { Step.Kind: PlayStepKind.Wait } run
        ? TimeSpan.FromSeconds(Math.Max(0, run.Started + run.Step.Seconds - Now))
        : TimeSpan.Zero;

    /// <summary>The failure that ended the script, or null.</summary>
    public string? Failure => _failure;

    internal OverlayInput Input => _input ?? throw new InvalidOperationException("the driver has no input yet");

    internal PlayWorld World => _world;

    internal PlayTally Tally => _tally;

    internal PlayChatLog Chat => _chat;

    internal PlayDrinks Drinks => _drinks;

    internal Runtime Runtime => _runtime ?? throw new InvalidOperationException("the driver runs no frame yet");

    internal double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public IInputSource WrapInput(IInputSource devices) => _input = new OverlayInput(devices);

    public string? BeforeFrame(Runtime runtime)
    {
        _runtime = runtime;
        if (_done)
        {
            return null;
        }
        if (_world.Find(runtime) is { } world)
        {
            _chat.Attach(world.UI as WorldView.Hud.UIManager);
            _tally.Update(world);
            _tally.Damage.Watch(runtime, world, Now);
        }
        if (_input != null)
        {
            _drinks.Tick(this, _world.Entered(runtime));
        }
        _screens.Watch(runtime);
        string? shot = null;
        if (_framesAfterWorld > 0)
        {
            shot = CountWorldFrames(runtime);
        }
        if (_scripted)
        {
            shot ??= StepScript(runtime);
        }
        return shot;
    }

    public void AfterFrame(Runtime runtime, bool screenshotFailed)
    {
        if (_run?.AwaitingShot == true)
        {
            _run.ShotFailed = screenshotFailed;
        }
        if (_worldShotAsked && !_done)
        {
            // The frame asked for has been drawn and written (or not): the run is over.
            _exitCode ??= _worldShot != null && screenshotFailed ? 4 : 0;
            Finish(runtime);
        }
        if (_done && !runtime.QuitRequested)
        {
            runtime.Quit();
        }
    }

    public void Ended(Runtime runtime, HostStopReason reason)
    {
        if (!_done && reason == HostStopReason.Signal)
        {
            // Stopped from outside: the step in hand is written down as cut short, and the host's exit code stands.
            if (_run != null)
            {
                _results.Add(new StepResult(_run.Step.Line, _run.Step.Source, false, "the client was asked to stop during the step", _run.Started, Now));
                _run = null;
            }
            _failure ??= "the client was asked to stop";
        }
        else if (!_done && reason == HostStopReason.WindowClosed)
        {
            if (_run != null || _index < _steps.Count)
            {
                Fail(runtime, "the window was closed before the script ended");
            }
            else if (_framesAfterWorld > 0 && _worldShot != null)
            {
                _exitCode = 4;
            }
        }
        ReleaseAll();
        WriteReport(runtime);
    }

    private string? CountWorldFrames(Runtime runtime)
    {
        if (_world.Entered(runtime) == null && _worldFrames == 0)
        {
            if (Now > WorldBound.TotalSeconds)
            {
                Console.Error.WriteLine($"error: the world was not entered within {WorldBound.TotalSeconds:0} s");
                _exitCode = _worldShot != null ? 4 : 3;
                Finish(runtime);
            }
            return null;
        }
        _worldFrames++;
        if (_worldFrames < _framesAfterWorld)
        {
            return null;
        }
        _worldShotAsked = true;
        return _worldShot;
    }

    private string? StepScript(Runtime runtime)
    {
        // Steps that finish at once (snapshots, mouse moves) do not each cost a frame.
        for (int guard = 0; guard < 32; guard++)
        {
            if (_index >= _steps.Count)
            {
                _exitCode ??= 0;
                Finish(runtime);
                return null;
            }
            var step = _steps[_index];
            _run ??= new StepRun(step, Now);
            StepOutcome outcome;
            try
            {
                outcome = PlaySteps.Tick(this, _run);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                outcome = StepOutcome.Failed(e.Message);
            }
            if (outcome.Running)
            {
                if (Now - _run.Started > step.Timeout.TotalSeconds && PlayScript.Waits(step.Kind))
                {
                    // The frame a step ran out of time in is kept, so a failed run shows where it stood.
                    Fail(runtime, _run.TimeoutMessage ?? $"did not complete within {step.Timeout.TotalSeconds:0.#} s");
                    return TimedOutShot;
                }
                else
                {
                    return outcome.Screenshot;
                }
            }
            if (outcome.Message is { } failure && !outcome.Ok)
            {
                Fail(runtime, failure);
                return null;
            }
            _results.Add(new StepResult(step.Line, step.Source, true, outcome.Message, _run.Started, Now));
            _run = null;
            _index++;
            if (_done)
            {
                return null;
            }
        }
        return null;
    }

    private void Fail(Runtime runtime, string message)
    {
        var step = _run?.Step ?? _steps[Math.Min(_index, _steps.Count - 1)];
        _failure = $"line {step.Line} ({step.Source}): {message}";
        Console.Error.WriteLine("error: play step failed at " + _failure);
        runtime.Log.Error("play step failed at " + _failure);
        _results.Add(new StepResult(step.Line, step.Source, false, message, _run?.Started ?? Now, Now));
        _run = null;
        _exitCode = StepFailedExitCode;
        Finish(runtime);
    }

    /// <summary>Ends the run after this frame.</summary>
    internal void Finish(Runtime runtime)
    {
        if (_done)
        {
            return;
        }
        _done = true;
        ReleaseAll();
        _ = runtime;
    }

    /// <summary>Takes a snapshot of the state for the report.</summary>
    internal void Snapshot(string? label) => _snapshots.Add(Read(Runtime, label));

    internal PlayState ReadState() => Read(Runtime, null);

    private PlayState Read(Runtime runtime, string? label) =>
        _world.Read(runtime, label, Now, _tally, _chat, _screens) is var state && _drinks.Drinks.Count > 0 ? state with { Drinks = [.. _drinks.Drinks] } : state;

    private void ReleaseAll() => _input?.ReleaseAll();

    private void WriteReport(Runtime runtime)
    {
        if (_reportPath == null)
        {
            return;
        }
        try
        {
            var report = new PlayReport
            {
                State = Read(runtime, null),
                Ok = _failure == null && _index >= _steps.Count,
                Failure = _failure,
                Snapshots = _snapshots,
                Steps = _results,
                WorldFrames = _framesAfterWorld > 0 ? _worldFrames : null,
            };
            report.Write(_reportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the report could not be written to {_reportPath} ({e.Message})");
        }
    }
}

/// <summary>Where a step stands while it runs over frames.</summary>
internal sealed class StepRun(PlayStep step, double started)
{
    public PlayStep Step { get; } = step;

    public double Started { get; } = started;

    /// <summary>Frames this step has been current.</summary>
    public int Frames { get; set; }

    /// <summary>The step's own phase (pressed, released, …).</summary>
    public int Phase { get; set; }

    public double PhaseStarted { get; set; }

    /// <summary>An entity the step follows (the enemy attacked).</summary>
    public uint Target { get; set; }

    /// <summary>The target's health when it was last hurt, and when that was.</summary>
    public float TargetHealth { get; set; }

    public double TargetHurtAt { get; set; }

    /// <summary>An enemy a fight to the end gave up on.</summary>
    public uint GivenUp { get; set; }

    /// <summary>What a fight to the end did, a line a second, the last few kept: read when it fails.</summary>
    public Queue<string>? Trace { get; set; }

    public double TracedAt { get; set; }

    /// <summary>The nearest a walk has come to its goal so far, and when it last came nearer.</summary>
    public float Closest { get; set; } = float.MaxValue;

    public double CloserAt { get; set; }

    public bool AwaitingShot { get; set; }

    public bool ShotFailed { get; set; }

    /// <summary>What to say if the step runs out of time, when more can be said than that it did.</summary>
    public string? TimeoutMessage { get; set; }

    /// <summary>Where a drag drops, in engine pixels, once taken.</summary>
    public System.Numerics.Vector2? Aim { get; set; }

    /// <summary>What the step found on its way, for its result once done.</summary>
    public string? Note { get; set; }
}

/// <summary>What a step did in a frame: still running (maybe asking for a screenshot), done, or failed.</summary>
internal readonly record struct StepOutcome(bool Running, bool Ok, string? Message, string? Screenshot)
{
    public static StepOutcome Continue => new(true, true, null, null);

    public static StepOutcome Done(string? note = null) => new(false, true, note, null);

    public static StepOutcome Failed(string message) => new(false, false, message, null);

    public static StepOutcome Shoot(string path) => new(true, true, null, path);
}
