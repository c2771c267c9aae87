/*
 * Plays one session of the real client world against a server in the same process, each stage
 * leaning on the one before it. The test drives a WorldClient, whose Pump steps server and client
 * by turns until a condition holds. Input leaves through Push, both from the world and from the
 * test, while server data reaches the world through the message handler given to the network
 * client. The world then takes its entities from Pools, its tiles from ServerMaps, and reports
 * chat and pickup slots to Shown. The small view classes at the end give each kind of entity just
 * enough behaviour for hits, pickups and purchases.
 */
using System.Net;
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.DevService.Game;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Testing;
using ClientWorld = Quarn.Client.WorldView.World;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The client's own world over 127.0.0.1: it enters the hub, walks, attacks an enemy in the wilds until it dies,
/// picks up its loot, buys at the shop, takes the portal and chats, with the world's attacks, hit tests,
/// interaction and chat doing the work.
/// </summary>
public sealed class JourneyTests
{
    [Fact]
    public void The_client_walks_the_hub_buys_travels_kills_picks_up_and_chats()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Hub");
        // Exactly the price of one potion, credited to the same account, 1, that WorldClient joins
        // with.
        fixture.Characters.SetBalance(1, Quarn.Model.Enums.CurrencyType.Honor, HubContent.Price);
        // Declared after the fixture, so it is disposed first and disconnects while the server
        // still exists.
        using var client = new WorldClient(fixture);
        var world = client.World;

        // The name alone is not enough: the walks below read the controlled character's position,
        // so the hero has to be there as well.
        Assert.True(client.Pump(() => world.MapInfo.WorldName.GetString() == "Hub" && world.GetControlledEntity() != null), "never entered the hub");
        Assert.Contains(client.Chat, line => line.Message.StartsWith("msg.joined", StringComparison.Ordinal) || line.Message.Contains("Hub", StringComparison.Ordinal));
        Assert.True(client.Pump(() => world.LifeSystem.Weather.Intensity > 0.5f), "no rain");

        // Walk east to the shop and buy through the world's interaction.
        client.Walk(0, () => world.Simulation.Controlled.Move.Coordinates.X > HubContent.ShopCell.X - 1);
        // The walk ended just past x = 14, one tile short of the shop's cell at x = 15. The world
        // picks the closest interactable itself, so keep stepping until that is the shop.
        Assert.True(client.Pump(() => world.Interaction.ClosestInteractable is Entity { Type: WorldObjectType.Shop }), "the shop is not within reach");
        world.Interaction.Interact(world.Interaction.ClosestInteractable);
        // Shown never clears its chat, so this matches a success line from any point in the
        // session, not just the latest one.
        Assert.True(client.Pump(() => client.Chat.Exists(line => line.Type == ChatType.Success)), "nothing was bought");

        // Back west, then south to the portal.
        client.Walk(8, () => world.Simulation.Controlled.Move.Coordinates.X < HubContent.PortalCell.X + 1);
        // Angle 0 raises X, 8 lowers X and 12 lowers Y. With the portal at (10, 5), the two walks
        // end below x = 11 and then below y = 6.5.
        client.Walk(12, () => world.Simulation.Controlled.Move.Coordinates.Y < HubContent.PortalCell.Y + 1.5f);
        Assert.True(client.Pump(() => world.Interaction.ClosestInteractable is Entity { Type: WorldObjectType.Portal }), "the portal is not within reach");
        world.Interaction.Interact(world.Interaction.ClosestInteractable);
        Assert.True(client.Pump(() => world.MapInfo.WorldName.GetString() == "Wilds" && world.GetControlledEntity() != null), "never reached the wilds");

