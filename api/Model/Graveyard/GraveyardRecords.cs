using Quarn.Api.Model.Character;

namespace Quarn.Api.Model.Graveyard;

/// <summary>Result of GET "/v1/graveyard/{page}".</summary>
public sealed class GetGraveyardResponse
{
    /// <summary>Page to ask for next; absent on the last page.</summary>
    public long? NextPageId { get; set; }

    public IReadOnlyList<GetCharacterResponse>? Characters { get; set; }
}
