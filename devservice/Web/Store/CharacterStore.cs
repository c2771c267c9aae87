/*
 * Stores character slots and the characters that fill them in SQLite, and reads them back as API
 * responses. CreateSlot sells a slot, CreateCharacter fills it and points the slot's character_id
 * at the new row, RecordProgress saves the living character and RecordDeath ends it, after which
 * the slot can take another. A death_type of 0 marks a living character; progress, quests and
 * items are reached only in that state. A dead character's row stays when its slot is refilled,
 * and previous_character_id links a continued lineage for Lineage to follow.
 */
using Microsoft.Data.Sqlite;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Web.Store;

/// <summary>How a new character of a class starts.</summary>
internal sealed record CharacterStart(ushort Health, byte BlessingSlots, IReadOnlyList<ushort> EquipTypes, IReadOnlyList<long> EquipCounts);

/// <summary>Character slots and characters. Every query names the account, so one account never reaches another's rows.</summary>
internal sealed partial class CharacterStore(ServiceDatabase database) : ICharacterLedger
{
    /// <summary>
    /// ReadCharacter reads these 24 columns by position, so a change in their order or number must
    /// be made there too. ColumnsOf splits the text at commas, which means each entry must be a
    /// plain column name. The item and quest columns are absent; FindItems and FindQuest read them.
    /// </summary>
    private const string CharacterColumns = """
        id, type, health, experience, ordinal, level, honor, hat, blessing_slots, equip_types, equip_counts, blessing_types,
        blessing_counts, death_type, death_time, death_honor, death_note, killed_by_type, killed_by, slot_id,
        previous_character_id, last_played_at, created_at, seconds_played
        """;

    /// <summary>
    /// An unknown account gives an empty list here, where SlotsOfAccount gives null.
    /// </summary>
    public IReadOnlyList<GetCharacterSlotResponse> Slots(long accountId) => database.Run(c => Slots(c, null, accountId));

    /// <summary>Buys a slot; its price follows from the account and its slots as they are inside the same transaction.</summary>
    public (ChangeOutcome Outcome, GetCharacterSlotResponse? Slot) CreateSlot(long accountId, CurrencyType currency, Func<AccountRow, long, long> price, DateTime now) =>
        database.Transact<(ChangeOutcome, GetCharacterSlotResponse?)>((c, t) =>
        {
            AccountRow? account = AccountStore.Find(c, t, accountId);
            if (account is null)
            {
                return (ChangeOutcome.Unknown, null);
            }

            long slots = c.Count(t, "SELECT COUNT(*) FROM character_slot WHERE account_id = $a", ("$a", accountId));
            // Compared before the new slot exists, so an account with a limit of 2 and 2 slots is
            // refused.
            if (slots >= account.MaxCharacterSlots)
            {
                return (ChangeOutcome.NoRoom, null);
            }

            // The callback receives the account and the number of slots already held. A negative
            // result means the slot is not for sale in this way; zero is a valid price and goes on
            // to Pay.
            long cost = price(account, slots);
            if (cost < 0)
            {
                return (ChangeOutcome.NotOffered, null);
            }

            if (!AccountStore.Pay(c, t, account, currency, cost))
            {
                return (ChangeOutcome.NotEnough, null);
            }

            // Slots bought with honor are counted apart, in the same transaction as the payment,
            // so the count and the purchase stay together.
            if (currency == CurrencyType.Honor)
            {
                c.Execute(t, "UPDATE account SET honor_character_slots = honor_character_slots + 1 WHERE id = $a", ("$a", accountId));
            }

            // Numbered after the highest ordinal and not by the count, so a gap cannot cause a
            // duplicate: ordinals 1 and 3 are followed by 4, and an account without slots starts
            // at 1.
            long ordinal = c.Count(t, "SELECT COALESCE(MAX(ordinal) + 1, 1) FROM character_slot WHERE account_id = $a", ("$a", accountId));
            long id = c.InsertReturningId(t, "INSERT INTO character_slot (account_id, ordinal, created_at) VALUES ($a, $o, $now)",
                ("$a", accountId), ("$o", ordinal), ("$now", Sql.Time(now)));
            return (ChangeOutcome.Done, new GetCharacterSlotResponse { Id = id, Ordinal = (int)ordinal, CreatedAt = now });
        });