        // Attack the goblin with the world's own attacks until it dies and drops its bag.
        Assert.True(client.Pump(() => world.Entities.Values.Where(static e => e.Type == WorldObjectType.Enemy).Any()), "no goblin");
        var goblin = world.Entities.Values.Where(static e => e.Type == WorldObjectType.Enemy).First();
        // Only the id is kept across steps; the entity is looked up again each time, since it may
        // have died or left the world in between.
        uint goblinId = goblin.EntityId;
        // The condition also acts: Pump evaluates it before each step, so every step aims afresh
        // at the goblin's current position. Once the goblin is dead or gone, nothing more is aimed
        // and the loop just waits for the bag.
        Assert.True(client.Pump(() =>
        {
            if (world.GetEntity(goblinId) is { Dead: false } target)
            {
                client.Attack(target.Position);
            }
            return world.Interaction.PickupContainers.Count > 0;
        }), "the goblin never dropped loot; " + string.Join("; ", client.Sent.Select(p => p.Key + "=" + p.Value)) + " refused " + fixture.Server.Worlds.Sum(w => w.Systems.Combat.RefusedHits)
            + " attacks " + world.AttackSystem.Attacks.Length + " hittables " + world.AttackSystem.GetHittables(EntityMasks.Enemy).Count + " at " + world.GetEntity(goblinId)?.Position + " me " + world.GetControlledEntity()?.Position
            + "\n" + string.Join("\n", fixture.Logger.Lines.TakeLast(10)));
        // Summed over all the server's worlds: the kill only counts if the server refused none of
        // the hits the client reported.
        Assert.True(fixture.Server.Worlds.Sum(w => w.Systems.Combat.RefusedHits) == 0);

        // Walk to the bag until the pickup slots list it, then take its first item.
        var bag = world.Interaction.PickupContainers.Values.First();
        // The pickup interface is implemented by BagView, which is also an entity, so the cast
        // reaches its position.
        var bagAt = ((WorldObject)bag).Position;
        // Only X is closed. With the bag at x = 13 and the player at 10.5, angle 0 is chosen and
        // the walk ends once x passes 12. Whether that is near enough is settled by the pickup
        // slots on the next line.
        client.Walk(bagAt.X > world.Simulation.Controlled.Move.Coordinates.X ? (byte)0 : (byte)8,
            () => Math.Abs(bagAt.X - world.Simulation.Controlled.Move.Coordinates.X) < 1);
        Assert.True(client.Pump(() => client.Pickups().Any()), "the bag is not within reach");
        client.Push(new PickupData(client.Pickups().First().EntityId, 0));
        Assert.True(client.Pump(() => client.Bag is { } items && Held(items) == 1), "nothing was picked up");

        world.Chat.Push("hello wilds");
        Assert.True(client.Pump(() => client.Chat.Exists(line => line.Type == ChatType.WorldChat && line.Message == "hello wilds")), "the chat never came back");
    }

    /// <summary>
    /// Counts occupied slots, not items: a stack of five adds one. A slot whose Type is 0 is empty.
    /// </summary>
    private static int Held(Inventory items)
    {
        int held = 0;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            held += items[i].Type != 0 ? 1 : 0;
        }
        return held;
    }
}

/// <summary>The client's world, its message handler and the kit's client, stepped with the server in one loop.</summary>
internal sealed class WorldClient : IDisposable, IWorldOutgoing
{
    private readonly GameServerFixture _fixture;
    /// <summary>
    /// The fixed seed keeps the runtime's random choices the same from run to run, and nothing is
    /// drawn.
    /// </summary>
    private readonly HeadlessRuntime _headless = new(HeadlessRuntimeOptions.EngineDefaults with { Seed = 3, Render = false });
    /// <summary>
    /// Advanced by hand in Step, so the world's time follows the number of steps and not the speed
    /// of the machine.
    /// </summary>
    private readonly SettableWorldClock _worldClock = new();
    private readonly Shown _shown = new();
    /// <summary>
    /// Target of the pending attack, or null when there is none. A second Attack before the next
    /// step replaces the first.
    /// </summary>
    private Vec2? _aim;

