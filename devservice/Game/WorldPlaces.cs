using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// The places of a world that a player acts on: shops that sell one item and portals to other worlds. The map's
/// places (these, merchants, quest givers and banks) enter the world once, before its first step.
/// </summary>
internal sealed class WorldPlaces(ServerWorld world) : WorldSystem(world)
{
    private readonly List<(ClientConnection Connection, string World)> _travels = [];
    private readonly Dictionary<uint, ShopData> _offers = [];
    private readonly Dictionary<uint, string> _destinations = [];
    private bool _placed;

    /// <summary>Players that took a portal this step, with the world they go to; the server moves them after the step.</summary>
    public List<(ClientConnection Connection, string World)> Travels => _travels;

    /// <summary>The map's shops and portals enter the world once, before its first step.</summary>
    public void PlaceOnce()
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
                Logger.LogWarning("Shop type {Type} has no definition; left out", shop.Type);
                continue;
            }
            ServerEntity entity = new(NextId(), EntityKind.Shop, definition, new Vec2(shop.Cell.X + 0.5f, shop.Cell.Y + 0.5f), Cache);
            ShopData offer = new(shop.Price, new ItemValue(shop.Item, 1), shop.Currency);
            _offers[entity.Id] = offer;
            ObjectTypeData type = new(shop.Type);
            entity.Data.PushPersistent(Tick, ref type);
            PushPosition(entity);
            entity.Data.PushPersistent(Tick, ref offer);
            Add(entity);
        }
        World.Systems.Merchants.Place();
        World.Systems.Quests.Place();
        World.Systems.Bank.Place();
        foreach (MapPortal portal in Map.Portals)
        {
            if (GetDefinition(portal.Type) is not { } definition)
            {
                Logger.LogWarning("Portal type {Type} has no definition; left out", portal.Type);
                continue;
            }
            ServerEntity entity = new(NextId(), EntityKind.Portal, definition, new Vec2(portal.Cell.X + 0.5f, portal.Cell.Y + 0.5f), Cache);
            if (portal.World is { Length: > 0 } destination)
            {
                _destinations[entity.Id] = destination;
            }

            ObjectTypeData type = new(portal.Type);
            entity.Data.PushPersistent(Tick, ref type);
            PushPosition(entity);
            Add(entity);
        }
    }

    /// <summary>A player acts on a shop (buys its item) or a portal (leaves for its world) within reach.</summary>
    public void Activate(ServerEntity player, uint entityId)
    {
        // The map's own copy of a quest giver has no id of the server's: the giver within reach is meant.
        if (entityId == 0 && !player.Dead && World.Systems.Quests.NearestGiver(player) is { } giver)
        {
            World.Systems.Quests.Accept(player, giver);
            return;
        }

        if (player.Dead || Find(entityId) is not { } target)
        {
            return;
        }

        if ((target.Position - player.Position).SqrMagnitude > ServerWorld.ReachSqr)
        {
            // A giver out of reach takes no quest; the client hears the progress as the server has it.
            if (target.Kind == EntityKind.Giver)
            {
                World.Systems.Quests.Push(player);
            }

            return;
        }
        switch (target.Kind)
        {
            case EntityKind.Shop:
                Buy(player, target);
                break;
            case EntityKind.Giver:
                World.Systems.Quests.Accept(player, target);
                break;
            case EntityKind.Portal when player.Connection is { } connection && _destinations.TryGetValue(target.Id, out string? destination):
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
        if (World.Systems.Journeys.TryTravel(player, cell))
        {
            return;
        }

        if (player.Dead || player.Connection is not { } connection || MapPortalDestination(cell) is not { } destination)
        {
            return;
        }
        // Reach is measured to the nearest point of the portal's cell: the client measures to its corner.
        Vec2 nearest = new(Math.Clamp(player.Position.X, cell.X, cell.X + 1), Math.Clamp(player.Position.Y, cell.Y, cell.Y + 1));
        if ((nearest - player.Position).SqrMagnitude <= ServerWorld.ReachSqr && !_travels.Exists(t => t.Connection == connection))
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
        if (player.Connection is not { } connection || !_offers.TryGetValue(shop.Id, out ShopData offer))
        {
            return;
        }

        if (player.Bag.GetIndexOfType(0) < 0)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "error.inventoryfull");
            World.Systems.Items.PushBag(player);
            return;
        }

        if (!World.Systems.Accounts.Pay(player, connection, offer))
        {
            World.Systems.Items.PushBag(player);
            return;
        }

        World.Systems.Items.TryStore(player, offer.Item);
        WorldSaves.SaveSoon(player);
        string name = GetDefinition(offer.Item.Type)?.Name ?? "item";
        ChatTokenString32Data token = new(name);
        connection.System.PushEvent(Tick, ref token);
        World.Systems.Chat.SendLine(connection, ChatType.Success, "Bought {0}");
    }
}

/// <summary>A shop of a map: the cell it stands on, its object type and the one item it sells.</summary>
public readonly record struct MapShop(Int2 Cell, ushort Type, ushort Item, int Price, CurrencyType Currency);

/// <summary>A portal of a map: the cell it stands on, its object type and the world it leads to.</summary>
public readonly record struct MapPortal(Int2 Cell, ushort Type, string World);
