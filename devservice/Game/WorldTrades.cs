using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using TradeRules = Quarn.Model.Functions.Trade;

namespace Quarn.DevService.Game;

/// <summary>
/// One trade between two players: the bag slots each offers with the count, who has accepted, and the version
/// that every change raises so that an accept answering an older state is known as such.
/// </summary>
internal sealed class ServerTrade(ServerEntity entity, ServerEntity a, ServerEntity b)
{
    public ServerEntity Entity { get; } = entity;

    public ServerEntity A { get; } = a;

    public ServerEntity B { get; } = b;

    /// <summary>Offered bag slots by index, with the item and count offered; kept in slot order.</summary>
    public SortedDictionary<byte, ItemValue> OfferA { get; } = [];

    public SortedDictionary<byte, ItemValue> OfferB { get; } = [];

    public bool AcceptedA { get; set; }

    public bool AcceptedB { get; set; }

    public bool CanAcceptA { get; set; } = true;

    public bool CanAcceptB { get; set; } = true;

    public int Version { get; set; }

    /// <summary>World time of the last change of either offer.</summary>
    public uint ChangedAt { get; set; }

    public bool IsA(ServerEntity player) => ReferenceEquals(player, A);

    public SortedDictionary<byte, ItemValue> OfferOf(ServerEntity player) => IsA(player) ? OfferA : OfferB;
}

// Trades: a player asks another near it with "/trade name"; the other answers by asking back, and the server opens
// the trade as an entity that only the two see. The server owns the trade: offers are checked against the bags,
// an accept must answer the latest state, and the items move only when both have accepted the same state.
internal sealed class WorldTrades(ServerWorld world) : WorldSystem(world)
{
    /// <summary>How long a trade or party request stays open, in ms: as long as the client shows it.</summary>
    public const uint RequestLifetime = 22_000;

    private readonly List<ServerTrade> _trades = [];

    /// <summary>The trades open in this world.</summary>
    public IReadOnlyList<ServerTrade> Open => _trades;

    /// <summary>"/trade name": asks the player for a trade, or opens it when that player asked first.</summary>
    public void Request(ServerEntity player, ClientConnection connection, ReadOnlySpan<char> who)
    {
        if (World.FindPlayer(who) is not { } other || ReferenceEquals(other, player))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Player not found");
            return;
        }

