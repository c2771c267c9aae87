using System.Net;
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Ixen.Game.Tests.Loopback;
using Ixen.Game.Tests.Records;
using Ixen.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Client;

/// <summary>A client over the loopback server, driven by a synthetic clock with bounded loops.</summary>
internal sealed class ClientHarness : IDisposable
{
    public const string Key = "KEY-0123456789abcdef";
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(5);

    public ClientHarness(Action<ClientOptions>? configure = null, IPAddress? address = null, int? port = null, string? throwIn = null)
    {
        Server = new LoopbackGameServer();
        Plugin.ThrowIn = throwIn;
        configure?.Invoke(Plugin.Options);
        Client = IxenClient.Create(address ?? Server.Address, port ?? Server.Port, Key, Handler, Logger, Plugin);
    }

    public LoopbackGameServer Server { get; }

    public TestPlugin Plugin { get; } = new();

    public GameHandler Handler { get; } = new();

    public RecordingLog Logger { get; } = new();

    public IxenClient Client { get; }

    public uint Time { get; set; } = 100;

    public static IReadOnlyDictionary<byte, int> RecordSizes => new Dictionary<byte, int>
    {
        [Data<ActivateData>.Type] = 4,
        [Data<MoveData>.Type] = 2,
        [Data<HomeStartData>.Type] = 0,
        [Data<Block979Data>.Type] = 979,
        [Data<Block980Data>.Type] = 980,
    };

    public LoopbackConnection Accept() => Server.Accept(s_wait) ?? throw new TimeoutException("The client did not connect");

    /// <summary>Accepts the connection and updates until the client reports connected.</summary>
    public LoopbackConnection Connect()
    {
        LoopbackConnection connection = Accept();
        Assert.True(UpdateUntil(() => Client.Connected), "The client did not reach the connected state");
        return connection;
    }

    /// <summary>Calls Update (advancing the clock by <paramref name="step"/>) until the condition holds; bounded in count and time.</summary>
    public bool UpdateUntil(Func<bool> condition, uint step = 0, int maxUpdates = 400)
    {
        DateTime deadline = DateTime.UtcNow + s_wait;
        for (int i = 0; i < maxUpdates && DateTime.UtcNow < deadline; i++)
        {
            Client.Update(Time);
            if (condition())
            {
                return true;
            }

            Time = unchecked(Time + step);
            Thread.Sleep(5);
        }

        return condition();
    }

    /// <summary>Sends a first batch so that the client has something to acknowledge, and takes its acknowledgement.</summary>
    public void Handshake(LoopbackConnection connection)
    {
        connection.SendFrame(ServerWire.Batch(7, 3, 40, 1000, []));
        Assert.True(UpdateUntil(() => Handler.Calls.Contains("PostReceive")));
        Assert.NotNull(connection.TakeFrame(s_wait));
        Handler.Calls.Clear();
    }

    public void Dispose()
    {
        Client.Disconnect();
        Server.Dispose();
    }
}

internal sealed class TestPlugin : ClientPlugin
{
    public TestPlugin()
    {
        Options.LogLevel = LogLevel.Trace;
        Options.NetworkingOptions.ClientBufferSize = 1000;
    }

    public int ConnectingCalls { get; private set; }

    public int ConnectedCalls { get; private set; }

    public int DisconnectedCalls { get; private set; }

    public int UpdateCalls { get; private set; }

    public Action? OnUpdate { get; set; }

    /// <summary>The name of a hook ("Connecting", "Connected", "Disconnected", "Update") that throws.</summary>
    public string? ThrowIn { get; set; }

    public override void BuildData(DataBuilder builder) => TestRecordChain.Define(builder);

    public override void Connecting()
    {
        ConnectingCalls++;
        ThrowIfAsked(nameof(Connecting));
    }

    public override void Connected()
    {
        ConnectedCalls++;
        ThrowIfAsked(nameof(Connected));
    }

    public override void Disconnected()
    {
        DisconnectedCalls++;
        ThrowIfAsked(nameof(Disconnected));
    }

    public override void Update()
    {
        UpdateCalls++;
        OnUpdate?.Invoke();
        ThrowIfAsked(nameof(Update));
    }

    private void ThrowIfAsked(string hook)
    {
        if (ThrowIn == hook)
        {
            throw new InvalidOperationException(hook + " fault");
        }
    }
}

/// <summary>The game's handler object: notes every call in order.</summary>
internal sealed class GameHandler : IMessageHandler, IDataHandler<ActivateData>, IDataHandler<MoveData>, IDataHandler<HomeStartData>
{
    public List<string> Calls { get; } = [];

    /// <summary>Records without bytes delivered so far; counted, not noted, since a frame may hold thousands.</summary>
    public int HomeStarts { get; private set; }

    public bool AcceptBatches { get; set; } = true;

    /// <summary>The start of a call name ("Entity", "PreHandle", …) that throws after being noted.</summary>
    public string? ThrowIn { get; set; }

    public void HandleEntity(uint entityId)
    {
        Calls.Add("Entity " + entityId);
        if (ThrowIn == "Entity")
        {
            throw new InvalidOperationException("game fault");
        }
    }

    public void HandleRemove(uint entityId) => Calls.Add("Remove " + entityId);

    public void HandleWorld(uint worldId) => Calls.Add("World " + worldId);

    public void PostHandle() => Calls.Add("PostHandle");

    public void PostReceive() => Calls.Add("PostReceive");

    public bool PreHandle(uint clientTime, long serverTime)
    {
        Calls.Add("PreHandle " + clientTime + " " + serverTime);
        return AcceptBatches;
    }

    public void PreReceive() => Calls.Add("PreReceive");

    public void HandleData(ref ActivateData data) => Calls.Add("Activate " + data.EntityId);

    public void HandleData(ref MoveData data) => Calls.Add("Move " + data.Direction);

    public void HandleData(ref HomeStartData data) => HomeStarts++;
}
