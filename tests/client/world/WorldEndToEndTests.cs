using Ixen.Game.Shared;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Fixtures;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Testing.Game;

namespace Quarn.Client.WorldView;

/// <summary>
/// The world against the local game server over 127.0.0.1: the game service connects with its key, the world
/// enters the map, sends the start on the second frame and shows the player's character and the enemies around it
/// as pooled entities. Every wait is bounded by a number of steps.
/// </summary>
public sealed class WorldEndToEndTests : IDisposable
{
    private const ushort Goblin = 200;

    private readonly Engine.Runtime? _previous = ClientServices.Runtime;
    private readonly WorldFixture _f = new();
    private readonly GameServer _server;
    private readonly QuarnGameService _service;

    public WorldEndToEndTests()
    {
        var content = Content();
        foreach (var definition in content.Definitions.All)
        {
            _f.Definitions.Add(definition);
        }
        // Pushes go to the server, not to the recorder.
        _f.Services.Outgoing = null;
        OwnContext.Get().Runtime = _f.Runtime;
        (_server, string key) = LocalGame.Start(content);
        OwnContext.Get().Session.ConnectionResponse = new CreateConnectionResponse { Ip = "127.0.0.1", Port = _server.Port, Key = key };
        _service = _f.Runtime.Scene.CreateObject("game service").Add(new QuarnGameService { World = _f.World });
    }

    public void Dispose()
    {
        _service.Client?.Disconnect();
        _server.Dispose();
        OwnContext.Get().Session.ConnectionResponse = null;
        OwnContext.Get().Runtime = _previous;
        _f.Dispose();
    }

    [Fact]
    public void The_client_connects_enters_and_shows_its_character_and_the_enemies_as_entities()
    {
        var world = _f.World;
        Assert.True(Pump(() => _service.Client?.Connected == true), "the client never connected");
        Assert.True(Pump(() => !world.LifeSystem.Loading), "the world never finished loading");
        Assert.True(Pump(() => world.GetControlledEntity() != null), "the character never came under control");
        Assert.True(Pump(() => world.Entities.Values.Count(e => e.Definition?.Type == Goblin) == 3), "the enemies never appeared");

        var player = world.GetControlledEntity()!;
        Assert.Equal(world.Simulation.ControlledId, player.EntityId);
        Assert.Equal(LocalGame.Knight, player.Definition!.Type);
        Assert.True(player.Controlled);
        Assert.InRange((player.Position - new Vec2(10.5f, 10.5f)).Magnitude, 0, 2);
        foreach (var goblin in world.Entities.Values.Where(e => e.Definition?.Type == Goblin))
        {
            Assert.True(goblin.InWorld);
            // Out of the goblins' sight of the player, they only wander within three tiles of where they spawned,
            // however many server steps the connection took.
            Assert.InRange(goblin.Position.X, 20, 28.5f);
            Assert.InRange(goblin.Position.Y, 6, 15);
        }
        // Every shown entity came from the pools and stands for a state of the simulation.
        Assert.Equal(world.Entities.Count, _f.Pools.Created);
        Assert.All(world.Entities, pair => Assert.Equal(pair.Key, pair.Value.EntityId));
    }

    /// <summary>One engine frame of 50 ms (one network step) and one server step until <paramref name="done"/> holds.</summary>
    private bool Pump(Func<bool> done) => LocalGame.Pump(() =>
    {
        _f.Frame(0.05f);
        _server.Step();
    }, done);

    private static GameContent Content() => LocalGame.Content(
        ["""{"class": "enemy", "Type": 200, "Name": "Goblin", "Exp": 300, "Stats": {"MaxHealth": 100, "Defense": 0, "Speed": 0}}"""],
        // Beyond the server's sight range (9 tiles) of the spawn, even after wandering: the goblins never come for the player.
        static map => map.AddSpawnZone(new CoordSpawnZone(new Int2(23, 9), new SpawnZone(new Int2(3, 3), [Goblin], 60_000, 60_000, 3, SpawnZoneFlags.None))));
}
