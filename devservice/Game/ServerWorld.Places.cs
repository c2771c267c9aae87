using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// The places of a world that a player acts on: shops that sell one item, portals to other worlds, the loot
// that players pick up, and the world's weather and time of day.
internal sealed partial class ServerWorld
{
    /// <summary>How near a player must stand to act on a shop, a portal or a bag: 2.5 tiles, as the client's reach.</summary>
    private const float ReachSqr = 6.25f;

    /// <summary>How often the time of day is sent again, in ms.</summary>
    private const uint TimeOfDayPeriod = 10_000;

    /// <summary>Milliseconds of world time per day.</summary>
    private const uint DayLength = 600_000;

    private readonly List<(ClientConnection Connection, string World)> _travels = [];
    private bool _placed;
    private uint _nextTimeOfDay;
    private WorldWeather? _climate;
    private WeatherData _weather;

    /// <summary>Players that took a portal this step, with the world they go to; the server moves them after the step.</summary>
    public List<(ClientConnection Connection, string World)> Travels => _travels;

    /// <summary>The day's hour as the clock shows it: 0 to 255 over one day.</summary>
    public byte TimeOfDay => (byte)(Time % DayLength * 256 / DayLength);

    /// <summary>The map's shops and portals enter the world once, before its first step.</summary>
    private void PlacePlaces()
    {
        if (_placed)
        {
            return;
        }
        _placed = true;
        foreach (MapShop shop in Map.Shops)
        {
            if (GetDefinition(shop.Type) is not { } definition)
            {
                _logger.LogWarning("Shop type {Type} has no definition; left out", shop.Type);
                continue;
            }
            ServerEntity entity = new(NextId(), EntityKind.Shop, definition, new Vec2(shop.Cell.X + 0.5f, shop.Cell.Y + 0.5f), Cache)
            {
                Offer = new ShopData(shop.Price, new ItemValue(shop.Item, 1), shop.Currency),
            };
            ObjectTypeData type = new(shop.Type);
            ShopData offer = entity.Offer;
            entity.Data.PushPersistent(Tick, ref type);
            PushPosition(entity);
            entity.Data.PushPersistent(Tick, ref offer);
            Add(entity);
        }
        PlaceMerchants();
        PlaceGivers();
        PlaceBanks();
        foreach (MapPortal portal in Map.Portals)
        {
            if (GetDefinition(portal.Type) is not { } definition)
            {
                _logger.LogWarning("Portal type {Type} has no definition; left out", portal.Type);
                continue;
            }
            ServerEntity entity = new(NextId(), EntityKind.Portal, definition, new Vec2(portal.Cell.X + 0.5f, portal.Cell.Y + 0.5f), Cache)
            {
                Destination = portal.World,
            };
            ObjectTypeData type = new(portal.Type);
            entity.Data.PushPersistent(Tick, ref type);
            PushPosition(entity);
            Add(entity);
        }
    }

    /// <summary>The weather every player of the world sees now.</summary>
    public WeatherData Weather => _weather;

    /// <summary>The weather and the time of day for a player who has just entered.</summary>
    private void SendSky(ClientConnection connection)
    {
        WeatherData weather = CurrentWeather();
        TimeData time = new(TimeOfDay);
        connection.Private.PushEvent(Tick, ref weather);
        connection.Private.PushEvent(Tick, ref time);
    }

    /// <summary>Every few seconds the clock moves on for everyone in the world.</summary>
    private void UpdateTimeOfDay()
    {
        if (unchecked((int)(Time - _nextTimeOfDay)) < 0)
        {
            return;
        }
        _nextTimeOfDay = unchecked(Time + TimeOfDayPeriod);
        TimeData time = new(TimeOfDay);
        foreach (ClientConnection player in _players)
        {
            player.Private.PushEvent(Tick, ref time);
        }
    }

    /// <summary>
    /// The weather follows the map's own when it has one, else its climate's cycle; a change goes to everyone in
    /// the world at once, and the client eases into it.
    /// </summary>
    private void UpdateWeather()
    {
        WeatherData now = CurrentWeather();
        if (now == _weather)
        {
            return;
        }

        _weather = now;
        foreach (ClientConnection player in _players)
        {
            if (player.Phase == ConnectionPhase.Playing)
            {
                player.Private.PushEvent(Tick, ref now);
            }
        }
    }

    private WeatherData CurrentWeather()
    {
        if (Map.Weather.Type != WeatherType.None)
        {
            return Map.Weather;
        }

        _climate ??= WorldWeather.For(Map, Content.Definitions);
        return _climate.At(Time);
    }

    /// <summary>A player acts on a shop (buys its item) or a portal (leaves for its world) within reach.</summary>
    public void Activate(ServerEntity player, uint entityId)
    {
        // The map's own copy of a quest giver has no id of the server's: the giver within reach is meant.
        if (entityId == 0 && !player.Dead && NearestGiver(player) is { } giver)
        {
            AcceptQuest(player, giver);
            return;
        }

        if (player.Dead || Find(entityId) is not { } target)
        {
            return;
        }

        if ((target.Position - player.Position).SqrMagnitude > ReachSqr)
        {
            // A giver out of reach takes no quest; the client hears the progress as the server has it.
            if (target.Kind == EntityKind.Giver)
            {
                PushQuest(player);
            }

            return;
        }
        switch (target.Kind)
        {
            case EntityKind.Shop:
                Buy(player, target);
                break;
            case EntityKind.Giver:
                AcceptQuest(player, target);
                break;
            case EntityKind.Portal when player.Connection is { } connection && target.Destination is { Length: > 0 } destination:
                if (!_travels.Exists(t => t.Connection == connection))
                {
                    _travels.Add((connection, destination));
                }
                break;
        }
    }

