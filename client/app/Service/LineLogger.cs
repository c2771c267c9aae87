using Microsoft.Extensions.Logging;

namespace Quarn.Client.Service;

/// <summary>Hands the local game server's log lines to the client's own log, after the category when there is one.</summary>
internal sealed class LineLogger(Action<string> log, string? category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (IsEnabled(logLevel))
        {
            string text = formatter(state, exception);
            string line = category is null ? text : category + ": " + text;
            log(exception is null ? line : line + " (" + exception.Message + ")");
        }
    }
}
