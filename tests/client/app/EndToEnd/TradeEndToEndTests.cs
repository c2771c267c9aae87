using System.Numerics;
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Client.Tests.Service;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.World.Characters;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.DevService.Game;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;
using ClientWorld = Quarn.Client.World.World;

namespace Quarn.Client.Tests.EndToEnd;

/// <summary>
/// Two clients trade over 127.0.0.1 against the local game server, each with its real world, game connection and
/// trade menu: Bob answers Alice's request, both offer a stack through the menus, both press accept once its
/// countdown has run, and both inventories hold what the other gave. Every wait is bounded by a number of steps.
/// </summary>
[Collection(ClientCoreStatics.Name)]
public sealed class TradeEndToEndTests : IDisposable
{
    private const int MaxSteps = 400;
    private const ushort Knight = 100;
    private const ushort Blade = 110;
    private const ushort Potion = 111;

    private static readonly ObjectDefinition[] s_definitions = Definitions();
    private readonly Engine.Runtime? _previous = ClientServices.Runtime;
    private readonly ManualClock _engineClock = new();
    private readonly Engine.Runtime _runtime;
    private readonly UiBuilder _canvas;
    private readonly GameServer _server;
    private readonly Player _alice;
    private readonly Player _bob;

    public TradeEndToEndTests()
    {
        _runtime = new Engine.Runtime(new RuntimeOptions
        {
            Clock = _engineClock,
            Log = new MemoryLog(),
            Input = new ScriptedInput(),
            Random = new SeededRandom(5),
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        _runtime.RenderEnabled = false;
        ClientServices.Runtime = _runtime;
        UiStyle style = FrontEndStyle.Create(_runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(_runtime.Graphics, 10)));
        FrameTemplates.Register(_runtime, style);
        _canvas = UiBuilder.Canvas(_runtime.Scene, "hud canvas", FrontEndStyle.ReferenceResolution, style);
        _runtime.RunFrame();

        _server = GameServer.Start(new GameServerOptions(new GameContent(s_definitions, [Field()])) { RunStepThread = false, ReceiveTimeoutMs = 3000 });
        _alice = new Player(this, new CharacterProfile(1, 10, "Alice", Knight, 1, 0) { Items = [new ItemValue(Blade, 1)] });
        _bob = new Player(this, new CharacterProfile(2, 20, "Bob", Knight, 1, 0) { Items = [new ItemValue(Potion, 2)] });
    }

    public void Dispose()
    {
        _alice.Dispose();
        _bob.Dispose();
        _server.Dispose();
        Session.ConnectionResponse = null;
        ClientServices.Runtime = _previous;
        _runtime.Dispose();
    }

    [Fact]
    public void Two_clients_trade_a_blade_for_two_potions_and_both_inventories_change()
    {
        Assert.True(Pump(() => _alice.Playing && _bob.Playing), "the characters never came under control");
        Assert.True(Pump(() => _alice.Slot(0) == new ItemValue(Blade, 1) && _bob.Slot(0) == new ItemValue(Potion, 2)), "the bags never arrived");

        // Alice asks; Bob's request list shows her, and he answers as its accept button does.
        _alice.Service.PushChat("/trade Bob");
        Assert.True(Pump(() => _bob.Ui.TradeRequests.Count == 1), "the request never arrived");
        Assert.Equal("Alice", _bob.Ui.TradeRequests[0]);
        _bob.Service.PushChat("/trade " + _bob.Ui.TradeRequests[0]);
        Assert.True(Pump(() => _alice.Trade.InTrade && _bob.Trade.InTrade), "the trade menus never opened");
        Assert.Equal(_alice.Trade.TradeEntityId, _bob.Trade.TradeEntityId);
        Assert.Equal("Bob", _alice.Trade.OtherName!.Text);

        // A single blade goes in at once; a stack of two asks its amount, preset to the whole stack.
        Assert.True(_alice.Trade.ChooseSlot(0, _alice.Slot(0), tradable: true, _alice.Amount));
        Assert.True(_bob.Trade.ChooseSlot(0, _bob.Slot(0), tradable: true, _bob.Amount));
        Assert.True(_bob.Amount.IsOpen);
        Assert.Equal(2, _bob.Amount.Amount);
        _bob.Amount.Ok();
        Assert.True(Pump(() => _alice.Trade.OtherOffers[0].Item == new ItemValue(Potion, 2) && _bob.Trade.OtherOffers[0].Item == new ItemValue(Blade, 1)),
            "the offers never reached the other side");
        Assert.False(_alice.Trade.AcceptButton!.Interactable);

        // The accept opens after the countdown; Alice's accept restarts Bob's, and his completes the trade.
        Assert.True(Pump(() => _alice.Trade.AcceptButton.Interactable), "Alice's accept never opened");
        _alice.Trade.AcceptButton.Press();
        Assert.True(Pump(() => _bob.Trade.OtherAccepted), "Bob never saw Alice accept");
        Assert.False(_bob.Trade.AcceptButton!.Interactable);
        Assert.True(Pump(() => _bob.Trade.AcceptButton.Interactable), "Bob's accept never opened");
        _bob.Trade.AcceptButton.Press();
        Assert.True(Pump(() => !_alice.Trade.InTrade && !_bob.Trade.InTrade), "the trade never closed");

        Assert.True(Pump(() => _alice.Slot(0) == new ItemValue(Potion, 2) && _bob.Slot(0) == new ItemValue(Blade, 1)), "the items never changed hands");
        for (int i = 1; i < Inventory.ItemLength; i++)
        {
            Assert.True(_alice.Slot(i).IsEmpty && _bob.Slot(i).IsEmpty);
        }
        Assert.True(_alice.Service.Client!.Connected && _bob.Service.Client!.Connected);
    }

    /// <summary>One engine frame of 50 ms, one network step of each client, then one server step, until <paramref name="done"/> holds.</summary>
    private bool Pump(Func<bool> done)
    {
        for (int i = 0; i < MaxSteps; i++)
        {
            _engineClock.Advance(0.05);
            _runtime.RunFrame();
            _alice.Step();
            _bob.Step();
            _server.Step();
            Thread.Sleep(4);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One client: its world over the engine's scene, its connection to the server and its trade menus.</summary>
    private sealed class Player : IDisposable, ITradeWorld
    {
        private readonly SettableWorldClock _clock = new();
        private bool _loaded;

        public Player(TradeEndToEndTests test, CharacterProfile character)
        {
            var library = new ObjectDefinitionLibrary();
            foreach (var definition in s_definitions)
            {
                library.Add(definition);
            }
            (Trade, Amount) = TradeMenuBuilder.Build(test._canvas, this);
            Ui = new TestUi(Trade);
            World = new ClientWorld(new WorldServices
            {
                Pools = new Pools(test._runtime.Scene),
                Clock = _clock,
                Ui = Ui,
                Definitions = library,
                DamageTotal = false,
                Log = _ => { },
            });
            World.Simulation.Setup(World, 0);
            string key = test._server.Grant(character, test._server.DataHash);
            Session.ConnectionResponse = new CreateConnectionResponse { Ip = "127.0.0.1", Port = test._server.Port, Key = key };
            Service = new QuarnGameService { World = World };
            Service.Begin();
        }

        public ClientWorld World { get; }

        public QuarnGameService Service { get; }

        public TestUi Ui { get; }

        public TradeMenu Trade { get; }

        public AmountMenu Amount { get; }

        public bool Playing => World.GetControlledEntity() != null;

        public uint ControlledId => World.Simulation.ControlledId;

        /// <summary>The client's own copy of a slot of its character's inventory.</summary>
        public ItemValue Slot(int index) => World.Simulation.Private.Inventory[index];

        public void Push(in TradeChangeData data) => Service.Push(data);

        public void Push(in TradeActionData data) => Service.Push(data);

        public void ClearSelections()
        {
        }

        public void SetSelection(byte slotIndex, bool selected)
        {
        }

        public void Step()
        {
            Service.Step();
            _clock.Time += 0.05;
            World.FrameUpdate();
            if (!_loaded && World.MapInfo.MapSize.X != 0)
            {
                _loaded = true;
                World.MarkLoaded();
            }
        }

        public void Dispose() => Service.Client?.Disconnect();
    }

    /// <summary>The world's displays: the real trade menu, a list of the requests received, and nothing else shown.</summary>
    private sealed class TestUi(TradeMenu trade) : IWorldUi, IRequestList
    {
        private readonly IWorldUi _none = NullWorldServices.Instance;

        public List<string> TradeRequests { get; } = [];

        public IBankMenu Bank => _none.Bank;

        public IMaintenanceBanner Maintenance => _none.Maintenance;

        public IPartyDisplay Party => _none.Party;

        public IRequestList Requests => this;

        public ITradeMenu Trade => trade;

        public IClockDisplay Clock => _none.Clock;

        public IWardrobeMenu Wardrobe => _none.Wardrobe;

        public IWorldTooltips WorldTooltips => _none.WorldTooltips;

        public void AddPartyRequest(string fromName)
        {
        }

        public void AddTradeRequest(string fromName) => TradeRequests.Add(fromName);

        public void SetConnecting(bool connecting)
        {
        }

        public void OnControlEntity(uint controlledId, Entity? entity)
        {
        }

        public void OnDeath(ref DeathData data, Simulation simulation)
        {
        }

        public void SetCompassTarget(uint entityId)
        {
        }
    }

    /// <summary>The world's characters on fresh scene objects; nothing else is shown.</summary>
    private sealed class Pools(Scene scene) : IEntityPools
    {
        public Entity? Take(WorldObjectType type) => type == WorldObjectType.Character ? scene.CreateObject("character").Add<Character>() : null;

        public void Return(WorldObjectType type, Entity entity) => entity.Object.SetActive(false);
    }

    private static ObjectDefinition[] Definitions()
    {
        string[] definitions =
        [
            """{"class": "ground", "Type": 1, "Name": "Grass"}""",
            """
            {"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "DefaultItems": [], "Stats": {"MaxHealth": 100, "Speed": 0}}
            """,
            """{"class": "item", "Type": 110, "Name": "Blade", "SlotType": "Sword"}""",
            """{"class": "item", "Type": 111, "Name": "Potion", "SlotType": "General"}""",
        ];
        return [.. definitions.Select(static text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))
            ?? throw new InvalidOperationException("unreadable definition"))];
    }

    /// <summary>A field of grass where the two enter side by side.</summary>
    private static WorldMap Field()
    {
        var map = new WorldMap("Market", string.Empty, 30, 30);
        map.Fill(0, 0, 29, 29, new Tile(1, 0, 0, 0));
        map.AddSpawnPoint(new Int2(10, 10));
        map.AddSpawnPoint(new Int2(12, 10));
        return map;
    }
}
