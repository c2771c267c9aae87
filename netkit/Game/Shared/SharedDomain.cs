using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>
/// The kit's process-wide state: the registry of record definitions with its data hash. Written when a client
/// is created, before its socket starts. The kit's log is no part of it: each client and socket is given its logger.
/// </summary>
public static class SharedDomain
{
    // Definitions, hash and level are published together, so a reader on another thread never pairs one
    // client's definitions with another's hash.
    private static Registry s_registry = new(null, 0, LogLevel.Trace);

    /// <summary>The internal options' level, copied by <see cref="Setup"/>.</summary>
    public static LogLevel InternalLogLevel => Volatile.Read(ref s_registry).InternalLogLevel;

    /// <summary>Element i is the definition of the record type whose type id is i; none before the first <see cref="Setup"/>.</summary>
    public static DataDefinition[]? DataDefinitions => Volatile.Read(ref s_registry).Definitions;

    /// <summary>Fingerprint of the layouts of all registered record types; 0 before the first <see cref="Setup"/>.</summary>
    public static long DataHash => Volatile.Read(ref s_registry).Hash;

    /// <summary>
    /// Installs the record definitions and their data hash. A client does so when it is created; a server that shares
    /// the records does so before it reads or compares any. Installing the same record set again, from any thread,
    /// leaves an equal registry, so clients of one set may be created concurrently.
    /// </summary>
    public static void Setup(InternalOptions options, DataDefinition[] dataDefinitions)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(dataDefinitions);
        // The hash is computed first so that a failure leaves the previous registry whole.
        long hash = GenerateDataHash(dataDefinitions);
        Registry next = new(dataDefinitions, hash, options.InternalLogLevel);
        Volatile.Write(ref s_registry, next);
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

    private sealed record Registry(DataDefinition[]? Definitions, long Hash, LogLevel InternalLogLevel);
}