    /// <summary>
    /// The order matters: field and property initialisers have already built the runtime, the log
    /// and the UI recorder, then the world is made from them, and the network client comes last
    /// because its message handler needs the finished world.
    /// </summary>
    public WorldClient(GameServerFixture fixture)
    {
        _fixture = fixture;
        World = new ClientWorld(new WorldServices
        {
            Clock = _worldClock,
            Pools = new Pools(Runtime.Scene),
            Map = new ServerMaps(fixture.Content, this),
            Definitions = fixture.Content.Definitions,
            DamageTotal = false,
            Outgoing = this,
            Log = Log,
        });
        World.Life.Ui = _shown;
        World.Life.Options = WorldOptions.Detached();
        // The maps here are built in code, so a request for discovery data has no file to read and
        // throws instead of returning something made up.
        World.LifeSystem.LoadDiscovery = (_, _) => throw new InvalidOperationException("the hub has no map file");
        Client = IxenClient.Create(IPAddress.Loopback, fixture.Server.Port, fixture.Grant(1, "Alice"), new QuarnClientMessageHandler(World),
            NullLogger.Instance, new Plugin(this));
    }

    public Runtime Runtime => _headless.Runtime;

    public ClientWorld World { get; }

    public IxenClient Client { get; }

    public RecordingLog Log { get; } = new();

    public List<ChatEntry> Chat => _shown.Chat;

    /// <summary>The controlled character's bag as the server last sent it.</summary>
    public Inventory? Bag => (World.GetControlledEntity() as HeroView)?.Bag;

    /// <summary>
    /// Empty until the world has reported its slots for the first time, so callers can test it at
    /// any moment.
    /// </summary>
    public IEnumerable<IPickupContainer> Pickups() => _shown.Pickups ?? [];

    /// <summary>
    /// Number of messages pushed per type name; it only feeds the failure text of the goblin fight.
    /// </summary>
    public Dictionary<string, int> Sent { get; } = [];

    /// <summary>
    /// Single way out for both the world, which holds this object as its Outgoing, and the test's
    /// own messages, so Sent counts both.
    /// </summary>
    public void Push<T>(T data)
        where T : unmanaged
    {
        Sent[typeof(T).Name] = Sent.GetValueOrDefault(typeof(T).Name) + 1;
        Client.Push(data);
    }

    /// <summary>One 50 ms step of the client (network step, then a frame) and of the server, until the condition holds.</summary>
    public bool Pump(Func<bool> until, int steps = GameServerFixture.MaxSteps)
    {
        // The condition is checked before each step, so one that already holds costs no step.
        // Passing a condition that is always false turns the loop into a plain wait: four steps
        // are 200 ms of game time.
        for (int i = 0; i < steps; i++)
        {
            if (until())
            {
                return true;
            }
            Step();
        }
        // Checked once more so that the effect of the last step still counts.
        return until();
    }

    /// <summary>
    /// The intent goes to the local simulation and to the server alike; giving it to one alone
    /// would let the two positions drift apart. The walk may take 120 steps, or 6 seconds of game
    /// time. Both sides are then told to stop, and four more steps let that take effect before the
    /// caller reads a position.
    /// </summary>
    public void Walk(byte angle, Func<bool> until)
    {
        var intent = new MoveIntent(angle, 7);
        World.Simulation.Move(intent);
        Push(new MoveData(intent.AngleIndex, intent.MagnitudeIndex));
        Assert.True(Pump(until, 120), "never got there walking " + angle);
        World.Simulation.Move(default);
        Push(new MoveData(0, 0));
        Pump(() => false, 4);
    }

    /// <summary>A basic attack at the point, fired in the next step where the attack manager fires: before the late step.</summary>
    public void Attack(Vec2 target) => _aim = target;

    private void FireAimed()
    {
        // The server hears of an attack only if the local simulation accepted it. The aim is
        // dropped either way, so a refused attack is not repeated unless the caller aims again.
        if (_aim is { } target && World.Simulation.Attack(target, out _))
        {
            Push(new AttackInputData(target));
        }
        _aim = null;
    }

