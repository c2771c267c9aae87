/*
 * Builds a world for tests from a WorldFixture: it swaps the attack, step, map and pool services,
 * then points the display, alert, account, attack view, weather, music, asset and loading slots of
 * World.Life at a single recorder. A test acts through Spawn, Player or the core's Deliver, the
 * world calls out through those interfaces, and the test reads the lists they filled. Shown.Events
 * is also handed to each TestDiscovery, so saves and display calls land in one list in the order
 * they happen. LifeMap answers from its collections at call time, so walls and zones must be in
 * place before the world asks for them.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The world core's fixture with the world's own attacks and steps in place, a map whose walls, camera zones and
/// area zones a test sets, and recorders for the displays, alerts, account, attack views, weather and music.
/// </summary>
public sealed class LifeFixture : IDisposable
{
    /// <summary>
    /// The property initialisers have run before this body starts, so Map and Shown already exist
    /// when they are handed to the world. The services are replaced here so that no test can step
    /// the world with the core's own ones.
    /// </summary>
    public LifeFixture(WorldLifeServices? life = null)
    {
        Core = new WorldFixture(life: life);
        Core.Services.Attacks = World.AttackSystem;
        Core.Services.Steps = new WorldSteps(World);
        Core.Services.Map = Map;
        Core.Services.Pools = new ShopPools(Core.Pools, Core.Runtime.Scene);
        World.Life.Ui = Shown;
        World.Life.Alerts = Shown;
        World.Life.Account = Shown;
        World.Life.AttackViews = Shown;
        World.Life.Weather = Shown;
        World.Life.Music = Shown;
        World.Life.Options = WorldOptions.Detached();
        World.Life.Assets = Shown;
        World.Life.Loading = Shown;
        // The records write into the same list as the displays, which lets a test check the order
        // of saves against other calls. The name given here returns in entries such as "save start
        // a.map.dis 12".
        World.LifeSystem.LoadDiscovery = (name, size) => new TestDiscovery(name, size, Shown.Events);
    }

    public WorldFixture Core { get; }

    public World World => Core.World;

    public LifeMap Map { get; } = new();

    public Shown Shown { get; } = new();

    public List<object> Pushed => Core.Recorder.Pushed;

    /// <summary>
    /// This is the core recorder's list, not Shown.Events, which holds what the displays, assets
    /// and discovery records were told.
    /// </summary>
    public List<string> Events => Core.Recorder.Events;

    /// <summary>An entity of the type at the point, shown in one batch and a step.</summary>
    public Entity Spawn(uint id, ushort type, float x, float y)
    {
        // The entity is looked up only after the step has processed the batch. If the spawn did
        // not take, null passes the null-forgiving operator and the test fails at its first use.
        Core.Step(() => Core.Batch(Core.Spawn(id, type, x, y)));
        return World.GetEntity(id)!;
    }

    /// <summary>The player: an entity of the type at the point, under control.</summary>
    public Entity Player(uint id, ushort type, float x, float y)
    {
        // The callback travels in the batch under the same id as the spawn, so control and
        // position arrive together with the entity and GetControlledEntity can find it after this
        // single step.
        Core.Step(() => Core.Batch(Core.Spawn(id, type, x, y), (id, () =>
        {
            Core.Deliver(new ControlData(id));
            Core.Deliver(new GotoData(new Vec2(x, y)));
        })));
        return World.GetControlledEntity()!;
    }

    public void Dispose() => Core.Dispose();
}

/// <summary>The core's test pools, with shops that keep their offer.</summary>
public sealed class ShopPools(TestPools inner, Scene scene) : IEntityPools
{
    public Entity? Take(WorldObjectType type)
    {
        if (type != WorldObjectType.Shop)
        {
            return inner.Take(type);
        }
        // Each request for a shop makes a new scene object, so an offer can't carry over from an
        // earlier shop.
        var obj = scene.CreateObject("shop");
        var shop = obj.Add<TestShop>();
        shop.Kind = type;
        return shop;
    }

    public void Return(WorldObjectType type, Entity entity)
    {
        // The inner pools never gave this shop out, so it is not handed back to them. It stays
        // untouched, and a test can still read its Offer after the world has let it go.
        if (type != WorldObjectType.Shop)
        {
            inner.Return(type, entity);
        }
    }
}

public sealed class TestShop : TestEntity, IShop, IDataHandler<ShopData>
{
    public ShopData Offer { get; private set; }

    public void HandleData(ref ShopData data) => Offer = data;
}

/// <summary>A world object that attacks can hit, which remembers the age of the attack at each hit.</summary>
public sealed class Target : WorldObject
{
    public override WorldObjectType Type => WorldObjectType.Environment;

    public List<uint> HitAges { get; } = [];

    public override ushort HitBy(in Quarn.Client.Core.Combat.Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        // The age is taken at the moment of the hit from the world's network time, so the target
        // must be in a world by then. One entry is added per hit, which makes the list's length
        // the number of hits.
        var live = attack.LiveAttack;
        HitAges.Add(live.GetTimeDelta(World!.NetworkTime));
        return 1;
    }
}

/// <summary>A map of walls, camera zones and area zones; every other tile can be walked on and lets attacks pass.</summary>
public sealed class LifeMap : IWorldMap
{
    public HashSet<Int2> Walls { get; } = [];

    public List<CameraZoneBounds> CameraZones { get; } = [];

    public Dictionary<Int2, AreaZoneChunk> AreaZones { get; } = [];

    public Dictionary<string, List<AreaZoneChunk>> Labels { get; } = [];

    public List<(ushort Type, Int2 Tile)> TravelLocations { get; } = [];

    public List<string> Calls { get; } = [];

    public List<(Vec2 Position, bool Force)> Reveals { get; } = [];

    public Vec2 ViewPosition { get; private set; }

    public Int2 Size { get; private set; }

    public void NewMap(Int2 size)
    {
        // Only the size changes here: walls, zones, labels and objects that a test placed stay in
        // force across a map change. The text, such as "new map 12x8", is what the tests count and
        // compare.
        Size = size;
        Calls.Add("new map " + size.X + "x" + size.Y);
    }

    public bool TryGetTile(int x, int y, out Tile tile)
    {
        // The result is true for every coordinate, negative ones and those beyond Size included,
        // so no place counts as outside the map. Only membership in Walls decides which of the two
        // tiles is given.
        tile = Walls.Contains(new Int2(x, y)) ? new Tile(1, 2, 0, 0) : new Tile(1, 0, 0, 0);
        return true;
    }

    public bool CanWalk(int x, int y) => !Walls.Contains(new Int2(x, y));

    public bool BlockAttack(int x, int y) => Walls.Contains(new Int2(x, y));

    public void SetTile(in CoordTile tile) => Calls.Add("tile " + tile.Coordinates.X + "," + tile.Coordinates.Y);

    public void SetOverride(in CoordOverride tileOverride) => Calls.Add("override");

    /// <summary>
    /// Only the latest position is kept; the view size is dropped, so tests cannot check it here.
    /// </summary>
    public void SetViewPosition(Vec2 position, Vec2 viewSize) => ViewPosition = position;

    /// <summary>
    /// Every call is kept in order, because a test has to see on which placement the reveal was
    /// forced.
    /// </summary>
    public void SetRevealPosition(Vec2 position, bool force) => Reveals.Add((position, force));

    public bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone)
    {
        // The first zone in list order wins where zones overlap. The lower bounds belong to a zone
        // and the upper ones do not: from 0 to 4, tile 3 is inside and tile 4 is outside, so
        // adjoining zones never share a tile.
        foreach (var z in CameraZones)
        {
            if (tile.X >= z.XMin && tile.X < z.XMax && tile.Y >= z.YMin && tile.Y < z.YMax)
            {
                zone = z;
                return true;
            }
        }
        zone = default;
        return false;
    }

    public AreaZoneChunk? GetAreaZone(Int2 tile) => AreaZones.GetValueOrDefault(tile);

    /// <summary>
    /// A label nobody set gives null, not an empty list, and callers have to tell the two apart.
    /// </summary>
    public IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel) => Labels.GetValueOrDefault(majorLabel);

    public IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations() => TravelLocations;

    /// <summary>
    /// A test fills this by hand. Adding an object here makes it known through GetObjects only and
    /// does not spawn it as an entity.
    /// </summary>
    public List<Entity> Objects { get; } = [];

    public IEnumerable<WorldObject> GetObjects() => Objects;
}

/// <summary>A discovery record that writes what happens to it into the event list.</summary>
public sealed class TestDiscovery(string name, Int2 size, List<string> events) : IDiscoveryRecord
{
    public string FileName => name + ".dis";

    public Int2 MapSize => size;

    public HashSet<Int2> Marked { get; } = [];

    /// <summary>
    /// Null lets SaveAsync run to its end at once. A gate must be set before the save begins,
    /// because it is looked at right after the start entry is written.
    /// </summary>
    public TaskCompletionSource? SaveGate { get; set; }

    public void DiscoverArea(Vec2 position) => Marked.Add(position.Int2);

    public void Discovered(int x, int y) => Marked.Add(new Int2(x, y));

    public void Dispose() => events.Add("dispose " + FileName);

    public async Task SaveAsync()
    {
        // A save held by its gate may continue on another thread, so both of its entries are
        // written under a lock on the shared list. The lock is released before the wait, as it
        // cannot be held across an await.
        lock (events)
        {
            events.Add("save start " + FileName + " " + size.X);
        }
        if (SaveGate != null)
        {
            await SaveGate.Task;
        }
        lock (events)
        {
            events.Add("save end " + FileName + " " + size.X);
        }
    }

    /// <summary>
    /// The wording differs from the start and end pair of SaveAsync, so a test can tell an
    /// immediate save from an asynchronous one.
    /// </summary>
    public void Save() => events.Add("save now " + FileName);
}

/// <summary>Records every display, alert, account, view, weather and music call; the account holds what a test sets.</summary>
public sealed class Shown : IWorldLifeUi, IWorldAlerts, IWorldAccount, IAttackRepresentations, IWeatherEffects, IWorldMusic, IWorldAssets, IWorldLoading
{
    /// <summary>The loading covers shown, with the task each waits for.</summary>
    public List<(string Text, Task Task)> Covers { get; } = [];

    /// <summary>False: no cover template is registered.</summary>
    public bool CoversAvailable { get; set; } = true;

    /// <summary>Runs when the definitions are read again, as the new data would change them.</summary>
    public Action? OnReloadData { get; set; }

    /// <summary>The next asset step fails with this.</summary>
    public Exception? AssetFailure { get; set; }

    public List<string> Events { get; } = [];

    public List<ChatEntry> Chat { get; } = [];

    public IEnumerable<IPickupContainer>? Pickups { get; private set; }

    public List<TestView> Views { get; } = [];

    public List<TestWeather> WeatherEffects { get; } = [];

    public long? Honor { get; set; }

    public HashSet<long> Ignored { get; } = [];

    public bool Showing { get; set; }

    public TaskCompletionSource<int>? Answer { get; set; }

    public float RainLight { get; set; } = 0.5f;

    public void AddChat(in ChatEntry chat) => Chat.Add(chat);

    public void SetPickupItems(IEnumerable<IPickupContainer> containers) => Pickups = containers;

    public void SetFocus(Vec2 position)
    {
    }

    public void SetTile(in CoordTile tile) => Events.Add("minimap tile");

    public void ShowTutorialMenu() => Events.Add("tutorial");

    public void ShowTravelMenu(uint entityId) => Events.Add("travel " + entityId);

    public void ToggleBankMenu(WorldObject bank) => Events.Add("bank");

    public void SetupWardrobeMenu(WorldObject wardrobe) => Events.Add("wardrobe");

    public void ShowMerchantMenu(Entity merchant) => Events.Add("merchant " + merchant.EntityId);

    public void CloseMerchantMenu() => Events.Add("merchant closed");

    public void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message) => Events.Add("notification " + message);

    public void ReloadTextures() => Events.Add("reload textures");

    public void Show(string title, string message) => Events.Add("alert " + title + ": " + message);

    public Task<int> AskAsync(string title, string message, string cancel, string proceed)
    {
        Events.Add("ask " + title);
        // Each question gets a new source that stays open until the test completes it with the
        // number of the chosen button. Asking again replaces Answer, so only the latest question
        // can still be answered through it.
        Answer = new TaskCompletionSource<int>();
        return Answer.Task;
    }

    public bool TryGetBalance(CurrencyType currency, out long balance)
    {
        // The currency is ignored. While Honor is null the balance counts as unknown, giving false
        // and 0; a set value of 0 gives true and 0.
        balance = Honor ?? 0;
        return Honor.HasValue;
    }

    public bool IsIgnored(long chatId) => Ignored.Contains(chatId);

    public IWorldAttackRepresentation? Get(AttackType type)
    {
        // Every request makes a new view and records it, so the number of Views equals the number
        // of attack views the world asked for.
        var view = new TestView();
        Views.Add(view);
        return view;
    }

    public IWeatherDisplay? Get(WeatherType type, World world)
    {
        // No weather has no display, and nothing is recorded for it.
        if (type == WeatherType.None)
        {
            return null;
        }
        // The light is copied into the effect now, so a test must set RainLight before it delivers
        // the weather; a later change reaches only effects made afterwards.
        var effect = new TestWeather(type, RainLight);
        WeatherEffects.Add(effect);
        return effect;
    }

    public void Play(string set, bool immediately)
    {
        // Requests that may wait for the current piece to end leave no trace; only immediate
        // changes are recorded.
        if (immediately)
        {
            Events.Add("music now " + set);
        }
    }

    public void UpdateDangerLevel(int level, bool immediately) => DangerLevel = level;

    public Task UpdateDataAsync() => Asset("update data");

    public Task ReloadDataAsync()
    {
        // The entry is written first, then the hook swaps the definitions, and only then does the
        // caller get the task. Code that awaits the task therefore sees the new definitions, while
        // code that reads them earlier sees the old ones.
        var task = Asset("reload data");
        OnReloadData?.Invoke();
        return task;
    }

    public Task LoadLibrariesAsync() => Asset("load libraries");

    public void SetPoolConfiguration(string mapName) => Events.Add("pools " + mapName);

    public void SetBackground(string key) => Events.Add("background " + key);

    public void WorldEntered() => Events.Add("world entered");

    public bool Show(Task task, string text)
    {
        // Refusing leaves the task unrecorded and tells the caller to look after it itself.
        // Otherwise the cover only remembers the task and does not wait for it.
        if (!CoversAvailable)
        {
            return false;
        }
        Covers.Add((text, task));
        return true;
    }

    private Task Asset(string what)
    {
        Events.Add(what);
        if (AssetFailure is { } failure)
        {
            // The failure is cleared before it is returned, so it hits one step only. A test that
            // needs a second failure must set it again.
            AssetFailure = null;
            return Task.FromException(failure);
        }
        return Task.CompletedTask;
    }

    public int DangerLevel { get; private set; }
}

public sealed class TestView : IWorldAttackRepresentation
{
    public bool PlaysSfx { get; private set; }

    public bool Expired { get; private set; }

    /// <summary>
    /// Counts the calls, so a test can tell how often the view was moved along with its attack.
    /// </summary>
    public int Follows { get; private set; }

    public void Setup(in Quarn.Client.Core.Combat.Attack attack, World world, bool playSfx, float opacity, bool enemyOwner) => PlaysSfx = playSfx;

    public void Follow(in Quarn.Client.Core.Combat.Attack attack) => Follows++;

    public void Expire() => Expired = true;
}

public sealed class TestWeather(WeatherType type, float light) : IWeatherDisplay
{
    public WeatherType WeatherType => type;

    public float GlobalLightIntensity => light;

    public float Intensity { get; private set; }

    public bool Returned { get; private set; }

    public void SetIntensity(float intensity) => Intensity = intensity;

    public void Return() => Returned = true;
}
