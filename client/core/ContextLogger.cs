using Microsoft.Extensions.Logging;

namespace Quarn.Client.Core;

/// <summary>
/// Writes to the log of the context current at the time of each line, for parts made before the context that
/// runs them is known (the game connection's logger, the world's and the clips' defaults).
/// </summary>
public sealed class ContextLogger : ILogger
{
    public static readonly ContextLogger Instance = new();

    private ContextLogger()
    {
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => ClientServices.Log.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => ClientServices.Log.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        ClientServices.Log.Log(logLevel, eventId, state, exception, formatter);
}
