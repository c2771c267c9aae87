using Quarn.DevService.Web;
using Quarn.Engine.Platform;

namespace Quarn.Client.Service;

/// <summary>
/// Which web service the client talks to: the one named by <c>--service URL</c> (or the
/// QUARN_SERVICE_URL environment variable), else a local service started in this process.
/// </summary>
public sealed class WebServiceChoice : IAsyncDisposable
{
    public const string Switch = "--service";
    public const string EnvironmentVariable = "QUARN_SERVICE_URL";

    private readonly LocalService? _local;

    private WebServiceChoice(string baseUrl, LocalService? local)
    {
        BaseUrl = baseUrl;
        _local = local;
    }

    /// <summary>The base URL handed to the web-service client, with its trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>True when the service runs inside this process.</summary>
    public bool IsLocal => _local is not null;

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

    /// <summary>Where the local service keeps its database and key: beside the client's other data.</summary>
    public static string LocalStateFolder(AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return Path.Combine(app.DataFolder, "devservice");
    }

    /// <summary>The given service, or a local one whose database and key live in <paramref name="localStateFolder"/>.</summary>
    public static async Task<WebServiceChoice> ResolveAsync(string? configuredUrl, string localStateFolder, Action<string> log, CancellationToken cancellation = default)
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
            return new WebServiceChoice(url, null);
        }

        LocalService local = await LocalService.StartAsync(new LocalServiceOptions
        {
            StateFolder = localStateFolder,
            Log = log,
        }, cancellation).ConfigureAwait(false);
        log("Web service: started in this process at " + local.BaseUrl);
        return new WebServiceChoice(local.BaseUrl, local);
    }

    public async ValueTask DisposeAsync()
    {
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
