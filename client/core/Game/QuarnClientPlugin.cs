using Quarn.Engine.Platform;
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Model.Data;

namespace Quarn.Client.Core.Game;

/// <summary>The game's side of the kit's client: its options, its records, and what a change of connection state does.</summary>
public sealed class QuarnClientPlugin : ClientPlugin
{
    private readonly IGameWorld _world;
    private readonly QuarnGameService _gameService;

    public QuarnClientPlugin(IGameWorld world, QuarnGameService gameService)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gameService);
        _world = world;
        _gameService = gameService;
        Options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Trace;
        Options.NetworkingOptions.ClientBufferSize = 1000;
        Options.NetworkingOptions.MaxReceiveQueueSize = 3_000_000;
        Options.NetworkingOptions.ReceiveTimeoutMs = 20_000;
        Options.NetworkingOptions.ServerBufferSize = 100_000_000;
    }

    public override void BuildData(DataBuilder builder) => builder.BuildQuarnData();

    public override void Connected() => ClientServices.Log.Info("Connected to remote host");

    public override void Connecting()
    {
        ClientServices.Log.Info("Connecting..");
        _world.Connecting();
    }

    public override void Disconnected()
    {
        ClientServices.Log.Info("Disconnected from remote host");
        if (_gameService.ManuallyDisconnected)
        {
            return;
        }
        // With a dead character the death screen leads on; a leave the player asked for goes to the menus; any
        // other end is a lost connection, which the road into the world tries to mend.
        if (_world.GetControlledEntity() is not { Dead: true })
        {
            if (!_world.Disconnecting)
            {
                ClientContext.Current.Session.Reconnecting = true;
            }
            _world.Disconnect();
        }
    }

    public override void Update() => _world.NetworkLateUpdate();
}
