using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ixen.Game.Shared;

/// <summary>
/// One TCP connection to a game server. Sends the connection key first, cuts the incoming stream into
/// length-prefixed frames and queues their payloads, and sends queued frames one operation at a time.
/// Connect, receive and send complete on worker threads; nothing here throws to the caller.
/// </summary>
public sealed class ConnectionSocket : IDisposable
{
    public const int KeyLength = 20;
    private const int SizeLength = 4;

    private readonly Socket _socket;
    private readonly int _maxReceiveSize;
    private readonly int _maxReceiveQueueSize;
    private readonly byte[] _sizeBuffer = new byte[SizeLength];
    private readonly SocketAsyncEventArgs _receiveArgs = new();
    private readonly ArrayCache<byte> _receiveCache;
    private readonly Lock _receiveLock = new();
    private readonly Queue<ByteBuffer> _receiveQueue = new();
    private readonly SocketAsyncEventArgs _sendArgs = new();
    private readonly ArrayCache<byte> _sendCache;
    private readonly Lock _sendLock = new();
    private readonly Queue<ByteBuffer> _sendQueue = new();

    // Made once: posting a delegate with its state would allocate a work item at every send.
    private readonly SendWork _sendWork;
    private int _received;
    private int _receivedSize = -1;
    private int _receiveQueueSize;
    private bool _sending;
    private byte[] _key = [];
    private int _closed;
    private volatile bool _connecting;
    private long _lastReceiveTicks;
    private long _lastSendTicks;
    private long _partialFrameTicks;
    private volatile string? _receiveFault;

    /// <summary>Frames received and not yet taken; for tests that must know a peer's frames have all arrived.</summary>
    internal int QueuedFrameCount
    {
        get
        {
            lock (_receiveLock)
            {
                return _receiveQueue.Count;
            }
        }
    }

    public ConnectionSocket(int maxReceiveSize, int maxReceiveQueueSize, ArrayCache<byte> receiveCache, ArrayCache<byte> sendCache)
        : this(null, maxReceiveSize, maxReceiveQueueSize, receiveCache, sendCache)
    {
    }

    public ConnectionSocket(Socket? socket, int maxReceiveSize, int maxReceiveQueueSize, ArrayCache<byte> receiveCache, ArrayCache<byte> sendCache)
    {
        ArgumentNullException.ThrowIfNull(receiveCache);
        ArgumentNullException.ThrowIfNull(sendCache);
        if (socket is null)
        {
            socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
        }

        _socket = socket;
        _socket.NoDelay = true;
        RemoteEndPoint = _socket.RemoteEndPoint as IPEndPoint;
        _maxReceiveSize = maxReceiveSize;
        _maxReceiveQueueSize = maxReceiveQueueSize;
        _receiveCache = receiveCache;
        _sendCache = sendCache;
        _sendWork = new SendWork(this);
        _receiveArgs.Completed += (_, args) => ProcessReceived(args);
        _sendArgs.Completed += (_, args) => ProcessSent(args);
        LastReceiveUtc = DateTime.UtcNow;
        LastSendUtc = DateTime.UtcNow;
    }

    public bool Connecting
    {
        get => _connecting;
        set => _connecting = value;
    }

    /// <summary>True from the moment the connection is made until it is closed or a send or receive fails.</summary>
    public bool Connected => _socket.Connected && Volatile.Read(ref _closed) == 0;

    public DateTime LastReceiveUtc
    {
        get => new(Interlocked.Read(ref _lastReceiveTicks), DateTimeKind.Utc);
        set => Interlocked.Exchange(ref _lastReceiveTicks, value.Ticks);
    }

    public DateTime LastSendUtc
    {
        get => new(Interlocked.Read(ref _lastSendTicks), DateTimeKind.Utc);
        set => Interlocked.Exchange(ref _lastSendTicks, value.Ticks);
    }

    public IPEndPoint? RemoteEndPoint { get; set; }

    /// <summary>When the first byte of the frame now being received arrived; none between frames.</summary>
    public DateTime? PartialFrameSinceUtc
    {
        get
        {
            long ticks = Interlocked.Read(ref _partialFrameTicks);
            return ticks == 0 ? null : new DateTime(ticks, DateTimeKind.Utc);
        }
    }

    /// <summary>
    /// Why receiving stopped on a broken rule of the stream (a bad length, a frame or queue over its limit); null
    /// while it has not, and when the peer closed or the connection failed.
    /// </summary>
    public string? ReceiveFault => _receiveFault;

