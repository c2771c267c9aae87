using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Bench.DevService;

/// <summary>
/// One step of the local game server with N bot clients connected over 127.0.0.1 in one world of 500 enemies, against
/// one step of the same world with no clients in the same run. The bots read every batch, acknowledge it as the client
/// does, keep walking and turn and shoot now and then; every five of them are a party. Each step is timed on its own:
/// the median and the 99th percentile of the step and the bytes sent per client per step are printed at the end of
/// each case. Steps start 50 ms apart, as the step thread runs them. <see cref="Mode"/> "handoff" is the server as it
/// runs: each player told of the nearest entities in view, and the step leaving its batches to the writers, the next
/// step waiting for them first (what they have not done by then is in its time); "waiting" is the server as it was:
/// everything in view told, and the step waiting for its writers before it returns. The server's step allocates nothing once every entity in view is known to every client.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameServerBenchConfig))]
public class GameServerBench
{
    public const int Zones = 50;
    public const int EnemiesPerZone = 10;
    private const int Side = 160;
    private const int MaxSamples = 8192;

    private static readonly string[] s_definitions =
    [
        """{"class": "ground", "Type": 1, "Name": "Grass"}""",
        """{"class": "object", "Type": 2, "Name": "Wall", "DisableFlags": ["WalkablePlayer", "WalkableEnemy", "Passthrough"]}""",
        """
        {"class": "character", "Type": 100, "Name": "Bot", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
         "DefaultItems": [110], "Stats": {"MaxHealth": 1000000, "Strength": 50, "Dexterity": 250, "Vigor": 100}}
        """,
        """
        {"class": "item", "Type": 110, "Name": "Blade", "SlotType": "Sword",
         "Attacks": [{"Type": "Projectile", "Speed": 10, "Lifetime": 600, "Damage": 5, "Radius": 0.5}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}]}
        """,
        """
        {"class": "enemy", "Type": 200, "Name": "Goblin", "Exp": 1, "Stats": {"MaxHealth": 1000000, "Speed": 0},
         "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 800, "Damage": 1, "Radius": 0.4}]}
        """,
    ];

    private readonly List<Bot> _bots = [];
    private readonly long[] _serverSamples = new long[MaxSamples];
    private readonly long[] _emptySamples = new long[MaxSamples];
    private GameServer _server = null!;
    private GameServer _empty = null!;
    private long _bytesAtStart;
    private int _serverSteps;
    private int _emptySteps;

    [Params(500, 1000, 1500, 2000)]
    public int Bots { get; set; }

    [Params("handoff", "waiting")]
    public string Mode { get; set; } = "handoff";

    private bool Waiting => Mode == "waiting";

    [GlobalSetup(Target = nameof(EmptyWorldStep))]
    public void SetupEmpty()
    {
        _empty = GameServer.Start(new GameServerOptions(Content()) { RunStepThread = false, ReceiveTimeoutMs = 600_000 });
        _server = _empty;
        for (int i = 0; i < 100; i++)
        {
            _empty.Step();
        }
    }

