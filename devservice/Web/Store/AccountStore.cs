/*
 * Reads and changes the account table through the ServiceDatabase it is given. Changes that check
 * before they write run in Transact: they load the row with Find, return a ChangeOutcome at the
 * first broken rule, and otherwise write and return Done. Lookups of a whole account share the
 * Columns list and ReadOne, which depends on its order. The static methods take a connection and
 * transaction, so a caller can make them part of its own transaction.
 */
using Microsoft.Data.Sqlite;
using Quarn.DevService.Web.Security;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Store;

/// <summary>What a new account starts with.</summary>
internal sealed record AccountDefaults(long Honor, long Medallions, int MaxCharacterSlots, int MaxBankRows, IReadOnlyList<ushort> UnlockedClasses);

/// <summary>
/// Refusals come back as values, not exceptions; in this store each is returned before an UPDATE
/// has run.
/// </summary>
internal enum ChangeOutcome
{
    Done,
    /// <summary>
    /// No account has the id.
    /// </summary>
    Unknown,
    /// <summary>
    /// An account already holds the address or name asked for.
    /// </summary>
    Taken,
    /// <summary>
    /// The account already has an address, a name or the class, and keeps it.
    /// </summary>
    AlreadySet,
    NotEnough,
    NoRoom,
    /// <summary>The purchase is not sold in that currency any more (its prices are used up).</summary>
    NotOffered,
}

/// <summary>Accounts: guests, registration, sign-in data, names and consent.</summary>
internal sealed class AccountStore(ServiceDatabase database)
{
    /// <summary>
    /// ReadOne reads these by position, from id at 0 to wardrobe at 19; a column put in the middle
    /// shifts every index after it.
    /// </summary>
    private const string Columns = """
        id, email, username, password_hash, password_salt, password_iterations, rank, email_verified, analytics_consent,
        honor, medallions, honor_classes, honor_character_slots, max_character_slots, max_bank_rows,
        unlocked_classes, purchased_bundles, seconds_played, created_at, wardrobe
        """;

    public long CreateGuest(AccountDefaults defaults, DateTime now) => database.Run(c => InsertGuest(c, null, defaults, now));

    /// <summary>
    /// Goes through a guest's sign-up and read-back and takes both back, so that the first real
    /// guest finds the statements prepared and the code compiled.
    /// </summary>
    public AccountRow Rehearse(AccountDefaults defaults, DateTime now) => database.Rehearse((c, t) => Find(c, t, InsertGuest(c, t, defaults, now))!);

    /// <summary>
    /// Columns not named here get the table's defaults. The transaction is null for CreateGuest's
    /// single statement and set when Rehearse must take the insert back.
    /// </summary>
    private static long InsertGuest(SqliteConnection c, SqliteTransaction? t, AccountDefaults defaults, DateTime now) => c.InsertReturningId(t, """
        INSERT INTO account (rank, honor, medallions, max_character_slots, max_bank_rows, unlocked_classes, created_at)
        VALUES ($rank, $honor, $medallions, $slots, $rows, $classes, $now)
        """,
        ("$rank", (int)RankType.Guest), ("$honor", defaults.Honor), ("$medallions", defaults.Medallions),
        ("$slots", defaults.MaxCharacterSlots), ("$rows", defaults.MaxBankRows),
        ("$classes", Sql.List(defaults.UnlockedClasses)), ("$now", Sql.Time(now)));

    public AccountRow? Find(long id) => database.Read(c => Find(c, null, id));

    /// <summary>
    /// Outer spaces are trimmed before the comparison; null when no account has the address.
    /// </summary>
    public AccountRow? FindByEmail(string email) => database.Run(c =>
    {
        SqliteCommand command = c.Command(null, $"SELECT {Columns} FROM account WHERE email = $email", ("$email", email.Trim()));
        return ReadOne(command);
    });

    /// <summary>Marks the address as verified, as the link in a verification message would; false when no account has it.</summary>
    public bool VerifyEmail(string email) => database.Run(c =>
        c.Execute(null, "UPDATE account SET email_verified = 1 WHERE email = $email", ("$email", email.Trim())) > 0);

    /// <summary>
    /// Holds only for the moment of the call, so SetUsername counts again inside its transaction.
    /// </summary>
    public bool UsernameTaken(string username) => database.Run(c =>
        c.Count(null, "SELECT COUNT(*) FROM account WHERE username = $name", ("$name", username)) > 0);

    /// <summary>
    /// A guest becomes a player with an address and a password; a local service has no mail, so the address counts as
    /// verified unless <paramref name="verified"/> says it waits.
    /// </summary>
    public ChangeOutcome Register(long id, string email, PasswordHash password, DateTime dateOfBirth, bool verified = true) => database.Transact((c, t) =>
    {
        AccountRow? account = Find(c, t, id);
        if (account is null)
        {
            return ChangeOutcome.Unknown;
        }

        // An address marks a finished registration; going on would replace the password of an
        // existing player.
        if (account.Email is not null)
        {
            return ChangeOutcome.AlreadySet;
        }

        // The account's own row cannot be counted here, because its address was just found to be
        // null.
        if (c.Count(t, "SELECT COUNT(*) FROM account WHERE email = $email", ("$email", email)) > 0)
        {
            return ChangeOutcome.Taken;
        }

        // One statement sets address, password and rank together, so no row is left a player
        // without a password.
        c.Execute(t, """
            UPDATE account SET email = $email, password_hash = $hash, password_salt = $salt, password_iterations = $iterations,
                rank = $rank, date_of_birth = $dob, email_verified = $verified WHERE id = $id
            """,
            ("$email", email), ("$hash", password.Hash), ("$salt", password.Salt), ("$iterations", password.Iterations),
            ("$rank", (int)RankType.Player), ("$dob", Sql.Time(dateOfBirth)), ("$verified", verified ? 1 : 0), ("$id", id));
        return ChangeOutcome.Done;
    });

