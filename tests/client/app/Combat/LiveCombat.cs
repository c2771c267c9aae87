using System.Diagnostics;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.State;
using Quarn.Client.Tests.Scenes;
using Quarn.Client.WorldView.Objects;
using Quarn.DevService.Game;
using Quarn.Engine.Input;
using Quarn.Model.Definitions;
using Data = Quarn.Client.Core.DataStore.Data;
using Quarn.Client.Core;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// The game scene as the client builds it, over the shipped assets and the content set as a sync stores it, playing
/// on the local game server over the same content on 127.0.0.1. Each pump is three engine frames of a sixtieth of a
/// second (one network step) and one server step; every wait is bounded.
/// </summary>
internal sealed class LiveCombat : IDisposable
{
    public const int MaxSteps = 600;

    public LiveCombat(string name, string world = "Wilds")
    {
        Input = new ScriptedInput();
        Scene = new ShippedGameScene(name, static s =>
        {
            OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(s.Root, "app");
            ShippedContentSet.Store();
            ShippedContentSet.FrameUntilDone(s, Library.LoadAsync(Stopwatch.GetTimestamp() | 1));
        }, Input);
        Content = GameContent.Load(ShippedContentSet.Folder());
        Server = GameServer.Start(new GameServerOptions(Content) { RunStepThread = false, ReceiveTimeoutMs = 3000, StartWorld = world });
        var character = new CharacterProfile(1, 1, "Tester", Content.DefaultClass.Type, 1, 0);
        string key = Server.Grant(character, Server.DataHash);
        OwnContext.Get().Session.ConnectionResponse = new CreateConnectionResponse { Ip = "127.0.0.1", Port = Server.Port, Key = key };
    }

    public ShippedGameScene Scene { get; }

    public ScriptedInput Input { get; }

    public GameContent Content { get; }

    public GameServer Server { get; }

    public WorldView.World World => Scene.World;

    public Entity? Player => World.GetControlledEntity();

    /// <summary>One network step: three frames and a server step.</summary>
    public void Step()
    {
        for (int f = 0; f < 3; f++)
        {
            Scene.Frame();
        }
        Server.Step();
        Thread.Sleep(3);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it never did within <paramref name="steps"/>.</summary>
    public bool Pump(Func<bool> done, int steps = MaxSteps)
    {
        for (int i = 0; i < steps; i++)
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
        OwnContext.Get().Session.ConnectionResponse = null;
        try
        {
            Scene.Dispose();
        }
        finally
        {
            Server.Dispose();
            // Later scene tests of this process build on empty libraries, as a headless run without content has them.
            Library.Definitions.Clear();
            Library.Texture.Clear();
        }
    }
}

/// <summary>Walks the controlled character over walkable tiles with the movement keys, by a breadth-first path.</summary>
internal static class Walker
{
    /// <summary>Holds the keys toward the next tile of a path to <paramref name="goal"/>; false when already within <paramref name="near"/> or no path.</summary>
    public static bool Toward(LiveCombat live, Ixen.Game.Shared.Vec2 goal, float near)
    {
        var input = live.Input;
        input.Release(KeyCode.W).Release(KeyCode.A).Release(KeyCode.S).Release(KeyCode.D);
        if (live.Player is not { } player || (goal - player.Position).Magnitude < near)
        {
            return false;
        }
        var from = player.Position;
        var next = NextTile(live.World, ((int)MathF.Floor(from.X), (int)MathF.Floor(from.Y)), ((int)MathF.Floor(goal.X), (int)MathF.Floor(goal.Y)));
        if (next is not var (nx, ny))
        {
            return false;
        }
        float dx = nx + 0.5f - from.X;
        float dy = ny + 0.5f - from.Y;
        if (dx > 0.15f) input.Hold(KeyCode.D);
        if (dx < -0.15f) input.Hold(KeyCode.A);
        if (dy > 0.15f) input.Hold(KeyCode.W);
        if (dy < -0.15f) input.Hold(KeyCode.S);
        return true;
    }

    private static (int, int)? NextTile(WorldView.World world, (int X, int Y) from, (int X, int Y) to)
    {
        if (from == to)
        {
            return to;
        }
        var previous = new Dictionary<(int, int), (int, int)> { [from] = from };
        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue(from);
        bool found = false;
        while (queue.Count > 0 && previous.Count < 20_000)
        {
            var c = queue.Dequeue();
            if (c == to)
            {
                found = true;
                break;
            }
            foreach (var (sx, sy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (c.X + sx, c.Y + sy);
                // The goal's own tile may hold the enemy; any walkable neighbour leads there.
                if (!previous.ContainsKey(n) && (n == to || world.Queries.CanWalk(n.Item1, n.Item2)))
                {
                    previous[n] = c;
                    queue.Enqueue(n);
                }
            }
        }
        if (!found)
        {
            return null;
        }
        var step = to;
        while (previous[step] != from)
        {
            step = previous[step];
        }
        return step;
    }
}