    /// <summary>
    /// When set, a broken rule of the incoming stream stops receiving but leaves the connection open for sending,
    /// so that the owner can say why before it closes; otherwise the connection closes at once.
    /// </summary>
    public bool KeepOpenOnReceiveFault { get; init; }

    /// <summary>The clock that stamps <see cref="PartialFrameSinceUtc"/>.</summary>
    internal TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the socket's faults are written; read on worker threads.</summary>
    public ILogger Logger { get; init; } = NullLogger.Instance;

    public bool SizeReceived => _receivedSize >= 0;

    public int SizeToReceive => _receivedSize < 0 ? SizeLength : _receivedSize;

    /// <summary>Starts connecting and returns at once; a second call while connecting is ignored.</summary>
    public void Connect(IPAddress address, int port, string key)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(key);
        if (Connecting)
        {
            return;
        }

        Connecting = true;
        _key = Encoding.ASCII.GetBytes(key);
        RemoteEndPoint = new IPEndPoint(address, port);
        SocketAsyncEventArgs connectArgs = new() { RemoteEndPoint = RemoteEndPoint };
        connectArgs.Completed += (_, args) => ProcessConnect(args);
        bool pending;
        try
        {
            pending = _socket.ConnectAsync(connectArgs);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or NotSupportedException)
        {
            Logger.LogError(e, "Failed to connect to remote host: {Error}", e.GetType().Name);
            Connecting = false;
            return;
        }

