namespace Quarn.Api.Model.Region;

public sealed class GetRegionResponse
{
    public long Id { get; set; }

    public string? Name { get; set; }

    /// <summary>Regions are listed by group.</summary>
    public string? Group { get; set; }

    /// <summary>Address the latency is measured to.</summary>
    public string? PingIp { get; set; }

    /// <summary>Capacity of the lobby; -1 is a lobby that never fills.</summary>
    public int LobbyMax { get; set; }
}

public sealed class GetStatusRegionResponse
{
    public long Id { get; set; }

    /// <summary>Players now in the lobby, compared with <see cref="GetRegionResponse.LobbyMax"/>.</summary>
    public int Lobby { get; set; }

    public int Count { get; set; }
}

/// <summary>Result of GET "/v1/region".</summary>
public sealed class GetAllRegionResponse
{
    public IReadOnlyList<GetRegionResponse>? Regions { get; set; }
}

/// <summary>Result of GET "/v1/region/status".</summary>
public sealed class GetAllStatusRegionResponse
{
    public IReadOnlyList<GetStatusRegionResponse>? Statuses { get; set; }
}
