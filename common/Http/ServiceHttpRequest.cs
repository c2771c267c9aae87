namespace Brindlecraft.Common.Http;

/// <summary>One header parameter of a request.</summary>
public readonly record struct HeaderParameter(string Name, string Value);

/// <summary>The body of a request: a text sent as it is, or an object written by the serializer of <see cref="Format"/>.</summary>
public sealed record RequestBody(object Value, string ContentType, DataFormat Format);

/// <summary>
/// One web-service call before it is sent. Sending changes it (completion mode, <see cref="Attempts"/>),
/// so one request is not sent twice at the same time.
/// </summary>
public sealed class ServiceHttpRequest
{
    private readonly List<HeaderParameter> _headers = [];
    private readonly List<HeaderParameter> _queryParameters = [];

    public ServiceHttpRequest()
    {
    }

    public ServiceHttpRequest(string resource, ServiceHttpMethod method = ServiceHttpMethod.Get)
    {
        Resource = resource ?? string.Empty;
        Method = method;
    }

    public ServiceHttpMethod Method { get; set; } = ServiceHttpMethod.Get;

    public string Resource { get; set; } = string.Empty;

    /// <summary>Header parameters in the order they were added.</summary>
    public IReadOnlyList<HeaderParameter> Headers => _headers;

    /// <summary>Query parameters appended to the URL, in the order they were added.</summary>
    public IReadOnlyList<HeaderParameter> QueryParameters => _queryParameters;

    public RequestBody? Body { get; private set; }

    public DataFormat RequestFormat { get; set; } = DataFormat.Json;

    /// <summary>Time-out in milliseconds; 0 uses the client's time-out.</summary>
    public int Timeout { get; set; }

    /// <summary>How many times this request has been executed to completion.</summary>
    public int Attempts { get; internal set; }

    /// <summary>Whether a send completes after the whole body or after the headers only.</summary>
    public HttpCompletionOption CompletionOption { get; set; } = HttpCompletionOption.ResponseContentRead;

    /// <summary>Optional transformation of the body stream of <see cref="ServiceHttpClient.DownloadStream"/>.</summary>
    public Func<Stream, Stream>? ResponseWriter { get; set; }

    public ServiceHttpRequest AddHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name == "Host" && !IsValidHost(value))
        {
            throw new ArgumentException("The specified value is not a valid Host header string.", nameof(value));
        }

        _headers.Add(new HeaderParameter(name, value));
        return this;
    }

    public ServiceHttpRequest AddQueryParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _queryParameters.Add(new HeaderParameter(name, value));
        return this;
    }

    /// <summary>
    /// Sets the body. A text is sent unchanged (format <see cref="DataFormat.None"/>); any other object is
    /// written as JSON at send time.
    /// </summary>
    public ServiceHttpRequest AddJsonBody(object value, string contentType = "application/json")
    {
        ArgumentNullException.ThrowIfNull(value);
        RequestFormat = DataFormat.Json;
        Body = value is string
            ? new RequestBody(value, contentType, DataFormat.None)
            : new RequestBody(value, contentType, DataFormat.Json);
        return this;
    }

    private static bool IsValidHost(string value)
    {
        string host = value;
        int colon = value.LastIndexOf(':');
        if (colon >= 0 && colon < value.Length - 1 && value.AsSpan(colon + 1).IndexOfAnyExceptInRange('0', '9') < 0)
        {
            host = value[..colon];
        }

        return Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }
}
