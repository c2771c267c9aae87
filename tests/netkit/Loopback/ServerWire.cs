using System.Buffers.Binary;
using System.Net;

namespace Ixen.Game.Tests.Loopback;

/// <summary>
/// The server's side of the wire format, written out field by field: frames, server batches, transfers,
/// and the reading of client batches. Little-endian throughout, no padding.
/// </summary>
public static class ServerWire
{
    public const byte RunMark = 255;

    /// <summary>A length prefix (signed 32-bit, little-endian) followed by the payload.</summary>
    public static byte[] Frame(byte[] payload)
    {
        byte[] frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>
    /// A batch payload: message type, the 18-byte header (world, batch, removed count, latency, time), the
    /// removed ids and the entity sections.
    /// </summary>
    public static byte[] Batch(uint worldId, ushort batchId, ushort latency, long time, uint[] removed, params EntitySection[] entities)
    {
        List<byte> bytes = [0];
        AddUInt32(bytes, worldId);
        AddUInt16(bytes, batchId);
        AddUInt16(bytes, (ushort)removed.Length);
        AddUInt16(bytes, latency);
        AddInt64(bytes, time);
        foreach (uint id in removed)
        {
            AddUInt32(bytes, id);
        }

        foreach (EntitySection entity in entities)
        {
            AddUInt32(bytes, entity.EntityId);
            AddUInt16(bytes, (ushort)entity.Values.Length);
            foreach (byte[] value in entity.Values)
            {
                bytes.AddRange(value);
            }
        }

        return [.. bytes];
    }

    /// <summary>A transfer payload: type 1, port, address size, 16 address bytes, 20 key bytes.</summary>
    public static byte[] Transfer(IPAddress address, int port, string key, int? ipSizeOverride = null)
    {
        byte[] ip = address.GetAddressBytes();
        List<byte> bytes = [1];
        AddUInt16(bytes, (ushort)port);
        AddUInt16(bytes, (ushort)(ipSizeOverride ?? ip.Length));
        byte[] ipField = new byte[16];
        ip.CopyTo(ipField, 0);
        bytes.AddRange(ipField);
        byte[] keyField = new byte[20];
        System.Text.Encoding.ASCII.GetBytes(key).AsSpan(0, Math.Min(20, key.Length)).CopyTo(keyField);
        bytes.AddRange(keyField);
        return [.. bytes];
    }

    /// <summary>A single data value: the type id, then the record's bytes.</summary>
    public static byte[] Single(byte typeId, params byte[] record) => [typeId, .. record];

    /// <summary>A run: 255, the count, the type id once, then the records back to back.</summary>
    public static byte[] Run(byte typeId, params byte[][] records)
    {
        List<byte> bytes = [RunMark, (byte)records.Length, (byte)(records.Length >> 8), typeId];
        foreach (byte[] record in records)
        {
            bytes.AddRange(record);
        }

        return [.. bytes];
    }

    public static byte[] UInt32(uint value)
    {
        byte[] bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }

    public static byte[] UInt16(ushort value)
    {
        byte[] bytes = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Reads a client batch payload (after its length prefix): the acknowledged world and batch, the client
    /// time, and the data values of the one entity section, cut by the record sizes given per type id.
    /// </summary>
    public static ClientBatch ReadClientBatch(byte[] payload, IReadOnlyDictionary<byte, int> recordSizes)
    {
        uint worldId = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        ushort batchId = BinaryPrimitives.ReadUInt16LittleEndian(payload.AsSpan(4));
        uint time = BinaryPrimitives.ReadUInt32LittleEndian(payload.AsSpan(6));
        uint entityId = BinaryPrimitives.ReadUInt32LittleEndian(payload.AsSpan(10));
        ushort count = BinaryPrimitives.ReadUInt16LittleEndian(payload.AsSpan(14));
        List<ClientValue> values = [];
        int offset = 16;
        for (int i = 0; i < count; i++)
        {
            byte type = payload[offset++];
            int repeat = 1;
            bool run = type == RunMark;
            if (run)
            {
                repeat = BinaryPrimitives.ReadUInt16LittleEndian(payload.AsSpan(offset));
                type = payload[offset + 2];
                offset += 3;
            }

            int size = recordSizes[type];
            List<byte[]> records = [];
            for (int j = 0; j < repeat; j++)
            {
                records.Add(payload.AsSpan(offset, size).ToArray());
                offset += size;
            }

            values.Add(new ClientValue(type, run, records));
        }

        if (offset != payload.Length)
        {
            throw new InvalidDataException("Client batch has " + (payload.Length - offset) + " bytes after its data values");
        }

        return new ClientBatch(worldId, batchId, time, entityId, values);
    }

    private static void AddUInt16(List<byte> bytes, ushort value)
    {
        bytes.Add((byte)value);
        bytes.Add((byte)(value >> 8));
    }

    private static void AddUInt32(List<byte> bytes, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            bytes.Add((byte)(value >> (8 * i)));
        }
    }

    private static void AddInt64(List<byte> bytes, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            bytes.Add((byte)(value >> (8 * i)));
        }
    }
}

public sealed record EntitySection(uint EntityId, params byte[][] Values);

public sealed record ClientValue(byte Type, bool IsRun, IReadOnlyList<byte[]> Records);

public sealed record ClientBatch(uint WorldId, ushort BatchId, uint Time, uint EntityId, IReadOnlyList<ClientValue> Values);
