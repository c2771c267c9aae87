namespace Quarn.DevService.Web;

/// <summary>
/// A region the service lists. Only a region that hosts the local game server can be joined; the others are
/// there to be listed, pinged and refused, as a far region that does not answer would be.
/// </summary>
public sealed record ServiceRegion(long Id, string Name, string Group, string PingIp, int LobbyMax, bool HostsGame = true);