    /// <summary>
    /// Makes the slot's next character. A slot whose character lives is refused; a character that follows
    /// a death its thread survives, in the same thread, continues that lineage.
    /// </summary>
    public (ChangeOutcome Outcome, GetCharacterResponse? Character) CreateCharacter(long accountId, long slotId, ushort type, ushort birthBlessing, CharacterStart start, DateTime now) =>
        database.Transact<(ChangeOutcome, GetCharacterResponse?)>((c, t) =>
        {
            long? currentId;
            SqliteCommand slot = c.Command(t, "SELECT character_id FROM character_slot WHERE id = $s AND account_id = $a", ("$s", slotId), ("$a", accountId));
            using (SqliteDataReader r = slot.ExecuteReader())
            {
                // A slot that does not exist and one that belongs to another account both find no
                // row, and the caller gets the same Unknown for either.
                if (!r.Read())
                {
                    return (ChangeOutcome.Unknown, null);
                }

                // Null here means the slot points at no character, which leaves previous null
                // below and starts a fresh lineage.
                currentId = r.ReadOptionalLong(0);
            }

            GetCharacterResponse? previous = currentId is long id ? Character(c, t, accountId, id) : null;
            if (previous is { DeathType: DeathType.None })
            {
                return (ChangeOutcome.Taken, null);
            }

            // Only the first blessing is compared, as it is the one given at birth. If the
            // previous character had ordinal 3, died with Continuable or LoseItems and began with
            // the same blessing, the new one gets ordinal 4 and its id as predecessor. Another
            // blessing, another death type or an empty blessing list gives ordinal 1 and no
            // predecessor.
            bool continues = previous is { DeathType: DeathType.Continuable or DeathType.LoseItems }
                && previous.BlessingTypes is { Count: > 0 } blessings && blessings[0] == birthBlessing;
            long? previousId = continues ? previous!.Id : null;
            int ordinal = continues ? previous!.Ordinal + 1 : 1;
            // The birth blessing is stored as a list of one, and the literal '[1]' is its matching
            // count. Columns not named here, such as experience and honor, are left to the table's
            // defaults.
            long characterId = c.InsertReturningId(t, """
                INSERT INTO character (account_id, slot_id, type, health, ordinal, level, blessing_slots, equip_types, equip_counts,
                    blessing_types, blessing_counts, previous_character_id, last_played_at, created_at)
                VALUES ($a, $s, $type, $health, $ordinal, 1, $bslots, $etypes, $ecounts, $btypes, '[1]', $prev, $now, $now)
                """,
                ("$a", accountId), ("$s", slotId), ("$type", (int)type), ("$health", (int)start.Health), ("$ordinal", ordinal),
                ("$bslots", (int)start.BlessingSlots), ("$etypes", Sql.List(start.EquipTypes)), ("$ecounts", Sql.List(start.EquipCounts)),
                ("$btypes", Sql.List<ushort>([birthBlessing])), ("$prev", previousId), ("$now", Sql.Time(now)));
            // Needs the id of the inserted row, so it follows the insert. From here on the slot
            // shows the new character, and a predecessor is reached through previous_character_id.
            c.Execute(t, "UPDATE character_slot SET character_id = $c WHERE id = $s", ("$c", characterId), ("$s", slotId));
            // Read back in the same transaction so that the response includes the values the table
            // filled in itself.
            return (ChangeOutcome.Done, Character(c, t, accountId, characterId));
        });

    public GetCharacterResponse? Character(long accountId, long characterId) => database.Run(c => Character(c, null, accountId, characterId));

