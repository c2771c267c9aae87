using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.Client.Play;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;

namespace Quarn.Client;

/// <summary>
/// Times a start for <c>--startup-timing</c>: from the process's start to the local service, the first frame, the
/// data sync and the first frame in the world, printed to standard output when the run ends. It plays no script:
/// the run ends on the first world frame, as <c>--frames-after-world 1</c> does. The client's log lines (but the
/// web client's per-request lines) are marks too, and the frames that held the main thread longest are listed, so
/// a slow start shows where its time went.
/// </summary>
internal sealed class StartupTimingDriver : IFrameDriver
{
    // Frames longer than this are listed.
    private const double LongFrameMs = 40;

    private readonly PlayDriver _inner = new(null, null, framesAfterWorld: 1);
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly List<(string Mark, double Ms)> _marks = [];
    private readonly List<(double StartMs, double Ms)> _longFrames = [];
    private bool _firstFrame;
    private bool _firstShown;
    private bool _world;
    private double _frameStart;

    public int? ExitCode => _inner.ExitCode;

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    /// <summary>Notes a moment of the start under a name (from any thread).</summary>
    public void Mark(string name)
    {
        double now = Now;
        lock (_marks)
        {
            _marks.Add((name, now));
        }
    }

    /// <summary>A log that writes to <paramref name="inner"/> and marks each line.</summary>
    public ILoggerFactory Marking(ILoggerFactory inner) => new MarkingLog(inner, this);

    public IInputSource WrapInput(IInputSource devices) => _inner.WrapInput(devices);

    public string? BeforeFrame(Runtime runtime)
    {
        if (!_firstFrame)
        {
            _firstFrame = true;
            Mark("first frame");
        }
        if (!_world && _inner.World.Entered(runtime) != null)
        {
            _world = true;
            Mark("first world frame");
        }
        _frameStart = Now;
        return _inner.BeforeFrame(runtime);
    }

    public void AfterFrame(Runtime runtime, bool screenshotFailed)
    {
        if (!_firstShown)
        {
            _firstShown = true;
            Mark("first frame shown");
        }
        double ms = Now - _frameStart;
        if (ms >= LongFrameMs && !_world)
        {
            _longFrames.Add((_frameStart, ms));
        }
        _inner.AfterFrame(runtime, screenshotFailed);
    }

    public void Ended(Runtime runtime, HostStopReason reason)
    {
        _inner.Ended(runtime, reason);
        var sync = Core.ClientContext.Current.WebService.LastSync;
        var output = Console.Out;
        output.WriteLine("startup timing (ms from process start):");
        List<(string Mark, double Ms)> marks;
        lock (_marks)
        {
            marks = [.. _marks.OrderBy(static m => m.Ms)];
        }
        foreach (var (mark, ms) in marks)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mark,-20} {ms,8:0}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames of {LongFrameMs:0} ms or more before the world (start, length):"));
        foreach (var (start, ms) in _longFrames)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {start,8:0} {ms,6:0}"));
        }
        if (!_world)
        {
            output.WriteLine("  the world was not entered");
        }
        output.WriteLine(sync is { } s
            ? string.Create(CultureInfo.InvariantCulture, $"data sync: {s.Files} files in {s.Elapsed.TotalMilliseconds:0} ms (fetch and store {s.FetchElapsed.TotalMilliseconds:0} ms)")
            : "data sync: none ran (the data was up to date)");
    }
}

/// <summary>Writes through and marks each line with its first words; the web client's request lines are left out.</summary>
internal sealed class MarkingLog(ILoggerFactory inner, StartupTimingDriver timing) : ILoggerFactory
{
    private const int MarkLength = 48;

    public ILogger CreateLogger(string categoryName) => new Marking(inner.CreateLogger(categoryName), timing);

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    /// <summary>The sink is the caller's: it disposes it.</summary>
    public void Dispose()
    {
    }

    private sealed class Marking(ILogger inner, StartupTimingDriver timing) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            ArgumentNullException.ThrowIfNull(formatter);
            inner.Log(logLevel, eventId, state, exception, formatter);
            string message = formatter(state, exception);
            if (!message.Contains(" Request | ", StringComparison.Ordinal) && !message.Contains(" Response | ", StringComparison.Ordinal)
                && !message.StartsWith("Fetching data file", StringComparison.Ordinal))
            {
                timing.Mark(message.Length <= MarkLength ? message : message[..MarkLength]);
            }
        }
    }
}
