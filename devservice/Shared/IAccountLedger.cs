using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Shared;

/// <summary>What the game server reads and writes of an account: its balances, its wardrobe and its bank.</summary>
public interface IAccountLedger
{
    /// <summary>The account's balance of the currency; 0 for an unknown account.</summary>
    long Balance(long accountId, CurrencyType currency);

    /// <summary>Takes the amount from the balance when it holds that much; false, with nothing taken, otherwise.</summary>
    bool Spend(long accountId, CurrencyType currency, long amount);

    /// <summary>The account's unlocked hats as the wardrobe's bit list.</summary>
    IReadOnlyList<ulong> Wardrobe(long accountId);

    /// <summary>
    /// Unlocks the hat for the account and takes its cost in medallions, both or neither; false when the hat is
    /// unlocked already, cannot be, or the medallions are short.
    /// </summary>
    bool SaveHat(long accountId, ushort hatType, long medallions);

    /// <summary>The account's bank: rows owned, rows bought with honor, and its items by position (10 a row).</summary>
    AccountBank Bank(long accountId);

    /// <summary>Stores the bank's items by position; false for an unknown account or more items than its rows hold.</summary>
    bool StoreBank(long accountId, IReadOnlyList<ItemValue> items);

    /// <summary>One more bank row for the cost in the currency; false when the balance is short or the bank has <paramref name="maxRows"/> already.</summary>
    bool BuyBankRow(long accountId, CurrencyType currency, long cost, int maxRows);

    /// <summary>The players the account ignores, oldest first.</summary>
    IReadOnlyList<IgnoredPlayer> Ignored(long accountId);

    /// <summary>Adds the player to the account's ignore list; false when it is there already, is the account itself, or the list is full.</summary>
    bool Ignore(long accountId, IgnoredPlayer player);

    /// <summary>Takes the player off the account's ignore list; false when it was not on it.</summary>
    bool Unignore(long accountId, long playerId);
}

/// <summary>A player on an ignore list: the account's id and the name it had when ignored.</summary>
public sealed record IgnoredPlayer(long Id, string Name)
{
    /// <summary>The most players one account may ignore.</summary>
    public const int MaxPerAccount = 200;
}

/// <summary>An account's bank as stored.</summary>
public sealed record AccountBank(int Rows, int HonorRows, IReadOnlyList<ItemValue> Items)
{
    /// <summary>Slots in a bank row.</summary>
    public const int RowLength = 10;
}