    public ChangeOutcome SetUsername(long id, string username) => database.Transact((c, t) =>
    {
        AccountRow? account = Find(c, t, id);
        if (account is null)
        {
            return ChangeOutcome.Unknown;
        }

        // A name is chosen once; this method does not rename.
        if (account.Username is not null)
        {
            return ChangeOutcome.AlreadySet;
        }

        if (c.Count(t, "SELECT COUNT(*) FROM account WHERE username = $name", ("$name", username)) > 0)
        {
            return ChangeOutcome.Taken;
        }

        c.Execute(t, "UPDATE account SET username = $name WHERE id = $id", ("$name", username), ("$id", id));
        return ChangeOutcome.Done;
    });

    /// <summary>
    /// False when no account has the id. Unlike a username, consent can be changed again later.
    /// </summary>
    public bool SetConsent(long id, bool consent) => database.Run(c =>
        c.Execute(null, "UPDATE account SET analytics_consent = $consent WHERE id = $id", ("$consent", consent ? 1 : 0), ("$id", id)) == 1);

    /// <summary>Unlocks a class, paying its price; the honor count goes up only for honor purchases.</summary>
    public ChangeOutcome UnlockClass(long id, ushort classType, CurrencyType currency, Func<AccountRow, long> price) => database.Transact((c, t) =>
    {
        AccountRow? account = Find(c, t, id);
        if (account is null)
        {
            return ChangeOutcome.Unknown;
        }

        // Checked before the price, so a class already owned is not paid for twice.
        if (account.UnlockedClasses.Contains(classType))
        {
            return ChangeOutcome.AlreadySet;
        }

        // The price is worked out from the row read in this transaction, so it can depend on
        // current counts such as HonorClasses. Below zero means not for sale; zero is free and
        // passes Pay.
        long cost = price(account);
        if (cost < 0)
        {
            return ChangeOutcome.NotOffered;
        }

        if (!Pay(c, t, account, currency, cost))
        {
            return ChangeOutcome.NotEnough;
        }

        var classes = new List<ushort>(account.UnlockedClasses) { classType };
        // Uses the same transaction as Pay, which ties the payment to the unlock. A free unlock
        // with honor as its currency also raises honor_classes.
        c.Execute(t, "UPDATE account SET unlocked_classes = $classes, honor_classes = honor_classes + $honorBought WHERE id = $id",
            ("$classes", Sql.List(classes)), ("$honorBought", currency == CurrencyType.Honor ? 1 : 0), ("$id", id));
        return ChangeOutcome.Done;
    });

    /// <summary>
    /// A negative span counts as 0, so the total never goes down here.
    /// </summary>
    public static void AddSecondsPlayed(SqliteConnection c, SqliteTransaction t, long id, long seconds) =>
        c.Execute(t, "UPDATE account SET seconds_played = seconds_played + $s WHERE id = $id", ("$s", Math.Max(0, seconds)), ("$id", id));

    /// <summary>Takes the cost from the balance of the currency; false, changing nothing, when it is short.</summary>
    internal static bool Pay(SqliteConnection c, SqliteTransaction t, AccountRow account, CurrencyType currency, long cost)
    {
        // Nothing to take, so the currency is not looked at. A negative cost must stop here too:
        // subtracting it would raise the balance.
        if (cost <= 0)
        {
            return true;
        }

        // A column name cannot be an SQL parameter, so it comes from these two constants; another
        // currency throws before anything is written.
        string column = currency switch
        {
            CurrencyType.Honor => "honor",
            CurrencyType.Medallions => "medallions",
            _ => throw new ArgumentOutOfRangeException(nameof(currency)),
        };
        long balance = currency == CurrencyType.Honor ? account.Honor : account.Medallions;
        // An exact balance is enough: 500 pays a cost of 500 and leaves 0, while 499 is refused.
        if (balance < cost)
        {
            return false;
        }

        // The table's balance goes down but the passed row keeps the old one, so a second payment
        // in the same transaction needs a fresh row.
        c.Execute(t, $"UPDATE account SET {column} = {column} - $cost WHERE id = $id", ("$cost", cost), ("$id", account.Id));
        return true;
    }

    internal static AccountRow? Find(SqliteConnection c, SqliteTransaction? t, long id)
    {
        SqliteCommand command = c.Command(t, $"SELECT {Columns} FROM account WHERE id = $id", ("$id", id));
        return ReadOne(command);
    }

    private static AccountRow? ReadOne(SqliteCommand command)
    {
        using SqliteDataReader r = command.ExecuteReader();
        if (!r.Read())
        {
            return null;
        }

        // A null hash means the account has no password; salt and iterations are read only when
        // there is one.
        PasswordHash? password = r.IsDBNull(3) ? null : new PasswordHash((byte[])r[3], (byte[])r[4], r.GetInt32(5));
        // Consent has three states: null is not answered yet, 0 is no, any other number is yes.
        // SetupStep relies on that null to ask the question.
        return new AccountRow(
            r.GetInt64(0), r.ReadOptionalString(1), r.ReadOptionalString(2), password, (RankType)r.GetInt32(6), r.GetInt64(7) != 0,
            r.IsDBNull(8) ? null : r.GetInt64(8) != 0,
            r.GetInt64(9), r.GetInt64(10), r.GetInt32(11), r.GetInt32(12), r.GetInt32(13), r.GetInt32(14),
            r.ReadList<ushort>(15), r.ReadList<int>(16), r.GetInt64(17), r.ReadTime(18), r.ReadList<ulong>(19));
    }
}
