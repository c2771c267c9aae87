using Brindlecraft.Common.CommandLine;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;
using Quarn.Engine.Platform;

namespace Quarn.Client.Service;

/// <summary>
/// Which web service the client talks to: the one named by <c>--service URL</c> (or the
/// QUARN_SERVICE_URL environment variable), else a local service started in this process, with
/// the local game server beside it on the content set's maps.
/// </summary>
public sealed class WebServiceChoice : IAsyncDisposable
{
    /// <summary>Names the web service by its base URL.</summary>
    public const string Switch = "--service";
    public const string EnvironmentVariable = "QUARN_SERVICE_URL";

    /// <summary>Names the world the local game server lets players into first.</summary>
    public const string WorldSwitch = "--world";

    /// <summary>The local service refuses game connections as full (and reports full regions).</summary>
    public const string ServerFullSwitch = "--server-full";

    private readonly LocalService? _local;
    private readonly Task<GameServer?> _game;

    private WebServiceChoice(string baseUrl, LocalService? local, Task<GameServer?> game)
    {
        BaseUrl = baseUrl;
        _local = local;
        _game = game;
    }

    /// <summary>The base URL handed to the web-service client, with its trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>True when the service runs inside this process.</summary>
    public bool IsLocal => _local is not null;

    /// <summary>The failure switches of the service started here (none for another service); they can be changed while it runs.</summary>
    public ServiceSwitches? Switches => _local?.Switches;

    /// <summary>The port of the game server started with the local service, once it has started; 0 when none runs.</summary>
    public int GamePort => GameServerStart.GetAwaiter().GetResult()?.Port ?? 0;

    /// <summary>
    /// The local game server's start: it runs beside the client's own start, and the service's connection requests
    /// wait for it (none for another service, or when the content could not be read or the server failed to start).
    /// </summary>
    public Task<GameServer?> GameServerStart => _game;

    /// <summary>Where the local service keeps its database and key: beside the client's other data.</summary>
    public static string LocalStateFolder(AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return Path.Combine(app.DataFolder, "devservice");
    }

