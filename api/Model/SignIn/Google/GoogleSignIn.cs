using Quarn.Api.Model.Token;

namespace Quarn.Api.Model.SignIn.Google;

/// <summary>Body of "/v1/sign-in/google".</summary>
public sealed class GoogleSignInRequest
{
    /// <summary>The server authorization code of the Google sign-in.</summary>
    public string? Code { get; set; }
}

public sealed class GoogleSignInResponse
{
    public CreateTokenResponse? Token { get; set; }
}
