using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Client.Service;

/// <summary>
/// Hands the local game server's lines to the client's log as information, after the category when there is one:
/// the client's console shows only its own warnings.
/// </summary>
internal sealed class LineLogger(ILogger log, string? category) : ILogger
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
            log.Info(exception is null ? line : line + " (" + exception.Message + ")");
        }
    }
}
