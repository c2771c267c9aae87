/*
 * Declares where each type of record from the game server goes: to the simulation, to the world or
 * one of its entities, to an interface display, to the session, or nowhere. DeclareRoutes builds
 * that table from the shared record list and binds the stops to the handler's world and
 * simulation, so both fields must be set before it runs. The order of the stops on a line is the
 * order they are called in, and some lines depend on it. The record list is built once, on first
 * use; WarmUpAsync brings that forward on a worker thread, with a handler it throws away.
 */
using Quarn.Engine.Platform;
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Model.Data;

namespace Quarn.Client.Core.Game;

// Where each record the game server may send goes: one line per record type, stops in the order they are called.
public sealed partial class QuarnClientMessageHandler
{
    /// <summary>
    /// One thread runs the builder while others that ask for the value wait, so a warm-up and a
    /// main-thread caller arriving together still share one array. That array is handed out itself,
    /// not as a copy: writing to an element would change the list for later readers.
    /// </summary>
    private static readonly Lazy<DataDefinition[]> s_records = new(static () => new DataBuilder().BuildQuarnData().Build());

    /// <summary>The game's record types in type-id order, as the client registers them with the kit.</summary>
    internal static DataDefinition[] Records => s_records.Value;

    /// <summary>
    /// Builds a throwaway route table over a world without a view on a worker thread, so the record table and the
    /// code of every record type's route are ready before the game connection needs them on the main thread (they
    /// cost a tenth of a second there otherwise). Nothing is kept; a failure only loses the head start.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(static () =>
    {
        // Ordinary failures end in this block, so a caller may leave the task unawaited; an
        // OutOfMemoryException passes the filter and faults the task.
        try
        {
            // The instance is dropped at once; what stays is process-wide, namely the filled
            // s_records and the code compiled on the way. A real world object is needed even here,
            // because binding a method such as world.HandleEntityData to null would throw.
            _ = new QuarnClientMessageHandler(new HeadlessWorld());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Written from the worker thread, with the message text only, not the exception's type
            // or stack.
            ClientServices.Log.Warning("The game connection's warm-up failed: " + e.Message);
        }
    });

    /// <summary>
    /// A type the client has no use for needs its line too, marked Dropped or Sent, so that the
    /// table covers the whole of Records.
    /// </summary>
    private RecordRoutes DeclareRoutes()
    {
        var routes = new RecordRoutes(Records);
        // Two ways of binding are used below. A method group such as world.HandleEntityData
        // captures this object now and goes on calling it; the display lambdas read _world again
        // at each record. Moving a line from one form to the other changes who receives the record
        // once something has been swapped.
        var world = _world;
        var s = _simulation;

        // The entity being handled: its components take the record.
        routes.Route<ArmorData>().Entity(world.HandleEntityData);
        // The record type given to Route fixes the delegate type of the stop, and that selects the
        // matching HandleEntityData, so the type is named once per line.
        routes.Route<BadgeData>().Entity(world.HandleEntityData);
        // Sent after a stop means both directions: an incoming record goes to the entity, and the
        // client sends the type as well.
        routes.Route<DeathNoteData>().Entity(world.HandleEntityData).Sent();
        routes.Route<EffectData>().Entity(world.HandleEntityData);
        routes.Route<ExperienceData>().Entity(world.HandleEntityData);
        routes.Route<HatData>().Entity(world.HandleEntityData);
        routes.Route<HomeCancelData>().Entity(world.HandleEntityData).Sent();
        routes.Route<HomeStartData>().Entity(world.HandleEntityData).Sent();
        routes.Route<ItemData>().Entity(world.HandleEntityData);
        routes.Route<KillerData>().Entity(world.HandleEntityData);
        routes.Route<LootData>().Entity(world.HandleEntityData);
        routes.Route<MaxArmorData>().Entity(world.HandleEntityData);
        routes.Route<MaxHealthData>().Entity(world.HandleEntityData);
        routes.Route<NameData>().Entity(world.HandleEntityData);
        routes.Route<OtherData>().Entity(world.HandleEntityData);
        routes.Route<PlayerIdData>().Entity(world.HandleEntityData);
        routes.Route<PortalData>().Entity(world.HandleEntityData);
        routes.Route<PrestigeData>().Entity(world.HandleEntityData);
        routes.Route<QuestData>().Entity(world.HandleEntityData);
        routes.Route<QuestCompleteData>().Entity(world.HandleEntityData);
        routes.Route<RankData>().Entity(world.HandleEntityData);
        routes.Route<ShopData>().Entity(world.HandleEntityData);
        routes.Route<SpawnFromData>().Entity(world.HandleEntityData);
        routes.Route<TextureData>().Entity(world.HandleEntityData);
        routes.Route<UsedData>().Entity(world.HandleEntityData);

        // The simulation first, so the entity's view reads the state the record made.
        routes.Route<BlessingsData>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<DeadData>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<Inventory0Data>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<Inventory1Data>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<Inventory2Data>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<Inventory3Data>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<LevelData>().Simulation(s.HandleData).Entity(world.HandleEntityData);
        routes.Route<PositionData>().Simulation(s.HandleData).Entity(world.HandleEntityData);

        // No view is called for these, so what the player sees of them has to come out of the
        // simulation's state.
        routes.Route<ControlData>().Simulation(s.HandleData);
        routes.Route<DamageData>().Simulation(s.HandleData);
        routes.Route<ForceData>().Simulation(s.HandleData);
        routes.Route<ForceSpeedData>().Simulation(s.HandleData);
        routes.Route<GotoData>().Simulation(s.HandleData);
        routes.Route<HealData>().Simulation(s.HandleData);
        routes.Route<HealthData>().Simulation(s.HandleData);
        routes.Route<HonorData>().Simulation(s.HandleData);
        routes.Route<KilledEnemyData>().Simulation(s.HandleData);
        routes.Route<RandomSeedData>().Simulation(s.HandleData);
        routes.Route<StatusEffectsData>().Simulation(s.HandleData);
        routes.Route<ServerDamageData>().Simulation(s.HandleData);
        routes.Route<ServerHealData>().Simulation(s.HandleData);
        routes.Route<ServerStatusEffectsData>().Simulation(s.HandleData);
        routes.Route<TrueDamageData>().Simulation(s.HandleData);

        // The simulation makes the entity's state (or the attack) that the world then shows.
        routes.Route<DeathData>().Simulation(s.HandleData).World(world, WorldPart.World);
        routes.Route<ObjectTypeData>().Simulation(s.HandleData).World(world, WorldPart.World);
        // One handler instead of a Simulation and World pair, because the world needs the attack's
        // id, and chained stops are each given only the record.
        routes.Route<AttackOutputData>().Handler("attack: simulation, then the world with the attack's id", HandleAttack);
        // The gesture plays from the item before the simulation uses it up.
        routes.Route<ConsumedData>().World(world, WorldPart.World).Simulation(s.HandleData);

        routes.Route<CompassData>().World(world, WorldPart.World);
        routes.Route<EffectTargetedData>().World(world, WorldPart.World);
        routes.Route<ExpSourceData>().World(world, WorldPart.World);
        routes.Route<GlobalLightData>().World(world, WorldPart.World);
        routes.Route<MapInfoData>().World(world, WorldPart.World);
        routes.Route<ReloadData>().World(world, WorldPart.World);
        // The reveal has a method of its own, hence a label and a delegate here instead of the
        // world and a part.
        routes.Route<RevealMapData>().World("map", world.RevealMap);
        routes.Route<SfxData>().World(world, WorldPart.World);
        routes.Route<TileData>().World(world, WorldPart.World);
        routes.Route<WeatherData>().World(world, WorldPart.World);

        routes.Route<ChatIdData>().World(world, WorldPart.Chat);
        routes.Route<ChatOwnerData>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenNameData>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString16Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString32Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString64Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString128Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString256Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenString512Data>().World(world, WorldPart.Chat);
        routes.Route<ChatTokenTypeData>().World(world, WorldPart.Chat);
        // The Sent mark covers Chat8Data to Chat128Data; the two larger types below have the world
        // stop alone.
        routes.Route<Chat8Data>().World(world, WorldPart.Chat).Sent();
        routes.Route<Chat16Data>().World(world, WorldPart.Chat).Sent();
        routes.Route<Chat32Data>().World(world, WorldPart.Chat).Sent();
        routes.Route<Chat64Data>().World(world, WorldPart.Chat).Sent();
        routes.Route<Chat128Data>().World(world, WorldPart.Chat).Sent();
        routes.Route<Chat256Data>().World(world, WorldPart.Chat);
        routes.Route<Chat512Data>().World(world, WorldPart.Chat);

        routes.Route<QuestProgressData>().World(world, WorldPart.Interaction);
        routes.Route<RewardShareData>().World(world, WorldPart.Interaction);

        // Displays and menus, looked up at each record: the world may swap its interface.
        routes.Route<BankInfoData>().Ui("bank", (ref BankInfoData d) => _world.UI.Bank.HandleData(ref d));
        routes.Route<BankRowData>().Ui("bank", (ref BankRowData d) => _world.UI.Bank.HandleData(ref d));
        routes.Route<MaintenanceData>().Ui("maintenance", (ref MaintenanceData d) => _world.UI.Maintenance.HandleData(ref d));
        routes.Route<NotificationData>().Ui("notifications", (ref NotificationData d) => _world.Notifications.HandleData(ref d));
        // The entity id is read when the record arrives, because the lambda captures the handler.
        // Copied into a local beside world, it would stay frozen at the value it had when the
        // table was built.
        routes.Route<PartyData>().Ui("party", (ref PartyData d) => _world.UI.Party.HandleData(_handlingEntityId, ref d));
        // A handler and not a display lambda, since a request from someone ignored has to stop
        // before it reaches the interface. The trade request works the same way.
        routes.Route<PartyRequestData>().Handler("party request unless ignored", HandlePartyRequest);
        routes.Route<TradeRequestData>().Handler("trade request unless ignored", HandleTradeRequest);
        // Starting a trade needs the id of the entity being handled; the state updates below are
        // passed on without it and apply to the trade already started.
        routes.Route<TradeParticipantsData>().Ui("trade", (ref TradeParticipantsData d) => _world.UI.Trade.StartTrade(_handlingEntityId, ref d));
        routes.Route<TradeStateData>().Ui("trade", (ref TradeStateData d) => _world.UI.Trade.UpdateTrade(ref d));
        routes.Route<TimeData>().Ui("clock", (ref TimeData d) => _world.UI.Clock.HandleData(ref d));
        routes.Route<WardrobeUpdateData>().Ui("wardrobe", (ref WardrobeUpdateData d) => _world.UI.Wardrobe.Unlocked(d.UnlockedType));

        // The account and the connection.
        routes.Route<CurrencyData>().Session(static (ref CurrencyData d) => Session.AddCurrency(d.Type, d.Change));
        // The currency record above carries a change to add, not a new balance, so handling one
        // twice would count it twice.
        routes.Route<PurchasedData>().Session(HandlePurchased);
        routes.Route<DisconnectData>().Session(HandleDisconnect);
        routes.Route<DiscoveredLocationData>().Session(HandleDiscoveredLocation);
        routes.Route<IgnoreUpdateData>().Session(HandleIgnoreUpdate);

        // Sent by the server but of no use to this client yet.
        routes.Route<BankPurchaseResultData>().Dropped();
        // To put one of these types to use, replace Dropped with its stops and add the type to the
        // handler's interfaces and to RoutedTypes, where it is absent now.
        routes.Route<EmoteData>().Dropped();
        routes.Route<GestureData>().Dropped();
        routes.Route<GoldPouchData>().Dropped();
        routes.Route<InteractData>().Dropped();
        routes.Route<MerchantData>().Dropped();
        routes.Route<OutlineData>().Dropped();
        routes.Route<ProxyData>().Dropped();
        routes.Route<ReportChatData>().Dropped();

        // Records the client only sends; one that comes back is read and dropped.
        routes.Route<AcceptOfferData>().Sent();
        routes.Route<ActivateData>().Sent();
        routes.Route<AttackInputData>().Sent();
        routes.Route<BankLoadData>().Sent();
        routes.Route<BankPurchaseRowData>().Sent();
        routes.Route<BlessingActionData>().Sent();
        routes.Route<ConsumeData>().Sent();
        routes.Route<DisconnectCancelData>().Sent();
        routes.Route<DisconnectStartData>().Sent();
        routes.Route<DropData>().Sent();
        routes.Route<HitIdData>().Sent();
        routes.Route<HitStartData>().Sent();
        routes.Route<MoveData>().Sent();
        routes.Route<PickupData>().Sent();
        routes.Route<QuestActionData>().Sent();
        routes.Route<SplitData>().Sent();
        routes.Route<StartData>().Sent();
        routes.Route<SwapData>().Sent();
        routes.Route<TradeActionData>().Sent();
        routes.Route<TradeChangeData>().Sent();
        routes.Route<TravelData>().Sent();
        routes.Route<UseData>().Sent();
        routes.Route<WardrobeActionData>().Sent();

        // Has to stay last: it judges the table as a whole, and any type whose line came after it
        // would still be without a route.
        routes.VerifyComplete();
        return routes;
    }
}
