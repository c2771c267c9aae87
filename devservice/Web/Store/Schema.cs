namespace Quarn.DevService.Web.Store;

/// <summary>The tables of each schema version; a later version adds a step, never edits an earlier one.</summary>
internal static class Schema
{
    public const string Version1 = """
        CREATE TABLE account (
            id INTEGER PRIMARY KEY,
            email TEXT UNIQUE COLLATE NOCASE,
            username TEXT UNIQUE COLLATE NOCASE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER NOT NULL DEFAULT 0,
            rank INTEGER NOT NULL,
            date_of_birth TEXT,
            email_verified INTEGER NOT NULL DEFAULT 0,
            analytics_consent INTEGER,
            honor INTEGER NOT NULL DEFAULT 0,
            medallions INTEGER NOT NULL DEFAULT 0,
            honor_classes INTEGER NOT NULL DEFAULT 0,
            honor_character_slots INTEGER NOT NULL DEFAULT 0,
            max_character_slots INTEGER NOT NULL,
            max_bank_rows INTEGER NOT NULL,
            unlocked_classes TEXT NOT NULL DEFAULT '[]',
            purchased_bundles TEXT NOT NULL DEFAULT '[]',
            seconds_played INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE TABLE character_slot (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES account(id),
            ordinal INTEGER NOT NULL,
            character_id INTEGER,
            created_at TEXT NOT NULL
        );
        CREATE INDEX character_slot_account ON character_slot(account_id);
        CREATE TABLE character (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES account(id),
            slot_id INTEGER NOT NULL REFERENCES character_slot(id),
            type INTEGER NOT NULL,
            health INTEGER NOT NULL,
            experience INTEGER NOT NULL DEFAULT 0,
            ordinal INTEGER NOT NULL,
            level INTEGER NOT NULL,
            honor INTEGER NOT NULL DEFAULT 0,
            hat INTEGER NOT NULL DEFAULT 0,
            blessing_slots INTEGER NOT NULL,
            equip_types TEXT NOT NULL DEFAULT '[]',
            equip_counts TEXT NOT NULL DEFAULT '[]',
            blessing_types TEXT NOT NULL DEFAULT '[]',
            blessing_counts TEXT NOT NULL DEFAULT '[]',
            death_type INTEGER NOT NULL DEFAULT 0,
            death_time TEXT,
            death_honor INTEGER,
            death_note TEXT,
            killed_by_type INTEGER,
            killed_by TEXT,
            previous_character_id INTEGER,
            last_played_at TEXT NOT NULL,
            created_at TEXT NOT NULL,
            seconds_played INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX character_account ON character(account_id);
        CREATE INDEX character_death ON character(account_id, death_type, death_time);
        CREATE TABLE leaderboard_entry (
            id INTEGER PRIMARY KEY,
            character_id INTEGER NOT NULL REFERENCES character(id),
            thread_type INTEGER NOT NULL,
            score INTEGER NOT NULL,
            recorded_at TEXT NOT NULL
        );
        CREATE INDEX leaderboard_thread ON leaderboard_entry(thread_type, recorded_at);
        """;

    /// <summary>The account's unlocked wardrobe bits, which bundles add to.</summary>
    public const string Version2 = """
        ALTER TABLE account ADD COLUMN wardrobe TEXT NOT NULL DEFAULT '[]';
        """;

    /// <summary>What a living character carries in its bag, so it is still there on the next visit.</summary>
    public const string Version3 = """
        ALTER TABLE character ADD COLUMN item_types TEXT NOT NULL DEFAULT '[]';
        ALTER TABLE character ADD COLUMN item_counts TEXT NOT NULL DEFAULT '[]';
        """;

    /// <summary>The account's bank: the rows bought with honor, and the items kept there by position.</summary>
    public const string Version4 = """
        ALTER TABLE account ADD COLUMN honor_bank_rows INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE bank_slot (
            account_id INTEGER NOT NULL REFERENCES account(id),
            position INTEGER NOT NULL,
            type INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (account_id, position)
        );
        """;

    /// <summary>The quest a living character is on, so it is still there on the next visit: type, phase and counts.</summary>
    public const string Version5 = """
        ALTER TABLE character ADD COLUMN quest TEXT NOT NULL DEFAULT '[]';
        """;

    /// <summary>The players each account ignores, with the name each had when ignored.</summary>
    public const string Version6 = """
        CREATE TABLE ignored_player (
            account_id INTEGER NOT NULL REFERENCES account(id),
            ignored_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            added INTEGER NOT NULL,
            PRIMARY KEY (account_id, ignored_id)
        );
        """;
}
