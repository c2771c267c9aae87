/*
 * Keeps each account's currency balances, unlocked hats and bank in memory, keyed by account id.
 * Public methods take the ledger's one lock, and the two Locked helpers rely on their caller
 * already holding it. Purchases check their own limits first and call SpendLocked last, so a
 * refused purchase takes nothing and payment and goods change under the same lock. An account
 * without an entry reads as balance 0, no hats and the starting bank.
 */
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.DevService.Game;

// The accounts' balances, wardrobes and banks, kept in memory beside their characters.
public sealed partial class InMemoryCharacterLedger
{
    private readonly Dictionary<(long Account, CurrencyType Currency), long> _balances = [];
    private readonly Dictionary<long, List<ulong>> _wardrobes = [];
    private readonly Dictionary<long, (int Rows, int HonorRows, ItemValue[] Items)> _banks = [];

    /// <summary>Rows of bank an account has before it buys any.</summary>
    public int StartingBankRows { get; init; } = 1;

    /// <summary>Sets the account's balance of the currency.</summary>
    public void SetBalance(long accountId, CurrencyType currency, long amount)
    {
        lock (_lock)
        {
            _balances[(accountId, currency)] = amount;
        }
    }

    public long Balance(long accountId, CurrencyType currency)
    {
        lock (_lock)
        {
            return _balances.GetValueOrDefault((accountId, currency));
        }
    }

    public bool Spend(long accountId, CurrencyType currency, long amount)
    {
        lock (_lock)
        {
            return SpendLocked(accountId, currency, amount);
        }
    }

    public IReadOnlyList<ulong> Wardrobe(long accountId)
    {
        lock (_lock)
        {
            // Copied, so the caller's list does not change when SaveHat later unlocks bits in the
            // stored one.
            return _wardrobes.TryGetValue(accountId, out List<ulong>? bits) ? [.. bits] : [];
        }
    }

    public bool SaveHat(long accountId, ushort hatType, long medallions)
    {
        lock (_lock)
        {
            List<ulong> bits = _wardrobes.TryGetValue(accountId, out List<ulong>? found) ? found : [];
            // The order matters: SpendLocked takes the medallions as it answers, so it runs only
            // once the type is in the hat range and not yet unlocked.
            if (hatType < Model.Types.ObjectTypes.Hat || WardrobeBits.IsUnlocked(hatType, bits) || !SpendLocked(accountId, CurrencyType.Medallions, medallions))
            {
                return false;
            }

            WardrobeBits.Unlock(hatType, bits);
            // Needed for an account's first hat, whose list was made above and is not in the
            // dictionary yet.
            _wardrobes[accountId] = bits;
            return true;
        }
    }

    public AccountBank Bank(long accountId)
    {
        lock (_lock)
        {
            var bank = BankLocked(accountId);
            // Every slot of every row is there, empty or not, as the stored bank gives them.
            var items = new ItemValue[bank.Rows * AccountBank.RowLength];
            // The stored array can be shorter than the rows, after a short StoreBank or a bought
            // row; the slots past its end stay default.
            bank.Items.AsSpan(0, Math.Min(bank.Items.Length, items.Length)).CopyTo(items);
            return new AccountBank(bank.Rows, bank.HonorRows, items);
        }
    }

    public bool StoreBank(long accountId, IReadOnlyList<ItemValue> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        lock (_lock)
        {
            var bank = BankLocked(accountId);
            if (items.Count > bank.Rows * AccountBank.RowLength)
            {
                return false;
            }

            // Replaces the whole content rather than merging: slots beyond the given items read as
            // empty afterwards.
            _banks[accountId] = (bank.Rows, bank.HonorRows, [.. items]);
            return true;
        }
    }

    public bool BuyBankRow(long accountId, CurrencyType currency, long cost, int maxRows)
    {
        lock (_lock)
        {
            var bank = BankLocked(accountId);
            if (bank.Rows >= maxRows || !SpendLocked(accountId, currency, cost))
            {
                return false;
            }

            // The items array is kept at its old length, since Bank pads it on reading. Paying
            // honour for a second row turns (1, 0) into (2, 1); another currency gives (2, 0).
            _banks[accountId] = (bank.Rows + 1, bank.HonorRows + (currency == CurrencyType.Honor ? 1 : 0), bank.Items);
            return true;
        }
    }

    /// <summary>
    /// The starting bank is not stored by reading it; an entry appears with the first StoreBank or
    /// BuyBankRow.
    /// </summary>
    private (int Rows, int HonorRows, ItemValue[] Items) BankLocked(long accountId) =>
        _banks.TryGetValue(accountId, out var bank) ? bank : (StartingBankRows, 0, []);

    private bool SpendLocked(long accountId, CurrencyType currency, long amount)
    {
        // A cost of zero or less succeeds without touching the balance.
        if (amount <= 0)
        {
            return true;
        }

        long balance = _balances.GetValueOrDefault((accountId, currency));
        if (balance < amount)
        {
            return false;
        }

        _balances[(accountId, currency)] = balance - amount;
        return true;
    }
}
