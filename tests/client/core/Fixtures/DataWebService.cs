using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.Testing;

namespace Quarn.Client.Core.Fixtures;

/// <summary>
/// The web service's hello, data sync and data fetch on the fake service at 127.0.0.1, with answers the test sets
/// and a record of every request (method, raw path, token, body).
/// </summary>
public sealed class DataWebService : IAsyncDisposable
{
    private readonly FakeWebService _service;

    private DataWebService(FakeWebService service) => _service = service;

    public string BaseUrl => _service.BaseUrl;

    public IEnumerable<(string Method, string Path, string? Token, string Body)> Requests =>
        _service.Requests.Select(static r => (r.Method, r.RawTarget, r.Header("Token"), r.Body));

    public HelloResponse Hello { get; set; } = new();

    public int HelloStatus { get; set; } = 200;

    public SyncDataResponse Sync { get; set; } = new() { Removed = [], Updated = [] };

    /// <summary>The body served for each key; a key without one answers 404.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose fetch answers this status instead.</summary>
    public ConcurrentDictionary<string, int> FailingFetches { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => _service.Requests.Select(static r => r.Method + " " + r.RawTarget);

    public SyncDataRequest? LastSyncRequest { get; private set; }

    /// <summary>Called with each request's method and path before it is answered (on the service's thread).</summary>
    public Action<string>? Received { get; set; }

    public static async Task<DataWebService> StartAsync()
    {
        var service = new DataWebService(await FakeWebService.StartAsync());
        service._service.Received = seen => service.Received?.Invoke(seen.Method + " " + seen.RawTarget);
        service._service.Route("POST", "/v1/hello", service.HelloAsync);
        service._service.Route("POST", "/v1/data/sync", service.SyncAsync);
        service._service.RoutePrefix("GET", "/v1/data/fetch/", service.FetchAsync);
        return service;
    }

    public ValueTask DisposeAsync() => _service.DisposeAsync();

    private async Task HelloAsync(HttpContext context, SeenWebRequest _)
    {
        context.Response.StatusCode = HelloStatus;
        await context.Response.WriteAsJsonAsync(Hello, FakeWebService.Wire);
    }

    private async Task SyncAsync(HttpContext context, SeenWebRequest seen)
    {
        LastSyncRequest = JsonSerializer.Deserialize<SyncDataRequest>(seen.Body, FakeWebService.Wire);
        await context.Response.WriteAsJsonAsync(Sync, FakeWebService.Wire);
    }

    private async Task FetchAsync(HttpContext context, SeenWebRequest seen)
    {
        var response = context.Response;
        string key = Uri.UnescapeDataString(seen.RawTarget["/v1/data/fetch/".Length..]);
        if (FailingFetches.TryGetValue(key, out int status))
        {
            response.StatusCode = status;
            await response.WriteAsync("""{"error":"fetch failed on purpose"}""");
        }
        else if (Files.TryGetValue(key, out byte[]? bytes))
        {
            response.ContentType = "application/zip";
            await response.Body.WriteAsync(bytes);
        }
        else
        {
            response.StatusCode = 404;
        }
    }
}
