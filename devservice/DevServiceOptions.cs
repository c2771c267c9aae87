/*
 * Holds the command line's settings for two servers, the web service and the game server.
 * Switches() builds the table that parses them; each handler returns a copy of the record with one
 * property changed, so an instance is never altered after it is made. Service() then translates
 * the web service's share into LocalServiceOptions, while DevServiceProgram reads the game
 * server's share directly. Ranges are enforced by the switch table only, not by the properties. A
 * null means the switch was not given.
 */
using System.Globalization;
using Brindlecraft.Common.CommandLine;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;

namespace Quarn.DevService;

/// <summary>The standalone service's switches, as read from its command line.</summary>
public sealed record DevServiceOptions
{
    /// <summary>The most players the switch takes: far past what one machine's server steps in time, short of a typing slip.</summary>
    public const int MaxPlayersLimit = 10_000;

    /// <summary>
    /// Zero, which is also the default, asks for a free port; the switch takes 0 to 65535.
    /// </summary>
    public int Port { get; init; }

    /// <summary>
    /// Null falls back to the bundled data folder. The switch makes a given path absolute, resolved
    /// against the current folder at parsing time.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Unlike the data folder this is never null by default: the initializer fills in the per-user
    /// folder, and --state replaces it.
    /// </summary>
    public string StateFolder { get; init; } = DefaultStateFolder();

    /// <summary>Minutes of maintenance that hello announces from the service's start; null: none.</summary>
    public int? MaintenanceMinutes { get; init; }

    /// <summary>
    /// Reaches the web service as the text typed; the switch does not parse it as a version.
    /// </summary>
    public string? MinClientVersion { get; init; }

    /// <summary>
    /// Null leaves clients where they are; otherwise hello sends them to this address.
    /// </summary>
    public string? RedirectUrl { get; init; }

    public bool ServerFull { get; init; }

    public bool TokensExpired { get; init; }

    /// <summary>
    /// Phrased as a refusal so that false, the default, allows guests; Service() inverts it into
    /// AllowGuests.
    /// </summary>
    public bool NoGuests { get; init; }

    public bool VerifyEmail { get; init; }

    /// <summary>
    /// Separate from Port, as the two servers listen on their own ports; zero again asks for a free
    /// one.
    /// </summary>
    public int GamePort { get; init; }

    /// <summary>The world players enter; null: the game server's own choice.</summary>
    public string? World { get; init; }

    /// <summary>
    /// Null keeps the game server's own default. The switch accepts 1 to MaxPlayersLimit.
    /// </summary>
    public int? MaxPlayers { get; init; }

    /// <summary>
    /// Null keeps the game server's own default. The switch takes whole seconds from 1 to 3600, so
    /// zero cannot come from the command line.
    /// </summary>
    public TimeSpan? SaveInterval { get; init; }

    /// <summary>How far off the maintenance the game server announces is; none announced without it.</summary>
    public TimeSpan? MaintenanceIn { get; init; }

    /// <summary>
    /// Lifts only the three limits that Service() replaces: sign-ups, sign-ins and calls without a
    /// token.
    /// </summary>
    public bool NoRateLimits { get; init; }

    /// <summary>The web service's options from these switches, with a maintenance counted from <paramref name="now"/>.</summary>
    public LocalServiceOptions Service(DateTimeOffset now)
    {
        var options = new LocalServiceOptions { Port = Port, DataFolder = DataFolder, StateFolder = StateFolder };
        // Only null means no maintenance: --maintenance 0 still creates a window, of zero minutes
        // starting at now. This is what hello announces; MaintenanceIn is the game server's
        // separate notice and is not used here.
        options.Switches.Maintenance = MaintenanceMinutes is int minutes ? new MaintenanceWindow(now, minutes) : null;
        options.Switches.MinClientVersion = MinClientVersion;
        options.Switches.TestingRedirectUrl = RedirectUrl;
        options.Switches.ServerFull = ServerFull;
        options.Switches.TokensExpired = TokensExpired;
        options.Switches.AllowGuests = !NoGuests;
        options.Switches.VerifyEmail = VerifyEmail;
        if (NoRateLimits)
        {
            // Zeros stand for no limit here, not for no calls allowed. Without the switch the
            // defaults of LocalServiceOptions stay.
            options.Limits.SignUps = new RateLimit(0, 0);
            options.Limits.SignIns = new RateLimit(0, 0);
            options.Limits.OpenCalls = new RateLimit(0, 0);
        }
        // The log is not set here; the caller adds it before starting the service.
        return options;
    }

