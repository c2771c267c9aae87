using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Ixen.Engine;

/// <summary>
/// The logger the game gives the kit. Any thread may log; entries are formatted on the calling thread, wait in a queue and are written,
/// with a four-letter level tag, when the game calls <see cref="Update"/> once per frame on the main thread.
/// The engine's log takes them as two kinds of line: ordinary messages and errors.
/// </summary>
public sealed class IxenEngineLogger : ILogger
{
    private readonly ConcurrentQueue<LogEntry> _logQueue = new();
    private readonly StringBuilder _builder = new();
    private readonly ILogger _target;

    /// <summary>Writes to <paramref name="target"/>, the engine's log: errors and critical lines as errors, the rest as information.</summary>
    public IxenEngineLogger(ILogger target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <summary>Every level is written, <see cref="LogLevel.None"/> too (with a blank tag): the kit's threshold has already been applied.</summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        _logQueue.Enqueue(new LogEntry(logLevel, formatter(state, exception), exception?.ToString()));
    }

    /// <summary>Writes out everything queued, oldest first.</summary>
    public void Update()
    {
        while (_logQueue.TryDequeue(out LogEntry entry))
        {
            InternalLog(ref entry);
        }
    }

    private static string GetLogLevelString(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "    ",
    };

    private void InternalLog(ref LogEntry entry)
    {
        _builder.Append(GetLogLevelString(entry.Level)).Append(": ").Append(entry.Message);
        if (entry.Exception is not null)
        {
            _builder.Append('\n').Append(entry.Exception);
        }

        string text = _builder.ToString();
        _builder.Clear();
        LogLevel level = entry.Level is LogLevel.Error or LogLevel.Critical ? LogLevel.Error : LogLevel.Information;
        _target.Log(level, default, text, null, static (line, _) => line);
    }

    private readonly struct LogEntry(LogLevel level, string? message, string? exception)
    {
        public LogLevel Level { get; } = level;

        public string? Message { get; } = message;

        public string? Exception { get; } = exception;
    }
}
