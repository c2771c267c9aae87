/*
 * Hosts several complete game clients and a game server in one process and moves them all forward
 * from a single thread. `TwoClients` owns the engine runtime, the server and the clock, and its
 * `Pump` is what makes time pass: it runs a frame, steps each client, steps the server, then tests
 * the caller's condition. Each `GameClient` joins a world, a network service and HUD menus, and
 * serves as the world those menus talk to. The runtime and the connection response sit in a shared
 * context, so `Dispose` has to put them back.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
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
using Quarn.Testing;
using ClientWorld = Quarn.Client.WorldView.World;

namespace Quarn.Client.Tests.EndToEnd;

/// <summary>
/// The local game server on 127.0.0.1 and a headless engine whose one scene holds the worlds and HUD menus of the
/// clients connected to it. Each pump is one engine frame of 50 ms, one network step of every client and one
/// server step; every wait is bounded by a number of steps.
/// </summary>
internal sealed class TwoClients : IDisposable
{
    /// <summary>
    /// At 0.05 s a step this allows 20 s of game time, enough for a wait such as the ten-second
    /// accept delay.
    /// </summary>
    public const int MaxSteps = 400;
    /// <summary>
    /// These ids must match the `Type` values in `ReadDefinitions`.
    /// </summary>
    public const ushort Knight = 100;
    public const ushort Blade = 110;
    public const ushort Potion = 111;

    /// <summary>
    /// Read in a field initializer, so it is captured before the constructor body installs its own
    /// runtime; `Dispose` restores it.
    /// </summary>
    private readonly Engine.Runtime? _previous = ClientServices.Runtime;
    private readonly ManualClock _engineClock = new();
    private readonly List<GameClient> _clients = [];

    public TwoClients()
    {
        Runtime = new Engine.Runtime(new RuntimeOptions
        {
            Clock = _engineClock,
            Log = new RecordingLog(),
            Input = new ScriptedInput(),
            Random = new SeededRandom(5),
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        Runtime.RenderEnabled = false;
        // Installed before the style, templates and canvas are built on the same runtime.
        OwnContext.Get().Runtime = Runtime;
        UiStyle style = FrontEndStyle.Create(Runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(Runtime.Graphics, 10)));
        FrameTemplates.Register(Runtime, style);
        Canvas = UiBuilder.Canvas(Runtime.Scene, "hud canvas", FrontEndStyle.ReferenceResolution, style);
        Runtime.RunFrame();
        Definitions = ReadDefinitions();
        // With no step thread the server moves only when `Pump` steps it, which keeps it in pace
        // with the clients.
        Server = GameServer.Start(new GameServerOptions(new GameContent(Definitions, [Field()])) { RunStepThread = false, ReceiveTimeoutMs = 3000 });
    }

    public Engine.Runtime Runtime { get; }

    public UiBuilder Canvas { get; }

    public GameServer Server { get; }

    public ObjectDefinition[] Definitions { get; }

    /// <summary>A client for the character, connecting at once; it plays once pumped long enough.</summary>
    public GameClient Connect(CharacterProfile character)
    {
        var client = new GameClient(this, character);
        _clients.Add(client);
        return client;
    }

    /// <summary>Pumps until <paramref name="done"/> holds; false when it never did within <see cref="MaxSteps"/>.</summary>
    public bool Pump(Func<bool> done)
    {
        // The condition is tested after the step, so even one that already holds costs a step. A
        // condition may therefore count its own calls to measure time: 200 calls are 10 s.
        for (int i = 0; i < MaxSteps; i++)
        {
            _engineClock.Advance(0.05);
            Runtime.RunFrame();
            foreach (var client in _clients)
            {
                client.Step();
            }
            Server.Step();
            // Real time for the loopback sockets to deliver; the simulated clocks do not advance
            // here.
            Thread.Sleep(4);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Clients disconnect while the server still exists, and the previous runtime is back in the
    /// context before this one is disposed.
    /// </summary>
    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        Server.Dispose();
        OwnContext.Get().Session.ConnectionResponse = null;
        OwnContext.Get().Runtime = _previous;
        Runtime.Dispose();
    }

    private static ObjectDefinition[] ReadDefinitions()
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
        // `Clone` gives an element that does not depend on the lifetime of its `JsonDocument`. A
        // definition that parses to null stops the setup here instead of failing later in a test.
        return [.. definitions.Select(static text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))
            ?? throw new InvalidOperationException("unreadable definition"))];
    }

    /// <summary>A field of grass where the players enter side by side.</summary>
    private static WorldMap Field()
    {
        var map = new WorldMap("Market", string.Empty, 30, 30);
        // Corners 0 and 29 span the 30 by 30 map, and the tile's leading 1 is the `Type` of the
        // grass definition.
        map.Fill(0, 0, 29, 29, new Tile(1, 0, 0, 0));
        map.AddSpawnPoint(new Int2(10, 10));
        map.AddSpawnPoint(new Int2(12, 10));
        map.AddSpawnPoint(new Int2(10, 12));
        return map;
    }
}

/// <summary>
/// One client: its world over the engine's scene, its connection to the server, and the real trade menus and party
/// display in the HUD canvas, wired to the world as the game scene wires them.
/// </summary>
internal sealed class GameClient : IDisposable, ITradeWorld, IPartyDisplayWorld
{
    /// <summary>
    /// Separate from the engine's clock; `Step` advances it by the same 0.05 s that `Pump` gives
    /// the engine, so the two must be changed together.
    /// </summary>
    private readonly SettableWorldClock _clock = new();
    private bool _loaded;

    /// <summary>
    /// The order matters: the menus are built first, with this object as their world, then `Ui`
    /// wraps them, and the world takes `Ui`. `World` and `Service` are still null while the menus
    /// are being built, so nothing may push or read the world until the end.
    /// </summary>
    public GameClient(TwoClients host, CharacterProfile character)
    {
        var library = new ObjectDefinitionLibrary();
        foreach (var definition in host.Definitions)
        {
            library.Add(definition);
        }
        (Trade, Amount) = TradeMenuBuilder.Build(host.Canvas, this);
        Party = BuildParty(host.Canvas);
        Ui = new TestUi(Trade, Party);
        World = new ClientWorld(new WorldServices
        {
            Pools = new Pools(host.Runtime.Scene),
            Clock = _clock,
            Ui = Ui,
            Definitions = library,
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        World.Simulation.Setup(World, 0);
        string key = host.Server.Grant(character, host.Server.DataHash);
        // The session holds a single response, which the next client overwrites, so it is set
        // right before this client's own `Begin`.
        OwnContext.Get().Session.ConnectionResponse = new CreateConnectionResponse { Ip = "127.0.0.1", Port = host.Server.Port, Key = key };
        Service = new QuarnGameService { World = World };
        Service.Begin();
    }

    public ClientWorld World { get; }

    public QuarnGameService Service { get; }

    public TestUi Ui { get; }

    public TradeMenu Trade { get; }

    public AmountMenu Amount { get; }

    public PartyController Party { get; }

    /// <summary>
    /// True once the world has a controlled entity, which takes some pumping after the connection
    /// starts.
    /// </summary>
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

    /// <summary>
    /// Party rows get no character from this world; the tests identify members by name and entity
    /// id.
    /// </summary>
    public IPartyCharacter? GetCharacter(uint entityId) => null;

    public void PushChat(string text) => Service.PushChat(text);

    /// <summary>
    /// Network first, then the clock, then the world's frame, so what arrives in a step is there
    /// for that step's update.
    /// </summary>
    public void Step()
    {
        Service.Step();
        _clock.Time += 0.05;
        World.FrameUpdate();
        // The map width stays 0 until a map is known; the flag makes the loaded mark happen once.
        if (!_loaded && World.MapInfo.MapSize.X != 0)
        {
            _loaded = true;
            World.LifeSystem.MarkLoaded();
        }
    }

    public void Dispose() => Service.Client?.Disconnect();

    /// <summary>The party panel: its count label, the two leader markers and four member rows with their names.</summary>
    private PartyController BuildParty(UiBuilder canvas)
    {
        PartyController? party = null;
        canvas.Child("Party", p =>
        {
            Label label = null!;
            var members = new PartyMember[PartyController.MaxOtherMembers];
            p.Child("count", c => c.Label("", 10).Get(out label));
            SceneObject self = null!;
            SceneObject other = null!;
            p.Child("self leader", c => self = c.Object);
            p.Child("other leader", c => other = c.Object);
            for (int i = 0; i < members.Length; i++)
            {
                // A copy for each row, since a closure over `i` would share one variable among all
                // rows.
                int index = i;
                p.Child("member", m =>
                {
                    Label name = null!;
                    m.Child("name", n => n.Label("", 10).Get(out name));
                    members[index] = m.Object.Add(new PartyMember { Name = name, World = this });
                });
            }
            // Added after the label, markers and rows exist, because it is handed references to
            // them.
            party = p.Object.Add(new PartyController
            {
                PartyLabel = label,
                PartyMembers = members,
                SelfLeader = self,
                OtherLeader = other,
                World = this,
            });
        });
        // Non-null because the `Child` callback assigns it before `Child` returns.
        return party!;
    }

    /// <summary>The world's displays: the real trade menu and party display, the requests received, nothing else shown.</summary>
    internal sealed class TestUi(TradeMenu trade, PartyController party) : IWorldUi, IRequestList
    {
        /// <summary>
        /// Supplies the displays these tests do not look at, so the world still gets an object for
        /// each.
        /// </summary>
        private readonly IWorldUi _none = NullWorldServices.Instance;

        public List<string> TradeRequests { get; } = [];

        public List<string> PartyRequests { get; } = [];

        public IBankMenu Bank => _none.Bank;

        public IMaintenanceBanner Maintenance => _none.Maintenance;

        public IPartyDisplay Party => party;

        /// <summary>
        /// The world's requests come back to this object and land in the two lists the tests read.
        /// </summary>
        public IRequestList Requests => this;

        public ITradeMenu Trade => trade;

        public IClockDisplay Clock => _none.Clock;

        public IWardrobeMenu Wardrobe => _none.Wardrobe;

        public IWorldTooltips WorldTooltips => _none.WorldTooltips;

        public void AddPartyRequest(string fromName) => PartyRequests.Add(fromName);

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
        /// <summary>
        /// Types other than characters get null, so no scene object is made for them.
        /// </summary>
        public Entity? Take(WorldObjectType type) => type == WorldObjectType.Character ? scene.CreateObject("character").Add<Character>() : null;

        /// <summary>
        /// Returned entities are only hidden; `Take` creates a new object each time and does not
        /// reuse them.
        /// </summary>
        public void Return(WorldObjectType type, Entity entity) => entity.Object.SetActive(false);
    }
}
