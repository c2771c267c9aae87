namespace Quarn.DevService.Web;

/// <summary>A region the service lists; every local region is pinged at this machine.</summary>
public sealed record ServiceRegion(long Id, string Name, string Group, string PingIp, int LobbyMax);
