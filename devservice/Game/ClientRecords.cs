/*
 * Turns each frame a client sends into calls on the systems of that client's world. The
 * constructor builds a table of kit handlers indexed by record type and binds them to this object.
 * Read walks a frame, checks each type and count against that table and the limits, and lets the
 * kit handler decode the record and call back the matching HandleData overload. Those overloads
 * receive only the record, so they find the sender in _current, which Read sets before the first
 * record and clears at the end. One instance serves all clients, so Read must not run for two of
 * them at once.
 */
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;

namespace Quarn.DevService.Game;

/// <summary>
/// Reads client batches with the kit's reader and data handlers and turns the records a client may send into the
/// world's actions. Records of other types are read and dropped; anything unreadable is a fault that ends only
/// that client's connection.
/// </summary>
internal sealed class ClientRecords :
    IDataHandler<MoveData>,
    IDataHandler<AttackInputData>,
    IDataHandler<HitStartData>,
    IDataHandler<HitIdData>,
    IDataHandler<StartData>,
    IDataHandler<DeathNoteData>,
    IDataHandler<DisconnectStartData>,
    IDataHandler<DisconnectCancelData>,
    IDataHandler<Chat8Data>,
    IDataHandler<Chat16Data>,
    IDataHandler<Chat32Data>,
    IDataHandler<Chat64Data>,
    IDataHandler<Chat128Data>,
    IDataHandler<ActivateData>,
    IDataHandler<TravelData>,
    IDataHandler<PickupData>,
    IDataHandler<TradeChangeData>,
    IDataHandler<TradeActionData>,
    IDataHandler<AcceptOfferData>,
    IDataHandler<SplitData>,
    IDataHandler<QuestActionData>,
    IDataHandler<WardrobeActionData>,
    IDataHandler<BankLoadData>,
    IDataHandler<BankPurchaseRowData>,
    IDataHandler<SwapData>,
    IDataHandler<DropData>,
    IDataHandler<ConsumeData>,
    IDataHandler<UseData>,
    IDataHandler<HomeStartData>,
    IDataHandler<HomeCancelData>,
    IDataHandler<BlessingActionData>
{
    /// <summary>
    /// Stands where a record type would and announces a run: a 16-bit count and one type byte
    /// follow, then that many records without type bytes of their own.
    /// </summary>
    private const byte RunMark = 255;

    /// <summary>How long a leave request runs before the connection ends, in ms: the client's progress bar.</summary>
    public const uint LeaveDelay = 1000;

    /// <summary>
    /// The index is the type byte on the wire, so the order of the definitions passed in is part of
    /// the protocol.
    /// </summary>
    private readonly DataHandler[] _handlers;
    private readonly int _maxRecordsPerFrame;
    /// <summary>
    /// Null outside Read, which makes a HandleData call from elsewhere do nothing in the overloads
    /// that need a client.
    /// </summary>
    private ClientConnection? _current;

    public ClientRecords(DataDefinition[] definitions, int maxRecordsPerFrame, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(definitions);
        _maxRecordsPerFrame = maxRecordsPerFrame;
        _handlers = new DataHandler[definitions.Length];
        for (int i = 0; i < definitions.Length; i++)
        {
            _handlers[i] = definitions[i].GetHandler(logger);
            // Without this binding the handler would have nobody to pass its decoded records to.
            _handlers[i].SetImplementation(this);
        }
    }

    /// <summary>Records handed to a handler so far, for all clients.</summary>
    public long RecordsHandled { get; private set; }

    /// <summary>Hits the client reported since it last named an attack; for the log.</summary>
    public uint LastReportedAttack { get; private set; }

    /// <summary>
    /// Reads one client frame: its acknowledgement, then every data value of its one entity section. Null when the
    /// frame was read whole, otherwise why not. No record past the frame's limit or the client's budget for the
    /// step is handled: the count is checked before a record or a run is.
    /// </summary>
    public string? Read(ClientConnection client, ByteBuffer frame, long nowTicks, long ticksPerMs)
    {
        // Only the first Count bytes are the frame; the array behind the buffer may be longer.
        BlitReader reader = new(frame.Data.AsSpan(0, frame.Count));
        ClientBatchMessage header = default;
        EntityMessage entity = default;
        // A failure here returns before the try block, so it costs the client none of its budget.
        if (!reader.Read(ref header) || !reader.Read(ref entity))
        {
            return "a batch header that cannot be read";
        }

        // An acknowledgement naming another world is ignored, but the frame's records are still
        // handled. A client without a world is compared as world 0.
        if (header.WorldId == (client.World?.Id ?? 0))
        {
            client.Acknowledge(header.BatchId, nowTicks, ticksPerMs);
        }

        // The tighter of the two limits applies: with 200 per frame and 50 left in the step, 50
        // records may pass. A spent budget gives 0, which still admits a frame that carries no
        // records.
        int frameLimit = Math.Min(_maxRecordsPerFrame, Math.Max(0, client.RecordBudget));
        int records = 0;
        _current = client;
        try
        {
            // DataCount counts entries, not records: a run is one entry however many records it
            // holds.
            for (int i = 0; i < entity.DataCount; i++)
            {
                byte type = 0;
                if (!reader.Read(ref type))
                {
                    return "a data value cut short";
                }

                int repeat = 1;
                if (type == RunMark)
                {
                    ushort count = 0;
                    if (!reader.Read(ref count) || !reader.Read(ref type))
                    {
                        return "a run cut short";
                    }

                    // A count of 0 is accepted: the type is still checked below, but no record is
                    // read or charged.
                    repeat = count;
                }

                // Checked before the table is indexed, for a single record and for the type inside
                // a run alike.
                if (type >= _handlers.Length)
                {
                    return "an unknown record type";
                }

                // Since records never exceeds frameLimit, the difference is never negative. With a
                // limit of 50 and 45 already counted, a run of 5 passes and a run of 6 is refused
                // whole, before its first record is handled.
                if (repeat > frameLimit - records)
                {
                    return frameLimit < _maxRecordsPerFrame ? "more records in a step than its budget" : "more records in a frame than its limit";
                }

                // Charged before handling, so a run that breaks off halfway still costs its full
                // count.
                records += repeat;
                RecordsHandled += repeat;
                for (int r = 0; r < repeat; r++)
                {
                    // Decodes one record and advances the reader. Records handled before a failure
                    // keep their effect; nothing is rolled back.
                    if (!_handlers[type].HandleData(ref reader))
                    {
                        return "a record cut short";
                    }
                }
            }
        }
        finally
        {
            // Runs on the early returns and on exceptions too, so no client stays current after
            // its frame and the charged records always leave its budget.
            _current = null;
            client.RecordBudget -= records;
        }

        // Surplus bytes are reported only after the records before them have taken effect.
        return reader.BytesRead == frame.Count ? null : "bytes after its last record";
    }

    /// <summary>
    /// Like most overloads here, this needs both a player and a world; a record that arrives before
    /// the character has entered is dropped without a fault.
    /// </summary>
    public void HandleData(ref MoveData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Movement.Move(player, data);
        }
    }

    public void HandleData(ref AttackInputData data)
    {
        // A NaN or infinite target is dropped here, before it can reach the world's arithmetic,
        // and the connection goes on.
        if (_current is { Player: { } player, World: { } world } && float.IsFinite(data.Target.X) && float.IsFinite(data.Target.Y))
        {
            world.Systems.Abilities.Attack(player, data.Target);
        }
    }

    /// <summary>
    /// Keeps one value for all clients, so the next report from any of them replaces it; no world
    /// system is called.
    /// </summary>
    public void HandleData(ref HitStartData data) => LastReportedAttack = data.AttackId;

    public void HandleData(ref HitIdData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Combat.ReportedHit(player, data.EntityId);
        }
    }

    /// <summary>
    /// Asks for a world only, because a client that is still loading has no player yet.
    /// </summary>
    public void HandleData(ref StartData data)
    {
        if (_current is { World: { } world } client)
        {
            world.Start(client);
        }
    }

    /// <summary>The player asks to leave: the client shows a second's progress, then the server lets it go.</summary>
    public void HandleData(ref DisconnectStartData data)
    {
        // A repeated request while one is running is ignored, so it cannot push the leave time
        // back.
        if (_current is { World: { } world } client && client.LeaveAt == 0)
        {
            // World time is a wrapping 32-bit count and 0 means that nobody asked, so a sum that
            // wraps to exactly 0 becomes 1. Normally a request at 5000 gives 6000.
            client.LeaveAt = Math.Max(1, unchecked(world.Time + LeaveDelay));
        }
    }

    public void HandleData(ref DisconnectCancelData data)
    {
        if (_current is { } client)
        {
            // Back to 0, so a later request runs the full delay again.
            client.LeaveAt = 0;
        }
    }

    /// <summary>A dead character's last words, kept for its grave.</summary>
    public void HandleData(ref DeathNoteData data)
    {
        // The pattern also fails without a player, so a note from a living or absent character is
        // dropped. A second note replaces the first.
        if (_current is { Player.Dead: true } client)
        {
            client.DeathNote = data.Message.GetString();
            // The last words are in: nothing more to wait for.
            if (client.World is { } world)
            {
                client.EndAt = world.Time;
            }
        }
    }

    /// <summary>
    /// The five chat records differ in type but share one path: each passes its characters to Chat.
    /// </summary>
    public void HandleData(ref Chat8Data data) => Chat(data.Message.Characters);

    public void HandleData(ref Chat16Data data) => Chat(data.Message.Characters);

    public void HandleData(ref Chat32Data data) => Chat(data.Message.Characters);

    public void HandleData(ref Chat64Data data) => Chat(data.Message.Characters);

    public void HandleData(ref Chat128Data data) => Chat(data.Message.Characters);

    public void HandleData(ref ActivateData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Places.Activate(player, data.EntityId);
        }
    }

    public void HandleData(ref TravelData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Places.Travel(player, data.EntityId, data.Coordinates);
        }
    }

    public void HandleData(ref PickupData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Items.Pickup(player, data.EntityId, data.Slot);
        }
    }

    public void HandleData(ref TradeChangeData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Trades.ChangeOffer(player, data.Index, data.Count);
        }
    }

    public void HandleData(ref TradeActionData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Trades.Action(player, data);
        }
    }

    public void HandleData(ref AcceptOfferData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Merchants.AcceptOffer(player, data.EntityId, data.Index);
        }
    }

    public void HandleData(ref SplitData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Items.Split(player, data.Slot, data.Count);
        }
    }

    public void HandleData(ref QuestActionData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Quests.Action(player, data.Action);
        }
    }

    public void HandleData(ref WardrobeActionData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Wardrobe.Action(player, data);
        }
    }

    public void HandleData(ref BankLoadData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Bank.Load(player, data.EntityId);
        }
    }

    public void HandleData(ref BankPurchaseRowData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Bank.BuyRow(player, data.EntityId, data.CurrencyType);
        }
    }

    /// <summary>A swap with a bank is the bank's; any other is one of the player's own item moves.</summary>
    public void HandleData(ref SwapData data)
    {
        // TrySwap is called as part of the condition and must come first: only null passes the
        // swap on to the player's items, while any other answer means the bank has dealt with it.
        if (_current is { Player: { } player, World: { } world } && world.Systems.Bank.TrySwap(player, data) is null)
        {
            world.Systems.Items.Swap(player, data);
        }
    }

    public void HandleData(ref DropData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Items.Drop(player, data.Slot);
        }
    }

    public void HandleData(ref ConsumeData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Items.Consume(player, data.Slot, data.Target);
        }
    }

    public void HandleData(ref UseData data)
    {
        // Same finite check as for an attack: an unusable target drops the record, not the client.
        if (_current is { Player: { } player, World: { } world } && float.IsFinite(data.Target.X) && float.IsFinite(data.Target.Y))
        {
            world.Systems.Abilities.Use(player, data.Slot, data.Target);
        }
    }

    public void HandleData(ref HomeStartData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Home.Start(player);
        }
    }

    public void HandleData(ref HomeCancelData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Home.Cancel(player);
        }
    }

    public void HandleData(ref BlessingActionData data)
    {
        if (_current is { Player: { } player, World: { } world })
        {
            world.Systems.Blessings.Action(player, data);
        }
    }

    /// <summary>
    /// Needs a world but no player, and hands over the connection rather than the character.
    /// </summary>
    private void Chat(ReadOnlySpan<char> text)
    {
        if (_current is { World: { } world } client)
        {
            world.Systems.Chat.Relay(client, text);
        }
    }
}