    /// <summary>The service's own folder among the user's application data.</summary>
    public static string DefaultStateFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quarn", "devservice");

    /// <summary>The service's switches, their help and their errors; the usage is written from it.</summary>
    public static SwitchTable<DevServiceOptions> Switches() => new SwitchTable<DevServiceOptions>("usage: devservice [switches]")
        .Value("--port", "N", "port on 127.0.0.1 (default: a free one, printed at start)",
            SwitchValues.Whole(0, 65535), static (o, port) => o with { Port = port })
        .Value("--data", "DIR", "folder of data files to serve (default: the content set beside the binaries)",
            SwitchValues.Text("a folder"), static (o, folder) => o with { DataFolder = Path.GetFullPath(folder) })
        .Value("--state", "DIR", "where the database and the token key live (default: the user's data folder)",
            SwitchValues.Text("a folder"), static (o, folder) => o with { StateFolder = Path.GetFullPath(folder) })
        .Value("--maintenance", "M", "hello answers maintenance of M minutes from now",
            SwitchValues.Whole(0, int.MaxValue, "minutes (a whole number)"), static (o, minutes) => o with { MaintenanceMinutes = minutes })
        .Value("--min-version", "V", "hello refuses clients older than V",
            SwitchValues.Text("a version"), static (o, version) => o with { MinClientVersion = version })
        .Value("--redirect", "URL", "hello sends every client to URL as a testing version",
            SwitchValues.Text("an address"), static (o, url) => o with { RedirectUrl = url })
        .Flag("--server-full", "connections are refused as full", static o => o with { ServerFull = true })
        .Flag("--expired-tokens", "every token counts as expired", static o => o with { TokensExpired = true })
        .Flag("--no-guests", "hello says guests may not play", static o => o with { NoGuests = true })
        .Flag("--verify-email", "registrations stay unverified until POST /dev/verify/{email}", static o => o with { VerifyEmail = true })
        .Value("--game-port", "N", "the game server's port on 127.0.0.1 (default: a free one, printed at start)",
            SwitchValues.Whole(0, 65535), static (o, port) => o with { GamePort = port })
        .Value("--world", "NAME", "the world players enter (default: the first map with enemies)",
            SwitchValues.Text("the name of a world"), static (o, world) => o with { World = world })
        .Value("--max-players", "N", "players the game server holds across its worlds (default: 50)",
            SwitchValues.Whole(1, MaxPlayersLimit), static (o, players) => o with { MaxPlayers = players })
        .Value("--save-interval", "S", "seconds between saves of the players' progress (default: 30)",
            SwitchValues.Whole(1, 3600, "seconds from 1 to 3600"), static (o, seconds) => o with { SaveInterval = TimeSpan.FromSeconds(seconds) })
        .Value("--maintenance-notice", "M", "the game server tells its players of a maintenance M minutes from now",
            SwitchValues.Whole(0, 100_000, "minutes from 0 to " + 100_000.ToString(CultureInfo.InvariantCulture)), static (o, minutes) => o with { MaintenanceIn = TimeSpan.FromMinutes(minutes) })
        .Flag("--no-rate-limits", "no per-address limits on sign-ups, sign-ins and calls without a token (load tests)", static o => o with { NoRateLimits = true });
}
