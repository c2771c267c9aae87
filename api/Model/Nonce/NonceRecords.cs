namespace Quarn.Api.Model.Nonce;

/// <summary>Result of GET "/v1/nonce": a one-time value for the Apple sign-in.</summary>
public sealed class GetNonceResponse
{
    public string? Nonce { get; set; }
}