    [GlobalSetup(Target = nameof(ServerStep))]
    public void Setup()
    {
        GameContent content = Content();
        _server = GameServer.Start(new GameServerOptions(content)
        {
            RunStepThread = false, ReceiveTimeoutMs = 600_000, MaxPlayers = Bots, MaxInView = Waiting ? int.MaxValue : new GameServerOptions(content).MaxInView,
        });
        _empty = _server;
        for (int i = 0; i < Bots; i++)
        {
            _bots.Add(new Bot(_server.Port, _server.Grant(new CharacterProfile(i + 1, i + 1, "Bot" + i, 100, 1, 0), _server.DataHash), i));
        }

        // Until every bot plays and every entity has been described to everyone: the steady state.
        for (int i = 0; i < 1000 && (_server.Worlds[0].Players.Count(p => p.Player is not null) < Bots || i < 100); i++)
        {
            _server.Step();
            _server.Flush();
            Thread.Sleep(2);
        }

        if (_server.Worlds[0].Players.Count(p => p.Player is not null) < Bots)
        {
            throw new InvalidOperationException("Not every bot entered the world");
        }

        FormParties();
        _bytesAtStart = _server.BytesSent;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long bytes = _server.BytesSent - _bytesAtStart;
        double perClientPerStep = _serverSteps == 0 ? 0 : bytes / (double)_serverSteps / Bots;
        // Each case runs one of the two methods: the line says what that one measured.
        string measured = _serverSteps > 0
            ? "step median " + Percentile(_serverSamples, _serverSteps, 0.5) + " ms, p99 " + Percentile(_serverSamples, _serverSteps, 0.99) + " ms, "
                + perClientPerStep.ToString("F0", CultureInfo.InvariantCulture) + " bytes per client per step over " + _serverSteps.ToString(CultureInfo.InvariantCulture) + " steps"
            : "no clients: step median " + Percentile(_emptySamples, _emptySteps, 0.5) + " ms, p99 " + Percentile(_emptySamples, _emptySteps, 0.99) + " ms";
        Console.WriteLine("// Game server, " + Bots.ToString(CultureInfo.InvariantCulture) + " bots, " + Mode + ": " + measured + "; "
            + _server.Worlds[0].Entities.Count.ToString(CultureInfo.InvariantCulture) + " entities");
        foreach (Bot bot in _bots)
        {
            bot.Dispose();
        }

        _bots.Clear();
        _server.Dispose();
        _serverSteps = 0;
        _emptySteps = 0;
    }

    /// <summary>The same world stepped with nobody in it: its enemies wander, and no batch is written.</summary>
    [Benchmark(Baseline = true)]
    public long EmptyWorldStep()
    {
        long start = Stopwatch.GetTimestamp();
        _empty.Step();
        _emptySamples[_emptySteps++ % MaxSamples] = Stopwatch.GetTimestamp() - start;
        return _empty.BytesSent;
    }

    [Benchmark]
    public long ServerStep()
    {
        long start = Stopwatch.GetTimestamp();
        _server.Step();
        if (Waiting)
        {
            _server.Flush();
        }

        _serverSamples[_serverSteps++ % MaxSamples] = Stopwatch.GetTimestamp() - start;

        // Paced as the step thread paces it: the next step starts a step after this one did, so that the writers
        // have the rest of the 50 ms, as they do in play.
        long next = start + (Stopwatch.Frequency * ServerWorld.StepMs / 1000);
        while (Stopwatch.GetTimestamp() < next)
        {
            Thread.Sleep(1);
        }

        return _server.BytesSent;
    }

    private static string Percentile(long[] samples, int count, double fraction)
    {
        int n = Math.Min(count, samples.Length);
        if (n == 0)
        {
            return "-";
        }

        long[] sorted = samples[..n];
        Array.Sort(sorted);
        long ticks = sorted[Math.Min(n - 1, (int)(fraction * n))];
        return (ticks * 1000.0 / Stopwatch.Frequency).ToString("F2", CultureInfo.InvariantCulture);
    }

    private static GameContent Content()
    {
        ObjectDefinition[] definitions = [.. s_definitions.Select(text =>
            ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!)];
        WorldMap map = new("Bench", string.Empty, Side, Side);
        map.Fill(0, 0, Side - 1, Side - 1, new Tile(1, 2, 0, 0));
        map.Fill(1, 1, Side - 2, Side - 2, new Tile(1, 0, 0, 0));
        for (int i = 0; i < Zones; i++)
        {
            int x = 10 + (i % 10 * 14);
            int y = 10 + (i / 10 * 28);
            map.AddSpawnZone(new CoordSpawnZone(new Int2(x, y), new SpawnZone(new Int2(6, 6), [200], 60_000, 60_000, EnemiesPerZone, Quarn.Model.Enums.SpawnZoneFlags.None)));
            map.AddSpawnPoint(new Int2(x + 3, y + 8));
        }

        return new GameContent(definitions, [map]);
    }

