using Microsoft.Extensions.Logging;

namespace Quarn.Engine.Platform;

/// <summary>
/// The engine's and the game's three kinds of line on an <see cref="ILogger"/>. The text is written as it is given,
/// never read as a message template, so braces in a file name or a server's answer come out whole.
/// </summary>
public static class LogExtensions
{
    public static void Info(this ILogger log, string message) => Write(log, LogLevel.Information, message);

    public static void Warning(this ILogger log, string message) => Write(log, LogLevel.Warning, message);

    public static void Error(this ILogger log, string message) => Write(log, LogLevel.Error, message);

    private static void Write(ILogger log, LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Log(level, default, message, null, static (text, _) => text);
    }
}

/// <summary>
/// The client's sink: writes to standard error (from <see cref="ConsoleLevel"/> up) and, when given, appends every
/// line from information up to a file. Safe from any thread. As a factory it hands out loggers of any category,
/// all writing here; as a logger it writes with no category. The line is the time, the level's word and the text.
/// </summary>
public sealed class ConsoleFileLog : ILoggerFactory, ILogger
{
    private readonly Lock _lock = new();
    private readonly StreamWriter? _file;

    public ConsoleFileLog(string? filePath = null, LogLevel consoleLevel = LogLevel.Warning)
    {
        ConsoleLevel = consoleLevel;
        if (filePath != null)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public LogLevel ConsoleLevel { get; set; }

    public ILogger CreateLogger(string categoryName) => this;

    void ILoggerFactory.AddProvider(ILoggerProvider provider) => throw new NotSupportedException("The console and file log has one sink: itself.");

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Information and < LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (!IsEnabled(logLevel))
        {
            return;
        }

        string message = formatter(state, exception);
        if (exception != null)
        {
            message += "\n" + exception;
        }
        Write(logLevel, message);
    }

    private void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {message}";
        lock (_lock)
        {
            if (level >= ConsoleLevel)
            {
                Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
        }
    }
}
