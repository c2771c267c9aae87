using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Game;

/// <summary>How a local game server runs. It always listens on 127.0.0.1.</summary>
public sealed class GameServerOptions
{
    private static readonly NetworkingOptions s_kitDefaults = new();

    public GameServerOptions(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
    }

    public GameContent Content { get; }

    /// <summary>The port to listen on; 0 takes any free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>The world players enter (a world or map file name); none takes the first with enemies.</summary>
    public string? StartWorld { get; set; }

    /// <summary>Players across all worlds; more are refused with the world-full disconnect.</summary>
    public int MaxPlayers { get; set; } = 50;

    /// <summary>How long a handed-out key may wait for its connection.</summary>
    public TimeSpan KeyLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a new connection may take to send its key.</summary>
    public TimeSpan KeyReadTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Silence after which a client is dropped: the kit's receive time-out.</summary>
    public int ReceiveTimeoutMs { get; set; } = s_kitDefaults.ReceiveTimeoutMs;

    /// <summary>Largest client frame payload accepted: the kit's client send buffer, which no honest client exceeds.</summary>
    public int MaxClientFrame { get; set; } = s_kitDefaults.ClientBufferSize;

    /// <summary>Received bytes a client may have waiting before it is dropped.</summary>
    public int MaxReceiveQueue { get; set; } = s_kitDefaults.MaxReceiveQueueSize;

    /// <summary>Largest batch the server writes; entities that do not fit wait for the next step.</summary>
    public int MaxServerFrame { get; set; } = 256 * 1024;

    /// <summary>Distance in tiles within which a player is told of other entities.</summary>
    public float ViewRadius { get; set; } = 20f;

    /// <summary>Seed of the worlds' random draws; fixed, so that a run can be repeated.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>False for tests and benchmarks that call <see cref="GameServer.Step"/> themselves.</summary>
    public bool RunStepThread { get; set; } = true;

    /// <summary>
    /// Where characters come from and where their progress and deaths go: the web service's store, or an in-memory
    /// ledger when the server runs on its own.
    /// </summary>
    public ICharacterLedger Characters { get; set; } = new InMemoryCharacterLedger();

    public ILogger Logger { get; set; } = NullLogger.Instance;

    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