        string otherName = other.Profile?.Name ?? string.Empty;
        if (player.Trade is not null)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "You are already trading");
            return;
        }

        if (other.Trade is not null || other.Dead)
        {
            World.Systems.Chat.SendToken(connection, otherName);
            World.Systems.Chat.SendLine(connection, ChatType.Error, "{0} cannot trade now");
            return;
        }

        if ((other.Position - player.Position).SqrMagnitude > TradeRules.MaxDistanceSqr)
        {
            World.Systems.Chat.SendToken(connection, otherName);
            World.Systems.Chat.SendLine(connection, ChatType.Error, "{0} is too far away to trade");
            return;
        }

        if (other.TradeAsk.To == player.Id && Since(other.TradeAsk.At) < RequestLifetime)
        {
            // The request is used up; its time still paces the next one.
            other.TradeAsk = (0, other.TradeAsk.At);
            OpenTrade(other, player);
            return;
        }

        if (player.TradeAsk.At != 0 && Since(player.TradeAsk.At) < TradeRules.RequestCooldownMs)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Please wait before asking again");
            return;
        }

        player.TradeAsk = (other.Id, Math.Max(1, Time));
        if (other.Connection is { } to && player.Profile is { } profile)
        {
            TradeRequestData request = new(profile.AccountId, profile.Name);
            to.Private.PushEvent(Tick, ref request);
        }

        World.Systems.Chat.SendToken(connection, otherName);
        World.Systems.Chat.SendLine(connection, ChatType.Information, "Trade request sent to {0}");
    }

    private void OpenTrade(ServerEntity a, ServerEntity b)
    {
        ServerEntity entity = new(NextId(), EntityKind.Trade, a.Definition, a.Position, Cache) { Audience = [a, b] };
        ServerTrade trade = new(entity, a, b) { ChangedAt = Time };
        a.Trade = trade;
        b.Trade = trade;
        TradeParticipantsData participants = new(a.Id, b.Id, a.Profile?.Name ?? string.Empty, b.Profile?.Name ?? string.Empty);
        entity.Data.PushPersistent(Tick, ref participants);
        PushTradeState(trade);
        Add(entity);
        _trades.Add(trade);
        Logger.LogInformation("Trade {Trade} opened between {A} and {B}", entity.Id, a.Id, b.Id);
    }

    /// <summary>
    /// The player puts <paramref name="count"/> items of the bag slot <paramref name="slotIndex"/> (5 to 9) in the offer, or takes the
    /// slot out with 0. An empty slot, an untradable item or more than the slot holds changes nothing.
    /// </summary>
    public void ChangeOffer(ServerEntity player, byte slotIndex, long count)
    {
        // The client numbers the bag after the equipment; the offer keeps bag places.
        int at = slotIndex - WorldItems.EquipSlots;
        if (player.Trade is not { } trade || at < 0 || at >= Inventory.ItemLength || count < 0)
        {
            return;
        }

        byte index = (byte)at;

        SortedDictionary<byte, ItemValue> offer = trade.OfferOf(player);
        if (count == 0)
        {
            if (!offer.Remove(index))
            {
                return;
            }
        }
        else
        {
            ItemValue item = player.Bag[index];
            if (item.Type == 0 || count > item.Count || !IsTradable(item.Type)
                || (offer.TryGetValue(index, out ItemValue offered) && offered == new ItemValue(item.Type, count)))
            {
                return;
            }

            // The item is kept with the count: what the other side accepts is this item, not whatever the slot holds later.
            offer[index] = new ItemValue(item.Type, count);
        }

        TradeChanged(trade);
    }

    /// <summary>An accept counts only for the state the server sent last and once the accept cooldown has passed.</summary>
    public void Action(ServerEntity player, TradeActionData data)
    {
        if (player.Trade is not { } trade)
        {
            return;
        }

        if (data.Action == Model.Enums.TradeAction.Cancel)
        {
            EndTrade(trade, ChatType.Error, TradeRules.CancelledMessage);
            return;
        }

        bool isA = trade.IsA(player);
        if (data.Action != Model.Enums.TradeAction.Accept || data.Version != trade.Version
            || !(isA ? trade.CanAcceptA : trade.CanAcceptB) || Since(trade.ChangedAt) < TradeRules.AcceptCooldown)
        {
            return;
        }

        if (isA)
        {
            trade.AcceptedA = true;
        }
        else
        {
            trade.AcceptedB = true;
        }

        if (trade.AcceptedA && trade.AcceptedB)
        {
            CompleteTrade(trade);
            return;
        }

        PushTradeState(trade);
    }

    /// <summary>Trades end when a trader leaves, dies or walks out of range; a bag that lost room can no longer accept.</summary>
    public void Update()
    {
        for (int i = _trades.Count - 1; i >= 0; i--)
        {
            ServerTrade trade = _trades[i];
            if (!World.IsHere(trade.A) || !World.IsHere(trade.B) || (trade.A.Position - trade.B.Position).SqrMagnitude > TradeRules.MaxDistanceSqr)
            {
                EndTrade(trade, ChatType.Error, TradeRules.CancelledMessage);
                continue;
            }

            if (HasRoom(trade.A, trade.OfferA, trade.OfferB.Count) != trade.CanAcceptA
                || HasRoom(trade.B, trade.OfferB, trade.OfferA.Count) != trade.CanAcceptB)
            {
                PushTradeState(trade);
            }
        }
    }

    /// <summary>
    /// The trader's bag took an item into a free slot (a pickup, a purchase, a split, a reward): its room for the
    /// other's items is checked again at once, so an accept that no longer fits is taken back before it can complete.
    /// </summary>
    public void BagChanged(ServerEntity player)
    {
        if (player.Trade is { } trade)
        {
            PushTradeState(trade);
        }
    }

    private void TradeChanged(ServerTrade trade)
    {
        trade.Version++;
        trade.AcceptedA = false;
        trade.AcceptedB = false;
        trade.ChangedAt = Time;
        PushTradeState(trade);
    }

    private void PushTradeState(ServerTrade trade)
    {
        trade.CanAcceptA = HasRoom(trade.A, trade.OfferA, trade.OfferB.Count);
        trade.CanAcceptB = HasRoom(trade.B, trade.OfferB, trade.OfferA.Count);
        // A side that can no longer take the other's items has not accepted them either.
        trade.AcceptedA &= trade.CanAcceptA;
        trade.AcceptedB &= trade.CanAcceptB;
        TradeStateData state = new(trade.Version, trade.CanAcceptA, trade.AcceptedA, trade.CanAcceptB, trade.AcceptedB,
            ToOffer(trade.OfferA), ToOffer(trade.OfferB));
        trade.Entity.Data.PushPersistent(Tick, ref state);
    }

    private static TradeOffer ToOffer(SortedDictionary<byte, ItemValue> offer)
    {
        TradeOffer result = default;
        int n = 0;
        foreach (ItemValue offered in offer.Values)
        {
            if (n == TradeOffer.OfferItemLength)
            {
                break;
            }

            result[n++] = offered;
        }

        result.Length = (byte)n;
        return result;
    }

    /// <summary>Whether the player's bag can take <paramref name="incoming"/> items once its own whole offered stacks are gone.</summary>
    private static bool HasRoom(ServerEntity player, SortedDictionary<byte, ItemValue> offer, int incoming)
    {
        int free = 0;
        for (byte i = 0; i < Inventory.ItemLength; i++)
        {
            ItemValue item = player.Bag[i];
            if (item.Type == 0 || (offer.TryGetValue(i, out ItemValue offered) && offered.Count >= item.Count))
            {
                free++;
            }
        }

        return free >= incoming;
    }

    private bool IsTradable(ushort type) => GetDefinition(type) is not ItemDefinition item || item.Tradable;

    /// <summary>
    /// Both accepted: the offers are checked against the bags once more, then the items change hands. A slot that no
    /// longer holds the item accepted ends the trade for both: neither agreed to anything else.
    /// </summary>
    private void CompleteTrade(ServerTrade trade)
    {
        if (!StillHolds(trade.A, trade.OfferA) || !StillHolds(trade.B, trade.OfferB))
        {
            Logger.LogWarning("Trade {Trade} cancelled: an offered slot no longer holds what was accepted", trade.Entity.Id);
            EndTrade(trade, ChatType.Error, TradeRules.CancelledMessage);
            return;
        }

        if (!HasRoom(trade.A, trade.OfferA, trade.OfferB.Count) || !HasRoom(trade.B, trade.OfferB, trade.OfferA.Count))
        {
            // The bags changed under the offers: both look again at what is now on the table.
            TradeChanged(trade);
            return;
        }

        List<ItemValue> fromA = TakeOffer(trade.A, trade.OfferA);
        List<ItemValue> fromB = TakeOffer(trade.B, trade.OfferB);
        Give(trade.A, fromB);
        Give(trade.B, fromA);
        World.Systems.Items.PushBag(trade.A);
        World.Systems.Items.PushBag(trade.B);
        WorldSaves.SaveSoon(trade.A);
        WorldSaves.SaveSoon(trade.B);
        Logger.LogInformation("Trade {Trade} completed: {A} gave {CountA} items, {B} gave {CountB}",
            trade.Entity.Id, trade.A.Id, fromA.Count, trade.B.Id, fromB.Count);
        EndTrade(trade, ChatType.Success, TradeRules.SuccessMessage);
    }

    private static bool StillHolds(ServerEntity player, SortedDictionary<byte, ItemValue> offer)
    {
        foreach ((byte index, ItemValue offered) in offer)
        {
            ItemValue item = player.Bag[index];
            if (item.Type != offered.Type || item.Count < offered.Count)
            {
                return false;
            }
        }

        return true;
    }

    private static List<ItemValue> TakeOffer(ServerEntity player, SortedDictionary<byte, ItemValue> offer)
    {
        List<ItemValue> taken = new(offer.Count);
        foreach ((byte index, ItemValue offered) in offer)
        {
            ItemValue item = player.Bag[index];
            taken.Add(offered);
            player.Bag[index] = item.Count == offered.Count ? default : new ItemValue(item.Type, item.Count - offered.Count);
        }

        return taken;
    }

    /// <summary>Each item takes the first free slot; the room was checked before anything moved.</summary>
    private static void Give(ServerEntity player, List<ItemValue> items)
    {
        foreach (ItemValue item in items)
        {
            Bags.Put(ref player.Bag, item);
        }
    }

    /// <summary>Closes the trade: its entity leaves both traders' view and each still here reads why.</summary>
    private void EndTrade(ServerTrade trade, ChatType type, string message)
    {
        _trades.Remove(trade);
        Remove(trade.Entity);
        foreach (ServerEntity player in (ReadOnlySpan<ServerEntity>)[trade.A, trade.B])
        {
            if (ReferenceEquals(player.Trade, trade))
            {
                player.Trade = null;
            }

            if (player.Connection is { World: { } world } connection && world == World)
            {
                World.Systems.Chat.SendLine(connection, type, message);
            }
        }
    }
}
