using Quarn.Api.Model.Token;

namespace Quarn.Api.Model.SignIn.Steam;

/// <summary>Body of "/v1/sign-in/steam".</summary>
public sealed class SteamSignInRequest
{
    /// <summary>The identity string the Steam ticket was issued for.</summary>
    public string? Identity { get; set; }

    /// <summary>The Steam authentication ticket; Base64 on the wire.</summary>
    public byte[]? AuthTicket { get; set; }
}

public sealed class SteamSignInResponse
{
    public CreateTokenResponse? Token { get; set; }
}

/// <summary>Body of "/v1/sign-in/steam/link": links a Steam identity to the signed-in account.</summary>
public sealed class SteamLinkRequest
{
    /// <summary>The conflicting account id the service reported, passed back to go ahead; 0 when none.</summary>
    public long Override { get; set; }

    public string? Identity { get; set; }

    public byte[]? AuthTicket { get; set; }
}

public sealed class SteamLinkResponse
{
    /// <summary>Another account that already holds this Steam identity; 0 when none.</summary>
    public long Conflict { get; set; }

    public string? ConflictUsername { get; set; }
}
