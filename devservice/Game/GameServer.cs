using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// The local game server: listens on 127.0.0.1, takes each connection's one-time key, and runs its worlds on the
/// 50 ms step, reading client batches and writing server batches with the network kit. Connections are accepted
/// on worker threads; everything else happens on the step thread (or in <see cref="Step"/> for tests).
/// </summary>
public sealed class GameServer : IGameServerBroker, IDisposable, IIndexedWork
{
    /// <summary>How long a refused or sent-away client has to read why before the connection closes, in ms.</summary>
    private const uint LeaveGrace = 1000;

    /// <summary>Steps of catch-up at most when the step thread falls behind.</summary>
    private const int MaxCatchUpSteps = 5;

    private readonly GameServerOptions _options;
    private readonly ILogger _logger;
    private readonly TcpListener _listener;
    private readonly ConnectionKeys _keys;
    private readonly ClientRecords _records;
    private readonly ServerWorld[] _worlds;
    private readonly ServerWorld _start;
    private readonly ArrayCache<byte> _cache = new(10, 100, 2);
    private readonly ConcurrentQueue<(Socket Socket, byte[] Key)> _accepted = new();
    private readonly List<ClientConnection> _connections = [];
    private readonly Notices.MaintenanceNotice _maintenance = new();
    private readonly ConcurrentDictionary<long, bool> _online = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private readonly Thread? _stepThread;
    private readonly Lock _stepLock = new();
    private readonly StepWorkers _writers;
    private long _sendNow;
    private long _bytesSent;
    private bool _sending;
    private int _connectionCount;
    private int _playerCount;
    private bool _disposed;

    private GameServer(GameServerOptions options)
    {
        _options = options;
        _logger = options.Logger;
        DataDefinition[] definitions = new DataBuilder().BuildQuarnData().Build();
        // The kit's registry and hash are the process's; a client in this process set them up the same way.
        SharedDomain.Setup(new InternalOptions(), definitions);
        DataHash = SharedDomain.DataHash;
        _records = new ClientRecords(definitions, options.MaxRecordsPerFrame);
        _keys = new ConnectionKeys(options.Clock, options.KeyLifetime);
        _worlds = new ServerWorld[options.Content.Maps.Count];
        for (int i = 0; i < _worlds.Length; i++)
        {
            _worlds[i] = new ServerWorld((uint)(i + 1), options.Content.Maps[i], options.Content, options);
        }

        _start = _worlds[options.Content.FindStartMap(options.StartWorld)];
        _writers = new StepWorkers(options.BatchWriters, this);
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoop(_stop.Token);
        if (options.RunStepThread)
        {
            _stepThread = new Thread(RunSteps) { IsBackground = true, Name = "Game server step" };
            _stepThread.Start();
        }

        _logger.LogInformation("Game server listening on 127.0.0.1:{Port} with {Worlds} worlds", Port, _worlds.Length);
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; }

    /// <summary>The record-layout hash clients must share: the kit's own value for the game's records.</summary>
    public long DataHash { get; }

