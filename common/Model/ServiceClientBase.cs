using System.Globalization;
using System.Net;
using System.Text.Json;
using Brindlecraft.Common.Http;
using Microsoft.Extensions.Logging;

namespace Brindlecraft.Common.Model;

/// <summary>
/// Generic web-service client bound to one base URL. HTTP error statuses and transport failures are
/// results, never errors: a call that got no HTTP answer completes with status code 0.
/// </summary>
public abstract class ServiceClientBase : IDisposable
{
    private const string RequestMarker = "Request";
    private const string ResponseMarker = "Response";

    private readonly ServiceHttpClient _client;

    protected ServiceClientBase(ServiceClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _client = CreateClient();
    }

    protected ServiceClientOptions Options { get; }

    protected string? BaseServiceUrl => Options?.BaseServiceUrl;

    protected bool LoggingEnabled => Options?.Logger is { } logger && logger.IsEnabled(LogLevel.Information);

    public void Dispose()
    {
        _client.Dispose();
        GC.SuppressFinalize(this);
    }

    protected Task<ServiceResponse<TResponse>> Get<TResponse>(string path, ServiceRequestOptions options) =>
        SendTyped<TResponse>(path, ServiceHttpMethod.Get, null, options, transportBranch: false);

    protected Task<ServiceResponse> Get(string path, ServiceRequestOptions options) =>
        SendUntyped(path, ServiceHttpMethod.Get, null, options, transportBranch: false);

    protected Task<ServiceResponse> Post(string path, ServiceRequestOptions options) =>
        SendUntyped(path, ServiceHttpMethod.Post, null, options, transportBranch: true);

    protected Task<ServiceResponse<TResponse>> Post<TResponse>(string path, ServiceRequestOptions options) =>
        SendTyped<TResponse>(path, ServiceHttpMethod.Post, null, options, transportBranch: true);

    protected Task<ServiceResponse<TResponse>> Post<TRequest, TResponse>(string path, TRequest body, ServiceRequestOptions options) =>
        SendTyped<TResponse>(path, ServiceHttpMethod.Post, Body(body), options, transportBranch: true);

    protected Task<ServiceResponse> Post<TRequest>(string path, TRequest body, ServiceRequestOptions options) =>
        SendUntyped(path, ServiceHttpMethod.Post, Body(body), options, transportBranch: true);

    protected Task<ServiceResponse> Put(string path, ServiceRequestOptions options) =>
        SendUntyped(path, ServiceHttpMethod.Put, null, options, transportBranch: true);

    protected Task<ServiceResponse<TResponse>> Put<TRequest, TResponse>(string path, TRequest body, ServiceRequestOptions options) =>
        SendTyped<TResponse>(path, ServiceHttpMethod.Put, Body(body), options, transportBranch: true);

    protected Task<ServiceResponse> Put<TRequest>(string path, TRequest body, ServiceRequestOptions options) =>
        SendUntyped(path, ServiceHttpMethod.Put, Body(body), options, transportBranch: true);

    protected async Task<ServiceResponse> Delete(string path, ServiceRequestOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ServiceHttpRequest request = CreateRequest(path, ServiceHttpMethod.Delete);
        ServiceHttpResponse response = await ExecuteAsync(request, options, null).ConfigureAwait(false);
        return new ServiceResponse(response.StatusCode);
    }

    /// <summary>A new request for the path, already carrying the headers of the client's header provider.</summary>
    protected ServiceHttpRequest CreateRequest(string path, ServiceHttpMethod method)
    {
        var request = new ServiceHttpRequest(path, method);
        Options?.HeaderProvider?.AddHeaders(request);
        return request;
    }

    protected async Task<ServiceHttpResponse> ExecuteAsync(ServiceHttpRequest request, ServiceRequestOptions options, object? requestObject)
    {
        string? id = BeforeSend(request, options, requestObject);
        ServiceHttpResponse response = await _client.Execute(request).ConfigureAwait(false);
        LogResponse(response, options.LogResponseBody, id);
        return response;
    }

    protected async Task<ServiceHttpResponse<T>> ExecuteAsync<T>(ServiceHttpRequest request, ServiceRequestOptions options, object? requestObject)
    {
        string? id = BeforeSend(request, options, requestObject);
        ServiceHttpResponse<T> response = await _client.ExecuteTyped<T>(request).ConfigureAwait(false);
        LogResponse(response, options.LogResponseBody, id);
        return response;
    }

    /// <summary>Sends and hands over the body stream of whatever status came back; the caller owns and closes it.</summary>
    protected async Task<ServiceResponse<Stream>> ExecuteStreamAsync(ServiceHttpRequest request, ServiceRequestOptions options, object? requestObject)
    {
        string? id = BeforeSend(request, options, requestObject);
        request.CompletionOption = HttpCompletionOption.ResponseHeadersRead;
        (int status, Stream? stream) = await _client.DownloadStream(request).ConfigureAwait(false);
        LogResponse(status, id);
        return new ServiceResponse<Stream>(status, stream);
    }

    /// <summary>Writes the line as it is: bodies carry braces that are no message template.</summary>
    protected void Log(string text) => Options?.Logger?.Log(LogLevel.Information, default, text, null, static (line, _) => line);

