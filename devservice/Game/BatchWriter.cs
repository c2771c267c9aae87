using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Ixen.Game.Shared.Messaging;

namespace Quarn.DevService.Game;

/// <summary>
/// Writes one server batch for one client with the kit's writer: the header, the entities the client no longer
/// sees, then its own character with its private records, then every other entity in view, whole when new to the
/// client and as this step's changes otherwise. Entities that do not fit wait for the next step. The world's index
/// hands it only what stands near the character, so a batch costs what its client sees.
/// </summary>
internal static class BatchWriter
{
    private const int LengthPrefix = 4;
    private const int SectionHeader = 6;

    /// <summary>The section of records that belong to no entity: the client takes them with no handling entity.</summary>
    public const uint SystemEntityId = 0;

    /// <summary>Writes the frame, length prefix included, into the connection's buffer; returns its length.</summary>
    public static int Write(ClientConnection client, ServerWorld? world, long serverTime, ushort batchId)
    {
        long tick = world?.Tick ?? 0;
        client.Removed.Clear();
        ServerEntity? own = client.Player;
        ViewScratch view = client.View;
        view.Send.Clear();
        view.Selected.Clear();
        if (world is not null && own is not null)
        {
            world.Systems.View.Interest(own, client.Known, view);
        }

        if (world is not null)
        {
            for (int i = 0; i < world.RemovedThisStep.Count; i++)
            {
                uint id = world.RemovedThisStep[i];
                if (client.Known.Remove(id))
                {
                    client.Removed.Add(id);
                }
            }

            // What the client knows and no longer sees; the entities that left the world went above.
            int left = client.Removed.Count;
            foreach (uint id in client.Known)
            {
                if (world.Find(id) is not null && !view.Selected.Contains(id))
                {
                    client.Removed.Add(id);
                }
            }

            for (int i = left; i < client.Removed.Count; i++)
            {
                client.Known.Remove(client.Removed[i]);
            }

            // In the world's own order, as the client has always been told of them.
            CollectionsMarshal.AsSpan(client.Removed)[left..].Sort();
        }

        Span<byte> buffer = client.WriteBuffer;
        BlitWriter writer = new(buffer);
        writer.Seek(LengthPrefix);
        int removedCount = Math.Min(client.Removed.Count, ushort.MaxValue);
        writer.Write((byte)MessageType.Batch);
        writer.Write(new ServerBatchMessage(batchId, world?.Id ?? 0, (ushort)removedCount, client.Latency, serverTime));
        for (int i = 0; i < removedCount; i++)
        {
            writer.Write(client.Removed[i]);
        }

        // The client's own section: its character, then the records for it alone.
        uint ownId = own?.Id ?? client.EntityId;
        bool privateData = client.Private.HasEventData(tick);
        if (own is not null)
        {
            WriteEntity(ref writer, client, own, tick, privateData);
        }
        else if (privateData)
        {
            writer.Write(new EntityMessage(ownId, (ushort)client.Private.EventData.Count));
            client.Private.EventData.Write(ref writer);
        }

        if (client.System.HasEventData(tick))
        {
            writer.Write(new EntityMessage(SystemEntityId, (ushort)client.System.EventData.Count));
            client.System.EventData.Write(ref writer);
        }

        if (world is not null && own is not null)
        {
            // Only what the character is told of: a batch costs what the client sees, not what the world holds.
            foreach (int i in view.Send)
            {
                WriteEntity(ref writer, client, world.Entities[i], tick, false);
            }
        }

        int length = writer.BytesWritten;
        BlitWriter prefix = new(buffer);
        prefix.Write(length - LengthPrefix);
        return writer.IsFaulted ? 0 : length;
    }

    private static void WriteEntity(ref BlitWriter writer, ClientConnection client, ServerEntity entity, long tick, bool withPrivate)
    {
        EntityData data = entity.Data;
        bool known = client.Known.Contains(entity.Id);
        bool events = data.HasEventData(tick);
        ref EntityData.DataBuffer state = ref known ? ref data.PersistentUpdatedData : ref data.PersistentData;
        bool stateChanged = !known || data.HasOneOffData(tick);
        int stateCount = stateChanged ? state.Count : 0;
        int eventCount = events ? data.EventData.Count : 0;
        int privateCount = withPrivate ? client.Private.EventData.Count : 0;
        int count = stateCount + eventCount + privateCount;
        if (count == 0)
        {
            if (!known)
            {
                client.Known.Add(entity.Id);
            }

            return;
        }

        int bytes = SectionHeader + (stateCount > 0 ? state.ByteLength : 0) + (eventCount > 0 ? data.EventData.ByteLength : 0)
            + (privateCount > 0 ? client.Private.EventData.ByteLength : 0);
        if (count > ushort.MaxValue || writer.BytesWritten + bytes > client.WriteBuffer.Length)
        {
            return;
        }

        writer.Write(new EntityMessage(entity.Id, (ushort)count));
        if (stateCount > 0)
        {
            state.Write(ref writer);
        }

        if (eventCount > 0)
        {
            data.EventData.Write(ref writer);
        }

        if (privateCount > 0)
        {
            client.Private.EventData.Write(ref writer);
        }

        client.Known.Add(entity.Id);
    }
}
