using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Region;

namespace Quarn.Client.Core.State;

/// <summary>The web service's region, character and connection endpoints on Kestrel at 127.0.0.1, answering as the test says.</summary>
internal sealed class PlayWebService : IAsyncDisposable
{
    private static readonly JsonSerializerOptions s_wire = new(JsonSerializerDefaults.Web);
    private readonly WebApplication _app;

    private PlayWebService(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public ConcurrentQueue<string> Requests { get; } = new();

    public GetAllRegionResponse Regions { get; set; } = new() { Regions = [] };

    public int RegionStatus { get; set; } = 200;

    public GetAllStatusRegionResponse Statuses { get; set; } = new() { Statuses = [] };

    public int StatusStatus { get; set; } = 200;

    public GetCharacterResponse Created { get; set; } = new() { Id = 99 };

    public int CreateStatus { get; set; } = 200;

    public CreateConnectionResponse Connection { get; set; } = new() { Ip = "127.0.0.1", Port = 2050, Key = "key" };

    public int ConnectionStatus { get; set; } = 200;

    public CreateCharacterRequest? LastCreate { get; private set; }

    public CreateConnectionRequest? LastConnection { get; private set; }

    public IEnumerable<string> Paths => Requests;

    public static async Task<PlayWebService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var service = new PlayWebService(app);
        app.Run(service.AnswerAsync);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        service.BaseUrl = $"http://127.0.0.1:{new Uri(address).Port}/";
        return service;
    }

    private async Task AnswerAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        string body = await reader.ReadToEndAsync(context.RequestAborted);
        string route = context.Request.Method + " " + context.Request.Path;
        Requests.Enqueue(route);
        var response = context.Response;
        switch (route)
        {
            case "GET /v1/region":
                await Answer(response, RegionStatus, Regions);
                break;
            case "GET /v1/region/status":
                await Answer(response, StatusStatus, Statuses);
                break;
            case "POST /v1/character":
                LastCreate = JsonSerializer.Deserialize<CreateCharacterRequest>(body, s_wire);
                await Answer(response, CreateStatus, Created);
                break;
            case "POST /v1/connection":
                LastConnection = JsonSerializer.Deserialize<CreateConnectionRequest>(body, s_wire);
                await Answer(response, ConnectionStatus, Connection);
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    private static async Task Answer<T>(HttpResponse response, int status, T body)
    {
        response.StatusCode = status;
        if (status == 200)
        {
            await response.WriteAsJsonAsync(body, s_wire);
        }
        else
        {
            await response.WriteAsync("""{"error":""}""");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
