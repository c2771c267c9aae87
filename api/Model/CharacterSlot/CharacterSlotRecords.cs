using Quarn.Api.Model.Character;
using Quarn.Model.Enums;

namespace Quarn.Api.Model.CharacterSlot;

public sealed class GetCharacterSlotResponse
{
    public long Id { get; set; }

    /// <summary>Position of the slot; slots are listed by it.</summary>
    public int Ordinal { get; set; }

    /// <summary>The slot's current character; absent for an empty slot.</summary>
    public GetCharacterResponse? Character { get; set; }

    public DateTime CreatedAt { get; set; }
}

/// <summary>Result of GET "/v1/character-slot".</summary>
public sealed class GetAllCharacterSlotResponse
{
    public IReadOnlyList<GetCharacterSlotResponse>? CharacterSlots { get; set; }
}

/// <summary>Body of POST "/v1/character-slot", which buys a new slot.</summary>
public sealed class CreateCharacterSlotRequest
{
    public CurrencyType CurrencyType { get; set; }
}
