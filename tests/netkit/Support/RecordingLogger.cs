using System.Collections.Concurrent;
using System.Globalization;
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Support;

/// <summary>A logging provider that keeps what it is given, formatted with the invariant culture.</summary>
public sealed class RecordingLogger : ILoggingProvider
{
    private readonly ConcurrentQueue<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => [.. _entries];

    public void Log(LogLevel logLevel, string? message, Exception? e) => _entries.Enqueue(new Entry(logLevel, message, null, null, e));

    public void Log(LogLevel logLevel, string? format, object?[]? args, Exception? e) =>
        _entries.Enqueue(new Entry(logLevel, string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args ?? []), format, args, e));

    public bool Contains(string text) => _entries.Any(entry => entry.Text?.Contains(text, StringComparison.Ordinal) == true);

    public sealed record Entry(LogLevel Level, string? Text, string? Format, object?[]? Args, Exception? Exception);
}

/// <summary>Tests that replace the process-wide logger or registry run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedDomainCollection
{
    public const string Name = "Shared domain";
}
