using Quarn.Api.Model.Token;

namespace Quarn.Api.Model.SignIn.Apple;

/// <summary>Body of "/v1/sign-in/apple", started with the one-time value of GET "/v1/nonce".</summary>
public sealed class AppleSignInRequest
{
    public string? IdentityToken { get; set; }

    public string? AuthorizationCode { get; set; }
}

public sealed class AppleSignInResponse
{
    public CreateTokenResponse? Token { get; set; }

    /// <summary>Returned with the token; the client does not use it.</summary>
    public string? Password { get; set; }
}
