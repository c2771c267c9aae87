using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Brindlecraft.Common.Http;

/// <summary>How a <see cref="ServiceHttpClient"/> is configured; built once per client.</summary>
public sealed class ServiceHttpClientOptions
{
    /// <summary>Default cap of a response body read whole into memory.</summary>
    public const long DefaultMaxResponseLength = 64L << 20;

    /// <summary>Default time-out of a request that sets none of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private TimeSpan _timeout = DefaultTimeout;
    private long _maxResponseLength = DefaultMaxResponseLength;

    /// <summary>Options without a base URL: every resource must then be an absolute http(s) URL.</summary>
    public ServiceHttpClientOptions()
    {
    }

    public ServiceHttpClientOptions(string baseUrl)
    {
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            throw new ArgumentNullException(nameof(baseUrl));
        }

        BaseUrl = new Uri(baseUrl, UriKind.Absolute);
    }

    public ServiceHttpClientOptions(Uri baseUrl)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (!baseUrl.IsAbsoluteUri)
        {
            throw new UriFormatException("The base URL must be an absolute URI.");
        }

        BaseUrl = baseUrl;
    }

    public Uri? BaseUrl { get; }

    /// <summary>When set, decides about the server certificate instead of the platform's standard validation.</summary>
    public Func<HttpRequestMessage, X509Certificate2?, X509Chain?, SslPolicyErrors, bool>? RemoteCertificateValidationCallback { get; set; }

    public bool FollowRedirects { get; set; } = true;

    /// <summary>Redirects followed for one request before the last redirect answer is returned as it is.</summary>
    public int MaxRedirects { get; set; } = 50;

    public DecompressionMethods AutomaticDecompression { get; set; } = DecompressionMethods.GZip;

    public Encoding Encoding { get; set; } = new UTF8Encoding(false);

    public string UserAgent { get; set; } = ServiceHttpClient.ProductName + "/" + ServiceHttpClient.ProductVersion;

    /// <summary>Overall time-out of the platform client in milliseconds; 0 sets none (each request has its own).</summary>
    public int MaxTimeout { get; set; }

    /// <summary>
    /// Time-out of a request whose own <see cref="ServiceHttpRequest.Timeout"/> is 0. It is always finite,
    /// so a silent server ends in a response with status 0 instead of a call that never completes.
    /// </summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero || value == System.Threading.Timeout.InfiniteTimeSpan || value.TotalMilliseconds > int.MaxValue)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The request time-out must be positive and finite.");
            }

            _timeout = value;
        }
    }

    /// <summary>
    /// Largest response body read whole into memory, in bytes. A longer body (declared or streamed)
    /// ends the call as a failure with status 0 instead of filling memory. Streamed downloads are not capped.
    /// </summary>
    public long MaxResponseLength
    {
        get => _maxResponseLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxResponseLength = value;
        }
    }

    public bool FailOnDeserializationError { get; set; } = true;

    public bool ThrowOnDeserializationError { get; set; }

    public bool ThrowOnAnyError { get; set; }

    /// <summary>When set, request bodies carry no charset parameter.</summary>
    public bool DisableCharset { get; set; }
}
