using System.Net.Sockets;
using Ixen.Game.Shared;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Game;

/// <summary>Where a connection stands with the server.</summary>
internal enum ConnectionPhase
{
    /// <summary>Refused or being sent away: only its last batch goes out, and it closes soon.</summary>
    Leaving,

    /// <summary>Knows its world and loads the map; its character is not in the world yet.</summary>
    Loading,

    /// <summary>Its character is in the world.</summary>
    Playing,

    Closed,
}

/// <summary>
/// One client on the server: the kit's connection socket over the accepted socket, what the client has acknowledged,
/// which entities it has been told of, and the buffers its batches are read from and written to. Touched only by
/// the step thread once handed over by the accept loop.
/// </summary>
internal sealed class ClientConnection
{
    /// <summary>Send times of recent batches, by batch id, for the latency each batch reports.</summary>
    private const int SentTimesLength = 64;

    private readonly long[] _sentTimes = new long[SentTimesLength];
    private readonly ushort[] _sentIds = new ushort[SentTimesLength];
    private ushort _nextBatchId = 1;

    public ClientConnection(int number, Socket socket, byte[] key, GameServerOptions options, ArrayCache<byte> cache)
    {
        Number = number;
        KeyBytes = key;
        // Kept open on a broken frame, so that the client is told why before the server closes.
        Socket = new ConnectionSocket(socket, options.MaxClientFrame, options.MaxReceiveQueue, cache, cache) { KeepOpenOnReceiveFault = true, Logger = options.Logger };
        Private = new EntityData(64, cache);
        System = new EntityData(16, cache);
        WriteBuffer = new byte[options.MaxServerFrame];
        ChatRate = new ChatRate(options.ChatLinesPerWindow, (uint)Math.Clamp(options.ChatWindow.TotalMilliseconds, 0, uint.MaxValue / 4));
    }

    /// <summary>The view query's working lists for this client's batches.</summary>
    public ViewScratch View { get; } = new();

    /// <summary>Length of the batch written for this step and not yet handed to the socket; 0 for none.</summary>
    public int PendingLength { get; set; }

    /// <summary>The client's chat lines of the last window, for its rate limit.</summary>
    public ChatRate ChatRate { get; }

    /// <summary>The accounts whose chat this client does not see; read from the account as the character enters.</summary>
    public HashSet<long> Ignored { get; } = [];

    /// <summary>A number for the log, counted from 1 per server.</summary>
    public int Number { get; }

    public byte[] KeyBytes { get; }

    public ConnectionSocket Socket { get; }

    public ConnectionPhase Phase { get; set; } = ConnectionPhase.Leaving;

    public CharacterProfile? Character { get; set; }

    public ServerWorld? World { get; set; }

    public ServerEntity? Player { get; set; }

    /// <summary>The id the character takes in its world, given when the connection joins; 0 before.</summary>
    public uint EntityId { get; set; }

    /// <summary>Records for this client alone, sent with its own character (or before it exists, on their own).</summary>
    public EntityData Private { get; }

    /// <summary>
    /// The server's own chat lines and their tokens for this client, sent in a section of no entity (id 0), so
    /// the client shows them without a writer: in the client's own section they would read as its character's.
    /// </summary>
    public EntityData System { get; }

    /// <summary>Entities the client has been told of and not told to remove.</summary>
    public HashSet<uint> Known { get; } = [];

    /// <summary>Entities to remove in the batch being written.</summary>
    public List<uint> Removed { get; } = [];

    public List<ByteBuffer> Received { get; } = new(16);

    public byte[] WriteBuffer { get; }

    /// <summary>The latency reported in the next batch, in ms; 0 until a batch has been acknowledged.</summary>
    public ushort Latency { get; private set; }

    public bool MapSent { get; set; }

    /// <summary>The server's last maintenance announcement this client was told of; 0 for none.</summary>
    public int MaintenanceVersion { get; set; }

    /// <summary>World time after which a leaving connection is closed, acknowledged or not.</summary>
    public uint CloseAt { get; set; }

    /// <summary>World time at which a dead player's connection ends.</summary>
    public uint EndAt { get; set; }

    /// <summary>World time at which a player who asked to leave is let go; 0 while nobody asked.</summary>
    public uint LeaveAt { get; set; }

    public bool AcknowledgedLast { get; private set; }

    /// <summary>Who killed the character, once it has died.</summary>
    public (ushort Type, string Name)? KilledBy { get; set; }

    /// <summary>What the death meant for the character's thread, once it has died.</summary>
    public Quarn.Model.Enums.DeathType DeathKind { get; set; }

    /// <summary>True once the ledger holds the death.</summary>
    public bool DeathRecorded { get; set; }

    /// <summary>The last words the client sent after the death.</summary>
    public string? DeathNote { get; set; }

    public string CloseReason { get; set; } = string.Empty;

    /// <summary>Records the client may still deliver in this step; the server sets it at each step.</summary>
    public int RecordBudget { get; set; }

    public ushort NextBatchId(long nowTicks)
    {
        ushort id = _nextBatchId;
        _nextBatchId = unchecked((ushort)(id + 1));
        if (_nextBatchId == 0)
        {
            _nextBatchId = 1;
        }

        int slot = id % SentTimesLength;
        _sentIds[slot] = id;
        _sentTimes[slot] = nowTicks;
        AcknowledgedLast = false;
        return id;
    }

    /// <summary>Takes the client's acknowledgement of batch <paramref name="batchId"/>.</summary>
    public void Acknowledge(ushort batchId, long nowTicks, long ticksPerMs)
    {
        int slot = batchId % SentTimesLength;
        if (_sentIds[slot] != batchId)
        {
            return;
        }

        long ms = (nowTicks - _sentTimes[slot]) / ticksPerMs;
        Latency = (ushort)Math.Clamp(ms, 0, ushort.MaxValue - 1);
        AcknowledgedLast = batchId == unchecked((ushort)(_nextBatchId - 1)) || (_nextBatchId == 1 && batchId == ushort.MaxValue);
    }
}
