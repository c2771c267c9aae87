using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Web;

/// <summary>How a local service is started.</summary>
public sealed class LocalServiceOptions
{
    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>The folder whose files are the data set; null: the content set copied beside the service.</summary>
    public string? DataFolder { get; set; }

    /// <summary>
    /// Where the database and the token key are kept; null keeps both in memory, so nothing
    /// survives the service (tests).
    /// </summary>
    public string? StateFolder { get; set; }

    public ServiceSwitches Switches { get; set; } = new();

    /// <summary>Rate limits per address and the password workers.</summary>
    public ServiceLimits Limits { get; set; } = new();

    /// <summary>The game server that hands out connection keys; null: one that says it is not running.</summary>
    public IGameServerBroker? GameServer { get; set; }

    public IReadOnlyList<ServiceRegion> Regions { get; set; } = DefaultRegions;

    /// <summary>How long an access token is good for.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Rounds of the password hash (at least 100,000).</summary>
    public int PasswordIterations { get; set; } = Security.PasswordHasher.DefaultIterations;

    /// <summary>What a new account starts with, so purchases can be tried locally.</summary>
    public long StartingHonor { get; set; } = 5000;

    public long StartingMedallions { get; set; } = 2000;

    public int MaxCharacterSlots { get; set; } = 8;

    /// <summary>
    /// The classes a new account has unlocked; none given: the content's first class, so the others are bought.
    /// </summary>
    public IReadOnlyList<ushort>? StartingClasses { get; set; }

    /// <summary>The bank rows a new account has; more are bought at a bank or with a bundle.</summary>
    public int MaxBankRows { get; set; } = 2;

    /// <summary>Receives one information line per notable event; never passwords or tokens.</summary>
    public ILogger? Log { get; set; }

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The local game server's region, and one far region that cannot be reached.</summary>
    public static IReadOnlyList<ServiceRegion> DefaultRegions { get; } =
    [
        new(1, "Local", "This machine", "127.0.0.1", 100),
        // No address to ping: a far region's echo that never comes back would hold up every automatic choice of
        // region (the search waits up to a second for it), so it reads "n/a" at once instead.
        new(2, "Far away", "Elsewhere", "", 50, HostsGame: false),
    ];

    /// <summary>The content set copied beside the service's binaries at build.</summary>
    public static string BundledDataFolder => Path.Combine(AppContext.BaseDirectory, "content-data");
}
