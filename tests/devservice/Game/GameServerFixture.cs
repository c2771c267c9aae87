using Microsoft.Extensions.Logging;
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game;

/// <summary>One server stepped by the test, with its content, a clock the test can move and the server's log.</summary>
internal sealed class GameServerFixture : IDisposable
{
    /// <summary>Steps a test waits at most for anything; 20 s of game time.</summary>
    public const int MaxSteps = 400;

    // A step whose batch has not crossed loopback by then is read a step late.
    public const int DeliveryBoundMs = 200;

    private readonly List<TestClient> _clients = [];

    public GameServerFixture(GameContent content, Action<GameServerOptions>? configure = null)
    {
        Content = content;
        Options = new GameServerOptions(content)
        {
            RunStepThread = false,
            Clock = Clock,
            Characters = Characters,
            Logger = Logger,
            ReceiveTimeoutMs = 3000,
        };
        configure?.Invoke(Options);
        Server = GameServer.Start(Options);
    }

    public GameContent Content { get; }

    public GameServerOptions Options { get; }

    public GameServer Server { get; }

    public ManualClock Clock { get; } = new();

    public InMemoryCharacterLedger Characters { get; } = new();

    public ListLogger Logger { get; } = new();

    public string Grant(long accountId, string name, long? dataHash = null) =>
        Server.Grant(new CharacterProfile(accountId, accountId * 10, name, TestContent.Knight, 1, 0), dataHash ?? Server.DataHash);

    public TestClient Connect(string key)
    {
        TestClient client = TestClient.Connect(Content, Server, key);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client that has entered the world and controls its character.</summary>
    public TestClient Join(long accountId, string name) => Join(Grant(accountId, name));

    /// <summary>A client whose character enters carrying <paramref name="items"/> in its bag, slot by slot.</summary>
    public TestClient Join(long accountId, string name, params Model.Structs.ItemValue[] items) =>
        Join(Server.Grant(new CharacterProfile(accountId, accountId * 10, name, TestContent.Knight, 1, 0) { Items = items }, Server.DataHash));

    public TestClient Join(string key)
    {
        TestClient client = Connect(key);
        Assert.True(Pump(() => client.Map is not null), "the world never arrived");
        client.Push(new Model.Data.StartData());
        Assert.True(Pump(() => client.ControlledId != 0), "the character never came under control");
        return client;
    }

    /// <summary>How long a wait for a state may go on past its steps: a loaded machine connects and delivers slower.</summary>
    public static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps the server and every client until <paramref name="done"/> holds; false when it never did. A wait with
    /// the default count goes on until <see cref="WaitBound"/> has passed too; a count given is kept to, as a check
    /// that something does not happen within so many steps needs.
    /// </summary>
    public bool Pump(Func<bool> done, int maxSteps = MaxSteps)
    {
        var until = maxSteps == MaxSteps ? DateTime.UtcNow + WaitBound : DateTime.MinValue;
        for (int i = 0; i < maxSteps || DateTime.UtcNow < until; i++)
        {
            Server.Step();
            // The step leaves its batches to the writers; the clients read them once they are out.
            Server.Flush();
            AwaitBatches();
            foreach (TestClient client in _clients)
            {
                client.Update();
            }

            if (done())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Loopback delivers within a few milliseconds; a client in a world waits for the step's batch all the same, so
    /// that a busy machine does not leave it a step behind the server.
    /// </summary>
    public void AwaitBatches()
    {
        Thread.Sleep(4);
        SpinWait.SpinUntil(BatchesArrived, DeliveryBoundMs);
    }

    private bool BatchesArrived()
    {
        foreach (TestClient client in _clients)
        {
            if (client.Map is not null && client.Client.Connected && client.Client.QueuedFrameCount == 0)
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        foreach (TestClient client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
    }
}

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>The server's log lines, for tests that look at why something happened.</summary>
internal sealed class ListLogger : ILogger
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_lines)
        {
            _lines.Add(formatter(state, exception));
        }
    }
}
