using System.Net;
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

    private LocalService(WebApplication app, ServiceState state, int port)
    {
        _app = app;
        _state = state;
        Port = port;
        BaseUrl = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
    }

    /// <summary>The base URL the web-service client is given, with its trailing slash.</summary>
    public string BaseUrl { get; }

    public int Port { get; }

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

    public static async Task<LocalService> StartAsync(LocalServiceOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var state = new ServiceState(options);
        WebApplication? app = null;
        try
        {
            app = Build(state);
            await app.StartAsync(cancellation).ConfigureAwait(false);
            string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            var service = new LocalService(app, state, new Uri(address).Port);
            state.Log("Local web service at " + service.BaseUrl + " serving " + state.Data.Current.Entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " data files from " + (state.Data.Current.Folder ?? "nowhere"));
            return service;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            state.Dispose();
            throw;
        }
    }

    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _state.Dispose();
    }

    private static WebApplication Build(ServiceState state)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Wire.MaxBodyBytes;
            // Loopback only: the service is for this machine's clients and tests.
            kestrel.Listen(IPAddress.Loopback, state.Options.Port);
        });
        builder.Services.AddSingleton(state);
        builder.Services.AddRouting();
        WebApplication app = builder.Build();
        app.Use((context, next) => Guard(context, next, state));
        app.UseRouting();
        AccountEndpoints.Map(app);
        SignInEndpoints.Map(app);
        CharacterEndpoints.Map(app);
        WorldEndpoints.Map(app);
        DataEndpoints.Map(app);
        BoardEndpoints.Map(app);
        app.MapFallback(() => Wire.Error(StatusCodes.Status404NotFound, "There is no such endpoint."));
        return app;
    }

    /// <summary>Oversized bodies are refused before any endpoint runs; a failure inside one answers 500 without its details.</summary>
    private static async Task Guard(HttpContext context, RequestDelegate next, ServiceState state)
    {
        if (context.Request.ContentLength > Wire.MaxBodyBytes)
        {
            await Wire.TooLarge().ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        try
        {
            await next(context).ConfigureAwait(false);
            HttpResponse response = context.Response;
            if (response.StatusCode >= 400 && !response.HasStarted && response.ContentType is null)
            {
                // Routing's own refusals (a wrong method) carry no body; the client reads an "error" text.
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