    /// <summary>The slot's current character, when the slot is the account's.</summary>
    public (bool SlotFound, GetCharacterResponse? Character) SlotCharacter(long accountId, long slotId) => database.Run(c =>
    {
        SqliteCommand slot = c.Command(null, "SELECT character_id FROM character_slot WHERE id = $s AND account_id = $a", ("$s", slotId), ("$a", accountId));
        using SqliteDataReader r = slot.ExecuteReader();
        // False means the slot is not the account's; a slot that is found but holds no character
        // returns true with null.
        if (!r.Read())
        {
            return (false, (GetCharacterResponse?)null);
        }

        long? id = r.ReadOptionalLong(0);
        return (true, id is long characterId ? Character(c, null, accountId, characterId) : null);
    });

    /// <summary>The characters the given one continues, nearest first; null when it is not the account's.</summary>
    public IReadOnlyList<GetCharacterResponse>? Lineage(long accountId, long characterId) => database.Run(c =>
    {
        GetCharacterResponse? current = Character(c, null, accountId, characterId);
        if (current is null)
        {
            return null;
        }

        var lineage = new List<GetCharacterResponse>();
        // Remembers visited ids so that a circular link ends the walk instead of repeating it. A
        // chain 9, 5, 2 asked for 9 gives 5 and 2; a character without a predecessor gives an
        // empty list. The walk also ends at a predecessor the account does not own.
        var seen = new HashSet<long> { current.Id };
        while (current.PreviousCharacterId is long previousId && seen.Add(previousId)
            && Character(c, null, accountId, previousId) is { } previous)
        {
            lineage.Add(previous);
            current = previous;
        }

        return (IReadOnlyList<GetCharacterResponse>)lineage;
    });

    public GetCharacterResponse? FindCharacter(long accountId, long characterId) => Character(accountId, characterId);

    /// <summary>
    /// The fallback covers both a missing account and an account without a name, so callers get
    /// text in either case.
    /// </summary>
    public string PlayerName(long accountId) =>
        database.Run(c => AccountStore.Find(c, null, accountId))?.PlayerName ?? "Unknown";

    public bool RecordProgress(long characterId, CharacterProgress progress) => RecordProgress(characterId, progress, DateTime.UtcNow);

    public bool RecordProgress(long characterId, CharacterProgress progress, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return database.Transact((c, t) =>
        {
            // The caller gives only a character id, so the owner is taken from the row. A missing
            // or dead character yields 0, and a save that arrives after the death changes nothing.
            long accountId = c.Count(t, "SELECT COALESCE((SELECT account_id FROM character WHERE id = $c AND death_type = 0), 0)", ("$c", characterId));
            if (accountId == 0)
            {
                return false;
            }

            // Values replace what is stored, except seconds_played, which grows by the time added
            // since the last save. Experience and honor are unsigned and keep their bits in a
            // signed column: ulong.MaxValue is stored as -1, and ReadCharacter turns it back.
            c.Execute(t, """
                UPDATE character SET level = $level, experience = $xp, health = $health, honor = $honor, equip_types = $etypes,
                    equip_counts = $ecounts, seconds_played = seconds_played + $s, last_played_at = $now WHERE id = $c
                """,
                ("$level", (int)progress.Level), ("$xp", unchecked((long)progress.Experience)), ("$health", (int)progress.Health),
                ("$honor", unchecked((long)progress.Honor)), ("$etypes", Sql.List(progress.EquipTypes)), ("$ecounts", Sql.List(progress.EquipCounts)),
                ("$s", Math.Max(0, progress.SecondsPlayedAdded)), ("$now", Sql.Time(now)), ("$c", characterId));
            // The account total grows by the same clamped amount as the character's, so a negative
            // value lowers neither.
            c.Execute(t, "UPDATE account SET seconds_played = seconds_played + $s WHERE id = $a", ("$s", Math.Max(0, progress.SecondsPlayedAdded)), ("$a", accountId));
            // Null in this and the following optional parts means not reported and keeps the
            // stored value, while an empty list overwrites it. Items are split into two lists of
            // equal length that FindItems pairs up again by index.
            if (progress.Items is { } items)
            {
                c.Execute(t, "UPDATE character SET item_types = $types, item_counts = $counts WHERE id = $c",
                    ("$types", Sql.List(items.Select(static i => i.Type).ToArray())), ("$counts", Sql.List(items.Select(static i => i.Count).ToArray())), ("$c", characterId));
            }

            if (progress.Hat is { } hat)
            {
                c.Execute(t, "UPDATE character SET hat = $hat WHERE id = $c", ("$hat", (int)hat), ("$c", characterId));
            }

            // Types and counts are written together; when only the types are given, the counts
            // become an empty list.
            if (progress.BlessingTypes is { } blessings)
            {
                c.Execute(t, "UPDATE character SET blessing_types = $types, blessing_counts = $counts WHERE id = $c",
                    ("$types", Sql.List(blessings)), ("$counts", Sql.List<byte>([.. progress.BlessingCounts ?? []])), ("$c", characterId));
            }

            if (progress.Quest is { } quest)
            {
                c.Execute(t, "UPDATE character SET quest = $q WHERE id = $c", ("$q", Sql.List(quest)), ("$c", characterId));
            }

            return true;
        });
    }

