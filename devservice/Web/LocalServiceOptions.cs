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

    public int MaxBankRows { get; set; } = 8;

    /// <summary>Receives one line per notable event; never passwords or tokens.</summary>
    public Action<string>? Log { get; set; }

    public TimeProvider Time { get; set; } = TimeProvider.System;

    public static IReadOnlyList<ServiceRegion> DefaultRegions { get; } =
    [
        new(1, "Local", "This machine", "127.0.0.1", 100),
        new(2, "Local (spare)", "This machine", "127.0.0.1", -1),
        new(3, "Loopback", "Loopback", "127.0.0.1", 50),
    ];

    /// <summary>The content set copied beside the service's binaries at build.</summary>
    public static string BundledDataFolder => Path.Combine(AppContext.BaseDirectory, "content-data");
}
