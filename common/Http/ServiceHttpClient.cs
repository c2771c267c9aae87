using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Brindlecraft.Common.Http.Abstract;

namespace Brindlecraft.Common.Http;

/// <summary>
/// Turns one web-service call into one HTTP exchange over the platform's HTTP client. Transport
/// failures, time-outs and cancellations come back as responses with status 0; failures to build
/// the request itself (method, URL, body) are raised.
/// </summary>
public sealed partial class ServiceHttpClient : IDisposable
{
    public const string ProductName = "Brindlecraft.Http";
    public const string ProductVersion = "1.0";

    private const int ReadChunk = 16384;

    private static readonly HashSet<string> s_contentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Expires", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length",
        "Content-Location", "Content-Range", "Content-Type", "Content-MD5", "Last-Modified",
    };

    private readonly ServiceHttpClientOptions _options;
    private readonly CookieContainer _cookies = new();
    private readonly HttpClient _http;
    private readonly IBodySerializer[] _serializers;
    private int _disposed;

    public ServiceHttpClient(ServiceHttpClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _serializers = [new JsonBodySerializer(), new XmlBodySerializer()];
        AcceptedContentTypes = string.Join(", ", _serializers.SelectMany(s => s.AcceptedContentTypes).Distinct());

        var handler = new HttpClientHandler
        {
            CookieContainer = _cookies,
            UseCookies = true,
            AutomaticDecompression = options.AutomaticDecompression,
            // Redirects are followed here, not by the platform, so that a hop to another host
            // never carries the request's own headers (the client id and the access token).
            AllowAutoRedirect = false,
        };
        if (options.RemoteCertificateValidationCallback is { } validate)
        {
            handler.ServerCertificateCustomValidationCallback = (message, certificate, chain, errors) =>
                validate(message, certificate, chain, errors);
        }

        _http = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = options.MaxTimeout > 0 ? TimeSpan.FromMilliseconds(options.MaxTimeout) : Timeout.InfiniteTimeSpan,
        };
        if (!_http.DefaultRequestHeaders.UserAgent.Any(p => p.Product?.Name == ProductName))
        {
            _http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", options.UserAgent);
        }
    }

    public ServiceHttpClientOptions Options => _options;

    /// <summary>The cookie store, kept for the client's lifetime.</summary>
    public CookieContainer Cookies => _cookies;

    /// <summary>The default Accept header: the accepted content types of every serializer, in registration order.</summary>
    public string AcceptedContentTypes { get; }

    public static bool IsContentHeader(string name) => s_contentHeaders.Contains(name);

    public async Task<ServiceHttpResponse> Execute(ServiceHttpRequest request, CancellationToken cancellationToken = default)
    {
        using Exchange exchange = Prepare(request, cancellationToken);
        var response = new ServiceHttpResponse(request);
        HttpResponseMessage? answer = null;
        try
        {
            // Headers first whatever the request's completion mode: the body is read here, through a buffer
            // bounded by the cap, never whole by the platform before the cap could be applied.
            answer = await SendAsync(exchange, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            await ReadAnswerAsync(response, answer, exchange.Token).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            // A body that breaks off or stalls past the time-out is a transport failure like any other.
            SetFailure(response, failure, exchange);
        }
        finally
        {
            answer?.Dispose();
        }

        request.Attempts++;
        if (_options.ThrowOnAnyError && response.ErrorException is { } error && response.StatusCode == 0)
        {
            throw error;
        }

        return response;
    }

    public async Task<ServiceHttpResponse<T>> ExecuteTyped<T>(ServiceHttpRequest request, CancellationToken cancellationToken = default)
    {
        ServiceHttpResponse plain = await Execute(request, cancellationToken).ConfigureAwait(false);
        var response = new ServiceHttpResponse<T>(plain);
        if (response.Content is null)
        {
            return response;
        }

        string? mediaType = response.ContentType;
        if (string.IsNullOrEmpty(mediaType))
        {
            mediaType = Sniff(response.Content);
            if (mediaType is null)
            {
                return response;
            }
        }

        IBodySerializer? reader = Array.Find(_serializers, s => s.SupportsContentType(mediaType))
            ?? Array.Find(_serializers, s => s.DataFormat == request.RequestFormat);
        if (reader is null)
        {
            return response;
        }

        try
        {
            response.Data = reader.Deserialize<T>(response);
        }
        catch (Exception failure) when (!_options.ThrowOnDeserializationError)
        {
            response.Data = default;
            if (_options.FailOnDeserializationError)
            {
                response.ResponseStatus = ResponseStatus.Error;
                response.ErrorMessage = failure.Message;
                response.ErrorException = failure;
            }
        }

        return response;
    }

    /// <summary>
    /// Sends the request and hands over the unread body stream as soon as the headers are in; the
    /// caller owns and closes it. No status counts as failure here; no answer at all gives (0, none).
    /// </summary>
    public async Task<(int StatusCode, Stream? Stream)> DownloadStream(ServiceHttpRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.CompletionOption = HttpCompletionOption.ResponseHeadersRead;
        using Exchange exchange = Prepare(request, cancellationToken);
        HttpResponseMessage answer;
        Stream body;
        try
        {
            answer = await SendAsync(exchange, exchange.Request.CompletionOption).ConfigureAwait(false);
            // The time-out covers the wait for the headers; the body is read at the caller's pace, but
            // each read ends when the service sends nothing for as long again.
            Stream content = await answer.Content.ReadAsStreamAsync(CancellationToken.None).ConfigureAwait(false);
            body = new IdleTimeoutStream(content, exchange.Timeout);
        }
        catch (Exception) when (!_options.ThrowOnAnyError)
        {
            request.Attempts++;
            return (0, null);
        }

        request.Attempts++;
        int status = (int)answer.StatusCode;
        if (request.ResponseWriter is { } writer)
        {
            try
            {
                return (status, writer(body));
            }
            finally
            {
                body.Dispose();
                answer.Dispose();
            }
        }

        return (status, body);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            _http.Dispose();
        }
    }

    internal static Uri BuildUrl(Uri? baseUrl, ServiceHttpRequest request)
    {
        string resource = request.Resource ?? string.Empty;
        if (baseUrl is null && !resource.ToLowerInvariant().StartsWith("http", StringComparison.Ordinal))
        {
            throw new ArgumentOutOfRangeException(nameof(request), "Request resource doesn't contain a valid scheme for an empty base URL of the client");
        }

        bool blank = string.IsNullOrWhiteSpace(resource);
        if (!blank && resource.StartsWith('/'))
        {
            resource = resource[1..];
        }

        Uri url;
        if (baseUrl is null)
        {
            if (blank)
            {
                throw new ArgumentException("Both BaseUrl and Resource are empty", nameof(request));
            }

            url = new Uri(resource, UriKind.Absolute);
        }
        else
        {
            string root = baseUrl.AbsoluteUri;
            if (!root.EndsWith('/') && !blank)
            {
                root += "/";
            }

            url = new Uri(new Uri(root, UriKind.Absolute), resource);
        }

        if (request.QueryParameters.Count == 0)
        {
            return url;
        }

        var text = new StringBuilder(url.AbsoluteUri);
        char separator = url.AbsoluteUri.Contains('?', StringComparison.Ordinal) ? '&' : '?';
        foreach (HeaderParameter parameter in request.QueryParameters)
        {
            text.Append(separator).Append(Uri.EscapeDataString(parameter.Name)).Append('=').Append(Uri.EscapeDataString(parameter.Value));
            separator = '&';
        }

        return new Uri(text.ToString(), UriKind.Absolute);
    }

    private static HttpMethod ToHttpMethod(ServiceHttpMethod method) => method switch
    {
        ServiceHttpMethod.Get => HttpMethod.Get,
        ServiceHttpMethod.Post => HttpMethod.Post,
        ServiceHttpMethod.Put => HttpMethod.Put,
        ServiceHttpMethod.Delete => HttpMethod.Delete,
        ServiceHttpMethod.Head => HttpMethod.Head,
        ServiceHttpMethod.Options => HttpMethod.Options,
        ServiceHttpMethod.Patch => HttpMethod.Patch,
        ServiceHttpMethod.Merge => new HttpMethod("MERGE"),
        ServiceHttpMethod.Copy => new HttpMethod("COPY"),
        ServiceHttpMethod.Search => new HttpMethod("SEARCH"),
        _ => throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown HTTP method."),
    };

    private static string? Sniff(string content)
    {
        ReadOnlySpan<char> text = content.AsSpan().TrimStart();
        if (text.IsEmpty)
        {
            return null;
        }

        return text[0] switch
        {
            '<' => "application/xml",
            '{' or '[' => "application/json",
            _ => null,
        };
    }

    private static string StatusName(int status) =>
        ((HttpStatusCode)status).ToString();

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private Exchange Prepare(ServiceHttpRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        HttpMethod method = ToHttpMethod(request.Method);
        Uri url = BuildUrl(_options.BaseUrl, request);
        HttpContent? content = BuildContent(request);
        var message = new HttpRequestMessage(method, url) { Content = content };
        TimeSpan timeout = request.Timeout > 0 ? TimeSpan.FromMilliseconds(request.Timeout) : _options.Timeout;
        return new Exchange(request, message, timeout, cancellationToken);
    }

    private HttpContent? BuildContent(ServiceHttpRequest request)
    {
        HttpContent? content = null;
        if (request.Body is { } body)
        {
            string contentType = body.ContentType;
            string text;
            if (body.Format == DataFormat.None && body.Value is string verbatim)
            {
                text = verbatim;
            }
            else
            {
                IBodySerializer serializer = Array.Find(_serializers, s => s.DataFormat == body.Format)
                    ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't find serializer for content type {0}", body.Format));
                text = serializer.Serialize(body.Value) ?? throw new InvalidOperationException("Request body serialized to null");
                if (string.IsNullOrEmpty(contentType))
                {
                    contentType = serializer.ContentType;
                }
            }

            if (string.IsNullOrEmpty(contentType))
            {
                contentType = DataFormats.ContentType(body.Format);
            }

            content = new ByteArrayContent(_options.Encoding.GetBytes(text));
            MediaTypeHeaderValue mediaType = MediaTypeHeaderValue.Parse(contentType);
            if (!_options.DisableCharset)
            {
                mediaType.CharSet = _options.Encoding.WebName;
            }

            content.Headers.ContentType = mediaType;
        }

        foreach (HeaderParameter header in request.Headers)
        {
            if (!IsContentHeader(header.Name))
            {
                continue;
            }

            content ??= new StringContent(string.Empty, _options.Encoding);
            content.Headers.Remove(header.Name);
            content.Headers.TryAddWithoutValidation(header.Name, header.Value);
        }

        return content;
    }

    private async Task<HttpResponseMessage> SendAsync(Exchange exchange, HttpCompletionOption completion)
    {
        HttpRequestMessage message = exchange.Message;
        bool hasAccept = false;
        foreach (HeaderParameter header in exchange.Request.Headers)
        {
            if (IsContentHeader(header.Name))
            {
                continue;
            }

            hasAccept |= string.Equals(header.Name, "Accept", StringComparison.OrdinalIgnoreCase);
            message.Headers.Remove(header.Name);
            message.Headers.TryAddWithoutValidation(header.Name, header.Value);
        }

        if (!hasAccept)
        {
            message.Headers.TryAddWithoutValidation("Accept", AcceptedContentTypes);
        }

        int redirects = 0;
        while (true)
        {
            HttpResponseMessage answer = await _http.SendAsync(message, completion, exchange.Token).ConfigureAwait(false);
            if (!_options.FollowRedirects || redirects >= _options.MaxRedirects
                || RedirectOf(message, answer) is not { } next)
            {
                return answer;
            }

            redirects++;
            answer.Dispose();
            if (!ReferenceEquals(message, exchange.Message))
            {
                if (ReferenceEquals(message.Content, next.Content))
                {
                    message.Content = null;
                }

                message.Dispose();
            }

            message = next;
        }
    }

    private static HttpRequestMessage? RedirectOf(HttpRequestMessage sent, HttpResponseMessage answer)
    {
        int status = (int)answer.StatusCode;
        if (status is not (300 or 301 or 302 or 303 or 307 or 308) || answer.Headers.Location is not { } location || sent.RequestUri is not { } from)
        {
            return null;
        }

        Uri target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }

        // Never step down from TLS to plain text.
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            return null;
        }

        HttpMethod method = sent.Method;
        bool toGet = (status == 303 && method != HttpMethod.Head) || (status is 300 or 301 or 302 && method == HttpMethod.Post);
        bool sameOrigin = SameOrigin(from, target);
        // A redirect that keeps the body (307, 308) would hand it, a password perhaps, to another origin: its
        // answer is returned instead.
        if (!toGet && sent.Content is not null && !sameOrigin)
        {
            return null;
        }

        var next = new HttpRequestMessage(toGet ? HttpMethod.Get : method, target)
        {
            Content = toGet ? null : sent.Content,
            Version = sent.Version,
        };

        foreach (KeyValuePair<string, IEnumerable<string>> header in sent.Headers)
        {
            // Another host gets the layer's own Accept header only: the request's header
            // parameters (client id, access token and the like) stay with the service they were meant for.
            if (string.Equals(header.Key, "Cookie", StringComparison.OrdinalIgnoreCase))
            {
                continue; // the cookie store adds the cookies of the new URL itself
            }

            if (sameOrigin || string.Equals(header.Key, "Accept", StringComparison.OrdinalIgnoreCase))
            {
                next.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        return next;
    }

    /// <summary>One send in flight: the message and its time-out linked with the caller's cancellation.</summary>
    private sealed class Exchange : IDisposable
    {
        private readonly CancellationTokenSource _timeout;
        private readonly CancellationTokenSource _linked;

        public Exchange(ServiceHttpRequest request, HttpRequestMessage message, TimeSpan timeout, CancellationToken cancellationToken)
        {
            Request = request;
            Message = message;
            Timeout = timeout;
            _timeout = new CancellationTokenSource(timeout);
            _linked = CancellationTokenSource.CreateLinkedTokenSource(_timeout.Token, cancellationToken);
        }

        public ServiceHttpRequest Request { get; }

        public HttpRequestMessage Message { get; }

        public TimeSpan Timeout { get; }

        public CancellationToken Token => _linked.Token;

        public bool TimedOut => _timeout.IsCancellationRequested;

        public void Dispose()
        {
            _linked.Dispose();
            _timeout.Dispose();
            Message.Dispose();
        }
    }
}
