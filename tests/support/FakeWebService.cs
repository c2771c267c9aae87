using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarn.Testing;

/// <summary>What the fake web service saw of one request: the method, the raw request target and path, headers and body text.</summary>
public sealed record SeenWebRequest(string Method, string RawTarget, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}

/// <summary>
/// A web service on Kestrel at 127.0.0.1 and an ephemeral port that records every request before it is answered.
/// Requests are answered by the routes the test sets (by method and path, or path prefix, at any time), then by
/// the endpoints mapped at the start; anything else is 404.
/// </summary>
public sealed class FakeWebService : IAsyncDisposable
{
    /// <summary>How answers are written: camel-cased names, as the real service does.</summary>
    public static readonly JsonSerializerOptions Wire = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<(string Method, string Path), Func<HttpContext, SeenWebRequest, Task>> _routes = new();
    private readonly ConcurrentDictionary<(string Method, string Prefix), Func<HttpContext, SeenWebRequest, Task>> _prefixes = new();
    private WebApplication _app = null!;

    private FakeWebService()
    {
    }

    /// <summary>http://127.0.0.1:port/ with the trailing slash.</summary>
    public Uri Root { get; private set; } = null!;

    /// <summary>The root as text, with the trailing slash.</summary>
    public string BaseUrl => Root.AbsoluteUri;

    public ConcurrentQueue<SeenWebRequest> Requests { get; } = new();

    public SeenWebRequest Last => Requests.Last();

    /// <summary>Called with each request after it is recorded and before it is answered (on the service's thread).</summary>
    public Action<SeenWebRequest>? Received { get; set; }

    /// <param name="map">Endpoints of the caller's, answered after the routes.</param>
    /// <param name="before">Runs before the mapped endpoints, and may answer in their place.</param>
    public static async Task<FakeWebService> StartAsync(Action<IEndpointRouteBuilder>? map = null, Func<HttpContext, Func<Task>, Task>? before = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRouting();
        WebApplication app = builder.Build();
        var service = new FakeWebService { _app = app };
        app.Use(async (context, next) =>
        {
            SeenWebRequest seen = await service.RecordAsync(context);
            if (service.RouteOf(seen) is { } route)
            {
                await route(context, seen);
            }
            else if (before is null)
            {
                await next(context);
            }
            else
            {
                await before(context, () => next(context));
            }
        });
        app.UseRouting();
        map?.Invoke(app);
        await app.StartAsync();

        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        service.Root = new Uri($"http://127.0.0.1:{new Uri(address).Port}/");
        return service;
    }

    /// <summary>Answers this method and path (without the query) with a handler of the test's own.</summary>
    public void Route(string method, string path, Func<HttpContext, SeenWebRequest, Task> answer) => _routes[(method, path)] = answer;

    /// <summary>Answers this method and every path that starts with the prefix.</summary>
    public void RoutePrefix(string method, string prefix, Func<HttpContext, SeenWebRequest, Task> answer) => _prefixes[(method, prefix)] = answer;

    /// <summary>Writes a status and, for 200, the value as JSON; otherwise an error body.</summary>
    public static async Task JsonAsync<T>(HttpResponse response, int status, T value, string errorBody = """{"error":""}""")
    {
        ArgumentNullException.ThrowIfNull(response);
        response.StatusCode = status;
        if (status == 200)
        {
            await response.WriteAsJsonAsync(value, Wire);
        }
        else
        {
            await response.WriteAsync(errorBody);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task<SeenWebRequest> RecordAsync(HttpContext context)
    {
        context.Request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(context.Request.Body, leaveOpen: true))
        {
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        context.Request.Body.Position = 0;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> header in context.Request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.ToString();
        var seen = new SeenWebRequest(context.Request.Method, target, context.Request.Path.ToString(), headers, body);
        Requests.Enqueue(seen);
        Received?.Invoke(seen);
        return seen;
    }

    private Func<HttpContext, SeenWebRequest, Task>? RouteOf(SeenWebRequest seen)
    {
        if (_routes.TryGetValue((seen.Method, seen.Path), out var exact))
        {
            return exact;
        }
        foreach (var ((method, prefix), answer) in _prefixes)
        {
            if (method == seen.Method && seen.Path.StartsWith(prefix, StringComparison.Ordinal))
            {
                return answer;
            }
        }
        return null;
    }
}
