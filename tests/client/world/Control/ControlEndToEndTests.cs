/*
 * Runs a game server and a client world in one process, joined over loopback, and plays them
 * through scripted inputs. The constructor starts the server, grants a key, puts it in the session
 * shared through OwnContext and begins the game service last. Pump then moves time on both sides
 * in lockstep until a condition holds or its steps run out. The single test goes through movement,
 * attack and ability in turn, each phase starting from the position and state the one before it
 * left. Definitions and Field give server and client the same types and tiles, so both sides judge
 * walls and hits alike.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.DevService.Game;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// The player's hands against the local game server over 127.0.0.1: walking into a wall slides along it, holding
/// the attack kills the goblin in reach, and a key uses the ability. Every wait is bounded by a number of steps.
/// </summary>
public sealed class ControlEndToEndTests : IDisposable
{
    /// <summary>
    /// Default budget of Pump: 300 steps of 0.05 s are 15 s of game time, and with a 4 ms sleep in
    /// each step at least 1.2 s of real time.
    /// </summary>
    private const int MaxSteps = 300;
    /// <summary>
    /// These numbers must equal the "Type" values in Definitions, because tiles, the profile and
    /// the spawn zone refer to a definition by number alone.
    /// </summary>
    private const ushort Grass = 1;
    private const ushort Wall = 2;
    private const ushort Knight = 100;
    private const ushort Goblin = 200;

    private readonly ControlFixture _f = new();
    private readonly ScriptedControl _move = new();
    private readonly ScriptedControl _attackInput = new();
    /// <summary>
    /// Parsed once and used twice: the server gets the array through _content, and the constructor
    /// copies the same objects into the client's library.
    /// </summary>
    private static readonly ObjectDefinition[] s_definitions = Definitions();
    private readonly GameContent _content = new(s_definitions, [Field()]);
    /// <summary>
    /// The world's time, which only Pump moves, by the same 0.05 s it gives the engine frame.
    /// </summary>
    private readonly SettableWorldClock _clock = new();
    private readonly GameServer _server;
    private readonly World _world;
    private readonly QuarnGameService _service;
    private readonly ControlManager _control;
    private readonly PlayerMovementManager _movement;
    private readonly PlayerAttackManager _attack;
    private readonly UseManager _use;
    /// <summary>
    /// Set when Pump first sees a map size, so that the life system is told of the loaded map only
    /// once.
    /// </summary>
    private bool _loaded;

    public ControlEndToEndTests()
    {
        // The server's own step thread stays off because Pump calls _server.Step itself; one
        // server step per client step keeps the run independent of thread timing.
        _server = GameServer.Start(new GameServerOptions(_content) { RunStepThread = false, ReceiveTimeoutMs = 3000 });
        // Equips follows the order of the Knight's SlotTypes: 110 (Blade) in slot 0 for the sword,
        // 0 for an empty robe slot, 120 (Mend) in slot 2 for the ability. The test later reads
        // Cooldowns[2] for that reason.
        string key = _server.Grant(new CharacterProfile(1, 10, "Tester", Knight, 1, 0) { Equips = [110, 0, 120] }, _server.DataHash);
        // Filled in before Begin is called, and not earlier, since the port is known only once the
        // server runs and the key only once it is granted.
        OwnContext.Get().Session.ConnectionResponse = new CreateConnectionResponse { Ip = "127.0.0.1", Port = _server.Port, Key = key };
        // The managers start with a null world because World's constructor takes them as
        // arguments; the chained assignment to their World properties below closes that circle.
        _control = new ControlManager(null, [_move], [_attackInput]);
        _movement = new PlayerMovementManager(null, _control);
        _attack = new PlayerAttackManager(null, _control);
        var aimer = _f.Runtime.Scene.CreateObject("aimer").Add<PcAimer>();
        _use = new UseManager(null, [aimer]);
        var library = new ObjectDefinitionLibrary();
        foreach (var definition in s_definitions)
        {
            library.Add(definition);
        }
        _world = new World(new WorldServices
        {
            Pools = new Pools(_f.Runtime.Scene),
            Clock = _clock,
            Map = new ServerTiles(Field(), library),
            Definitions = library,
            DamageTotal = false,
            Log = NullLogger.Instance,
        }, [_control, _movement, _attack, _use]);
        // Has to come before the first step, since until here each manager holds the null world it
        // was made with.
        _control.World = _movement.World = _attack.World = _use.World = aimer.World = _world;
        _world.Simulation.Setup(_world, 0);
        _service = new QuarnGameService { World = _world };
        _service.Begin();
    }

    public void Dispose()
    {
        // The client leaves before the server goes down, and the fixture goes last because its
        // runtime and scene carry the objects used above. Client may still be null when the
        // constructor's Begin got no further. The session response is cleared as it lives in the
        // shared context and would outlast this test.
        _service.Client?.Disconnect();
        _server.Dispose();
        OwnContext.Get().Session.ConnectionResponse = null;
        _movement.Dispose();
        _control.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void The_player_slides_along_a_wall_kills_a_goblin_and_uses_an_ability()
    {
        Assert.True(Pump(() => _world.GetControlledEntity() != null), "the character never came under control");
        var hero = _world.GetControlledEntity()!;
        var start = _world.Simulation.Controlled.Move.Coordinates;

        // Up and to the right, under the wall along y = 12: the walk bends to +x and keeps its speed.
        _move.Active = true;
        _move.Magnitude = 1;
        _move.Angle = MathF.PI / 4f;
        Assert.True(Pump(() => _world.Simulation.Controlled.Move.Coordinates.X > start.X + 2), "the character never slid along the wall");
        // The input points at π/4, yet the intent has angle index 0, so the bend along the wall is
        // made in the movement manager before the simulation sees the move. Index 7 is the
        // magnitude kept from the full input of 1.
        Assert.Equal(new MoveIntent(0, 7), _movement.CurrentMove);
        // The wall fills tile row 12, which begins at y = 12, so a smaller y means the character
        // has not entered it.
        Assert.True(_world.Simulation.Controlled.Move.Coordinates.Y < 12);
        _move.Active = false;
        // Waits until the stop has reached the movement manager, so the fight does not begin with
        // a leftover walk.
        Assert.True(Pump(() => _movement.CurrentMove.MagnitudeIndex == 0));

        // The goblin in reach is marked and the held attack kills it.
        Assert.True(Pump(() => _world.Entities.Values.Any(static e => e is Enemy)), "no goblin came into view");
        var goblin = _world.Entities.Values.First(static e => e is Enemy);
        // The id is kept apart from the entity because the wait below has to look it up after the
        // entity may have left the world.
        uint goblinId = goblin.EntityId;
        _attackInput.Active = true;
        // Death shows in one of two ways, and either ends the wait: the entity is gone from the
        // world, or it is still there and flagged Dead. The budget is doubled to 600 steps, since
        // the goblin has 100 health and a shot's base damage is 60.
        Assert.True(Pump(() => !_world.Entities.ContainsKey(goblinId) || goblin.Dead, steps: 600), "the goblin never died");
        _attackInput.Active = false;

        // The ability in slot 2 heals at the character's own position: the simulation plays it and spends its energy.
        int before = _world.Simulation.Controlled.Cooldowns[2];
        _f.Input.Hold(Engine.Input.KeyCode.E);
        // One frame takes up the held key, the direct FrameUpdate call lets the use manager see
        // it, and the release comes before Pump runs any further frame, so the key counts as a
        // single press.
        _f.Frame();
        _use.FrameUpdate();
        _f.Input.Release(Engine.Input.KeyCode.E);
        Assert.True(Pump(() => _world.Simulation.Controlled.Cooldowns[2] < before), "the ability was never used");
        // Pump tests its condition after a step, so this runs exactly one more full step; the
        // asserts after it show that connection and character outlast the use of the ability.
        Assert.True(Pump(() => true));
        Assert.True(_service.Client!.Connected);
        Assert.Same(hero, _world.GetControlledEntity());
    }

    /// <summary>Steps the client (one 50 ms step a frame) and the server until <paramref name="done"/> holds.</summary>
    private bool Pump(Func<bool> done, int steps = MaxSteps)
    {
        // The condition is tested at the end of each step, so even one that holds already costs a
        // step. Running out returns false instead of throwing, which lets the caller's assert give
        // its own message.
        for (int i = 0; i < steps; i++)
        {
            _f.Frame(0.05);
            _service.Step();
            _clock.Time += 0.05;
            _world.FrameUpdate();
            // A map width of 0 means that no map information has arrived yet.
            if (!_loaded && _world.MapInfo.MapSize.X != 0)
            {
                _loaded = true;
                _world.LifeSystem.MarkLoaded();
            }
            _server.Step();
            // Socket traffic needs real time while both clocks are moved by hand; without the
            // pause the steps could be used up before the packets arrive.
            Thread.Sleep(4);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    private static ObjectDefinition[] Definitions()
    {
        string[] definitions =
        [
            """{"class": "ground", "Type": 1, "Name": "Grass"}""",
            """{"class": "object", "Type": 2, "Name": "Wall", "DisableFlags": ["WalkablePlayer", "WalkableEnemy", "Passthrough"]}""",
            """
            {"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "DefaultItems": [110], "Stats": {"MaxHealth": 100, "Strength": 50, "Dexterity": 250, "Speed": 0}, "Max": {"MaxHealth": 300}}
            """,
            """
            {"class": "item", "Type": 110, "Name": "Blade", "SlotType": "Sword",
             "Attacks": [{"Type": "Projectile", "Speed": 10, "Lifetime": 600, "MinDamage": 60, "MaxDamage": 60, "Radius": 0.5}],
             "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}]}
            """,
            """{"class": "item", "Type": 120, "Name": "Mend", "SlotType": "Ability", "Ability": {"Cooldown": 500, "Actions": [{"class": "Heal"}]}}""",
            """{"class": "enemy", "Type": 200, "Name": "Goblin", "Exp": 10, "Stats": {"MaxHealth": 100, "Defense": 0, "Speed": 0}}""",
        ];
        // Clone detaches the element from its JsonDocument, so a definition does not depend on the
        // document's lifetime. A null result throws at once, rather than showing up later as a
        // type nobody knows.
        return [.. definitions.Select(static text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))
            ?? throw new InvalidOperationException("unreadable definition"))];
    }

    /// <summary>Grass in a ring of walls, with a wall along y = 12 above the spawn and a goblin to its right.</summary>
    private static WorldMap Field()
    {
        var map = new WorldMap("Field", string.Empty, 30, 30);
        // The fills overwrite one another, so their order counts. The first covers all 30 by 30
        // tiles with wall, the second clears 1 to 28 and leaves a ring one tile thick, the third
        // lays the inner wall from x = 5 to 25.
        map.Fill(0, 0, 29, 29, new Tile(Grass, Wall, 0, 0));
        map.Fill(1, 1, 28, 28, new Tile(Grass, 0, 0, 0));
        map.Fill(5, 12, 25, 12, new Tile(Grass, Wall, 0, 0));
        map.AddSpawnPoint(new Int2(10, 10));
        // Nine tiles right of the spawn point, beyond the blade's reach of 10 * 0.6 + 0.5 = 6.5
        // tiles; the slide along the wall brings the hero more than two tiles nearer.
        map.AddSpawnZone(new CoordSpawnZone(new Int2(19, 10), new SpawnZone(new Int2(1, 1), [Goblin], 60_000, 60_000, 1, SpawnZoneFlags.None)));
        return map;
    }

    /// <summary>The server's own map as the client's map answers it: a wall object blocks walking and attacks.</summary>
    private sealed class ServerTiles(WorldMap map, ObjectDefinitionLibrary definitions) : IWorldMap
    {
        /// <summary>
        /// The map is complete from the start, so this and the setters below ignore what the client
        /// reports.
        /// </summary>
        public void NewMap(Int2 size)
        {
        }

        public bool TryGetTile(int x, int y, out Tile tile)
        {
            // The casts let one comparison reject both sides: -1 becomes 4294967295, which is not
            // below any width.
            bool inside = (uint)x < (uint)map.Width && (uint)y < (uint)map.Height;
            tile = inside ? map.GetTile(new Int2(x, y)) : default;
            return inside;
        }

        /// <summary>
        /// Outside the map and on ground type 0 nobody walks. An object whose type has no
        /// definition does not block.
        /// </summary>
        public bool CanWalk(int x, int y) => TryGetTile(x, y, out var tile) && tile.GroundType != 0
            && (tile.ObjectType == 0 || definitions.Get(tile.ObjectType) is not { } o || (o.Flags & ObjectFlags.WalkablePlayer) != 0);

        /// <summary>
        /// Outside the map counts as blocking, so no attack passes the edge. Unlike CanWalk this
        /// ignores the ground type; an object blocks only when it has a definition without the
        /// Passthrough flag.
        /// </summary>
        public bool BlockAttack(int x, int y) => !TryGetTile(x, y, out var tile)
            || (tile.ObjectType != 0 && definitions.Get(tile.ObjectType) is { } o && (o.Flags & ObjectFlags.Passthrough) == 0);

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

    /// <summary>The world's own kinds of entity on fresh scene objects.</summary>
    private sealed class Pools(Scene scene) : IEntityPools
    {
        /// <summary>
        /// Makes a new scene object on each call. Kinds other than characters and enemies yield
        /// null.
        /// </summary>
        public Entity? Take(WorldObjectType type) => type switch
        {
            WorldObjectType.Character => scene.CreateObject("character").Add<Character>(),
            WorldObjectType.Enemy => scene.CreateObject("enemy").Add<Enemy>(),
            _ => null,
        };

        /// <summary>
        /// Only hides the object. As Take never hands it out again, the test's reference to the
        /// goblin cannot turn into another entity.
        /// </summary>
        public void Return(WorldObjectType type, Entity entity) => entity.Object.SetActive(false);
    }
}