    /// <summary>
    /// Every five bots make a party, so that the step carries parties whose record goes to their members alone. Each
    /// leader invites one bot at a time, as the invitations' cooldown allows, and the invited bot joins at once.
    /// </summary>
    private void FormParties()
    {
        ServerWorld world = _server.Worlds[0];
        ClientConnection Bot(int number) => world.Players.First(p => p.Character?.Name == "Bot" + number.ToString(CultureInfo.InvariantCulture));
        for (int member = 1; member < Quarn.Model.Functions.Party.MaxPartySize; member++)
        {
            // The writers of the last step must be done before anything changes the world.
            _server.Flush();
            for (int leader = 0; leader + member < Bots; leader += Quarn.Model.Functions.Party.MaxPartySize)
            {
                world.Systems.Chat.Relay(Bot(leader), "/invite Bot" + (leader + member).ToString(CultureInfo.InvariantCulture));
                world.Systems.Chat.Relay(Bot(leader + member), "/join Bot" + leader.ToString(CultureInfo.InvariantCulture));
            }

            for (int i = 0; i < Quarn.Model.Functions.Party.RequestCooldownMs / ServerWorld.StepMs + 1; i++)
            {
                _server.Step();
                _server.Flush();
                Thread.Sleep(1);
            }
        }

        if (world.Systems.Parties.All.Count != Bots / Quarn.Model.Functions.Party.MaxPartySize || world.Systems.Parties.All.Any(p => p.Members.Count != Quarn.Model.Functions.Party.MaxPartySize))
        {
            throw new InvalidOperationException("The bots' parties did not form");
        }
    }

    /// <summary>
    /// A client on a raw socket and a thread of its own: reads every batch, acknowledges it, starts once the world
    /// arrives, and every 10 batches turns and shoots; it keeps walking between.
    /// </summary>
    private sealed class Bot : IDisposable
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        private readonly Thread _reader;
        private readonly byte[] _send = new byte[256];
        private readonly int _number;
        private byte[] _frame = new byte[64 * 1024];
        private volatile bool _stopped;

        public Bot(int port, string key, int number)
        {
            _number = number;
            _socket.Connect(IPAddress.Loopback, port);
            _socket.Send(Encoding.ASCII.GetBytes(key));
            _reader = new Thread(Read, 256 * 1024) { IsBackground = true, Name = "Bench bot " + number };
            _reader.Start();
        }

        public void Dispose()
        {
            _stopped = true;
            _socket.Dispose();
            _reader.Join(TimeSpan.FromSeconds(2));
        }

        private void Read()
        {
            byte[] prefix = new byte[4];
            uint time = 0;
            int frames = 0;
            try
            {
                while (!_stopped && ReadExactly(prefix, 4))
                {
                    int length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
                    if (length > _frame.Length)
                    {
                        _frame = new byte[length];
                    }

                    if (!ReadExactly(_frame, length))
                    {
                        return;
                    }

                    BlitReader reader = new(_frame.AsSpan(1, length - 1));
                    ServerBatchMessage header = default;
                    reader.Read(ref header);
                    time += 50;
                    frames++;
                    Acknowledge(header.BatchKey, time, frames);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        private void Acknowledge(ulong batchKey, uint time, int frames)
        {
            BlitWriter writer = new(_send);
            writer.Seek(4);
            writer.Write(new ClientBatchMessage(batchKey, time));
            bool start = frames == 2;
            bool act = frames % 10 == 0;
            writer.Write(new EntityMessage(0, (ushort)(start ? 1 : act ? 2 : 0)));
            if (start)
            {
                writer.Write(Data<StartData>.Type);
            }
            else if (act)
            {
                writer.Write(Data<MoveData>.Type);
                writer.Write(new MoveData((byte)((frames / 10 + _number) % 16), 7));
                writer.Write(Data<AttackInputData>.Type);
                writer.Write(new AttackInputData(new Vec2(80f, 80f)));
            }

            int length = writer.BytesWritten;
            BlitWriter prefix = new(_send);
            prefix.Write(length - 4);
            _socket.Send(_send, 0, length, SocketFlags.None);
        }

        private bool ReadExactly(byte[] buffer, int count)
        {
            int read = 0;
            while (read < count)
            {
                int n = _socket.Receive(buffer, read, count - read, SocketFlags.None);
                if (n == 0)
                {
                    return false;
                }

                read += n;
            }

            return true;
        }
    }
}

/// <summary>
/// Fixed counts of steps, in the benchmark's own process: a step takes tens of milliseconds, so the default job's
/// pilot would run thousands of them per iteration, and the servers and bots it starts need no process of their own.
/// </summary>
public sealed class GameServerBenchConfig : ManualConfig
{
    public GameServerBenchConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(8)
            .WithInvocationCount(50).WithUnrollFactor(1));
}
