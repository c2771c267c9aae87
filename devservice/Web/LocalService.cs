using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.DevService.Web.Endpoints;
using Quarn.DevService.Web.Http;

namespace Quarn.DevService.Web;

/// <summary>
/// The local web service on 127.0.0.1: started alone by the devservice program, or inside the
/// client's own process when no other service is configured. Dispose stops it.
/// </summary>
public sealed class LocalService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServiceState _state;
    private readonly Socket _socket;
    private Task _warmUp = Task.CompletedTask;

    private LocalService(WebApplication app, ServiceState state, Socket socket, int port)
    {
        _app = app;
        _state = state;
        _socket = socket;
        Port = port;
        BaseUrl = UrlOf(port);
    }

    // Requests that arrive while the service is still being made wait in this queue.
    private const int ListenBacklog = 512;

    private static string UrlOf(int port) => "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";

    /// <summary>The base URL the web-service client is given, with its trailing slash.</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>The stores and settings the endpoints share.</summary>
    internal ServiceState State => _state;

    /// <summary>Done when the start's rehearsal of the first calls has run (see <see cref="WarmUp"/>).</summary>
    internal Task WarmedUp => _warmUp;

    /// <summary>The failure switches in force; changes apply to the next request.</summary>
    public ServiceSwitches Switches => _state.Switches;

    /// <summary>The game server asked for connection keys; it may be set after start, as it needs <see cref="Characters"/>.</summary>
    public IGameServerBroker? GameServer
    {
        get => _state.Options.GameServer;
        set => _state.Options.GameServer = value;
    }

    /// <summary>The characters as the game server reads and writes them.</summary>
    public ICharacterLedger Characters => _state.Characters;

    /// <summary>The hash of the data set served now, as the client's manifest computes it.</summary>
    public long DataHash => _state.Data.Refresh().Hash;

    public static Task<LocalService> StartAsync(LocalServiceOptions options, CancellationToken cancellation = default) =>
        Begin(options, cancellation).Started;

    /// <summary>
    /// Starts a service whose address is known at once: its socket listens before anything else is made, so a
    /// caller can send its first requests while the stores, the key and the server are still being made; they wait
    /// in the socket's queue and are answered once <see cref="LocalServiceStart.Started"/> is done. A port that
    /// cannot be taken throws here.
    /// </summary>
    public static LocalServiceStart Begin(LocalServiceOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
            socket.Listen(ListenBacklog);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException("The local service could not listen on 127.0.0.1:" + options.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + e.Message, e);
        }

        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return new LocalServiceStart(UrlOf(port), Task.Run(() => StartOnAsync(options, socket, port, cancellation), CancellationToken.None));
    }

    // The stores, the key and the content rules are made on their own thread while the server is built and started:
    // each takes a good part of the start, and the server needs the state only once a request arrives.
    private static async Task<LocalService> StartOnAsync(LocalServiceOptions options, Socket socket, int port, CancellationToken cancellation)
    {
        Task<ServiceState> making = Task.Run(() => new ServiceState(options), CancellationToken.None);
        WebApplication? app = null;
        try
        {
            app = Build(making, socket);
            await app.StartAsync(cancellation).ConfigureAwait(false);
            ServiceState state = await making.ConfigureAwait(false);
            var service = new LocalService(app, state, socket, port);
            state.Log("Local web service at " + service.BaseUrl + " serving " + state.Data.Current.Entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " data files from " + (state.Data.Current.Folder ?? "nowhere"));
            service._warmUp = WarmUp.Start(state, service.BaseUrl);
            return service;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            // The server listens on the socket without owning it.
            socket.Dispose();

            try
            {
                (await making.ConfigureAwait(false)).Dispose();
            }
#pragma warning disable CA1031 // The start's own failure is the one thrown; the state's is only cleaned up after it.
            catch (Exception)
#pragma warning restore CA1031
            {
            }

            throw;
        }
    }

    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _warmUp.ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _socket.Dispose();
        _state.Dispose();
    }

    private static WebApplication Build(Task<ServiceState> making, Socket socket)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Wire.MaxBodyBytes;
            // Loopback only (the socket is bound there): the service is for this machine's clients and tests.
            kestrel.ListenHandle((ulong)socket.Handle);
        });
        // Resolved by the first request, which the guard lets through only once the state is made.
        builder.Services.AddSingleton(_ => making.GetAwaiter().GetResult());
        builder.Services.AddRouting();
        WebApplication app = builder.Build();
        app.Use(async (context, next) => await Guard(context, next, await making.ConfigureAwait(false)).ConfigureAwait(false));
        app.UseRouting();
        AccountEndpoints.Map(app);
        SignInEndpoints.Map(app);
        CharacterEndpoints.Map(app);
        WorldEndpoints.Map(app);
        DataEndpoints.Map(app);
        BoardEndpoints.Map(app);
        // No catch-all route: it would win over routing's own 405 (with its Allow header) for a known path.
        return app;
    }

    /// <summary>
    /// The limit a call counts against: sign-ups and sign-ins always, other calls when they carry no
    /// token that <paramref name="verifies"/>. Calls with a valid token are the account's own and are not limited by
    /// address; a header anyone can type is not such a token.
    /// </summary>
    internal static LimitKind? LimitOf(HttpRequest request, Func<string, bool> verifies)
    {
        // Routing takes a trailing slash as the same path; so must the limits.
        string path = (request.Path.Value ?? string.Empty).TrimEnd('/');
        if (HttpMethods.IsPost(request.Method))
        {
            if (path.Equals("/v1/account", StringComparison.OrdinalIgnoreCase))
            {
                return LimitKind.SignUp;
            }

            if (path.Equals("/v1/token", StringComparison.OrdinalIgnoreCase)
                || path.Equals("/v1/account/forgot-password", StringComparison.OrdinalIgnoreCase)
                || (path.StartsWith("/v1/sign-in/", StringComparison.OrdinalIgnoreCase) && !path.EndsWith("/link", StringComparison.OrdinalIgnoreCase)))
            {
                return LimitKind.SignIn;
            }
        }

        string? token = request.Headers["Token"];
        return !string.IsNullOrWhiteSpace(token) && verifies(token) ? null : LimitKind.Open;
    }

    /// <summary>Oversized bodies are refused before any endpoint runs; a failure inside one answers 500 without its details.</summary>
    private static async Task Guard(HttpContext context, RequestDelegate next, ServiceState state)
    {
        if (context.Request.ContentLength > Wire.MaxBodyBytes)
        {
            await Wire.TooLarge().ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        if (LimitOf(context.Request, state.TokenVerifies) is LimitKind kind && state.Limiter.TryTake(context.Connection.RemoteIpAddress, kind) is TimeSpan wait)
        {
            state.Activity.Refused(context.Connection.RemoteIpAddress, kind);
            await Wire.Refused(StatusCodes.Status429TooManyRequests, wait, "Too many requests from this address; please wait a moment and try again.")
                .ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        try
        {
            await next(context).ConfigureAwait(false);
            HttpResponse response = context.Response;
            if (response.StatusCode == StatusCodes.Status404NotFound && !response.HasStarted && context.GetEndpoint() is null)
            {
                await Wire.Error(StatusCodes.Status404NotFound, "There is no such endpoint.").ExecuteAsync(context).ConfigureAwait(false);
            }
            else if (response.StatusCode == StatusCodes.Status405MethodNotAllowed && !response.HasStarted && response.ContentType is null)
            {
                await Wire.Error(StatusCodes.Status405MethodNotAllowed, "This path does not take " + context.Request.Method + "; it takes "
                    + response.Headers.Allow.ToString() + ".").ExecuteAsync(context).ConfigureAwait(false);
            }
            else if (response.StatusCode >= 400 && !response.HasStarted && response.ContentType is null)
            {
                // Other refusals made without a body get one: the client reads an "error" text.
                await Wire.Error(response.StatusCode, ReasonPhrases.GetReasonPhrase(response.StatusCode)).ExecuteAsync(context).ConfigureAwait(false);
            }
        }
        catch (BadHttpRequestException e)
        {
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await Wire.Error(e.StatusCode, "The request could not be read.").ExecuteAsync(context).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // The service answers every request; the failure goes to its own log.
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
#pragma warning restore CA1031
        {
            state.Log("Request " + context.Request.Method + " " + context.Request.Path + " failed: " + e);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await Wire.Error(StatusCodes.Status500InternalServerError, "The service failed to answer; its log says why.").ExecuteAsync(context).ConfigureAwait(false);
            }
        }
    }
}

/// <summary>A local service being started: its address at once, the service when it answers.</summary>
public sealed record LocalServiceStart(string BaseUrl, Task<LocalService> Started);
