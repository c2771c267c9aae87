namespace Ixen.Game.Shared;

/// <summary>
/// The kit's process-wide state: the logging provider and its thresholds, and the registry of record
/// definitions with its data hash. Written when a client is created, before its socket starts.
/// </summary>
public static class SharedDomain
{
    public const string InternalLogPrefix = "[Internal] ";

    public static ILoggingProvider? LoggingProvider { get; set; }

    public static LogLevel LogLevel { get; set; } = LogLevel.Trace;

    public static LogLevel InternalLogLevel { get; set; } = LogLevel.Trace;

    /// <summary>Element i is the definition of the record type whose type id is i; none before the first <see cref="Setup"/>.</summary>
    public static DataDefinition[]? DataDefinitions { get; private set; }

    /// <summary>Fingerprint of the layouts of all registered record types; 0 before the first <see cref="Setup"/>.</summary>
    public static long DataHash { get; private set; }

    public static void SetLogger(ILoggingProvider? loggingProvider, LogLevel logLevel)
    {
        LoggingProvider = loggingProvider;
        LogLevel = logLevel;
    }

    /// <summary>
    /// Installs the record definitions and their data hash. A client does so when it is created; a server that shares
    /// the records does so before it reads or compares any.
    /// </summary>
    public static void Setup(InternalOptions options, DataDefinition[] dataDefinitions)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(dataDefinitions);
        InternalLogLevel = options.InternalLogLevel;
        // The hash is computed first so that a failure leaves the previous registry whole.
        long hash = GenerateDataHash(dataDefinitions);
        DataDefinitions = dataDefinitions;
        DataHash = hash;
    }

    internal static long GenerateDataHash(DataDefinition[] dataDefinitions)
    {
        long hash = 1;
        for (int i = 0; i < dataDefinitions.Length; i++)
        {
            dataDefinitions[i].ApplyHash(ref hash);
        }

        return hash;
    }

    public static void InternalLog(LogLevel level, string? message) => InternalLog(level, null, message);

    public static void InternalLog(LogLevel level, string? format, params object?[]? args) => InternalLog(level, null, format, args);

    public static void InternalLog(LogLevel level, Exception? e, string? message)
    {
        ILoggingProvider? provider = LoggingProvider;
        if (level < InternalLogLevel || provider is null)
        {
            return;
        }

        provider.Log(level, InternalLogPrefix + message, e);
    }

    public static void InternalLog(LogLevel level, Exception? e, string? format, params object?[]? args)
    {
        ILoggingProvider? provider = LoggingProvider;
        if (level < InternalLogLevel || provider is null)
        {
            return;
        }

        provider.Log(level, InternalLogPrefix + format, args, e);
    }
}