    /// <summary>
    /// The server goes first and flushes, so that the client can handle this step's batch in the
    /// same round. Swapping the halves would leave the client one step behind.
    /// </summary>
    private void Step()
    {
        _fixture.Server.Step();
        _fixture.Server.Flush();
        // Loopback delivers within a few milliseconds; once in a world the client waits for this step's batch all
        // the same, so that a busy machine does not leave it a step behind the server.
        Thread.Sleep(4);
        // The wait also ends when there is no controlled entity or the connection is gone, since
        // no batch need be coming then. Its result is ignored: after the time limit the step
        // simply goes on.
        SpinWait.SpinUntil(() => World.GetControlledEntity() is null || !Client.Connected || Client.QueuedFrameCount > 0,
            GameServerFixture.DeliveryBoundMs);
        // The world's time is updated before Client.Update, which takes it as its argument.
        World.NetworkTimeUpdate();
        World.NetworkUpdate();
        Client.Update(World.NetworkTime);
        // Both clock values are set before the frame that reads them; twenty steps add up to one
        // second.
        _worldClock.Time += 0.05;
        _worldClock.FrameDelta = 0.05f;
        _headless.Frame(0.05);
        World.FrameUpdate();
    }

    public void Dispose()
    {
        Client.Disconnect();
        _headless.Dispose();
    }

    /// <summary>
    /// Ties the world's late step to the network client's update, after any aimed attack has been
    /// fired.
    /// </summary>
    private sealed class Plugin(WorldClient owner) : ClientPlugin
    {
        public override void BuildData(DataBuilder builder) => builder.BuildQuarnData();

        public override void Update()
        {
            owner.FireAimed();
            owner.World.NetworkLateUpdate();
        }
    }

    /// <summary>Entities of each kind on scene objects; bags are pickup containers and shops keep their offer.</summary>
    private sealed class Pools(Scene scene) : IEntityPools
    {
        /// <summary>
        /// Makes a new scene object on each call and never reuses a returned one. Kinds without a
        /// view of their own, the character among them, become a HeroView.
        /// </summary>
        public Entity? Take(WorldObjectType type)
        {
            var obj = scene.CreateObject(type.ToString());
            Entity entity = type switch
            {
                WorldObjectType.Container => obj.Add<BagView>(),
                WorldObjectType.Shop => obj.Add<ShopView>(),
                WorldObjectType.Enemy => obj.Add<FoeView>(),
                WorldObjectType.Portal => obj.Add<GateView>(),
                _ => obj.Add<HeroView>(),
            };
            return entity;
        }

        public void Return(WorldObjectType type, Entity entity) => entity.Object.SetActive(false);
    }

    /// <summary>The server's maps as the client's map: the tiles of the world the client is in.</summary>
    private sealed class ServerMaps(GameContent content, WorldClient owner) : IWorldMap
    {
        /// <summary>
        /// Null until NewMap finds a match; until then each cell counts as off the map.
        /// </summary>
        private WorldMap? _map;

        /// <summary>
        /// The size is ignored. The map is found by the world name in MapInfo, which must therefore
        /// already name the new world; an unknown name leaves no map. The owner's World is read
        /// here and not at construction, when it has not been assigned yet.
        /// </summary>
        public void NewMap(Int2 size)
        {
            string name = owner.World.MapInfo.WorldName.GetString();
            _map = content.Maps.FirstOrDefault(m => m.Name == name);
        }

        public bool TryGetTile(int x, int y, out Tile tile)
        {
            tile = _map?.GetTile(new Int2(x, y)) ?? default;
            // The unsigned casts fold both bounds into one test: -1 turns into 4294967295 and
            // fails against any width.
            return _map != null && (uint)x < (uint)_map.Width && (uint)y < (uint)_map.Height;
        }