        if (!pending)
        {
            ProcessConnect(connectArgs);
        }
    }

    /// <summary>Moves every queued payload, oldest first, to the end of <paramref name="bufferList"/>.</summary>
    public void Receive(List<ByteBuffer> bufferList)
    {
        ArgumentNullException.ThrowIfNull(bufferList);
        lock (_receiveLock)
        {
            while (_receiveQueue.Count > 0)
            {
                ByteBuffer buffer = _receiveQueue.Dequeue();
                _receiveQueueSize -= buffer.Count;
                bufferList.Add(buffer);
            }
        }
    }

    /// <summary>Queues a complete frame; the array belongs to the socket from here on.</summary>
    public void Send(ByteBuffer buffer)
    {
        bool startWorker = false;
        lock (_sendLock)
        {
            LastSendUtc = DateTime.UtcNow;
            _sendQueue.Enqueue(buffer);
            if (!_sending)
            {
                _sending = true;
                startWorker = true;
            }
        }

        if (startWorker && !ThreadPool.UnsafeQueueUserWorkItem(_sendWork, preferLocal: false))
        {
            Logger.LogError("Failed to enqueue send work");
        }
    }

    /// <summary>
    /// Closes the connection and releases the receive and send arguments; an operation still in flight
    /// releases them when it completes.
    /// </summary>
    public void Dispose()
    {
        Disconnect();
        _receiveArgs.Dispose();
        _sendArgs.Dispose();
    }

    /// <summary>Closes the connection; safe to call any number of times from any thread.</summary>
    public void Disconnect()
    {
        if (Interlocked.CompareExchange(ref _closed, 1, 0) != 0)
        {
            return;
        }

        try
        {
            // A socket that never connected has nothing to shut down; closing it must not log an error.
            if (_socket.Connected)
            {
                _socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception e) when (e is SocketException { SocketErrorCode: SocketError.NotConnected } or ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            Logger.LogError(e, "An error occurred during {Operation}", nameof(Disconnect));
        }
        finally
        {
            _socket.Close();
        }
    }

    /// <summary>
    /// Starts receiving frames. A connect through <see cref="Connect"/> starts it once connected; a socket
    /// made from an already connected socket starts it with this call.
    /// </summary>
    public void StartReceive()
    {
        if (Volatile.Read(ref _closed) != 0)
        {
            return;
        }

        try
        {
            _receiveArgs.SetBuffer(_sizeBuffer, 0, SizeLength);
            if (!_socket.ReceiveAsync(_receiveArgs)
                && !ThreadPool.UnsafeQueueUserWorkItem(static state => ((ConnectionSocket)state!).ProcessReceived(((ConnectionSocket)state!)._receiveArgs), this))
            {
                Logger.LogError("Failed to enqueue receive work");
            }
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            Logger.LogError(e, "An error occurred during StartReceive");
            Disconnect();
        }
    }

    private void ProcessConnect(SocketAsyncEventArgs args)
    {
        try
        {
            if (args.SocketError != SocketError.Success)
            {
                Logger.LogError("Failed to connect to remote host: {Error}", args.SocketError.ToString());
                return;
            }

            LastReceiveUtc = DateTime.UtcNow;
            LastSendUtc = DateTime.UtcNow;
            Send(new ByteBuffer(_key, _key.Length));
            StartReceive();
        }
        finally
        {
            args.Dispose();
            Connecting = false;
        }
    }

    private void ProcessReceived(SocketAsyncEventArgs args)
    {
        try
        {
            while (true)
            {
                if (args.SocketError != SocketError.Success)
                {
                    return;
                }

                if (args.BytesTransferred == 0)
                {
                    Disconnect();
                    return;
                }

                if (Interlocked.Read(ref _partialFrameTicks) == 0)
                {
                    Interlocked.Exchange(ref _partialFrameTicks, Clock.GetUtcNow().UtcTicks);
                }

                _received += args.BytesTransferred;
                if (_received >= SizeToReceive)
                {
                    if (_receivedSize < 0)
                    {
                        if (!BeginPayload())
                        {
                            return;
                        }
                    }
                    else if (!QueuePayload(args.Buffer!))
                    {
                        return;
                    }

                    _received = 0;
                }

                args.SetBuffer(_received, SizeToReceive - _received);
                if (Volatile.Read(ref _closed) != 0 || _socket.ReceiveAsync(args))
                {
                    return;
                }
            }
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            Logger.LogError(e, "An unexpected receive error occurred");
            Disconnect();
        }
    }

    // The length is checked against the frame limit before a buffer is taken for it, so that a hostile
    // prefix cannot allocate a huge array. The queue limit is checked when the payload is complete: the
    // caller may take queued payloads meanwhile.
    private bool BeginPayload()
    {
        int size = BinaryPrimitives.ReadInt32LittleEndian(_sizeBuffer);
        if (size == 0)
        {
            Logger.LogTrace("Connection disconnected, received 0 size batch");
            Fault("an empty frame");
            return false;
        }

        if (size < 0)
        {
            Logger.LogTrace("Connection disconnected, received negative size batch {Size}", size);
            Fault("a negative frame length");
            return false;
        }

        if (size > _maxReceiveSize)
        {
            Logger.LogTrace("Connection disconnected, received buffer larger than max receive size {Size}", size);
            Fault("a frame over the size limit");
            return false;
        }

        _receivedSize = size;
        _receiveArgs.SetBuffer(_receiveCache.Get(size), 0, size);
        return true;
    }

    // Receiving ends here either way: nothing re-arms the receive after a fault.
    private void Fault(string why)
    {
        _receiveFault = why;
        if (!KeepOpenOnReceiveFault)
        {
            Disconnect();
        }
    }

    private bool QueuePayload(byte[] payload)
    {
        lock (_receiveLock)
        {
            LastReceiveUtc = DateTime.UtcNow;
            if ((long)_receiveQueueSize + _received > _maxReceiveQueueSize)
            {
                Logger.LogTrace("Connection disconnected, receive buffer queue size exceeded");
                Fault("more than the receive queue holds");
                return false;
            }

            _receiveQueueSize += _received;
            _receiveQueue.Enqueue(new ByteBuffer(payload, _received));
        }

        Interlocked.Exchange(ref _partialFrameTicks, 0);

        _receiveArgs.SetBuffer(_sizeBuffer, 0, SizeLength);
        _receivedSize = -1;
        return true;
    }

    private void SendNext()
    {
        try
        {
            while (true)
            {
                if (_sendArgs.SocketError != SocketError.Success)
                {
                    return;
                }

                ByteBuffer buffer;
                lock (_sendLock)
                {
                    if (_sendQueue.Count == 0)
                    {
                        _sending = false;
                        return;
                    }

                    buffer = _sendQueue.Dequeue();
                }

                try
                {
                    _sendArgs.SetBuffer(buffer.Data, 0, buffer.Count);
                    if (_socket.SendAsync(_sendArgs))
                    {
                        return;
                    }

                    ReturnSent(buffer.Data);
                }
                catch (ObjectDisposedException)
                {
                }
                catch (Exception e) when (e is SocketException or InvalidOperationException)
                {
                    Logger.LogError(e, "An error occurred during SendNext");
                    Disconnect();
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e, "An unexpected send error occurred");
            Disconnect();
        }
    }

    private void ProcessSent(SocketAsyncEventArgs args)
    {
        ReturnSent(args.Buffer!);
        SendNext();
    }

    // The key's array is the socket's own and never enters the cache.
    private void ReturnSent(byte[] data)
    {
        if (!ReferenceEquals(data, _key))
        {
            _sendCache.Return(data);
        }
    }

    private sealed class SendWork(ConnectionSocket socket) : IThreadPoolWorkItem
    {
        public void Execute() => socket.SendNext();
    }
}
