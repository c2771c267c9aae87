using Quarn.Api.Model.Character;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Shared;

/// <summary>What the game server reads and writes of the web service's characters.</summary>
public interface ICharacterLedger : IAccountLedger
{
    /// <summary>The account's character, or null when it has none by that id.</summary>
    GetCharacterResponse? FindCharacter(long accountId, long characterId);

    /// <summary>The name other players see for the account: its username, or a guest name.</summary>
    string PlayerName(long accountId);

    /// <summary>Stores what a living character has gained; false when the character is unknown or dead.</summary>
    bool RecordProgress(long characterId, CharacterProgress progress);

    /// <summary>
    /// What the living character carries, slot by slot: its bag, then its consumables row (absent from a character
    /// saved before it had one); empty when unknown, dead or never recorded.
    /// </summary>
    IReadOnlyList<ItemValue> FindItems(long characterId);

    /// <summary>
    /// The quest the living character was on when last saved: its type, phase and counts in that order; empty when it
    /// was on none, is unknown or dead.
    /// </summary>
    IReadOnlyList<int> FindQuest(long characterId);

    /// <summary>Ends the character: it joins the graveyard and the leaderboards; false when unknown or already dead.</summary>
    bool RecordDeath(long characterId, CharacterDeath death);

    /// <summary>
    /// The last words of a character whose death is recorded, written once they come; false when the character is
    /// unknown, alive or has its note already.
    /// </summary>
    bool RecordDeathNote(long characterId, string note);
}

/// <summary>A living character's state as the game server last saw it; a null bag, hat or quest leaves the stored one as it is.</summary>
public sealed record CharacterProgress(
    byte Level,
    ulong Experience,
    ushort Health,
    ulong Honor,
    IReadOnlyList<ushort> EquipTypes,
    IReadOnlyList<long> EquipCounts,
    long SecondsPlayedAdded,
    IReadOnlyList<ItemValue>? Items = null,
    ushort? Hat = null,
    IReadOnlyList<int>? Quest = null,
    IReadOnlyList<ushort>? BlessingTypes = null,
    IReadOnlyList<byte>? BlessingCounts = null);

/// <summary>How a character died.</summary>
public sealed record CharacterDeath(DeathType DeathType, ulong DeathHonor, ushort? KilledByType, string? KilledBy, string? DeathNote);