    /// <summary>
    /// A player steps through a portal: a portal entity by its id, or a portal drawn on the map's own cells (id 0)
    /// by its cell; out of reach, or anything else at the cell, nothing happens.
    /// </summary>
    public void Travel(ServerEntity player, uint entityId, Int2 cell)
    {
        if (entityId != 0)
        {
            Activate(player, entityId);
            return;
        }
        if (player.Dead || player.Connection is not { } connection || MapPortalDestination(cell) is not { } destination)
        {
            return;
        }
        // Reach is measured to the nearest point of the portal's cell: the client measures to its corner.
        Vec2 nearest = new(Math.Clamp(player.Position.X, cell.X, cell.X + 1), Math.Clamp(player.Position.Y, cell.Y, cell.Y + 1));
        if ((nearest - player.Position).SqrMagnitude <= ReachSqr && !_travels.Exists(t => t.Connection == connection))
        {
            _travels.Add((connection, destination));
        }
    }

    /// <summary>
    /// The world a portal object on a map cell leads to: the portal's name without its closing word ("Wilds
    /// Portal" leads to the Wilds); none for a cell without a portal.
    /// </summary>
    public string? MapPortalDestination(Int2 cell)
    {
        if (GetDefinition(Map.GetTile(cell).ObjectType) is not PortalDefinition portal || string.IsNullOrWhiteSpace(portal.Name))
        {
            return null;
        }
        string name = portal.Name.Trim();
        int space = name.LastIndexOf(' ');
        return space > 0 ? name[..space].Trim() : name;
    }

    private void Buy(ServerEntity player, ServerEntity shop)
    {
        if (player.Connection is not { } connection)
        {
            return;
        }
        ShopData offer = shop.Offer;
        if (player.Bag.GetIndexOfType(0) < 0)
        {
            SendLine(connection, ChatType.Error, "error.inventoryfull");
            PushBag(player);
            return;
        }

        if (!Pay(player, connection, offer))
        {
            PushBag(player);
            return;
        }

        TryStore(player, offer.Item);
        SaveSoon(player);
        string name = GetDefinition(offer.Item.Type)?.Name ?? "item";
        ChatTokenString32Data token = new(name);
        connection.System.PushEvent(Tick, ref token);
        SendLine(connection, ChatType.Success, "Bought {0}");
    }

    /// <summary>A player takes the item of one slot of a bag within reach into the first free slot of its own bag.</summary>
    public void Pickup(ServerEntity player, uint bagId, byte slot)
    {
        if (player.Dead || slot >= Inventory.ItemLength || Find(bagId) is not { Kind: EntityKind.Container } bag
            || (bag.Position - player.Position).SqrMagnitude > ReachSqr)
        {
            return;
        }
        ItemValue item = bag.Loot[slot];
        if (item.Type == 0 || !TryStore(player, item))
        {
            return;
        }
        bag.Loot[slot] = default;
        SaveSoon(player);
        Inventory0Data contents = new(bag.Loot);
        bag.Data.PushPersistent(Tick, ref contents);
        bool empty = true;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            empty &= bag.Loot[i].Type == 0;
        }
        if (empty)
        {
            Remove(bag);
        }
    }

    /// <summary>
    /// Moves <paramref name="count"/> items of a bag slot's stack (5 to 9, as the client numbers them) to the first free slot. A count that leaves either
    /// part empty, a bag without a free slot, or a slot on offer in a trade changes nothing.
    /// </summary>
    public void Split(ServerEntity player, byte slotIndex, long count)
    {
        // The client numbers the bag after the equipment, as its slots show them.
        int at = slotIndex - EquipSlots;
        if (at < 0 || at >= Inventory.ItemLength)
        {
            return;
        }

        byte slot = (byte)at;
        if (player.Dead || player.Bag[slot] is not { Type: not 0 } item
            || count < 1 || count >= item.Count || (player.Trade is { } trade && trade.OfferOf(player).ContainsKey(slot)))
        {
            return;
        }

        if (Put(ref player.Bag, new ItemValue(item.Type, count)))
        {
            player.Bag[slot] = new ItemValue(item.Type, item.Count - count);
            PushBag(player);
            return;
        }

        if (player.Connection is { } connection)
        {
            SendLine(connection, ChatType.Error, "error.inventoryfull");
        }
    }

    private bool TryStore(ServerEntity player, ItemValue item)
    {
        if (!Put(ref player.Bag, item))
        {
            return false;
        }
        PushBag(player);
        return true;
    }
}

/// <summary>A shop of a map: the cell it stands on, its object type and the one item it sells.</summary>
public readonly record struct MapShop(Int2 Cell, ushort Type, ushort Item, int Price, CurrencyType Currency);

/// <summary>A portal of a map: the cell it stands on, its object type and the world it leads to.</summary>
public readonly record struct MapPortal(Int2 Cell, ushort Type, string World);
