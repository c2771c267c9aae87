using System.Runtime.CompilerServices;

namespace Ixen.Game.Shared;

/// <summary>
/// The kit's one logging path. The level threshold of <see cref="SharedDomain.LogLevel"/> is tested before
/// anything is formatted; messages that pass go to <see cref="SharedDomain.LoggingProvider"/>, or are dropped
/// when none is registered.
/// </summary>
public static class Debug
{
    private const string FilePath = "Ixen.Game.Shared/Global/Debug";

    public static void Log(LogLevel level, Exception? e, string? message)
    {
        if (level < SharedDomain.LogLevel)
        {
            return;
        }

        SharedDomain.LoggingProvider?.Log(level, message, e);
    }

    public static void Log(LogLevel level, Exception? e, string? format, params object?[]? args)
    {
        if (level < SharedDomain.LogLevel)
        {
            return;
        }

        SharedDomain.LoggingProvider?.Log(level, format, args, e);
    }

    /// <summary>The caller information is accepted for the call sites' sake and passed on to nobody.</summary>
    /// <remarks>
    /// Beware: a call with one text argument after the message, such as <c>Log(level, "{0}", name)</c>,
    /// binds here rather than to the format form, so that <c>name</c> becomes the member name and the
    /// message is logged unformatted. Pass such an argument as an object (<c>(object)name</c>) or call
    /// <see cref="Log(LogLevel, Exception?, string?, object?[])"/> with a null exception.
    /// </remarks>
    public static void Log(
        LogLevel level,
        string? message,
        [CallerMemberName] string callerMemberName = "",
        [CallerFilePath] string callerFilePath = "",
        [CallerLineNumber] int callerLineNumber = 0)
    {
        _ = callerMemberName;
        _ = callerFilePath;
        _ = callerLineNumber;
        Log(level, (Exception?)null, message);
    }

    public static void Log(LogLevel level, string? format, params object?[]? args) => Log(level, null, format, args);

    public static void Log(object? objValue) => Log(LogLevel.Information, objValue?.ToString() ?? "(null)", nameof(Log), FilePath);

    public static void Log(string? message) => Log(LogLevel.Information, message, nameof(Log), FilePath);

    public static void Log(string? format, params object?[]? args) => Log(LogLevel.Information, null, format, args);

    public static void Log(Exception? e, string? message) => Log(LogLevel.Information, e, message);

    public static void Log(Exception? e, string? format, params object?[]? args) => Log(LogLevel.Information, e, format, args);

    public static void LogTrace(string? message) => Log(LogLevel.Trace, message, nameof(LogTrace), FilePath);

    public static void LogTrace(string? format, params object?[]? args) => Log(LogLevel.Trace, null, format, args);

    public static void LogDebug(string? message) => Log(LogLevel.Debug, message, nameof(LogDebug), FilePath);

    public static void LogDebug(string? format, params object?[]? args) => Log(LogLevel.Debug, null, format, args);

    public static void LogInfo(string? message) => Log(LogLevel.Information, message, nameof(LogInfo), FilePath);

    public static void LogInfo(string? format, params object?[]? args) => Log(LogLevel.Information, null, format, args);

    public static void LogWarning(string? message) => Log(LogLevel.Warning, message, nameof(LogWarning), FilePath);

    public static void LogWarning(string? format, params object?[]? args) => Log(LogLevel.Warning, null, format, args);

    public static void LogError(string? message) => Log(LogLevel.Error, message, nameof(LogError), FilePath);

    public static void LogError(string? format, params object?[]? args) => Log(LogLevel.Error, null, format, args);

    public static void LogError(Exception? e, string? message) => Log(LogLevel.Error, e, message);

    public static void LogError(Exception? e, string? format, params object?[]? args) => Log(LogLevel.Error, e, format, args);

    public static void LogCritical(string? message) => Log(LogLevel.Critical, message, nameof(LogCritical), FilePath);

    public static void LogCritical(string? format, params object?[]? args) => Log(LogLevel.Critical, null, format, args);

    public static void LogCritical(Exception? e, string? message) => Log(LogLevel.Critical, e, message);

    public static void LogCritical(Exception? e, string? format, params object?[]? args) => Log(LogLevel.Critical, e, format, args);
}
