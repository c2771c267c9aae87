using System.Diagnostics;
using System.Net;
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
/// on worker threads (<see cref="KeyedListener"/>); everything else happens on the step thread (or in
/// <see cref="Step"/> for tests). This file starts and stops the server and orders its step; the connections'
/// lives and the batches' sending have their own files.
/// </summary>
public sealed partial class GameServer : IGameServerBroker, IDisposable
{
    /// <summary>Steps of catch-up at most when the step thread falls behind.</summary>
    private const int MaxCatchUpSteps = 5;

    private readonly GameServerOptions _options;
    private readonly ILogger _logger;
    private readonly KeyedListener _listener;
    private readonly ConnectionKeys _keys;
    private readonly ClientRecords _records;
    private readonly ServerWorld[] _worlds;
    private readonly ServerWorld _start;
    private readonly ArrayCache<byte> _cache = new(10, 100, 2);
    private readonly Notices.MaintenanceNotice _maintenance = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread? _stepThread;
    private readonly Lock _stepLock = new();
    private bool _disposed;

    private GameServer(GameServerOptions options)
    {
        _options = options;
        _logger = options.Logger;
        DataDefinition[] definitions = new DataBuilder().BuildQuarnData().Build();
        // The kit's registry and hash are the process's; a client in this process set them up the same way.
        SharedDomain.Setup(new InternalOptions(), definitions);
        DataHash = SharedDomain.DataHash;
        _records = new ClientRecords(definitions, options.MaxRecordsPerFrame, options.Logger);
        _keys = new ConnectionKeys(options.Clock, options.KeyLifetime);
        _worlds = new ServerWorld[options.Content.Maps.Count];
        for (int i = 0; i < _worlds.Length; i++)
        {
            _worlds[i] = new ServerWorld((uint)(i + 1), options.Content.Maps[i], options.Content, options);
        }

        _start = _worlds[options.Content.FindStartMap(options.StartWorld)];
        _writers = new StepWorkers(options.BatchWriters, this);
        _listener = new KeyedListener(options.Port, options.KeyReadTimeout, _logger);
        Port = _listener.Port;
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
            Items = items.Count == 0 && stored.Experience == 0 ? _options.StarterItems : Bags.WithRow(items, _options.Content.Definitions),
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
        _listener.Dispose();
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
            CloseAll();
        }

        _stop.Dispose();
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
}
