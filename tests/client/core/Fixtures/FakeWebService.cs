/*
 * Runs a Kestrel server inside the test process and answers the client's calls from properties the
 * test fills in. StartAsync builds the host, installs one handler for all requests and publishes
 * BaseUrl. The handler records a request, calls Received and only then lets AnswerAsync choose the
 * reply by method and raw path. The answer properties are read anew for each request, so a test
 * can change them between calls. Handlers run on server threads while the test reads and writes,
 * hence the concurrent collections.
 */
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
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;

namespace Quarn.Client.Core.Fixtures;

/// <summary>
/// The web service's hello, data sync and data fetch on Kestrel at 127.0.0.1, with answers the test sets and a
/// record of every request (method, path, headers, body).
/// </summary>
public sealed class FakeWebService : IAsyncDisposable
{
    private static readonly JsonSerializerOptions s_wire = new(JsonSerializerDefaults.Web);
    private readonly WebApplication _app;

    private FakeWebService(WebApplication app) => _app = app;

    /// <summary>
    /// Empty until StartAsync has bound a port. It ends in a slash, so a path appended to it must
    /// not start with one: "//v1/hello" would match no route and answer 404.
    /// </summary>
    public string BaseUrl { get; private set; } = "";

    public ConcurrentQueue<(string Method, string Path, string? Token, string Body)> Requests { get; } = new();

    public HelloResponse Hello { get; set; } = new();

    public int HelloStatus { get; set; } = 200;

    public SyncDataResponse Sync { get; set; } = new() { Removed = [], Updated = [] };

    /// <summary>The body served for each key; a key without one answers 404.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose fetch answers this status instead.</summary>
    public ConcurrentDictionary<string, int> FailingFetches { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => Requests.Select(static r => r.Method + " " + r.Path);

    public SyncDataRequest? LastSyncRequest { get; private set; }

    /// <summary>Called with each request's method and path before it is answered (on the service's thread).</summary>
    public Action<string>? Received { get; set; }

    public static async Task<FakeWebService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port, so several servers can run side by side; the
        // number is known only after the start.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var service = new FakeWebService(app);
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            string body = await reader.ReadToEndAsync(context.RequestAborted);
            // The raw target keeps percent escapes as the client sent them, which lets tests check
            // the escaping; Request.Path is already decoded and serves only as the fallback.
            string path = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path;
            // Queued before the answer is written, so a client that has its response can rely on
            // the entry being there, also for a 404.
            service.Requests.Enqueue((context.Request.Method, path, context.Request.Headers["Token"].FirstOrDefault(), body));
            service.Received?.Invoke(context.Request.Method + " " + path);
            await service.AnswerAsync(context, path, body);
        });
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        service.BaseUrl = $"http://127.0.0.1:{new Uri(address).Port}/";
        return service;
    }

    private async Task AnswerAsync(HttpContext context, string path, string body)
    {
        var response = context.Response;
        if (context.Request.Method == "POST" && path == "/v1/hello")
        {
            response.StatusCode = HelloStatus;
            await response.WriteAsJsonAsync(Hello, s_wire);
        }
        else if (context.Request.Method == "POST" && path == "/v1/data/sync")
        {
            // Set before the reply goes out, so it is readable once the client's sync call
            // returns.
            LastSyncRequest = JsonSerializer.Deserialize<SyncDataRequest>(body, s_wire);
            await response.WriteAsJsonAsync(Sync, s_wire);
        }
        else if (context.Request.Method == "GET" && path.StartsWith("/v1/data/fetch/", StringComparison.Ordinal))
        {
            // Undoes the client's escaping: "/v1/data/fetch/a%2Fb" looks up the key "a/b".
            string key = Uri.UnescapeDataString(path["/v1/data/fetch/".Length..]);
            // Checked first, so a failing status wins over a body stored under the same key.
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
        else
        {
            response.StatusCode = 404;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