    /// <summary>Connections open now, refused ones still closing included.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (_stepLock)
            {
                return _connections.Count;
            }
        }
    }

    internal IReadOnlyList<ServerWorld> Worlds => _worlds;

    /// <summary>Client records handed to their handlers so far.</summary>
    internal long RecordsHandled => _records.RecordsHandled;

    /// <summary>Bytes of every batch handed to the sockets so far, length prefixes included.</summary>
    internal long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>Starts a server; it runs until disposed.</summary>
    public static GameServer Start(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new GameServer(options);
    }

    /// <summary>
    /// A one-time key for the character, for a client whose records have the layout hash <paramref name="dataHash"/>.
    /// A connection with the key and another hash is refused.
    /// </summary>
    public string Grant(CharacterProfile character, long dataHash)
    {
        ArgumentNullException.ThrowIfNull(character);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _keys.Issue(character, dataHash);
    }

    /// <summary>The web service's connection request: a key for a character its store knows, if it may play now.</summary>
    public GameConnectionGrant Grant(long accountId, long characterId)
    {
        if (_disposed || _options.Characters.FindCharacter(accountId, characterId) is not { } stored || stored.DeathType != DeathType.None)
        {
            return new GameConnectionGrant(GrantOutcome.Unavailable, string.Empty, 0, string.Empty);
        }

        IReadOnlyList<ItemValue> items = _options.Characters.FindItems(characterId);
        CharacterProfile character = CharacterProfile.From(accountId, _options.Characters.PlayerName(accountId), stored) with
        {
            Items = items.Count == 0 && stored.Experience == 0 ? _options.StarterItems : items,
            Quest = QuestRecord.Read(_options.Characters.FindQuest(characterId)),
        };
        if (_online.ContainsKey(characterId))
        {
            return new GameConnectionGrant(GrantOutcome.AlreadyConnected, string.Empty, 0, string.Empty);
        }

        if (Volatile.Read(ref _playerCount) >= _options.MaxPlayers)
        {
            return new GameConnectionGrant(GrantOutcome.ServerFull, string.Empty, 0, string.Empty);
        }

        return new GameConnectionGrant(GrantOutcome.Granted, IPAddress.Loopback.ToString(), Port, _keys.Issue(character, DataHash));
    }

    /// <summary>
    /// One step of every world: new connections, the clients' batches, the worlds' rules, then a batch for every
    /// client, which the writers write and send while the step returns; the next step waits for them first. The step
    /// thread calls it every 50 ms; tests and benchmarks without that thread call it themselves.
    /// </summary>
    public void Step()
    {
        lock (_stepLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            FinishSend();
            long now = Stopwatch.GetTimestamp();
            foreach (ServerWorld world in _worlds)
            {
                world.BeginStep();
            }

            AdoptAccepted();
            ReceiveAll(now);
            foreach (ServerWorld world in _worlds)
            {
                world.Update();
            }

            Travel();

            _maintenance.Send(_connections);
            StartSend(now);
        }
    }

    /// <summary>Waits until the last step's batches are out and closes that step; for tests that read what it sent.</summary>
    public void Flush()
    {
        lock (_stepLock)
        {
            if (!_disposed)
            {
                FinishSend();
            }
        }
    }

    // The last step's batches are written and sent: its removals are told, and connections that ended close.
    private void FinishSend()
    {
        if (!_sending)
        {
            return;
        }

        _sending = false;
        try
        {
            _writers.Finish();
        }
        finally
        {
            foreach (ServerWorld world in _worlds)
            {
                world.EndStep();
            }

            CloseEnded();
        }
    }

    /// <summary>Players who took a portal leave their world and enter the one it leads to, which they then load.</summary>
    private void Travel()
    {
        foreach (ServerWorld from in _worlds)
        {
            foreach ((ClientConnection connection, string name) in from.Systems.Places.Travels)
            {
                ServerWorld? to = Array.Find(_worlds, w => string.Equals(w.Map.Name, name, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(w.Map.FileName, name, StringComparison.OrdinalIgnoreCase));
                if (to is null || to == from || connection.World != from || connection.Character is null)
                {
                    _logger.LogWarning("A portal leads to {World}, which is not open", name);
                    continue;
                }
                from.Leave(connection);
                // The new world's ids start afresh: nothing the client knew carries over.
                connection.Known.Clear();
                to.Join(connection, connection.Character);
            }
            from.Systems.Places.Travels.Clear();
        }
    }

    /// <summary>
    /// Announces a maintenance starting at <paramref name="start"/> to every player, now and as each enters, or
    /// withdraws the announcement with null. Safe from any thread; the next step sends it.
    /// </summary>
    public void AnnounceMaintenance(DateTimeOffset? start) => _maintenance.Announce(start);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _stop.Cancel();
        _listener.Stop();
        _stepThread?.Join(TimeSpan.FromSeconds(5));
        lock (_stepLock)
        {
            try
            {
                FinishSend();
            }
            catch (InvalidOperationException e)
            {
                _logger.LogError(e, "The last batches could not be written");
            }

            _writers.Dispose();
            _disposed = true;
            foreach (ClientConnection connection in _connections)
            {
                connection.World?.Leave(connection);
                connection.Socket.Disconnect();
            }

            _connections.Clear();
            while (_accepted.TryDequeue(out (Socket Socket, byte[] Key) pending))
            {
                pending.Socket.Dispose();
            }
        }

        try
        {
            _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = ReadKey(socket, token);
        }
    }

    // The key comes before any frame, without a length; a client that does not send it in time is closed.
    private async Task ReadKey(Socket socket, CancellationToken token)
    {
        byte[] key = new byte[ConnectionKeys.KeyLength];
        try
        {
            using CancellationTokenSource timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(_options.KeyReadTimeout);
            int read = 0;
            while (read < key.Length)
            {
                int n = await socket.ReceiveAsync(key.AsMemory(read), SocketFlags.None, timeout.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    socket.Dispose();
                    return;
                }

                read += n;
            }

            if (token.IsCancellationRequested)
            {
                socket.Dispose();
                return;
            }

            _accepted.Enqueue((socket, key));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            _logger.LogInformation("A connection closed without sending its key in time");
            socket.Dispose();
        }
    }

    private void RunSteps()
    {
        long ticksPerStep = Stopwatch.Frequency * ServerWorld.StepMs / 1000;
        long next = Stopwatch.GetTimestamp();
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                Step();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e)
            {
                // A fault of the rules must not stop every world; it is logged and the next step runs.
                _logger.LogError(e, "A game server step failed");
            }

            next += ticksPerStep;
            long now = Stopwatch.GetTimestamp();
            if (now - next > ticksPerStep * MaxCatchUpSteps)
            {
                next = now;
            }

            long wait = (next - now) * 1000 / Stopwatch.Frequency;
            if (wait > 0 && _stop.Token.WaitHandle.WaitOne((int)wait))
            {
                return;
            }
        }
    }

    private void AdoptAccepted()
    {
        while (_accepted.TryDequeue(out (Socket Socket, byte[] Key) pending))
        {
            ClientConnection connection = new(++_connectionCount, pending.Socket, pending.Key, _options, _cache);
            _connections.Add(connection);
            connection.Socket.StartReceive();
            ConnectionKeys.Outcome outcome = _keys.Take(pending.Key, DataHash, out CharacterProfile? character);
            if (outcome != ConnectionKeys.Outcome.Accepted || character is null)
            {
                Refuse(connection, DisconnectReason.None, "key " + outcome.ToString());
                continue;
            }

            if (_playerCount >= _options.MaxPlayers)
            {
                Refuse(connection, DisconnectReason.WorldFull, "world full");
                continue;
            }

            if (!_online.TryAdd(character.CharacterId, true))
            {
                Refuse(connection, DisconnectReason.None, "character already connected");
                continue;
            }

            _playerCount++;
            _start.Join(connection, character);
            _logger.LogInformation("Connection {Number} for {Name} joined {World}", connection.Number, character.Name, _start.Map.Name);
        }
    }

    /// <summary>Tells the client why with the disconnect record, and closes once it has read it or after a grace.</summary>
    private void Refuse(ClientConnection connection, DisconnectReason reason, string why)
    {
        _logger.LogInformation("Connection {Number} sent away: {Reason}", connection.Number, why);
        connection.CloseReason = why;
        if (connection.World is { } world)
        {
            world.Leave(connection);
            ReleaseCharacter(connection);
        }

        connection.Phase = ConnectionPhase.Leaving;
        connection.CloseAt = unchecked(_worlds[0].Time + LeaveGrace);
        DisconnectData data = new(reason);
        connection.Private.Clear();
        connection.System.Clear();
        connection.Private.PushEvent(0, ref data);
        connection.MapSent = false;
    }

    private void ReceiveAll(long now)
    {
        long ticksPerMs = Math.Max(1, Stopwatch.Frequency / 1000);
        for (int i = 0; i < _connections.Count; i++)
        {
            ClientConnection connection = _connections[i];
            if (connection.Phase == ConnectionPhase.Closed)
            {
                continue;
            }

            connection.Socket.Receive(connection.Received);
            connection.RecordBudget = _options.MaxRecordsPerStep;
            List<ByteBuffer> frames = connection.Received;
            for (int f = 0; f < frames.Count; f++)
            {
                ByteBuffer frame = frames[f];
                if (connection.Phase != ConnectionPhase.Closed)
                {
                    string? fault = connection.Phase == ConnectionPhase.Leaving
                        ? Acknowledgement(connection, frame, now, ticksPerMs)
                        : _records.Read(connection, frame, now, ticksPerMs);
                    if (fault is not null)
                    {
                        _logger.LogWarning("Connection {Number} sent {Fault}; disconnected", connection.Number, fault);
                        Refuse(connection, DisconnectReason.None, "sent " + fault);
                    }
                }

                _cache.Return(frame.Data);
            }

            frames.Clear();
            if (connection.Phase is ConnectionPhase.Loading or ConnectionPhase.Playing && connection.Socket.ReceiveFault is { } broken)
            {
                _logger.LogWarning("Connection {Number} sent {Fault}; disconnected", connection.Number, broken);
                Refuse(connection, DisconnectReason.None, "sent " + broken);
            }
        }
    }

    // A leaving client is only listened to for its acknowledgement of the last batch.
    private static string? Acknowledgement(ClientConnection connection, ByteBuffer frame, long now, long ticksPerMs)
    {
        BlitReader reader = new(frame.Data.AsSpan(0, frame.Count));
        ClientBatchMessage header = default;
        if (reader.Read(ref header))
        {
            connection.Acknowledge(header.BatchId, now, ticksPerMs);
        }

        return null;
    }

    // Batches are written side by side: each touches its own client and only reads the worlds, whose indices are
    // filled first, and nothing changes the worlds or the connections until the next step has waited for them.
    private void StartSend(long now)
    {
        foreach (ServerWorld world in _worlds)
        {
            world.Systems.View.PrepareView();
        }

        _sendNow = now;
        _sending = true;
        _writers.Start(_connections.Count);
    }

    /// <summary>Writes the batch of connection <paramref name="index"/> into its own buffer and hands it to its socket.</summary>
    void IIndexedWork.Run(int index)
    {
        ClientConnection connection = _connections[index];
        Write(connection);
        int length = connection.PendingLength;
        if (length == 0)
        {
            return;
        }

        connection.PendingLength = 0;
        byte[] frame = _cache.Get(length);
        connection.WriteBuffer.AsSpan(0, length).CopyTo(frame);
        connection.Socket.Send(new ByteBuffer(frame, length));
        Interlocked.Add(ref _bytesSent, length);
        if (connection.Phase == ConnectionPhase.Leaving)
        {
            connection.MapSent = true;
        }
    }

    private void Write(ClientConnection connection)
    {
        connection.PendingLength = 0;
        if (connection.Phase == ConnectionPhase.Closed || !connection.Socket.Connected
            || (connection.Phase == ConnectionPhase.Leaving && connection.MapSent))
        {
            // A refusal that has gone out is read in peace: nothing more is sent.
            return;
        }

        ServerWorld? world = connection.World;
        long serverTime = world?.Time ?? _worlds[0].Time;
        connection.PendingLength = BatchWriter.Write(connection, world, serverTime, connection.NextBatchId(_sendNow));
    }

    private void CloseEnded()
    {
        uint time = _worlds[0].Time;
        DateTime utcNow = DateTime.UtcNow;
        for (int i = _connections.Count - 1; i >= 0; i--)
        {
            ClientConnection connection = _connections[i];
            string? why = null;
            if (!connection.Socket.Connected)
            {
                // A client told to go closes by itself; the server sent it away all the same.
                why = connection.Phase == ConnectionPhase.Leaving ? "sent away: " + connection.CloseReason
                    : connection.Socket.ReceiveFault is { } broken ? "dropped for " + broken : "closed by the client";
            }
            else if (connection.Phase != ConnectionPhase.Leaving
                && (utcNow - connection.Socket.LastReceiveUtc).TotalMilliseconds > _options.ReceiveTimeoutMs)
            {
                // Still told why: a client that only stalled shows the disconnect rather than a dead socket.
                Refuse(connection, DisconnectReason.None, "timed out");
                continue;
            }
            else if (connection.Phase == ConnectionPhase.Leaving
                && ((connection.MapSent && connection.AcknowledgedLast) || unchecked((int)(time - connection.CloseAt)) >= 0))
            {
                why = "sent away: " + connection.CloseReason;
            }
            else if (connection.EndAt != 0 && unchecked((int)(time - connection.EndAt)) >= 0)
            {
                why = "character died";
            }
            else if (connection.LeaveAt != 0 && unchecked((int)(time - connection.LeaveAt)) >= 0)
            {
                why = "left";
            }

            if (why is null)
            {
                continue;
            }

            _logger.LogInformation("Connection {Number} ended: {Reason}", connection.Number, why);
            connection.World?.Leave(connection);
            ReleaseCharacter(connection);
            connection.Phase = ConnectionPhase.Closed;
            connection.Socket.Disconnect();
            connection.Private.Clear();
            connection.System.Clear();
            _connections.RemoveAt(i);
        }
    }

    private void ReleaseCharacter(ClientConnection connection)
    {
        if (connection.Character is { } character && _online.TryRemove(character.CharacterId, out _))
        {
            _playerCount--;
        }

        connection.Character = null;
    }
}
