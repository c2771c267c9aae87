using System.Net.Sockets;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// One world without a server: its systems are called straight from the test, the step run by hand, and each
/// character stands on a connection whose far end nobody reads. What a system decides is read from the world's own
/// state (bags, trades, parties, the ledger), so one system can be tried alone.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    private readonly TcpListener _listener = LoopbackTcp.Listen();
    private readonly List<Socket> _sockets = [];
    private int _connections;

    public WorldFixture(GameContent? content = null)
    {
        Content = content ?? TestContent.Content();
        // The records' registry is the process's; the server sets it up the same way.
        SharedDomain.Setup(new InternalOptions(), new DataBuilder().BuildQuarnData().Build());
        Options = new GameServerOptions(Content) { RunStepThread = false, Characters = Characters, Logger = Logger };
        World = new ServerWorld(1, Content.Maps[0], Content, Options);
    }

    public GameContent Content { get; }

    public GameServerOptions Options { get; }

    public InMemoryCharacterLedger Characters { get; } = new();

    public ListLogger Logger { get; } = new();

    public ServerWorld World { get; }

    /// <summary>A character of the account that has entered the world, carrying <paramref name="items"/> in its bag.</summary>
    public ServerEntity Enter(long accountId, string name, params ItemValue[] items)
    {
        Socket far = LoopbackTcp.Connect(LoopbackTcp.PortOf(_listener));
        Socket near = _listener.AcceptSocket();
        _sockets.Add(far);
        ClientConnection connection = new(++_connections, near, new byte[ConnectionKeys.KeyLength], Options, World.Cache);
        CharacterProfile character = new(accountId, accountId * 10, name, TestContent.Knight, 1, 0) { Items = items };
        World.Join(connection, character);
        World.Start(connection);
        return connection.Player ?? throw new InvalidOperationException("the character did not enter");
    }

    /// <summary>One step of the world's own rules, with no client records read and no batches written.</summary>
    public void Step()
    {
        World.BeginStep();
        World.Update();
        World.EndStep();
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSteps"/>; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int maxSteps = GameServerFixture.MaxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            Step();
            if (done())
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (ClientConnection connection in World.Players.ToArray())
        {
            World.Leave(connection);
            connection.Socket.Disconnect();
        }

        foreach (Socket socket in _sockets)
        {
            socket.Dispose();
        }

        _listener.Stop();
        _listener.Dispose();
    }
}