    /// <summary>Writes the request line; the request id, or none when logging is off.</summary>
    protected string? LogRequest(ServiceHttpRequest request, object? bodyToLog)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!LoggingEnabled)
        {
            return null;
        }

        string id = Guid.NewGuid().ToString("D");
        string prefix = Prefix(id, RequestMarker);
        string method = request.Method.ToString();
        Log(bodyToLog is null
            ? string.Format(CultureInfo.InvariantCulture, "{0} Sending {1} request to base url: {2} at resource: {3}", prefix, method, BaseServiceUrl, request.Resource)
            : string.Format(CultureInfo.InvariantCulture, "{0} Sending {1} request to base url: {2} at resource: {3} with request: {4}", prefix, method, BaseServiceUrl, request.Resource, JsonSerializer.Serialize(bodyToLog, bodyToLog.GetType())));
        return id;
    }

    protected void LogResponse(ServiceHttpResponse response, bool logBody, string? requestId)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (!LoggingEnabled)
        {
            return;
        }

        string prefix = Prefix(requestId, ResponseMarker);
        if (response.StatusCode == 0 && Options.LogTransportErrors)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "{0} Received response code: {1} with error: {2}", prefix, response.StatusCode, response.ErrorException?.ToString() ?? string.Empty));
        }
        else if (!logBody || string.IsNullOrEmpty(response.Content))
        {
            Log(string.Format(CultureInfo.InvariantCulture, "{0} Received response code: {1}", prefix, response.StatusCode));
        }
        else
        {
            Log(string.Format(CultureInfo.InvariantCulture, "{0} Received response code: {1} with content: {2}", prefix, response.StatusCode, response.Content));
        }
    }

    protected void LogResponse(int statusCode, string? requestId)
    {
        if (!LoggingEnabled)
        {
            return;
        }

        Log(string.Format(CultureInfo.InvariantCulture, "{0} Received response code: {1}", Prefix(requestId, ResponseMarker), ((HttpStatusCode)statusCode).ToString()));
    }

    /// <summary>
    /// Reads the "error" member of an error body. A body that is not a JSON object (an HTML page,
    /// plain text, an array, null) or whose "error" is not a text gives no error text.
    /// </summary>
    protected static string? ReadError(string? content)
    {
        if (string.IsNullOrWhiteSpace(content))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            string? error = null;
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                if (string.Equals(member.Name, "error", StringComparison.OrdinalIgnoreCase))
                {
                    error = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                }
            }

            return error;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static RequestBody Body<TRequest>(TRequest body) =>
        new(body ?? throw new ArgumentNullException(nameof(body)), "application/json", DataFormat.Json);

    private static string Prefix(string? requestId, string marker) =>
        string.Concat(requestId ?? string.Empty, " ", marker, " |");

    private static string TransportText(ServiceHttpResponse response) =>
        response.ErrorException?.ToString() ?? response.ErrorMessage ?? string.Empty;

    private ServiceHttpClient CreateClient() => new(GetOptions());

    private ServiceHttpClientOptions GetOptions()
    {
        if (string.IsNullOrWhiteSpace(Options.BaseServiceUrl))
        {
            throw new ArgumentNullException("baseUrl");
        }

        return new ServiceHttpClientOptions(Options.BaseServiceUrl)
        {
            Timeout = Options.RequestTimeout,
            RemoteCertificateValidationCallback = Options.RemoteCertificateValidationCallback,
        };
    }

    private string? BeforeSend(ServiceHttpRequest request, ServiceRequestOptions options, object? requestObject)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(options);
        string? id = LogRequest(request, options.LogRequestBody ? requestObject : null);
        options.HeaderProvider?.AddHeaders(request);
        return id;
    }

    private ServiceHttpRequest Prepare(string path, ServiceHttpMethod method, RequestBody? body, ServiceRequestOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ServiceHttpRequest request = CreateRequest(path, method);
        if (body is not null)
        {
            request.AddJsonBody(body.Value, body.ContentType);
        }

        return request;
    }

    private async Task<ServiceResponse<TResponse>> SendTyped<TResponse>(string path, ServiceHttpMethod method, RequestBody? body, ServiceRequestOptions options, bool transportBranch)
    {
        ServiceHttpRequest request = Prepare(path, method, body, options);
        ServiceHttpResponse<TResponse> response = await ExecuteAsync<TResponse>(request, options, body?.Value).ConfigureAwait(false);
        int status = response.StatusCode;
        if (response.IsSuccessful)
        {
            // A success whose body could not be read would hand the caller nothing to work with:
            // report it as a failed call, with the reader's complaint, rather than as a success.
            if (response.ResponseStatus == ResponseStatus.Error && response.ErrorException is { } unreadable)
            {
                return new ServiceResponse<TResponse>(0, string.Format(CultureInfo.InvariantCulture, "The {0} response body could not be read: {1}", status, unreadable.Message));
            }

            return new ServiceResponse<TResponse>(status, response.Data);
        }

        if (transportBranch && status == 0)
        {
            return new ServiceResponse<TResponse>(0, TransportText(response));
        }

        return new ServiceResponse<TResponse>(status, ReadError(response.Content));
    }

    private async Task<ServiceResponse> SendUntyped(string path, ServiceHttpMethod method, RequestBody? body, ServiceRequestOptions options, bool transportBranch)
    {
        ServiceHttpRequest request = Prepare(path, method, body, options);
        ServiceHttpResponse response = await ExecuteAsync(request, options, body?.Value).ConfigureAwait(false);
        if (transportBranch && response.StatusCode == 0)
        {
            return new ServiceResponse(0, TransportText(response));
        }

        return new ServiceResponse(response.StatusCode, ReadError(response.Content));
    }
}
