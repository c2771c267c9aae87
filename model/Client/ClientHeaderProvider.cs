using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model.Abstract;

namespace Quarn.Model.Client;

/// <summary>Puts the device's client id and the access token into every web-service request.</summary>
public sealed class ClientHeaderProvider : IHeaderProvider
{
    public string? ClientId { get; set; }

    public string? Token { get; set; }

    public void AddHeaders(ServiceHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Read once: the main thread may set a new value between calls.
        string? clientId = ClientId;
        string? token = Token;
        if (!string.IsNullOrWhiteSpace(clientId))
        {
            request.AddHeader("ClientId", clientId);
        }

        if (!string.IsNullOrWhiteSpace(token))
        {
            request.AddHeader("Token", token);
        }
    }
}
