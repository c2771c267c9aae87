using Quarn.Model.Enums;

namespace Quarn.Api.Model.Character;

/// <summary>One character; also the item of every character list.</summary>
public sealed class GetCharacterResponse
{
    public long Id { get; set; }

    /// <summary>Type of the character's class definition.</summary>
    public ushort Type { get; set; }

    public ushort Health { get; set; }

    public ulong Experience { get; set; }

    public int Ordinal { get; set; }

    public byte Level { get; set; }

    public ulong Honor { get; set; }

    /// <summary>Item type of the worn wardrobe hat.</summary>
    public ushort Hat { get; set; }

    public byte BlessingSlots { get; set; }

    /// <summary>Item type in each equipment slot, by slot index.</summary>
    public IReadOnlyList<ushort>? EquipTypes { get; set; }

    /// <summary>Count of the item in the same slot as <see cref="EquipTypes"/>.</summary>
    public IReadOnlyList<long>? EquipCounts { get; set; }

    public IReadOnlyList<ushort>? BlessingTypes { get; set; }

    /// <summary>Stack of the blessing in the same slot as <see cref="BlessingTypes"/>.</summary>
    public IReadOnlyList<byte>? BlessingCounts { get; set; }

    /// <summary><see cref="DeathType.None"/> while alive.</summary>
    public DeathType DeathType { get; set; }

    public DateTime? DeathTime { get; set; }

    public ulong? DeathHonor { get; set; }

    public string? DeathNote { get; set; }

    /// <summary>Definition type of the killer.</summary>
    public ushort? KilledByType { get; set; }

    public string? KilledBy { get; set; }

    public long CharacterSlotId { get; set; }

    /// <summary>The character this one continues in a lineage; absent for the first.</summary>
    public long? PreviousCharacterId { get; set; }

    public DateTime LastPlayedAt { get; set; }

    public DateTime CreatedAt { get; set; }

    public long SecondsPlayed { get; set; }
}

/// <summary>Body of "/v1/character"; the result is the new character.</summary>
public sealed class CreateCharacterRequest
{
    public long CharacterSlotId { get; set; }

    public ushort CharacterType { get; set; }

    public ushort BirthBlessing { get; set; }
}

/// <summary>Body of "/v1/character/lineage".</summary>
public sealed class LineageCharacterRequest
{
    public long CharacterId { get; set; }
}

public sealed class LineageCharacterResponse
{
    public IReadOnlyList<GetCharacterResponse>? Characters { get; set; }
}

public sealed class CreateCharacterResponse
{
    public long Id { get; set; }
}

public sealed class GetAllCharacterResponse
{
    public IReadOnlyList<GetCharacterResponse>? Characters { get; set; }
}
