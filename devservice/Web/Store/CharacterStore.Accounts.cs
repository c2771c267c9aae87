/*
 * Reads and changes an account's currencies, wardrobe and bank by account id. Changes run in
 * database.Transact: they find the account, test the request, call AccountStore.Pay where there is
 * a price, and only then update the row; the methods answer false for a refusal. The bank is split
 * between two tables, with row limits in account and items in bank_slot, and ReadBank joins them
 * into one AccountBank for both Bank and StoreBank.
 */
using Microsoft.Data.Sqlite;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.DevService.Web.Store;

// What the game server changes of an account: prices paid, hats saved to the wardrobe and the bank's rows and items.
// Each change is one transaction, so a refusal leaves the account as it was.
internal sealed partial class CharacterStore
{
    /// <summary>
    /// A missing account and a currency BalanceOf does not list both read as 0, so the result does
    /// not tell whether the account exists.
    /// </summary>
    public long Balance(long accountId, CurrencyType currency) => database.Run(c =>
        AccountStore.Find(c, null, accountId) is { } account ? BalanceOf(account, currency) : 0);

    /// <summary>
    /// Known stands before Pay so that only honor or medallions reach the payment.
    /// </summary>
    public bool Spend(long accountId, CurrencyType currency, long amount) => database.Transact((c, t) =>
        AccountStore.Find(c, t, accountId) is { } account && Known(currency) && AccountStore.Pay(c, t, account, currency, amount));

    public IReadOnlyList<ulong> Wardrobe(long accountId) => database.Run(c =>
        (IReadOnlyList<ulong>)(AccountStore.Find(c, null, accountId)?.Wardrobe ?? []));

    public bool SaveHat(long accountId, ushort hatType, long medallions) => database.Transact((c, t) =>
    {
        if (AccountStore.Find(c, t, accountId) is not { } account)
        {
            return false;
        }

        List<ulong> bits = [.. account.Wardrobe];
        // Pay comes last in the chain: a type below the first hat or a hat already unlocked stops
        // the evaluation before any medallions are taken.
        if (hatType < Model.Types.ObjectTypes.Hat || WardrobeBits.IsUnlocked(hatType, bits) || !AccountStore.Pay(c, t, account, CurrencyType.Medallions, medallions))
        {
            return false;
        }

        WardrobeBits.Unlock(hatType, bits);
        c.Execute(t, "UPDATE account SET wardrobe = $w WHERE id = $id", ("$w", Sql.List(bits)), ("$id", accountId));
        return true;
    });

    public AccountBank Bank(long accountId) => database.Run(c => ReadBank(c, null, accountId));

    public bool StoreBank(long accountId, IReadOnlyList<ItemValue> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return database.Transact((c, t) =>
        {
            AccountBank bank = ReadBank(c, t, accountId);
            // ReadBank gives zero rows both for an account without a bank and for no account, so
            // only that case needs the second lookup. An existing account with zero rows can store
            // just an empty list.
            if (bank.Rows == 0 && AccountStore.Find(c, t, accountId) is null || items.Count > bank.Rows * AccountBank.RowLength)
            {
                return false;
            }

            // Only the positions the list covers are replaced: 8 items clear and rewrite positions
            // 0 to 7, and anything stored from 8 on stays.
            c.Execute(t, "DELETE FROM bank_slot WHERE account_id = $a AND position < $n", ("$a", accountId), ("$n", items.Count));
            for (int i = 0; i < items.Count; i++)
            {
                // Empty places get no row; ReadBank hands them back as default values at the same
                // position.
                if (items[i].Type != 0 && items[i].Count > 0)
                {
                    c.Execute(t, "INSERT INTO bank_slot (account_id, position, type, count) VALUES ($a, $p, $type, $count)",
                        ("$a", accountId), ("$p", i), ("$type", (int)items[i].Type), ("$count", items[i].Count));
                }
            }

            return true;
        });
    }

    public bool BuyBankRow(long accountId, CurrencyType currency, long cost, int maxRows) => database.Transact((c, t) =>
    {
        // The row limit is tested before Pay, so a full bank costs nothing.
        if (AccountStore.Find(c, t, accountId) is not { } account || !Known(currency) || account.MaxBankRows >= maxRows
            || !AccountStore.Pay(c, t, account, currency, cost))
        {
            return false;
        }

        // honor_bank_rows counts the rows bought with honor, while max_bank_rows counts those of
        // either currency.
        c.Execute(t, "UPDATE account SET max_bank_rows = max_bank_rows + 1, honor_bank_rows = honor_bank_rows + $h WHERE id = $id",
            ("$h", currency == CurrencyType.Honor ? 1 : 0), ("$id", accountId));
        return true;
    });

    private static bool Known(CurrencyType currency) => currency is CurrencyType.Honor or CurrencyType.Medallions;

    private static long BalanceOf(AccountRow account, CurrencyType currency) => currency switch
    {
        CurrencyType.Honor => account.Honor,
        CurrencyType.Medallions => account.Medallions,
        _ => 0,
    };

    private static AccountBank ReadBank(SqliteConnection c, SqliteTransaction? t, long accountId)
    {
        int rows = 0, honorRows = 0;
        using (SqliteDataReader r = c.Command(t, "SELECT max_bank_rows, honor_bank_rows FROM account WHERE id = $a", ("$a", accountId)).ExecuteReader())
        {
            if (r.Read())
            {
                rows = Math.Max(0, r.GetInt32(0));
                honorRows = Math.Max(0, r.GetInt32(1));
            }
        }

        // Sized by the rows owned, so a position without a stored item keeps the default ItemValue
        // and an index equals its bank position.
        var items = new ItemValue[rows * AccountBank.RowLength];
        using (SqliteDataReader r = c.Command(t, "SELECT position, type, count FROM bank_slot WHERE account_id = $a", ("$a", accountId)).ExecuteReader())
        {
            while (r.Read())
            {
                int position = r.GetInt32(0);
                // Items of rows the account no longer has stay stored, out of reach, rather than being lost.
                if (position >= 0 && position < items.Length)
                {
                    items[position] = new ItemValue((ushort)r.GetInt32(1), r.GetInt64(2));
                }
            }
        }

        return new AccountBank(rows, honorRows, items);
    }
}
