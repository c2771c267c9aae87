/*
 * Starts the web service and the game server in one process and links them. RunAsync parses the
 * switches, starts the web service, loads the content, checks the chosen world and only then
 * starts the game server, whose options need both the content and the service's character store.
 * It then waits for shutdown. It returns 0 after a normal stop, 1 when the content cannot be
 * loaded, 2 for an unknown world, or the code the switch parser gives.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;

namespace Quarn.DevService;

/// <summary>Runs the service until Ctrl+C, with its settings from the command line.</summary>
internal static class DevServiceProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        // A number from Read ends the run with that exit code; null means the parsed options are
        // in game.
        if (DevServiceOptions.Switches().Read(args, new DevServiceOptions(), Console.Out, Console.Error, out DevServiceOptions game) is int refused)
        {
            return refused;
        }

        LocalServiceOptions options = game.Service(DateTimeOffset.UtcNow);
        using ILoggerFactory logging = LoggerFactory.Create(builder => builder.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        // Set before StartAsync, which receives these options.
        options.Log = logging.CreateLogger<LocalService>();
        // Disposal runs in reverse order of declaration: the game server goes before the service
        // whose character store it uses, and the logging goes last. Early returns below also stop
        // the service.
        await using LocalService service = await LocalService.StartAsync(options).ConfigureAwait(false);
        string dataFolder = options.DataFolder ?? LocalServiceOptions.BundledDataFolder;
        GameContent content;
        try
        {
            content = GameContent.Load(dataFolder, logging.CreateLogger<GameContent>());
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types named in the filter become this message and exit code 1;
            // others propagate.
            Console.Error.WriteLine("error: no game content in " + dataFolder + ": " + e.Message);
            return 1;
        }

        GameServerOptions gameOptions = GameOptions(content, game, service.Characters, logging.CreateLogger("GameServer"));
        // Matches a map's name or its file name, ignoring case. It runs before GameServer.Start,
        // so a mistyped world gets a list of the valid names.
        if (game.World is not null && !content.Maps.Any(map => string.Equals(map.Name, game.World, StringComparison.OrdinalIgnoreCase)
            || string.Equals(map.FileName, game.World, StringComparison.OrdinalIgnoreCase)))
        {
            Console.Error.WriteLine("error: --world " + game.World + ": the content has the worlds " + string.Join(", ", content.Maps.Select(map => map.Name)));
            return 2;
        }

        using GameServer gameServer = GameServer.Start(gameOptions);
        if (game.MaintenanceIn is TimeSpan notice)
        {
            // The notice counts from this moment, after loading and start, not from the time
            // passed to Service().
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
    internal static GameServerOptions GameOptions(GameContent content, DevServiceOptions game, ICharacterLedger characters, ILogger logger)
    {
        var options = new GameServerOptions(content)
        {
            StarterItems = GameServerOptions.DefaultStarterItems(content),
            Port = game.GamePort,
            StartWorld = game.World,
            Characters = characters,
            Logger = logger,
        };
        // Assigned only when given, since copying a null would leave no way to keep the default
        // already in options.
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
}
