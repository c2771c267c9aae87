using Ixen.Game.Client;
using Ixen.Game.Shared;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Testing;
using Quarn.Testing.Game;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Core.Game;

/// <summary>
/// The road from play to a running game and back, over 127.0.0.1: the web service's connection record points at
/// the local game server, the game scene's service connects with its key, and the server's records come back
/// through the handler. Every wait is bounded by a number of steps.
/// </summary>
public sealed class GameConnectionEndToEndTests : CoreTestBase, IAsyncLifetime
{
    private readonly HeadlessRuntime _engine = new();
    private readonly GameContent _content = LocalGame.Content();
    private readonly RecordingWorld _world;
    private PlayWebService _web = null!;
    private GameServer? _server;
    private QuarnGameService? _service;
    private bool _started;

    public GameConnectionEndToEndTests()
    {
        _world = new RecordingWorld(_content.Definitions);
        Session.ResetRegions();
        ClientContext.Current.Session.ConnectionResponse = null;
        ClientContext.Current.Session.DisconnectReason = null;
        ClientContext.Current.Session.Account = new Api.Model.Account.GetAccountResponse { Rank = RankType.Player };
        ClientContext.Current.Pinger = IcmpPinger.Instance;
        ClientContext.Current.FrontEnd = null!;
        ClientContext.Current.Runtime = _engine.Runtime;
        var scenes = _engine.Runtime.Scenes;
        scenes.Register(SceneNav.MenuScene, static _ => { });
        scenes.Register(SceneNav.GameScene, scene =>
        {
            _service = scene.CreateObject("game service").Add(new QuarnGameService { World = _world });
        });
        // The world pushes the start record once it knows its map, as the game's world does.
        _world.OnLateUpdate = () =>
        {
            if (!_started && _world.Calls.Contains("world-data MapInfoData"))
            {
                _started = true;
                _world.GameService!.Push(new StartData());
            }
        };
    }

    public async Task InitializeAsync()
    {
        _web = await PlayWebService.StartAsync();
        Context.WebService.Url = _web.BaseUrl;
        _web.Regions = new() { Regions = [new GetRegionResponse { Id = 1, Group = "local", PingIp = "127.0.0.1", LobbyMax = 50 }] };
    }

    public async Task DisposeAsync()
    {
        _service?.Client?.Disconnect();
        _server?.Dispose();
        await _web.DisposeAsync();
        Session.ResetRegions();
        ClientContext.Current.Session.ConnectionResponse = null;
        ClientContext.Current.Runtime = null;
        _engine.Dispose();
    }

    [Fact]
    public async Task A_player_enters_the_world_moves_chats_and_goes_back_to_the_menu_when_the_connection_is_lost()
    {
        StartServer(maxPlayers: 10);
        await PlayAsync();

        Assert.True(Pump(() => _service?.Client?.Connected == true), "the client never connected");
        Assert.True(Pump(() => _world.Simulation.ControlledId != 0), "the character never came under control");
        uint controlled = _world.Simulation.ControlledId;
        Assert.Contains("world-data MapInfoData", _world.Calls);
        Assert.Contains("entity " + controlled, _world.Calls);
        Assert.True(_world.Positions.TryGetValue(controlled, out Vec2 start), "no position for the controlled character");
        Assert.True(_world.Clears >= 1);
        Assert.True(_service!.Latency >= 0);

        // Walk: the server moves the character by the client's input and reports where it went.
        _world.OnLateUpdate += () => _service.Push(new MoveData(0, 7));
        Assert.True(Pump(() => (_world.Positions[controlled] - start).SqrMagnitude > 1), "the character never moved");

        _service.PushChat("hello there");
        Assert.True(Pump(() => _world.Calls.Contains("world-data Chat16Data") && _world.Calls.Contains("world-data ChatOwnerData")), "the chat line never came back");

        // The server goes away: a lost connection with a living character goes back to the menu, and no reason is stored.
        _server!.Dispose();
        _server = null;
        Assert.True(Pump(() => _engine.Runtime.Scene.Name == SceneNav.MenuScene), "the game did not go back to the menu");
        Assert.Equal(1, _world.Disconnects);
        Assert.False(_service.ManuallyDisconnected);
        Assert.Null(Session.DisconnectReason);
        Assert.Equal(IxenClient.ConnectionState.Disconnected, _service.Client!.State);
    }

    [Fact]
    public async Task A_server_that_is_full_sends_its_reason_and_the_client_goes_to_the_menu_on_its_own()
    {
        StartServer(maxPlayers: 0);
        await PlayAsync();

        Assert.True(Pump(() => _engine.Runtime.Scene.Name == SceneNav.MenuScene && _service != null), "the game did not go back to the menu");
        Assert.Equal(DisconnectReason.WorldFull, Session.DisconnectReason);
        Assert.True(_service!.ManuallyDisconnected);
        Assert.Equal(0, _world.Disconnects);
    }

    private void StartServer(int maxPlayers)
    {
        (_server, string key) = LocalGame.Start(_content, maxPlayers);
        _web.Connection = new() { Ip = "127.0.0.1", Port = _server.Port, Key = key };
    }

    private async Task PlayAsync()
    {
        var response = await Session.PlayAsync(new GetCharacterSlotResponse { Id = 3 });
        Assert.True(response.Successful);
        Assert.Equal(SceneNav.GameScene, _engine.Runtime.Scenes.Pending);
    }

    /// <summary>Steps the client (one 50 ms step a frame) and the server until <paramref name="done"/> holds.</summary>
    private bool Pump(Func<bool> done) => LocalGame.Pump(() =>
    {
        _engine.Frame(Engine.Timing.FrameTime.FixedDeltaSeconds);
        _server?.Step();
    }, done);
}
