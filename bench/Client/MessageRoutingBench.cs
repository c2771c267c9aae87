using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Bench.Client;

/// <summary>
/// One fixed step's server batch of 200 entities with 10 records each, routed through the client's message
/// handler into the simulation and a headless world, against the kit decoding the same batch with no handler
/// (every record read and dropped). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MessageRoutingBench
{
    private const int Entities = 200;
    private const uint WorldId = 3;

    private byte[] _batch = null!;
    private MessageHandler _routed = null!;
    private MessageHandler _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedDomain.Setup(new InternalOptions(), new DataBuilder().BuildQuarnData().Build());
        _batch = BuildBatch();
        var world = new HeadlessWorld();
        _routed = new MessageHandler();
        _routed.SetImplementation(new QuarnClientMessageHandler(world));
        _bare = new MessageHandler();
        _bare.SetImplementation(null);
        // The first pass makes the entities; the measured passes find them in place, as in a running game.
        Dispatch(_routed);
        Dispatch(_bare);
    }

    [Benchmark(Baseline = true)]
    public int BareDecode() => Dispatch(_bare);

    [Benchmark]
    public int RoutedThroughHandler() => Dispatch(_routed);

    // The kit's batch loop: the world, then each entity and its tagged records, then the end of the batch.
    private int Dispatch(MessageHandler handler)
    {
        var reader = new BlitReader(_batch);
        int records = 0;
        handler.PreHandle(0, 0);
        handler.HandleWorld(WorldId);
        while (reader.BytesRead < _batch.Length)
        {
            uint entityId = 0;
            ushort count = 0;
            reader.Read(ref entityId);
            reader.Read(ref count);
            handler.HandleEntity(entityId);
            for (int i = 0; i < count; i++)
            {
                byte type = 0;
                reader.Read(ref type);
                if (handler.HandleData(type, ref reader))
                {
                    records++;
                }
            }
        }
        handler.PostHandle();
        return records;
    }

    private static byte[] BuildBatch()
    {
        var buffer = new byte[Entities * 400];
        var writer = new BlitWriter(buffer);
        for (uint id = 1; id <= Entities; id++)
        {
            writer.Write(id);
            writer.Write((ushort)10);
            Put(ref writer, new PositionData(new Vec2(id % 50, id / 50f), stopped: false));
            Put(ref writer, new HealthData(90));
            Put(ref writer, new MaxHealthData(100));
            Put(ref writer, new DamageData(5));
            Put(ref writer, new HealData(3));
            Put(ref writer, new TrueDamageData(1));
            Put(ref writer, new StatusEffectsData(StatusEffects.None));
            Put(ref writer, new NameData("Entity"));
            Put(ref writer, new ExperienceData(id * 10));
            Put(ref writer, new HatData(0, template: false));
        }
        return buffer.AsSpan(0, writer.BytesWritten).ToArray();
    }

    private static void Put<T>(ref BlitWriter writer, T record)
        where T : unmanaged
    {
        writer.Write(Data<T>.Type);
        writer.Write<byte>(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in record))[..Data<T>.Size]);
    }
}
