namespace Quarn.DevService.Shared;

/// <summary>What the web service asks of the game server when a player asks for a connection.</summary>
public interface IGameServerBroker
{
    /// <summary>Hands out a one-time key for the character, or says why not.</summary>
    GameConnectionGrant Grant(long accountId, long characterId);
}

/// <summary>The answer to a connection request.</summary>
public readonly record struct GameConnectionGrant(GrantOutcome Outcome, string Ip, int Port, string Key);

/// <summary>Why a connection was or was not granted.</summary>
public enum GrantOutcome
{
    Granted,
    ServerFull,
    AlreadyConnected,
    Unavailable,
}