    /// <summary>The given service, or a local one whose database and key live in <paramref name="localStateFolder"/>.</summary>
    public static async Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, ILogger log, CancellationToken cancellation = default) =>
        await ResolveAsync(configuredUrl, localStateFolder, null, log, cancellation: cancellation).ConfigureAwait(false);

    /// <summary>
    /// As above, serving <paramref name="dataFolder"/> (null: the content set beside the binaries), with the local
    /// game server letting players into <paramref name="startWorld"/> first (null: its own choice). A world the
    /// content does not have is refused with the names it has.
    /// </summary>
    public static Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, string? dataFolder, ILogger log, string? startWorld = null, CancellationToken cancellation = default) =>
        ResolveAsync(configuredUrl, localStateFolder, dataFolder, log, startWorld, false, cancellation);

    /// <summary>As above; with <paramref name="serverFull"/> the local service refuses game connections as full.</summary>
    public static async Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, string? dataFolder, ILogger log, string? startWorld, bool serverFull, CancellationToken cancellation = default) =>
        await Begin(configuredUrl, localStateFolder, dataFolder, log, startWorld, serverFull, cancellation).Ready.ConfigureAwait(false);

    /// <summary>
    /// Starts choosing as <see cref="ResolveAsync(string?, string, string?, ILogger, string?, bool, CancellationToken)"/>
    /// does, with the address known at once: a local service listens before it is made, so the client can start
    /// and send its first calls while the service, and the game server after it, are still starting.
    /// </summary>
    public static WebServiceStart Begin(string? configuredUrl, string localStateFolder, string? dataFolder, ILogger log, string? startWorld, bool serverFull, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        string? url = configuredUrl ?? SwitchValues.BaseUrl(fromEnvironment);
        if (configuredUrl is null && url is null && !string.IsNullOrWhiteSpace(fromEnvironment))
        {
            log.Info(EnvironmentVariable + " is not an http or https URL; it is ignored.");
        }

        if (url is not null)
        {
            log.Info("Web service: " + url);
            if (startWorld is not null)
            {
                log.Info(WorldSwitch + " names a world of the local game server; with another service it is ignored.");
            }
            if (serverFull)
            {
                log.Info(ServerFullSwitch + " sets the local service; with another service it is ignored.");
            }
            return new WebServiceStart(url, Task.FromResult(new WebServiceChoice(url, null, Task.FromResult<GameServer?>(null))));
        }

        string content = dataFolder ?? LocalServiceOptions.BundledDataFolder;
        // The maps are read while the service starts: the world switch is checked against them before it is ready.
        Task<GameContent?> reading = Task.Run(() => ReadContent(content, log), CancellationToken.None);
        LocalServiceStart start = LocalService.Begin(new LocalServiceOptions
        {
            StateFolder = localStateFolder,
            DataFolder = dataFolder,
            Log = log,
            Switches = new ServiceSwitches { ServerFull = serverFull },
        }, cancellation);
        return new WebServiceStart(start.BaseUrl, FinishAsync(start.Started, reading, startWorld, log));
    }

    private static async Task<WebServiceChoice> FinishAsync(Task<LocalService> starting, Task<GameContent?> reading, string? startWorld, ILogger log)
    {
        LocalService local = await starting.ConfigureAwait(false);
        log.Info("Web service: started in this process at " + local.BaseUrl);
        try
        {
            GameContent? content = await reading.ConfigureAwait(false);
            if (content is not null && startWorld is not null && !content.Maps.Any(map => string.Equals(map.Name, startWorld, StringComparison.OrdinalIgnoreCase)
                || string.Equals(map.FileName, startWorld, StringComparison.OrdinalIgnoreCase)))
            {
                throw new ArgumentException(WorldSwitch + " " + startWorld + ": the local game server has the worlds " + string.Join(", ", content.Maps.Select(map => map.Name)));
            }

            // The first connection request comes a good while after the service's first answers: the game server
            // starts beside them, and the service's broker waits for it.
            Task<GameServer?> game = content is null
                ? Task.FromResult<GameServer?>(null)
                : Task.Run(() => StartGameServer(local, content, startWorld, log), CancellationToken.None);
            local.GameServer = new StartingGameServer(game);
            return new WebServiceChoice(local.BaseUrl, local, game);
        }
        catch
        {
            await local.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The content set's maps and rules; null (logged) when they cannot be read: the web service still runs and says the server is not running.</summary>
    private static GameContent? ReadContent(string dataFolder, ILogger log)
    {
        try
        {
            return GameContent.Load(dataFolder, new LineLogger(log, null));
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Info("No local game server: the content in " + dataFolder + " could not be read (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The game server on the content set's maps; null (logged) when it failed to start.</summary>
    private static GameServer? StartGameServer(LocalService local, GameContent content, string? startWorld, ILogger log)
    {
        try
        {
            GameServer game = GameServer.Start(new GameServerOptions(content)
            {
                StartWorld = startWorld,
                StarterItems = GameServerOptions.DefaultStarterItems(content),
                Characters = local.Characters,
                Logger = new LineLogger(log, "Game server"),
            });
            log.Info("Game server: started in this process on 127.0.0.1:" + game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return game;
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            log.Info("No local game server: it failed to start (" + e.Message + ")");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_local is not null)
        {
            _local.GameServer = null;
        }

        GameServer? game = null;
        try
        {
            game = await _game.ConfigureAwait(false);
        }
        finally
        {
            game?.Dispose();
        }

        if (_local is not null)
        {
            await _local.DisposeAsync().ConfigureAwait(false);
        }
    }
}

/// <summary>A service being chosen: its address at once, the choice once the service answers.</summary>
public sealed record WebServiceStart(string BaseUrl, Task<WebServiceChoice> Ready);

/// <summary>The service's broker while the game server starts: a connection request waits for the start, within a bound.</summary>
internal sealed class StartingGameServer(Task<GameServer?> starting) : IGameServerBroker
{
    /// <summary>How long a connection request waits for the game server before it is told the server is unavailable.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public GameConnectionGrant Grant(long accountId, long characterId)
    {
        if ((starting.IsCompleted || ((IAsyncResult)starting).AsyncWaitHandle.WaitOne(Patience)) && starting.IsCompletedSuccessfully && starting.Result is { } game)
        {
            return game.Grant(accountId, characterId);
        }

        return new GameConnectionGrant(GrantOutcome.Unavailable, string.Empty, 0, string.Empty);
    }
}