    /// <summary>
    /// A dead or unknown character gives an empty list, the same as a living one without quest
    /// entries.
    /// </summary>
    public IReadOnlyList<int> FindQuest(long characterId) => database.Run(c =>
    {
        SqliteCommand command = c.Command(null, "SELECT quest FROM character WHERE id = $c AND death_type = 0", ("$c", characterId));
        using SqliteDataReader r = command.ExecuteReader();
        return r.Read() ? (IReadOnlyList<int>)r.ReadList<int>(0) : [];
    });

    public IReadOnlyList<ItemValue> FindItems(long characterId) => database.Run(c =>
    {
        SqliteCommand command = c.Command(null, "SELECT item_types, item_counts FROM character WHERE id = $c AND death_type = 0", ("$c", characterId));
        using SqliteDataReader r = command.ExecuteReader();
        if (!r.Read())
        {
            return (IReadOnlyList<ItemValue>)[];
        }

        List<ushort> types = r.ReadList<ushort>(0);
        List<long> counts = r.ReadList<long>(1);
        // The shorter list sets the length, so 8 types with 6 counts give 6 items and no index
        // runs past either list.
        var items = new ItemValue[Math.Min(types.Count, counts.Count)];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new ItemValue(types[i], counts[i]);
        }

        return items;
    });

    public bool RecordDeath(long characterId, CharacterDeath death) => RecordDeath(characterId, death, DateTime.UtcNow);

    /// <summary>The character dies once: the death is stored, the honor goes to the account and the thread's leaderboard gets an entry.</summary>
    public bool RecordDeath(long characterId, CharacterDeath death, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(death);
        // Storing None would leave the character alive while its honor was paid out, so it is
        // refused before the transaction begins.
        if (death.DeathType == DeathType.None)
        {
            return false;
        }

        return database.Transact((c, t) =>
        {
            // Finds only a living character, which is what makes a second report of the same death
            // return false without paying honor or adding a leaderboard entry again.
            long accountId = c.Count(t, "SELECT COALESCE((SELECT account_id FROM character WHERE id = $c AND death_type = 0), 0)", ("$c", characterId));
            if (accountId == 0)
            {
                return false;
            }

            // The owner was just read from this row in the same transaction, so the lookup finds
            // it and the result is not null.
            GetCharacterResponse character = Character(c, t, accountId, characterId)!;
            // A death without a note stores null, which is the state RecordDeathNote needs to add
            // one later.
            c.Execute(t, """
                UPDATE character SET death_type = $type, death_time = $now, death_honor = $honor, death_note = $note,
                    killed_by_type = $byType, killed_by = $by, last_played_at = $now WHERE id = $c
                """,
                ("$type", (int)death.DeathType), ("$now", Sql.Time(now)), ("$honor", unchecked((long)death.DeathHonor)),
                ("$note", Trim(death.DeathNote, 256)), ("$byType", death.KilledByType is ushort k ? (int)k : null),
                ("$by", Trim(death.KilledBy, 64)), ("$c", characterId));
            // Capped at long.MaxValue because a larger value would turn negative in the cast and
            // lower the account's honor. The character's own death_honor above keeps the full
            // bits.
            c.Execute(t, "UPDATE account SET honor = honor + $h WHERE id = $a", ("$h", unchecked((long)Math.Min(death.DeathHonor, long.MaxValue))), ("$a", accountId));
            // The first blessing decides the leaderboard thread, and a character without blessings
            // is entered under 0.
            ushort thread = character.BlessingTypes is { Count: > 0 } b ? b[0] : (ushort)0;
            // The score adds the honor the character held to the honor of its death, while the
            // account receives only the latter: 120 held and 300 from death score 420 and pay 300.
            long score = unchecked((long)Math.Min(death.DeathHonor + character.Honor, long.MaxValue));
            c.Execute(t, "INSERT INTO leaderboard_entry (character_id, thread_type, score, recorded_at) VALUES ($c, $thread, $score, $now)",
                ("$c", characterId), ("$thread", (int)thread), ("$score", score), ("$now", Sql.Time(now)));
            return true;
        });
    }

    /// <summary>
    /// Fills the note of a dead character only while it is null, so the first note stays and a
    /// later call returns false.
    /// </summary>
    public bool RecordDeathNote(long characterId, string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        return database.Transact((c, t) => c.Execute(t, "UPDATE character SET death_note = $note WHERE id = $c AND death_type != 0 AND death_note IS NULL",
            ("$note", Trim(note, 256)), ("$c", characterId)) > 0);
    }

    /// <summary>
    /// Matches the id and the account together, so another account's character looks the same as a
    /// missing one. Pass the transaction when calling from inside one, as CreateCharacter and
    /// RecordDeath do.
    /// </summary>
    internal static GetCharacterResponse? Character(SqliteConnection c, SqliteTransaction? t, long accountId, long characterId)
    {
        SqliteCommand command = c.Command(t, $"SELECT {CharacterColumns} FROM character WHERE id = $c AND account_id = $a", ("$c", characterId), ("$a", accountId));
        using SqliteDataReader r = command.ExecuteReader();
        return r.Read() ? ReadCharacter(r, 0) : null;
    }

    /// <summary>The character columns prefixed by a table alias, for joins.</summary>
    internal static string ColumnsOf(string alias) =>
        string.Join(", ", CharacterColumns.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(n => alias + "." + n));

    /// <summary>
    /// The offset o is where the character columns start: 0 when they are selected alone, 3 in the
    /// slot queries, where the slot's id, ordinal and creation time come first. The numbers follow
    /// the order of CharacterColumns.
    /// </summary>
    internal static GetCharacterResponse ReadCharacter(SqliteDataReader r, int o) => new()
    {
        Id = r.GetInt64(o),
        Type = (ushort)r.GetInt32(o + 1),
        Health = (ushort)r.GetInt32(o + 2),
        Experience = unchecked((ulong)r.GetInt64(o + 3)),
        Ordinal = r.GetInt32(o + 4),
        Level = (byte)r.GetInt32(o + 5),
        Honor = unchecked((ulong)r.GetInt64(o + 6)),
        Hat = (ushort)r.GetInt32(o + 7),
        BlessingSlots = (byte)r.GetInt32(o + 8),
        EquipTypes = r.ReadList<ushort>(o + 9),
        EquipCounts = r.ReadList<long>(o + 10),
        BlessingTypes = r.ReadList<ushort>(o + 11),
        BlessingCounts = r.ReadList<byte>(o + 12),
        DeathType = (DeathType)r.GetInt32(o + 13),
        DeathTime = r.ReadOptionalTime(o + 14),
        DeathHonor = r.ReadOptionalLong(o + 15) is long h ? unchecked((ulong)h) : null,
        DeathNote = r.ReadOptionalString(o + 16),
        KilledByType = r.ReadOptionalLong(o + 17) is long k ? (ushort)k : null,
        KilledBy = r.ReadOptionalString(o + 18),
        CharacterSlotId = r.GetInt64(o + 19),
        PreviousCharacterId = r.ReadOptionalLong(o + 20),
        LastPlayedAt = r.ReadTime(o + 21),
        CreatedAt = r.ReadTime(o + 22),
        SecondsPlayed = r.GetInt64(o + 23),
    };

    // Made once: the query text is also the key of its prepared command.
    private static readonly string s_slotsSql = $"""
        SELECT s.id, s.ordinal, s.created_at, {ColumnsOf("ch")}
        FROM character_slot s LEFT JOIN character ch ON ch.id = s.character_id AND ch.account_id = s.account_id
        WHERE s.account_id = $a ORDER BY s.ordinal, s.id
        """;

    // The account's row joined to its slots: one row with no slot for an account without slots, none for no account.
    // Unordered: SQLite would sort these few rows in a temporary tree of its own on every call; they are put in order here.
    private static readonly string s_accountSlotsSql = $"""
        SELECT s.id, s.ordinal, s.created_at, {ColumnsOf("ch")}
        FROM account a LEFT JOIN character_slot s ON s.account_id = a.id
            LEFT JOIN character ch ON ch.id = s.character_id AND ch.account_id = s.account_id
        WHERE a.id = $a
        """;

    /// <summary>
    /// The account's slots as the store holds them now, or null when there is no such account: the account and its
    /// slots in one read, for the character list, which needs no more of the account than that it exists.
    /// </summary>
    public IReadOnlyList<GetCharacterSlotResponse>? SlotsOfAccount(long accountId) => database.Read(c =>
    {
        SqliteCommand command = c.Command(null, s_accountSlotsSql, ("$a", accountId));
        List<GetCharacterSlotResponse>? slots = null;
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            // Any row proves that the account exists, so the list is made before the slot is
            // looked at. An account without slots gives one row with a null slot id and ends as an
            // empty list; no row at all leaves null.
            slots ??= [];
            if (!r.IsDBNull(0))
            {
                slots.Add(ReadSlot(r));
            }
        }

        if (slots is { Count: > 1 })
        {
            slots.Sort(s_slotOrder);
        }

        return slots;
    });

    // The order of the slots query: by ordinal, then by id.
    private static readonly Comparison<GetCharacterSlotResponse> s_slotOrder = static (x, y) =>
        x.Ordinal != y.Ordinal ? x.Ordinal.CompareTo(y.Ordinal) : x.Id.CompareTo(y.Id);

    private static List<GetCharacterSlotResponse> Slots(SqliteConnection c, SqliteTransaction? t, long accountId)
    {
        SqliteCommand command = c.Command(t, s_slotsSql, ("$a", accountId));
        var slots = new List<GetCharacterSlotResponse>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            slots.Add(ReadSlot(r));
        }

        return slots;
    }

    /// <summary>
    /// Expects the column order shared by both slot queries. Column 3 is the character's id, which
    /// is null when the left join found no character for the slot.
    /// </summary>
    private static GetCharacterSlotResponse ReadSlot(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Ordinal = r.GetInt32(1),
        CreatedAt = r.ReadTime(2),
        Character = r.IsDBNull(3) ? null : ReadCharacter(r, 3),
    };

    /// <summary>
    /// Cuts text to at most max UTF-16 units and passes null through, so a missing note or killer
    /// stays null in the database.
    /// </summary>
    private static string? Trim(string? text, int max) => text is null ? null : text.Length <= max ? text : text[..max];
}
