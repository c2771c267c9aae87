using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>
/// The kit's process-wide state: the registry of record definitions with its data hash. Written when a client
/// is created, before its socket starts. The kit's log is no part of it: each client and socket is given its logger.
/// </summary>
public static class SharedDomain
{
    /// <summary>The internal options' level, copied by <see cref="Setup"/>.</summary>
    public static LogLevel InternalLogLevel { get; private set; } = LogLevel.Trace;

    /// <summary>Element i is the definition of the record type whose type id is i; none before the first <see cref="Setup"/>.</summary>
    public static DataDefinition[]? DataDefinitions { get; private set; }

    /// <summary>Fingerprint of the layouts of all registered record types; 0 before the first <see cref="Setup"/>.</summary>
    public static long DataHash { get; private set; }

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
}
