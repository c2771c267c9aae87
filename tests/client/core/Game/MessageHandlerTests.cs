/*
 * Checks where QuarnClientMessageHandler sends the game's records and what the session records do
 * to the account. Records go in as wire bytes through KitRecords, pass through the handler's route
 * table, and come out as strings in the call lists of RecordingWorld and its RecordingUi, or as
 * changes to the simulation or the session. Entity tests follow the call order HandleWorld,
 * HandleEntity, the records, then PostHandle. The constructor builds a new world, handler and kit,
 * but ClientContext.Current is static, so session values are reset there and analytics in Dispose.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Api.Model.Account;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Client.Core.Game;

public sealed class MessageHandlerTests : CoreTestBase
{
    /// <summary>
    /// Entity id that StartBatch opens. It comes back in expectations such as "party 7" and "trade
    /// start 7", so changing it means changing those strings.
    /// </summary>
    private const uint Entity = 7;

    /// <summary>
    /// Records whose one visible trace is HandleEntityData. The simulation writes nothing to the
    /// call lists, so a record that goes there as well, such as PositionData with its route
    /// "simulation, entity", still belongs here.
    /// </summary>
    private static readonly string[] s_entityOnly =
    [
        "ArmorData", "BadgeData", "DeathNoteData", "EffectData", "ExperienceData", "HatData", "HomeCancelData", "HomeStartData",
        "ItemData", "KillerData", "LootData", "MaxArmorData", "MaxHealthData", "NameData", "OtherData", "PlayerIdData", "PortalData",
        "PrestigeData", "QuestData", "QuestCompleteData", "RankData", "ShopData", "SpawnFromData", "TextureData", "UsedData",
        "BlessingsData", "DeadData", "Inventory0Data", "Inventory1Data", "Inventory2Data", "Inventory3Data", "LevelData", "PositionData",
    ];

    /// <summary>
    /// Records that must leave both call lists empty, because neither the simulation nor the
    /// session writes to them. An empty trace alone looks like a dropped record; the Dropped flag
    /// on the route tells them apart.
    /// </summary>
    private static readonly string[] s_simulationOnly =
    [
        "ControlData", "DamageData", "ForceData", "ForceSpeedData", "GotoData", "HealData", "HealthData", "HonorData",
        "KilledEnemyData", "RandomSeedData", "StatusEffectsData", "ServerDamageData", "ServerHealData", "ServerStatusEffectsData",
        "TrueDamageData",
        // Session records: they change the account, not the world.
        "CurrencyData", "PurchasedData", "DisconnectData", "DiscoveredLocationData", "IgnoreUpdateData",
    ];

    /// <summary>
    /// Records taken by a handler from GetRecordHandler. Recorder writes the same "world-data"
    /// prefix for World, Chat and Interaction, so the part is not checked here; RecordRoutesTests
    /// checks it for a sample.
    /// </summary>
    private static readonly string[] s_worldLevel =
    [
        "DeathData", "ObjectTypeData", "ConsumedData", "ChatIdData", "ChatOwnerData", "ChatTokenNameData", "ChatTokenString16Data",
        "ChatTokenString32Data", "ChatTokenString64Data", "ChatTokenString128Data", "ChatTokenString256Data", "ChatTokenString512Data",
        "ChatTokenTypeData", "Chat8Data", "Chat16Data", "Chat32Data", "Chat64Data", "Chat128Data", "Chat256Data", "Chat512Data",
        "CompassData", "EffectTargetedData", "ExpSourceData", "GlobalLightData", "MapInfoData", "QuestProgressData", "ReloadData",
        "RewardShareData", "SfxData", "TileData", "WeatherData",
    ];

    /// <summary>
    /// Exact strings written by RecordingUi, or by RecordingWorld itself for the attack and the map
    /// reveal. Records arrive as default values, hence the zeros and the empty name after the space
    /// in "party request "; the 7 is the open entity's id.
    /// </summary>
    private static readonly Dictionary<string, string> s_displays = new()
    {
        ["AttackOutputData"] = "attack 0",
        ["RevealMapData"] = "reveal",
        ["BankInfoData"] = "bank info",
        ["BankRowData"] = "bank row",
        ["MaintenanceData"] = "maintenance",
        ["NotificationData"] = "notification",
        ["PartyData"] = "party 7",
        ["PartyRequestData"] = "party request ",
        ["TradeRequestData"] = "trade request ",
        ["TradeParticipantsData"] = "trade start 7",
        ["TradeStateData"] = "trade update",
        ["TimeData"] = "clock",
        ["WardrobeUpdateData"] = "wardrobe 0",
    };

    /// <summary>
    /// Records whose route is marked Dropped. The kit must still read their bytes and return true,
    /// while both call lists stay empty.
    /// </summary>
    private static readonly string[] s_unhandled =
    [
        "BankPurchaseResultData", "EmoteData", "GestureData", "GoldPouchData", "InteractData", "MerchantData", "OutlineData",
        "ProxyData", "ReportChatData",
    ];

    private readonly RecordingWorld _world = new();
    private readonly QuarnClientMessageHandler _handler;
    private readonly KitRecords _kit;

    public MessageHandlerTests()
    {
        // xUnit makes a new instance for each test, but this session is reached through a static,
        // so an account or reason left by an earlier test could show up here. Tests that need an
        // account set their own.
        ClientContext.Current.Session.Account = null;
        ClientContext.Current.Session.DisconnectReason = null;
        _handler = new QuarnClientMessageHandler(_world);
        _kit = new KitRecords(_handler);
    }

    public override void Dispose()
    {
        // The purchase test puts a recorder into the shared context; it is taken out here so that
        // it does not outlive the test.
        ClientContext.Current.Analytics = null!;
        base.Dispose();
    }

    /// <summary>
    /// The four expectation lists hold 33, 20, 31 and 13 names, 97 together. They must match the
    /// table's live routes exactly, so a newly routed record fails here until it is put into a list
    /// and the counts are raised.
    /// </summary>
    [Fact]
    public void Every_routed_record_reaches_its_place_and_the_others_are_read_and_dropped()
    {
        var routes = _handler.Routes.ByTypeId;
        // The pattern skips empty slots as well as dropped routes, so the null-forgiving access in
        // the Select cannot meet a null.
        var routed = routes.Where(static r => r is { Dropped: false }).Select(static r => r!.RecordType).ToArray();
        Assert.Equal(97, routed.Length);
        Assert.Equal(97, routed.Distinct().Count());
        var expected = new Dictionary<string, string>();
        foreach (string name in s_entityOnly)
        {
            expected[name] = "entity-data " + name;
        }
        foreach (string name in s_simulationOnly)
        {
            expected[name] = "";
        }
        foreach (string name in s_worldLevel)
        {
            expected[name] = "world-data " + name;
        }
        foreach (var (name, route) in s_displays)
        {
            expected[name] = route;
        }
        // The indexer overwrites, so a name placed in two lists would pass unnoticed above; it
        // would leave fewer than 97 keys here.
        Assert.Equal(97, expected.Count);
        Assert.Equal(expected.Keys.Order(), routed.Select(static t => t.Name).Order());

        // Mismatches are gathered so that one run reports them together instead of stopping at the
        // first.
        var failures = new List<string>();
        foreach (var type in routed)
        {
            StartBatch();
            Assert.True(_kit.DeliverDefault(type), type.Name + " was not read");
            // Both lists are joined, so a record that reaches two recorded places gives two
            // entries and fails the comparison.
            string got = string.Join(", ", _world.Calls.Concat(_world.Ui.Calls));
            if (got != expected[type.Name])
            {
                failures.Add($"{type.Name}: expected '{expected[type.Name]}', got '{got}'");
            }
        }
        Assert.Empty(failures);

        // Looks types up by simple name in the namespace of ChatIdData, so a misspelt entry in
        // s_unhandled throws at the indexer below instead of passing.
        var gameRecords = typeof(ChatIdData).Assembly.GetTypes().Where(static t => t.Namespace == typeof(ChatIdData).Namespace).ToDictionary(static t => t.Name);
        foreach (string name in s_unhandled)
        {
            var type = gameRecords[name];
            Assert.DoesNotContain(type, routed);
            Assert.True(routes.Single(r => r!.RecordType == type)!.Dropped, name);
            StartBatch();
            Assert.True(_kit.DeliverDefault(type), name + " was not read");
            Assert.Empty(_world.Calls);
            Assert.Empty(_world.Ui.Calls);
        }
    }

    /// <summary>
    /// Both records must change entity 7 in the simulation and also reach the world in arrival
    /// order. "clear" leads the list because world 1 is a change for a new handler, and
    /// HandlingEntityId is back at 0 after PostHandle.
    /// </summary>
    [Fact]
    public void Simulation_records_reach_the_simulation_before_the_world_sees_them()
    {
        _handler.HandleWorld(1);
        _handler.HandleEntity(Entity);
        _kit.Deliver(new PositionData(new Vec2(3, 4), stopped: true));
        _kit.Deliver(new DeadData());
        _handler.PostHandle();

        var simulation = _world.Simulation;
        ref var state = ref simulation.GetEntityById(Entity);
        Assert.True(state.Dead);
        Assert.Equal(new Vec2(3, 4), state.PositionInterpolator.GetCoordinates(simulation.Time));
        Assert.Equal(["clear", "entity 7", "entity-data PositionData", "entity-data DeadData", "post"], _world.Calls);
        Assert.Equal(0u, _handler.HandlingEntityId);
    }

    /// <summary>
    /// World 0 has to count as a change on a new handler, so 0 cannot double as "no world yet".
    /// Clears goes 1, 1, 2, 2 for worlds 0, 0, 4, 4, and the entity survives the repeat of world 0
    /// but not the move to world 4.
    /// </summary>
    [Fact]
    public void Only_a_change_of_world_sets_the_simulation_up_and_clears_the_world_and_world_zero_is_a_world()
    {
        _handler.HandleWorld(0);
        Assert.Equal(1, _world.Clears);
        Assert.Same(_world, _world.Simulation.Bridge);
        _handler.HandleEntity(Entity);
        _handler.PostHandle();

        _handler.HandleWorld(0);
        Assert.Equal(1, _world.Clears);
        Assert.Equal(1, _world.Simulation.EntityCount);

        _handler.HandleWorld(4);
        Assert.Equal(2, _world.Clears);
        Assert.Equal(0, _world.Simulation.EntityCount);
        _handler.HandleWorld(4);
        Assert.Equal(2, _world.Clears);
    }

    /// <summary>
    /// The arguments are the trade partner's id, the party entity's id, the removed id and the
    /// expected display calls. Id 0 stands for nobody: removing 0 while both ids are 0 must neither
    /// end a trade nor hide a party, though the world is still told "remove 0".
    /// </summary>
    [Theory]
    [InlineData(7u, 0u, 7u, "trade end")]
    [InlineData(0u, 7u, 7u, "party hide")]
    [InlineData(7u, 7u, 7u, "trade end, party hide")]
    [InlineData(8u, 9u, 7u, "")]
    [InlineData(0u, 0u, 0u, "")]
    public void Removing_the_trade_partner_ends_the_trade_and_removing_the_party_entity_hides_the_party(uint trade, uint party, uint removed, string expected)
    {
        _world.Ui.TradeEntityId = trade;
        _world.Ui.EntityId = party;
        _handler.HandleWorld(1);
        _handler.HandleRemove(removed);
        Assert.Equal(expected, string.Join(", ", _world.Ui.Calls));
        Assert.Contains("remove " + removed, _world.Calls);
    }

    /// <summary>
    /// IgnoreIds and IgnoreNames belong together by index, so an update must touch both at the same
    /// place. Ignoring 300 again renames it where it stands, un-ignoring the unknown 999 changes
    /// neither list, and un-ignoring 300 takes index 0 out of both.
    /// </summary>
    [Fact]
    public void Ignore_updates_keep_the_two_lists_parallel_and_refresh_the_ignored_players_name()
    {
        var account = new GetAccountResponse();
        ClientContext.Current.Session.Account = account;
        // Entity 30 belongs to player 300. The update names the player id, so the character must
        // be found by that and not by its entity id.
        var ignored = new RecordingCharacter(30, 300);
        _world.CharacterList.Add(new RecordingCharacter(20, 200));
        _world.CharacterList.Add(ignored);

        Deliver(new IgnoreUpdateData(true, 300, "Mallory"));
        Deliver(new IgnoreUpdateData(true, 400, "Trent"));
        Assert.Equal([300L, 400L], account.Stats!.IgnoreIds!);
        Assert.Equal(["Mallory", "Trent"], account.Stats.IgnoreNames!);
        Assert.Equal(1, ignored.NameUpdates);

        Deliver(new IgnoreUpdateData(true, 300, "Mal"));
        Assert.Equal([300L, 400L], account.Stats.IgnoreIds!);
        Assert.Equal(["Mal", "Trent"], account.Stats.IgnoreNames!);

        Deliver(new IgnoreUpdateData(false, 999, "Nobody"));
        Assert.Equal([300L, 400L], account.Stats.IgnoreIds!);
        Assert.Equal(["Mal", "Trent"], account.Stats.IgnoreNames!);

        Deliver(new IgnoreUpdateData(false, 300, ""));
        Assert.Equal([400L], account.Stats.IgnoreIds!);
        Assert.Equal(["Trent"], account.Stats.IgnoreNames!);
        // Three refreshes: when player 300 was ignored, renamed and un-ignored. The updates for
        // 400 and 999 add none.
        Assert.Equal(3, ignored.NameUpdates);
    }

    /// <summary>
    /// Starts with ids [1, 2, 3] but a single name. Id 3 sits at index 2, so the names are padded
    /// with an empty string for id 2 before "three" is stored; removing id 2 later takes that
    /// padding out again.
    /// </summary>
    [Fact]
    public void Ignore_lists_from_the_web_service_that_are_not_parallel_do_not_break_an_update()
    {
        var account = new GetAccountResponse { Stats = new GetAccountStatsResponse { IgnoreIds = [1, 2, 3], IgnoreNames = ["one"] } };
        ClientContext.Current.Session.Account = account;
        Deliver(new IgnoreUpdateData(true, 3, "three"));
        Deliver(new IgnoreUpdateData(true, 4, "four"));
        Assert.Equal([1L, 2L, 3L, 4L], account.Stats.IgnoreIds!);
        Assert.Equal(["one", "", "three", "four"], account.Stats.IgnoreNames!);
        Deliver(new IgnoreUpdateData(false, 2, ""));
        Assert.Equal([1L, 3L, 4L], account.Stats.IgnoreIds!);
        Assert.Equal(["one", "three", "four"], account.Stats.IgnoreNames!);
    }

    /// <summary>
    /// The party request carries a name and no id, so it is matched by name, and "mallory" against
    /// the stored "Mallory" shows that case is ignored.
    /// </summary>
    [Fact]
    public void Requests_from_an_ignored_player_are_dropped_and_others_are_shown()
    {
        ClientContext.Current.Session.Account = new GetAccountResponse { Stats = new GetAccountStatsResponse { IgnoreIds = [300], IgnoreNames = ["Mallory"] } };
        Deliver(new TradeRequestData(300, "Mallory"));
        Deliver(new PartyRequestData("mallory"));
        Deliver(new TradeRequestData(301, "Alice"));
        Deliver(new PartyRequestData("Alice"));
        Assert.Equal(["trade request Alice", "party request Alice"], _world.Ui.Calls);
    }

    /// <summary>
    /// The bank row is recorded without an item definition, type 61111 is found in the library and
    /// recorded as Potion, and 61112 has no definition, so that purchase gives no event.
    /// </summary>
    [Fact]
    public void Purchases_are_recorded_for_bank_rows_and_known_items_only()
    {
        var analytics = new RecordingAnalytics();
        ClientContext.Current.Analytics = analytics;
        var library = Libraries.Library.Definitions;
        // The library is static, so it is emptied afterwards only if it was empty before; clearing
        // it in the other case would take away definitions loaded elsewhere.
        bool wasEmpty = library.Count == 0;
        library.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse("""{"class": "item", "Type": 61111, "Name": "Potion", "SlotType": "General"}""").RootElement.Clone()))!);
        try
        {
            _kit.Deliver(new PurchasedData(0, bankRow: true, CurrencyType.Medallions, 150));
            _kit.Deliver(new PurchasedData(61111, bankRow: false, CurrencyType.Honor, 20));
            _kit.Deliver(new PurchasedData(61112, bankRow: false, CurrencyType.Honor, 30));
        }
        finally
        {
            if (wasEmpty)
            {
                library.Clear();
            }
        }

        Assert.Equal(
            ["gamePurchase Medallions 150 bank-row bank-row", "gamePurchase Honor 20 item Potion"],
            analytics.Events);
    }

    /// <summary>
    /// Amounts are signed changes added to the balance: 10 + 25 = 35 honor and 5 - 3 = 2
    /// medallions.
    /// </summary>
    [Fact]
    public void Currency_records_change_the_account()
    {
        var account = new GetAccountResponse { Honor = 10, Medallions = 5 };
        ClientContext.Current.Session.Account = account;
        Deliver(new CurrencyData(25, CurrencyType.Honor));
        Deliver(new CurrencyData(-3, CurrencyType.Medallions));
        Assert.Equal(35, account.Honor);
        Assert.Equal(2, account.Medallions);
    }

    [Fact]
    public void A_discovered_location_gives_an_account_without_stats_an_empty_stats_record()
    {
        var account = new GetAccountResponse();
        ClientContext.Current.Session.Account = account;
        Deliver(new DiscoveredLocationData(12));
        Assert.NotNull(account.Stats);
    }

    /// <summary>
    /// The scene change is read from Scenes.Pending, so the runtime is put in the context and its
    /// scenes are registered before the record arrives. Disconnects stays 0 because the handler
    /// marks the service without calling the world's Disconnect.
    /// </summary>
    [Fact]
    public void The_servers_disconnect_record_marks_the_service_stores_the_reason_and_goes_to_the_menu()
    {
        using var engine = new Quarn.Testing.HeadlessRuntime();
        ClientContext.Current.Runtime = engine.Runtime;
        GameScenes.Register(engine.Runtime);
        var service = new QuarnGameService();
        _world.GameService = service;

        Deliver(new DisconnectData(DisconnectReason.WorldFull));

        Assert.True(service.ManuallyDisconnected);
        Assert.Equal(DisconnectReason.WorldFull, Session.DisconnectReason);
        Assert.Equal(Loading.SceneNav.MenuScene, engine.Runtime.Scenes.Pending);
        Assert.Equal(0, _world.Disconnects);
    }

    /// <summary>
    /// Opens entity 7 in world 1 with both call lists empty. The second clear removes the "entity
    /// 7" entry, and the "clear" of the first batch, which would otherwise precede the record's own
    /// trace. World 1 repeats between batches, so the simulation keeps what earlier records did to
    /// it.
    /// </summary>
    private void StartBatch()
    {
        _world.Calls.Clear();
        _world.Ui.Calls.Clear();
        _handler.HandleWorld(1);
        _handler.HandleEntity(Entity);
        _world.Calls.Clear();
    }

    /// <summary>
    /// Asserts only that the kit read the record, which is also true for a dropped one, so the
    /// caller must check the effect itself.
    /// </summary>
    private void Deliver<T>(T record)
        where T : unmanaged
    {
        Assert.True(_kit.Deliver(record));
    }
}

/// <summary>
/// Turns analytics calls into strings that tests can compare.
/// </summary>
internal sealed class RecordingAnalytics : IGameAnalytics
{
    public List<string> Events { get; } = [];

    public List<string> Switches { get; } = [];

    /// <summary>
    /// Joins the event's name and its parameter values in the dictionary's enumeration order and
    /// leaves the keys out, as in "gamePurchase Honor 20 item Potion". The invariant culture keeps
    /// numbers the same on machines with other regional settings.
    /// </summary>
    public void RecordEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(name + " " + string.Join(" ", parameters.Values.Select(static v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))));

    public void StartDataCollection() => Switches.Add("start");

    public void StopDataCollection() => Switches.Add("stop");
}

/// <summary>Registers the client's scenes as empty scenes, so scene changes can be seen in a headless engine.</summary>
internal static class GameScenes
{
    public static void Register(Quarn.Engine.Runtime runtime)
    {
        foreach (string name in Loading.SceneNav.SceneNames)
        {
            // Names already registered are skipped, so calling this again on the same runtime does
            // not register a scene twice.
            if (!runtime.Scenes.IsRegistered(name))
            {
                runtime.Scenes.Register(name, static _ => { });
            }
        }
    }
}
