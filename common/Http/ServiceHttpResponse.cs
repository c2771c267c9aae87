using System.Net;

namespace Brindlecraft.Common.Http;

/// <summary>What came back for one request, or why nothing did.</summary>
public class ServiceHttpResponse
{
    public ServiceHttpResponse(ServiceHttpRequest request)
    {
        Request = request;
    }

    /// <summary>Copies every field of another response.</summary>
    protected ServiceHttpResponse(ServiceHttpResponse other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Request = other.Request;
        StatusCode = other.StatusCode;
        IsSuccessful = other.IsSuccessful;
        Content = other.Content;
        ResponseStatus = other.ResponseStatus;
        ErrorMessage = other.ErrorMessage;
        ErrorException = other.ErrorException;
        RawBytes = other.RawBytes;
        ContentType = other.ContentType;
        ContentLength = other.ContentLength;
        ContentEncoding = other.ContentEncoding;
        Headers = other.Headers;
        ContentHeaders = other.ContentHeaders;
        Cookies = other.Cookies;
        ResponseUri = other.ResponseUri;
        Server = other.Server;
        StatusDescription = other.StatusDescription;
    }

    public ServiceHttpRequest Request { get; internal set; }

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>True exactly when a response arrived with a status from 200 to 299.</summary>
    public bool IsSuccessful { get; internal set; }

    /// <summary>The body as text; none when no response arrived, empty for a response without a body.</summary>
    public string? Content { get; internal set; }

    public ResponseStatus ResponseStatus { get; internal set; }

    public string? ErrorMessage { get; internal set; }

    public Exception? ErrorException { get; internal set; }

    public byte[]? RawBytes { get; internal set; }

    /// <summary>Media type of the body, without parameters.</summary>
    public string? ContentType { get; internal set; }

    public long? ContentLength { get; internal set; }

    public IReadOnlyList<string> ContentEncoding { get; internal set; } = [];

    public IReadOnlyList<HeaderParameter> Headers { get; internal set; } = [];

    public IReadOnlyList<HeaderParameter> ContentHeaders { get; internal set; } = [];

    public CookieCollection? Cookies { get; internal set; }

    /// <summary>The URI the final answer came from (after redirects).</summary>
    public Uri? ResponseUri { get; internal set; }

    public string? Server { get; internal set; }

    public string? StatusDescription { get; internal set; }
}

/// <summary>A response with the object read from its body.</summary>
public sealed class ServiceHttpResponse<T> : ServiceHttpResponse
{
    public ServiceHttpResponse(ServiceHttpResponse response)
        : base(response)
    {
    }

    public T? Data { get; internal set; }
}