        /// <summary>
        /// Only the map's bounds count here; cells holding an object stop attacks but not steps.
        /// </summary>
        public bool CanWalk(int x, int y) => TryGetTile(x, y, out _);

        public bool BlockAttack(int x, int y) => TryGetTile(x, y, out var tile) && tile.ObjectType != 0;

        public void SetTile(in CoordTile tile)
        {
        }

        public void SetOverride(in CoordOverride tileOverride)
        {
        }

        public void SetViewPosition(Vec2 position, Vec2 viewSize)
        {
        }

        public void SetRevealPosition(Vec2 position, bool force)
        {
        }

        public bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone)
        {
            zone = default;
            return false;
        }

        public AreaZoneChunk? GetAreaZone(Int2 tile) => null;

        public IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel) => null;

        public IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations() => [];
    }

    /// <summary>What the world shows: chat lines and the pickup slots.</summary>
    private sealed class Shown : IWorldLifeUi
    {
        public List<ChatEntry> Chat { get; } = [];

        public IEnumerable<IPickupContainer>? Pickups { get; private set; }

        public void AddChat(in ChatEntry chat) => Chat.Add(chat);

        /// <summary>
        /// Keeps the world's own sequence, so reading Pickups later enumerates that sequence at
        /// that moment.
        /// </summary>
        public void SetPickupItems(IEnumerable<IPickupContainer> containers) => Pickups = containers;

        public void SetFocus(Vec2 position)
        {
        }

        public void SetTile(in CoordTile tile)
        {
        }

        public void ShowTutorialMenu()
        {
        }

        public void ShowTravelMenu(uint entityId)
        {
        }

        public void ToggleBankMenu(WorldObject bank)
        {
        }

        public void ShowMerchantMenu(Entity merchant)
        {
        }

        public void SetupWardrobeMenu(WorldObject wardrobe)
        {
        }

        public void CloseMerchantMenu()
        {
        }

        public void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message)
        {
        }

        public void ReloadTextures()
        {
        }
    }
}

/// <summary>
/// Receives Inventory1Data through its handler interface, which is how the bag the test inspects
/// gets here.
/// </summary>
public sealed class HeroView : Entity, IDataHandler<Inventory1Data>
{
    public override WorldObjectType Type => WorldObjectType.Character;

    public override void Load(Model.Definitions.ObjectDefinition definition)
    {
        base.Load(definition);
        // The masks are set after the base call so that nothing in it can overwrite them.
        IdentityMask = EntityMasks.Character | EntityMasks.Ally;
        TargetMask = EntityMasks.Enemy;
    }

    public void HandleData(ref Inventory1Data data) => Bag = data.Inventory;

    /// <summary>
    /// Null until the first inventory message, then replaced as a whole by each one.
    /// </summary>
    public Inventory? Bag { get; private set; }
}

public sealed class FoeView : Entity
{
    public override WorldObjectType Type => WorldObjectType.Enemy;

    public override void Load(Model.Definitions.ObjectDefinition definition)
    {
        base.Load(definition);
        // The Enemy identity is the counterpart of HeroView's TargetMask; the foe itself targets
        // only the controlled character.
        IdentityMask = EntityMasks.Enemy;
        TargetMask = EntityMasks.Controlled;
    }
}

/// <summary>
/// Carrying IPickupContainer is what lets the test treat the entity as a bag.
/// </summary>
public sealed class BagView : Entity, IPickupContainer
{
    public override WorldObjectType Type => WorldObjectType.Container;

    public void PlaySfx()
    {
    }
}

public sealed class ShopView : Entity, Client.WorldView.Interaction.IShop, IDataHandler<ShopData>
{
    public override WorldObjectType Type => WorldObjectType.Shop;

    public ShopData Offer { get; private set; }

    public void HandleData(ref ShopData data) => Offer = data;
}

public sealed class GateView : Entity
{
    public override WorldObjectType Type => WorldObjectType.Portal;
}
