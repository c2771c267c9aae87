using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// The bank: a station of the map where a player reaches the account's bank, rows of ten slots kept with the account.
// Rows are bought with honor (each row dearer, by the content's prices) or medallions; items move between the
// player's slots and the bank one swap at a time, by the checks of the player's own moves, the bank stored before
// the player's slots change, so that a refused store leaves both as they were. Every refusal sends the player's
// slots and the bank's rows again.
internal sealed class WorldBank(ServerWorld world) : WorldSystem(world)
{
    /// <summary>The most rows a bank may have.</summary>
    public const int MaxBankRows = 32;

    public void Place()
    {
        foreach (MapBank bank in Map.Banks)
        {
            if (GetDefinition(bank.Type) is not { } definition)
            {
                Logger.LogWarning("Bank type {Type} has no definition; left out", bank.Type);
                continue;
            }

            ServerEntity entity = new(NextId(), EntityKind.Bank, definition, bank.Position, Cache);
            ObjectTypeData type = new(definition.Type);
            entity.Data.PushPersistent(Tick, ref type);
            PushPosition(entity);
            Add(entity);
        }
    }

    /// <summary>The player opens the bank at a station within reach: its rows' count and then every row.</summary>
    public void Load(ServerEntity player, uint bankId)
    {
        if (BankInReach(player, bankId) is null || player.Profile is not { } profile || !World.Systems.Accounts.TakeAccountCall(player))
        {
            return;
        }

        SendBank(player, Options.Characters.Bank(profile.AccountId));
    }

