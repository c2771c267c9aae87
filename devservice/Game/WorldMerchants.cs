using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Rewards;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// Merchants: characters of the map whose definition lists wares and offers. Each enters with its name and its
// stock, the wares with their prices in gold; an offer is taken within reach by paying its item costs from the
// bag and receiving its item rewards into it.
internal sealed class WorldMerchants(ServerWorld world) : WorldSystem(world)
{
    public void Place()
    {
        foreach (MapMerchant merchant in Map.Merchants)
        {
            if (GetDefinition(merchant.Type) is not NpcDefinition definition)
            {
                Logger.LogWarning("Merchant type {Type} is no character with wares; left out", merchant.Type);
                continue;
            }

            ServerEntity entity = new(NextId(), EntityKind.Merchant, definition, merchant.Position, Cache);
            ObjectTypeData type = new(definition.Type);
            NameData name = new(merchant.Name ?? definition.Name);
            MerchantData stock = Stock(definition);
            entity.Data.PushPersistent(Tick, ref type);
            entity.Data.PushPersistent(Tick, ref name);
            PushPosition(entity);
            entity.Data.PushPersistent(Tick, ref stock);
            Add(entity);
        }
    }

    /// <summary>The first wares of the definition, as many as the record holds; a price below 0 reads as 0.</summary>
    internal static MerchantData Stock(NpcDefinition definition)
    {
        MerchantData stock = default;
        int n = Math.Min(definition.Shop.Length, MerchantData.ItemLength);
        for (int i = 0; i < n; i++)
        {
            stock[i] = new MerchantItem { Type = definition.Shop[i].Item, Cost = Math.Max(0, definition.Shop[i].Cost) };
        }

        return stock;
    }

    /// <summary>
    /// The player takes offer <paramref name="index"/> of the merchant within reach. Only item costs and item
    /// rewards can be settled here; an offer with any other kind, one the bag cannot pay or one whose rewards do not
    /// fit is refused with a line and the bag sent again as it is, and nothing changes.
    /// </summary>
    public void AcceptOffer(ServerEntity player, uint merchantId, byte index)
    {
        if (player.Dead || player.Connection is not { } connection || Find(merchantId) is not { Kind: EntityKind.Merchant } merchant
            || (merchant.Position - player.Position).SqrMagnitude > ServerWorld.ReachSqr
            || merchant.Definition is not NpcDefinition definition || index >= definition.Offers.Length)
        {
            return;
        }

        // Its payment may come from a slot on offer and its reward land there: a trader settles the trade first.
        if (player.Trade is not null)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "You cannot take an offer while trading");
            World.Systems.Items.PushBag(player);
            return;
        }

        var offer = definition.Offers[index];
        List<ItemValue> costs = [];
        List<ItemValue> rewards = [];
        foreach (var cost in offer.Costs)
        {
            switch (cost)
            {
                case null:
                    break;
                case ItemMerchantCost { Item: { Type: not 0, Count: > 0 } item }:
                    costs.Add(item);
                    break;
                default:
                    World.Systems.Chat.SendLine(connection, ChatType.Error, "This offer cannot be taken here");
                    World.Systems.Items.PushBag(player);
                    return;
            }
        }

        foreach (var reward in offer.Rewards)
        {
            switch (reward)
            {
                case null:
                    break;
                case ItemReward { Item: { Type: not 0, Count: > 0 } item }:
                    rewards.Add(item);
                    break;
                default:
                    World.Systems.Chat.SendLine(connection, ChatType.Error, "This offer cannot be taken here");
                    World.Systems.Items.PushBag(player);
                    return;
            }
        }

        // Paid on copies, so that a bag that cannot pay or cannot hold the rewards is left as it was; what the bag
        // lacks comes from the consumables row.
        Inventory bag = player.Bag;
        Inventory row = player.Consumables;
        foreach (ItemValue cost in costs)
        {
            if (!Bags.Take(ref bag, ref row, cost))
            {
                World.Systems.Chat.SendLine(connection, ChatType.Error, "You cannot pay for this offer");
                World.Systems.Items.PushBag(player);
                return;
            }
        }

        foreach (ItemValue reward in rewards)
        {
            if (!Bags.Put(ref bag, reward))
            {
                World.Systems.Chat.SendLine(connection, ChatType.Error, "error.inventoryfull");
                World.Systems.Items.PushBag(player);
                return;
            }
        }

        player.Bag = bag;
        World.Systems.Items.PushBag(player);
        if (row != player.Consumables)
        {
            player.Consumables = row;
            World.Systems.Items.PushConsumables(player);
        }

        // Payment and reward go to the ledger in one write, before the answer: a crash cannot keep one without the other.
        World.Systems.Saves.SaveProgress(player);
        World.Systems.Chat.SendLine(connection, ChatType.Success, "Offer accepted");
    }
}

/// <summary>A merchant of a map: the cell it stands on, its character type and the name it shows (its definition's when none).</summary>
public readonly record struct MapMerchant(Int2 Cell, ushort Type, string? Name = null)
{
    /// <summary>Drawn on the map's own cell too: the entity stands where the client draws that one, on the cell's corner.</summary>
    public bool OnCell { get; init; }

    public Vec2 Position => OnCell ? new Vec2(Cell.X, Cell.Y) : new Vec2(Cell.X + 0.5f, Cell.Y + 0.5f);
}
