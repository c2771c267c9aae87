using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.DevService.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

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

    /// <summary>
    /// Most records one client frame may deliver, runs counted record by record: a run of empty records costs four
    /// bytes for 65535 of them, so the frame's size alone does not bound the work of reading it. Every other record
    /// costs at least its type byte, so a frame of real records never holds more than its bytes.
    /// </summary>
    public int MaxRecordsPerFrame { get; set; } = s_kitDefaults.ClientBufferSize;

    /// <summary>Most records one client may deliver in all its frames of one step; past it the client is dropped.</summary>
    public int MaxRecordsPerStep { get; set; } = 2 * s_kitDefaults.ClientBufferSize;

    /// <summary>Largest batch the server writes; entities that do not fit wait for the next step.</summary>
    public int MaxServerFrame { get; set; } = 256 * 1024;

    /// <summary>Distance in tiles within which a player is told of other entities.</summary>
    public float ViewRadius { get; set; } = 20f;

    /// <summary>
    /// Most entities within the view radius one player is told of, the nearest first: a crowd makes each batch no
    /// larger, so that the bytes of a step grow with the players and not with their square.
    /// </summary>
    public int MaxInView { get; set; } = 96;

    /// <summary>
    /// How often a playing character's progress is written to the ledger, besides at once on a level-up, loot,
    /// a trade and leaving; a crash loses at most this much play.
    /// </summary>
    public TimeSpan SaveInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest chat line relayed, in UTF-16 units; the rest of a longer line is cut.</summary>
    public int MaxChatLine { get; set; } = 128;

    /// <summary>Chat lines one player may send within <see cref="ChatWindow"/>; more are answered, not relayed.</summary>
    public int ChatLinesPerWindow { get; set; } = 5;

    /// <summary>The window of <see cref="ChatLinesPerWindow"/>.</summary>
    public TimeSpan ChatWindow { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Threads that write and send the clients' batches of a step side by side while the step's own thread goes on;
    /// 0 writes them one after the other on the step's thread.
    /// </summary>
    public int BatchWriters { get; set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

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

    /// <summary>What a character that has neither experience nor items yet carries into its first world.</summary>
    public IReadOnlyList<ItemValue> StarterItems { get; set; } = [];

    /// <summary>
    /// The content's first healing potion and first food, in small stacks, at the head of the consumables row so the
    /// slot bar's first keys use them, and in the bag's last slot its first wardrobe hat, so the wardrobe can be tried
    /// (a hat is saved from the bag). Laid out as a stored character's items: the bag's five slots, then the row's.
    /// </summary>
    public static IReadOnlyList<ItemValue> DefaultStarterItems(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var items = new ItemValue[2 * Inventory.ItemLength];
        int row = Inventory.ItemLength;
        foreach (SlotType kind in (ReadOnlySpan<SlotType>)[SlotType.Potion, SlotType.Food])
        {
            foreach (ObjectDefinition definition in content.Definitions.All)
            {
                if (definition is ItemDefinition { Consumable.Enabled: true, MaxCount: > 1 } item && item.SlotType == kind
                    && Array.Exists(item.Consumable.Actions, static a => a is Model.GameActions.HealGameAction))
                {
                    items[row++] = new ItemValue(item.Type, Math.Min(3, item.MaxCount));
                    break;
                }
            }
        }
        HatDefinition? hat = null;
        foreach (ObjectDefinition definition in content.Definitions.All)
        {
            if (definition is HatDefinition { Template: true } h && (h.Flags & ObjectFlags.Hide) == 0 && (hat == null || h.Type < hat.Type))
            {
                hat = h;
            }
        }
        if (hat != null)
        {
            items[Inventory.ItemLength - 1] = new ItemValue(hat.Type, 1);
        }
        return items;
    }
}
