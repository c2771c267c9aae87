using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Text;
using Quarn.Testing;

namespace Brindlecraft.Common.Tests.Http;

/// <summary>What the loopback server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string RawUrl, NameValueCollection Headers, string Body);

/// <summary>
/// A real HTTP server on 127.0.0.1 and an ephemeral port, so that headers, bodies, status codes,
/// redirects and time-outs cross a socket. Each test gives the handler that answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, SeenRequest, Task> _handler;
    private readonly Task _loop;

    private LoopbackHttpServer(HttpListener listener, Uri baseUri, Func<HttpListenerContext, SeenRequest, Task> handler)
    {
        _listener = listener;
        BaseUri = baseUri;
        _handler = handler;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>http://127.0.0.1:port/ with the trailing slash.</summary>
    public Uri BaseUri { get; }

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    public SeenRequest Last => Requests.Last();

    public static LoopbackHttpServer Start(Func<HttpListenerContext, SeenRequest, Task> handler)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = LoopbackTcp.FreePort();
            var listener = new HttpListener();
            string prefix = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(prefix);
            try
            {
                listener.Start();
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
                continue;
            }

            return new LoopbackHttpServer(listener, new Uri(prefix), handler);
        }
    }

    /// <summary>Answers every request with one status, content type and body.</summary>
    public static LoopbackHttpServer Answering(int status, string? body = null, string? contentType = "application/json") =>
        Start((context, _) => WriteAsync(context, status, body, contentType));

    /// <summary>Answers 200 "{}" only once <paramref name="release"/> is signalled (or after 10 s): a silent service.</summary>
    public static LoopbackHttpServer AnsweringAfter(SemaphoreSlim release) =>
        Start(async (context, _) =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(10));
            await WriteAsync(context, 200, "{}");
        });

    public static async Task WriteAsync(HttpListenerContext context, int status, string? body, string? contentType = "application/json")
    {
        HttpListenerResponse response = context.Response;
        response.StatusCode = status;
        if (body is not null)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            if (contentType is not null)
            {
                response.ContentType = contentType;
            }

            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
        }

        response.Close();
    }

    public void Dispose()
    {
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                body = await reader.ReadToEndAsync();
            }

            var seen = new SeenRequest(context.Request.HttpMethod, context.Request.RawUrl ?? string.Empty, new NameValueCollection(context.Request.Headers), body);
            Requests.Enqueue(seen);
            await _handler(context, seen);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away (a time-out test); nothing to answer.
        }
    }
}
