/*
 * Pins down how BlitReader, BlitWriter and RawBlitReader move unmanaged values to and from a
 * bounded byte range. A transfer either fits completely and advances the position, or it fails,
 * moves nothing and sets a fault that makes later transfers fail as well. The tests build small
 * arrays whose lengths put the boundary at a chosen byte, then check the result, the position and
 * the untouched data. Expected numbers assume a little-endian machine.
 */
using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Blit;

public class BlitReaderWriterTests
{
    [Fact]
    public void Reading_exactly_the_range_succeeds_and_the_next_byte_faults_for_good()
    {
        // The first four bytes are 0x12345678 with the lowest byte first, and the fifth is Index,
        // so the record uses the range up exactly and even one more byte is too many.
        byte[] bytes = [0x78, 0x56, 0x34, 0x12, 0x09];
        BlitReader reader = new(bytes);
        AcceptOfferData record = default;

        Assert.True(reader.Read(ref record));
        Assert.Equal(5, reader.BytesRead);
        Assert.Equal(0x12345678u, record.EntityId);
        Assert.Equal(9, record.Index);

        byte extra = 0;
        Assert.False(reader.Read(ref extra));
        Assert.Equal(FaultCodes.CapacityExceeded, reader.Faults);
        Assert.Equal(5, reader.BytesRead);
    }

    [Fact]
    public void A_failed_read_leaves_destination_and_position_and_later_reads_fail_too()
    {
        // Two single-byte reads leave three of the five bytes, one short of the four that
        // ActivateData needs.
        byte[] bytes = [1, 2, 3, 4, 5];
        BlitReader reader = new(bytes);
        byte first = 0;
        Assert.True(reader.Read(ref first));
        Assert.True(reader.Read(ref first));
        ActivateData record = new() { EntityId = 77 };

        Assert.False(reader.Read(ref record));
        Assert.Equal(77u, record.EntityId);
        Assert.Equal(2, reader.BytesRead);
        Assert.True(reader.IsFaulted);

        // One byte would fit, both here and after seeking to the start, so these failures can only
        // come from the fault, which Seek does not clear.
        byte fits = 0;
        Assert.False(reader.Read(ref fits));
        reader.Seek(0);
        Assert.False(reader.Read(ref fits));
        Assert.True(reader.IsFaulted);
    }

    [Fact]
    public void Empty_array_transfers_at_the_end_succeed_unless_faulted()
    {
        byte[] bytes = [1, 2];
        BlitReader reader = new(bytes);
        Span<ushort> one = stackalloc ushort[1];
        Assert.True(reader.Read(one));
        Assert.Equal(0x0201, one[0]);
        // An empty span needs no bytes, so it succeeds even at the end of the range. The same call
        // fails two lines later, because the fault is tested even when nothing is to be moved.
        Assert.True(reader.Read(Span<uint>.Empty));
        Assert.False(reader.Read(one));
        Assert.False(reader.Read(Span<uint>.Empty));

        byte[] target = new byte[2];
        BlitWriter writer = new(target);
        Assert.True(writer.Write<byte>([7, 8]));
        Assert.True(writer.Write(ReadOnlySpan<byte>.Empty));
        Assert.False(writer.Write((byte)1));
        Assert.False(writer.Write(ReadOnlySpan<byte>.Empty));
        Assert.Equal([7, 8], target);
    }

    [Fact]
    public void Record_without_fields_is_one_byte_and_trailing_bytes_are_carried()
    {
        // One byte for StartData plus 130 for Chat64Data. A record without fields still takes its
        // one byte on the wire, here the 0xAA. The 0xBB at index 130 is the last byte of the chat
        // record, so it must come out at index 129 when that record is written alone.
        byte[] bytes = new byte[131];
        bytes[0] = 0xAA;
        bytes[130] = 0xBB;
        BlitReader reader = new(bytes);

        StartData start = default;
        Assert.True(reader.Read(ref start));
        Assert.Equal(1, reader.BytesRead);

        Chat64Data chat = default;
        Assert.True(reader.Read(ref chat));
        Assert.Equal(131, reader.BytesRead);

        byte[] written = new byte[130];
        BlitWriter writer = new(written);
        Assert.True(writer.Write(chat));
        Assert.Equal(130, writer.BytesWritten);
        Assert.Equal(0xBB, written[129]);
    }

    [Fact]
    public void Seek_rewrites_a_length_prefix_and_never_clears_a_fault()
    {
        byte[] target = new byte[8];
        BlitWriter writer = new(target);
        Assert.True(writer.Write(0u));
        Assert.True(writer.Write(new ActivateData { EntityId = 0x01020304 }));
        // The total is 8: a four-byte placeholder and a four-byte record. Going back to write 8 -
        // 4 puts the body length in the prefix and leaves the position at 4, not at the old end.
        int total = writer.BytesWritten;
        writer.Seek(0);
        Assert.True(writer.Write(total - 4));
        Assert.Equal(4, writer.BytesWritten);
        Assert.Equal([4, 0, 0, 0, 4, 3, 2, 1], target);

        // Eight bytes do not fit in the four that remain, so the writer faults. After seeking to 0
        // a single byte would have room, yet it is still refused.
        Assert.False(writer.Write(0L));
        writer.Seek(0);
        Assert.False(writer.Write((byte)1));
        Assert.True(writer.IsFaulted);
    }

