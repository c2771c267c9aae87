using Quarn.Engine.Platform;
using Ixen.Game.Shared;
using Quarn.Api.Model.Account;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.Core.Game;

/// <summary>
/// Receives what the game server sends and hands every record along its declared route (see <see cref="Routes"/>)
/// to the simulation, the world and its entities, a display or menu, or the session. The kit asks it for one
/// receiver per record type and calls it from inside the client's update on the main thread.
/// </summary>
public sealed partial class QuarnClientMessageHandler : IMessageHandler, IDataHandlerSource
{
    private readonly IGameWorld _world;
    private readonly Simulation _simulation;
    private readonly RecordRoutes _routes;

    // The world of the last batch; null before the first, so a first world id of 0 is a world like any other.
    private uint? _worldId;
    private uint _handlingEntityId;

    public QuarnClientMessageHandler(IGameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _simulation = world.Simulation;
        _routes = DeclareRoutes();
    }

    /// <summary>The entity whose records are being handled; 0 between batches.</summary>
    public uint HandlingEntityId => _handlingEntityId;

    public void PreReceive()
    {
    }

    public void PostReceive()
    {
    }

    public bool PreHandle(uint clientTime, long serverTime) => true;

    public void HandleWorld(uint worldId)
    {
        _simulation.HandleWorld(worldId);
        if (_worldId != worldId)
        {
            _simulation.Setup(_world, _world.NetworkTime);
            _worldId = worldId;
            _world.ClearWorld();
        }
    }

    public void HandleEntity(uint entityId)
    {
        _handlingEntityId = entityId;
        _simulation.HandleEntity(entityId);
        _world.HandleEntity(entityId);
    }

    public void HandleRemove(uint entityId)
    {
        _simulation.HandleRemove(entityId);
        _world.HandleRemove(entityId);
        var ui = _world.UI;
        if (entityId != 0 && entityId == ui.Trade.TradeEntityId)
        {
            ui.Trade.EndTrade();
        }
        if (entityId != 0 && entityId == ui.Party.EntityId)
        {
            ui.Party.Hide();
        }
    }

    public void PostHandle()
    {
        _simulation.PostHandle();
        _handlingEntityId = 0;
        _world.PostHandle();
    }

    /// <summary>The route of every record type, by type id.</summary>
    public RecordRoutes Routes => _routes;

    /// <summary>The kit asks once per record type, when the handler is set on it.</summary>
    public IDataHandler<T>? GetDataHandler<T>()
        where T : unmanaged => _routes.Get<T>();

    /// <summary>Hands one record along its route, as the kit does; nothing for a dropped record.</summary>
    public void Deliver<T>(ref T data)
        where T : unmanaged => _routes.Get<T>()?.HandleData(ref data);

    private void HandleAttack(ref AttackOutputData data)
    {
        uint attackId = _simulation.HandleData(ref data);
        _world.HandleData(attackId, ref data);
    }

    private void HandlePartyRequest(ref PartyRequestData data)
    {
        // A party invitation from an ignored player is dropped, as a trade request is.
        if (IsIgnored(data.FromName))
        {
            return;
        }
        _world.UI.Requests.AddPartyRequest(data.FromName.GetString());
    }

    private void HandleTradeRequest(ref TradeRequestData data)
    {
        if (Session.Account?.Stats?.IgnoreIds is { } ignored && ignored.Contains(data.PlayerId))
        {
            return;
        }
        _world.UI.Requests.AddTradeRequest(data.FromName.GetString());
    }

    private static void HandlePurchased(ref PurchasedData data)
    {
        if (data.BankRow)
        {
            Session.RecordPurchase(data.CurrencyType, data.Cost, "bank-row", "bank-row");
        }
        else if (LibraryExtensions.GetDefinition(data.ItemType) is ItemDefinition item)
        {
            Session.RecordPurchase(data.CurrencyType, data.Cost, "item", item.Name ?? "");
        }
    }

    private void HandleDisconnect(ref DisconnectData data)
    {
        if (_world.GameService is { } service)
        {
            service.ManuallyDisconnected = true;
            service.Client?.Disconnect();
        }
        ClientContext.Current.Session.DisconnectReason = data.Reason;
        GotoMenu();
    }

    private static void HandleDiscoveredLocation(ref DiscoveredLocationData data)
    {
        if (Session.Account is { } account)
        {
            account.Stats ??= new GetAccountStatsResponse();
        }
    }

    private void HandleIgnoreUpdate(ref IgnoreUpdateData data)
    {
        if (Session.Account is not { } account)
        {
            return;
        }
        var stats = account.Stats ??= new GetAccountStatsResponse();
        long playerId = data.PlayerId;
        if (data.Add)
        {
            var ids = stats.IgnoreIds as List<long> ?? [.. stats.IgnoreIds ?? []];
            var names = stats.IgnoreNames as List<string> ?? [.. stats.IgnoreNames ?? []];
            // The lists are parallel; a shorter name list from the web service is padded so an index never runs off it.
            while (names.Count < ids.Count)
            {
                names.Add("");
            }
            string name = data.Name.GetString();
            int index = ids.IndexOf(playerId);
            if (index < 0)
            {
                ids.Add(playerId);
                names.Insert(ids.Count - 1, name);
            }
            else
            {
                names[index] = name;
            }
            stats.IgnoreIds = ids;
            stats.IgnoreNames = names;
        }
        else if (stats.IgnoreIds is { } current && current.Contains(playerId))
        {
            var ids = current as List<long> ?? [.. current];
            var names = stats.IgnoreNames as List<string> ?? [.. stats.IgnoreNames ?? []];
            int index = ids.IndexOf(playerId);
            ids.RemoveAt(index);
            if (index < names.Count)
            {
                names.RemoveAt(index);
            }
            stats.IgnoreIds = ids;
            stats.IgnoreNames = names;
        }
        foreach (var character in _world.Characters)
        {
            if (character.PlayerId == playerId)
            {
                character.UpdateNameGui();
                break;
            }
        }
    }

    private static bool IsIgnored(NameData name)
    {
        if (Session.Account?.Stats?.IgnoreNames is not { Count: > 0 } names)
        {
            return false;
        }
        string text = name.GetString();
        foreach (string ignored in names)
        {
            if (string.Equals(ignored, text, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static void GotoMenu()
    {
        if (ClientServices.Runtime != null)
        {
            SceneNav.GotoMenu();
        }
        else
        {
            ClientServices.Log.Warning("The game server ended the connection; there is no engine to go back to the menu.");
        }
    }
}
