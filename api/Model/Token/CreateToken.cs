using Quarn.Model.Enums;

namespace Quarn.Api.Model.Token;

/// <summary>Body of "/v1/token": sign-in with e-mail and password.</summary>
public sealed class CreateTokenRequest
{
    public string? Email { get; set; }

    public string? Password { get; set; }

    public PlatformType Platform { get; set; }
}

/// <summary>An access token as the service hands it out; the client sends <see cref="Value"/> back unchanged.</summary>
public sealed class CreateTokenResponse
{
    public string? Value { get; set; }

    public DateTime Expiration { get; set; }
}
