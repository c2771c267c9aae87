using System.Net;
using System.Text;
using Ixen.Game.Shared;
using Ixen.Game.Shared.Messaging;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ixen.Game.Client;

/// <summary>
/// The game's connection to a game server. <see cref="Create"/> registers the record types and starts
/// connecting; the game then calls <see cref="Update"/> once per fixed step with its clock, queues records
/// with <see cref="Push{T}"/> and ends the connection with <see cref="Disconnect"/>. All calls come from
/// one thread; the socket's worker threads meet it only in the socket's queues and the array cache.
/// </summary>
public sealed partial class IxenClient : IDisposable
{
    private readonly ClientPlugin _plugin;
    private readonly MessageHandler _messageHandler;
    private readonly ILogger _logger;
    private readonly int _sendBufferSize;
    private readonly int _receiveBufferSize;
    private readonly int _receiveMaxQueueSize;
    private readonly uint _transferDelay;
    private readonly int _maxRecordsPerFrame;
    private readonly int _receiveTimeoutMs;
    private readonly TimeProvider _clock;
    private readonly List<ByteBuffer> _receiveList = new(100);
    private readonly byte[] _writeBuffer;
    private readonly ArrayCache<byte> _bufferCache = new(10, 100, 2);
    private readonly EntityData _dataToSend;
    private ConnectionSocket? _socket;

    /// <summary>Frames the socket holds for the next update; for tests.</summary>
    internal int QueuedFrameCount => _socket?.QueuedFrameCount ?? 0;

    /// <summary>True while the socket has part of a frame; for tests.</summary>
    internal bool HasPartialFrame => _socket?.PartialFrameSinceUtc is not null;
    private ConnectionState _state = ConnectionState.None;
    private bool _sendRequired;
    private ulong _lastReceivedBatchKey;
    private long _eventTime = 1;
    private TransferMessage? _transfer;
    private uint _transferTime;

    /// <summary>Builds a client without registering record types or connecting; <see cref="Create"/> is the way to a working client.</summary>
    public IxenClient(ClientPlugin plugin, ClientOptions options, IMessageHandler? messageHandler, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        ArgumentNullException.ThrowIfNull(options);
        _plugin = plugin;
        _logger = logger ?? NullLogger.Instance;
        _messageHandler = new MessageHandler(_logger);
        _messageHandler.SetImplementation(messageHandler);
        NetworkingOptions networking = options.NetworkingOptions;
        _sendBufferSize = networking.ClientBufferSize;
        _writeBuffer = new byte[_sendBufferSize];
        _receiveBufferSize = networking.ServerBufferSize;
        _receiveMaxQueueSize = networking.MaxReceiveQueueSize;
        _maxRecordsPerFrame = networking.MaxRecordsPerFrame;
        _receiveTimeoutMs = networking.ReceiveTimeoutMs;
        _clock = networking.Clock;
        _transferDelay = options.TransferDelayMs;
        _dataToSend = new EntityData(100, _bufferCache);
    }

    /// <summary>Where the client's connection stands: not started, connecting, connected or ended.</summary>
    public enum ConnectionState
    {
        None = 0,
        Connecting = 1,
        Connected = 2,
        Disconnected = 3,
    }

    public bool Connected => _state == ConnectionState.Connected;

    public ConnectionState State => _state;

    /// <summary>The latency the server reports in each batch header; 65535 until the first one.</summary>
    public ushort Latency { get; private set; } = ushort.MaxValue;

    public IPEndPoint? RemoteEndPoint => _socket?.RemoteEndPoint;

    public static IxenClient Create(IPAddress address, int port, string key, IMessageHandler? messageHandler, ILogger loggingProvider, ClientPlugin plugin)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(loggingProvider);
        ArgumentNullException.ThrowIfNull(plugin);

        ClientOptions options = plugin.Options;
        // The options' level is the kit's own threshold, applied before the host's logger sees anything.
        LevelLogger logger = new(loggingProvider, options.LogLevel);
        DataBuilder builder = new();
        plugin.BuildData(builder);
        DataDefinition[] definitions = builder.Build();
        DataBuilder.VerifyTypeIds(definitions);
        SharedDomain.Setup(options.InternalOptions, definitions);

        IxenClient client = new(plugin, options, messageHandler, logger);
        client.Start(address, port, key);
        return client;
    }

    public void Update(uint time)
    {
        UpdateState();
        if (_state == ConnectionState.Disconnected)
        {
            return;
        }

        ReceiveData(time);
        ProcessTransfer(time);
        UpdatePlugin();
        SendData(time);
    }

    public void Disconnect() => SetDisconnected();

    /// <summary>Disconnects and releases the connection's socket.</summary>
    public void Dispose()
    {
        ConnectionSocket? socket = _socket;
        SetDisconnected();
        socket?.Dispose();
    }

    private void Start(IPAddress address, int port, string key)
    {
        _socket = new ConnectionSocket(_receiveBufferSize, _receiveMaxQueueSize, _bufferCache, _bufferCache) { Clock = _clock, Logger = _logger };
        _socket.Connect(address, port, key);
    }

    private void UpdateState()
    {
        if (_socket is null || _socket.Connecting)
        {
            SetConnecting();
        }
        else if (_socket.Connected)
        {
            SetConnected();
        }
        else
        {
            SetDisconnected();
        }
    }

    private void SetConnecting()
    {
        if (_state == ConnectionState.Connecting)
        {
            return;
        }

        _state = ConnectionState.Connecting;
        try
        {
            _plugin.Connecting();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", "Connecting");
        }
    }

    private void SetConnected()
    {
        if (_state == ConnectionState.Connected)
        {
            return;
        }

        _state = ConnectionState.Connected;
        _dataToSend.Clear();
        _eventTime = 1;
        try
        {
            _plugin.Connected();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", "Connected");
        }
    }

    private void SetDisconnected()
    {
        if (_state == ConnectionState.Disconnected)
        {
            return;
        }

        _state = ConnectionState.Disconnected;
        try
        {
            _plugin.Disconnected();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", "Disconnected");
        }

        _socket?.Disconnect();
    }

    private void ForciblyDisconnect(string reason)
    {
        if (_state == ConnectionState.Disconnected)
        {
            return;
        }

        _logger.LogDebug("Forcibly disconnected from server: {Reason}", reason);
        SetDisconnected();
    }

    private unsafe void ProcessTransfer(uint time)
    {
        if (_transfer is not TransferMessage transfer)
        {
            return;
        }

        // An address of another size cannot be built; end the connection rather than throw out of Update.
        if (transfer.IpSize != 4 && transfer.IpSize != 16)
        {
            _transfer = null;
            _logger.LogError("Transfer received with an invalid address size {Size}", transfer.IpSize);
            ForciblyDisconnect("Transfer received with an invalid address size");
            return;
        }

        if (_socket is not null)
        {
            _socket.Disconnect();
            _socket = null;
            _transferTime = unchecked(time + _transferDelay);
            return;
        }

        if (time < _transferTime)
        {
            return;
        }

        _transfer = null;
        string key = Encoding.ASCII.GetString(new ReadOnlySpan<byte>(transfer.Key, TransferMessage.KeyLength));
        IPAddress address = new(new ReadOnlySpan<byte>(transfer.Ip, transfer.IpSize));
        Start(address, transfer.Port, key);
    }

    private void UpdatePlugin()
    {
        try
        {
            _plugin.Update();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during: {Operation}", "Update");
        }
    }
}
