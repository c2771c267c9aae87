using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>What the bank menu needs of the client's world: the player, the requests, reach and the account's purse.</summary>
public interface IBankWorld
{
    /// <summary>The controlled character's class and first blessing; (0, 0) without one.</summary>
    (ushort Class, ushort Thread) ControlledClass { get; }

    /// <summary>The player can still use the bank with this entity id.</summary>
    bool CanInteract(uint bankId);

    /// <summary>A trade is in progress.</summary>
    bool Trading { get; }

    long Honor { get; }

    long Medallions { get; }

    /// <summary>The honor price of the next row after <paramref name="honorRows"/> bought with honor; negative when none is sold.</summary>
    int RowHonorPrice(int honorRows);

    /// <summary>The most honor a row can cost.</summary>
    int MaxRowHonorPrice { get; }

    ItemDefinition? Item(ushort type);

    void Push(in BankLoadData data);

    void Push(in BankPurchaseRowData data);

    /// <summary>Tells the player the purse is short of this currency.</summary>
    void NotEnough(CurrencyType currency);
}
