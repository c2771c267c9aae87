namespace Quarn.Engine.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where the engine and the game write what happened.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

/// <summary>One call per level on an <see cref="ILog"/>.</summary>
public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Writes to standard error and, when given, appends to a file. Safe from any thread.</summary>
public sealed class ConsoleFileLog : ILog, IDisposable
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

    public void Write(LogLevel level, string message)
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
        LogLevel.Info => "info",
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

/// <summary>Keeps every entry in memory; for tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly Lock _lock = new();
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _entries.Add((level, message));
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }
}
