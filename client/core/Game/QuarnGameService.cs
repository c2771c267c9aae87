using System.Net;
using Ixen.Engine;
using Ixen.Game.Client;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Game;

/// <summary>
/// The game scene's connection to the game server. It makes the kit's client from the connection record that the
/// web service handed out, steps the world and the client on each 50 ms fixed step, writes the kit's log each
/// frame, and is the one way out for the player's records. Everything runs on the engine's main thread.
/// </summary>
public sealed class QuarnGameService : Behavior
{
    /// <summary>What the client's latency figure includes beyond the network: the server's own step.</summary>
    public const int ServerLatencyAllowance = 40;

    /// <summary>The longest chat text sent; longer ones are cut.</summary>
    public const int MaxChatLength = 128;

    /// <summary>Most steps one frame runs beyond the engine's own to bring the game clock back to the time that passed.</summary>
    public const int MaxCatchUpSteps = 10;

    private const double StepSeconds = 0.05;

    private IGameWorld _world = new HeadlessWorld();
    private double _clockStart = double.NaN;
    private long _steps;

    public QuarnGameService()
    {
        Logger = new IxenEngineLogger(ContextLogger.Instance);
    }

    /// <summary>True on the thread that made the last service; false before any service was made.</summary>
    public static bool OnMainThread => ClientContext.Current.Layers.Get<ServiceThread>().Id is var id && id >= 0 && Environment.CurrentManagedThreadId == id;

    /// <summary>The world of the game scene, wired in the scene; a headless world until then.</summary>
    public IGameWorld World
    {
        get => _world;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _world = value;
        }
    }

    /// <summary>The kit's logger into the client's log.</summary>
    public IxenEngineLogger Logger { get; }

    public IxenClient? Client { get; set; }

    /// <summary>True once this side ended the connection; the plug-in then does not treat the close as lost.</summary>
    public bool ManuallyDisconnected { get; set; }

    /// <summary>The measured latency in milliseconds: −1 without a client, else the kit's figure less the server's step, never below 0.</summary>
    public int Latency => Client is { } client ? ToLatency(client.Latency) : -1;

    /// <summary>Runs where the engine creates the service; also called directly by hosts without a scene.</summary>
    public void Begin()
    {
        MarkMainThread();
        _world.GameService ??= this;
        if (Session.ConnectionResponse != null)
        {
            Connect();
        }
        else
        {
            SceneNav.GotoMenu();
        }
    }

    /// <summary>Makes the client for the session's connection record and starts connecting. An address that does not parse makes no client.</summary>
    public void Connect()
    {
        var connection = Session.ConnectionResponse ?? throw new InvalidOperationException("the session holds no game connection");
        var plugin = new QuarnClientPlugin(_world, this);
        var handler = new QuarnClientMessageHandler(_world);
        if (!IPAddress.TryParse(connection.Ip, out IPAddress? address))
        {
            ClientServices.Log.Error("The game server's address could not be read; no connection was made.");
            return;
        }
        Client = IxenClient.Create(address, connection.Port, connection.Key ?? "", handler, Logger, plugin);
    }

    /// <summary>Ends the connection from this side; the plug-in then leaves the scene to whoever asked.</summary>
    public void Disconnect()
    {
        ManuallyDisconnected = true;
        Client?.Disconnect();
    }

    /// <summary>One 50 ms step: the world's clock, the world's simulation, then the client's receive, update and send.</summary>
    public void Step()
    {
        _steps++;
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        Client?.Update(_world.NetworkTime);
    }

    /// <summary>Sends a chat text as the smallest chat record that holds it; a text over 128 units is cut to 128.</summary>
    public void PushChat(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReadOnlySpan<char> units = text;
        switch (units.Length)
        {
            case <= 8:
                Push(new Chat8Data(ChatType.WorldChat, units));
                break;
            case <= 16:
                Push(new Chat16Data(ChatType.WorldChat, units));
                break;
            case <= 32:
                Push(new Chat32Data(ChatType.WorldChat, units));
                break;
            case <= 64:
                Push(new Chat64Data(ChatType.WorldChat, units));
                break;
            default:
                Push(new Chat128Data(ChatType.WorldChat, CutChat(units)));
                break;
        }
    }

    /// <summary>At most 128 units, and never half of a surrogate pair at the cut.</summary>
    internal static ReadOnlySpan<char> CutChat(ReadOnlySpan<char> units)
    {
        if (units.Length <= MaxChatLength)
        {
            return units;
        }
        int length = char.IsHighSurrogate(units[MaxChatLength - 1]) ? MaxChatLength - 1 : MaxChatLength;
        return units[..length];
    }

    /// <summary>Hands the record to the client. Requires a client.</summary>
    public void Push<T>(T data)
        where T : unmanaged
    {
        if (PushSink is { } sink)
        {
            sink.Push(data);
            return;
        }
        var client = Client ?? throw new InvalidOperationException("the game service has no client to push to");
        client.Push(data);
    }

    /// <summary>Takes the pushed records instead of the client; for tests that look at what would be sent.</summary>
    internal IRecordSink? PushSink { get; set; }

    /// <summary>The latency shown for the kit's figure: less the server's step, never below 0.</summary>
    internal static int ToLatency(ushort clientLatency) => Math.Max(0, clientLatency - ServerLatencyAllowance);

    protected override void OnCreated() => MarkMainThread();

    private static void MarkMainThread() => ClientContext.Current.Layers.Get<ServiceThread>().Id = Environment.CurrentManagedThreadId;

    // The thread that made this client's last game service.
    private sealed class ServiceThread
    {
        public int Id { get; set; } = -1;
    }

    protected override void OnStart() => Begin();

    protected override void OnFixedStep() => Step();

    protected override void OnUpdate()
    {
        Logger.Update();
        CatchUp(Runtime.Time.RealTime);
    }

    /// <summary>
    /// The engine counts a long gap between frames (a stalled or loaded machine) as a quarter second and drops the
    /// rest, but the game server's clock went on: the steps the world is short of the time that passed since the
    /// first run now, at most <see cref="MaxCatchUpSteps"/> a frame, so attacks, moves and hits stay in step with
    /// the server however slow the frames. Returns how many ran.
    /// </summary>
    internal int CatchUp(double realTime)
    {
        if (double.IsNaN(_clockStart))
        {
            _clockStart = realTime - (_steps * StepSeconds);
            return 0;
        }
        long due = (long)((realTime - _clockStart) / StepSeconds);
        int ran = 0;
        // One step of slack: the engine's own accumulator holds up to a step between frames.
        while (_steps < due - 1 && ran < MaxCatchUpSteps)
        {
            Step();
            ran++;
        }
        return ran;
    }

    protected override void OnQuit() => Client?.Disconnect();

    protected override void OnDestroyed() => Client?.Disconnect();
}

/// <summary>Somewhere pushed records go.</summary>
internal interface IRecordSink
{
    void Push<T>(T data)
        where T : unmanaged;
}
