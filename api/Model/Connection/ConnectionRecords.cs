namespace Quarn.Api.Model.Connection;

/// <summary>Body of "/v1/connection": asks for a game server to play on.</summary>
public sealed class CreateConnectionRequest
{
    public long RegionId { get; set; }

    public long CharacterSlotId { get; set; }

    public string? ClientVersion { get; set; }

    /// <summary>Hash of the client's data manifest.</summary>
    public long DataHash { get; set; }
}

/// <summary>Where to connect; address, port and key go to the network kit's client.</summary>
public sealed class CreateConnectionResponse
{
    public string? Ip { get; set; }

    public int Port { get; set; }

    public string? Key { get; set; }
}
