using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quarn.Testing;

/// <summary>
/// A log sink for tests: keeps every line it is given, from any thread, with its level, category, finished text,
/// exception and, for a message template, the template and its values. As a provider (or a factory) it hands out
/// loggers of any category that all write here; as a logger it writes with no category.
/// </summary>
public sealed class RecordingLog : ILogger, ILoggerProvider, ILoggerFactory
{
    private const string OriginalFormat = "{OriginalFormat}";
    private readonly ConcurrentQueue<Entry> _entries = new();

    public RecordingLog(LogLevel minimum = LogLevel.Trace) => Minimum = minimum;

    /// <summary>The least level kept; lower ones report themselves disabled.</summary>
    public LogLevel Minimum { get; }

    public IReadOnlyList<Entry> Entries => [.. _entries];

    /// <summary>The finished texts, oldest first.</summary>
    public IReadOnlyList<string> Lines => [.. _entries.Select(entry => entry.Message)];

    public bool Contains(string text) => _entries.Any(entry => entry.Message.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Category(this, categoryName);

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= Minimum;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Write("", logLevel, state, exception, formatter);

    void ILoggerFactory.AddProvider(ILoggerProvider provider) => throw new NotSupportedException("A recording log has one sink: itself.");

    public void Dispose()
    {
    }

    private void Write<TState>(string category, LogLevel logLevel, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (!IsEnabled(logLevel))
        {
            return;
        }

        string? format = null;
        List<object?> args = [];
        if (state is IReadOnlyList<KeyValuePair<string, object?>> values)
        {
            foreach (KeyValuePair<string, object?> pair in values)
            {
                if (pair.Key == OriginalFormat)
                {
                    format = pair.Value as string;
                }
                else
                {
                    args.Add(pair.Value);
                }
            }
        }

        _entries.Enqueue(new Entry(logLevel, category, formatter(state, exception), exception, format, [.. args]));
    }

    /// <summary>One line: <see cref="Format"/> is the template when one was given, and <see cref="Args"/> its values in order.</summary>
    public sealed record Entry(LogLevel Level, string Category, string Message, Exception? Exception, string? Format, object?[] Args);

    private sealed class Category(RecordingLog log, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => log.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Write(name, logLevel, state, exception, formatter);
    }
}