    /// <summary>One more row, paid in the currency: honor by the content's price of the next honor row, or medallions.</summary>
    public void BuyRow(ServerEntity player, uint bankId, CurrencyType currency)
    {
        if (BankInReach(player, bankId) is null || player.Profile is not { } profile || player.Connection is not { } connection
            || !World.Systems.Accounts.TakeAccountCall(player))
        {
            return;
        }

        AccountBank bank = Options.Characters.Bank(profile.AccountId);
        long cost = currency switch
        {
            CurrencyType.Honor => Costs.BankRowHonor(bank.HonorRows, GetDefinition),
            CurrencyType.Medallions => Costs.BankRowMedallions(),
            _ => -1,
        };
        if (cost < 0 || bank.Rows >= MaxBankRows)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "No more bank rows can be bought");
            SendBank(player, bank);
            return;
        }

        if (!Options.Characters.BuyBankRow(profile.AccountId, currency, cost, MaxBankRows))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, currency == CurrencyType.Honor ? "error.notenoughhonor" : "error.notenoughmedallions");
            SendBank(player, bank);
            return;
        }

        CurrencyData paid = new((int)Math.Clamp(-cost, int.MinValue, 0), currency);
        PurchasedData purchased = new(0, true, currency, (int)Math.Min(cost, int.MaxValue));
        BankPurchaseResultData result = default;
        connection.Private.PushEvent(Tick, ref paid);
        connection.Private.PushEvent(Tick, ref purchased);
        connection.Private.PushEvent(Tick, ref result);
        SendBank(player, Options.Characters.Bank(profile.AccountId));
    }

    /// <summary>
    /// A swap between a slot of the player (the five equipment slots, then the bag) and a slot of a bank within reach
    /// (10 × row + column), by the bank's id or 0. Null when the swap does not name a bank; otherwise whether it
    /// was made.
    /// </summary>
    public bool? TrySwap(ServerEntity player, in SwapData swap)
    {
        bool ownA = swap.EntityIdA == player.Id;
        (uint other, int otherSlot, int ownSlot) = ownA ? (swap.EntityIdB, swap.SlotB, swap.SlotA) : (swap.EntityIdA, swap.SlotA, swap.SlotB);
        // Id 0 is the map's own copy of a station, which has no id of the server's: the station within reach is meant.
        if (!ownA && swap.EntityIdB != player.Id || (other == 0 ? BankInReach(player, 0) : Find(other)) is not { Kind: EntityKind.Bank })
        {
            return null;
        }

        if (!World.Systems.Accounts.TakeAccountCall(player))
        {
            return false;
        }

        if (player.Dead || player.Trade is not null || BankInReach(player, other) is null || player.Profile is not { } profile
            || !WorldItems.IsPlayerSlot(ownSlot))
        {
            ResendBank(player);
            return false;
        }

        // The same checks as the player's own moves: an item leaving the bank for an equipment slot must be one the
        // class equips there.
        AccountBank bank = Options.Characters.Bank(profile.AccountId);
        ItemValue own = WorldItems.GetSlot(player, ownSlot);
        if (otherSlot < 0 || otherSlot >= bank.Items.Count || (own.Type == 0 && bank.Items[otherSlot].Type == 0)
            || !World.Systems.Items.Fits(player, bank.Items[otherSlot], ownSlot))
        {
            SendBank(player, bank);
            World.Systems.Items.Resend(player);
            return false;
        }

        ItemValue[] items = [.. bank.Items];
        ItemValue fromBank = items[otherSlot];
        items[otherSlot] = own;
        bool stored;
        try
        {
            stored = Options.Characters.StoreBank(profile.AccountId, items);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not store the bank of {Name}", profile.Name);
            stored = false;
        }

        if (!stored)
        {
            SendBank(player, bank);
            World.Systems.Items.Resend(player);
            return false;
        }

        WorldItems.SetSlot(player, ownSlot, fromBank);
        World.Systems.Items.SlotsChanged(player, ownSlot);
        // The bag is written at once: the item must not be both in the bank and, after a crash, back in the bag.
        World.Systems.Saves.SaveProgress(player);
        PushBankRow(player, otherSlot / AccountBank.RowLength, items);
        return true;
    }

    /// <summary>A bank station within reach: by its id, or for id 0 the nearest one.</summary>
    private ServerEntity? BankInReach(ServerEntity player, uint bankId)
    {
        if (player.Dead)
        {
            return null;
        }

        if (bankId != 0)
        {
            return Find(bankId) is { Kind: EntityKind.Bank } bank && (bank.Position - player.Position).SqrMagnitude <= ServerWorld.ReachSqr ? bank : null;
        }

        ServerEntity? nearest = null;
        foreach (ServerEntity entity in Entities)
        {
            if (entity.Kind == EntityKind.Bank && (entity.Position - player.Position).SqrMagnitude <= ServerWorld.ReachSqr
                && (nearest is null || (entity.Position - player.Position).SqrMagnitude < (nearest.Position - player.Position).SqrMagnitude))
            {
                nearest = entity;
            }
        }

        return nearest;
    }

    private void ResendBank(ServerEntity player)
    {
        World.Systems.Items.Resend(player);
        if (player.Profile is { } profile)
        {
            SendBank(player, Options.Characters.Bank(profile.AccountId));
        }
    }

    private void SendBank(ServerEntity player, AccountBank bank)
    {
        if (player.Connection is not { } connection)
        {
            return;
        }

        BankInfoData info = new(bank.Rows, bank.HonorRows, MaxBankRows);
        connection.Private.PushEvent(Tick, ref info);
        for (int row = 0; row < bank.Rows; row++)
        {
            PushBankRow(player, row, bank.Items);
        }
    }

    private void PushBankRow(ServerEntity player, int row, IReadOnlyList<ItemValue> items)
    {
        if (player.Connection is not { } connection)
        {
            return;
        }

        BankRowData data = new(row);
        for (int column = 0; column < BankRowData.ItemLength; column++)
        {
            int position = (row * AccountBank.RowLength) + column;
            data[column] = position < items.Count ? items[position] : default;
        }

        connection.Private.PushEvent(Tick, ref data);
    }
}

/// <summary>A bank station of a map: the cell it stands on and its object type.</summary>
public readonly record struct MapBank(Int2 Cell, ushort Type)
{
    /// <summary>Drawn on the map's own cell too: the entity stands where the client draws that one, on the cell's corner.</summary>
    public bool OnCell { get; init; }

    public Vec2 Position => OnCell ? new Vec2(Cell.X, Cell.Y) : new Vec2(Cell.X + 0.5f, Cell.Y + 0.5f);
}
