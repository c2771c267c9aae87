using Quarn.DevService.Shared;

namespace Quarn.DevService.Web;

/// <summary>Stands in while no game server runs: every connection request hears that it is unavailable.</summary>
internal sealed class UnavailableGameServer : IGameServerBroker
{
    public static UnavailableGameServer Instance { get; } = new();

    public GameConnectionGrant Grant(long accountId, long characterId) =>
        new(GrantOutcome.Unavailable, string.Empty, 0, string.Empty);
}
