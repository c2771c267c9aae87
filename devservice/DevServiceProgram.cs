using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;

namespace Quarn.DevService;

/// <summary>Runs the service until Ctrl+C, with its settings from the command line.</summary>
internal static class DevServiceProgram
{
    public const string Usage = """
        usage: devservice [--help] [--port N] [--data DIR] [--state DIR] [--maintenance MINUTES] [--min-version V]
                          [--redirect URL] [--server-full] [--expired-tokens] [--no-guests] [--verify-email] [--game-port N]
                          [--world NAME] [--max-players N] [--save-interval SECONDS] [--maintenance-notice MINUTES]
                          [--no-rate-limits]
          --port N              port on 127.0.0.1 (default: a free one, printed at start)
          --data DIR            folder of data files to serve (default: the content set beside the binaries)
          --state DIR           where the database and the token key live (default: the user's data folder)
          --maintenance M       hello answers maintenance of M minutes from now
          --min-version V       hello refuses clients older than V
          --redirect URL        hello sends every client to URL as a testing version
          --server-full         connections are refused as full
          --expired-tokens      every token counts as expired
          --no-guests           hello says guests may not play
          --verify-email        registrations stay unverified until POST /dev/verify/{email}
          --game-port N         the game server's port on 127.0.0.1 (default: a free one, printed at start)
          --world NAME          the world players enter (default: the first map with enemies)
          --max-players N       players the game server holds across its worlds (default: 50)
          --save-interval S     seconds between saves of the players' progress (default: 30)
          --maintenance-notice M  the game server tells its players of a maintenance M minutes from now
          --no-rate-limits      no per-address limits on sign-ups, sign-ins and calls without a token (load tests)
        """;

    /// <summary>The most players the switch takes: far past what one machine's server steps in time, short of a typing slip.</summary>
    public const int MaxPlayersLimit = 10_000;

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        LocalServiceOptions options;
        GameSettings game = new();
        try
        {
            options = Parse(args, game);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        options.Log = Console.WriteLine;
        await using LocalService service = await LocalService.StartAsync(options).ConfigureAwait(false);
        string dataFolder = options.DataFolder ?? LocalServiceOptions.BundledDataFolder;
        GameContent content;
        try
        {
            content = GameContent.Load(dataFolder, Console.WriteLine);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: no game content in " + dataFolder + ": " + e.Message);
            return 1;
        }

        using ILoggerFactory logging = LoggerFactory.Create(builder => builder.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        GameServerOptions gameOptions = GameOptions(content, game, service.Characters, logging.CreateLogger("GameServer"));
        if (game.World is not null && !content.Maps.Any(map => string.Equals(map.Name, game.World, StringComparison.OrdinalIgnoreCase)
            || string.Equals(map.FileName, game.World, StringComparison.OrdinalIgnoreCase)))
        {
            Console.Error.WriteLine("error: --world " + game.World + ": the content has the worlds " + string.Join(", ", content.Maps.Select(map => map.Name)));
            return 2;
        }

        using GameServer gameServer = GameServer.Start(gameOptions);
        if (game.MaintenanceIn is TimeSpan notice)
        {
            gameServer.AnnounceMaintenance(DateTimeOffset.UtcNow + notice);
        }

        // The web service hands out the game server's keys; the game server keeps its characters in the service's store.
        service.GameServer = gameServer;
        Console.WriteLine("Game server on 127.0.0.1:" + gameServer.Port.ToString(CultureInfo.InvariantCulture) + " with "
            + content.Maps.Count.ToString(CultureInfo.InvariantCulture) + " worlds");
        Console.WriteLine("Point the client at it with: dotnet run --project client/app -- --service " + service.BaseUrl);
        Console.WriteLine("Press Ctrl+C to stop.");
        await service.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>The game server's options from its switches; what no switch names keeps the server's default.</summary>
    internal static GameServerOptions GameOptions(GameContent content, GameSettings game, ICharacterLedger characters, ILogger logger)
    {
        var options = new GameServerOptions(content)
        {
            StarterItems = GameServerOptions.DefaultStarterItems(content),
            Port = game.Port,
            StartWorld = game.World,
            Characters = characters,
            Logger = logger,
        };
        if (game.MaxPlayers is int players)
        {
            options.MaxPlayers = players;
        }

        if (game.SaveInterval is TimeSpan interval)
        {
            options.SaveInterval = interval;
        }

        return options;
    }

    internal static LocalServiceOptions Parse(IReadOnlyList<string> args) => Parse(args, new GameSettings());

    internal static LocalServiceOptions Parse(IReadOnlyList<string> args, GameSettings game)
    {
        var options = new LocalServiceOptions { StateFolder = DefaultStateFolder() };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--port":
                    options.Port = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535
                        ? port : throw new ArgumentException("--port takes a number from 0 to 65535");
                    break;
                case "--data":
                    options.DataFolder = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--state":
                    options.StateFolder = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--maintenance":
                    options.Switches.Maintenance = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int minutes)
                        ? new MaintenanceWindow(DateTimeOffset.UtcNow, minutes) : throw new ArgumentException("--maintenance takes minutes");
                    break;
                case "--min-version":
                    options.Switches.MinClientVersion = Value(args, ref i);
                    break;
                case "--redirect":
                    options.Switches.TestingRedirectUrl = Value(args, ref i);
                    break;
                case "--server-full":
                    options.Switches.ServerFull = true;
                    break;
                case "--expired-tokens":
                    options.Switches.TokensExpired = true;
                    break;
                case "--no-guests":
                    options.Switches.AllowGuests = false;
                    break;
                case "--verify-email":
                    options.Switches.VerifyEmail = true;
                    break;
                case "--game-port":
                    game.Port = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int gamePort) && gamePort <= 65535
                        ? gamePort : throw new ArgumentException("--game-port takes a number from 0 to 65535");
                    break;
                case "--world":
                    game.World = Value(args, ref i);
                    break;
                case "--max-players":
                    game.MaxPlayers = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int players) && players is >= 1 and <= MaxPlayersLimit
                        ? players : throw new ArgumentException("--max-players takes a number from 1 to " + MaxPlayersLimit.ToString(CultureInfo.InvariantCulture));
                    break;
                case "--save-interval":
                    game.SaveInterval = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds is >= 1 and <= 3600
                        ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException("--save-interval takes seconds from 1 to 3600");
                    break;
                case "--maintenance-notice":
                    game.MaintenanceIn = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out int noticeMinutes)
                        && noticeMinutes <= 100_000 ? TimeSpan.FromMinutes(noticeMinutes) : throw new ArgumentException("--maintenance-notice takes minutes");
                    break;
                case "--no-rate-limits":
                    options.Limits.SignUps = new RateLimit(0, 0);
                    options.Limits.SignIns = new RateLimit(0, 0);
                    options.Limits.OpenCalls = new RateLimit(0, 0);
                    break;
                default:
                    throw new ArgumentException("unknown argument '" + arg + "'");
            }
        }

        return options;
    }

    /// <summary>The service's own folder among the user's application data.</summary>
    public static string DefaultStateFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quarn", "devservice");

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException(args[i] + " needs a value");
        }

        i++;
        return args[i];
    }

    /// <summary>The game server's settings from the command line.</summary>
    internal sealed class GameSettings
    {
        public int Port { get; set; }

        public string? World { get; set; }

        public int? MaxPlayers { get; set; }

        public TimeSpan? SaveInterval { get; set; }

        /// <summary>How far off the maintenance the game server announces is; none announced without it.</summary>
        public TimeSpan? MaintenanceIn { get; set; }
    }
}
