using Quarn.DevService.Game;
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
    public const string Switch = "--service";
    public const string EnvironmentVariable = "QUARN_SERVICE_URL";

    /// <summary>Names the world the local game server lets players into first.</summary>
    public const string WorldSwitch = "--world";

    /// <summary>The local service refuses game connections as full (and reports full regions).</summary>
    public const string ServerFullSwitch = "--server-full";

    private readonly LocalService? _local;
    private readonly GameServer? _game;

    private WebServiceChoice(string baseUrl, LocalService? local, GameServer? game)
    {
        BaseUrl = baseUrl;
        _local = local;
        _game = game;
    }

    /// <summary>The base URL handed to the web-service client, with its trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>True when the service runs inside this process.</summary>
    public bool IsLocal => _local is not null;

    /// <summary>The port of the game server started with the local service; 0 when none runs.</summary>
    public int GamePort => _game?.Port ?? 0;

    /// <summary>
    /// Takes <c>--service URL</c> out of the arguments; the URL, or null when none was given.
    /// A value that is not an absolute http or https address is refused.
    /// </summary>
    public static string? TakeSwitch(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int at = args.IndexOf(Switch);
        if (at < 0)
        {
            return null;
        }

        if (at + 1 >= args.Count)
        {
            throw new ArgumentException(Switch + " needs the service's base URL");
        }

        string url = Normalise(args[at + 1]) ?? throw new ArgumentException(Switch + " takes an http or https URL, not '" + args[at + 1] + "'");
        args.RemoveRange(at, 2);
        return url;
    }

    /// <summary>Takes <c>--world NAME</c> out of the arguments; the name, or null when none was given.</summary>
    public static string? TakeWorldSwitch(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int at = args.IndexOf(WorldSwitch);
        if (at < 0)
        {
            return null;
        }

        if (at + 1 >= args.Count || string.IsNullOrWhiteSpace(args[at + 1]))
        {
            throw new ArgumentException(WorldSwitch + " needs the name of a world of the local game server");
        }

        string name = args[at + 1];
        args.RemoveRange(at, 2);
        return name;
    }

    /// <summary>
    /// Takes <c>--server-full</c> out of the arguments: the local service then refuses game connections as full, so
    /// the client's answer to a full server can be tried. True when it was given.
    /// </summary>
    public static bool TakeServerFullSwitch(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool found = false;
        while (args.Remove(ServerFullSwitch))
        {
            found = true;
        }
        return found;
    }

    /// <summary>Where the local service keeps its database and key: beside the client's other data.</summary>
    public static string LocalStateFolder(AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return Path.Combine(app.DataFolder, "devservice");
    }

    /// <summary>The given service, or a local one whose database and key live in <paramref name="localStateFolder"/>.</summary>
    public static async Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, Action<string> log, CancellationToken cancellation = default) =>
        await ResolveAsync(configuredUrl, localStateFolder, null, log, cancellation: cancellation).ConfigureAwait(false);

    /// <summary>
    /// As above, serving <paramref name="dataFolder"/> (null: the content set beside the binaries), with the local
    /// game server letting players into <paramref name="startWorld"/> first (null: its own choice). A world the
    /// content does not have is refused with the names it has.
    /// </summary>
    public static Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, string? dataFolder, Action<string> log, string? startWorld = null, CancellationToken cancellation = default) =>
        ResolveAsync(configuredUrl, localStateFolder, dataFolder, log, startWorld, false, cancellation);

    /// <summary>As above; with <paramref name="serverFull"/> the local service refuses game connections as full.</summary>
    public static async Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, string? dataFolder, Action<string> log, string? startWorld, bool serverFull, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        string? url = configuredUrl ?? Normalise(fromEnvironment);
        if (configuredUrl is null && url is null && !string.IsNullOrWhiteSpace(fromEnvironment))
        {
            log(EnvironmentVariable + " is not an http or https URL; it is ignored.");
        }

        if (url is not null)
        {
            log("Web service: " + url);
            if (startWorld is not null)
            {
                log(WorldSwitch + " names a world of the local game server; with another service it is ignored.");
            }
            if (serverFull)
            {
                log(ServerFullSwitch + " sets the local service; with another service it is ignored.");
            }
            return new WebServiceChoice(url, null, null);
        }

        LocalService local = await LocalService.StartAsync(new LocalServiceOptions
        {
            StateFolder = localStateFolder,
            DataFolder = dataFolder,
            Log = log,
            Switches = new ServiceSwitches { ServerFull = serverFull },
        }, cancellation).ConfigureAwait(false);
        log("Web service: started in this process at " + local.BaseUrl);
        try
        {
            return new WebServiceChoice(local.BaseUrl, local, StartGameServer(local, dataFolder ?? LocalServiceOptions.BundledDataFolder, startWorld, log));
        }
        catch
        {
            await local.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The game server on the content set's maps; without content the web service still runs and says the server is not running.</summary>
    private static GameServer? StartGameServer(LocalService local, string dataFolder, string? startWorld, Action<string> log)
    {
        GameContent content;
        try
        {
            content = GameContent.Load(dataFolder, log);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log("No local game server: the content in " + dataFolder + " could not be read (" + e.Message + ")");
            return null;
        }

        if (startWorld is not null && !content.Maps.Any(map => string.Equals(map.Name, startWorld, StringComparison.OrdinalIgnoreCase)
            || string.Equals(map.FileName, startWorld, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException(WorldSwitch + " " + startWorld + ": the local game server has the worlds " + string.Join(", ", content.Maps.Select(map => map.Name)));
        }

        GameServer game = GameServer.Start(new GameServerOptions(content)
        {
            StartWorld = startWorld,
            Characters = local.Characters,
            Logger = new LineLogger(log, "Game server"),
        });
        local.GameServer = game;
        log("Game server: started in this process on 127.0.0.1:" + game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return game;
    }

    public async ValueTask DisposeAsync()
    {
        if (_local is not null)
        {
            _local.GameServer = null;
        }

        _game?.Dispose();
        if (_local is not null)
        {
            await _local.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static string? Normalise(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        string absolute = uri.AbsoluteUri;
        return absolute.EndsWith('/') ? absolute : absolute + "/";
    }
}

