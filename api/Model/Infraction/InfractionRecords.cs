using Quarn.Model.Enums;

namespace Quarn.Api.Model.Infraction;

/// <summary>An account's current ban or mute.</summary>
public sealed class GetInfractionResponse
{
    public InfractionType Type { get; set; }

    public DateTime Until { get; set; }

    /// <summary>Shown to the player.</summary>
    public string? Reason { get; set; }
}
