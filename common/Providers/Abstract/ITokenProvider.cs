using System.Net;

namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>Self-describing access tokens that carry their expiry and a random part, optionally bound to an address.</summary>
public interface ITokenProvider
{
    string GenerateIpSafeToken(DateTime expiration, IPAddress ip);

    string GenerateToken(DateTime expiration);

    bool IsIpSafeTokenExpired(string? token);

    bool IsIpSafeTokenValid(string? token, IPAddress ip);

    bool IsTokenExpired(string? token);
}