    [Fact]
    public void Zero_capacity_writer_refuses_every_value_but_an_empty_array()
    {
        BlitWriter writer = new(Span<byte>.Empty);

        Assert.True(writer.Write(ReadOnlySpan<byte>.Empty));
        Assert.False(writer.Write((byte)1));
        Assert.Equal(0, writer.BytesWritten);
    }

    [Fact]
    public void Unaligned_values_read_and_write_at_any_offset()
    {
        // The values start at offsets 0, 1, 5 and 7, so the uint, ushort and float are all
        // misaligned. The last four bytes are 1.0f in little-endian order.
        byte[] bytes = [0x05, 0xEF, 0xBE, 0xAD, 0xDE, 0x34, 0x12, 0x00, 0x00, 0x80, 0x3F];
        BlitReader reader = new(bytes);
        byte id = 0;
        uint value = 0;
        ushort small = 0;
        float single = 0;

        Assert.True(reader.Read(ref id) && reader.Read(ref value) && reader.Read(ref small) && reader.Read(ref single));
        Assert.Equal(0xDEADBEEFu, value);
        Assert.Equal(0x1234, small);
        Assert.Equal(1f, single);

        byte[] written = new byte[bytes.Length];
        BlitWriter writer = new(written);
        Assert.True(writer.Write(id) && writer.Write(value) && writer.Write(small) && writer.Write(single));
        Assert.Equal(bytes, written);
    }

    [Fact]
    public void Writing_never_changes_the_callers_value_and_a_failed_write_leaves_the_range()
    {
        // The record needs five bytes and the range has four. The nines show that a failed write
        // does not store even the part that would fit.
        byte[] target = [9, 9, 9, 9];
        BlitWriter writer = new(target);
        AcceptOfferData record = new() { EntityId = 1, Index = 2 };

        Assert.False(writer.Write(in record));
        Assert.Equal([9, 9, 9, 9], target);
        Assert.Equal(1u, record.EntityId);
    }

    [Fact]
    public unsafe void Raw_reader_points_into_the_range_without_copying()
    {
        byte[] bytes = [0, 1, 0, 0, 0, 0xFF];
        // The reader hands out pointers into the array, so the array must stay pinned for as long
        // as they are used.
        fixed (byte* start = bytes)
        {
            RawBlitReader reader = new(start, bytes.Length);
            byte* tag;
            ActivateData* record;
            Assert.True(reader.Read(&tag));
            Assert.True(reader.Read(&record));
            Assert.Equal(1u, record->EntityId);

            bytes[1] = 42;
            Assert.Equal(42u, record->EntityId);

            ActivateData* unchanged = record;
            Assert.False(reader.Read(&record));
            Assert.True(record == unchanged);
            Assert.Equal(5, reader.BytesRead);

            // One byte is left and would fit, but the failed read above has already faulted the
            // reader.
            byte copy = 0;
            reader.Read(&copy, 1);
            Assert.True(reader.IsFaulted);
        }
    }

    [Fact]
    public unsafe void Element_counts_whose_byte_size_wraps_32_bits_fault_instead_of_passing_the_room_test()
    {
        // 0x40000001 four-byte values are 0x100000004 bytes: cut to 32 bits that is 4, which fits.
        const int Count = 0x4000_0001;
        byte[] bytes = new byte[8];
        // Room for two ints only: if the wrapped size passed the room test, a copy of the real
        // length would run far past both buffers.
        int* target = stackalloc int[2];
        fixed (byte* start = bytes)
        {
            RawBlitReader raw = new(start, bytes.Length);
            raw.Read(target, Count);
            Assert.True(raw.IsFaulted);
            Assert.Equal(0, raw.BytesRead);

            // Spans this long are never touched: the room test refuses them first.
            BlitReader reader = new(bytes);
            Assert.False(reader.Read(new Span<int>(target, Count)));
            Assert.True(reader.IsFaulted);

            BlitWriter writer = new(bytes);
            Assert.False(writer.Write((ReadOnlySpan<int>)new Span<int>(target, Count)));
            Assert.True(writer.IsFaulted);
            Assert.Equal(0, writer.BytesWritten);
        }
    }

    [Fact]
    public void Positions_past_the_range_never_read_outside_it()
    {
        byte[] bytes = new byte[4];
        BlitReader reader = new(bytes);
        // From -2 a two-byte read ends at 0, so a test of the end position alone would let it
        // through.
        reader.Seek(-2);
        ushort value = 0;

        Assert.False(reader.Read(ref value));

        BlitReader farReader = new(bytes);
        // Adding two to int.MaxValue wraps to a negative number in 32 bits, so the room test must
        // not depend on that sum.
        farReader.Seek(int.MaxValue);
        Assert.False(farReader.Read(ref value));
    }
}
