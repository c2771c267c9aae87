namespace Quarn.Api.Model;

/// <summary>The web service's own HTTP status codes.</summary>
public static class QuarnStatusCodes
{
    /// <summary>The client's game data is older than the service requires.</summary>
    public const int OutdatedData = 435;

    /// <summary>The chosen game server has no room.</summary>
    public const int ServerFull = 436;
}
