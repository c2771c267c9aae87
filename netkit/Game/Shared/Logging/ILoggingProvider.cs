namespace Ixen.Game.Shared;

/// <summary>Where the kit's messages go. The kit has already applied its level threshold when these are called.</summary>
public interface ILoggingProvider
{
    /// <summary>One finished message.</summary>
    void Log(LogLevel logLevel, string? message, Exception? e);

    /// <summary>A composite format string with {0}-style placeholders and its arguments, not yet formatted.</summary>
    void Log(LogLevel logLevel, string? format, object?[]? args, Exception? e);
}
