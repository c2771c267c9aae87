using Ixen.Game.Shared;
using Ixen.Game.Shared.Messaging;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Messages;

public class EntityDataTests
{
    public EntityDataTests() => TestRecordChain.Define(new DataBuilder());

    private static EntityData NewData() => new(100, new ArrayCache<byte>(10, 100, 2));

    private static byte[] Events(EntityData data) => data.EventData.Buffer[..data.EventData.ByteLength];

    [Fact]
    public void Three_moves_then_an_activate_are_a_run_and_a_single()
    {
        EntityData data = NewData();
        for (ushort i = 1; i <= 3; i++)
        {
            MoveData move = new() { Direction = i };
            data.PushEvent(1, ref move);
        }

        ActivateData activate = new() { EntityId = 0x0A0B0C0D };
        data.PushEvent(1, ref activate);

        byte m = Data<MoveData>.Type;
        byte a = Data<ActivateData>.Type;
        Assert.Equal([0xFF, 3, 0, m, 1, 0, 2, 0, 3, 0, a, 0x0D, 0x0C, 0x0B, 0x0A], Events(data));
        Assert.Equal(2, data.EventData.Count);
    }

    [Fact]
    public void Alternating_types_are_single_entries_and_zero_size_runs_take_four_bytes()
    {
        EntityData data = NewData();
        MoveData move = default;
        ActivateData activate = default;
        data.PushEvent(1, ref move);
        data.PushEvent(1, ref activate);
        data.PushEvent(1, ref move);
        Assert.Equal(3, data.EventData.Count);

        EntityData empty = NewData();
        HomeStartData home = default;
        for (int i = 0; i < 5; i++)
        {
            empty.PushEvent(1, ref home);
        }

        Assert.Equal([0xFF, 5, 0, Data<HomeStartData>.Type], Events(empty));
    }

    [Fact]
    public void A_full_run_is_followed_by_a_new_entry()
    {
        EntityData data = NewData();
        MoveData move = default;
        for (int i = 0; i < ushort.MaxValue; i++)
        {
            data.PushEvent(1, ref move);
        }

        Assert.Equal(1, data.EventData.Count);
        data.PushEvent(1, ref move);
        Assert.Equal(2, data.EventData.Count);
        data.PushEvent(1, ref move);
        Assert.Equal(2, data.EventData.Count);
        Assert.Equal(4 + (ushort.MaxValue * 2) + 4 + 4, data.EventData.ByteLength);
    }

    [Fact]
    public void A_new_time_discards_one_off_data_but_keeps_persistent_records()
    {
        EntityData data = NewData();
        ActivateData first = new() { EntityId = 1 };
        ActivateData second = new() { EntityId = 2 };
        data.PushPersistent(1, ref first);
        data.PushPersistent(1, ref second);
        data.PushEvent(1, ref first);
        Assert.True(data.HasOneOffData(1));
        Assert.False(data.HasOneOffData(2));

        MoveData move = default;
        data.PushEvent(2, ref move);

        Assert.Equal(1, data.EventData.Count);
        Assert.Equal(0, data.PersistentUpdatedData.Count);
        Assert.Equal(1, data.PersistentData.Count);
        Assert.Equal(2u, data.GetPersistent<ActivateData>().EntityId);
    }

    [Fact]
    public void Removing_a_persistent_record_moves_the_others_down()
    {
        EntityData data = NewData();
        ActivateData activate = new() { EntityId = 5 };
        MoveData move = new() { Direction = 6 };
        BadgeData badge = new() { Type = TestIntEnum.B };
        data.PushPersistent(1, ref activate);
        data.PushPersistent(1, ref move);
        data.PushPersistent(1, ref badge);

        Assert.True(data.RemovePersistent<ActivateData>());

        Assert.False(data.TryGetPersistent(out ActivateData _));
        Assert.Equal(6, data.GetPersistent<MoveData>().Direction);
        Assert.Equal(TestIntEnum.B, data.GetPersistent<BadgeData>().Type);
        Assert.Equal(2, data.PersistentData.Count);
        Assert.Equal(3 + 5, data.PersistentData.ByteLength);
        Assert.False(data.RemovePersistent<ActivateData>());
    }

    [Fact]
    public void Pushing_and_removing_persistent_records_allocates_nothing_once_warm()
    {
        EntityData data = NewData();
        ActivateData activate = new() { EntityId = 5 };
        MoveData move = new() { Direction = 6 };
        BadgeData badge = new() { Type = TestIntEnum.B };

        void Cycle()
        {
            data.PushPersistent(1, ref activate);
            data.PushPersistent(1, ref move);
            data.PushPersistent(1, ref badge);
            data.RemovePersistent<ActivateData>();
            data.RemovePersistent<MoveData>();
            data.RemovePersistent<BadgeData>();
        }

        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, data.PersistentData.Count);
    }

    [Fact]
    public void Large_record_grows_the_buffer_by_doubling()
    {
        EntityData data = NewData();
        Chat64Data chat = default;
        data.PushEvent(1, ref chat);
        data.PushEvent(1, ref chat);

        Assert.Equal(400, data.EventData.Capacity);
        Assert.Equal(3 + 1 + 260, data.EventData.ByteLength);
    }

    [Fact]
    public void Empty_buffer_writes_nothing_and_a_full_writer_refuses_the_bytes()
    {
        EntityData data = NewData();
        byte[] target = new byte[2];
        BlitWriter writer = new(target);
        Assert.True(data.EventData.Write(ref writer));
        Assert.Equal(0, writer.BytesWritten);

        ActivateData activate = default;
        data.PushEvent(1, ref activate);
        Assert.False(data.EventData.Write(ref writer));
        Assert.True(writer.IsFaulted);
    }

    [Fact]
    public void Client_batch_header_matches_the_wire_example()
    {
        ServerBatchMessage server = new(3, 7, 0, 0, 0);
        ClientBatchMessage client = new(server.BatchKey, 100);
        byte[] bytes = new byte[10];
        BlitWriter writer = new(bytes);
        writer.Write(in client);

        Assert.Equal(Convert.FromHexString("07000000030064000000"), bytes);
        Assert.Equal(server.BatchKey, client.BatchKey);
        ClientBatchMessage wide = new((1UL << 32) + 65535, 0);
        Assert.Equal((1u, (ushort)65535), (wide.WorldId, wide.BatchId));
        Assert.Equal(40, System.Runtime.CompilerServices.Unsafe.SizeOf<TransferMessage>());
    }
}
