using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model.Abstract;

namespace Brindlecraft.Common.Model;

/// <summary>Sends one fixed access token as the "Token" header of every request.</summary>
public sealed class TokenHeaderProvider : IHeaderProvider
{
    private readonly string _token;

    public TokenHeaderProvider(string token)
    {
        _token = token;
    }

    public void AddHeaders(ServiceHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.AddHeader("Token", _token);
    }
}
