using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model.Abstract;
using Microsoft.Extensions.Logging;

namespace Brindlecraft.Common.Model;

/// <summary>
/// Settings of a service client, kept by reference: changes of the header provider and the log
/// settings take effect on the next request; the base URL and the time-out are read once.
/// </summary>
public sealed class ServiceClientOptions
{
    public ServiceClientOptions()
    {
    }

    public ServiceClientOptions(string baseServiceUrl)
    {
        BaseServiceUrl = baseServiceUrl;
    }

    public string? BaseServiceUrl { get; set; }

    /// <summary>Receives one information line per request and one per response; none turns logging off.</summary>
    public ILogger? Logger { get; set; }

    /// <summary>When logging, a response with status 0 is logged with the transport failure text.</summary>
    public bool LogTransportErrors { get; set; }

    /// <summary>Adds its headers to every request when the request is created.</summary>
    public IHeaderProvider? HeaderProvider { get; set; }

    /// <summary>When set, decides about the server certificate instead of the platform's standard validation.</summary>
    public Func<System.Net.Http.HttpRequestMessage, System.Security.Cryptography.X509Certificates.X509Certificate2?,
        System.Security.Cryptography.X509Certificates.X509Chain?, System.Net.Security.SslPolicyErrors, bool>? RemoteCertificateValidationCallback { get; set; }

    /// <summary>How long one call may take before it completes with status 0.</summary>
    public TimeSpan RequestTimeout { get; set; } = ServiceHttpClientOptions.DefaultTimeout;
}
