/*
 * Holds characters, player names, deaths, items and quest progress in dictionaries and a list
 * guarded by one lock, which the account balances, banks and ignore lists share. Add registers a
 * character; RecordProgress then updates it while its DeathType is None. RecordDeath sets that
 * type, after which progress is refused and items and quest read as empty. RecordDeathNote can
 * complete the latest death afterwards. Lists of items, quests and deaths are handed out as
 * copies, but FindCharacter returns the stored object itself.
 */
using Quarn.Api.Model.Character;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// Characters and their deaths kept in memory: the game server's ledger when it runs without the web service's
/// store (the client's in-process start, tests).
/// </summary>
public sealed partial class InMemoryCharacterLedger : ICharacterLedger
{
    private readonly Lock _lock = new();
    private readonly Dictionary<long, (long AccountId, GetCharacterResponse Character)> _characters = [];
    /// <summary>
    /// Keyed by account, not character: the name given with the latest Add holds for all of the
    /// account's characters.
    /// </summary>
    private readonly Dictionary<long, string> _names = [];
    private readonly List<(long CharacterId, CharacterDeath Death)> _deaths = [];
    private readonly Dictionary<long, ItemValue[]> _items = [];
    private readonly Dictionary<long, int[]> _quests = [];

    /// <summary>Deaths recorded so far, oldest first.</summary>
    public IReadOnlyList<(long CharacterId, CharacterDeath Death)> Deaths
    {
        get
        {
            lock (_lock)
            {
                return [.. _deaths];
            }
        }
    }

    public void Add(long accountId, string playerName, GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        lock (_lock)
        {
            // Adding an id again replaces its character and owner, but items and quest already
            // saved under that id stay.
            _characters[character.Id] = (accountId, character);
            _names[accountId] = playerName;
        }
    }

    public GetCharacterResponse? FindCharacter(long accountId, long characterId)
    {
        lock (_lock)
        {
            // Another account's character gives null, just as an unknown id does.
            return _characters.TryGetValue(characterId, out var entry) && entry.AccountId == accountId ? entry.Character : null;
        }
    }

    public string PlayerName(long accountId)
    {
        lock (_lock)
        {
            // Account 42 without a name becomes "Guest42".
            return _names.GetValueOrDefault(accountId) ?? "Guest" + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public bool RecordProgress(long characterId, CharacterProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        lock (_lock)
        {
            // A dead character's record is frozen, so a save arriving after the death cannot
            // overwrite it.
            if (!_characters.TryGetValue(characterId, out var entry) || entry.Character.DeathType != DeathType.None)
            {
                return false;
            }

            GetCharacterResponse character = entry.Character;
            character.Level = progress.Level;
            character.Experience = progress.Experience;
            character.Health = progress.Health;
            character.Honor = progress.Honor;
            character.EquipTypes = progress.EquipTypes;
            character.EquipCounts = progress.EquipCounts;
            // Added, unlike the values above, which replace the old ones: the caller passes only
            // the time since its last save. 100 seconds stored and 30 passed give 130.
            character.SecondsPlayed += progress.SecondsPlayedAdded;
            // For this and the optional parts below, null means unchanged; an empty list does
            // clear what was stored.
            if (progress.Items is { } items)
            {
                _items[characterId] = [.. items];
            }

            if (progress.Hat is { } hat)
            {
                character.Hat = hat;
            }

            if (progress.BlessingTypes is { } blessings)
            {
                character.BlessingTypes = [.. blessings];
                // Types and counts are replaced together, so old counts never stay beside new
                // types; missing counts become an empty list.
                character.BlessingCounts = [.. progress.BlessingCounts ?? []];
            }

            if (progress.Quest is { } quest)
            {
                _quests[characterId] = [.. quest];
            }

            return true;
        }
    }

    public IReadOnlyList<ItemValue> FindItems(long characterId)
    {
        lock (_lock)
        {
            // The items of a dead character remain in the dictionary but are no longer given out.
            return _characters.TryGetValue(characterId, out var entry) && entry.Character.DeathType == DeathType.None
                && _items.TryGetValue(characterId, out ItemValue[]? items) ? [.. items] : [];
        }
    }

    public IReadOnlyList<int> FindQuest(long characterId)
    {
        lock (_lock)
        {
            return _characters.TryGetValue(characterId, out var entry) && entry.Character.DeathType == DeathType.None
                && _quests.TryGetValue(characterId, out int[]? quest) ? [.. quest] : [];
        }
    }

    public bool RecordDeath(long characterId, CharacterDeath death)
    {
        ArgumentNullException.ThrowIfNull(death);
        lock (_lock)
        {
            // Added before the check, so a death of an unknown or already dead character is still
            // listed although the method returns false.
            _deaths.Add((characterId, death));
            if (!_characters.TryGetValue(characterId, out var entry) || entry.Character.DeathType != DeathType.None)
            {
                return false;
            }

            // The entry is a copy of the tuple, but its Character is the stored object, so these
            // writes need no storing back.
            entry.Character.DeathType = death.DeathType;
            entry.Character.KilledBy = death.KilledBy;
            entry.Character.KilledByType = death.KilledByType;
            entry.Character.DeathNote = death.DeathNote;
            entry.Character.DeathTime = DateTime.UtcNow;
            return true;
        }
    }

    public bool RecordDeathNote(long characterId, string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        lock (_lock)
        {
            // Searches from the end, so the note goes to the character's most recent death.
            int last = _deaths.FindLastIndex(d => d.CharacterId == characterId);
            // A note is written once: one given with the death, even an empty one, blocks a later
            // one.
            if (last < 0 || _deaths[last].Death.DeathNote is not null)
            {
                return false;
            }

            // Replaces the list entry with a changed copy, so lists handed out earlier by Deaths
            // keep the death without its note.
            _deaths[last] = (characterId, _deaths[last].Death with { DeathNote = note });
            // Keeps the character's own record in step with the list; the note is still accepted
            // when the character is not held here.
            if (_characters.TryGetValue(characterId, out var entry) && entry.Character.DeathType != DeathType.None)
            {
                entry.Character.DeathNote = note;
            }

            return true;
        }
    }
}
