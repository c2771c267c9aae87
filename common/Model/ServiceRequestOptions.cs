using Brindlecraft.Common.Model.Abstract;

namespace Brindlecraft.Common.Model;

/// <summary>Settings of one call.</summary>
public sealed class ServiceRequestOptions
{
    /// <summary>When logging, the request line carries the body. Off for calls that carry secrets.</summary>
    public bool LogRequestBody { get; set; } = true;

    /// <summary>When logging, the response line carries the response text. Off for calls that return secrets.</summary>
    public bool LogResponseBody { get; set; } = true;

    /// <summary>Adds its headers to this request just before it is sent.</summary>
    public IHeaderProvider? HeaderProvider { get; set; }
}
