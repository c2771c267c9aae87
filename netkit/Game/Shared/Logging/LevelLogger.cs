using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>
/// Lets through to <see cref="Inner"/> only what is at least <see cref="Threshold"/>; below it a message is
/// neither formatted nor passed on. The kit's own level option is applied this way, whatever the host's sink keeps.
/// </summary>
public sealed class LevelLogger(ILogger inner, LogLevel threshold) : ILogger
{
    public ILogger Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public LogLevel Threshold { get; } = threshold;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => Inner.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= Threshold && Inner.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            Inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
