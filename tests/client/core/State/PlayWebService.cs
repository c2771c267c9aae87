/*
 * Answers four region, character and connection routes on a fake HTTP service, so a test can
 * choose each reply and then check what the client sent. StartAsync binds the routes to one
 * instance whose properties are read when a request arrives, so a status or body changed between
 * two calls shows in the next reply. The two POST handlers also keep the deserialized body for the
 * test to read. Disposing the instance disposes the fake service it wraps.
 */
using System.Text.Json;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Region;
using Quarn.Testing;

namespace Quarn.Client.Core.State;

/// <summary>The web service's region, character and connection endpoints on the fake service at 127.0.0.1, answering as the test says.</summary>
internal sealed class PlayWebService : IAsyncDisposable
{
    private readonly FakeWebService _service;

    private PlayWebService(FakeWebService service) => _service = service;

    public string BaseUrl => _service.BaseUrl;

    public GetAllRegionResponse Regions { get; set; } = new() { Regions = [] };

    public int RegionStatus { get; set; } = 200;

    public GetAllStatusRegionResponse Statuses { get; set; } = new() { Statuses = [] };

    public int StatusStatus { get; set; } = 200;

    public GetCharacterResponse Created { get; set; } = new() { Id = 99 };

    public int CreateStatus { get; set; } = 200;

    public CreateConnectionResponse Connection { get; set; } = new() { Ip = "127.0.0.1", Port = 2050, Key = "key" };

    public int ConnectionStatus { get; set; } = 200;

    /// <summary>
    /// Null until a create request arrives; a later one overwrites it.
    /// </summary>
    public CreateCharacterRequest? LastCreate { get; private set; }

    public CreateConnectionRequest? LastConnection { get; private set; }

    /// <summary>
    /// Deferred, so entries such as "GET /v1/region" are projected anew at each enumeration.
    /// </summary>
    public IEnumerable<string> Paths => _service.Requests.Select(static r => r.Method + " " + r.Path);

    public static async Task<PlayWebService> StartAsync()
    {
        var service = new PlayWebService(await FakeWebService.StartAsync());
        var routes = service._service;
        routes.Route("GET", "/v1/region", (context, _) => FakeWebService.JsonAsync(context.Response, service.RegionStatus, service.Regions));
        routes.Route("GET", "/v1/region/status", (context, _) => FakeWebService.JsonAsync(context.Response, service.StatusStatus, service.Statuses));
        routes.Route("POST", "/v1/character", (context, seen) =>
        {
            // Stored whatever CreateStatus is, so a test of a failing reply can still inspect the
            // request. Malformed JSON throws here, before a reply is written.
            service.LastCreate = JsonSerializer.Deserialize<CreateCharacterRequest>(seen.Body, FakeWebService.Wire);
            return FakeWebService.JsonAsync(context.Response, service.CreateStatus, service.Created);
        });
        routes.Route("POST", "/v1/connection", (context, seen) =>
        {
            service.LastConnection = JsonSerializer.Deserialize<CreateConnectionRequest>(seen.Body, FakeWebService.Wire);
            return FakeWebService.JsonAsync(context.Response, service.ConnectionStatus, service.Connection);
        });
        return service;
    }

    public ValueTask DisposeAsync() => _service.DisposeAsync();
}
