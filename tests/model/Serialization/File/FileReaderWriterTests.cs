/*
 * Pins the binary format of FileWriter and FileReader: little-endian numbers, and text, arrays and
 * lists that start with a four-byte count. Written collects the bytes a writer produces and
 * ReadFrom runs one read over given bytes, so most tests compare against hexadecimal fixtures.
 * Others check that bad counts and short streams raise the expected exceptions, that the caller's
 * stream stays open, and that AllSlots survives a full round trip.
 */
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.File;

namespace Quarn.Model.Tests.Serialization.File;

public class FileReaderWriterTests
{
    /// <summary>
    /// The writer is disposed before the bytes are taken, so anything it still holds back has
    /// reached the stream by then.
    /// </summary>
    private static byte[] Written(Action<FileWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new FileWriter(stream))
        {
            write(writer);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// The reader is disposed on return, so the delegate must finish its reading and return a
    /// complete result, not a lazy sequence over the reader.
    /// </summary>
    private static T ReadFrom<T>(byte[] bytes, Func<FileReader, T> read)
    {
        using var reader = new FileReader(new MemoryStream(bytes));
        return read(reader);
    }

    /// <summary>
    /// The first column selects a case in the switch of the test below. A row without a matching
    /// case fails with ArgumentException, so the two must be extended together.
    /// </summary>
    public static TheoryData<string, string> StoredForms => new()
    {
        { "text abc", "03 00 00 00 61 62 63" },
        { "text e-acute", "02 00 00 00 C3 A9" },
        { "empty text", "00 00 00 00" },
        { "unpaired surrogate", "03 00 00 00 EF BF BD" },
        { "absent uint16 array", "00 00 00 00" },
        { "int32 -1", "FF FF FF FF" },
        { "uint16 0x1234", "34 12" },
        { "slot 0 value 5", "05 00 00 00" },
        { "true", "01" },
        { "byte array vs raw block", "02 00 00 00 07 08 07 08" },
        { "float 1.5", "00 00 C0 3F" },
        { "int64 array", "01 00 00 00 FE FF FF FF FF FF FF FF" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Values_are_stored_in_their_little_endian_forms(string name, string expected)
    {
        byte[] bytes = Written(w =>
        {
            switch (name)
            {
                case "text abc": w.Write("abc"); break;
                // The count before a text is in UTF-8 bytes, not characters: this single character
                // is stored with count 2.
                case "text e-acute": w.Write("\u00e9"); break;
                case "empty text": w.Write(string.Empty); break;
                // A lone surrogate has no UTF-8 form, so the replacement character is stored as
                // the three bytes EF BF BD; the original character cannot be read back.
                case "unpaired surrogate": w.Write("\ud800"); break;
                // The cast selects the ushort[] overload for null. The result is only a zero
                // count, the same bytes as an empty array.
                case "absent uint16 array": w.Write((ushort[]?)null); break;
                case "int32 -1": w.Write(-1); break;
                case "uint16 0x1234": w.Write((ushort)0x1234); break;
                // The second argument does not narrow the storage: the value 5 still takes four
                // bytes.
                case "slot 0 value 5": ((ISerializer)w).Value(5u, (byte)3); break;
                case "true": w.Write(true); break;
                // The array is stored as count 2 and then 07 08, while the raw block adds just 07
                // 08, so its reader must already know the length.
                case "byte array vs raw block": w.Write(new byte[] { 7, 8 }); w.WriteBytes([7, 8]); break;
                case "float 1.5": w.Write(1.5f); break;
                case "int64 array": w.Write(new long[] { -2 }); break;
                default: throw new ArgumentException(name);
            }
        });

        // Parsing and formatting the fixture removes its spaces, so both sides are plain uppercase
        // hexadecimal and a failure shows readable bytes.
        Assert.Equal(Hex.Format(Hex.Parse(expected)), Hex.Format(bytes));
    }

    [Fact]
    public void Stored_forms_read_back()
    {
        Assert.Equal("abc", ReadFrom(Hex.Parse("03 00 00 00 61 62 63"), r => r.ReadUtf()));
        Assert.Equal("\u00e9", ReadFrom(Hex.Parse("02 00 00 00 C3 A9"), r => r.ReadUtf()));
        Assert.Equal(string.Empty, ReadFrom(Hex.Parse("00 00 00 00"), r => r.ReadUtf()));
        Assert.Empty(ReadFrom(Hex.Parse("00 00 00 00"), r => r.ReadUInt16Array()));
        // Any non-zero byte tested here reads as true, although the writer stores 01; the array
        // below does the same with 05.
        Assert.True(ReadFrom(Hex.Parse("02"), r => r.ReadBool()));
        Assert.False(ReadFrom(Hex.Parse("00"), r => r.ReadBool()));
        Assert.Equal([true, false], ReadFrom(Hex.Parse("02 00 00 00 05 00"), r => r.ReadBoolArray()));
        Assert.Equal(0x1234, ReadFrom(Hex.Parse("34 12"), r => r.ReadUInt16()));
        // A malformed UTF-8 sequence decodes to the replacement character.
        Assert.Equal("a\ufffd", ReadFrom(Hex.Parse("02 00 00 00 61 FF"), r => r.ReadUtf()));
    }

    [Fact]
    public void Absent_text_fails_the_write_and_writes_nothing()
    {
        using var stream = new MemoryStream();
        using var writer = new FileWriter(stream);
        Assert.Throws<ArgumentNullException>(() => writer.Write((string?)null));
        // Disposing now pushes out anything pending, so a length written ahead of the null check
        // would show up in the stream. The using statement's second Dispose then does no harm.
        writer.Dispose();
        Assert.Equal(0, stream.Length);
    }

    public static TheoryData<string, Type> BadCounts => new()
    {
        // Negative array count.
        { "FF FF FF FF", typeof(InvalidDataException) },
        // More elements than bytes left: refused before the array is made.
        { "10 00 00 00 01 00", typeof(EndOfStreamException) },
        // Beyond the cap.
        { "FF FF FF 7F", typeof(InvalidDataException) },
        // Count missing altogether.
        { "01 00", typeof(EndOfStreamException) },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void Bad_array_counts_fail_with_the_readers_errors(string bytes, Type error)
    {
        // The same bytes serve all the reads because the count comes first in each. In the second
        // row, 16 elements are announced with two bytes left, which is too few even for one-byte
        // elements.
        byte[] data = Hex.Parse(bytes);
        Assert.Throws(error, () => ReadFrom(data, r => r.ReadUInt16Array()));
        Assert.Throws(error, () => ReadFrom(data, r => r.ReadUtf()));
        Assert.Throws(error, () => ReadFrom(data, r => r.ReadUtfArray()));
        Assert.Throws(error, () => ReadFrom(data, r => r.ReadUInt8Array()));
        Assert.Throws(error, () => ReadFrom(data, r => r.ReadList(new List<int>(), r.ReadInt32)));
    }

    [Fact]
    public void Short_reads_fail_instead_of_returning_fewer_bytes()
    {
        byte[] data = new byte[50];
        // Asking for 92 bytes from 50 must throw; returning a shorter array would let a truncated
        // file pass as valid data.
        Assert.Throws<EndOfStreamException>(() => ReadFrom(data, r => r.ReadBytes(92)));
        Assert.Throws<EndOfStreamException>(() => ReadFrom(Hex.Parse("01 02 03"), r => r.ReadInt32()));

        // What was read before a failure stays consumed.
        var stream = new MemoryStream(Hex.Parse("01 00 00 00 02 00"));
        using var reader = new FileReader(stream);
        Assert.Equal(1, reader.ReadInt32());
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt32());
    }

    [Fact]
    public void Counts_are_checked_against_a_stream_that_cannot_seek()
    {
        // Without a length the cap still holds, and a short stream ends the read.
        using var reader = new FileReader(new ForwardOnlyStream(Hex.Parse("00 00 00 02 01 02")));
        // The count is 0x02000000, or 33,554,432, which is over the cap. The reader has to refuse
        // it without asking for Length, which throws on this stream.
        Assert.Throws<InvalidDataException>(() => reader.ReadUInt8Array());
        using var reader2 = new FileReader(new ForwardOnlyStream(Hex.Parse("08 00 00 00 01 02")));
        // Eight is within the cap and cannot be compared with a length here, so the failure
        // appears only when two bytes arrive instead of eight.
        Assert.Throws<EndOfStreamException>(() => reader2.ReadUInt8Array());
    }

    [Fact]
    public void Lists_read_hold_only_the_elements_read()
    {
        // An array and a list share one stored form, so bytes written from an array can be read
        // into a list. The old 1, 2, 3 must be cleared, and the caller's own instance is returned.
        byte[] data = Written(w => w.Write(new int[] { 4, 5 }));
        var list = new List<int> { 1, 2, 3 };
        ISerializer reader = new FileReader(new MemoryStream(data));
        List<int> result = reader.Value(list);
        Assert.Same(list, result);
        Assert.Equal([4, 5], list);

        var texts = new List<string> { "old" };
        Assert.Equal(["x"], ReadFrom(Written(w => w.Write(new[] { "x" })), r => r.ReadList(texts, r.ReadUtf)));
    }

    [Fact]
    public void Reader_returns_what_it_reads_whatever_it_is_passed()
    {
        // The bytes hold the int 7, then a text of three bytes. The arguments 99 and "ignored"
        // differ from these, so handing back the argument would fail the test.
        ISerializer reader = new FileReader(new MemoryStream(Hex.Parse("07 00 00 00 03 00 00 00 61 62 63")));
        Assert.Equal(7, reader.Value(99));
        Assert.Equal("abc", reader.Value("ignored"));
    }

    [Fact]
    public void Both_leave_the_stream_open()
    {
        var stream = new MemoryStream();
        new FileWriter(stream).Dispose();
        new FileReader(stream).Dispose();
        // A closed MemoryStream reports false for both properties, so this shows that neither
        // Dispose closed it.
        Assert.True(stream.CanWrite);
        Assert.True(stream.CanRead);
    }

    [Fact]
    public void Int2_is_stored_as_two_signed_values()
    {
        byte[] bytes = Written(w => ((ISerializer)w).Value(new Ixen.Game.Shared.Int2(3, -4)));
        Assert.Equal("03000000FCFFFFFF", Hex.Format(bytes));
    }

    [Fact]
    public void Every_slot_round_trips_through_writer_and_reader()
    {
        AllSlots original = AllSlots.Sample();
        // Serialize also assigns the original's fields while writing, so the later comparison
        // relies on the writer handing back the values it was given.
        byte[] bytes = Written(w => original.Serialize(w));

        var copy = new AllSlots();
        using (var reader = new FileReader(new MemoryStream(bytes)))
        {
            copy.Serialize(reader);
            // No bytes left over means the reader consumed exactly what the writer produced, which
            // comparing field values alone would not show.
            Assert.Equal(0, reader.Remaining);
        }

        original.AssertSame(copy);

        // Writing what was read gives the same bytes again.
        Assert.Equal(bytes, Written(w => copy.Serialize(w)));
    }

    [Fact]
    public void Absent_arrays_and_lists_read_back_empty()
    {
        // All array fields are null here and must come back as empty arrays.
        var empty = new AllSlots();
        empty.Text = string.Empty;
        empty.Raw = new byte[AllSlots.RawLength];
        byte[] bytes = Written(w => empty.Serialize(w));

        var copy = new AllSlots();
        copy.Serialize(new FileReader(new MemoryStream(bytes)));
        Assert.Empty(copy.Bools!);
        Assert.Empty(copy.Texts!);
        Assert.Empty(copy.Points!);
        Assert.Empty(copy.Doubles!);
    }
}
