using System.Buffers.Binary;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Client;
using Ixen.Game.Shared;

namespace Quarn.Bench.Netkit;

/// <summary>
/// One batch of 1,000 entities × 10 records each way: encoding a client batch through the entity data and
/// the blit writer, and decoding a server batch through the client's frame reader, its message handler and
/// the data handlers, beside a copy of the same bytes. One operation is one batch of 10,000 records, so
/// records per second are 10,000 / the mean; allocation per batch should be 0. A hostile frame of 50,000 bytes
/// of runs of records without bytes (about 800 million records if nothing bounded them) is cut off at the
/// client's per-frame record limit, so its cost stays that of the limit's count of records.
/// </summary>
[MemoryDiagnoser]
public class BatchBench
{
    private const int Entities = 1000;
    private const int RecordsPerEntity = 10;

    private readonly ArrayCache<byte> _cache = new(10, 100, 2);
    private EntityData _entity = null!;
    private byte[] _clientBuffer = [];
    private byte[] _serverPayload = [];
    private byte[] _hostilePayload = [];
    private byte[] _copy = [];
    private IxenClient _client = null!;
    private long _time = 1;

    [GlobalSetup]
    public void Setup()
    {
        DataDefinition[] definitions = new DataBuilder().Define<PositionRecord>().Define<HealthRecord>().Define<SignalRecord>().Build();
        SharedDomain.Setup(new InternalOptions(), definitions);
        _client = new IxenClient(new BenchPlugin(), new ClientOptions(), new CountingHandler());
        _entity = new EntityData(100, _cache);
        _clientBuffer = new byte[Entities * 200];
        _serverPayload = BuildServerPayload();
        _hostilePayload = BuildHostilePayload();
        _copy = new byte[_serverPayload.Length];
    }

    [Benchmark(Baseline = true)]
    public void CopyServerBatch() => Buffer.BlockCopy(_serverPayload, 0, _copy, 0, _serverPayload.Length);

    [Benchmark]
    public int EncodeClientBatch()
    {
        BlitWriter writer = new(_clientBuffer);
        writer.Write(0u);
        writer.Write(new ClientBatchMessage(7UL << 32, 100));
        PositionRecord position = new() { X = 1, Y = 2 };
        HealthRecord health = new() { Health = 50 };
        for (uint entity = 0; entity < Entities; entity++)
        {
            // Each entity's records are gathered under their own time, which resets the buffer in place.
            long time = _time++;
            for (int i = 0; i < RecordsPerEntity / 2; i++)
            {
                _entity.PushEvent(time, ref position);
                _entity.PushEvent(time, ref health);
            }

            writer.Write(new EntityMessage(entity, (ushort)_entity.EventData.Count));
            _entity.EventData.Write(ref writer);
        }

        return writer.IsFaulted ? -1 : writer.BytesWritten;
    }

    [Benchmark]
    public int DecodeServerBatch()
    {
        // The socket hands over the received array; reading never changes it, so one payload serves every run.
        IxenClient.FrameResult result = _client.ReadFrame(new ByteBuffer(_serverPayload, _serverPayload.Length), 100);
        return (int)result;
    }

    [Benchmark]
    public int DecodeHostileRuns()
    {
        IxenClient.FrameResult result = _client.ReadFrame(new ByteBuffer(_hostilePayload, _hostilePayload.Length), 100);
        return (int)result;
    }

    // One entity whose data values are all runs of 65535 records of a type without bytes: 4 bytes each.
    private static byte[] BuildHostilePayload()
    {
        const int Runs = 12000;
        byte[] payload = new byte[1 + 18 + 6 + (Runs * 4)];
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(1), 7);
        BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(5), 3);
        BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(19 + 4), Runs);
        for (int offset = 25; offset < payload.Length; offset += 4)
        {
            payload[offset] = 255;
            payload[offset + 1] = 0xFF;
            payload[offset + 2] = 0xFF;
            payload[offset + 3] = Data<SignalRecord>.Type;
        }

        return payload;
    }

    private static byte[] BuildServerPayload()
    {
        int recordBytes = (RecordsPerEntity / 2 * (1 + 8)) + (RecordsPerEntity / 2 * (1 + 4));
        byte[] payload = new byte[1 + 18 + (Entities * (6 + recordBytes))];
        payload[0] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(1), 7);
        BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(5), 3);
        int offset = 19;
        for (uint entity = 0; entity < Entities; entity++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(offset), entity);
            BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(offset + 4), RecordsPerEntity);
            offset += 6;
            for (int i = 0; i < RecordsPerEntity / 2; i++)
            {
                payload[offset] = Data<PositionRecord>.Type;
                BinaryPrimitives.WriteSingleLittleEndian(payload.AsSpan(offset + 1), i);
                offset += 9;
                payload[offset] = Data<HealthRecord>.Type;
                BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(offset + 1), i);
                offset += 5;
            }
        }

        return payload;
    }

    [StructLayout(LayoutKind.Explicit, Size = 8)]
    private struct PositionRecord
    {
        [FieldOffset(0)]
        public float X;

        [FieldOffset(4)]
        public float Y;
    }

    [StructLayout(LayoutKind.Explicit, Size = 4)]
    private struct HealthRecord
    {
        [FieldOffset(0)]
        public int Health;
    }

    [StructLayout(LayoutKind.Explicit, Size = 1)]
    private struct SignalRecord;

    private sealed class BenchPlugin : ClientPlugin
    {
    }

    private sealed class CountingHandler : IMessageHandler, IDataHandler<PositionRecord>, IDataHandler<HealthRecord>, IDataHandler<SignalRecord>
    {
        private float _sum;

        public void HandleData(ref SignalRecord data) => _sum++;

        public void HandleData(ref PositionRecord data) => _sum += data.X;

        public void HandleData(ref HealthRecord data) => _sum += data.Health;

        public void HandleEntity(uint entityId)
        {
        }

        public void HandleRemove(uint entityId)
        {
        }

        public void HandleWorld(uint worldId)
        {
        }

        public void PostHandle()
        {
        }

        public void PostReceive()
        {
        }

        public bool PreHandle(uint clientTime, long serverTime) => _sum >= 0 || true;

        public void PreReceive()
        {
        }
    }
}
